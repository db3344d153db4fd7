using Tavizo.App;
using Tavizo.Backend;
using Tavizo.Frontend;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Scenes;
using Tavizo.Services;

namespace Tavizo.Tests;

/// <summary>
/// Whole roads of a player with an account, from the boot on, through the headless host with scripted
/// input, against the real embedded store in the data folder.
/// </summary>
public class OnlineJourneyTests
{
    private sealed class OnlineSession : IDisposable
    {
        public readonly string DataDir;
        public readonly EmbeddedCloud Store;
        public readonly Engine Engine;
        public readonly HeadlessHost Host;

        /// <param name="storeFile">The store of another data folder, shared as two installations share the cloud.</param>
        public OnlineSession(string? storeFile = null)
        {
            DataDir = Directory.CreateTempSubdirectory("tavizo-online-").FullName;
            Store = new EmbeddedCloud(DataDir, new EmbeddedCloudOptions { StorePath = storeFile, PasswordIterations = 1000 });
            Assert.True(Store.Online, Store.Problem);
            var backend = Store.Attach(new CloudBackend { RemoteConfig = new EmbeddedBackend(DataDir), Storage = new EmbeddedStorage(DataDir) });
            Engine = GameSession.Create(new LaunchOptions { DataDir = DataDir, Seed = 11 }, null, backend);
            Host = new HeadlessHost(Engine, KeyBindings.Buttons);
        }

        public VornContainer Player => Engine.FindLive<VornContainer>()!;
        public bool MenuReady => Engine.SceneIndex == SceneIndex.Menu && Engine.FindLive<VornManager>() is { doneInitialize: true };
        public string Text(string name) => Engine.Find(name)!.Require<ScreenText>().Value;

        /// <summary>Runs script lines whose frames count from the next frame ("1 press X"), to their end.</summary>
        public void Script(params string[] lines)
        {
            long now = Engine.Frame;
            Host.Script = InputScript.Parse(string.Join('\n', lines.Select(l =>
            {
                var parts = l.Split(' ', 2);
                return $"{now + long.Parse(parts[0])} {parts[1]}";
            })));
            Assert.True(Host.RunUntil(() => Host.Script.Finished, 60), "the script did not run to its end");
            Host.Step();
        }

        public void Until(Func<bool> condition, float seconds, string what) => Assert.True(Host.RunUntil(condition, seconds), what);

        public void Dispose()
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Another installation's player already on the board.</summary>
    private static void SeedBoard(EmbeddedCloud store, params (string Id, string Name, int Score)[] entries)
    {
        var board = store.Database!.Root.Child("LeaderBoards").Child("Survival");
        foreach (var (id, name, score) in entries)
        {
            var e = board.Child(id);
            e.Child("Name").SetValue(name);
            e.Child("AvatarURL").SetValue("");
            e.Child("Score").SetValue(score.ToString(System.Globalization.CultureInfo.InvariantCulture));
            e.Child("AvatarID").SetValue("0");
        }
        store.WaitIdle();
    }

    /// <summary>Survival played by the bot until more than 170 seconds are survived, then left to the
    /// monkeys so that the run ends; the score (a tenth of the time) is then above 15.</summary>
    private static int PlaySurvivalAndLeave(OnlineSession s)
    {
        s.Script("1 press survivalPlay");
        s.Until(() => s.Engine.SceneIndex == SceneIndex.Play, 10, "survival did not start");
        var bot = s.Engine.Create("bot").Add(new AutoPlayer { playOn = false });
        s.Until(() => DataHolder.survivalTime > 170, 900, "the bot did not last the time");
        s.Engine.Destroy(bot.Object);
        s.Until(() => DrawList.ButtonNamed(s.Engine, "ExitSurvivalGame") != null, 600, "survival did not end");
        int score = DataHolder.survivalScore;
        Assert.True(score > 15, $"score {score}");
        s.Script("1 press ExitSurvivalGame");
        s.Until(() => s.MenuReady, 30, "the menu did not come back");
        return score;
    }

    /// <summary>A new account, made as the forms make one.</summary>
    private static void SignUp(OnlineSession s, string name, string email, string password)
    {
        var made = s.Store.Auth!.CreateUserWithEmailAndPassword(email, password);
        s.Store.WaitIdle();
        Assert.Equal(PendingOperation.Done, made.Status);
        var player = s.Player;
        player.SetSignInData(1, email, password);
        player.SetPlayerID(made.Value!.UserId);
        player.SetPlayerName(name);
        player.SetSignInStatus(true);
        var manager = s.Engine.FindLive<VornManager>()!;
        manager.currentSignStatus = true;
        manager.currentSignID = 1;
        s.Engine.FindLive<VornDatabase>()!.CreatePlayerProfile(player.GetPlayerID(), player);
    }

    [Fact]
    public void A_signed_in_player_leaves_survival_with_a_score_and_finds_it_ranked_on_the_leaderboard()
    {
        using var s = new OnlineSession();
        s.Until(() => s.MenuReady, 30, "the boot did not reach the menu");
        SignUp(s, "Zabo Keeper", "keeper@example.com", "secret1");
        SeedBoard(s.Store, ("other-1", "Ann", 100000), ("other-2", "Bo", 1));

        int score = PlaySurvivalAndLeave(s);
        s.Script("1 press LeaderboardOpen(Survival)");
        s.Until(() => !s.Engine.Find("leadersLoading")!.ActiveSelf, 5, "the board did not load");

        Assert.Equal("2", s.Text("rankPlayerCard"));
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), s.Text("scorePlayerCard"));
        Assert.Equal(("Ann", "Zabo Keeper", "Bo"), (s.Text("topThreeName[0]"), s.Text("topThreeName[1]"), s.Text("topThreeName[2]")));
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), s.Text("topThreeScore[1]"));
        // The entry is in the store, where every installation reads it.
        var entry = s.Store.Database!.Root.Child("LeaderBoards").Child("Survival").Child(s.Player.GetPlayerID()).Child("Score").GetValue();
        s.Store.WaitIdle();
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), entry.Value?.ToString());
        s.Script("1 press exitLeaders");
        Assert.False(s.Engine.Find("leadersBox")!.ActiveInHierarchy);
    }
}
