/*
 * Drives the audio mixer without a device: tests start voices with Play, pull buffers through Mix
 * and compare them with sums worked out by hand. Voices belong to an owner object and are either
 * plain sounds, which may loop, or one-shots, and the tests pin down how replacing, stopping,
 * holding and changing treat the two kinds. Mixing moves the voices on, so the order and length of
 * the Mix calls are part of each test.
 */
using Tavizo.Desktop.Audio;

namespace Tavizo.Tests.Desktop;

public class MixerTests
{
    /// <summary>
    /// The output value of one 16-bit sample step, so expectations can be written in sample
    /// numbers.
    /// </summary>
    private const float Unit = 1f / short.MaxValue;

    private static short[] Clip(params short[] samples) => samples;

    /// <summary>
    /// Each call takes the next stretch of sound; two calls in a row do not return the same
    /// samples.
    /// </summary>
    private static float[] Mix(Mixer mixer, int length)
    {
        var output = new float[length];
        mixer.Mix(output);
        return output;
    }

    private static void Near(float[] expected, float[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], actual[i], 4);
    }

    [Fact]
    public void VoicesAreSummedUnderTheirVolumesAndKeptWithinRange()
    {
        var mixer = new Mixer();
        object a = new(), b = new();
        mixer.Play(a, Clip(1000, 2000, 3000), 1f, loop: false, oneShot: false);
        mixer.Play(b, Clip(4000, 4000), 0.5f, loop: false, oneShot: true);
        // First sample: 1000 + 0.5 × 4000 = 3000. By the third, b has ended and a is heard alone,
        // then silence fills the buffer.
        Near([3000 * Unit, 4000 * Unit, 3000 * Unit, 0, 0], Mix(mixer, 5));
        // Both have ended: nothing more is heard.
        Near(new float[4], Mix(mixer, 4));

        // Two full-scale voices would add up to about 2 and −2; the mix must stop at 1 and −1.
        mixer.Play(a, Clip(short.MaxValue, short.MinValue), 1f, false, oneShot: true);
        mixer.Play(b, Clip(short.MaxValue, short.MinValue), 1f, false, oneShot: true);
        Near([1f, -1f], Mix(mixer, 2));
    }

    [Fact]
    public void ALoopWrapsWithoutASeamWhateverTheBuffersTheDeviceAsksFor()
    {
        var mixer = new Mixer();
        var owner = new object();
        mixer.Play(owner, Clip(1, 2, 3, 4, 5), 1f, loop: true, oneShot: false);
        var heard = new List<float>();
        // The lengths add up to 20 samples, four rounds of the five-sample clip, with buffers
        // ending in the middle of a round.
        foreach (int length in new[] { 3, 7, 1, 5, 4 }) heard.AddRange(Mix(mixer, length));
        var expected = Enumerable.Range(0, heard.Count).Select(i => (i % 5 + 1) * Unit).ToArray();
        Near(expected, heard.ToArray());
    }

    [Fact]
    public void APlainPlayReplacesTheOwnersSoundButNotItsOneShotsNorOtherOwners()
    {
        var mixer = new Mixer();
        object a = new(), b = new();
        mixer.Play(a, Clip(100, 100, 100, 100), 1f, loop: true, oneShot: false);
        mixer.Play(a, Clip(10, 10, 10, 10), 1f, false, oneShot: true);
        mixer.Play(b, Clip(1, 1, 1, 1), 1f, loop: true, oneShot: false);
        mixer.Play(a, Clip(1000, 1000, 1000, 1000), 1f, loop: false, oneShot: false);
        // 1000 from the new plain sound, 10 from a's one-shot and 1 from b. The replaced loop of
        // 100 is gone.
        Near([1011 * Unit, 1011 * Unit], Mix(mixer, 2));

        // Stop ends the owner's one-shot as well as its plain sound, leaving only b's loop.
        mixer.Stop(a);
        Near([1 * Unit, 1 * Unit], Mix(mixer, 2));
    }

    [Fact]
    public void HeldTheMixIsSilentAndEverySoundGoesOnFromWhereItWas()
    {
        var mixer = new Mixer();
        mixer.Play(new object(), Clip(1, 2, 3, 4), 1f, false, oneShot: false);
        Near([1 * Unit, 2 * Unit], Mix(mixer, 2));
        mixer.Held = true;
        Near(new float[3], Mix(mixer, 3));
        mixer.Held = false;
        // The two samples heard before the hold are not repeated, and the three silent ones used
        // up nothing of the clip.
        Near([3 * Unit, 4 * Unit, 0], Mix(mixer, 3));
    }

    [Fact]
    public void ChangesReachWhatIsPlaying()
    {
        var mixer = new Mixer();
        var owner = new object();
        mixer.Play(owner, Clip(100, 200), 1f, loop: true, oneShot: false);
        mixer.Play(owner, Clip(1000, 1000, 1000, 1000, 1000), 1f, false, oneShot: true);
        // The new volume reaches both kinds of voice: 50 + 500 = 550, then 100 + 500 = 600, then
        // the one-shot alone at 500.
        mixer.Set(owner, 0.5f, loop: false);
        // Half as loud, and the loop plays out its round and ends; the one-shot plays on.
        Near([550 * Unit, 600 * Unit, 500 * Unit], Mix(mixer, 3));
    }

    [Fact]
    public void TheLoopsOfAGoneOwnerStopButItsOneShotsPlayOut()
    {
        var mixer = new Mixer();
        object gone = new(), staying = new();
        mixer.Play(gone, Clip(100, 100), 1f, loop: true, oneShot: false);
        mixer.Play(gone, Clip(10, 10, 10), 1f, false, oneShot: true);
        mixer.Play(staying, Clip(1, 1), 1f, loop: true, oneShot: false);
        // Sample by sample: 10 + 1 = 11 three times, then the staying loop alone at 1.
        mixer.EndLoopsWhere(o => o == gone);
        Near([11 * Unit, 11 * Unit, 11 * Unit, 1 * Unit], Mix(mixer, 4));
    }

    [Fact]
    public void TooManyVoicesAndTheOldestOneShotMakesRoom()
    {
        var mixer = new Mixer();
        var music = new object();
        mixer.Play(music, Clip(1, 1), 1f, loop: true, oneShot: false);
        // The first one-shot is the loudest, so its going shows.
        mixer.Play(new object(), Clip(10000, 10000), 1f, false, oneShot: true);
        // With the music and the loud one-shot this starts one voice more than MaxVoices. The
        // music is older still, but as a loop it keeps its place.
        for (int i = 0; i < Mixer.MaxVoices - 1; i++) mixer.Play(new object(), Clip(10, 10), 1f, false, oneShot: true);
        float expected = (1 + 10 * (Mixer.MaxVoices - 1)) * Unit;
        Near([expected, expected], Mix(mixer, 2));
    }

    [Theory]
    // samples, from rate, to rate, expected
    [InlineData(new[] { 0f, 0.5f, -1f, 2f, -3f }, 100, 100, new[] { 0f, 0.5f, -1f, 1f, -1f })]
    [InlineData(new[] { 0f, 1f }, 100, 200, new[] { 0f, 0.5f, 1f, 1f })]
    [InlineData(new[] { 0f, 0.25f, 0.5f, 0.75f }, 200, 100, new[] { 0f, 0.5f })]
    [InlineData(new float[0], 100, 100, new float[0])]
    public void AClipIsHeldAtTheMixersRate(float[] samples, int from, int to, float[] expected)
    {
        // Doubling the rate puts 0.5 between 0 and 1 and holds the last sample; halving keeps
        // every second one. Values beyond ±1 are clamped, and an empty clip stays empty.
        var held = Mixer.Quantise(samples, from, to);
        Near(expected, held.Select(s => s * Unit).ToArray());
    }
}
