namespace Tavizo.Frontend;

/// <summary>What the boot and the menu ask of the account service: its start, and signing a
/// returning player in without a form. Found on the services object.</summary>
public interface ISilentSignIn
{
    void RunVornAuth(string googleSignInID);

    /// <summary>Ends in exactly one <c>SignInResult</c> call on the one receiver given (the boot's
    /// controller or the menu's), with the player id of the player data filled in on success.</summary>
    void SilentAuthProcess(VornInitializer? iScript, VornManager? mScript);
}
