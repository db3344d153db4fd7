/*
 * Runs one scenario of accounts, a player's node and a board entry once for each backend. Open
 * turns the theory's word into the two client interfaces and a delegate that waits for the
 * backend's queue, so the scenario itself never asks which backend it has. Calls return pending
 * operations, and Wait lets the queue finish before a result is looked at. The server is started
 * for both cases, though the embedded one does not use it.
 */
using Tavizo.Platform;
using Tavizo.Tests.Backend;

namespace Tavizo.Tests.Server;

/// <summary>
/// The same scenarios against the embedded backend and against a server through the HTTP client: the
/// game cannot tell them apart by what its calls bring.
/// </summary>
public sealed class BackendContractTests : IAsyncLifetime
{
    private readonly ServerFixture server = new();
    private readonly StoreFixture store = new();

    public Task InitializeAsync() => server.Start();

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        store.Dispose();
    }

    /// <summary>One backend's clients and its WaitIdle.</summary>
    private (IAuthClient Auth, ICloudDatabaseClient Tree, Action Idle) Open(string kind)
    {
        if (kind == "embedded")
        {
            var cloud = store.Open();
            return (cloud.Auth!, cloud.Database!, cloud.WaitIdle);
        }
        var client = server.Client();
        return (client.Auth, client.Database, client.WaitIdle);
    }

    /// <summary>
    /// The operation has already been started when it is passed in, because arguments are evaluated
    /// before the call; idle then waits for work that includes it.
    /// </summary>
    private static T Wait<T>(Action idle, T op) where T : PendingOperation
    {
        idle();
        return op;
    }

    [Theory]
    [InlineData("embedded")]
    [InlineData("http")]
    public void Accounts_and_the_players_own_node_behave_alike(string kind)
    {
        var (auth, tree, idle) = Open(kind);
        // The error texts are compared word for word, so a message changed in one backend must be
        // changed in the other too.
        Assert.Equal("That is not an e-mail address.", Wait(idle, auth.CreateUserWithEmailAndPassword("no-address", "secret-1")).Error);
        Assert.Equal(PendingOperation.Failed, Wait(idle, auth.CreateUserWithEmailAndPassword("ann@example.org", "short")).Status);
        // Signs up with capitals in the address. The lower-case address is then a duplicate and
        // also signs in to the same user id, so case makes no second account.
        var up = Wait(idle, auth.CreateUserWithEmailAndPassword("Ann@Example.org", "secret-1"));
        Assert.Equal(PendingOperation.Done, up.Status);
        Assert.Equal("There is an account with that e-mail address already.", Wait(idle, auth.CreateUserWithEmailAndPassword("ann@example.org", "secret-2")).Error);
        Assert.Equal("The e-mail address or the password is not right.", Wait(idle, auth.SignInWithEmailAndPassword("ann@example.org", "wrong-1")).Error);
        var user = Wait(idle, auth.SignInWithEmailAndPassword("ann@example.org", "secret-1")).Value!;
        Assert.Equal(up.Value!.UserId, user.UserId);
        // An unknown address gets the same success as a known one would, so the answer does not
        // tell who has an account.
        Assert.Equal(PendingOperation.Done, Wait(idle, auth.SendPasswordResetEmail("nobody@example.org")).Status);

        var node = tree.Root.Child("GameUsers").Child(user.UserId);
        node.Child("PlayerName").SetValue("Ann");
        node.Child("GameDataBackup").Child("PlayerLevel").SetValue("7");
        // Removing a leaf that was never written and writing a key with a slash both leave no
        // trace: the map read below has just two keys, in ordinal order rather than in the order
        // of writing.
        node.Child("PlayerToken").SetValue(null);
        node.Child("Bad/Key").SetValue("x");
        var read = Wait(idle, node.GetValue());
        var map = Assert.IsAssignableFrom<IReadOnlyDictionary<string, object?>>(read.Value);
        Assert.Equal(new[] { "GameDataBackup", "PlayerName" }, map.Keys);
        Assert.Equal("7", ((IReadOnlyDictionary<string, object?>)map["GameDataBackup"]!)["PlayerLevel"]);
        Assert.Null(Wait(idle, node.Child("Nothing").GetValue()).Value);

        // A board entry written and then removed in one pass ends removed: one client's writes keep their order.
        var entry = tree.Root.Child("LeaderBoards").Child("Survival").Child(user.UserId);
        entry.Child("Score").SetValue("12");
        entry.SetValue(null);
        Assert.Null(Wait(idle, entry.GetValue()).Value);

        // There is no wait here: CurrentUser must be null as soon as SignOut returns.
        auth.SignOut();
        Assert.Null(auth.CurrentUser);
    }
}
