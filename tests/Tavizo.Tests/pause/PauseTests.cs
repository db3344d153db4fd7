/*
 * Checks that a pause freezes a run completely and leaves no trace in it, and that the pause panel
 * offers and obeys the right buttons. Play runs a level with a fixed seed and recorded moves and
 * returns the engine's state as JSON, so two runs can be compared as text. The other tests open
 * the panel by key and look at the button names, the scene that follows and the paused flag. The
 * game's static state is shared, so the class belongs to the game collection.
 */
using Tavizo.App;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Scenes;

namespace Tavizo.Tests.Pause;

[Collection(TestCollections.Game)]
public class PauseTests
{
    /// <summary>
    /// Read from the test's output folder, so the moves file has to be copied there by the build.
    /// </summary>
    private static readonly string Moves = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "app", "runs", "moves.txt"));

    /// <summary>Plays survival with the recorded moves; <paramref name="pauseAt"/> pauses after that frame
    /// for a while, checks that nothing moves, and resumes.</summary>
    private static string Play(int level, long frames, long? pauseAt, Action<PlayFixture>? whilePaused = null)
    {
        using var play = new PlayFixture(level, seed: 11);
        play.Host.Script = InputScript.Parse(Moves);
        if (pauseAt is long at)
        {
            // Stops one frame short because the step that takes P counts as a frame: for 400, 399
            // frames run and the pause falls on the 400th.
            play.Host.Run((int)at - 1);
            // The player's own pause, beside the script: nothing of it may reach the run.
            var script = play.Host.Script;
            // A script left in place would go on handing out its lines during the paused steps.
            play.Host.Script = null;
            play.Host.Key("P");
            play.Host.Step();
            Assert.True(play.Engine.Paused);
            Assert.True(play.Audio.Held);
            string paused = StateDump.ToJson(play.Engine);
            play.Host.Run(300);
            play.Host.Key("Left");
            play.Host.Key("1");
            play.Host.Step();
            // Runs before the state is compared, so the callback must not change anything that the
            // dump shows.
            whilePaused?.Invoke(play);
            Assert.Equal(paused, StateDump.ToJson(play.Engine));
            // More than 300 steps have passed, yet the frame count still stands where P was taken.
            Assert.Equal(at, play.Engine.Frame);
            play.Host.Press("PauseResume");
            play.Host.Step();
            Assert.False(play.Engine.Paused);
            Assert.False(play.Audio.Held);
            play.Host.Script = script;
        }
        // Counts from the engine's frame, not from the steps taken, so both kinds of run end at
        // the same frame: after a pause at 400 about 3200 remain, without one all 3600.
        play.Host.Run((int)(frames - play.Engine.Frame));
        return StateDump.ToJson(play.Engine);
    }

    [Theory]
    [InlineData(6, 400L)]    // the hero between his moves, monkeys under way
    [InlineData(27, 905L)]   // survival, the oil just poured
    public void APauseInTheMiddleChangesNothingOfTheRun(int level, long pauseAt) =>
        Assert.Equal(Play(level, 3600, null), Play(level, 3600, pauseAt));

    [Fact]
    public void AScriptThatPausesAndResumesEndsAsTheScriptWithout()
    {
        // The extra lines are joined straight onto Moves, so that text must end with a line break.
        // The loop goes by the engine's frame because paused steps do not advance it.
        string Run(string script)
        {
            using var play = new PlayFixture(6, seed: 11);
            play.Host.Script = InputScript.Parse(script);
            while (play.Engine.Frame < 3600) play.Host.Step();
            return StateDump.ToJson(play.Engine);
        }
        // While paused the lines are taken one a step: the focus moves, and Resume comes back to frame 651.
        Assert.Equal(Run(Moves), Run(Moves + "650 key P\n651 key Down\n651 key Up\n651 press PauseResume\n"));
    }

    [Fact]
    public void EscapeOpensAndClosesThePanelAndTheButtonsAreThoseOfTheRun()
    {
        using var level = new PlayFixture(3);
        level.Host.Run(90);
        level.Host.Key("Escape");
        level.Host.Step();
        var buttons = DrawList.ButtonNames(level.Engine);
        // The cover is itself listed as a button, so it is filtered out by name. The order of the
        // rest is checked too.
        Assert.Equal(["PauseResume", "PauseReplay", "PauseMap"], buttons.Where(b => b.StartsWith("Pause", StringComparison.Ordinal) && b != "PauseCover"));
        Assert.DoesNotContain("MoveHeroLeft", buttons); // under the cover
        level.Host.Key("Escape");
        level.Host.Step();
        Assert.False(level.Engine.Paused);
        Assert.Null(level.Engine.Find("PausePanel"));

        using var survival = new PlayFixture(27);
        survival.Host.Run(90);
        survival.Host.Key("P");
        survival.Host.Step();
        Assert.Equal(["PauseResume", "PauseExitMode"], DrawList.ButtonNames(survival.Engine).Where(b => b.StartsWith("Pause", StringComparison.Ordinal) && b != "PauseCover"));
    }

    [Theory]
    [InlineData(3, "PauseMap", SceneIndex.Map, false)]
    [InlineData(1, "PauseReplay", SceneIndex.Play, true)]
    [InlineData(27, "PauseExitMode", SceneIndex.Menu, false)]
    public void TheLeavingButtonsLeaveTheRunAsTheEndPanelsDo(int level, string button, int scene, bool replay)
    {
        using var play = new PlayFixture(level);
        play.Host.Run(90);
        play.Host.Key("P");
        play.Host.Step();
        play.Host.Press(button);
        // Leaving Play is awaited first: for Replay the target is Play again, and the second wait
        // alone would pass before anything had happened.
        Assert.True(play.Host.RunUntil(() => play.Engine.SceneIndex != SceneIndex.Play, 3), "the run was not left");
        Assert.True(play.Host.RunUntil(() => play.Engine.SceneIndex == scene, 3), $"scene {scene} did not open");
        Assert.False(play.Engine.Paused);
        Assert.Equal(replay, play.Engine.FindLive<InGameMenu>() != null);
    }

    [Fact]
    public void TheEndPanelsAreNotPaused()
    {
        using var play = new PlayFixture(1, PlayFixture.Quiet);
        play.Host.Run(90);
        // Set before the key, so P arrives when the run is already over and must be ignored.
        LevelControl.gameOver = true;
        play.Host.Key("P");
        play.Host.Step();
        Assert.False(play.Engine.Paused);
    }
}
