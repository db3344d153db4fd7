using System.Globalization;
using System.Text;
using Tavizo.App;
using Tavizo.Backend;
using Tavizo.Backend.Http;
using Tavizo.Backend.Web;
using Tavizo.Frontend;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Scenes;

namespace Tavizo.Tests;

/// <summary>
/// A whole run of the game in the headless host over the real embedded store, started at the boot as
/// a player starts it. The store file may be shared with other sessions, as two computers share one
/// server; or the session talks to a started server over HTTP instead. Input goes in as script lines,
/// frame by frame.
/// </summary>
public sealed class OnlineSession : IDisposable
{
    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };

    public readonly string DataDir = Directory.CreateTempSubdirectory("tavizo-online-").FullName;
    private readonly string storePath;
    private readonly Uri? server;
    private readonly Func<string, HttpBackend>? connect;
    private HttpBackend? serverClient;
    private readonly IAccountSignInClient? accountSignIn;
    private readonly IIdTokenVerifier? verifier;
    private readonly IRunCheckClient? runChecks;
    public Engine Engine = null!;
    /// <summary>The embedded store of the latest run, to look into the tree; null over a server.</summary>
    public EmbeddedCloud Cloud = null!;
    public HeadlessHost Host = null!;

    /// <param name="storePath">The store file, shared by the sessions that name the same one.</param>
    /// <param name="runChecks">A stand-in for a server's checking of survival runs, beside the embedded store.</param>
    public OnlineSession(string storePath, IAccountSignInClient? accountSignIn = null, IIdTokenVerifier? verifier = null,
        string? settingsJson = null, IRunCheckClient? runChecks = null)
        : this(storePath, null, accountSignIn, verifier, settingsJson, runChecks) { }

    /// <summary>A session whose backend is the server at <paramref name="server"/>, as <c>--backend</c> gives it.</summary>
    public OnlineSession(Uri server) : this("", server, null, null, null, null) { }

    /// <summary>A session over the servers' client that <paramref name="connect"/> makes for its data folder
    /// (one behind a balancer of the test's, say), made again at each start.</summary>
    public OnlineSession(Func<string, HttpBackend> connect) : this("", null, null, null, null, null, connect) { }

    private OnlineSession(string storePath, Uri? server, IAccountSignInClient? accountSignIn, IIdTokenVerifier? verifier, string? settingsJson,
        IRunCheckClient? runChecks, Func<string, HttpBackend>? connect = null)
    {
        this.runChecks = runChecks;
        this.storePath = storePath;
        this.server = server;
        this.connect = connect;
        this.accountSignIn = accountSignIn;
        this.verifier = verifier;
        if (settingsJson != null) File.WriteAllText(Path.Join(DataDir, GameSettings.FileName), settingsJson);
        Start();
    }

    /// <summary>A new run of the game on the same data folder, through the boot to the menu, or
    /// until <paramref name="until"/> holds (a box of the boot, say).</summary>
    public void Start(Func<bool>? until = null)
    {
        var backend = new CloudBackend
        {
            RemoteConfig = new EmbeddedBackend(DataDir), AccountSignIn = accountSignIn, WebImages = new HttpWebImageClient(http, TimeSpan.FromSeconds(20)),
        };
        serverClient?.Dispose();
        if (server != null || connect != null)
        {
            serverClient = connect?.Invoke(DataDir) ?? new HttpBackend(server!, DataDir);
            backend = serverClient.Attach(backend);
        }
        else
        {
            var cloud = Cloud = new EmbeddedCloud(DataDir, new EmbeddedCloudOptions { StorePath = storePath, Verifier = verifier, PasswordMemoryKiB = Tavizo.Tests.Backend.StoreFixture.CheapHashKiB });
            Assert.True(cloud.Online, cloud.Problem);
            backend = cloud.Attach(backend);
        }
        if (runChecks != null) backend.RunChecks = runChecks;
        Engine = GameSession.Create(new LaunchOptions { DataDir = DataDir, Seed = 11 }, new SilentAudio(), backend);
        Engine.DecodeImage = Tavizo.Desktop.Host.RaylibImageDecoder.Decode;
        Host = new HeadlessHost(Engine, KeyBindings.Buttons);
        // A silent sign-in with an outside account asks its provider, which takes wall time.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!(until ?? (() => MenuReady))())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"the boot did not reach the menu by frame {Engine.Frame}");
            Host.Step();
            if (Engine.Frame > 1800) Thread.Sleep(1);
        }
    }

    public VornContainer Player => Engine.Find(ServicesBuilder.ObjectName)!.Require<VornContainer>();
    public VornManager? Manager => Engine.FindLive<VornManager>();
    public bool MenuReady => Engine.SceneIndex == SceneIndex.Menu && Manager is { doneInitialize: true } && !Shown("loadingBox");
    public bool SignedIn => MenuReady && Manager!.currentSignStatus;
    public bool Shown(string name) => Engine.Find(name)?.ActiveInHierarchy == true;
    public string Text(string name) => Engine.Find(name)!.Require<ScreenText>().Value;

    /// <summary>Plays the lines as a script, one every third frame from the next frame on, then
    /// steps until <paramref name="until"/> holds. Calls that leave the process (the account
    /// chooser's browser) take real time, so the wait is by the wall clock.</summary>
    public void Script(Func<bool> until, params string[] lines)
    {
        var text = new StringBuilder();
        long first = Engine.Frame + 1;
        for (int i = 0; i < lines.Length; i++) text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{first + 3 * i} {lines[i]}"));
        Host.Script = InputScript.Parse(text.ToString());
        long last = first + 3 * lines.Length;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Engine.Frame <= last || !until())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"the script did not get there by frame {Engine.Frame}");
            Host.Step();
            if (Engine.Frame > last + 600) Thread.Sleep(1);
        }
    }

    /// <summary>The script lines that make an account in the sign-up form, from the menu.</summary>
    public static string[] SignUp(string name, string email, string password) =>
    [
        "press ProfileBoxOpen", "press OpenRegMenu", $"type allRegFields[2] {name}", $"type allRegFields[3] {email}",
        $"type allRegFields[4] {password}", $"type allRegFields[5] {password}", "press SignUpNewPlayer",
    ];

    public static string[] SignIn(string email, string password) =>
        ["press ProfileBoxOpen", "press OpenSignInMenu", $"type allRegFields[0] {email}", $"type allRegFields[1] {password}", "press SignInOldPlayer"];

    /// <summary>Survival from the menu, played by the bot until more than <paramref name="seconds"/> are
    /// survived and then lost to the monkeys, and left for the menu; the run's score.</summary>
    public int SurvivalLeftAfter(double seconds)
    {
        Script(() => Engine.SceneIndex == SceneIndex.Play, "press survivalPlay");
        var bot = Engine.Create("bot").Add(new AutoPlayer { playOn = false });
        Assert.True(Host.RunUntil(() => DataHolder.survivalTime > seconds, 900), "the bot did not last the time");
        Engine.Destroy(bot.Object);
        Assert.True(Host.RunUntil(() => DrawList.ButtonNamed(Engine, "ExitSurvivalGame") != null, 600), "survival did not end");
        int score = DataHolder.survivalScore;
        Script(() => MenuReady, "press ExitSurvivalGame");
        return score;
    }

    /// <summary>Opens the survival leaderboard and waits until its read is shown.</summary>
    public void OpenLeaderboard() =>
        Script(() => Shown("leadersBox") && !Shown("leadersLoading"), "press LeaderboardOpen(Survival)");

    /// <summary>A node of the tree as the store holds it now, after every write started so far.</summary>
    public object? Tree(string path)
    {
        var read = At(path).GetValue();
        Cloud.WaitIdle();
        Assert.Equal(PendingOperation.Done, read.Status);
        return read.Value;
    }

    public ICloudDatabaseReference At(string path) => path.Split('/').Aggregate(Cloud.Database!.Root, (r, k) => r.Child(k));

    public void Dispose()
    {
        serverClient?.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
