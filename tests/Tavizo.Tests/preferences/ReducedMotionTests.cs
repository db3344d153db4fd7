/*
 * Checks that reduced motion calms what the player sees of the thunder without touching the run
 * itself. Play() runs the same level with the same seed and the same number of frames, once with
 * the setting and once without, and returns what was seen along with a dump of the game state. The
 * test then expects different visuals and identical dumps.
 */
using Tavizo.App;
using Tavizo.Platform;
using Tavizo.Preferences;

namespace Tavizo.Tests.Preferences;

[Collection(TestCollections.Game)]
public class ReducedMotionTests
{
    /// <summary>A level with thunder every five seconds: how often the warning sign changed, and the state at the end.</summary>
    private static (int Changes, string State, float BoltAlpha) Play(bool calm)
    {
        using var play = new PlayFixture(3, () => { Tavizo.Game.DataHolder.thunderShows = 5; Tavizo.Game.DataHolder.minutesToWin = 3; }, seed: 3);
        PreferencesFile.Current.Values.ReducedMotion = calm;
        Assert.True(play.Host.RunUntil(() => play.Engine.FindLive<Tavizo.Map.Thunder>() != null, 3), "no thunder in the level");
        play.Host.Step(); // its start call
        var thunder = play.Engine.FindLive<Tavizo.Map.Thunder>()!;
        var warning = thunder.warningIcon;
        var bolt = thunder.thunder.Require<SpriteRenderer>();
        int changes = 0;
        // The icon is visible only if both it and its object's whole chain of parents are on.
        // Comparing this from frame to frame counts switches, so one blink on and off makes 2
        // changes.
        bool was = warning.Enabled && warning.Object.ActiveInHierarchy;
        for (int i = 0; i < 3000; i++)
        {
            play.Host.Step();
            bool now = warning.Enabled && warning.Object.ActiveInHierarchy;
            if (now != was) changes++;
            was = now;
        }
        // The preferences are static and outlive the session, so the setting is put back before
        // the next run.
        PreferencesFile.Current.Values.ReducedMotion = false;
        return (changes, StateDump.ToJson(play.Engine), bolt.Color.A);
    }

    [Fact]
    public void ReducedMotionStopsTheBlinkingAndDimsTheBoltButChangesNothingOfTheRun()
    {
        var moving = Play(calm: false);
        var calm = Play(calm: true);
        Assert.True(moving.Changes > 8, $"the warning blinked only {moving.Changes} times: no thunder in these frames?");
        // At most a quarter of the changes may remain: with 40 in the moving run, 10 would pass
        // and 11 would fail.
        Assert.True(calm.Changes * 4 <= moving.Changes, $"with reduced motion the warning still changed {calm.Changes} times");
        Assert.Equal(1f, moving.BoltAlpha);
        Assert.True(calm.BoltAlpha < 0.5f);
        Assert.Equal(moving.State, calm.State);
    }
}
