using Tavizo.Platform;

namespace Tavizo.Scenes;

/// <summary>The music and sound-effect volumes as two rows of ten steps; a change is heard at once.</summary>
public static class VolumeRows
{
    public const int Steps = 10;
    public const float RowHeight = StepRow.Height;

    /// <summary>Where the volumes are kept: the game's preferences, set at start; without them (a run of the
    /// rules alone) in memory, so that the rows work the same and a replay can press them.</summary>
    public static IVolumeSettings Settings
    {
        get => Volatile.Read(ref settings);
        set => Volatile.Write(ref settings, value);
    }
    private static IVolumeSettings settings = new HeldVolumes();

    /// <summary>Both rows, centred at <paramref name="y"/> of the parent (the music row on top).</summary>
    public static void Build(Engine engine, SceneObject parent, float y)
    {
        var volumes = Settings;
        StepRow.Build(engine, parent, "MusicVolume", "\u266A", y + RowHeight / 2 + 10, Steps,
            () => Level(volumes.MusicVolume), v => volumes.Change(engine, v / (float)Steps, volumes.EffectsVolume));
        StepRow.Build(engine, parent, "EffectsVolume", null, y - RowHeight / 2 - 10, Steps,
            () => Level(volumes.EffectsVolume), v => volumes.Change(engine, volumes.MusicVolume, v / (float)Steps));
    }

    private static int Level(float volume) => (int)MathF.Round(volume * Steps);
}
