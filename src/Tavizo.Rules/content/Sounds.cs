using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>Every sound of the game, synthesised in code. Each clip is made once and cached.</summary>
public static class Sounds
{
    public const int Rate = 22050;
    private static readonly Dictionary<string, SoundClip> cache = new();

    /// <summary>The length of the play scene's music loop: eight bars of four beats at 120 a minute.</summary>
    public const float MusicSeconds = 8 * 4 * 60f / 120;
    public const float AmbientSeconds = 12f;

    /// <summary>Synthesises the sounds; the game sets its synthesisers at start. Without them (a check of a
    /// replay with the rules alone) every clip is silent, of the same length, and plays exactly as the game's.</summary>
    public static ISoundSynth? Synth
    {
        get => Volatile.Read(ref synth);
        set => Volatile.Write(ref synth, value);
    }
    private static ISoundSynth? synth;

    private static SoundClip Clip(string name, float seconds) =>
        Cached(name, () => new SoundClip(name, seconds, () => Synth is { } s ? s.Synthesise(name, seconds) : [], Rate));

    private static SoundClip Cached(string name, Func<SoundClip> make)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(name, out var c)) cache[name] = c = make();
            return c;
        }
    }

    public static SoundClip Step => Clip("step", 0.09f);
    public static SoundClip Hit => Clip("hit", 0.22f);
    public static SoundClip MonkeyFall => Clip("monkey-fall", 0.6f);
    public static SoundClip Steal => Clip("steal", 0.5f);
    public static SoundClip Button => Clip("button", 0.06f);
    public static SoundClip ResultRow => Clip("result-row", 0.4f);
    public static SoundClip Refusal => Clip("refusal", 0.28f);
    public static SoundClip PowerTime => Clip("power-time", 0.7f);
    public static SoundClip PowerSpeed => Clip("power-speed", 0.6f);
    public static SoundClip PowerOil => Clip("power-oil", 0.55f);
    public static SoundClip PowerCollect => Clip("power-collect", 0.45f);
    public static SoundClip ThunderRumble => Clip("thunder-rumble", 2.2f);
    public static SoundClip ThunderCrack => Clip("thunder-crack", 0.9f);
    public static SoundClip FigureCall => Clip("figure-call", 0.8f);
    /// <summary>The play scene's music, a loop.</summary>
    public static SoundClip Music => Clip("music", MusicSeconds);
    /// <summary>Ambient forest sound, a loop.</summary>
    public static SoundClip Ambient => Clip("ambient", AmbientSeconds);

    /// <summary>Every clip, for tests and benchmarks.</summary>
    public static IEnumerable<SoundClip> Catalogue() =>
    [
        Step, Hit, MonkeyFall, Steal, Button, ResultRow, Refusal, PowerTime, PowerSpeed, PowerOil,
        PowerCollect, ThunderRumble, ThunderCrack, FigureCall, Music, Ambient,
    ];
}
