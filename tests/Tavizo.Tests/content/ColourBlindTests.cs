using Tavizo.Content;
using Tavizo.Platform;

namespace Tavizo.Tests.Content;

/// <summary>
/// The pictures a player must tell apart in play, seen as a player with deuteranopia or protanopia sees
/// them (the Machado, Oliveira and Fernandes simulation at full severity) and then with the colour taken
/// away: what is left, light and shape, must still differ.
/// </summary>
public class ColourBlindTests
{
    private static readonly float[][] Deuteranopia =
        [[0.367322f, 0.860646f, -0.227968f], [0.280085f, 0.672501f, 0.047413f], [-0.011820f, 0.042940f, 0.968881f]];
    private static readonly float[][] Protanopia =
        [[0.152286f, 1.052583f, -0.204868f], [0.114503f, 0.786281f, 0.099216f], [-0.003882f, -0.048116f, 1.051998f]];

    private static float Linear(byte c) => MathF.Pow(c / 255f, 2.2f);

    /// <summary>The picture over a mid-grey ground, as the simulated eye sees it, as grey levels.</summary>
    private static float[] Seen(Bitmap b, float[][] m)
    {
        var grey = new float[b.Width * b.Height];
        for (int i = 0; i < grey.Length; i++)
        {
            float a = b.Pixels[i * 4 + 3] / 255f;
            float r = Linear(b.Pixels[i * 4]), g = Linear(b.Pixels[i * 4 + 1]), bl = Linear(b.Pixels[i * 4 + 2]);
            float sr = m[0][0] * r + m[0][1] * g + m[0][2] * bl, sg = m[1][0] * r + m[1][1] * g + m[1][2] * bl, sb = m[2][0] * r + m[2][1] * g + m[2][2] * bl;
            float luminance = 0.2126f * sr + 0.7152f * sg + 0.0722f * sb;
            grey[i] = a * luminance + (1 - a) * 0.21f;
        }
        return grey;
    }

    public static TheoryData<string, string> Pairs()
    {
        var data = new TheoryData<string, string> { { "monkey-brown", "monkey-black" }, { "tree", "tree-oiled-middle" }, { "tree", "tree-oiled-side" } };
        for (int a = 0; a < 4; a++)
            for (int b = a + 1; b < 4; b++) data.Add($"power-{a}", $"power-{b}");
        return data;
    }

    private static Sprite Named(string name) => name switch
    {
        "monkey-brown" => Art.Monkey(MonkeyPose.ClimbA, false),
        "monkey-black" => Art.Monkey(MonkeyPose.ClimbA, true),
        "tree" => Art.Tree,
        "tree-oiled-middle" => Art.TreeOiledMiddle,
        "tree-oiled-side" => Art.TreeOiledSide,
        _ => Art.PowerUp(name[^1] - '0'),
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void WhatPlayMustTellApartDiffersInLightAndShapeToAColourBlindEye(string first, string second)
    {
        Bitmap a = Named(first).Pixels, b = Named(second).Pixels;
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        foreach (var (eye, m) in new[] { ("deuteranopia", Deuteranopia), ("protanopia", Protanopia) })
        {
            float[] x = Seen(a, m), y = Seen(b, m);
            // Where the two differ by a clearly visible step of light (a tenth of the range).
            int differing = 0;
            for (int i = 0; i < x.Length; i++)
                if (MathF.Abs(MathF.Sqrt(x[i]) - MathF.Sqrt(y[i])) > 0.1f) differing++;
            float share = differing / (float)x.Length;
            Assert.True(share > 0.02f, $"{first} and {second} look alike with {eye}: only {share:P1} of the picture differs");
        }
    }
}
