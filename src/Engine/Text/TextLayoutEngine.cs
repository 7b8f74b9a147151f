/*
 * Turns a string and a style into positioned glyph runs, working in em units until a pixel size is
 * known. Layout has the text shaped once, picks a size, has BreakLines cut each paragraph into
 * LineSpans, then BuildLine makes runs in visual order and PlaceLine gives them coordinates.
 * ChooseBestFitSize runs the same BreakLines for each trial size, so the size it picks wraps the
 * same way in the final pass. Character indexes refer to the whole text and ranges exclude their
 * end; only the per-character arrays of a paragraph count from its start.
 */
using SkiaSharp;

namespace Engine.Text;

/// <summary>
/// Lays out a text in a box: bidi paragraphs, HarfBuzz shaping, word wrapping, alignment and best-fit
/// sizing. Shaping happens once per call in font units; every size tried by best fit reuses it.
/// Main thread only (shares caches and a shaping buffer); a label lays out only when its text or
/// style changes, never per frame.
/// </summary>
public static class TextLayoutEngine
{
    /// <summary>
    /// Slack in pixels for width and height comparisons. Adding and subtracting padding or summing
    /// advances can leave a rounding error, and without slack a box exactly as wide as its text
    /// could wrap or report overflow.
    /// </summary>
    private const float Epsilon = 0.01f;

    /// <summary>
    /// Lays out <paramref name="text"/> in a box of <paramref name="boxWidth"/> × <paramref name="boxHeight"/>
    /// pixels. A width of 0 (or less, or infinity) means unbounded: no wrapping, and the layout is as
    /// wide as its longest line; likewise an unbounded height makes it as tall as its lines.
    /// </summary>
    public static TextLayout Layout(string text, TextStyle style, float boxWidth, float boxHeight)
    {
        text ??= "";
        style ??= TextStyle.Default;
        bool boundedWidth = boxWidth > 0 && float.IsFinite(boxWidth);
        bool boundedHeight = boxHeight > 0 && float.IsFinite(boxHeight);
        float pad = style.EffectPadding;
        // A box narrower than its padding gets 0 here, not a negative width; wrapping then puts
        // each cluster that has an advance on its own line.
        float availableWidth = boundedWidth ? Math.Max(0, boxWidth - 2 * pad) : float.PositiveInfinity;
        float availableHeight = boundedHeight ? Math.Max(0, boxHeight - 2 * pad) : float.PositiveInfinity;

        var primary = FontLibrary.GetTypeface(style);
        var paragraphs = TextShaper.Shape(text, style.Direction, primary);
        // Metrics stay in em, so one set serves every size best fit tries; each use multiplies by
        // the size.
        var metrics = Metrics.Of(paragraphs, FontLibrary.GetShapingFace(primary), style.LineSpacing);
        bool wrap = style.Wrap && boundedWidth;

        float size = style.FontSize;
        if (style.BestFit) size = ChooseBestFitSize(paragraphs, style, metrics, availableWidth, availableHeight, wrap);
        // A zero or negative font size would collapse or mirror the glyph positions, so half a
        // pixel is the floor.
        size = Math.Max(0.5f, size);

        // Break lines at the chosen size.
        var spans = new List<LineSpan>();
        // With wrapping off the limit is infinite even in a bounded box: each paragraph stays one
        // line, and a line that is too wide shows up later as overflow.
        foreach (var p in paragraphs) BreakLines(p, size, wrap ? availableWidth : float.PositiveInfinity, spans);

        var layout = new TextLayout { Text = text, Style = style, FontSize = size };
        var lines = new List<TextLine>(spans.Count);
        float contentWidth = 0;
        foreach (var span in spans)
        {
            var line = BuildLine(span, size);
            lines.Add(line);
            contentWidth = Math.Max(contentWidth, line.Width);
        }

        float lineAdvance = metrics.LineAdvanceEm * size;
        // The last line adds only its ascent and descent, not a full advance. With ascent 0.9,
        // descent 0.25, no gap, spacing 1.5 and size 20, the advance is 34.5, so three lines take
        // 2 × 34.5 + 23 = 92 pixels.
        float textHeight = lines.Count == 0 ? 0 : (lines.Count - 1) * lineAdvance + (metrics.Ascent + metrics.Descent) * size;
        float boxW = boundedWidth ? boxWidth : contentWidth + 2 * pad;
        float boxH = boundedHeight ? boxHeight : textHeight + 2 * pad;
        float innerW = boxW - 2 * pad, innerH = boxH - 2 * pad;

        // Text taller than the box makes the middle offset negative, so it sticks out equally
        // above and below; bottom alignment lets it stick out at the top only.
        float top = style.VerticalAlignment switch
        {
            VerticalAlignment.Middle => pad + (innerH - textHeight) / 2,
            VerticalAlignment.Bottom => pad + innerH - textHeight,
            _ => pad,
        };

        bool overflows = false;
        var bounds = SKRect.Empty;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var align = style.Alignment;
            // Auto is resolved for each line, so Persian and Latin paragraphs in one text can sit
            // at opposite sides.
            if (align == TextAlignment.Auto) align = line.IsRightToLeft ? TextAlignment.Right : TextAlignment.Left;
            float left = align switch
            {
                TextAlignment.Right => pad + innerW - line.Width,
                TextAlignment.Center => pad + (innerW - line.Width) / 2,
                _ => pad,
            };
            float lineTop = top + i * lineAdvance;
            float baseline = lineTop + metrics.Ascent * size;
            // Must come before the box below is built, because it sets the line's left edge. It
            // also discards the line's source pieces, so it can run only once per line.
            PlaceLine(line, left, baseline, size);
            line.Top = lineTop;
            line.Baseline = baseline;
            line.Bottom = baseline + metrics.Descent * size;
            // A cut word counts as overflow even though its pieces may each fit the width.
            overflows |= line.BrokeWord || line.Width > innerW + Epsilon;
            var box = new SKRect(line.Left, line.Top, line.Right, line.Bottom);
            // The first box replaces the empty rectangle; a union with that would stretch the
            // bounds to the box's corner at 0,0.
            bounds = i == 0 ? box : SKRect.Union(bounds, box);
        }
        overflows |= textHeight > innerH + Epsilon;

