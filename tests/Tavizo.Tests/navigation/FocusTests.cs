/*
 * Drives the game by keys alone and judges the focus by what Enter presses, first on a small
 * made-up screen, then in the real menu and the pause panel. Screen builds the layout with a list
 * that records each press, and Keys gives every key a frame of its own. The last test checks how
 * stick readings turn into key names.
 */
using System.Numerics;
using Tavizo.Platform;
using Tavizo.Scenes;

namespace Tavizo.Tests.Navigation;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters here because DataHolder and
/// HeroControl hold static state.
/// </summary>
[Collection(TestCollections.Game)]
public class FocusTests
{
    /// <summary>Three buttons in an L: A top left, B right of it, C under A; and a cover-less text field.</summary>
    private static (HeadlessHost Host, List<string> Pressed, TextInput Field) Screen()
    {
        var engine = new Engine(new SeededRandom(1));
        var pressed = new List<string>();
        var canvas = Ui.Rect(engine, "Canvas", null, new Vector2(0.5f, 0.5f), Vector2.Zero, Engine.CanvasSize);
        // B stands 20 lower than A, and C 20 further right, so no arrow move can rely on exact
        // alignment.
        foreach (var (name, x, y) in new[] { ("A", -300f, 400f), ("B", 300f, 380f), ("C", -280f, -200f) })
            Ui.Rect(engine, name, canvas, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(300, 120)).Add<Button>().OnClick = () => pressed.Add(name);
        var field = Ui.Rect(engine, "Field", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, -600), new Vector2(600, 120)).Add<TextInput>();
        return (new HeadlessHost(engine, KeyBindings.Buttons), pressed, field);
    }

    private static void Keys(HeadlessHost host, params string[] keys)
    {
        foreach (var k in keys)
        {
            host.Key(k);
            host.Step();
        }
    }

    /// <summary>
    /// With "Down", "Right", "Down" the focus goes A, B, C, although C lies far to the left of B.
    /// Tab goes A, B, C and then A again, so the text field is not a stop.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Enter" }, "")]                         // the first key only shows the focus
    [InlineData(new[] { "Down", "Enter" }, "A")]                // it starts on the first button
    [InlineData(new[] { "Down", "Right", "Enter" }, "B")]
    [InlineData(new[] { "Down", "Down", "Enter" }, "C")]
    [InlineData(new[] { "Down", "Right", "Down", "Enter" }, "C")]
    [InlineData(new[] { "Down", "Up", "Left", "Enter" }, "A")]   // nothing that way: it stays
    [InlineData(new[] { "Tab", "Tab", "Tab", "Enter" }, "C")]
    [InlineData(new[] { "Tab", "Tab", "Tab", "Tab", "Enter" }, "A")] // round the end
    [InlineData(new[] { "Tab", "ShiftTab", "Enter" }, "C")]
    public void ArrowsTabAndEnterReachEveryButton(string[] keys, string expected)
    {
        var (host, pressed, _) = Screen();
        Keys(host, keys);
        Assert.Equal(expected, string.Concat(pressed));
    }

    [Fact]
    public void AFieldBeingEditedKeepsItsKeys()
    {
        var (host, pressed, field) = Screen();
        Keys(host, "Down");
        field.Focused = true;
        Keys(host, "Tab", "Down", "Enter");
        Assert.Empty(pressed);
        field.Focused = false;
        // A is pressed, so the keys typed during the editing did not move the focus either.
        Keys(host, "Enter");
        Assert.Equal(["A"], pressed);
    }

    [Fact]
    public void TheMenuIsPlayedWithTheKeyboardAlone()
    {
        using var s = new SessionFixture(atMenu: true);
        s.UntilMenuReady();
        foreach (var key in new[] { "Down", "Down", "Enter" }) // shown on Play, down to Survival, pressed
        {
            s.Host.Key(key);
            s.Host.Step();
        }
        s.UntilScene(SceneIndex.Play, 5);
        Assert.Equal(27, Tavizo.Game.DataHolder.currentLevel);
    }

    [Fact]
    public void InAPausedRunTheArrowsMoveTheFocusNotTheHero()
    {
        using var play = new PlayFixture(1);
        play.Host.Run(90);
        int hero = Tavizo.Game.HeroControl.heroPosition;
        // P opens the panel, the first Down shows the focus on Resume, the second moves it to
        // Replay, and Enter presses that.
        foreach (var key in new[] { "P", "Down", "Down", "Enter" })
        {
            play.Host.Key(key);
            play.Host.Step();
        }
        Assert.Equal(hero, Tavizo.Game.HeroControl.heroPosition);
        Assert.True(play.Host.RunUntil(() => Tavizo.Game.DataHolder.replayLevel || play.Engine.SceneIndex != SceneIndex.Play, 2), "Replay was not pressed");
    }

    /// <summary>
    /// The axis further from zero decides, so (0.6, 0.7) gives "Down", positive y being down. A
    /// lean of 0.3 gives no key, one of 0.55 does.
    /// </summary>
    [Theory]
    [InlineData(0.2f, -0.3f, null)]
    [InlineData(-0.9f, 0.1f, "Left")]
    [InlineData(0.6f, 0.7f, "Down")]
    [InlineData(0.1f, -0.55f, "Up")]
    public void TheStickLeansPastItsDeadZone(float x, float y, string? key) =>
        Assert.Equal(key, Tavizo.Desktop.Host.GamepadInput.StickKey(x, y));
}
