/*
 * Checks where a finished run is offered for watching and how the viewer is started for it. The
 * engine's WatchReplay callback stands between the two: the buttons hand it the path of a replay
 * file, and without a callback there is no button. The tests collect those paths in a list instead
 * of opening a viewer, and check the viewer's command line separately.
 */
using Tavizo.Platform;
using Tavizo.Replays;
using Tavizo.Scenes;

namespace Tavizo.Tests.Replays;

[Collection(TestCollections.Game)]
public class ReplayOfferTests
{
    [Fact]
    public void TheSurvivalEndPanelAndTheMapOfferTheLastRun()
    {
        using var play = new PlayFixture(27);
        var watched = new List<string>();
        play.Engine.WatchReplay = watched.Add;
        Assert.True(play.Host.RunUntil(() => play.Shown("SurvivalPanel"), 600), "survival did not end");
        play.Host.Run(5);
        play.Host.Press("WatchReplay");
        play.Host.Step();
        var file = Assert.Single(watched);
        var replay = Replay.Load(file);
        Assert.Equal(27, replay.Level);
        // The test has moved on 6 frames since the panel appeared, 5 in Run and 1 in Step, so the
        // run's end has to lie within the last 10.
        Assert.InRange(replay.EndFrame, play.Engine.Frame - 10, play.Engine.Frame);

        play.Host.Press("ExitSurvivalGame");
        Assert.True(play.Host.RunUntil(() => play.Engine.SceneIndex == SceneIndex.Menu, 3));
        play.Engine.LoadScene(SceneIndex.Map);
        Assert.True(play.Host.RunUntil(() => DrawList.ButtonNamed(play.Engine, "ExitMap") != null, 3), "the map did not open");
        play.Host.Step();
        play.Host.Press("WatchReplay");
        play.Host.Step();
        // No other run was played in between, so the map offers the same file as the end panel
        // did.
        Assert.Equal([file, file], watched);
    }

    [Fact]
    public void WithoutAHostThatPlaysThemNoReplayIsOffered()
    {
        using var play = new PlayFixture(1);
        play.Host.Run(90);
        play.Engine.LoadScene(SceneIndex.Map);
        Assert.True(play.Host.RunUntil(() => DrawList.ButtonNamed(play.Engine, "ExitMap") != null, 3), "the map did not open");
        play.Host.Step();
        // This fixture never sets WatchReplay, so the open map must come without the button.
        Assert.Null(DrawList.ButtonNamed(play.Engine, "WatchReplay"));
    }

    /// <summary>
    /// Under the dotnet host the process is not the game, so the entry assembly has to come first
    /// among the arguments. The game's own executable needs just --replay and the file.
    /// </summary>
    [Theory]
    [InlineData("/usr/bin/dotnet", "/opt/tavizo/Tavizo.Desktop.dll", "/opt/tavizo/Tavizo.Desktop.dll --replay /r/a b.replay.json")]
    [InlineData("/opt/tavizo/Tavizo", "/opt/tavizo/Tavizo.Desktop.dll", "--replay /r/a b.replay.json")]
    public void TheViewerStartsThisProgramAgainWithTheReplay(string process, string entry, string args)
    {
        var info = Tavizo.Desktop.Host.ReplayViewer.StartInfo("/r/a b.replay.json", process, entry);
        Assert.Equal(process, info.FileName);
        Assert.Equal(args, string.Join(' ', info.ArgumentList));
    }
}
