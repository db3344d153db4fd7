using System.Globalization;
using System.Text;
using Tavizo.App;
using Tavizo.Backend;
using Tavizo.Backend.Web;
using Tavizo.Frontend;
using Tavizo.Platform;
using Tavizo.Scenes;

namespace Tavizo.Tests;

/// <summary>
/// A whole run of the game in the headless host over the real embedded store, started at the boot as
/// a player starts it. The store file may be shared with other sessions, as two computers share one
/// server. Input goes in as script lines, frame by frame.
/// </summary>
public sealed class OnlineSession : IDisposable
{
    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };

    public readonly string DataDir = Directory.CreateTempSubdirectory("tavizo-online-").FullName;
    private readonly string storePath;
    private readonly IAccountSignInClient? accountSignIn;
    private readonly IIdTokenVerifier? verifier;
    public Engine Engine = null!;
    /// <summary>The embedded store of the latest run, to look into the tree.</summary>
    public EmbeddedCloud Cloud = null!;
    public HeadlessHost Host = null!;

    /// <param name="storePath">The store file, shared by the sessions that name the same one.</param>
    public OnlineSession(string storePath, IAccountSignInClient? accountSignIn = null, IIdTokenVerifier? verifier = null,
        string? settingsJson = null)
    {
        this.storePath = storePath;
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
        var cloud = Cloud = new EmbeddedCloud(DataDir, new EmbeddedCloudOptions { StorePath = storePath, Verifier = verifier, PasswordIterations = 10_000 });
        Assert.True(cloud.Online, cloud.Problem);
        Engine = GameSession.Create(new LaunchOptions { DataDir = DataDir, Seed = 11 }, new SilentAudio(), cloud.Attach(backend));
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
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
