/*
 * Starts a whole game session at the menu over an in-memory cloud, signs a player in by setting
 * the player data directly, and opens the survival board through the menu's own method. It then
 * checks the ranking, the score written to the cloud, and that closing the board brings the menu's
 * settings back.
 */
using Tavizo.App;
using Tavizo.Frontend;
using Tavizo.Platform;
using Tavizo.Services;

namespace Tavizo.Tests.Services;

/// <summary>The leaderboard opened from the real menu scene, over its template's box.</summary>
[Collection(TestCollections.Game)]
public class MenuLeaderboardTests
{
    [Fact]
    public void The_menus_board_ranks_the_signed_in_player_and_gives_the_menu_back_on_close()
    {
        var dir = Directory.CreateTempSubdirectory("tavizo-board-").FullName;
        using var cloud = new MemoryCloudDatabase();
        try
        {
            cloud.Seed("LeaderBoards/Survival/p1", CloudFixture.Entry("Ann", "90"));
            cloud.Seed("LeaderBoards/Survival/p2", CloudFixture.Entry("Bo", "20"));
            var engine = GameSession.Create(new LaunchOptions { DataDir = dir, Seed = 3, StartAtMenu = true }, null,
                new CloudBackend { Database = cloud });
            var host = new HeadlessHost(engine);
            var player = engine.FindLive<VornContainer>()!;
            // The player data is filled in before the menu has finished initializing, so the menu
            // comes up with the sign-in status already set.
            player.SetPlayerID("me");
            player.SetPlayerName("Cy");
            player.SetSignInStatus(true);
            player.SetPlayerScore(50);
            Assert.True(host.RunUntil(() => engine.FindLive<VornManager>() is { doneInitialize: true }, 30));
            var menu = engine.FindLive<VornManager>()!;

            Assert.True(menu.currentSignStatus, "signed in");
            // The board must hold this very menu, as it is the one to be given back on close.
            Assert.Same(menu, engine.FindLive<VornDecoder>()!.managerScript);
            menu.LeaderboardOpen("Survival");
            var decoder = engine.FindLive<VornDecoder>()!;
            Assert.True(engine.Find("leadersBox")!.ActiveInHierarchy);
            Assert.False(menu.gameSettings.ActiveSelf);
            // Frames as the headless host steps them once it waits for the backend before each.
            for (int i = 0; i < 10; i++)
            {
                cloud.WaitIdle();
                host.Step();
            }
            Assert.False(decoder.elements.leadersLoading!.ActiveSelf);

            // The player's 50 falls between the seeded 90 and 20, hence second place on the card
            // below.
            Assert.Equal(["Ann", "Cy", "Bo"], decoder.elements.topThreeName.Select(t => t.Value));
            Assert.Equal("2", decoder.elements.rankPlayerCard!.Value);
            Assert.Equal("50", decoder.elements.scorePlayerCard!.Value);
            // The player's entry is stored under the player id set above, with the score as text.
            Assert.Equal("50", cloud.At("LeaderBoards/Survival/me/Score"));

            decoder.LeadersBoxClose();
            Assert.False(engine.Find("leadersBox")!.ActiveInHierarchy);
            Assert.True(menu.gameSettings.ActiveSelf);
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so that cleaning up does not hide
            // the test's own result.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
