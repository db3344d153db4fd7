/*
 * Builds a game session over the in-memory store, fills in a signed-in player with the ID "me",
 * and steps frames until the menu manager reports itself initialised, so a test starts with a
 * usable menu. Tests then drive the scene by object name and seed or inspect Cloud directly.
 * Dispose ends the store's worker and deletes the data folder.
 */
using Tavizo.App;
using Tavizo.Frontend;
using Tavizo.Platform;
using Tavizo.Services;

namespace Tavizo.Tests.Services;

/// <summary>
/// The real menu scene of a signed-in player over a <see cref="MemoryCloudDatabase"/>, stepped by the
/// headless host, which waits for the store before each frame as it does for the embedded one.
/// </summary>
public sealed class MenuCloudFixture : IDisposable
{
    public const string Email = "me@example.org";

    public readonly string DataDir = Directory.CreateTempSubdirectory("tavizo-menu-cloud-").FullName;
    public readonly MemoryCloudDatabase Cloud = new();
    public readonly CloudBackend Backend;
    public readonly Engine Engine;
    public readonly HeadlessHost Host;

    public MenuCloudFixture(int language = 1)
    {
        Backend = new CloudBackend { Database = Cloud, WaitIdle = Cloud.WaitIdle };
        Engine = GameSession.Create(new LaunchOptions { DataDir = DataDir, Seed = 3, StartAtMenu = true }, null, Backend);
        Host = new HeadlessHost(Engine);
        Player.SetSignInData(1, Email, "");
        Player.SetPlayerID("me");
        Player.SetPlayerName("Me");
        Player.SetGameLanguage(language);
        Player.SetSignInStatus(true);
        Assert.True(Host.RunUntil(() => Manager is { doneInitialize: true }, 30), "the menu was not prepared");
    }

    /// <summary>
    /// Looked up on each access, so the result is the component live now, not one kept from an
    /// earlier scene.
    /// </summary>
    public VornManager Manager => Engine.FindLive<VornManager>()!;
    public VornContainer Player => Engine.FindLive<VornContainer>()!;
    public VornLocal Local => Engine.FindLive<VornLocal>()!;
    public VornDecoder Decoder => Engine.FindLive<VornDecoder>()!;

    /// <summary>
    /// Steps one frame after the press, so a check that follows sees the scene after it.
    /// </summary>
    public void Press(string name)
    {
        Host.Press(name);
        Host.Step();
    }

    public void Run(float seconds) => Host.RunSeconds(seconds);

    /// <summary>
    /// An object that is not found counts as not shown, whereas Text throws for it.
    /// </summary>
    public bool Shown(string name) => Engine.Find(name)?.ActiveInHierarchy == true;
    public bool Pressable(string name) => DrawList.ButtonNamed(Engine, name) != null;
    public string Text(string name) => Engine.Find(name)!.Require<ScreenText>().Value;

    public void Dispose()
    {
        Cloud.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