        layout.Lines = lines;
        layout.Width = boxW;
        layout.Height = boxH;
        layout.LineAdvance = lineAdvance;
        layout.TextBounds = bounds;
        layout.Overflows = overflows;
        return layout;
    }

    /// <summary>Size in pixels of a text laid out with at most <paramref name="maxWidth"/> per line
    /// (0 = no limit), without drawing it; includes the style's effect padding.</summary>
    public static SKSize Measure(string text, TextStyle style, float maxWidth = 0)
    {
        var layout = Layout(text, style, 0, 0);
        // A second layout is needed only when the natural width exceeds the limit. Its Width is
        // then just maxWidth, so the real width is taken from the widest line, and capped because
        // an unwrapped line or a wide cluster can still exceed the limit.
        if (maxWidth > 0 && layout.Width > maxWidth)
        {
            layout = Layout(text, style, maxWidth, 0);
            float widest = 0;
            foreach (var line in layout.Lines) widest = Math.Max(widest, line.Width);
            return new SKSize(Math.Min(maxWidth, widest + 2 * (style ?? TextStyle.Default).EffectPadding), layout.Height);
        }
        return new SKSize(layout.Width, layout.Height);
    }

    private static float ChooseBestFitSize(List<ShapedParagraph> paragraphs, TextStyle style, Metrics metrics,
        float availableWidth, float availableHeight, bool wrap)
    {
        // Only whole sizes are tried, and the two limits may come in either order: 20.7 and 10.5
        // give 11 to 20. If no whole number lies between them, as with 10.2 and 10.8, both ends
        // become 11.
        int min = (int)MathF.Ceiling(Math.Max(1f, Math.Min(style.MinFontSize, style.MaxFontSize)));
        int max = (int)MathF.Floor(Math.Max(style.MinFontSize, style.MaxFontSize));
        if (max < min) max = min;
        if (float.IsInfinity(availableWidth) && float.IsInfinity(availableHeight)) return max;

        var spans = new List<LineSpan>();
        bool Fits(int size)
        {
            spans.Clear();
            foreach (var p in paragraphs) BreakLines(p, size, wrap ? availableWidth : float.PositiveInfinity, spans);
            foreach (var s in spans)
                if (s.BrokeWord || s.ContentWidth > availableWidth + Epsilon) return false;
            // Same formula as the text height in Layout, so a size accepted here is not reported
            // as too tall there; change both together.
            float height = (spans.Count - 1) * metrics.LineAdvanceEm * size + (metrics.Ascent + metrics.Descent) * size;
            return height <= availableHeight + Epsilon;
        }

        // When even the smallest size does not fit it is used anyway, and Layout reports the
        // overflow.
        if (!Fits(min)) return min;
        int lo = min, hi = max; // Fits(lo) holds
        while (lo < hi)
        {
            // Rounding up keeps the search moving: with lo 10 and hi 11, rounding down would try
            // 10 forever. For 10 to 20 where 14 is the largest fit, it tries 15, 12, 13, 14. The
            // search relies on smaller sizes fitting whenever a larger one does.
            int mid = (lo + hi + 1) / 2;
            if (Fits(mid)) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>
    /// One line before glyphs are built. Start to ContentEnd is what counts for width and
    /// alignment; ContentEnd to End holds trailing spaces, which belong to the line but may hang
    /// outside the box.
    /// </summary>
    private struct LineSpan
    {
        public ShapedParagraph Paragraph;
        public int Start, ContentEnd, End;
        public float ContentWidth;
        public bool BrokeWord;
    }

    /// <summary>
    /// U+2007 is left out because it is a no-break space, as are U+00A0 and U+202F by not being
    /// listed. The zero-width space is tested separately by the callers.
    /// </summary>
    private static bool IsBreakSpace(char c) =>
        c is ' ' or '\t' or '\u1680' or '\u205F' or '\u3000' || (c >= '\u2000' && c <= '\u200A' && c != '\u2007');

    // Greedy word wrap of one paragraph. Break opportunities are after a run of spaces and after a
    // zero-width space; ZWNJ and no-break spaces never break. A word wider than the line is cut at
    // glyph cluster boundaries, as a last resort.
    private static void BreakLines(ShapedParagraph p, float size, float maxWidth, List<LineSpan> output)
    {
        var adv = p.CharAdvances;
        float W(int from, int to)
        {
            float w = 0;
            for (int i = from; i < to; i++) w += adv[i - p.Start];
            return w * size;
        }

        // An empty paragraph still yields one span, so a blank line keeps its height.
        if (p.End == p.Start || float.IsInfinity(maxWidth))
        {
            int contentEnd = TrimEnd(p, p.Start, p.End);
            output.Add(new LineSpan { Paragraph = p, Start = p.Start, ContentEnd = contentEnd, End = p.End, ContentWidth = W(p.Start, contentEnd) });
            return;
        }

        int lineStart = p.Start, contentEndOfLine = p.Start;
        float lineWidth = 0, pendingSpace = 0;
        bool lineEmpty = true;
        int segStart = p.Start;
        while (segStart < p.End)
        {
            int segEnd = NextBreak(p, segStart);
            int wordEnd = TrimEnd(p, segStart, segEnd);
            // Only the first segment can consist of spaces alone, since NextBreak swallows the
            // spaces after each word. Counting them as a word gives them width.
            if (wordEnd == segStart && segStart == p.Start) wordEnd = segEnd; // leading spaces are indentation
            float wordWidth = W(segStart, wordEnd), spaceWidth = W(wordEnd, segEnd);

            // The space before the word counts only if the word stays. With a limit of 100, a line
            // of 40, a space of 5 and a word of 50 make 95; a further space of 5 and word of 20
            // would make 120, so the line closes at 95.
            if (!lineEmpty && lineWidth + pendingSpace + wordWidth > maxWidth + Epsilon)
            {
                output.Add(new LineSpan { Paragraph = p, Start = lineStart, ContentEnd = contentEndOfLine, End = segStart, ContentWidth = lineWidth });
                lineStart = segStart;
                lineEmpty = true;
                // pendingSpace keeps its old value, which is harmless because an empty line does
                // not add it.
                lineWidth = 0;
            }

            if (lineEmpty && wordWidth > maxWidth + Epsilon)
            {
                // Cut the word into pieces that fit, at least one cluster per line.
                int pieceStart = segStart;
                float pieceWidth = 0;
                for (int i = segStart; i < wordEnd; i++)
                {
                    float a = adv[i - p.Start] * size;
                    // A cluster's whole advance sits on its first character, so testing at cluster
                    // starts measures complete clusters. With a limit of 100 and five clusters of
                    // 40, cuts fall after the second and fourth. The i > pieceStart test keeps a
                    // cluster wider than the line from producing empty lines endlessly or at all.
                    if (p.ClusterStarts[i - p.Start] && i > pieceStart && pieceWidth + a > maxWidth + Epsilon)
                    {
                        output.Add(new LineSpan { Paragraph = p, Start = lineStart, ContentEnd = i, End = i, ContentWidth = pieceWidth, BrokeWord = true });
                        lineStart = pieceStart = i;
                        pieceWidth = 0;
                    }
                    pieceWidth += a;
                }
                // The last piece stays open as the current line, so the next word may follow it.
                lineWidth = pieceWidth;
            }
            else lineWidth += (lineEmpty ? 0 : pendingSpace) + wordWidth;

            lineEmpty = false;
            contentEndOfLine = wordEnd;
            pendingSpace = spaceWidth;
            segStart = segEnd;
        }
        output.Add(new LineSpan { Paragraph = p, Start = lineStart, ContentEnd = contentEndOfLine, End = p.End, ContentWidth = lineWidth });
    }

    /// <summary>
    /// Returns the end of the word at from plus the spaces after it: for "ab  cd" from 0, that is
    /// 4. It moves at least one character when from is before the paragraph's end, which is what
    /// ends the loop in BreakLines.
    /// </summary>
    private static int NextBreak(ShapedParagraph p, int from)
    {
        string t = p.Text;
        int i = from;
        while (i < p.End && !IsBreakSpace(t[i]) && t[i] != '\u200B') i++;
        while (i < p.End && (IsBreakSpace(t[i]) || t[i] == '\u200B')) i++;
        return i;
    }

    private static int TrimEnd(ShapedParagraph p, int from, int to)
    {
        string t = p.Text;
        while (to > from && (IsBreakSpace(t[to - 1]) || t[to - 1] == '\u200B')) to--;
        return to;
    }

    // Builds the glyph runs of a line in visual order; positions are filled in by PlaceLine.
    private static TextLine BuildLine(LineSpan span, float size)
    {
        var p = span.Paragraph;
        var pieces = new List<Piece>();
        foreach (var run in p.Runs)
        {
            int from = Math.Max(span.Start, run.Start), to = Math.Min(span.End, run.End);
            if (from >= to) continue;
            // Clamping handles a run wholly before or after the content end. For a run 5 to 12 on
            // a line ending at 12 with content end 10, the pieces are 5 to 10 and 10 to 12.
            int split = Math.Clamp(span.ContentEnd, from, to);
            if (from < split) pieces.Add(new Piece(run, from, split, run.Level, false));
            if (split < to) pieces.Add(new Piece(run, split, to, p.Level, true)); // L1: trailing spaces at paragraph level
        }
        var levels = new byte[pieces.Count];
        for (int i = 0; i < levels.Length; i++) levels[i] = pieces[i].Level;
        var visual = pieces.ToArray();
        // Pieces go in by text order and come out in screen order. Later code takes the level from
        // each piece, not from the levels array.
        BidiAlgorithm.ReorderByLevels<Piece>(levels, visual);

        var runs = new List<GlyphRun>(visual.Length);
        float hanging = 0;
        foreach (var piece in visual)
        {
            var r = piece.Run;
            var glyphs = new List<int>();
            // Filtering by cluster keeps the shaped left-to-right glyph order, also in
            // right-to-left runs where cluster indexes fall.
            for (int g = 0; g < r.Glyphs.Length; g++)
                if (r.Clusters[g] >= piece.From && r.Clusters[g] < piece.To) glyphs.Add(g);
            var run = new GlyphRun
            {
                Typeface = r.Face.Typeface,
                FontSize = size,
                BidiLevel = piece.Level,
                Start = piece.From,
                Length = piece.To - piece.From,
                Glyphs = new ushort[glyphs.Count],
                Positions = new SKPoint[glyphs.Count],
                Clusters = new int[glyphs.Count],
                Advances = new float[glyphs.Count],
                PenX = new float[glyphs.Count],
            };
            float width = 0;
            for (int k = 0; k < glyphs.Count; k++)
            {
                int g = glyphs[k];
                run.Glyphs[k] = r.Glyphs[g];
                run.Clusters[k] = r.Clusters[g];
                run.Advances[k] = r.Advances[g] * size;
                width += run.Advances[k];
            }
            run.Width = width;
            if (piece.Hanging) hanging += width;
            runs.Add(run);
        }
        return new TextLine
        {
            Start = span.Start,
            Length = span.End - span.Start,
            ContentLength = span.ContentEnd - span.Start,
            IsRightToLeft = p.IsRightToLeft,
            Width = span.ContentWidth,
            BrokeWord = span.BrokeWord,
            Runs = runs,
            HangingWidth = hanging,
            Source = visual,
        };
    }

    private static void PlaceLine(TextLine line, float left, float baseline, float size)
    {
        line.Left = left;
        // Spaces hanging at the end of a right-to-left line sit to the left of its content.
        float pen = line.IsRightToLeft ? left - line.HangingWidth : left;
        // Runs and Source share one order, and the cluster filter below matches the one in
        // BuildLine, so k meets the same glyphs that sized the arrays.
        for (int i = 0; i < line.Runs.Count; i++)
        {
            var run = line.Runs[i];
            var piece = line.Source[i];
            run.Left = pen;
            int k = 0;
            for (int g = 0; g < piece.Run.Glyphs.Length; g++)
            {
                int c = piece.Run.Clusters[g];
                if (c < piece.From || c >= piece.To) continue;
                // The pen is stored without the mark offset, so caret edges follow advances and
                // not shifted marks.
                run.PenX[k] = pen;
                // Shaped offsets point up while the layout's y points down, hence the subtraction:
                // 0.1 em at size 20 over a baseline of 50 gives 48.
                run.Positions[k] = new SKPoint(pen + piece.Run.OffsetsX[g] * size, baseline - piece.Run.OffsetsY[g] * size);
                pen += run.Advances[k];
                k++;
            }
        }
        line.Source = null;
    }

    /// <summary>
    /// The level is stored apart from the run's because hanging spaces take the paragraph's level.
    /// </summary>
    internal readonly record struct Piece(ShapedRun Run, int From, int To, byte Level, bool Hanging);

    private readonly struct Metrics
    {
        public readonly float Ascent, Descent, LineAdvanceEm;

        private Metrics(float ascent, float descent, float lineAdvanceEm)
        {
            Ascent = ascent;
            Descent = descent;
            LineAdvanceEm = lineAdvanceEm;
        }

        // The tallest face in the text sets the line height, so a fallback font never overlaps lines.
        public static Metrics Of(List<ShapedParagraph> paragraphs, ShapingFace primary, float lineSpacing)
        {
            // The line gap comes from the primary face alone; ascent and descent are each raised
            // separately. A primary of 0.9 and 0.25 with a fallback of 1.0 and 0.2 gives 1.0 and
            // 0.25.
            float ascent = primary.Ascent, descent = primary.Descent, gap = primary.LineGap;
            foreach (var p in paragraphs)
            foreach (var run in p.Runs)
            {
                ascent = Math.Max(ascent, run.Face.Ascent);
                descent = Math.Max(descent, run.Face.Descent);
            }
            // Zero or negative spacing counts as 1, which keeps lines from stacking on one
            // baseline or running upwards.
            float spacing = lineSpacing > 0 ? lineSpacing : 1f;
            return new Metrics(ascent, descent, (ascent + descent + gap) * spacing);
        }
    }
}
