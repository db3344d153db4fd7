using Tavizo.Game;
using Tavizo.Platform;

namespace Tavizo.Preferences;

/// <summary>
/// Hands the sound device the music and effect volumes of the preferences, each frame that they or the
/// mute switch changed. The mute switch of the menu silences both, whatever the volumes say.
/// </summary>
public sealed class AudioMix : Behaviour
{
    private (float Music, float Effects)? applied;

    public static void Attach(Engine engine)
    {
        var o = engine.Create("AudioMix");
        o.Add<AudioMix>();
        engine.KeepAcrossLoads(o);
        Apply(engine);
    }

    protected override void Update() => applied = Apply(Engine, applied);

    /// <summary>Sends the mix now (a slider moved while the game is paused, say).</summary>
    public static void Apply(Engine engine) => Apply(engine, null);

    private static (float, float) Apply(Engine engine, (float, float)? applied)
    {
        var p = PreferencesFile.Current.Values;
        var mix = DataHolder.muteStatus ? (0f, 0f) : (p.MusicVolume, p.EffectsVolume);
        if (applied != mix) engine.Audio.SetMix(mix.Item1, mix.Item2);
        return mix;
    }
}
