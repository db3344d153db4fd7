namespace Tavizo.Platform;

/// <summary>No sound device. Keeps a log of what was played, for tests, when asked to.</summary>
public sealed class SilentAudio : IAudioDevice
{
    public bool Record { get; set; }
    public List<(long Frame, string Source, string Clip)> Log { get; } = new();

    public void Play(AudioSource source, SoundClip clip, bool oneShot)
    {
        if (Record) Log.Add((source.Engine.Frame, source.Object.Name, clip.Name));
    }

    public void Stop(AudioSource source) { }

    public void Refresh(AudioSource source) { }

    /// <summary>The sounds are held (the game is paused).</summary>
    public bool Held { get; private set; }

    public void Hold(bool held) => Held = held;

    /// <summary>The last mix handed over: music, effects.</summary>
    public (float Music, float Effects) Mix { get; private set; } = (1f, 1f);

    public void SetMix(float music, float effects) => Mix = (music, effects);
}
