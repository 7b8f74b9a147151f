/*
 * Turns a string into glyph runs whose advances and offsets are fractions of the em, so they do
 * not depend on a font size. Shape walks the text paragraph by paragraph: it resolves levels, has
 * Itemize cut the paragraph into runs, then has ShapeRun fill each run's glyph arrays. Levels must
 * be resolved before Itemize reads them, and the paragraph's per-character arrays must exist
 * before ShapeRun adds to them. Positions index the whole text, except in CharAdvances and
 * ClusterStarts, which count from the paragraph's start.
 */
using HarfBuzzSharp;
using SkiaSharp;

namespace Engine.Text;

/// <summary>
/// Splits a text into paragraphs, resolves their bidi levels, itemizes each paragraph into runs of
/// one level, typeface (with per-character fallback) and script, and shapes every run with HarfBuzz
/// (Persian language, so letters join and ZWNJ breaks a join). Main thread only (one shared buffer).
/// </summary>
internal static class TextShaper
{
    /// <summary>
    /// ShapeRun clears and refills this for each run, so results must be copied out before the next
    /// run is shaped.
    /// </summary>
    private static readonly HarfBuzzSharp.Buffer SharedBuffer = new();
    private static readonly Language Persian = new("fa");

    /// <summary>
    /// The result has at least one paragraph: empty text gives one empty paragraph, and "a\n" gives
    /// 0..1 and an empty 2..2.
    /// </summary>
    public static List<ShapedParagraph> Shape(string text, TextDirection direction, SKTypeface primary)
    {
        var paragraphs = new List<ShapedParagraph>();
        var levels = new byte[text.Length];
        int start = 0;
        while (true)
        {
            int end = start;
            while (end < text.Length && !IsParagraphBreak(text[end])) end++;
            var p = new ShapedParagraph { Text = text, Start = start, End = end };
            p.Level = BidiAlgorithm.GetParagraphLevel(text, start, end, direction);
            BidiAlgorithm.ResolveLevels(text, start, end, p.Level, levels);
            p.CharAdvances = new float[end - start];
            p.ClusterStarts = new bool[end - start];
            Itemize(text, p, levels, primary);
            foreach (var run in p.Runs) ShapeRun(text, run, p);
            paragraphs.Add(p);
            if (end >= text.Length) break;
            // A CR LF pair counts as one break: in "a\r\nb" end is 1 and the next start is 3.
            start = end + (text[end] == '\r' && end + 1 < text.Length && text[end + 1] == '\n' ? 2 : 1);
        }
        return paragraphs;
    }

    /// <summary>
    /// U+2028 ends a paragraph here too, so direction is resolved afresh after it.
    /// </summary>
    public static bool IsParagraphBreak(char c) => c is '\n' or '\r' or '\u2029' or '\u2028' or '\u0085';

    /// <summary>
    /// Runs are added in text order and cover the paragraph without gaps; an empty paragraph gets
    /// none.
    /// </summary>
    private static void Itemize(string text, ShapedParagraph p, byte[] levels, SKTypeface primary)
    {
        var unicode = UnicodeFunctions.Default;
        ShapedRun run = null;
        SKTypeface runTypeface = null;
        Script runScript = Script.Invalid;
        for (int i = p.Start; i < p.End;)
        {
            int cp = BidiAlgorithm.CodePointAt(text, i, p.End);
            int len = cp > 0xFFFF ? 2 : 1;
            byte level = levels[i];

            // Marks, joiners and invisible controls stay with the letter before them.
            bool attached = run != null && (IsAttached(cp) || char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF)) && FontLibrary.HasGlyph(runTypeface, cp));
            var typeface = attached ? runTypeface : FontLibrary.GetTypefaceFor(primary, cp);
            var script = unicode.GetScript(cp);
            bool realScript = script != Script.Common && script != Script.Inherited && script != Script.Unknown;

            // A level change splits even before an attached character, which then keeps the
            // previous typeface. Common characters never split by script: in "(a" the bracket
            // opens a run without a script and the letter supplies it.
            bool split = run == null || level != run.Level || (!attached && typeface != runTypeface)
                || (realScript && runScript != Script.Invalid && script != runScript);
            if (split)
            {
                if (run != null) { run.End = i; p.Runs.Add(run); }
                run = new ShapedRun { Start = i, Level = level, Script = Script.Invalid };
                runTypeface = typeface;
                runScript = Script.Invalid;
            }
            if (realScript && runScript == Script.Invalid) run.Script = runScript = script;
            run.Face ??= FontLibrary.GetShapingFace(runTypeface);
            i += len;
        }
        if (run != null) { run.End = p.End; p.Runs.Add(run); }
    }

    private static bool IsAttached(int cp)
    {
        if (cp is 0x200C or 0x200D or 0x034F) return true; // ZWNJ, ZWJ, combining grapheme joiner
        if (cp >= 0xFE00 && cp <= 0xFE0F) return true;       // variation selectors
        var cls = BidiCharacterData.GetClass(cp);
        return cls is BidiClass.NSM or BidiClass.BN;
    }

    private static bool IsControl(char c) => c < 0x20 || (c >= 0x7F && c <= 0x9F);

    private static void ShapeRun(string text, ShapedRun run, ShapedParagraph p)
    {
        var buffer = SharedBuffer;
        buffer.ClearContents();
        // Passing the whole text with a range lets HarfBuzz see the neighbouring characters, and
        // makes clusters indexes into the whole text.
        buffer.AddUtf16(text.AsSpan(), run.Start, run.End - run.Start);
        buffer.Direction = (run.Level & 1) == 1 ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.Language = Persian;
        if (run.Script != Script.Invalid) buffer.Script = run.Script;
        // Fills in only what is still unset, here the script of a run that had no real one.
        buffer.GuessSegmentProperties();
        run.Face.Font.Shape(buffer);

        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        int n = infos.Length;
        run.Glyphs = new ushort[n];
        run.Clusters = new int[n];
        run.Advances = new float[n];
        run.OffsetsX = new float[n];
        run.OffsetsY = new float[n];
        float em = run.Face.UnitsPerEm;
        for (int g = 0; g < n; g++)
        {
            int cluster = (int)infos[g].Cluster;
            run.Glyphs[g] = (ushort)infos[g].Codepoint;
            run.Clusters[g] = cluster;
            // In a face of 2048 units per em, an advance of 1024 becomes 0.5, or 16 pixels at size
            // 32.
            run.Advances[g] = positions[g].XAdvance / em;
            if (run.Glyphs[g] == 0 && cluster < text.Length && IsControl(text[cluster]))
            {
                // Fonts have no glyph for tabs and other controls: draw nothing, and give a tab the
                // room of four spaces (labels have no tab stops).
                run.Glyphs[g] = run.Face.SpaceGlyph;
                run.Advances[g] = text[cluster] == '\t' ? 4 * run.Face.SpaceAdvance : 0f;
            }
            run.OffsetsX[g] = positions[g].XOffset / em;
            run.OffsetsY[g] = positions[g].YOffset / em;
            int local = cluster - p.Start;
            if (local >= 0 && local < p.CharAdvances.Length)
            {
                // Glyphs sharing a cluster are summed on its first character. For a ligature of
                // characters 3 and 4, entry 3 gets the full advance, while entry 4 stays 0 and is
                // no cluster start.
                p.CharAdvances[local] += run.Advances[g];
                p.ClusterStarts[local] = true;
            }
        }
    }
}
