namespace Tavizo.Platform;

/// <summary>A sound: mono samples in −1..1, synthesised on first use and kept.</summary>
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
    public float[] Samples => samples ??= synthesise();

    public override string ToString() => Name;
}
