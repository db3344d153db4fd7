using Tavizo.Platform;

namespace Tavizo.Tests.Content;

public enum Deficiency { Deuteranopia, Protanopia }

/// <summary>
/// How a picture looks to a player without working green or red cones (Machado, Oliveira and
/// Fernandes 2009, full severity, applied in linear light), and two measures of how far apart two
/// pictures are: by colour as that player sees it, and by their outlines alone.
/// </summary>
internal static class ColourVision
{
    private static readonly float[] DeuteranopiaMatrix =
    {
        0.367322f, 0.860646f, -0.227968f,
        0.280085f, 0.672501f, 0.047413f,
        -0.011820f, 0.042940f, 0.968881f,
    };

    private static readonly float[] ProtanopiaMatrix =
    {
        0.152286f, 1.052583f, -0.204868f,
        0.114503f, 0.786281f, 0.099216f,
        -0.003882f, -0.048116f, 1.051998f,
    };

    /// <summary>A picture in CIELAB as the player sees it, its pixels three floats each (L*, a*, b*).</summary>
    public sealed record LabPicture(int Width, int Height, float[] Lab);

    /// <summary>The bitmap laid over <paramref name="background"/>, shrunk by a whole <paramref name="shrink"/>
    /// (the size it has on screen), as seen with the deficiency.</summary>
    public static LabPicture Seen(Bitmap b, Rgba background, Deficiency d, int shrink = 1)
    {
        var m = d == Deficiency.Deuteranopia ? DeuteranopiaMatrix : ProtanopiaMatrix;
        int w = b.Width / shrink, h = b.Height / shrink;
        var lab = new float[w * h * 3];
        float br = Linear(background.R), bg = Linear(background.G), bb = Linear(background.B);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float r = 0, g = 0, bl = 0;
                for (int sy = 0; sy < shrink; sy++)
                    for (int sx = 0; sx < shrink; sx++)
                    {
                        int k = ((y * shrink + sy) * b.Width + x * shrink + sx) * 4;
                        float a = b.Pixels[k + 3] / 255f;
                        r += Linear(b.Pixels[k] / 255f) * a + br * (1 - a);
                        g += Linear(b.Pixels[k + 1] / 255f) * a + bg * (1 - a);
                        bl += Linear(b.Pixels[k + 2] / 255f) * a + bb * (1 - a);
                    }
                float n = shrink * shrink;
                r /= n; g /= n; bl /= n;
                float sr = Math.Clamp(m[0] * r + m[1] * g + m[2] * bl, 0, 1);
                float sg = Math.Clamp(m[3] * r + m[4] * g + m[5] * bl, 0, 1);
                float sb = Math.Clamp(m[6] * r + m[7] * g + m[8] * bl, 0, 1);
                ToLab(sr, sg, sb, lab, (y * w + x) * 3);
            }
        return new LabPicture(w, h, lab);
    }

    /// <summary>The bitmap as seen with the deficiency, as straight sRGB pixels, to look at.</summary>
    public static Bitmap Simulate(Bitmap b, Deficiency d)
    {
        var m = d == Deficiency.Deuteranopia ? DeuteranopiaMatrix : ProtanopiaMatrix;
        var o = new Bitmap(b.Width, b.Height);
        for (int k = 0; k < b.Pixels.Length; k += 4)
        {
            float r = Linear(b.Pixels[k] / 255f), g = Linear(b.Pixels[k + 1] / 255f), bl = Linear(b.Pixels[k + 2] / 255f);
            o.Pixels[k] = Encode(m[0] * r + m[1] * g + m[2] * bl);
            o.Pixels[k + 1] = Encode(m[3] * r + m[4] * g + m[5] * bl);
            o.Pixels[k + 2] = Encode(m[6] * r + m[7] * g + m[8] * bl);
            o.Pixels[k + 3] = b.Pixels[k + 3];
        }
        return o;
    }

    /// <summary>The share of pixels whose seen colours lie more than <paramref name="jnd"/> apart (CIE76 ΔE).</summary>
    public static float ColourDifference(LabPicture a, LabPicture b, float jnd = 12f)
    {
        Same(a, b);
        int apart = 0, n = a.Width * a.Height;
        for (int i = 0; i < n * 3; i += 3)
        {
            float dl = a.Lab[i] - b.Lab[i], da = a.Lab[i + 1] - b.Lab[i + 1], db = a.Lab[i + 2] - b.Lab[i + 2];
            if (dl * dl + da * da + db * db > jnd * jnd) apart++;
        }
        return apart / (float)n;
    }

    /// <summary>
    /// How far apart the outlines of the two pictures are, colours left out altogether: the share of
    /// the pixels covered by either picture (shrunk by <paramref name="shrink"/>) that only one covers.
    /// </summary>
    public static float OutlineDifference(Bitmap a, Bitmap b, int shrink = 1)
    {
        if (a.Width != b.Width || a.Height != b.Height)
            throw new ArgumentException($"pictures of {a.Width}×{a.Height} and {b.Width}×{b.Height} cannot be compared");
        var ca = Coverage(a, shrink);
        var cb = Coverage(b, shrink);
        int either = 0, one = 0;
        for (int i = 0; i < ca.Length; i++)
        {
            if (ca[i] || cb[i]) either++;
            if (ca[i] != cb[i]) one++;
        }
        return either == 0 ? 0 : one / (float)either;
    }

    private static bool[] Coverage(Bitmap b, int shrink)
    {
        int w = b.Width / shrink, h = b.Height / shrink;
        var covered = new bool[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int alpha = 0;
                for (int sy = 0; sy < shrink; sy++)
                    for (int sx = 0; sx < shrink; sx++)
                        alpha += b.Pixels[((y * shrink + sy) * b.Width + x * shrink + sx) * 4 + 3];
                covered[y * w + x] = alpha > 128 * shrink * shrink;
            }
        return covered;
    }

    private static void Same(LabPicture a, LabPicture b)
    {
        if (a.Width != b.Width || a.Height != b.Height)
            throw new ArgumentException($"pictures of {a.Width}×{a.Height} and {b.Width}×{b.Height} cannot be compared");
    }

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static byte Encode(float linear)
    {
        float c = Math.Clamp(linear, 0, 1);
        float s = c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1 / 2.4f) - 0.055f;
        return (byte)MathF.Round(s * 255);
    }

    private static void ToLab(float r, float g, float b, float[] into, int at)
    {
        // sRGB primaries, D65 white.
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        float fx = F(x), fy = F(y), fz = F(z);
        into[at] = 116 * fy - 16;
        into[at + 1] = 500 * (fx - fy);
        into[at + 2] = 200 * (fy - fz);
    }

    private static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
}
