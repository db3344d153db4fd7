namespace Tavizo.Text;

/// <summary>
/// The Unicode Bidirectional Algorithm for one line of plain text: the paragraph level from the
/// first strong letter (P2, P3), the weak types (W1–W7), paired brackets (N0), the neutrals (N1,
/// N2), the levels (I1, I2), trailing white space (L1) and the reordering (L2). A name is one line
/// without embeddings, so the explicit embedding, override and isolate controls are left out of
/// the line (X9) rather than honoured.
/// </summary>
public static class BidiLine
{
    private const int MaxBracketDepth = 63;

    /// <summary>The resolved level of every character; removed ones (controls, explicit formatting)
    /// get that of the character before them, or the paragraph's where the line's end or a separator
    /// sets the white space there back to it.</summary>
    /// <param name="direction">The paragraph's level (0 left-to-right, 1 right-to-left); without it,
    /// that of the first strong letter.</param>
    public static byte[] Levels(ReadOnlySpan<int> codepoints, out byte paragraphLevel, byte? direction = null)
    {
        var classes = new BidiClass[codepoints.Length];
        for (int i = 0; i < classes.Length; i++) classes[i] = BidiClasses.Of(codepoints[i]);
        return Levels(classes, codepoints, out paragraphLevel, direction);
    }

    /// <summary>The levels of characters of these types; <paramref name="codepoints"/> (empty, for
    /// none) tell the paired brackets.</summary>
    internal static byte[] Levels(BidiClass[] original, ReadOnlySpan<int> codepoints, out byte paragraphLevel, byte? direction = null)
    {
        int n = original.Length;

        // X9: what takes part in the run.
        var run = new List<int>(n);
        for (int i = 0; i < n; i++)
            if (!IsRemoved(original[i])) run.Add(i);

        paragraphLevel = direction ?? 0;
        if (direction == null)
            foreach (int i in run)
            {
                if (original[i] == BidiClass.L) break;
                if (original[i] is BidiClass.R or BidiClass.AL) { paragraphLevel = 1; break; }
            }
        var levels = new byte[n];
        Array.Fill(levels, paragraphLevel);
        if (run.Count == 0) return levels;

        var embedding = paragraphLevel == 0 ? BidiClass.L : BidiClass.R;
        var t = new BidiClass[run.Count];
        for (int k = 0; k < t.Length; k++) t[k] = original[run[k]];
        ResolveWeak(t, embedding);
        ResolveBrackets(t, run, codepoints, original, embedding);
        ResolveNeutrals(t, embedding);

        for (int k = 0; k < t.Length; k++)
        {
            int level = paragraphLevel;
            if (level % 2 == 0) level += t[k] == BidiClass.R ? 1 : t[k] is BidiClass.AN or BidiClass.EN ? 2 : 0;
            else if (t[k] is BidiClass.L or BidiClass.EN or BidiClass.AN) level += 1;
            levels[run[k]] = (byte)level;
        }

        // A removed character is not shown, but it stays in the line: it takes the level of the character
        // before it (of the one after, at the start), so that it never splits a run being turned round,
        // as a joiner inside a right-to-left word in a left-to-right line would.
        int kept = -1;
        for (int i = 0; i < n; i++)
        {
            if (!IsRemoved(original[i])) kept = i;
            else if (kept >= 0) levels[i] = levels[kept];
        }
        for (int i = run[0] - 1; i >= 0; i--) levels[i] = levels[run[0]];

        // L1: separators, and the white space before them and at the end of the line, go back to the
        // paragraph level.
        bool trailing = true;
        for (int i = n - 1; i >= 0; i--)
        {
            var c = original[i];
            if (c is BidiClass.S or BidiClass.B) { levels[i] = paragraphLevel; trailing = true; }
            else if (c == BidiClass.WS || IsRemoved(c)) { if (trailing) levels[i] = paragraphLevel; }
            else trailing = false;
        }
        return levels;
    }

    private static bool IsRemoved(BidiClass c) =>
        c is BidiClass.BN or BidiClass.LRE or BidiClass.RLE or BidiClass.LRO or BidiClass.RLO or BidiClass.PDF
            or BidiClass.LRI or BidiClass.RLI or BidiClass.FSI or BidiClass.PDI;

