using Tavizo.Platform;

namespace Tavizo.Tests.Services;

/// <summary>The outside account chooser: it brings back the token of the account the test picked,
/// or fails as when the player closes it.</summary>
public sealed class ScriptedAccountSignIn : IAccountSignInClient
{
    public string? Token;
    /// <summary>The player is still in the browser: the sign-in ends only at <see cref="Release"/>.</summary>
    public bool Hold;
    private PendingOperation<AccountCredential>? held;

    public void Release() => held?.Complete(new AccountCredential(Token!, "nonce-1"));
    public readonly List<AccountSignInConfiguration> Asked = new();

    private readonly PendingTasks pending = new();

    public void WaitIdle() => pending.WaitIdle();

    /// <summary>The token a silent sign-in brings, as the account kept from the latest sign-in; none
    /// fails it, as a device that keeps no account.</summary>
    public string? SilentToken;
    public int SilentSignIns, SignOuts;

    public PendingOperation<AccountCredential> SignInSilently(AccountSignInConfiguration configuration)
    {
        SilentSignIns++;
        var op = new PendingOperation<AccountCredential>();
        string? token = SilentToken;
        pending.Later(() =>
        {
            if (token == null) op.Fail("no account is kept");
            else op.Complete(new AccountCredential(token, "nonce-1"));
        });
        return op;
    }

    public void SignOut()
    {
        SignOuts++;
        SilentToken = null;
    }

    public PendingOperation<AccountCredential> SignIn(AccountSignInConfiguration configuration)
    {
        Asked.Add(configuration);
        var op = new PendingOperation<AccountCredential>();
        string? token = Token;
        if (Hold)
        {
            held = op;
            return op;
        }
        pending.Later(() =>
        {
            if (token == null) op.Fail("cancelled by the player");
            else op.Complete(new AccountCredential(token, "nonce-1"));
        });
        return op;
    }
}
