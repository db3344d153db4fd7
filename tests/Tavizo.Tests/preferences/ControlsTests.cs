/*
 * Checks that the player can choose the keys of the game, from the panel down to the saved file
 * and the next start. The first test presses the panel's buttons and feeds keys through the host,
 * then copies the saved preferences into a second session and plays with them. The second test
 * gives KeyRemap.Normalize key choices directly, without a session. Both sessions look up their
 * keys through PlayerKeys(), which reads the static PreferencesFile.Current.
 */
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Preferences;

namespace Tavizo.Tests.Preferences;

[Collection(TestCollections.Game)]
public class ControlsTests
{
    /// <summary>
    /// Handed to the host as a method, not as a finished table, so that a call after a remap or
    /// after PreferencesFile.Open reads the preferences current at that moment.
    /// </summary>
    private static IReadOnlyDictionary<string, string> PlayerKeys() => KeyRemap.Bindings(PreferencesFile.Current.Values);

    /// <summary>
    /// Steps one frame after each key, so that the panel has taken it before the next key or
    /// assertion.
    /// </summary>
    private static void Keys(SessionFixture s, params string[] keys)
    {
        foreach (var key in keys)
        {
            s.Host.Key(key);
            s.Host.Step();
        }
    }

    [Fact]
    public void AKeyIsRemappedInThePanelConflictsAreRefusedAndTheNewKeyPlays()
    {
        using var s = new SessionFixture(atMenu: true);
        s.Host.Bindings = PlayerKeys;
        s.UntilMenuReady();
        s.Press("OpenControls");
        Assert.Equal("A", s.Text("Remap(MoveHeroLeft) key"));

        s.Press("Remap(MoveHeroLeft)");
        Assert.Equal("…", s.Text("Remap(MoveHeroLeft) key"));
        Keys(s, "Q");
        Assert.Equal("Q", s.Text("Remap(MoveHeroLeft) key"));

        s.Press("Remap(MoveHeroRight)");
        Keys(s, "Q");                     // held by the move to the left
        Assert.Equal("D", s.Text("Remap(MoveHeroRight) key"));
        Assert.Contains("Move left", s.Text("ControlsMessage"));

        s.Press("Remap(UseTimePower)");
        Keys(s, "Up");                    // kept for the focus
        Assert.Equal("1", s.Text("Remap(UseTimePower) key"));
        Assert.Contains("menus", s.Text("ControlsMessage"));

        s.Press("Remap(Pause)");
        Keys(s, "Escape");                // gives up, and does not quit the game
        Assert.False(s.Engine.QuitRequested);
        Assert.Equal("P", s.Text("Remap(Pause) key"));
        s.Press("CloseControls");
        s.Host.Step();
        Assert.Null(s.Engine.Find("ControlsPanel"));
        // Read afresh from disk, which shows that the choice was saved and not just held in
        // memory.
        Assert.Equal("Q", PreferencesFile.Load(s.DataDir).Values.Keys["MoveHeroLeft"]);

        // The next start plays with Q, and A does nothing any more.
        using var play = new PlayFixture(1);
        Assert.True(play.Host.RunUntil(() => play.Menu.services != null, 5));
        play.Host.Run(30);
        // File.Copy without an overwrite flag throws if the target exists, so this session must
        // not have saved preferences of its own by now. Open then puts the copied file behind
        // PlayerKeys().
        File.Copy(Path.Combine(s.DataDir, PreferencesFile.FileName), Path.Combine(play.DataDir, PreferencesFile.FileName));
        PreferencesFile.Open(play.DataDir);
        play.Host.Bindings = PlayerKeys;
        int from = HeroControl.heroPosition;
        play.Host.Key("Q");
        play.Host.Run(20);
        Assert.Equal(from - 1, HeroControl.heroPosition);
        // With Q in its place, A is bound to nothing, and the host refuses an unbound key with an
        // exception.
        Assert.Throws<ScriptException>(() => play.Host.Key("A"));
    }

    [Theory]
    [InlineData("{\"MoveHeroLeft\":\"Q\",\"MoveHeroRight\":\"D\"}", "Q", "D")]
    [InlineData("{\"MoveHeroLeft\":\"D\"}", "A", "D")]          // twice the same key: the defaults
    [InlineData("{\"MoveHeroLeft\":\"Escape\"}", "A", "D")]     // reserved
    [InlineData("{\"MoveHeroLeft\":\"Ctrl+A\"}", "A", "D")]     // not a key the game reads
    [InlineData("{\"MoveHeroLeft\":\"q\",\"Pause\":\"F2\"}", "Q", "D")]
    public void TheChosenKeysOfAFileAreCheckedBeforeTheyAreUsed(string keys, string left, string right)
    {
        var chosen = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(keys);
        var normal = KeyRemap.Normalize(chosen);
        Assert.Equal((left, right), (normal["MoveHeroLeft"], normal["MoveHeroRight"]));
        // As many different keys as actions means that no two actions share one. In the second row
        // D would serve both moves, because the move to the right has D by default, so left goes
        // back to A.
        Assert.Equal(KeyRemap.Actions.Length, normal.Values.Distinct().Count());
    }
}
