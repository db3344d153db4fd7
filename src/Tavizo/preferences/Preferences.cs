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
        if (WindowWidth is < 100 or > 16384 || WindowHeight is < 100 or > 16384) WindowWidth = WindowHeight = null;
        Statistics ??= new PlayStatistics();
        Statistics.Normalize();
    }

    public static float Volume(float v) => float.IsFinite(v) ? MathF.Round(Math.Clamp(v, 0f, 1f), 2) : 1f;
}
