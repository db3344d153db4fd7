namespace Tavizo.Desktop.Audio;

/// <summary>
/// Mixes every playing sound into one mono stream, which the sound device pulls from its own thread.
/// A clip is held here once, as 16-bit samples at the game's rate; the device only ever holds the
/// few milliseconds it is about to play. Looping voices wrap without a seam.
/// Commands come from the main thread and the mix from the device's: both take the same lock,
/// which the mix holds for one short buffer.
/// </summary>
public sealed class Mixer
{
    /// <summary>More voices than this at once and the oldest one-shot makes room.</summary>
    public const int MaxVoices = 32;

    private sealed class Voice
    {
        public object Owner = null!;
        public short[] Samples = [];
        public int Position;
        public float Volume;
        public bool Loop;
        /// <summary>The owner's own sound, which a new plain play replaces; one-shots overlap it.</summary>
        public bool Main;
    }

    private readonly object gate = new();
    private readonly List<Voice> voices = new();
    private readonly Stack<Voice> spare = new();
    private bool held;

    /// <summary>Turns a clip's samples (−1..1, at <paramref name="fromRate"/>) into what the mixer holds,
    /// at <paramref name="toRate"/>: a clip made at another rate is resampled on the way.</summary>
    public static short[] Quantise(ReadOnlySpan<float> samples, int fromRate, int toRate)
    {
        if (samples.Length == 0 || fromRate <= 0 || toRate <= 0) return [];
        int length = fromRate == toRate ? samples.Length : (int)((long)samples.Length * toRate / fromRate);
        var kept = new short[length];
        double step = (double)fromRate / toRate;
        for (int i = 0; i < kept.Length; i++)
        {
            double at = i * step;
            int k = (int)at;
            float t = (float)(at - k);
            float a = samples[k], b = k + 1 < samples.Length ? samples[k + 1] : a;
            kept[i] = (short)MathF.Round(Math.Clamp(a + (b - a) * t, -1f, 1f) * short.MaxValue);
        }
        return kept;
    }

    /// <summary>Starts a sound for <paramref name="owner"/>. A plain (<paramref name="oneShot"/> false)
    /// play replaces the owner's own sound; one-shots overlap it and each other.</summary>
    public void Play(object owner, short[] samples, float volume, bool loop, bool oneShot)
    {
        if (samples.Length == 0) return;
        lock (gate)
        {
            if (!oneShot)
                for (int i = voices.Count - 1; i >= 0; i--)
                    if (voices[i].Main && voices[i].Owner == owner) Drop(i);
            if (voices.Count >= MaxVoices) MakeRoom();
            var voice = spare.Count > 0 ? spare.Pop() : new Voice();
            voice.Owner = owner;
            voice.Samples = samples;
            voice.Position = 0;
            voice.Volume = volume;
            voice.Loop = loop && !oneShot;
            voice.Main = !oneShot;
            voices.Add(voice);
        }
    }

    private void MakeRoom()
    {
        for (int i = 0; i < voices.Count; i++)
            if (!voices[i].Main) { Drop(i); return; }
        Drop(0);
    }

    /// <summary>Silences everything <paramref name="owner"/> plays.</summary>
    public void Stop(object owner)
    {
        lock (gate)
            for (int i = voices.Count - 1; i >= 0; i--)
                if (voices[i].Owner == owner) Drop(i);
    }

    /// <summary>Sets the volume of everything <paramref name="owner"/> plays, and whether its own sound loops.</summary>
    public void Set(object owner, float volume, bool loop)
    {
        lock (gate)
            foreach (var voice in voices)
                if (voice.Owner == owner)
                {
                    voice.Volume = volume;
                    if (voice.Main) voice.Loop = loop;
                }
    }

    /// <summary>Silences the loops of every owner that <paramref name="gone"/> says has gone; their
    /// one-shots play out.</summary>
    public void EndLoopsWhere(Func<object, bool> gone)
    {
        lock (gate)
            for (int i = voices.Count - 1; i >= 0; i--)
                if (voices[i].Loop && gone(voices[i].Owner)) Drop(i);
    }

    /// <summary>Held, the mix is silence and every sound stays where it is.</summary>
    public bool Held
    {
        get { lock (gate) return held; }
        set { lock (gate) held = value; }
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of every voice, summed and
    /// kept within −1..1; a sound that reaches its end goes, unless it loops.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        lock (gate)
        {
            if (held) return;
            for (int v = voices.Count - 1; v >= 0; v--)
                if (!Add(voices[v], output)) Drop(v);
        }
        const float scale = 1f / short.MaxValue;
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i] * scale, -1f, 1f);
    }

    /// <summary>Adds a voice to the mix; false once it has ended.</summary>
    private static bool Add(Voice voice, Span<float> output)
    {
        var samples = voice.Samples;
        float volume = voice.Volume;
        int at = voice.Position, done = 0;
        while (done < output.Length)
        {
            if (at >= samples.Length)
            {
                if (!voice.Loop) return false;
                at = 0;
            }
            int n = Math.Min(output.Length - done, samples.Length - at);
            var into = output.Slice(done, n);
            var from = samples.AsSpan(at, n);
            for (int i = 0; i < n; i++) into[i] += from[i] * volume;
            at += n;
            done += n;
        }
        voice.Position = at;
        return voice.Loop || at < samples.Length;
    }

    private void Drop(int index)
    {
        var voice = voices[index];
        voices.RemoveAt(index);
        voice.Owner = null!;
        voice.Samples = [];
        spare.Push(voice);
    }
}
