using Tavizo.Platform;

namespace Tavizo.Tests.Services;

/// <summary>The outside account chooser: it brings back the token of the account the test picked,
/// or fails as when the player closes it.</summary>
public sealed class ScriptedAccountSignIn : IAccountSignInClient
{
    public string? Token;
    public readonly List<AccountSignInConfiguration> Asked = new();

    private readonly PendingTasks pending = new();

    public void WaitIdle() => pending.WaitIdle();

    public PendingOperation<AccountCredential> SignIn(AccountSignInConfiguration configuration)
    {
        Asked.Add(configuration);
        var op = new PendingOperation<AccountCredential>();
        string? token = Token;
        pending.Later(() =>
        {
            if (token == null) op.Fail("cancelled by the player");
            else op.Complete(new AccountCredential(token, "nonce-1"));
        });
        return op;
    }
}
