using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tavizo.Platform;
using static Tavizo.Tests.Server.ServerFixture;

namespace Tavizo.Tests.Server;

/// <summary>A server that is down or never answers ends every call as failed within the client's
/// timeout, so the game's failure paths show instead of a hang.</summary>
public sealed class UnreachableServerTests : IAsyncDisposable
{
    private readonly ServerFixture fixture = new();

    public ValueTask DisposeAsync() => fixture.DisposeAsync();

    public static IEnumerable<object[]> Servers() => new[] { new object[] { "down" }, new object[] { "silent" } };

    [Theory]
    [MemberData(nameof(Servers))]
    public void Every_call_ends_failed(string kind)
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        int port = ((IPEndPoint)silent.LocalEndpoint).Port;
        // A port that was free a moment ago and is closed now stands for a server that is down.
        if (kind == "down") silent.Stop();
        var client = fixture.Client(TimeSpan.FromSeconds(1), new Uri($"http://127.0.0.1:{port}/"));

        var watch = Stopwatch.StartNew();
        var ops = new PendingOperation[]
        {
            client.RemoteConfig.Fetch(TimeSpan.Zero),
            client.Auth.SignInWithEmailAndPassword("ann@example.org", "secret-1"),
            client.Auth.SendPasswordResetEmail("ann@example.org"),
            client.Database.Root.Child("LeaderBoards").Child("Survival").GetValue(),
            client.Storage.GetBytes("", new[] { "OstrelAds", "ad.png" }, 1 << 20),
        };
        client.WaitIdle();
        Assert.All(ops, op => Assert.Equal(PendingOperation.Failed, op.Status));
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"{watch.Elapsed}");
        Assert.Null(client.Auth.CurrentUser);
    }
}
