using System.Text.Json;

namespace Tavizo.Tests.Desktop;

/// <summary>Mouse clicks and keys played into the real window (xdotool), under a virtual X server.</summary>
public sealed class WindowInputTests : WindowRun
{
    [SkippableTheory]
    [InlineData("click 1")]                              // press and release within one frame
    [InlineData("mousedown 1 sleep 0.1 mouseup 1")]      // a slow click must not count twice
    public void AClickOnTheGearOpensItsPanelOnce(string click)
    {
        var dump = Path.Combine(dir, "state.json");
        // The boot takes about eight seconds; the gear's centre is at (55, 55) of the 540 × 960 window.
        RunWindowTyping($"sleep 10; xdotool mousemove --window $w 55 55 {click}", "--frames", "1300", "--dump-state", dump);
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        var buttons = state.RootElement.GetProperty("buttons").EnumerateArray().Select(b => b.GetString()).ToList();
        Assert.Contains("MusicVolumeDown", buttons);
    }

    [SkippableFact]
    public void KeysTypedInTheWindowGoIntoTheFocusedField()
    {
        var dump = Path.Combine(dir, "state.json");
        // The first field has the keyboard and holds "Tavizo Player": Backspace held down repeats until
        // it is empty. Enter presses the screen's Done, which ends the run. Only keys of the virtual
        // display's keyboard map are typed: xdotool gives any other letter a spare key for a moment only,
        // and a busy machine reads the key after the map is put back; letters of other scripts are typed
        // in the headless editing tests.
        RunWindowTyping(
            "k End; xdotool keydown --window $w BackSpace; sleep 2.5; xdotool keyup --window $w BackSpace; k Z; k o; " +
            "k e; k Tab; k Home; k Right; k Right; k Left; k Delete; k x; k Return",
            "--text-fields", "--frames", "3000", "--dump-state", dump);
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        var inputs = state.RootElement.GetProperty("inputs");
        Assert.Equal("Zoe", inputs.GetProperty("latinField").GetString());
        Assert.Equal("你x，世界", inputs.GetProperty("chineseField").GetString());
        Assert.False(inputs.TryGetProperty("passwordField", out _), "a password field's text was in the dump");
        Assert.True(state.RootElement.GetProperty("frame").GetInt64() < 3000, "Enter did not press the screen's Done button");
    }
}
