using Tavizo.Platform;

namespace Tavizo.Scenes;

/// <summary>The music and sound-effect volumes the volume rows show and change, each 0..1.</summary>
public interface IVolumeSettings
{
    float MusicVolume { get; }
    float EffectsVolume { get; }

    /// <summary>Takes new volumes: heard at once, and kept.</summary>
    void Change(Engine engine, float musicVolume, float effectsVolume);
}
