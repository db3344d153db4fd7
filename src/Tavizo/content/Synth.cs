namespace Tavizo.Content;

/// <summary>Small building blocks for the synthesised sounds: oscillators, noise, envelopes and filters.</summary>
public static class Synth
{
    public const int Rate = Sounds.Rate;

    public static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    public static float Sine(double phase) => (float)Math.Sin(phase * Math.Tau);

    public static float Triangle(double phase)
    {
        double p = phase - Math.Floor(phase);
        return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
    }

    public static float Square(double phase, double duty = 0.5) => phase - Math.Floor(phase) < duty ? 1f : -1f;

    /// <summary>Adds a tone whose pitch follows <paramref name="hz"/> over 0..1 of its length, shaped by a short attack and an exponential fall.</summary>
    public static void Tone(float[] into, float start, float seconds, Func<float, float> hz, float gain,
        Func<double, float>? wave = null, float attack = 0.005f, float decay = 0f, bool wrap = false)
    {
        wave ??= Sine;
        int from = (int)(start * Rate), n = (int)(seconds * Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n, secs = (float)i / Rate;
            phase += hz(t) / Rate;
            float env = Envelope(secs, seconds, attack, decay);
            int k = from + i;
            if (wrap) k %= into.Length; else if (k >= into.Length) break;
            into[k] += wave(phase) * env * gain;
        }
    }

    /// <summary>Attack, then either an exponential fall (decay &gt; 0, its time constant) or a plateau; always a short release at the end.</summary>
    public static float Envelope(float t, float length, float attack, float decay)
    {
        float a = attack > 0 ? Math.Min(1, t / attack) : 1;
        float body = decay > 0 ? MathF.Exp(-t / decay) : 1;
        float release = Math.Min(1, (length - t) / 0.008f);
        return a * body * Math.Max(0, release);
    }

    /// <summary>White noise, repeatable.</summary>
    public static float[] Noise(int samples, int seed)
    {
        var rnd = new Random(seed);
        var n = new float[samples];
        for (int i = 0; i < n.Length; i++) n[i] = (float)(rnd.NextDouble() * 2 - 1);
        return n;
    }

    /// <summary>One-pole low-pass with a cut-off that may move over the clip (0..1 of its length).</summary>
    public static void LowPass(float[] s, Func<float, float> cutoffHz)
    {
        float y = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float a = 1 - MathF.Exp(-MathF.Tau * cutoffHz((float)i / s.Length) / Rate);
            y += a * (s[i] - y);
            s[i] = y;
        }
    }

    public static void HighPass(float[] s, float cutoffHz)
    {
        float a = 1 - MathF.Exp(-MathF.Tau * cutoffHz / Rate), low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            low += a * (s[i] - low);
            s[i] -= low;
        }
    }

    /// <summary>Band-pass (a resonant two-pole), good for chatter and wind whistles.</summary>
    public static void BandPass(float[] s, Func<float, float> centreHz, float q)
    {
        float low = 0, band = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float f = 2 * MathF.Sin(MathF.PI * Math.Min(centreHz((float)i / s.Length), Rate / 6f) / Rate);
            low += f * band;
            float high = s[i] - low - band / q;
            band += f * high;
            s[i] = band;
        }
    }

    public static void Add(float[] into, float[] from, float start, float gain, bool wrap = false)
    {
        int at = (int)(start * Rate);
        for (int i = 0; i < from.Length; i++)
        {
            int k = at + i;
            if (wrap) k %= into.Length; else if (k >= into.Length) break;
            into[k] += from[i] * gain;
        }
    }

    public static void Shape(float[] s, Func<float, float> gainOverTime)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= gainOverTime((float)i / s.Length);
    }

    /// <summary>Scales the clip so its loudest sample is <paramref name="peak"/>, and fades both ends so it never clicks.</summary>
    public static float[] Finish(float[] s, float peak = 0.8f, float fade = 0.004f)
    {
        float max = 0;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        float g = max > 0 ? peak / max : 0;
        int f = Math.Max(1, (int)(fade * Rate));
        for (int i = 0; i < s.Length; i++)
        {
            float e = 1;
            if (fade > 0)
            {
                if (i < f) e = (float)i / f;
                if (s.Length - 1 - i < f) e = Math.Min(e, (float)(s.Length - 1 - i) / f);
            }
            s[i] = Math.Clamp(s[i] * g * e, -1f, 1f);
        }
        return s;
    }

    /// <summary>Scales a loop to the peak without end fades: a loop's ends meet each other, not silence.</summary>
    public static float[] FinishLoop(float[] s, float peak) => Finish(s, peak, fade: 0);

    public static float NoteHz(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);
}
