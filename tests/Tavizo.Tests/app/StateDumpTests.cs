/*
 * Fills a live menu session with known account data, dumps its state as JSON and checks what the
 * dump shows and what it must leave out. The fixture starts straight at the menu, and the secrets
 * are set before the dump is taken, so their absence means something.
 */
using System.Text.Json;
using Tavizo.App;

namespace Tavizo.Tests.App;

[Collection(TestCollections.Game)]
public class StateDumpTests
{
    [Fact]
    public void TheDumpShowsTheSceneThePlayerAndTheReachableButtonsButNeverThePasswordNorThePushToken()
    {
        using var s = new SessionFixture(atMenu: true);
        s.UntilMenuReady();
        s.Player.SetSignInData(1, "ana@example.org", "s3cret-Pa55");
        s.Player.SetPlayerToken("installation-token-Qx7");
        // Press also steps a frame, so the box is open when the dump is made.
        s.Press("OpenShareBox");

        string json = StateDump.ToJson(s.Engine);

        // The raw text is searched first, which finds a secret under whatever name or depth; the
        // checks further down look at the player's property names.
        Assert.DoesNotContain("s3cret-Pa55", json);
        Assert.DoesNotContain("installation-token-Qx7", json);
        using var dump = JsonDocument.Parse(json);
        var root = dump.RootElement;
        Assert.Equal(1, root.GetProperty("scene").GetInt32());
        var player = root.GetProperty("player");
        Assert.Equal("ana@example.org", player.GetProperty("playerEmail").GetString());
        Assert.Equal(JsonValueKind.Null, player.GetProperty("playerImage").ValueKind);
        Assert.DoesNotContain(player.EnumerateObject(), p => p.Name.Contains("pass", StringComparison.OrdinalIgnoreCase));
        Assert.False(player.TryGetProperty("playerToken", out _));
        Assert.False(player.TryGetProperty("started", out _)); // the engine's own fields stay out
        var buttons = root.GetProperty("buttons").EnumerateArray().Select(b => b.GetString()).ToList();
        Assert.Contains("shareButton", buttons);
        Assert.DoesNotContain("normalPlay", buttons); // under the open share box
        Assert.Equal("Tell your friends about Tavizo!", root.GetProperty("texts").GetProperty("Share intro").GetString());
    }
}
