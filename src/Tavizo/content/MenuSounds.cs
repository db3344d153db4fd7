using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>The sounds of the menu and the map, synthesised in code, each made once.</summary>
public static class MenuSounds
{
    private const int Rate = 22050;
    private static readonly Dictionary<string, SoundClip> cache = new();

    private static SoundClip Cached(string name, float seconds, Func<int, float> sample) 
    {
        lock (cache)
        {
            if (!cache.TryGetValue(name, out var c))
                cache[name] = c = new SoundClip(name, seconds, () =>
                {
                    var s = new float[(int)(seconds * Rate)];
                    for (int i = 0; i < s.Length; i++) s[i] = sample(i);
                    return s;
                }, Rate);
            return c;
        }
    }

    private static float Note(float hz, int i, int length) =>
        0.25f * MathF.Sin(2 * MathF.PI * hz * i / Rate) * MathF.Min(1, (length - i) / 800f) * MathF.Min(1, i / 100f);

    /// <summary>A level or menu button.</summary>
    public static SoundClip Click => Cached("menu-click", 0.09f, i => Note(880, i, (int)(0.09f * Rate)));

    /// <summary>A locked level: a low double bump.</summary>
    public static SoundClip Refusal => Cached("map-refusal", 0.3f, i =>
    {
        int half = (int)(0.15f * Rate);
        return Note(140, i % half, half);
    });

    /// <summary>The gear button.</summary>
    public static SoundClip Gear => Cached("menu-gear", 0.12f, i => Note(520, i, (int)(0.12f * Rate)));

    /// <summary>The menu's tune, a loop of eight bars of a pentatonic melody over a soft bass.</summary>
    public static SoundClip Tune => Cached("menu-tune", 8f, i =>
    {
        float[] melody = { 392, 440, 523, 440, 587, 523, 440, 392, 330, 392, 440, 392, 330, 294, 330, 392 };
        float[] bass = { 131, 131, 175, 175, 147, 147, 196, 196 };
        int step = Rate / 2;
        float m = Note(melody[(i / step) % melody.Length], i % step, step);
        float b = 0.6f * Note(bass[(i / Rate) % bass.Length], i % Rate, Rate);
        return m + b;
    });
}
