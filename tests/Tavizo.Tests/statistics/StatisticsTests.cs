/*
 * Checks that finished runs are counted into the saved preferences and shown in the statistics
 * panel, and that a run left too early is not. A bot plays the counted runs, and the session is
 * then started again so the panel is checked after a restart.
 */
using System.Globalization;
using Tavizo.Preferences;
using Tavizo.Scenes;

namespace Tavizo.Tests.Statistics;

[Collection(TestCollections.Game)]
public class StatisticsTests
{
    [Fact]
    public void RunsAreCountedIntoThePreferencesAndShownInTheMenusPanel()
    {
        using var s = new SessionFixture(autoplay: true, atMenu: true);
        int runs = 0;
        s.Engine.SceneLoading += _ => { if (s.Engine.SceneIndex == SceneIndex.Play) runs++; };
        Assert.True(s.Host.RunUntil(() => runs == 3, 600), "the bot did not play three runs");

        // Loaded from the file, not from memory, so the counts must have been saved by now.
        var stats = PreferencesFile.Load(s.DataDir).Values.Statistics;
        Assert.Equal(3, stats.RunsPlayed);
        Assert.InRange(stats.RunsWon, 1, 3);
        Assert.True(stats.MonkeysKnockedOut > 10);

        s.Start(); // the next start, at the menu
        s.UntilMenuReady();
        s.Press("OpenStatistics");
        Assert.Equal("3", s.Text("StatRunsPlayed"));
        Assert.Equal(stats.RunsWon.ToString(CultureInfo.InvariantCulture), s.Text("StatRunsWon"));
        Assert.False(s.Pressable("normalPlay")); // under the panel
        s.Press("CloseStatistics");
        // One step lets the closing take effect before the button beneath is tried.
        s.Host.Step();
        Assert.True(s.Pressable("normalPlay"));
    }

    [Fact]
    public void ARunLeftBeforeItsClockStartedIsNotCounted()
    {
        using var play = new PlayFixture(1);
        play.Host.Run(10);
        play.Engine.LoadScene(SceneIndex.Map);
        play.Host.Step();
        // Read from memory, where a wrongly counted run would show even if it was not saved.
        Assert.Equal(0, PreferencesFile.Current.Values.Statistics.RunsPlayed);
    }
}
