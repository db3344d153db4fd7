/*
 * Checks each clip in the sound catalogue for length, range, loudness and clean ends. Faults are
 * gathered in a list and asserted once, so a failing run names them all.
 */
using Tavizo.Content;

namespace Tavizo.Tests.Content;

public class SoundTests
{
    [Fact]
    public void Every_clip_is_finite_within_range_as_long_as_it_says_and_starts_and_ends_quietly()
    {
        var problems = new List<string>();
        foreach (var clip in Sounds.Catalogue())
        {
            var s = clip.Samples;
            // One sample of slack allows for rounding when duration × rate is not whole.
            if (Math.Abs(s.Length - clip.Duration * clip.SampleRate) > 1) problems.Add($"{clip.Name}: {s.Length} samples for {clip.Duration} s");
            if (s.Any(v => !float.IsFinite(v) || v < -1 || v > 1)) problems.Add($"{clip.Name}: a sample outside −1..1");
            if (s.All(v => Math.Abs(v) < 0.01f)) problems.Add($"{clip.Name}: silent");
            bool loop = clip == Sounds.Music || clip == Sounds.Ambient;
            // A one-shot starts and ends in silence; a loop's end must run on into its start.
            float seam = loop ? Math.Abs(s[^1] - s[0]) : Math.Max(Math.Abs(s[0]), Math.Abs(s[^1]));
            // Loops may jump by 0.08 where end meets start; one-shots must stay within 0.01 of
            // silence.
            if (seam > (loop ? 0.08f : 0.01f)) problems.Add($"{clip.Name}: a click of {seam:F3} at the ends");
        }
        Assert.Empty(problems);
    }
}
