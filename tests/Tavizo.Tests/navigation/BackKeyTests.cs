using Tavizo.Platform;
using Tavizo.Scenes;
using Tavizo.Tests.Services;

namespace Tavizo.Tests.Navigation;

/// <summary>Escape (and the pad's B) goes back one step: it closes the box on top as its own close
/// button does, and quits only from the bare menu.</summary>
[Collection(TestCollections.Game)]
public class BackKeyTests
{
    private static void Escape(AccountFixture f, int frames = 1)
    {
        f.Host.Key("Escape");
        f.Host.Step();
        // The gear panel's closing animation runs out before it is gone.
        for (int i = 1; i < frames; i++) f.Host.Step();
    }

    /// <summary>Each case: signed in or not, the presses that open the box, the box, and what is on
    /// show after one Escape (the menu's own controls, or the box one step back).</summary>
    public static TheoryData<bool, string[], string, string> Boxes => new()
    {
        { false, ["ToggleMenu"], "closeGear", "gameSettings" },
        { false, ["OpenLanguageMenu"], "languageMenu", "gameSettings" },
        { false, ["OpenShareBox"], "shareBox", "gameSettings" },
        { false, ["OpenStatistics"], "StatisticsPanel", "gameSettings" },
        { false, ["OpenControls"], "ControlsPanel", "gameSettings" },
        { false, ["ProfileBoxOpen"], "registerBox", "gameSettings" },
        { false, ["ProfileBoxOpen", "OpenRegMenu"], "registerMenu", "registerBox" },
        { false, ["ProfileBoxOpen", "OpenSignInMenu"], "signInMenu", "registerBox" },
        { false, ["ProfileBoxOpen", "OpenSignInMenu", "SignInOldPlayer"], "errorBox", "signInMenu" },
        { true, ["ProfileBoxOpen"], "profileBox", "gameSettings" },
        { true, ["ProfileBoxOpen", "openAvatars"], "avatarBox", "profileBox" },
        { true, ["OpenCloudMenu"], "cloudMenu", "gameSettings" },
        { true, ["LeaderboardOpen(Survival)"], "leadersBox", "gameSettings" },
        { false, [Promotion], "vornInGameAd", "gameSettings" },
    };

    /// <summary>The bell that opens the promotional panel is there only while an ad is on offer; the
    /// case opens the panel as the bell does.</summary>
    private const string Promotion = "(the bell)";

    [Theory]
    [MemberData(nameof(Boxes))]
    public void EscapeClosesTheBoxOnTopAndTheGameGoesOn(bool signedIn, string[] opens, string box, string after)
    {
        using var f = new AccountFixture();
        if (signedIn) f.Register("Backer", "back@example.com", "secret1");
        foreach (var name in opens)
        {
            if (name == Promotion) f.Manager!.RevealVornAd();
            else f.Press(name);
            f.Settle(() => !f.Shown("loadingBox"), "the box did not finish loading");
        }
        Assert.True(f.Shown(box), $"{box} did not open");

        Escape(f, frames: 20);
        Assert.False(f.Engine.QuitRequested, $"Escape quit the game with {box} open");
        Assert.False(f.Shown(box), $"Escape left {box} open");
        Assert.True(f.Shown(after), $"{after} is not on show after {box} closed");
    }

    [Fact]
    public void ThePadsBIsTheBackKey()
    {
        using var f = new AccountFixture();
        f.Press("OpenShareBox");
        f.Host.Key(Tavizo.Desktop.Host.GamepadInput.KeyOf(Raylib_cs.GamepadButton.RightFaceRight)!);
        f.Host.Step();
        Assert.False(f.Shown("shareBox"));
        Assert.False(f.Engine.QuitRequested);
    }

    [Fact]
    public void EscapeAtTheBareMenuQuits()
    {
        using var f = new AccountFixture();
        f.Press("OpenShareBox");
        Escape(f);
        Assert.False(f.Engine.QuitRequested);
        Escape(f);
        Assert.True(f.Engine.QuitRequested);
    }

    [Fact]
    public void ClosingByEscapeHasTheCloseButtonsEffects()
    {
        using var f = new AccountFixture();
        f.Register("Backer", "back@example.com", "secret1");
        f.Press("OpenCloudMenu");
        bool was = f.Manager!.cloud.cloudPlayerChoice!.IsOn;
        f.Manager.cloud.cloudPlayerChoice.IsOn = !was;
        Escape(f);
        // The close button keeps the changed backup choice, as a click on it would.
        Assert.Equal(!was, f.Player.GetAutoBackup());
    }

    [Fact]
    public void ABoxWithNoWayOutKeepsEscapeFromQuitting()
    {
        using var f = new AccountFixture();
        f.Manager!.loadingBox.SetActive(true);
        Escape(f);
        Assert.False(f.Engine.QuitRequested, "Escape quit while the menu was waiting for its work");
        Assert.True(f.Shown("loadingBox"));
    }

    [Fact]
    public void InAFormEscapeEndsTheEditingFirstAndThenGoesBackStepByStep()
    {
        using var f = new AccountFixture();
        f.Press("ProfileBoxOpen");
        f.Press("OpenSignInMenu");
        var field = f.Engine.Find("allRegFields[0]")!.Require<TextInput>();
        field.Focus();

        Escape(f);
        Assert.False(field.Focused);
        Assert.True(f.Shown("signInMenu"), "the first Escape did more than end the editing");
        Escape(f);
        Assert.True(f.Shown("registerBox"));
        Assert.False(f.Shown("signInMenu"));
        Escape(f);
        Assert.False(f.Shown("registerBox"));
        Assert.False(f.Engine.QuitRequested);
        Escape(f);
        Assert.True(f.Engine.QuitRequested);
    }

    [Fact]
    public void OnTheMapEscapeGoesBackToTheMenuAsTheBackButtonDoes()
    {
        using var f = new AccountFixture();
        f.Press("normalPlay");
        Assert.True(f.Host.RunUntil(() => f.Engine.SceneIndex == SceneIndex.Map && f.Shown("levelsMap"), 10), "the map did not open");
        Escape(f);
        Assert.False(f.Engine.QuitRequested);
        Assert.True(f.Host.RunUntil(() => f.Engine.SceneIndex == SceneIndex.Menu, 5), "Escape did not leave the map");
    }
}
