namespace Tavizo.Platform;

/// <summary>
/// The cloud backend's authentication. Every call starts at once and completes later, possibly on
/// another thread; a failure ends the operation as failed, with a reason that names no secret.
/// </summary>
public interface IAuthClient
{
    /// <summary>The user signed in on this client, or null.</summary>
    BackendUser? CurrentUser { get; }

    PendingOperation<BackendUser> SignInWithEmailAndPassword(string email, string password);

    /// <summary>Creates the account and signs the new user in.</summary>
    PendingOperation<BackendUser> CreateUserWithEmailAndPassword(string email, string password);

    /// <summary>Asks for a password-reset message. Ends done whether or not the address has an
    /// account, so that the answer tells nobody which addresses are registered.</summary>
    PendingOperation SendPasswordResetEmail(string email);

    /// <summary>Signs in with an outside provider's credential (the account sign-in client's ID token).</summary>
    PendingOperation<BackendUser> SignInWithCredential(AccountCredential credential);

    /// <summary>Ends this client's session; the backend forgets it.</summary>
    void SignOut();

    /// <summary>Deletes the signed-in account and everything the backend keeps of it, once the player
    /// has shown it is theirs: with its password, or for an outside account with the credential of a
    /// sign-in made just now. Ends done with the account gone and this client signed out.</summary>
    PendingOperation DeleteAccount(string? password, AccountCredential? credential) =>
        PendingOperation.FailedWith("This backend cannot delete accounts.");
}
