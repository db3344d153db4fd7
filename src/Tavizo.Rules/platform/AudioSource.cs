namespace Tavizo.Platform;

/// <summary>A sound player on an object.</summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private bool loop;
    private double endTime = double.NegativeInfinity;

    public SoundClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0f, 1f); if (IsPlaying) Engine.Audio.Refresh(this); }
    }

    public bool Loop
    {
        get => loop;
        set { loop = value; if (IsPlaying) Engine.Audio.Refresh(this); }
    }

    /// <summary>The own clip is playing (one-shot sounds are not tracked).</summary>
    public bool IsPlaying => Loop ? endTime == double.PositiveInfinity : Engine.Time < endTime;

    /// <summary>Plays the own clip from the start, replacing what this player played.</summary>
    public void Play()
    {
        if (Clip == null || Object.IsDestroyed) return;
        endTime = Loop ? double.PositiveInfinity : Engine.Time + Clip.Duration;
        Engine.Audio.Play(this, Clip, oneShot: false);
    }

    /// <summary>Plays a clip over whatever this player plays.</summary>
    public void PlayOneShot(SoundClip clip)
    {
        if (Object.IsDestroyed) return;
        Engine.Audio.Play(this, clip, oneShot: true);
    }

    public void Stop()
    {
        endTime = double.NegativeInfinity;
        Engine.Audio.Stop(this);
    }
}
