using Tavizo.Platform;

namespace Tavizo.Scenes;

/// <summary>Volumes held in memory, at full to start: a run of the rules alone plays no sound and keeps no preferences.</summary>
public sealed class HeldVolumes : IVolumeSettings
{
    public float MusicVolume { get; private set; } = 1f;
    public float EffectsVolume { get; private set; } = 1f;

    public void Change(Engine engine, float musicVolume, float effectsVolume) => (MusicVolume, EffectsVolume) = (musicVolume, effectsVolume);
}
