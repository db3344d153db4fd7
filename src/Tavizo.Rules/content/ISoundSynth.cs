namespace Tavizo.Content;

/// <summary>Synthesises the sounds that <see cref="Sounds"/> names, by name: the game's synthesisers, set at
/// start. The rules know each clip's length, which is all a run's outcome depends on.</summary>
public interface ISoundSynth
{
    float[] Synthesise(string name, float seconds);
}
