using System.Numerics;
using Tavizo.Frontend;
using Tavizo.Leaderboard;
using Tavizo.Platform;
using Tavizo.Scenes;
using Tavizo.Services;

namespace Tavizo.Tests.Services;

/// <summary>
/// The services object over a <see cref="MemoryCloudDatabase"/>, stepped by the headless host. The
/// boot or menu controller and the account service are stand-ins that note what they are told; the
/// menu stand-in carries a leaderboard box built as the templates build theirs.
/// </summary>
public sealed class CloudFixture : IDisposable
{
    public readonly string Folder = Directory.CreateTempSubdirectory("tavizo-cloud-").FullName;
    public readonly MemoryCloudDatabase Cloud = new();
    public readonly Engine Engine;
    public readonly HeadlessHost Host;
    public readonly SceneObject Services;
    public readonly VornDatabase Database;
    public readonly VornDecoder Decoder;
    public readonly VornContainer Player;
    public readonly VornLocal Local;
    /// <summary>What the controllers and the account service were told, in order.</summary>
    public readonly List<string> Told = new();
    public readonly FakeMenu Menu;
    public readonly LeaderboardElements Board = new();

    public CloudFixture()
    {
        // Comes before anything is built, so that the services do not start from process-wide
        // state an earlier test left.
        Tavizo.App.GameSession.ResetProcessState();
        Engine = new Engine(new SeededRandom(1)) { DataFolder = Folder };
        Host = new HeadlessHost(Engine);
        Services = ServicesBuilder.Build(Engine, new CloudBackend { Database = Cloud });
        Database = Services.Require<VornDatabase>();
        Decoder = Services.Require<VornDecoder>();
        Player = Services.Require<VornContainer>();
        Local = Services.Require<VornLocal>();
        Local.CredentialStore = new KeyFileCredentialStore(Path.Join(Folder, "test.key"));
        Local.RunVornLocal(VornLocal.SettingsFileName, VornLocal.ProgressFileName);
        Database.RunVornDatabase();
        // Sits on the services object itself, unlike the menu, and receives the outcome of the
        // profile check there.
        Services.Add(new FakeAuth(Told));
        Menu = Engine.Create("menu").Add(new FakeMenu(Told));
        BuildBoard();
        // Decoder and tests share this one object, so what the decoder draws can be read back
        // through Board.
        Decoder.elements = Board;
        Player.SetPlayerID("me");
        Player.SetPlayerName("Me");
    }

    /// <summary>Profile results go to a stand-in boot controller, as during the boot.</summary>
    public void AnswerTheBoot() =>
        Decoder.SetResultsDestination(Engine.Create("boot").Add(new FakeBoot(Told)), null, 0, 0, null);

    /// <summary>Results and the leaderboard go to the menu, with its minimum score and board size.</summary>
    public void AnswerTheMenu(int minScore = 15, int maxEntries = 50) =>
        Decoder.SetResultsDestination(null, Menu, minScore, maxEntries, Menu.Object);

    /// <summary>One frame, once the store has applied everything asked of it, so a completion is seen
    /// at the same frame however long the store's thread took.</summary>
    public void Step()
    {
        Cloud.WaitIdle();
        Host.Step();
    }

    public void RunSeconds(float seconds)
    {
        // Rounds up, so a positive time runs at least one frame. If a frame were 0.02 s, 0.05 s
        // would give 2.5 and run 3 frames, where RunUntil cuts the same figure to 2.
        for (int i = 0; i < (int)MathF.Ceiling(seconds / HeadlessHost.FrameTime); i++) Step();
    }

