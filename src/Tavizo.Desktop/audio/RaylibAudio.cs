using Raylib_cs;
using Tavizo.Platform;

namespace Tavizo.Desktop.Audio;

/// <summary>
/// Plays the game's sound clips through raylib. Each clip is uploaded once; every play gets its own
/// alias of it, so a source's plain sound, its one-shots and other sources all sound together.
/// A machine without a sound device runs silent: nothing is loaded or played.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
{
    private sealed class Voice
    {
        public Sound? Main;
        public readonly List<Sound> Shots = new();
    }

    private readonly Dictionary<SoundClip, Sound> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);

    public RaylibAudio()
    {
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
    }

    /// <summary>A sound device was found.</summary>
    public bool Ready { get; }

    private bool held;
    private float musicMix = 1f, effectsMix = 1f;

    public void SetMix(float music, float effects)
    {
        musicMix = music;
        effectsMix = effects;
        foreach (var source in voices.Keys) Refresh(source);
    }

    /// <summary>The source's own volume under the player's mix: the looping sounds are the music.</summary>
    private float VolumeOf(AudioSource source) => source.Volume * (source.Loop ? musicMix : effectsMix);

    public void Hold(bool hold)
    {
        held = hold;
        if (!Ready) return;
        foreach (var voice in voices.Values)
        {
            if (voice.Main is { } main) Suspend(main, hold);
            foreach (var s in voice.Shots) Suspend(s, hold);
        }
    }

    private static void Suspend(Sound sound, bool hold)
    {
        if (hold) Raylib.PauseSound(sound);
        else Raylib.ResumeSound(sound);
    }

    public void Play(AudioSource source, SoundClip clip, bool oneShot)
    {
        if (!Ready || Upload(clip) is not { } sound) return;
        var voice = VoiceOf(source);
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, VolumeOf(source));
        Raylib.PlaySound(alias);
        if (oneShot) voice.Shots.Add(alias);
        else
        {
            if (voice.Main is { } old) Release(old);
            voice.Main = alias;
        }
    }

    public void Stop(AudioSource source)
    {
        if (!voices.Remove(source, out var voice)) return;
        if (voice.Main is { } main) Release(main);
        foreach (var s in voice.Shots) Release(s);
    }

    public void Refresh(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var voice)) return;
        if (!Ready) return;
        float volume = VolumeOf(source);
        if (voice.Main is { } main) Raylib.SetSoundVolume(main, volume);
        foreach (var s in voice.Shots) Raylib.SetSoundVolume(s, volume);
    }

    /// <summary>Once a frame: restarts looping sounds that reached their end and lets finished ones go.</summary>
    public void Update()
    {
        // A held sound is not playing, and must not be taken for a finished one.
        if (!Ready || held || voices.Count == 0) return;
        List<AudioSource>? idle = null;
        foreach (var (source, voice) in voices)
        {
            if (voice.Main is { } main && !Raylib.IsSoundPlaying(main))
            {
                if (source.Loop && source.IsPlaying && !source.Object.IsDestroyed) Raylib.PlaySound(main);
                else { Release(main); voice.Main = null; }
            }
            voice.Shots.RemoveAll(s =>
            {
                if (Raylib.IsSoundPlaying(s)) return false;
                Raylib.UnloadSoundAlias(s);
                return true;
            });
            if (voice.Main == null && voice.Shots.Count == 0) (idle ??= new()).Add(source);
        }
        if (idle != null) foreach (var s in idle) voices.Remove(s);
    }

    private Voice VoiceOf(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var voice)) voices[source] = voice = new Voice();
        return voice;
    }

    private Sound? Upload(SoundClip clip)
    {
        if (clips.TryGetValue(clip, out var known)) return known;
        var samples = clip.Samples;
        if (samples.Length == 0 || clip.SampleRate <= 0) return null;
        fixed (float* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            var sound = Raylib.LoadSoundFromWave(wave);
            clips[clip] = sound;
            // The device has its own copy now.
            clip.Release();
            return sound;
        }
    }

    private static void Release(Sound alias)
    {
        Raylib.StopSound(alias);
        Raylib.UnloadSoundAlias(alias);
    }

    public void Dispose()
    {
        foreach (var source in voices.Keys.ToArray()) Stop(source);
        foreach (var sound in clips.Values) Raylib.UnloadSound(sound);
        clips.Clear();
        if (Ready) Raylib.CloseAudioDevice();
    }
}
