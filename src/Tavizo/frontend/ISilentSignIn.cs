namespace Tavizo.Frontend;

/// <summary>What the boot asks of the account service: its start, and signing a returning player in
/// without a form. Found on the services object.</summary>
public interface ISilentSignIn
{
    void RunVornAuth(string googleSignInID);

    /// <summary>Ends in exactly one <see cref="VornInitializer.SignInResult"/> call, with the player id
    /// of the player data filled in on success.</summary>
    void SilentAuthProcess(VornInitializer caller);
}
