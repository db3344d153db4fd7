using Tavizo.Platform;
using Tavizo.Scenes;

namespace Tavizo.Preferences;

/// <summary>The volumes in the preferences file: a change is mixed in at once and saved.</summary>
public sealed class PreferenceVolumes : IVolumeSettings
{
    public float MusicVolume => PreferencesFile.Current.Values.MusicVolume;
    public float EffectsVolume => PreferencesFile.Current.Values.EffectsVolume;

    public void Change(Engine engine, float musicVolume, float effectsVolume)
    {
        var file = PreferencesFile.Current;
        file.Values.MusicVolume = musicVolume;
        file.Values.EffectsVolume = effectsVolume;
        AudioMix.Apply(engine);
        file.Save();
    }
}
