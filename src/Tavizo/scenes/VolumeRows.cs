using Tavizo.Platform;
using Tavizo.Preferences;

namespace Tavizo.Scenes;

/// <summary>The music and sound-effect volumes as two rows of ten steps; a change is heard at once.</summary>
public static class VolumeRows
{
    public const int Steps = 10;
    public const float RowHeight = StepRow.Height;

    /// <summary>Both rows, centred at <paramref name="y"/> of the parent (the music row on top).</summary>
    public static void Build(Engine engine, SceneObject parent, float y)
    {
        void Mix() => AudioMix.Apply(engine);
        StepRow.Build(engine, parent, "MusicVolume", "\u266A", y + RowHeight / 2 + 10, Steps,
            p => Level(p.MusicVolume), (p, v) => p.MusicVolume = v / (float)Steps, changed: Mix);
        StepRow.Build(engine, parent, "EffectsVolume", null, y - RowHeight / 2 - 10, Steps,
            p => Level(p.EffectsVolume), (p, v) => p.EffectsVolume = v / (float)Steps, changed: Mix);
    }

    private static int Level(float volume) => (int)MathF.Round(volume * Steps);
}
