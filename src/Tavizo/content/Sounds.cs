using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>Every sound of the game, synthesised in code. Each clip is made once and cached.</summary>
public static class Sounds
{
    public const int Rate = 22050;
    private static readonly Dictionary<string, SoundClip> cache = new();

    private static SoundClip Tone(string name, float seconds, float hz) =>
        Cached(name, () => new SoundClip(name, seconds, () =>
        {
            var s = new float[(int)(seconds * Rate)];
            for (int i = 0; i < s.Length; i++) s[i] = 0.3f * MathF.Sin(2 * MathF.PI * hz * i / Rate) * (1 - (float)i / s.Length);
            return s;
        }, Rate));

    private static SoundClip Cached(string name, Func<SoundClip> make)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(name, out var c)) cache[name] = c = make();
            return c;
        }
    }

    public static SoundClip Step => Tone("step", 0.06f, 300);
    public static SoundClip Hit => Tone("hit", 0.2f, 180);
    public static SoundClip MonkeyFall => Tone("monkey-fall", 0.4f, 240);
    public static SoundClip Steal => Tone("steal", 0.5f, 700);
    public static SoundClip Button => Tone("button", 0.08f, 900);
    public static SoundClip ResultRow => Tone("result-row", 0.25f, 1200);
    public static SoundClip Refusal => Tone("refusal", 0.25f, 110);
    public static SoundClip PowerTime => Tone("power-time", 0.6f, 660);
    public static SoundClip PowerSpeed => Tone("power-speed", 0.5f, 520);
    public static SoundClip PowerOil => Tone("power-oil", 0.5f, 200);
    public static SoundClip PowerCollect => Tone("power-collect", 0.4f, 990);
    public static SoundClip ThunderRumble => Tone("thunder-rumble", 1.5f, 60);
    public static SoundClip ThunderCrack => Tone("thunder-crack", 0.8f, 90);
    public static SoundClip FigureCall => Tone("figure-call", 0.8f, 400);
    /// <summary>The play scene's music, a loop.</summary>
    public static SoundClip Music => Tone("music", 8f, 262);
    /// <summary>Ambient forest sound, a loop.</summary>
    public static SoundClip Ambient => Tone("ambient", 6f, 80);
}
