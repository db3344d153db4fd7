namespace Tavizo.Platform;

/// <summary>A colour with straight alpha, each channel 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>From a hex text such as "#f0a030" or "#f0a030cc".</summary>
    /// <remarks>Painters call this inside per-pixel colour functions, so it reads the text in place and makes no garbage.</remarks>
    public static Rgba Hex(string hex)
    {
        // A painter's colour function asks for the same few texts pixel after pixel: the last ones
        // read on this thread are kept by the text's identity, which is cheaper to match than to read.
        var texts = recentTexts ??= new string?[Recent];
        var colours = recentColours ??= new Rgba[Recent];
        for (int i = 0; i < Recent; i++)
            if (ReferenceEquals(texts[i], hex)) return colours[i];
        var h = hex.AsSpan().TrimStart('#');
        var colour = new Rgba(Channel(h, 0), Channel(h, 2), Channel(h, 4), h.Length >= 8 ? Channel(h, 6) : 1f);
        int slot = recentNext++ & (Recent - 1);
        texts[slot] = hex;
        colours[slot] = colour;
        return colour;
    }

    private const int Recent = 4;
    [ThreadStatic] private static string?[]? recentTexts;
    [ThreadStatic] private static Rgba[]? recentColours;
    [ThreadStatic] private static int recentNext;

    private static float Channel(ReadOnlySpan<char> h, int i)
    {
        var pair = h.Slice(i, 2);
        return (Digit(pair[0]) * 16 + Digit(pair[1])) / 255f;
    }

    private static int Digit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => throw new FormatException($"'{c}' is not a hex digit."),
    };

    public Rgba WithAlpha(float a) => this with { A = a };

    public Rgba Times(Rgba o) => new(R * o.R, G * o.G, B * o.B, A * o.A);

    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
