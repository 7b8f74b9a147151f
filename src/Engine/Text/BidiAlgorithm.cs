using System.Globalization;
using System.Text;
using HarfBuzzSharp;

namespace Engine.Text;

/// <summary>
/// The Unicode bidirectional algorithm (UAX #9) for one paragraph at a time: paragraph level (P2, P3),
/// weak types (W1–W7), bracket pairs (N0), neutrals (N1, N2), implicit levels (I1, I2), the reset of
/// separators and trailing whitespace (L1) and the reordering of a line (L2); mirrored brackets (L4)
/// are applied by <see cref="ToVisualString"/> here and by the shaper when the text is drawn.
/// Explicit embedding, override and isolate controls (U+202A–U+202E, U+2066–U+2069) are ignored like
/// boundary neutrals: the game's texts do not use them, and marks (LRM, RLM, ALM) cover what they need.
/// Boundary neutrals such as ZWNJ are kept in the text and take the level of the character before them.
/// </summary>
public static class BidiAlgorithm
{
    private const int MaxBracketDepth = 63;

    /// <summary>The bidi type of a code point.</summary>
    public static BidiClass GetClass(int codepoint) => BidiCharacterData.GetClass(codepoint);

    /// <summary>The character that mirrors <paramref name="codepoint"/> in a right-to-left run, or the
    /// code point itself when it has none.</summary>
    public static int GetMirror(int codepoint) => UnicodeFunctions.Default.GetMirroring(codepoint);

    /// <summary>Paragraph embedding level (0 = left to right, 1 = right to left) of
    /// <c>text[start..end)</c>: forced by <paramref name="direction"/>, or from the first strong letter
    /// when it is <see cref="TextDirection.Auto"/> (left to right when there is none).</summary>
    public static byte GetParagraphLevel(string text, int start, int end, TextDirection direction)
    {
        if (direction == TextDirection.Rtl) return 1;
        if (direction == TextDirection.Ltr) return 0;
        for (int i = start; i < end; i++)
        {
            int cp = CodePointAt(text, i, end);
            switch (GetClass(cp))
            {
                case BidiClass.L: return 0;
                case BidiClass.R:
                case BidiClass.AL: return 1;
            }
            if (cp > 0xFFFF) i++;
        }
        return 0;
    }

    /// <summary>Resolved embedding level of every UTF-16 unit of a one-paragraph text (a line break
    /// inside it is treated as a paragraph separator at the paragraph level).</summary>
    public static byte[] GetLevels(string text, TextDirection direction, out byte paragraphLevel)
    {
        text ??= "";
        paragraphLevel = GetParagraphLevel(text, 0, text.Length, direction);
        var levels = new byte[text.Length];
        ResolveLevels(text, 0, text.Length, paragraphLevel, levels);
        return levels;
    }

