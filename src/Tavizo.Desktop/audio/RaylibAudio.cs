using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tavizo.Platform;

namespace Tavizo.Desktop.Audio;

/// <summary>
/// Plays the game's sounds through raylib: every sound goes through one <see cref="Mixer"/>, which
/// feeds a single stream that the device pulls from its own thread. The device never holds a clip,
/// only the stream's few milliseconds. A machine without a sound device runs silent: nothing is
/// made or played.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
{
    /// <summary>The stream's sub-buffer in frames (about 23 ms at the game's rate): short enough that a
    /// sound starts on the frame it is played, long enough for the device's own period.</summary>
    private const int BufferFrames = 512;

    /// <summary>The stream's rate: the rate the game's sounds are made at.</summary>
    private const int Rate = Tavizo.Content.Sounds.Rate;

    // The device's thread reaches the mixer through this: a callback from native code carries no state.
    private static Mixer? playing;

    private readonly Mixer mixer = new();
    private readonly Dictionary<SoundClip, short[]> clips = new(ReferenceEqualityComparer.Instance);
    private AudioStream stream;
    private float musicMix = 1f, effectsMix = 1f;
    private volatile bool ready, opened;
    // Taken by the opening and by the end, so that a stream is never started after the end has stopped it.
    private readonly object ending = new();
    private bool ended;
    // Sounds of their own (the music) started before the device was open, started once it is.
    private readonly List<(AudioSource Source, SoundClip Clip)> early = new();

    /// <summary>Opens the sound device on a thread of its own: connecting to the system's sound server
    /// takes a while that the window's first frame need not wait for. Until it is open, nothing plays.</summary>
    public RaylibAudio()
    {
        new Thread(Open) { IsBackground = true, Name = "sound device" }.Start();
    }

    private void Open()
    {
        try
        {
            OpenDevice();
        }
        finally
        {
            opened = true;
        }
    }

    private void OpenDevice()
    {
        QuietAlsa.Apply();
        Raylib.InitAudioDevice();
        // Without one, the library has said so in one warning line.
        if (!Raylib.IsAudioDeviceReady()) return;
        lock (ending)
        {
            // The game ended while the device was opening: nothing is to play.
            if (ended) return;
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            stream = Raylib.LoadAudioStream(Rate, 32, 1);
            playing = mixer;
            Raylib.SetAudioStreamCallback(stream, &Fill);
            Raylib.PlayAudioStream(stream);
            ready = true;
        }
    }

    /// <summary>A sound device was found and is open.</summary>
    public bool Ready => ready;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            if (Volatile.Read(ref playing) is { } mixer) mixer.Mix(output);
            else output.Clear();
        }
        catch
        {
            // Nothing may escape into the device's thread: a fault is a moment of silence.
            output.Clear();
        }
    }

    public void SetMix(float music, float effects)
    {
        musicMix = music;
        effectsMix = effects;
        foreach (var source in sources) Refresh(source);
    }

    // The sources played and neither stopped nor gone, so that a new mix reaches what still plays.
    private readonly HashSet<AudioSource> sources = new(ReferenceEqualityComparer.Instance);

    /// <summary>The source's own volume under the player's mix: the looping sounds are the music.</summary>
    private float VolumeOf(AudioSource source) => source.Volume * (source.Loop ? musicMix : effectsMix);

    public void Hold(bool held) => mixer.Held = held;

    public void Play(AudioSource source, SoundClip clip, bool oneShot)
    {
        if (!opened)
        {
            // A one-shot would come late; a source's own sound starts when the device is open.
            if (!oneShot) early.Add((source, clip));
            return;
        }
        if (!Ready || Samples(clip) is not { } samples) return;
        sources.Add(source);
        mixer.Play(source, samples, VolumeOf(source), source.Loop && source.IsPlaying, oneShot);
    }

    public void Stop(AudioSource source)
    {
        for (int i = early.Count - 1; i >= 0; i--)
            if (early[i].Source == source) early.RemoveAt(i);
        mixer.Stop(source);
        sources.Remove(source);
    }

    public void Refresh(AudioSource source)
    {
        if (Ready) mixer.Set(source, VolumeOf(source), source.Loop && source.IsPlaying);
    }

    private static readonly Func<object, bool> gone = owner => ((AudioSource)owner).Object.IsDestroyed;

    /// <summary>Once a frame: a looping sound whose object has gone stops with it.</summary>
    public void Update()
    {
        if (early.Count > 0 && opened)
        {
            foreach (var (source, clip) in early)
                if (Ready && source.IsPlaying && source.Clip == clip && !source.Object.IsDestroyed) Play(source, clip, oneShot: false);
            early.Clear();
        }
        if (!Ready) return;
        mixer.EndLoopsWhere(gone);
        sources.RemoveWhere(s => s.Object.IsDestroyed);
    }

    private short[]? Samples(SoundClip clip)
    {
        if (clips.TryGetValue(clip, out var known)) return known;
        var held = Mixer.Quantise(clip.Samples, clip.SampleRate, Rate);
        if (held.Length == 0) return null;
        clips[clip] = held;
        // The mixer has its own copy now.
        clip.Release();
        return held;
    }

    /// <summary>
    /// The game is ending: the stream stops, after which the device's thread no longer calls into the
    /// game, and nothing more plays. The device itself is not closed: closing it waits for the sound
    /// server (up to a second and a half), and the process's end closes its connection anyway. Nor is an
    /// opening still under way waited for; it starts nothing once it is done.
    /// </summary>
    public void Dispose()
    {
        lock (ending)
        {
            if (ended) return;
            ended = true;
            if (!ready) return;
            // A stopped stream is no longer filled: the device's thread leaves the game alone from here on.
            Raylib.StopAudioStream(stream);
            Volatile.Write(ref playing, null);
        }
    }
}
