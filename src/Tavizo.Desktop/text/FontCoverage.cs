/*
 * Parses the font's big-endian tables once and keeps only a sorted list of covered codepoint
 * ranges, so later lookups never touch the font bytes. Read wraps ReadCore, which finds the
 * character map, picks one Unicode subtable and collects ranges from its format 12 groups or
 * format 4 segments. AddRuns splits a segment wherever a character has no glyph. The list is then
 * sorted and merged, and Has searches the result by halving.
 */
using System.Buffers.Binary;

namespace Tavizo.Desktop.Text;

/// <summary>
/// The characters a TrueType font has a glyph for, read from its character map. raylib draws an
/// empty box for a missing character instead of telling us, so the text renderer asks this first.
/// </summary>
public sealed class FontCoverage
{
    /// <summary>
    /// Both ends are inclusive. Ranges ascend and neither overlap nor touch, as Merge leaves them;
    /// the binary search in Has relies on that order.
    /// </summary>
    private readonly (int First, int Last)[] ranges;

    private FontCoverage((int, int)[] ranges) => this.ranges = ranges;

    public bool Has(int codepoint)
    {
        int lo = 0, hi = ranges.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            if (codepoint < ranges[mid].First) hi = mid - 1;
            else if (codepoint > ranges[mid].Last) lo = mid + 1;
            else return true;
        }
        return false;
    }

    /// <summary>Reads the Unicode character map (format 12 if present, else format 4).</summary>
    /// <exception cref="InvalidDataException">Not a TrueType font, or no Unicode map.</exception>
    public static FontCoverage Read(ReadOnlySpan<byte> font)
    {
        // Nothing below checks lengths itself: U16 and U32 slice the span, and a slice past its
        // end throws the exception turned here into InvalidDataException.
        try
        {
            return ReadCore(font);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException("truncated font file");
        }
    }

    private static FontCoverage ReadCore(ReadOnlySpan<byte> font)
    {
        uint version = U32(font, 0);
        if (version != 0x00010000 && version != 0x74727565 /* 'true' */ && version != 0x4F54544F /* 'OTTO' */)
            throw new InvalidDataException("not a TrueType or OpenType font");
        int tables = U16(font, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            if (U32(font, rec) == 0x636D6170 /* 'cmap' */) { cmap = (int)U32(font, rec + 8); break; }
        }
        if (cmap < 0) throw new InvalidDataException("font has no character map");

        int best = -1, bestFormat = 0;
        int subtables = U16(font, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(font, rec), encoding = U16(font, rec + 2);
            // Subtable offsets count from the start of the character map, not of the file.
            int offset = cmap + (int)U32(font, rec + 4);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int format = U16(font, offset);
            // Format 12 wins wherever it stands in the list, since it reaches beyond 0xFFFF and
            // format 4 cannot.
            if (format == 12 && bestFormat != 12) { best = offset; bestFormat = 12; }
            else if (format == 4 && bestFormat == 0) { best = offset; bestFormat = 4; }
        }
        if (best < 0) throw new InvalidDataException("font has no Unicode character map");

        var list = new List<(int, int)>();
        if (bestFormat == 12)
        {
            uint groups = U32(font, best + 12);
            for (int g = 0; g < groups; g++)
            {
                int rec = best + 16 + 12 * g;
                list.Add(((int)U32(font, rec), (int)U32(font, rec + 4)));
            }
        }
        else
        {
            int segX2 = U16(font, best + 6);
            // Four parallel arrays follow one another, with a 2-byte pad after the first. With
            // best = 100 and segX2 = 8 they start at 114, 124, 132 and 140.
            int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = U16(font, ends + 2 * s), start = U16(font, starts + 2 * s);
                int delta = (short)U16(font, deltas + 2 * s);
                int ro = U16(font, rangeOffsets + 2 * s);
                if (start == 0xFFFF) continue;
                if (ro == 0)
                {
                    // A segment can still map some characters to glyph 0; keep only real glyphs.
                    AddRuns(list, start, end, c => ((c + delta) & 0xFFFF) != 0);
                }
                else
                {
                    // The range offset is in bytes from its own entry's position, not from the
                    // start of the subtable.
                    int at = rangeOffsets + 2 * s + ro;
                    var f = font;
                    // Read out beforehand because a lambda cannot capture a span.
                    var glyphs = new int[end - start + 1];
                    for (int c = start; c <= end; c++)
                    {
                        int g = U16(f, at + 2 * (c - start));
                        // Zero means no glyph and must stay zero: adding delta would make it look
                        // like a real one.
                        glyphs[c - start] = g == 0 ? 0 : (g + delta) & 0xFFFF;
                    }
                    AddRuns(list, start, end, c => glyphs[c - start] != 0);
                }
            }
        }
        list.Sort();
        return new FontCoverage(Merge(list));
    }

    private static void AddRuns(List<(int, int)> list, int start, int end, Func<int, bool> has)
    {
        int runStart = -1;
        // Runs one past the end to close a run still open there. For 65 to 70 with 68 missing, it
        // adds (65, 67) and (69, 70).
        for (int c = start; c <= end + 1; c++)
        {
            bool h = c <= end && has(c);
            if (h && runStart < 0) runStart = c;
            else if (!h && runStart >= 0) { list.Add((runStart, c - 1)); runStart = -1; }
        }
    }

    private static (int, int)[] Merge(List<(int First, int Last)> sorted)
    {
        var merged = new List<(int First, int Last)>();
        foreach (var r in sorted)
        {
            // The + 1 also joins neighbours: (65, 90) and (91, 95) become (65, 95). Max keeps the
            // longer end when one range lies inside another.
            if (merged.Count > 0 && r.First <= merged[^1].Last + 1)
                merged[^1] = (merged[^1].First, Math.Max(merged[^1].Last, r.Last));
            else merged.Add(r);
        }
        return merged.ToArray();
    }

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}
