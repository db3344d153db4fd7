using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>The boot screen's sound, synthesised in code and made once.</summary>
public static class BootSounds
{
    private const float ChimeSeconds = 0.5f;
    private static SoundClip? errorChime;

    /// <summary>Played when a box opens: a soft falling two-note chime that asks for attention without alarm.</summary>
    public static SoundClip ErrorChime => errorChime ??= new SoundClip("boot-error", ChimeSeconds, () =>
    {
        var s = Synth.Buffer(ChimeSeconds);
        Synth.Tone(s, 0f, 0.22f, _ => Synth.NoteHz(76), 0.5f, Synth.Triangle, attack: 0.006f, decay: 0.09f);
        Synth.Tone(s, 0.16f, 0.34f, _ => Synth.NoteHz(69), 0.55f, Synth.Triangle, attack: 0.006f, decay: 0.14f);
        return Synth.Finish(s, 0.6f);
    }, Synth.Rate);
}
