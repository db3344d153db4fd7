using System.Numerics;
using System.Text.Json;
using Tavizo.App;
using Tavizo.Backend;
using Tavizo.Frontend;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Scenes;

namespace Tavizo.Tests.Frontend;

/// <summary>
/// The game started without --level in the headless host, so that it opens at the boot scene, over a
/// fresh data folder. The remote configuration is the embedded backend's file behind a switch that
/// cuts the network; sign-in, profile and promotional picture are scripted doubles.
/// </summary>
public sealed class BootFixture : IDisposable
{
    public readonly string DataDir = Directory.CreateTempSubdirectory("tavizo-boot-").FullName;
    public readonly SilentAudio Audio = new() { Record = true };
    public readonly List<string> Opened = new();
    public readonly SwitchedRemote Remote;
    public readonly ScriptedAccounts Accounts = new();
    public readonly ScriptedStorage Storage = new();
    public Engine Engine { get; private set; } = null!;
    public HeadlessHost Host { get; private set; } = null!;

    public BootFixture() => Remote = new SwitchedRemote(new EmbeddedBackend(DataDir));

    /// <summary>The remote configuration file the game's owner edits; unset keys keep the sound values.</summary>
    public void ServerSays(string android = "0.1", string ios = "0.1", string counter = "0", string image = "", string link = "", string linkIos = "")
    {
        string json = $$"""
            { "aNDGameVer": {{android}}, "iOSGameVer": {{ios}}, "AdCounter": {{counter}},
              "AdImageName": {{JsonSerializer.Serialize(image)}}, "AdLinkaND": {{JsonSerializer.Serialize(link)}}, "AdLinkiOS": {{JsonSerializer.Serialize(linkIos)}} }
            """;
        File.WriteAllText(Path.Join(DataDir, EmbeddedBackend.RemoteConfigFileName), json);
    }

    /// <summary>A settings file as a returning player's device holds it (and a progress file at
    /// <paramref name="level"/> when given), written by the game's own save service.</summary>
    public void Returning(Action<VornContainer>? settings = null, byte? level = null)
    {
        var engine = new Engine(new SeededRandom(1)) { DataFolder = DataDir };
        var services = ServicesBuilder.Build(engine);
        var local = services.Require<VornLocal>();
        var player = services.Require<VornContainer>();
        local.RunVornLocal(VornLocal.SettingsFileName, VornLocal.ProgressFileName);
        settings?.Invoke(player);
        local.VornLocalSave(false);
        if (level is byte l)
        {
            local.LoadGameDefaultValues(false);
            DataHolder.playerLevel = l;
            local.GameLocalSave();
        }
    }

    /// <summary>Creates the game at the boot scene; the doubles are in place before the first frame.</summary>
    /// <param name="storage">The game's own storage service over this backend storage, in place of
    /// the scripted one.</param>
    /// <param name="auth">The backend's authentication for the game's own account service, in
    /// place of the scripted sign-in.</param>
    public VornInitializer Start(IStorageClient? storage = null, IAuthClient? auth = null)
    {
        Engine = GameSession.Create(new LaunchOptions { DataDir = DataDir, Seed = 4 }, Audio,
            new CloudBackend { RemoteConfig = Remote, Storage = storage, Auth = auth });
        Engine.OpenUrl = Opened.Add;
        Host = new HeadlessHost(Engine);
        var boot = Controller;
        if (auth == null) boot.authScript = Accounts;
        boot.databaseScript = Accounts;
        if (storage == null) boot.storageScript = Storage;
        return boot;
    }

    public VornInitializer Controller => Engine.FindLive<VornInitializer>()!;
    public VornContainer Player => Engine.Find(ServicesBuilder.ObjectName)!.Require<VornContainer>();
    public Tavizo.Services.VornADs Ads => Engine.Find(ServicesBuilder.ObjectName)!.Require<Tavizo.Services.VornADs>();
    public bool Shown(string name) => Engine.Find(name)?.ActiveInHierarchy == true;
    public int ErrorSounds => Audio.Log.Count(e => e.Clip == "boot-error");
    public string SettingsPath => Path.Join(DataDir, VornLocal.SettingsFileName);

