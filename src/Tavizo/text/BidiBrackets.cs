namespace Tavizo.Text;

/// <summary>The paired brackets of the bidirectional algorithm and the mirrored glyphs of a
/// right-to-left run: an opening bracket there is drawn as its closing twin, and the other way round.</summary>
public static class BidiBrackets
{
    private static readonly (int Open, int Close)[] Pairs =
    [
        ('(', ')'), ('[', ']'), ('{', '}'), (0x0F3A, 0x0F3B), (0x0F3C, 0x0F3D), (0x169B, 0x169C),
        (0x2045, 0x2046), (0x207D, 0x207E), (0x208D, 0x208E), (0x2308, 0x2309), (0x230A, 0x230B),
        (0x2329, 0x232A), (0x2768, 0x2769), (0x276A, 0x276B), (0x276C, 0x276D), (0x276E, 0x276F),
        (0x2770, 0x2771), (0x2772, 0x2773), (0x2774, 0x2775), (0x27E6, 0x27E7), (0x27E8, 0x27E9),
        (0x27EA, 0x27EB), (0x2983, 0x2984), (0x2985, 0x2986), (0x3008, 0x3009), (0x300A, 0x300B),
        (0x300C, 0x300D), (0x300E, 0x300F), (0x3010, 0x3011), (0x3014, 0x3015), (0x3016, 0x3017),
        (0x3018, 0x3019), (0x301A, 0x301B), (0xFE59, 0xFE5A), (0xFE5B, 0xFE5C), (0xFE5D, 0xFE5E),
        (0xFF08, 0xFF09), (0xFF3B, 0xFF3D), (0xFF5B, 0xFF5D), (0xFF5F, 0xFF60), (0xFF62, 0xFF63),
    ];

    // Mirrored characters that are not brackets.
    private static readonly (int A, int B)[] OtherMirrors =
    [
        ('<', '>'), (0x00AB, 0x00BB), (0x2039, 0x203A), (0x2264, 0x2265), (0x226A, 0x226B),
    ];

    private static readonly Dictionary<int, int> CloseOf = Pairs.ToDictionary(p => p.Open, p => p.Close);
    private static readonly Dictionary<int, int> OpenOf = Pairs.ToDictionary(p => p.Close, p => p.Open);
    private static readonly Dictionary<int, int> Mirrors =
        Pairs.Concat(OtherMirrors).SelectMany(p => new[] { (p.Item1, p.Item2), (p.Item2, p.Item1) }).ToDictionary(p => p.Item1, p => p.Item2);

    public static bool IsOpening(int codepoint) => CloseOf.ContainsKey(codepoint);

    /// <summary>The opening bracket that a closing one pairs with, or −1. The two angle brackets of
    /// U+2329 and U+3008 are one bracket in two encodings.</summary>
    public static int OpeningOf(int closing) => OpenOf.TryGetValue(Canonical(closing), out int open) ? open : -1;

    public static int Canonical(int codepoint) => codepoint switch
    {
        0x2329 => 0x3008,
        0x232A => 0x3009,
        _ => codepoint,
    };

    public static int Mirror(int codepoint) => Mirrors.TryGetValue(codepoint, out int m) ? m : codepoint;
}