    /// <summary>
    /// Visual order of a line (rule L2): element k of the result is the index, into
    /// <paramref name="levels"/>, of the k-th character from the left.
    /// </summary>
    public static int[] GetVisualOrder(ReadOnlySpan<byte> levels)
    {
        var order = new int[levels.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        ReorderByLevels(levels, order);
        return order;
    }

    /// <summary>
    /// The characters of a single-line text in left-to-right display order, with brackets and other
    /// mirrored characters of right-to-left runs replaced by their mirror (rule L4). For tests and
    /// diagnostics; drawing goes through <see cref="TextLayoutEngine"/>.
    /// </summary>
    public static string ToVisualString(string text, TextDirection direction)
    {
        var levels = GetLevels(text, direction, out _);
        var order = GetVisualOrder(levels);
        var sb = new StringBuilder(text.Length);
        foreach (int i in order)
        {
            char c = text[i];
            if (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1])) continue;
            int cp = CodePointAt(text, i, text.Length);
            if ((levels[i] & 1) == 1) cp = GetMirror(cp);
            if (cp > 0xFFFF) sb.Append(char.ConvertFromUtf32(cp));
            else sb.Append((char)cp);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reorders <paramref name="items"/> (one entry per element of <paramref name="levels"/>, in
    /// logical order) into visual order: from the highest level down to the lowest odd level, every
    /// maximal sequence at that level or above is reversed.
    /// </summary>
    internal static void ReorderByLevels<T>(ReadOnlySpan<byte> levels, T[] items)
    {
        if (levels.Length == 0) return;
        byte max = 0, minOdd = byte.MaxValue;
        foreach (byte l in levels)
        {
            if (l > max) max = l;
            if ((l & 1) == 1 && l < minOdd) minOdd = l;
        }
        if (minOdd == byte.MaxValue) return; // all even: nothing to reverse
        // The items are permuted as we go, so track each slot's level alongside.
        var lv = levels.ToArray();
        for (int level = max; level >= minOdd; level--)
        {
            int i = 0;
            while (i < lv.Length)
            {
                if (lv[i] < level) { i++; continue; }
                int j = i;
                while (j < lv.Length && lv[j] >= level) j++;
                Array.Reverse(items, i, j - i);
                Array.Reverse(lv, i, j - i);
                i = j;
            }
        }
    }

    /// <summary>Resolves the levels of the paragraph <c>text[start..end)</c> into
    /// <c>levels[start..end)</c>.</summary>
    internal static void ResolveLevels(string text, int start, int end, byte paragraphLevel, byte[] levels)
    {
        int n = end - start;
        if (n <= 0) return;

        // Original class of every unit, and the compacted sequence without boundary neutrals (X9).
        var original = new BidiClass[n];
        var index = new int[n];
        var types = new BidiClass[n];
        var codepoints = new int[n];
        int m = 0;
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            if (char.IsLowSurrogate(c) && i > start && char.IsHighSurrogate(text[i - 1]))
            {
                original[i - start] = original[i - start - 1];
                continue;
            }
            int cp = CodePointAt(text, i, end);
            var cls = GetClass(cp);
            original[i - start] = cls;
            if (IsRemovedByX9(cls)) continue;
            index[m] = i;
            types[m] = cls;
            codepoints[m] = cp;
            m++;
        }

        var e = (paragraphLevel & 1) == 0 ? BidiClass.L : BidiClass.R; // embedding direction, also sos and eos
        ResolveWeakTypes(types, m, e);
        ResolveBracketPairs(types, codepoints, index, original, start, m, e);
        ResolveNeutralTypes(types, m, e);

        // I1, I2.
        byte prev = paragraphLevel;
        int k = 0;
        for (int i = start; i < end; i++)
        {
            if (k < m && index[k] == i)
            {
                byte level = paragraphLevel;
                var t = types[k];
                if ((paragraphLevel & 1) == 0)
                {
                    if (t == BidiClass.R) level += 1;
                    else if (t is BidiClass.AN or BidiClass.EN) level += 2;
                }
                else if (t is BidiClass.L or BidiClass.EN or BidiClass.AN) level += 1;
                levels[i] = level;
                prev = level;
                k++;
            }
            else levels[i] = prev; // boundary neutral or second half of a surrogate pair
        }

        // L1: separators, and whitespace before them or at the paragraph's end, go to the paragraph level.
        bool trailing = true;
        for (int i = end - 1; i >= start; i--)
        {
            var cls = original[i - start];
            if (cls is BidiClass.S or BidiClass.B) { levels[i] = paragraphLevel; trailing = true; }
            else if (cls == BidiClass.WS || IsRemovedByX9(cls)) { if (trailing) levels[i] = paragraphLevel; }
            else trailing = false;
        }
    }

    private static bool IsRemovedByX9(BidiClass c) =>
        c is BidiClass.BN or BidiClass.LRE or BidiClass.RLE or BidiClass.LRO or BidiClass.RLO or BidiClass.PDF
            or BidiClass.LRI or BidiClass.RLI or BidiClass.FSI or BidiClass.PDI;

    private static void ResolveWeakTypes(BidiClass[] t, int m, BidiClass sos)
    {
        // W1: a mark takes the type of what it sits on.
        for (int k = 0; k < m; k++)
            if (t[k] == BidiClass.NSM) t[k] = k == 0 ? sos : t[k - 1];

        // W2: European digits after Arabic letters are Arabic numbers. W3: AL becomes R.
        var lastStrong = sos;
        for (int k = 0; k < m; k++)
        {
            var c = t[k];
            if (c is BidiClass.L or BidiClass.R or BidiClass.AL) lastStrong = c;
            else if (c == BidiClass.EN && lastStrong == BidiClass.AL) t[k] = BidiClass.AN;
        }
        for (int k = 0; k < m; k++)
            if (t[k] == BidiClass.AL) t[k] = BidiClass.R;

        // W4: one separator between two numbers of the same kind joins them.
        for (int k = 1; k + 1 < m; k++)
        {
            var c = t[k];
            if (c == BidiClass.ES && t[k - 1] == BidiClass.EN && t[k + 1] == BidiClass.EN) t[k] = BidiClass.EN;
            else if (c == BidiClass.CS)
            {
                if (t[k - 1] == BidiClass.EN && t[k + 1] == BidiClass.EN) t[k] = BidiClass.EN;
                else if (t[k - 1] == BidiClass.AN && t[k + 1] == BidiClass.AN) t[k] = BidiClass.AN;
            }
        }

        // W5: terminators (%, $, °...) next to European numbers belong to them.
        for (int k = 0; k < m; k++)
        {
            if (t[k] != BidiClass.ET) continue;
            int j = k;
            while (j < m && t[j] == BidiClass.ET) j++;
            bool en = (k > 0 && t[k - 1] == BidiClass.EN) || (j < m && t[j] == BidiClass.EN);
            if (en) for (int x = k; x < j; x++) t[x] = BidiClass.EN;
            k = j - 1;
        }

        // W6: leftover separators and terminators are neutral.
        for (int k = 0; k < m; k++)
            if (t[k] is BidiClass.ES or BidiClass.ET or BidiClass.CS) t[k] = BidiClass.ON;

        // W7: European numbers in left-to-right context are L.
        lastStrong = sos;
        for (int k = 0; k < m; k++)
        {
            var c = t[k];
            if (c is BidiClass.L or BidiClass.R) lastStrong = c;
            else if (c == BidiClass.EN && lastStrong == BidiClass.L) t[k] = BidiClass.L;
        }
    }

    // N0: a pair of brackets takes the direction of what it encloses, so "(12)" or "(test)" inside
    // Persian keeps both brackets on the sides of their content.
    private static void ResolveBracketPairs(BidiClass[] t, int[] cps, int[] index, BidiClass[] original, int start, int m, BidiClass e)
    {
        List<(int Open, int Close)> pairs = null;
        var stack = new List<(int Mirror, int Pos)>();
        for (int k = 0; k < m; k++)
        {
            if (t[k] != BidiClass.ON) continue;
            int cp = cps[k];
            var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
            if (cat == UnicodeCategory.OpenPunctuation)
            {
                int mirror = GetMirror(cp);
                if (mirror == cp) continue;
                if (stack.Count == MaxBracketDepth) break; // BD16: stop looking for pairs
                stack.Add((CanonicalBracket(mirror), k));
            }
            else if (cat == UnicodeCategory.ClosePunctuation && GetMirror(cp) != cp)
            {
                int close = CanonicalBracket(cp);
                for (int s = stack.Count - 1; s >= 0; s--)
                {
                    if (stack[s].Mirror != close) continue;
                    (pairs ??= new()).Add((stack[s].Pos, k));
                    stack.RemoveRange(s, stack.Count - s);
                    break;
                }
            }
        }
        if (pairs == null) return;
        pairs.Sort((a, b) => a.Open.CompareTo(b.Open));

        var opposite = e == BidiClass.L ? BidiClass.R : BidiClass.L;
        foreach (var (open, close) in pairs)
        {
            bool foundEmbedding = false, foundOpposite = false;
            for (int k = open + 1; k < close; k++)
            {
                var d = StrongDirection(t[k]);
                if (d == e) { foundEmbedding = true; break; }
                if (d == opposite) foundOpposite = true;
            }
            BidiClass resolved;
            if (foundEmbedding) resolved = e;
            else if (foundOpposite)
            {
                var before = e; // sos
                for (int k = open - 1; k >= 0; k--)
                {
                    var d = StrongDirection(t[k]);
                    if (d != BidiClass.ON) { before = d; break; }
                }
                resolved = before == opposite ? opposite : e;
            }
            else continue;

            t[open] = resolved;
            t[close] = resolved;
            // Marks that originally followed a bracket take its new type.
            foreach (int b in new[] { open, close })
                for (int k = b + 1; k < m && original[index[k] - start] == BidiClass.NSM; k++) t[k] = resolved;
        }
    }

    private static int CanonicalBracket(int cp) => cp switch
    {
        0x2329 => 0x3008,
        0x232A => 0x3009,
        _ => cp,
    };

    /// <summary>L for L; R for R and numbers (which count as right to left among neutrals); ON otherwise.</summary>
    private static BidiClass StrongDirection(BidiClass c) => c switch
    {
        BidiClass.L => BidiClass.L,
        BidiClass.R or BidiClass.AL or BidiClass.EN or BidiClass.AN => BidiClass.R,
        _ => BidiClass.ON,
    };

    private static void ResolveNeutralTypes(BidiClass[] t, int m, BidiClass e)
    {
        for (int k = 0; k < m; k++)
        {
            if (!IsNeutral(t[k])) continue;
            int j = k;
            while (j < m && IsNeutral(t[j])) j++;
            var before = k == 0 ? e : StrongDirection(t[k - 1]);
            var after = j == m ? e : StrongDirection(t[j]);
            var resolved = before == after ? before : e; // N1, else N2
            for (int x = k; x < j; x++) t[x] = resolved;
            k = j - 1;
        }
    }

    private static bool IsNeutral(BidiClass c) => c is BidiClass.B or BidiClass.S or BidiClass.WS or BidiClass.ON;

    internal static int CodePointAt(string text, int i, int end)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(c, text[i + 1]);
        return c;
    }
}
