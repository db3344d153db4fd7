using Tavizo.App;
using Tavizo.Backend;
using Tavizo.Frontend;
using Tavizo.Platform;
using Tavizo.Scenes;
using Tavizo.Services;

namespace Tavizo.Tests.Services;

/// <summary>
/// The game at its menu in the headless host with accounts: the in-memory authentication backend
/// (answering on its own threads), a scripted account chooser and photo server, and the cloud
/// profiles in memory. <see cref="Start"/> again is a new run of the game on the same data folder
/// and the same cloud.
/// </summary>
public sealed class AccountFixture : IDisposable
{
    public readonly string DataDir = Directory.CreateTempSubdirectory("tavizo-accounts-").FullName;
    public readonly MemoryAuth Auth = new();
    public readonly ScriptedAccountSignIn Chooser = new();
    public readonly ScriptedWebImages Photos = new();
    public readonly Dictionary<string, (string Name, int Avatar)> Cloud = new();
    public readonly List<string> Opened = new();
    public Engine Engine = null!;
    public HeadlessHost Host = null!;
    public MemoryProfiles Profiles = null!;

    public AccountFixture() => Start();

    public void Start()
    {
        Engine = GameSession.Create(new LaunchOptions { DataDir = DataDir, Seed = 7, StartAtMenu = true }, new SilentAudio(),
            new CloudBackend
            {
                RemoteConfig = new EmbeddedBackend(DataDir), Auth = Auth, AccountSignIn = Chooser, WebImages = Photos, WaitIdle = WaitIdle,
            });
        Engine.DecodeImage = ScriptedWebImages.Decode;
        Engine.OpenUrl = Opened.Add;
        Profiles = Services.Add(new MemoryProfiles(Cloud));
        Host = new HeadlessHost(Engine, KeyBindings.Buttons);
        Assert.True(Host.RunUntil(() => Manager is { doneInitialize: true }, 30), "the menu was not prepared");
    }

    public SceneObject Services => Engine.Find(ServicesBuilder.ObjectName)!;
    public VornManager? Manager => Engine.FindLive<VornManager>();
    public VornContainer Player => Services.Require<VornContainer>();
    public VornLocal Local => Services.Require<VornLocal>();
    public VornAuth AuthService => Services.Require<VornAuth>();
    public RegInputs Forms => Manager!.accounts.regScript!;

    public void Press(string name)
    {
        Host.Press(name);
        Host.Step();
    }

    public void Type(string field, string text) => Host.Type(field, text);

    public bool Shown(string name) => Engine.Find(name)?.ActiveInHierarchy == true;
    public bool Pressable(string name) => DrawList.ButtonNamed(Engine, name) != null;
    public string Text(string name) => Engine.Find(name)!.Require<ScreenText>().Value;
    public string Field(string name) => Engine.Find(name)!.Require<TextInput>().Text;

    /// <summary>Every backend call started so far has completed.</summary>
    public void WaitIdle()
    {
        Auth.WaitIdle();
        Chooser.WaitIdle();
        Photos.WaitIdle();
    }

    /// <summary>Steps until the backend has answered and the menu has taken the outcome; before each
    /// frame the calls in flight complete, as the headless host lets them.</summary>
    public void Settle(Func<bool> done, string what)
    {
        for (int i = 0; i < 600 && !done(); i++)
        {
            WaitIdle();
            Host.Step();
        }
        Assert.True(done(), what);
    }

    public bool SignedIn => Manager is { currentSignStatus: true } && !Shown("loadingBox");

    /// <summary>A new account made through the entry box and the sign-up form.</summary>
    public void Register(string name, string email, string password)
    {
        Press("ProfileBoxOpen");
        Press("OpenRegMenu");
        Type("allRegFields[2]", name);
        Type("allRegFields[3]", email);
        Type("allRegFields[4]", password);
        Type("allRegFields[5]", password);
        Press("SignUpNewPlayer");
        Settle(() => SignedIn, "the new account was not signed in");
    }

    /// <summary>An existing account signed in through the sign-in form.</summary>
    public void SignIn(string email, string password)
    {
        Press("ProfileBoxOpen");
        Press("OpenSignInMenu");
        Type("allRegFields[0]", email);
        Type("allRegFields[1]", password);
        Press("SignInOldPlayer");
    }

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
