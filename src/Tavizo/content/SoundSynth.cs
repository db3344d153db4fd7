/*
 * Maps a sound's name to the one synthesis routine that makes its samples, holding no state of its
 * own between calls.
 */
namespace Tavizo.Content;

/// <summary>The game's synthesisers, behind the sounds the rules name.</summary>
public sealed class SoundSynth : ISoundSynth
{
    /// <summary>
    /// The match is exact and case-sensitive, so "Step" or null reaches the last arm and throws; a
    /// new sound needs its own arm here. "music" and "ambient" ignore the seconds asked for, so
    /// take their length from the returned array.
    /// </summary>
    public float[] Synthesise(string name, float seconds) => name switch
    {
        "step" => EffectSynth.Step(seconds),
        "hit" => EffectSynth.Hit(seconds),
        "monkey-fall" => EffectSynth.MonkeyFall(seconds),
        "steal" => EffectSynth.Steal(seconds),
        "button" => EffectSynth.Button(seconds),
        "result-row" => EffectSynth.ResultRow(seconds),
        "refusal" => EffectSynth.Refusal(seconds),
        "power-time" => EffectSynth.PowerTime(seconds),
        "power-speed" => EffectSynth.PowerSpeed(seconds),
        "power-oil" => EffectSynth.PowerOil(seconds),
        "power-collect" => EffectSynth.PowerCollect(seconds),
        "thunder-rumble" => EffectSynth.ThunderRumble(seconds),
        "thunder-crack" => EffectSynth.ThunderCrack(seconds),
        "figure-call" => EffectSynth.FigureCall(seconds),
        "music" => MusicSynth.Music(),
        "ambient" => MusicSynth.Ambient(),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such sound"),
    };
}
