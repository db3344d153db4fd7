namespace Tavizo.Platform;

/// <summary>
/// The outside account sign-in ("Google account"): the player chooses an account at the identity
/// provider and the client brings back its ID token. Ends failed when the player cancels, the
/// provider refuses, or no provider is configured.
/// </summary>
public interface IAccountSignInClient
{
    PendingOperation<AccountCredential> SignIn(AccountSignInConfiguration configuration);

    /// <summary>The account of the latest sign-in on this computer again, without asking the player
    /// anything; fails when there is none to go on with or the provider no longer takes it.</summary>
    PendingOperation<AccountCredential> SignInSilently(AccountSignInConfiguration configuration);

    /// <summary>Forgets the account of the latest sign-in, so that no later start goes on with it.</summary>
    void SignOut();
}
