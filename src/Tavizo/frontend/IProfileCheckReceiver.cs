namespace Tavizo.Frontend;

/// <summary>The account service, on the services object, waiting for the profile check that follows
/// an outside-account sign-in from the form.</summary>
public interface IProfileCheckReceiver
{
    /// <summary>1: the account has no profile yet (the menu creates one); 2: a returning player.</summary>
    void ProcessIDChanger(int value);
}
