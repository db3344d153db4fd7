using Tavizo.Content;
using Tavizo.Platform;

namespace Tavizo.Tests.Content;

public class AvatarTests
{
    /// <summary>Where a picture is drawn dark (outlines, eyes, hats, glasses): a recolour of one design
    /// keeps these where they were, a design of its own does not.</summary>
    private static bool[] DarkLines(Bitmap b)
    {
        var dark = new bool[b.Width * b.Height];
        for (int i = 0; i < dark.Length; i++)
        {
            int k = i * 4;
            float luminance = (0.3f * b.Pixels[k] + 0.59f * b.Pixels[k + 1] + 0.11f * b.Pixels[k + 2]) / 255f;
            dark[i] = b.Pixels[k + 3] > 128 && luminance < 0.3f;
        }
        return dark;
    }

    [Fact]
    public void TheBuiltInAvatarsAreDesignsOfTheirOwnNotRecolours()
    {
        var lines = Enumerable.Range(0, AvatarPainter.Count).Select(i => DarkLines(AvatarPainter.Figure(i, 120))).ToArray();
        var alike = new List<string>();
        for (int a = 0; a < lines.Length; a++)
            for (int b = a + 1; b < lines.Length; b++)
            {
                int differ = lines[a].Zip(lines[b]).Count(p => p.First != p.Second);
                if (differ < lines[a].Length / 50) alike.Add($"{a} and {b}: {differ} pixels apart");
            }
        Assert.Empty(alike);
        Assert.Equal(AccountArt.AvatarCount - 1, AvatarPainter.Count);
        Assert.Equal(AvatarPainter.Count, AvatarPainter.Medallions.Length);
    }
}
