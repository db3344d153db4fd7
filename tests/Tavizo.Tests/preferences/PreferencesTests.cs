/*
 * Checks how preferences are loaded, saved and brought into range, and how the gear panel changes
 * them. The file tests work on PreferencesFile in a temporary folder, while the panel test runs a
 * whole session and compares the audio mix with what was stored. Loading is expected to give
 * usable values whatever the file holds: unreadable content leads to the defaults, and odd values
 * are corrected one by one.
 */
using Tavizo.Preferences;

namespace Tavizo.Tests.Preferences;

[Collection(TestCollections.Game)]
public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each row starts with an empty folder, and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tavizo-prefs-").FullName;
    private string PrefsPath => Path.Combine(dir, PreferencesFile.FileName);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("{\"MusicVolume\": \"loud\"}")]
    public void ADamagedFileIsKeptAsideAndTheDefaultsAreUsed(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var file = PreferencesFile.Load(dir);
        Assert.Equal(1f, file.Values.MusicVolume);
        Assert.NotNull(file.Problem);
        Assert.False(File.Exists(PrefsPath));
        // The wildcard covers the varying end of the name. The content has to survive unchanged,
        // so that a player's damaged settings can still be looked at or rescued.
        var aside = Assert.Single(Directory.GetFiles(dir, PreferencesFile.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void WhatIsSavedComesBackAndOddValuesAreBroughtIntoRange()
    {
        var file = PreferencesFile.Load(dir);
        file.Values.MusicVolume = 0.3f;
        file.Values.WindowWidth = 800;
        file.Values.WindowHeight = 1000;
        file.Values.Statistics.RunsPlayed = 4;
        Assert.True(file.Save());
        var again = PreferencesFile.Load(dir);
        Assert.Null(again.Problem);
        Assert.Equal(0.3f, again.Values.MusicVolume);
        Assert.Equal(800, again.Values.WindowWidth);
        Assert.Equal(4, again.Values.Statistics.RunsPlayed);
        // No temporary file may be left beside the preferences once a save has succeeded.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

        // Volumes are clamped to 0 and 1 (7 gives 1, -1 gives 0) and the text size to 3, but a
        // width of 5 is dropped to null instead of being raised. The list of one power comes back
        // with 4 entries.
        File.WriteAllText(PrefsPath, "{\"MusicVolume\": 7, \"EffectsVolume\": -1, \"WindowWidth\": 5, \"WindowHeight\": 900, \"TextSize\": 9, \"Statistics\": {\"RunsWon\": 9, \"PowersUsed\": [1]}}");
        var odd = PreferencesFile.Load(dir).Values;
        Assert.Equal((1f, 0f), (odd.MusicVolume, odd.EffectsVolume));
        Assert.Null(odd.WindowWidth);
        Assert.Equal(3, odd.TextSize);
        Assert.Equal(0, odd.Statistics.RunsWon);
        Assert.Equal(4, odd.Statistics.PowersUsed.Length);
    }

    [Fact]
    public void TheGearPanelSetsTheVolumesAndTheMuteSwitchSilencesBoth()
    {
        using var s = new SessionFixture(atMenu: true);
        s.UntilMenuReady();
        s.Press("ToggleMenu");
        s.Host.Run(20);
        s.Press("MusicVolumeDown");
        s.Press("MusicVolumeDown");
        s.Press("EffectsVolumeDown");
        // One press is a step of 0.1 from the default of 1: two presses give 0.8 for the music,
        // one gives 0.9 for the effects.
        Assert.Equal((0.8f, 0.9f), s.Audio.Mix);
        Assert.Contains("\"MusicVolume\": 0.8", File.ReadAllText(Path.Combine(s.DataDir, PreferencesFile.FileName)));

        s.Press("audioToggle");
        s.Host.Step();
        Assert.Equal((0f, 0f), s.Audio.Mix);

        s.Start(); // the next start of the game hears the same volumes
        s.Host.Step();
        // Muting brought the mix to 0 but left the stored volume alone, so 0.8 is still there
        // after a restart.
        Assert.Equal(0.8f, PreferencesFile.Current.Values.MusicVolume);
    }
}
