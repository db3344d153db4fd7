using Tavizo.App;
using Tavizo.Frontend;
using Tavizo.Platform;

namespace Tavizo.Tests;

/// <summary>A whole game session in the headless host, started as a player starts it (through the boot,
/// with the embedded backend in its data folder) or, for tests of the menu, straight at the menu.</summary>
public sealed class SessionFixture : IDisposable
{
    public readonly string DataDir = Directory.CreateTempSubdirectory("tavizo-session-").FullName;
    public Engine Engine = null!;
    public HeadlessHost Host = null!;
    public SilentAudio Audio = null!;
    public NoClipboard Clipboard = null!;
    public readonly List<string> Opened = new();

    private readonly bool autoplay;
    private readonly bool atMenu;

    /// <param name="autoplay">With the bot that plays the game runs.</param>
    /// <param name="atMenu">Past the boot, straight to the menu with the save files loaded.</param>
    public SessionFixture(bool autoplay = false, bool atMenu = false)
    {
        this.autoplay = autoplay;
        this.atMenu = atMenu;
        Start();
    }

    /// <summary>A fresh process on the same data folder: the statics reset, the save files read again.</summary>
    public void Start()
    {
        Audio = new SilentAudio { Record = true };
        Engine = GameSession.Create(new LaunchOptions { DataDir = DataDir, Seed = 7, Autoplay = autoplay, StartAtMenu = atMenu }, Audio,
            new CloudBackend { RemoteConfig = new Tavizo.Backend.EmbeddedBackend(DataDir) });
        Clipboard = new NoClipboard();
        Engine.Clipboard = Clipboard;
        Engine.OpenUrl = Opened.Add;
        Host = new HeadlessHost(Engine, Scenes.KeyBindings.Buttons);
    }

    public VornManager? Manager => Engine.FindLive<VornManager>();
    public VornContainer Player => Engine.FindLive<VornContainer>()!;
    public bool MenuReady => Engine.SceneIndex == Scenes.SceneIndex.Menu && Manager is { doneInitialize: true };

    /// <summary>Through the boot's pauses to a prepared menu.</summary>
    public void UntilMenuReady() => Assert.True(Host.RunUntil(() => MenuReady, 30), "the menu was not prepared");

    public void UntilScene(int index, float seconds = 5) =>
        Assert.True(Host.RunUntil(() => Engine.SceneIndex == index, seconds), $"scene {index} did not open");

    /// <summary>Presses a visible button and steps the frame in which the press lands.</summary>
    public void Press(string name)
    {
        Host.Press(name);
        Host.Step();
    }

    public bool Shown(string name) => Engine.Find(name)?.ActiveInHierarchy == true;
    public bool Pressable(string name) => DrawList.ButtonNamed(Engine, name) != null;
    public string Text(string name) => Engine.Find(name)!.Require<ScreenText>().Value;
    public int Plays(string clip) => Audio.Log.Count(e => e.Clip == clip);

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