    private static void ResolveWeak(BidiClass[] t, BidiClass sos)
    {
        int n = t.Length;
        // W1: a mark takes the type of what it sits on.
        for (int k = 0; k < n; k++)
            if (t[k] == BidiClass.NSM) t[k] = k == 0 ? sos : t[k - 1];
        // W2, W3: European digits after Arabic letters are Arabic numbers; Arabic letters are right-to-left.
        var lastStrong = sos;
        for (int k = 0; k < n; k++)
        {
            if (t[k] is BidiClass.L or BidiClass.R or BidiClass.AL) lastStrong = t[k];
            else if (t[k] == BidiClass.EN && lastStrong == BidiClass.AL) t[k] = BidiClass.AN;
        }
        for (int k = 0; k < n; k++)
            if (t[k] == BidiClass.AL) t[k] = BidiClass.R;
        // W4: one separator between two numbers of a kind joins them.
        for (int k = 1; k < n - 1; k++)
        {
            if (t[k] == BidiClass.ES && t[k - 1] == BidiClass.EN && t[k + 1] == BidiClass.EN) t[k] = BidiClass.EN;
            else if (t[k] == BidiClass.CS && t[k - 1] == t[k + 1] && t[k - 1] is BidiClass.EN or BidiClass.AN) t[k] = t[k - 1];
        }
        // W5: terminators (%, $, °) next to European digits go with them.
        for (int k = 0; k < n; k++)
        {
            if (t[k] != BidiClass.ET) continue;
            int end = k;
            while (end < n && t[end] == BidiClass.ET) end++;
            bool nearDigit = (k > 0 && t[k - 1] == BidiClass.EN) || (end < n && t[end] == BidiClass.EN);
            if (nearDigit) for (int j = k; j < end; j++) t[j] = BidiClass.EN;
            k = end - 1;
        }
        // W6: what separators are left are neutral.
        for (int k = 0; k < n; k++)
            if (t[k] is BidiClass.ES or BidiClass.ET or BidiClass.CS) t[k] = BidiClass.ON;
        // W7: European digits in left-to-right text are left-to-right.
        lastStrong = sos;
        for (int k = 0; k < n; k++)
        {
            if (t[k] is BidiClass.L or BidiClass.R) lastStrong = t[k];
            else if (t[k] == BidiClass.EN && lastStrong == BidiClass.L) t[k] = BidiClass.L;
        }
    }

    /// <summary>N0: a pair of brackets takes the direction of the text inside, or of the text before
    /// it where the inside goes against the line, so that "(abc)" in a right-to-left name stays whole.</summary>
    private static void ResolveBrackets(BidiClass[] t, List<int> run, ReadOnlySpan<int> cps, BidiClass[] original, BidiClass embedding)
    {
        if (cps.IsEmpty) return;
        var pairs = new List<(int Open, int Close)>();
        var stack = new Stack<(int Opening, int At)>();
        for (int k = 0; k < t.Length; k++)
        {
            if (t[k] != BidiClass.ON) continue;
            int cp = cps[run[k]];
            if (BidiBrackets.IsOpening(cp))
            {
                if (stack.Count == MaxBracketDepth) break;
                stack.Push((BidiBrackets.Canonical(cp), k));
            }
            else if (BidiBrackets.OpeningOf(cp) is int open and >= 0)
            {
                foreach (var (opening, at) in stack)
                {
                    if (opening != open) continue;
                    while (stack.Pop().At != at) { }
                    pairs.Add((at, k));
                    break;
                }
            }
        }
        pairs.Sort();

        var opposite = embedding == BidiClass.L ? BidiClass.R : BidiClass.L;
        foreach (var (open, close) in pairs)
        {
            bool sameInside = false, oppositeInside = false;
            for (int k = open + 1; k < close; k++)
            {
                var s = Strong(t[k]);
                if (s == embedding) sameInside = true;
                else if (s == opposite) oppositeInside = true;
            }
            BidiClass? chosen = null;
            if (sameInside) chosen = embedding;
            else if (oppositeInside)
            {
                var before = embedding;
                for (int k = open - 1; k >= 0; k--)
                    if (Strong(t[k]) is BidiClass s) { before = s; break; }
                chosen = before == opposite ? opposite : embedding;
            }
            if (chosen is not BidiClass dir) continue;
            foreach (int at in new[] { open, close })
            {
                t[at] = dir;
                // Marks on a bracket follow it.
                for (int k = at + 1; k < t.Length && original[run[k]] == BidiClass.NSM; k++) t[k] = dir;
            }
        }
    }

    private static BidiClass? Strong(BidiClass c) => c switch
    {
        BidiClass.L => BidiClass.L,
        BidiClass.R or BidiClass.AL or BidiClass.EN or BidiClass.AN => BidiClass.R,
        _ => null,
    };

    private static void ResolveNeutrals(BidiClass[] t, BidiClass embedding)
    {
        int n = t.Length;
        for (int k = 0; k < n; k++)
        {
            if (Strong(t[k]) != null) continue;
            int end = k;
            while (end < n && Strong(t[end]) == null) end++;
            var before = k == 0 ? embedding : Strong(t[k - 1])!.Value;
            var after = end == n ? embedding : Strong(t[end])!.Value;
            var dir = before == after ? before : embedding;
            for (int j = k; j < end; j++) t[j] = dir;
            k = end - 1;
        }
    }

    /// <summary>L2: the display order of the units, given each unit's level: from the highest level
    /// down to the lowest odd one, every stretch at that level or higher is reversed.</summary>
    public static int[] VisualOrder(IReadOnlyList<byte> levels)
    {
        int n = levels.Count;
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        if (n == 0) return order;
        int highest = 0, lowestOdd = int.MaxValue;
        foreach (var l in levels)
        {
            highest = Math.Max(highest, l);
            if (l % 2 == 1) lowestOdd = Math.Min(lowestOdd, l);
        }
        for (int level = highest; level >= lowestOdd; level--)
        {
            for (int i = 0; i < n; i++)
            {
                if (levels[order[i]] < level) continue;
                int end = i;
                while (end < n && levels[order[end]] >= level) end++;
                Array.Reverse(order, i, end - i);
                i = end;
            }
        }
        return order;
    }
}
