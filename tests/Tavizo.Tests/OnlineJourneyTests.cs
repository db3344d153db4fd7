using System.Globalization;
using Tavizo.App;
using Tavizo.Backend;
using Tavizo.Frontend;
using Tavizo.Game;
using Tavizo.Leaderboard;
using Tavizo.Platform;
using Tavizo.Scenes;
using static Tavizo.Tests.OnlineSession;

namespace Tavizo.Tests;

/// <summary>
/// The leaderboard and the cloud backup box through whole runs of the game: accounts made in the forms,
/// scripted input, and the real embedded store, whose file other installations share.
/// </summary>
[Collection(TestCollections.Game)]
public class OnlineJourneyTests : IDisposable
{
    private readonly string cloudFolder = Directory.CreateTempSubdirectory("tavizo-shared-").FullName;
    private string StoreFile => Path.Join(cloudFolder, "shared.store");

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(cloudFolder, recursive: true); } catch (IOException) { }
    }

    private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Entries that players of other installations left on the board, written into the shared store.</summary>
    private void SeedBoard(params (string Id, string Name, int Score)[] entries)
    {
        var other = new EmbeddedCloud(cloudFolder, new EmbeddedCloudOptions { StorePath = StoreFile });
        var board = other.Database!.Root.Child("LeaderBoards").Child("Survival");
        foreach (var (id, name, score) in entries)
        {
            var e = board.Child(id);
            e.Child("Name").SetValue(name);
            e.Child("AvatarURL").SetValue("");
            e.Child("Score").SetValue(Decimal(score));
            e.Child("AvatarID").SetValue("3");
        }
        other.WaitIdle();
    }

    [Fact]
    public void Survival_left_with_a_score_above_15_is_ranked_among_the_other_installations_entries()
    {
        SeedBoard(("other-1", "Ann", 100000), ("other-2", "Bo", 16), ("other-3", "محمد", 1));
        using var s = new OnlineSession(StoreFile);
        s.Script(() => s.SignedIn, SignUp("Zabo Keeper", "keeper@example.com", "s3cret-pass"));

        int score = s.SurvivalLeftAfter(170);
        Assert.InRange(score, 17, 99999);

        s.OpenLeaderboard();
        Assert.Equal(("2", Decimal(score)), (s.Text("rankPlayerCard"), s.Text("scorePlayerCard")));
        Assert.Equal(("Ann", "Zabo Keeper", "Bo"), (s.Text("topThreeName[0]"), s.Text("topThreeName[1]"), s.Text("topThreeName[2]")));
        Assert.Equal(Decimal(score), s.Text("topThreeScore[1]"));
        // Place 4 is a row of the list, its name shaped for display.
        var row = s.Engine.Find("leaderboardPlace")!.Children.Single().Require<LeaderEntry>();
        Assert.Equal(("4", s.Engine.TextShaper.Shape("محمد"), "1"), (row.playerRank!.Value, row.playerName!.Value, row.scoreText!.Value));
        s.Script(() => !s.Shown("leadersBox"), "press exitLeaders");

        // What the board holds now, as another installation reads it.
        var reader = new EmbeddedCloud(cloudFolder, new EmbeddedCloudOptions { StorePath = StoreFile });
        var entry = reader.Database!.Root.Child("LeaderBoards").Child("Survival").Child(s.Player.GetPlayerID()).GetValue();
        reader.WaitIdle();
        var stored = Assert.IsAssignableFrom<IDictionary<string, object?>>(entry.Value);
        Assert.Equal(("Zabo Keeper", Decimal(score)), (stored["Name"]?.ToString(), stored["Score"]?.ToString()));
    }

    [Fact]
    public void Progress_uploaded_from_the_box_on_one_computer_is_downloaded_from_the_box_on_another()
    {
        using var home = new OnlineSession(StoreFile);
        DataHolder.playerLevel = 3; // below the level that is backed up at a sign-in
        DataHolder.playerStar[0] = DataHolder.playerStar[1] = 2;
        home.Engine.Find(ServicesBuilder.ObjectName)!.Require<VornLocal>().GameLocalSave();
        home.Script(() => home.SignedIn, SignUp("Zabo Keeper", "keeper@example.com", "s3cret-pass"));

        // A second computer signs in to the account before there is a backup: its own fresh progress.
        GameSession.ResetProcessState();
        using var away = new OnlineSession(StoreFile);
        away.Script(() => away.SignedIn, SignIn("keeper@example.com", "s3cret-pass"));
        Assert.Equal(1, DataHolder.playerLevel);

        // Back home, the next start signs in at the boot; the box uploads.
        home.Start();
        Assert.Equal(3, DataHolder.playerLevel);
        home.Script(() => home.Shown("cloudMenu"), "press OpenCloudMenu");
        Assert.Equal(("On this computer: level 3 · 4 ★", "In the cloud: no backup yet"), (home.Text("backupHere"), home.Text("backupCloud")));
        home.Script(() => home.MenuReady && home.Shown("backupNotice"), "press uploadButton");
        Assert.Equal("Your progress was sent to the cloud.", home.Text("backupNotice text"));

        // The other computer's next start finds the backup beside its own progress and keeps its own; its box brings the backup down.
        away.Start();
        Assert.Equal(1, DataHolder.playerLevel);
        away.Script(() => away.Shown("cloudMenu"), "press OpenCloudMenu");
        Assert.Equal(("On this computer: level 1 · 0 ★", "In the cloud: level 3 · 4 ★"), (away.Text("backupHere"), away.Text("backupCloud")));
        away.Script(() => away.MenuReady && away.Shown("backupNotice"), "press downloadButton");
        Assert.Equal(3, DataHolder.playerLevel);
        Assert.Equal(2, DataHolder.playerStar[1]);
        var saved = VornLocal.GameVariables.FromBytes(File.ReadAllBytes(Path.Join(away.DataDir, VornLocal.ProgressFileName)));
        Assert.Equal((3, "keeper@example.com"), (saved.playerLevel, saved.gsv01));
    }
}
