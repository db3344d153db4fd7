namespace Tavizo.Platform;

/// <summary>A sound: mono samples in −1..1, synthesised on first use and kept until a host that has
/// copied them elsewhere (a sound device) lets them go.</summary>
public sealed class SoundClip
{
    private readonly Func<float[]> synthesise;
    private float[]? samples;

    public SoundClip(string name, float duration, Func<float[]> synthesise, int sampleRate = 22050)
    {
        Name = name;
        Duration = duration;
        SampleRate = sampleRate;
        this.synthesise = synthesise;
    }

    public string Name { get; }
    /// <summary>Length in seconds, known without synthesising.</summary>
    public float Duration { get; }
    public int SampleRate { get; }
    public float[] Samples => Volatile.Read(ref samples) ?? Synthesise();

    private float[] Synthesise()
    {
        var made = synthesise();
        return Interlocked.CompareExchange(ref samples, made, null) ?? made;
    }

    /// <summary>Lets the samples go; the next use synthesises them again, the same.</summary>
    public void Release() => Volatile.Write(ref samples, null);

    public override string ToString() => Name;
}
