/*
 * Builds sound effects by arithmetic: a method starts from an array of silence or noise, layers
 * pitched tones and shaped noise into it, and hands the mix to Finish as its last step. Tone,
 * Shape and the filters change the array they are given, so the order of calls is the order of
 * processing, and a filter run on the mix affects only what was added before it. The hand-written
 * loops turn an index into seconds with i / Rate. Nothing is kept between calls, and each Noise
 * call passes its own second number, 1 to 9.
 */
using static Tavizo.Content.Synth;

namespace Tavizo.Content;

/// <summary>The short sound effects. Each takes its length and returns exactly that many seconds of samples.</summary>
public static class EffectSynth
{
    public static float[] Step(float len)
    {
        // Two soft scrabbling taps of filtered noise.
        var s = Buffer(len);
        var n = Noise(s.Length, 1);
        BandPass(n, _ => 1400, 1.5f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            // The second tap needs the time test because its exponential grows backwards in time:
            // with len 0.1 it would be about e^6.4, or 600, at t = 0 and drown the first tap. From
            // 45% of the length on, it adds a tap that starts at 0.6 of the first one's strength.
            s[i] = n[i] * (MathF.Exp(-t / 0.008f) + 0.6f * (t > len * 0.45f ? MathF.Exp(-(t - len * 0.45f) / 0.007f) : 0));
        }
        return Finish(s, 0.45f);
    }

    public static float[] Hit(float len)
    {
        // A cartoon bonk: a pitch-dropping sine body over a wooden knock.
        var s = Buffer(len);
        Tone(s, 0, len, t => 520 * MathF.Exp(-t * 3.2f) + 90, 1f, attack: 0.001f, decay: 0.07f);
        // Both constants are twice those of the body tone, so this partial stays exactly an octave
        // above it throughout the drop. Change the two pitch curves together.
        Tone(s, 0, len, t => 1040 * MathF.Exp(-t * 3.2f) + 180, 0.3f, attack: 0.001f, decay: 0.03f);
        var knock = Noise(s.Length, 2);
        LowPass(knock, _ => 2500);
        for (int i = 0; i < s.Length; i++) s[i] += knock[i] * MathF.Exp(-(float)i / Rate / 0.01f) * 0.8f;
        return Finish(s, 0.85f);
    }

    public static float[] MonkeyFall(float len)
    {
        var s = Buffer(len);
        float whistle = len * 0.75f;
        Tone(s, 0, whistle, t => 1500 - 1100 * t, 0.5f, attack: 0.02f);
        // The thud as it lands.
        float at = whistle;
        // Whistle and thud share the boundary at 75% of the length, so the thud fills exactly what
        // the whistle leaves: with len 0.4 it starts at 0.3 and lasts 0.1.
        Tone(s, at, len - at, t => 110 - 50 * t, 1f, attack: 0.001f, decay: 0.05f);
        var thud = Noise(s.Length, 3);
        LowPass(thud, _ => 500);
        // Starting the loop at the landing keeps the exponent at or below about zero; earlier
        // samples would be amplified instead of decayed.
        for (int i = (int)(at * Rate); i < s.Length; i++) s[i] += thud[i] * 2.5f * MathF.Exp(-((float)i / Rate - at) / 0.03f);
        return Finish(s, 0.8f);
    }

    public static float[] Steal(float len)
    {
        // Cheeky chatter: quick rising "hee" syllables, each a warbling formant burst.
        var s = Buffer(len);
        int syllables = 5;
        float each = len / syllables;
        for (int k = 0; k < syllables; k++)
        {
            // Odd syllables jump up by 180 while all climb by 40, giving 700, 920, 780, 1000 and
            // 860: a zigzag that still rises overall.
            float basePitch = 700 + (k % 2) * 180 + k * 40;
            // Sounding for 80% of its slot leaves a gap that keeps the syllables apart. The decay
            // scales with the slot too, so a different len changes the pace but not the shape.
            Tone(s, k * each, each * 0.8f, t => basePitch * (1 + 0.35f * t) + 60 * MathF.Sin(t * 40), 0.6f,
                wave: p => Triangle(p), attack: 0.006f, decay: each * 0.35f);
            Tone(s, k * each, each * 0.8f, t => basePitch * 2.02f * (1 + 0.35f * t), 0.2f, attack: 0.006f, decay: each * 0.25f);
        }
        return Finish(s, 0.7f);
    }

    public static float[] Button(float len)
    {
        var s = Buffer(len);
        Tone(s, 0, len, t => 1800 - 600 * t, 0.6f, attack: 0.0008f, decay: 0.012f);
        var click = Noise(s.Length, 4);
        HighPass(click, 3000);
        for (int i = 0; i < s.Length; i++) s[i] += click[i] * MathF.Exp(-(float)i / Rate / 0.003f);
        return Finish(s, 0.6f);
    }

    public static float[] ResultRow(float len)
    {
        // A bright bell: a fundamental with inharmonic partials.
        var s = Buffer(len);
        // The partials land at 1320, 3643 and 7128 Hz. The higher ones are quieter and die sooner,
        // so the strike is bright and the ring settles onto the fundamental.
        foreach (var (ratio, gain, decay) in new[] { (1f, 1f, 0.12f), (2.76f, 0.45f, 0.06f), (5.4f, 0.2f, 0.03f) })
            Tone(s, 0, len, _ => 1320 * ratio, gain, attack: 0.002f, decay: decay);
        return Finish(s, 0.7f);
    }

