using static Tavizo.Content.Synth;

namespace Tavizo.Content;

/// <summary>The play scene's cheerful music loop and the calm forest ambience. Both loop without a seam:
/// notes and chirps that run past the end continue at the start.</summary>
public static class MusicSynth
{
    public const float Bpm = 120;
    public const int Bars = 8;

    /// <summary>Length of the music loop: eight bars of four beats at 120 beats a minute.</summary>
    public static float MusicSeconds => Bars * 4 * 60f / Bpm;

    // Chord roots per bar: C, Am, F, G, twice.
    private static readonly int[] roots = { 48, 45, 41, 43, 48, 45, 41, 43 };

    // Melody in eighth notes (MIDI, 0 = rest), two bars a line.
    private static readonly int[] melody =
    {
        72, 0, 76, 79, 76, 0, 72, 74,   76, 0, 72, 69, 72, 0, 0, 0,
        69, 0, 72, 77, 76, 74, 72, 0,   71, 0, 74, 79, 77, 76, 74, 0,
        72, 0, 76, 79, 81, 0, 79, 76,   77, 0, 76, 72, 69, 0, 72, 0,
        77, 76, 74, 72, 74, 0, 71, 74,  72, 0, 0, 0, 67, 0, 71, 0,
    };

    public static float[] Music()
    {
        float beat = 60f / Bpm, eighth = beat / 2;
        var s = Buffer(MusicSeconds);
        for (int i = 0; i < melody.Length; i++)
        {
            if (melody[i] == 0) continue;
            float hz = NoteHz(melody[i]);
            int run = 1;
            while (i + run < melody.Length && melody[i + run] == 0 && run < 2) run++;
            float len = eighth * run * 0.95f;
            Tone(s, i * eighth, len + 0.05f, t => hz * (1 + 0.004f * MathF.Sin(t * 25)), 0.32f, wave: p => Triangle(p) * 0.7f + Square(p, 0.25) * 0.1f, attack: 0.006f, decay: 0.35f, wrap: true);
        }
        for (int bar = 0; bar < Bars; bar++)
        {
            float barStart = bar * 4 * beat;
            int root = roots[bar];
            // Bass: root on 1 and 3, fifth on the off-beats.
            for (int b = 0; b < 4; b++)
            {
                int note = b % 2 == 0 ? root : root + 7;
                float hz = NoteHz(note - 12);
                Tone(s, barStart + b * beat, beat * 0.8f, _ => hz, 0.45f, wave: p => Triangle(p), attack: 0.004f, decay: 0.25f, wrap: true);
            }
            // Chord stabs on the off-beats, soft.
            bool minor = root == 45;
            int[] chord = { root + 12, root + 12 + (minor ? 3 : 4), root + 19 };
            for (int b = 0; b < 4; b++)
                foreach (int n in chord)
                {
                    float hz = NoteHz(n);
                    Tone(s, barStart + b * beat + eighth, eighth * 0.7f, _ => hz, 0.06f, wave: p => Square(p, 0.3), attack: 0.003f, decay: 0.06f, wrap: true);
                }
            Percussion(s, barStart, beat, bar);
        }
        return FinishLoop(s, 0.55f);
    }

    private static void Percussion(float[] s, float barStart, float beat, int bar)
    {
        for (int b = 0; b < 4; b++)
        {
            float at = barStart + b * beat;
            if (b % 2 == 0) Tone(s, at, 0.18f, t => 140 * MathF.Exp(-t * 4) + 45, 0.7f, attack: 0.001f, decay: 0.06f, wrap: true);
            var hat = Noise((int)(0.05f * Rate), 100 + bar * 8 + b);
            HighPass(hat, 6000);
            Shape(hat, t => MathF.Exp(-t * 6));
            Add(s, hat, at + beat / 2, 0.25f, wrap: true);
            if (b % 2 == 1)
            {
                var snare = Noise((int)(0.12f * Rate), 200 + bar * 8 + b);
                BandPass(snare, _ => 1800, 0.8f);
                Shape(snare, t => MathF.Exp(-t * 5));
                Add(s, snare, at, 0.45f, wrap: true);
            }
        }
    }

    /// <summary>Length of the ambience loop.</summary>
    public const float AmbientSeconds = Sounds.AmbientSeconds;

    public static float[] Ambient()
    {
        var s = Buffer(AmbientSeconds);
        // Wind: low-passed noise with slow gusts, made a little longer and crossfaded so the loop joins.
        int overlap = Rate;
        var wind = Noise(s.Length + overlap, 300);
        LowPass(wind, _ => 380);
        LowPass(wind, _ => 500);
        var gust = Noise(32, 301);
        for (int i = 0; i < wind.Length; i++)
        {
            float t = (float)i / Rate;
            float g = 0.55f + 0.25f * MathF.Sin(t * MathF.Tau / 6f) + 0.2f * MathF.Sin(t * MathF.Tau / 4f + gust[0]);
            wind[i] *= g * 3f;
        }
        for (int i = 0; i < s.Length; i++) s[i] = wind[i];
        for (int i = 0; i < overlap; i++)
        {
            float w = (float)i / overlap;
            s[i] = wind[i] * w + wind[s.Length + i] * (1 - w);
        }
        // Leaves rustling: a faint band of higher noise.
        var leaves = Noise(s.Length, 302);
        BandPass(leaves, t => 3000 + 800 * MathF.Sin(t * MathF.Tau * 3), 0.7f);
        for (int i = 0; i < s.Length; i++) s[i] += leaves[(i + s.Length / 2) % s.Length] * 0.02f;
        // Distant birds: short chirp phrases scattered through the loop.
        var rnd = new Random(303);
        for (int k = 0; k < 7; k++)
        {
            float at = k * AmbientSeconds / 7 + (float)rnd.NextDouble() * 0.8f;
            float pitch = 2600 + (float)rnd.NextDouble() * 1400;
            int chirps = 2 + rnd.Next(3);
            for (int c = 0; c < chirps; c++)
                Tone(s, at + c * 0.11f, 0.07f, t => pitch * (1 + 0.3f * MathF.Sin(t * MathF.PI)), 0.05f, attack: 0.01f, wrap: true);
        }
        return FinishLoop(s, 0.35f);
    }
}
