using Tavizo.Platform;

namespace Tavizo.Backend.Http;

/// <summary>The authentication client of a server. Calls run on this client's serial queue, one after
/// another, and end done or failed with the server's reason, or with why the server could not be had.</summary>
public sealed class HttpAuth : IAuthClient
{
    private readonly HttpSession session;

    internal HttpAuth(HttpSession session) => this.session = session;

    public SerialQueue Queue { get; } = new();

    public BackendUser? CurrentUser => session.User;

    public PendingOperation<BackendUser> SignInWithEmailAndPassword(string email, string password) =>
        SignIn("v1/auth/sign-in", new { email, password });

    public PendingOperation<BackendUser> CreateUserWithEmailAndPassword(string email, string password) =>
        SignIn("v1/auth/sign-up", new { email, password });

    public PendingOperation<BackendUser> SignInWithCredential(AccountCredential credential) =>
        SignIn("v1/auth/sign-in/credential", new
        {
            idToken = credential?.IdToken ?? "", nonce = credential?.Nonce ?? "", refreshed = credential?.Refreshed ?? false,
            accessToken = credential?.AccessToken ?? "",
        });

    public PendingOperation SendPasswordResetEmail(string email)
    {
        var op = new PendingOperation();
        Queue.Post(() =>
        {
            var answer = session.Post("v1/auth/reset/request", new { email }, authorized: false);
            if (answer.Ok) op.Complete();
            else op.Fail(answer.Error);
        });
        return op;
    }

    /// <summary>Ends the session here at once and on the server as soon as the queue reaches it, so a
    /// stolen refresh token of it serves no more.</summary>
    public void SignOut()
    {
        if (session.Forget() is not { } token) return;
        Queue.Post(() => session.SendWith(token, new HttpRequestMessage(HttpMethod.Post, "v1/auth/sign-out")));
    }

    /// <summary>Deletes the account on the server; once it is gone, the session here ends with it.</summary>
    public PendingOperation DeleteAccount(string? password, AccountCredential? credential)
    {
        var op = new PendingOperation();
        Queue.Post(() =>
        {
            object body = credential != null ? new { idToken = credential.IdToken, nonce = credential.Nonce } : new { password = password ?? "" };
            var answer = session.Post("v1/account/delete", body);
            if (!answer.Ok)
            {
                op.Fail(answer.Error);
                return;
            }
            session.Forget();
            op.Complete();
        });
        return op;
    }

    private PendingOperation<BackendUser> SignIn(string route, object body)
    {
        var op = new PendingOperation<BackendUser>();
        Queue.Post(() =>
        {
            var answer = session.Post(route, body, authorized: false);
            if (!answer.Ok)
            {
                op.Fail(answer.Error);
                return;
            }
            if (!session.Adopt(answer))
            {
                op.Fail("The server's answer to the sign-in could not be read.");
                return;
            }
            session.NotifySignedIn();
            op.Complete(session.User!);
        });
        return op;
    }
}