    public static float[] Refusal(float len)
    {
        var s = Buffer(len);
        Tone(s, 0, len, _ => 110, 0.7f, wave: p => Square(p), attack: 0.005f);
        // Sounding 116 Hz against 110 Hz makes the pair beat about six times a second, which gives
        // the buzz its roughness. The low-pass must follow both tones to soften the whole mix.
        Tone(s, 0, len, _ => 116, 0.5f, wave: p => Square(p), attack: 0.005f);
        LowPass(s, _ => 900);
        return Finish(s, 0.6f);
    }

    public static float[] PowerTime(float len)
    {
        // Ticks speeding up over a rising whoosh.
        var s = Buffer(len);
        var air = Noise(s.Length, 5);
        BandPass(air, t => 500 + 2500 * t, 2f);
        Shape(air, t => MathF.Sin(MathF.PI * t) * 0.8f);
        Add(s, air, 0, 1);
        float at = 0, gap = 0.11f;
        // Stopping 0.03 short of the end leaves room for a whole 0.025 tick.
        while (at < len - 0.03f)
        {
            Tone(s, at, 0.025f, _ => 2400, 0.9f, wave: p => Square(p), attack: 0.0005f, decay: 0.005f);
            at += gap;
            // Gaps shrink as 0.11, 0.0935, 0.0795 and so on down to 0.04. The floor also
            // guarantees that the loop ends: without it the gaps would add up to only about 0.73,
            // and a longer len would never be reached.
            gap = Math.Max(0.04f, gap * 0.85f);
        }
        return Finish(s, 0.7f);
    }

    public static float[] PowerSpeed(float len)
    {
        // Winding down: a falling, slowing wobble.
        var s = Buffer(len);
        // The pitch falls exponentially, from 900 at t = 0 to 225 at t = 1. The wobble's phase is
        // 30t - 21t², so it slows down until t is about 0.71.
        Tone(s, 0, len, t => 900 * MathF.Pow(0.25f, t) * (1 + 0.08f * MathF.Sin(t * 30 * (1 - t * 0.7f))), 0.7f, wave: p => Triangle(p), attack: 0.01f);
        Shape(s, t => 1 - 0.6f * t);
        return Finish(s, 0.65f);
    }

    public static float[] PowerOil(float len)
    {
        // Glug, glug, splash.
        var s = Buffer(len);
        for (int k = 0; k < 3; k++)
            Tone(s, k * 0.1f, 0.09f, t => 180 + 260 * t, 0.9f, attack: 0.003f, decay: 0.04f);
        var splash = Noise(s.Length, 6);
        BandPass(splash, t => 2500 - 1500 * t, 1.2f);
        // The glugs start at 0, 0.1 and 0.2 and the splash at 0.3 whatever len is, so a len of 0.3
        // or less never enters the splash loop.
        float at = 0.3f;
        for (int i = (int)(at * Rate); i < s.Length; i++) s[i] += splash[i] * 0.9f * MathF.Exp(-((float)i / Rate - at) / 0.06f);
        return Finish(s, 0.75f);
    }

    public static float[] PowerCollect(float len)
    {
        // A sparkle: a quick rising arpeggio with a shimmer.
        var s = Buffer(len);
        int[] notes = { 76, 79, 84, 88, 91 };
        for (int k = 0; k < notes.Length; k++)
        {
            float hz = NoteHz(notes[k]);
            // Notes start 0.045 apart and each is shortened by its own delay, so they overlap and
            // share one end. The last starts at 0.18, so len has to be longer than that.
            Tone(s, k * 0.045f, len - k * 0.045f, _ => hz, 0.5f, attack: 0.002f, decay: 0.08f);
            Tone(s, k * 0.045f, len - k * 0.045f, _ => hz * 2.01f, 0.15f, attack: 0.002f, decay: 0.05f);
        }
        return Finish(s, 0.65f);
    }

    public static float[] ThunderRumble(float len)
    {
        var s = Noise((int)(len * Rate), 7);
        LowPass(s, t => 220 - 120 * t);
        LowPass(s, _ => 160);
        var swell = Noise(64, 8);
        Shape(s, t =>
        {
            // The 64 noise values serve as a table of random loudness steps: t = 0.5 reads entry
            // 20, and the value holds until t * 40 reaches the next whole number. The remainder
            // keeps the index inside the table.
            float slow = 0.6f + 0.4f * swell[(int)(t * 40) % swell.Length];
            return MathF.Min(1, t * 8) * MathF.Exp(-t * 2.2f) * slow;
        });
        return Finish(s, 0.9f, fade: 0.05f);
    }

    public static float[] ThunderCrack(float len)
    {
        var s = Noise((int)(len * Rate), 9);
        // The copy is needed because LowPass overwrites its input, and the loop below mixes the
        // raw noise with the filtered version.
        var low = (float[])s.Clone();
        LowPass(low, _ => 300);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            // A sharp split first, then its rumbling tail.
            s[i] = s[i] * MathF.Exp(-t / 0.05f) * 1.2f + low[i] * 3f * MathF.Exp(-t / 0.35f);
        }
        return Finish(s, 0.95f, fade: 0.01f);
    }

    public static float[] FigureCall(float len)
    {
        // A friendly hummed "hel-lo": two notes, a falling third, with a soft vibrato.
        var s = Buffer(len);
        float half = len / 2;
        // The second start equals the first note's length, so the two notes follow each other
        // without overlap and together fill len.
        foreach (var (start, note) in new[] { (0f, 67), (half, 64) })
        {
            float hz = NoteHz(note);
            Tone(s, start, half, t => hz * (1 + 0.012f * MathF.Sin(t * 30)), 0.7f, wave: p => Triangle(p), attack: 0.04f, decay: 0.5f);
            Tone(s, start, half, _ => hz * 2, 0.15f, attack: 0.04f, decay: 0.3f);
        }
        LowPass(s, _ => 1800);
        return Finish(s, 0.6f);
    }
}