    /// <summary>
    /// Checks before each step, so a condition that already holds costs no frame, and once more
    /// after the last. A timeout returns false instead of throwing, so callers have to assert the
    /// result.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float seconds = 5)
    {
        for (int i = 0; i < (int)(seconds / HeadlessHost.FrameTime); i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>A board entry as the game writes one.</summary>
    public static Dictionary<string, object?> Entry(string name, object? score, string avatar = "0", string url = "") => new()
    {
        ["Name"] = name, ["AvatarURL"] = url, ["Score"] = score, ["AvatarID"] = avatar,
    };

    private void BuildBoard()
    {
        var root = Ui.Rect(Engine, "leadersBox", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1500));
        root.SetActive(false);
        Board.leadersBox = root;
        // Starts active, so waiting for it to turn off really waits until the decoder has handled
        // a result.
        Board.leadersLoading = Engine.Create("leadersLoading", root);
        Board.leadersRefresh = Engine.Create("leadersRefresh", root, active: false);
        Board.leaderboardPlace = Ui.Centered(Engine, "leaderboardPlace", root, 0, 0, 800, 900);
        // Makes one row on demand. The decoder reaches the row's texts and picture through its
        // LeaderEntry, so the fields have to be set before the row is returned.
        Board.leaderPrefab = parent =>
        {
            var row = Ui.Centered(Engine, "Leader", parent, 0, 0, 800, 100);
            var entry = row.Add<LeaderEntry>();
            entry.scoreText = Ui.Text(Engine, "scoreText", row, "", 0, 0, 100, 50, 30);
            entry.playerName = Ui.Text(Engine, "playerName", row, "", 0, 0, 100, 50, 30);
            entry.playerRank = Ui.Text(Engine, "playerRank", row, "", 0, 0, 100, 50, 30);
            entry.avatarImage = Ui.Image(Engine, "avatarImage", row, null, 0, 0, 100, 100);
            return row;
        };
        // The four lists are filled together, so index i means the same place in each, 0 being the
        // best.
        for (int i = 0; i < 3; i++)
        {
            var top = Engine.Create($"topThreeObj[{i}]", root, active: false);
            Board.topThreeObj.Add(top);
            Board.topThreeImg.Add(Ui.Image(Engine, $"topThreeImg[{i}]", top, null, 0, 0, 100, 100));
            // The width of 100 and the size of 30 decide where a long name is cut: a decoder test
            // expects five letters and an ellipsis from them.
            Board.topThreeName.Add(Ui.Text(Engine, $"topThreeName[{i}]", top, "", 0, 0, 100, 50, 30));
            Board.topThreeScore.Add(Ui.Text(Engine, $"topThreeScore[{i}]", top, "", 0, 0, 100, 50, 30));
        }
        Board.rankPlayerCard = Ui.Text(Engine, "rankPlayerCard", root, "", 0, 0, 100, 50, 30);
        Board.scorePlayerCard = Ui.Text(Engine, "scorePlayerCard", root, "", 0, 0, 100, 50, 30);
        var notice = Engine.Create("leadersNotice", root, active: false).Add<MenuNotice>();
        notice.text = Ui.Text(Engine, "leadersNotice text", notice.Object, "", 0, 0, 800, 100, 30);
        Board.notice = notice;
        Board.uncheckedText = "This run could not be checked";
    }

    public void Dispose()
    {
        Cloud.Dispose();
        // A folder that cannot be deleted yet raises an IOException, which is dropped so that
        // leftovers do not fail a test.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Notes the profile result alone, with a prefix that tells it from the menu's; the other boot
    /// calls do nothing.
    /// </summary>
    public sealed class FakeBoot(List<string> told) : Behaviour, IBootController, IProfileStatusReceiver
    {
        public void VornFileCheck(bool status) { }
        public void ProcessGameLocalLoad() { }
        public void MoveToNextScene() { }
        public void LoadTheNextScene() { }
        public void PlayerProfileStatus(bool ppResult) => told.Add($"boot: PlayerProfileStatus({ppResult})");
    }

    public sealed class FakeMenu(List<string> told) : Behaviour, IMenuController, IProfileStatusReceiver, IProfileView
    {
        public void CloseCloudMenu(bool updated) => told.Add($"CloseCloudMenu({updated})");
        public void PrepareMenusData() => told.Add("PrepareMenusData");
        public void PlayerProfileStatus(bool ppResult) => told.Add($"menu: PlayerProfileStatus({ppResult})");
        public void UpdateProfileData() => told.Add("UpdateProfileData");
    }

    /// <summary>
    /// The tests expect 1 for a new account and 2 for a returning one.
    /// </summary>
    public sealed class FakeAuth(List<string> told) : Component, IProfileCheckReceiver
    {
        public void ProcessIDChanger(int value) => told.Add($"ProcessIDChanger({value})");
    }
}
