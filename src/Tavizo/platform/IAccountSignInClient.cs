namespace Tavizo.Platform;

/// <summary>
/// The outside account sign-in ("Google account"): the player chooses an account at the identity
/// provider and the client brings back its ID token. Ends failed when the player cancels, the
/// provider refuses, or no provider is configured.
/// </summary>
public interface IAccountSignInClient
{
    PendingOperation<AccountCredential> SignIn(AccountSignInConfiguration configuration);
}