    public enum Outcome { Menu, HardError, SoftError, Update }

    /// <summary>Steps until the boot has reached the menu or stopped at a box.</summary>
    public Outcome RunToOutcome()
    {
        Outcome? seen = null;
        Assert.True(Host.RunUntil(() => (seen = Now()) != null, 30), "the boot neither reached the menu nor opened a box");
        return seen!.Value;
    }

    private Outcome? Now() =>
        Engine.SceneIndex == SceneIndex.Menu ? Outcome.Menu
        : Shown("errorBox") ? Outcome.HardError
        : Shown("updateGameBox") ? Outcome.Update
        : Shown("softErrorBox") && Engine.Find("er2_Retry")!.Require<Button>().Interactable ? Outcome.SoftError
        : null;

    public void Press(string button)
    {
        Host.Press(button);
        Host.Step();
    }

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>The real client behind a switch that can take the network away.</summary>
    public sealed class SwitchedRemote(IRemoteConfigClient inner) : IRemoteConfigClient
    {
        public bool Online = true;
        public int Fetches;

        public void SetDefaults(IReadOnlyDictionary<string, object> defaults) => inner.SetDefaults(defaults);

        public PendingOperation Fetch(TimeSpan cacheExpiration)
        {
            Fetches++;
            return Online ? inner.Fetch(cacheExpiration) : PendingOperation.FailedWith("no network");
        }

        public PendingOperation ActivateFetched() => inner.ActivateFetched();
        public RemoteConfigValue GetValue(string key) => inner.GetValue(key);
    }

    /// <summary>Sign-in and profile answers taken from queues (false once a queue is empty); with
    /// <see cref="Later"/>, a sign-in waits for <see cref="AnswerSignIn"/>, as a real one waits for the network.</summary>
    public sealed class ScriptedAccounts : ISilentSignIn, IProfileSource
    {
        public readonly Queue<bool> SignIns = new();
        public readonly Queue<bool> Profiles = new();
        public readonly List<string> Calls = new();
        public bool Later;
        private VornInitializer? waiting;

        public void AnswerSignIn(bool ok)
        {
            var caller = waiting!;
            waiting = null;
            if (ok) caller.dataScript!.SetPlayerID("uid-1");
            caller.SignInResult(ok);
        }

        public void RunVornAuth(string googleSignInID) => Calls.Add("RunVornAuth");

        public void SilentAuthProcess(VornInitializer? iScript, VornManager? mScript)
        {
            var caller = iScript!;
            Calls.Add("SilentAuthProcess");
            if (Later)
            {
                waiting = caller;
                return;
            }
            bool ok = SignIns.TryDequeue(out bool r) && r;
            if (ok) caller.dataScript!.SetPlayerID("uid-1");
            caller.SignInResult(ok);
        }

        public void GetPlayerProfileData(string playerID, VornInitializer caller)
        {
            Calls.Add($"GetPlayerProfileData({playerID})");
            caller.PlayerProfileStatus(Profiles.TryDequeue(out bool r) && r);
        }
    }

    /// <summary>The promotional picture arrives, or not.</summary>
    public sealed class ScriptedStorage : IAdImageSource
    {
        public static readonly Sprite Picture = new("promo", new Vector2(4, 4), () => new Bitmap(4, 4));
        public bool Arrives = true;
        public readonly List<string> Requested = new();

        public void RunVornStorage(string gameStorageID) { }

        public void GetVornAdImage(string adImageName, VornInitializer caller)
        {
            Requested.Add(adImageName);
            caller.VornAdImageResult(Arrives ? 2 : 1, Arrives ? Picture : null);
        }
    }
}
