/*
 * Hands out the game's sound clips through properties, building each one on first read. A property
 * gives its key, length and synthesiser to Clip, which wraps them in a SoundClip factory, and
 * Cached runs that factory only when the key is absent. Later reads return the same object, so
 * callers share it.
 */
using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>Every sound of the game, synthesised in code. Each clip is made once and cached.</summary>
public static class Sounds
{
    /// <summary>
    /// Samples per second; Synth.Rate takes this value, so buffer lengths and pitches follow it:
    /// 0.09 s gives 1984 samples in Synth.Buffer.
    /// </summary>
    public const int Rate = 22050;
    /// <summary>
    /// The name is the whole key, so two clips given one name would both return whichever was read
    /// first.
    /// </summary>
    private static readonly Dictionary<string, SoundClip> cache = new();

    /// <summary>
    /// The one length goes to both the clip and its synthesiser, so they agree.
    /// </summary>
    private static SoundClip Clip(string name, float seconds, Func<float, float[]> synthesise) =>
        Cached(name, () => new SoundClip(name, seconds, () => synthesise(seconds), Rate));

    private static SoundClip Cached(string name, Func<SoundClip> make)
    {
        // Lookup and insert share the lock, so simultaneous first reads get one object. If make
        // throws, nothing is stored and the next read tries again.
        lock (cache)
        {
            if (!cache.TryGetValue(name, out var c)) cache[name] = c = make();
            return c;
        }
    }

    public static SoundClip Step => Clip("step", 0.09f, EffectSynth.Step);
    public static SoundClip Hit => Clip("hit", 0.22f, EffectSynth.Hit);
    public static SoundClip MonkeyFall => Clip("monkey-fall", 0.6f, EffectSynth.MonkeyFall);
    public static SoundClip Steal => Clip("steal", 0.5f, EffectSynth.Steal);
    public static SoundClip Button => Clip("button", 0.06f, EffectSynth.Button);
    public static SoundClip ResultRow => Clip("result-row", 0.4f, EffectSynth.ResultRow);
    public static SoundClip Refusal => Clip("refusal", 0.28f, EffectSynth.Refusal);
    public static SoundClip PowerTime => Clip("power-time", 0.7f, EffectSynth.PowerTime);
    public static SoundClip PowerSpeed => Clip("power-speed", 0.6f, EffectSynth.PowerSpeed);
    public static SoundClip PowerOil => Clip("power-oil", 0.55f, EffectSynth.PowerOil);
    public static SoundClip PowerCollect => Clip("power-collect", 0.45f, EffectSynth.PowerCollect);
    public static SoundClip ThunderRumble => Clip("thunder-rumble", 2.2f, EffectSynth.ThunderRumble);
    public static SoundClip ThunderCrack => Clip("thunder-crack", 0.9f, EffectSynth.ThunderCrack);
    public static SoundClip FigureCall => Clip("figure-call", 0.8f, EffectSynth.FigureCall);
    /// <summary>The play scene's music, a loop.</summary>
    public static SoundClip Music => Clip("music", MusicSynth.MusicSeconds, _ => MusicSynth.Music());
    /// <summary>Ambient forest sound, a loop.</summary>
    public static SoundClip Ambient => Clip("ambient", MusicSynth.AmbientSeconds, _ => MusicSynth.Ambient());

    /// <summary>Every clip, for tests and benchmarks.</summary>
    public static IEnumerable<SoundClip> Catalogue() =>
    [
        Step, Hit, MonkeyFall, Steal, Button, ResultRow, Refusal, PowerTime, PowerSpeed, PowerOil,
        PowerCollect, ThunderRumble, ThunderCrack, FigureCall, Music, Ambient,
    ];
}
