using System.Globalization;
using System.Text;
using System.Text.Json;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Replays;
using Tavizo.Tests.Server;
using static Tavizo.Tests.Server.ServerFixture;

namespace Tavizo.Tests.Desktop;

/// <summary>
/// A survival run recorded by the window host checks on the real server: the desktop program, in a real
/// window under a virtual X server, signs in to the server at its boot, plays a ticketed survival run from
/// scripted input, and the replay it keeps is taken by the server with the score the window shows.
/// </summary>
/// <remarks>The account is made by the game in this process first (its forms over the same server), so
/// this runs with the other in-process game tests.</remarks>
[Collection(TestCollections.Game)]
public sealed class WindowRunCheckTests
{
    private const string Board = "Survival";
    /// <summary>Where survival is pressed: well past the boot's pauses (about 500 frames), its sign-in and the
    /// ticket fetched in the menu. The window is unpaced, so the server's answers take frames as well as time.</summary>
    private const int PlayPressed = 2400;
    /// <summary>The run with no one guarding the piles lasts about 3,400 frames, longer or shorter with the ticket's seed and the hero moved about; the rest is the results box.</summary>
    private const int Frames = PlayPressed + 6500;

    [SkippableFact]
    public async Task A_ticketed_survival_run_recorded_in_the_window_is_taken_by_the_server_with_its_score()
    {
        var xvfb = VirtualDisplay.XvfbRun();
        await using var server = await new ServerFixture { CheckRuns = true }.Start();
        using var s = new OnlineSession(server.Host!.Address);
        s.Script(() => s.SignedIn, OnlineSession.SignUp("Window Keeper", "window@example.com", "s3cret-pass"));
        string me = s.Player.GetPlayerID();

        // The same data folder in the window: the boot signs the returning player in, and the menu fetches the ticket.
        var script = new StringBuilder();
        script.Append(CultureInfo.InvariantCulture, $"{PlayPressed} press survivalPlay\n");
        // The hero moves now and then, so that the run's input is more than its start.
        for (int k = 1; k <= 8; k++) script.Append(CultureInfo.InvariantCulture, $"{PlayPressed + 150 * k} key {(k % 2 == 1 ? "Left" : "Right")}\n");
        string scriptFile = Path.Join(s.DataDir, "survival.txt"), dump = Path.Join(s.DataDir, "window.json"), shot = Path.Join(s.DataDir, "shot.png");
        File.WriteAllText(scriptFile, script.ToString());
        string program = Path.Combine(AppContext.BaseDirectory, "Tavizo.Desktop.dll");
        // A small window: the software renderer draws its frames in well under half the time of the start size's.
        var (code, log) = VirtualDisplay.Run(xvfb, VirtualDisplay.Screen.Concat(["dotnet", program, "--seed", "5", "--data-dir", s.DataDir,
                "--backend", server.Host.Address.ToString(), "--script", scriptFile, "--frames", Frames.ToString(CultureInfo.InvariantCulture),
                "--dump-state", dump, "--screenshot", shot, "--window", "270x480"]),
            TimeSpan.FromMinutes(6), environment: new Dictionary<string, string> { ["TAVIZO_UNPACED"] = "1" });
        Assert.True(code == 0, $"exit code {code}: {log}");

        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        var holder = state.RootElement.GetProperty("DataHolder");
        int shown = holder.GetProperty("survivalScore").GetInt32();
        Assert.True(state.RootElement.GetProperty("LevelControl").GetProperty("gameOver").GetBoolean(), $"the survival run had not ended by frame {Frames}: {log}");
        // The window keeps the run when it closes.
        var files = ReplayFolder.List(s.DataDir);
        Assert.True(files.Count == 1, $"{files.Count} replays kept: {log}");
        string file = files[0];
        var run = Replay.Load(file);
        Assert.Equal(LevelNumbers.Survival, run.Level);
        Assert.True(run.Ticket != null, $"the window's run started without a ticket from the server: {log}");
        Assert.Equal(shown, run.SurvivalScore);
        Assert.Contains(run.Input, line => line.EndsWith("MoveHeroLeft", StringComparison.Ordinal));

        // Sent as the game sends it, by the same player: the server replays it and enters the score.
        var client = server.Client();
        Assert.Equal(PendingOperation.Done, Done(client, client.Auth.SignInWithEmailAndPassword("window@example.com", "s3cret-pass")).Status);
        var check = Done(client, client.RunChecks.SubmitRun(Board, run.SurvivalScore, File.ReadAllBytes(file)));
        Assert.True(check.Status == PendingOperation.Done, check.Error);
        Assert.Equal(new RunCheck(true, null), check.Value);
        var entry = Assert.IsAssignableFrom<IReadOnlyDictionary<string, object?>>(Read(client, "LeaderBoards", Board, me));
        Assert.Equal(shown.ToString(CultureInfo.InvariantCulture), entry["Score"]?.ToString());
        Assert.False(string.IsNullOrEmpty(entry["Replay"]?.ToString()), "the entry has no kept run");
    }
}
