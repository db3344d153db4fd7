namespace Tavizo.Preferences;

/// <summary>
/// The player's own choices for this installation, beside the two save files (whose layout is fixed):
/// the volumes, the window, and the play statistics. Kept in <see cref="PreferencesFile"/>.
/// </summary>
public sealed class Preferences
{
    /// <summary>Music (the looping sounds) and sound effects, 0 to 1, over what the mute switch lets through.</summary>
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Text size of every panel: 1 as drawn, 2 and 3 larger (as far as each text's box allows).</summary>
    public int TextSize { get; set; } = 1;
    /// <summary>No blinking warning, a dimmed lightning bolt, calmer rain and snow.</summary>
    public bool ReducedMotion { get; set; }

    /// <summary>The chosen key of each of the game's actions (see <see cref="KeyRemap"/>).</summary>
    public Dictionary<string, string> Keys { get; set; } = KeyRemap.Defaults();

    public bool FullScreen { get; set; }
    /// <summary>The window's size and place on the desktop when it was last closed; null until then.</summary>
    public int? WindowWidth { get; set; }
    public int? WindowHeight { get; set; }
    public int? WindowX { get; set; }
    public int? WindowY { get; set; }

    public PlayStatistics Statistics { get; set; } = new();

    /// <summary>Clamps what a hand-edited file may hold to what the game can use.</summary>
    public void Normalize()
    {
        MusicVolume = Volume(MusicVolume);
        EffectsVolume = Volume(EffectsVolume);
        TextSize = Math.Clamp(TextSize, 1, 3);
        Keys = KeyRemap.Normalize(Keys);
        if (WindowWidth is < 100 or > 16384 || WindowHeight is < 100 or > 16384) WindowWidth = WindowHeight = null;
        Statistics ??= new PlayStatistics();
        Statistics.Normalize();
    }

    /// <summary>How much larger the texts are drawn at the player's text size.</summary>
    public float TextScale => 1f + 0.2f * (Math.Clamp(TextSize, 1, 3) - 1);

    /// <summary>The running game's choice of reduced motion.</summary>
    public static bool Calm => PreferencesFile.Current.Values.ReducedMotion;

    public static float Volume(float v) => float.IsFinite(v) ? MathF.Round(Math.Clamp(v, 0f, 1f), 2) : 1f;
}
