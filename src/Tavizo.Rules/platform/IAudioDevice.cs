namespace Tavizo.Platform;

/// <summary>Where sound players send their sounds. The desktop plays them; headless runs stay silent.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a clip for a source. <paramref name="oneShot"/> sounds overlap; a plain play replaces the source's sound.</summary>
    void Play(AudioSource source, SoundClip clip, bool oneShot);
    void Stop(AudioSource source);
    /// <summary>The source's volume or loop flag changed while it plays.</summary>
    void Refresh(AudioSource source);
    /// <summary>Holds every sound where it is (the game is paused), or lets them go on.</summary>
    void Hold(bool held) { }
    /// <summary>The player's volumes over every source's own: <paramref name="music"/> for looping sounds,
    /// <paramref name="effects"/> for the rest.</summary>
    void SetMix(float music, float effects) { }
}
