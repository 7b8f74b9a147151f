using SkiaSharp;

namespace Engine.Text;

/// <summary>
/// A text shaped, wrapped and placed in its box, ready to be drawn by <see cref="TextRasterizer"/> and
/// measured without drawing. Coordinates are pixels from the box's top-left corner, y down.
/// Immutable once made; keep it as long as the text and style do not change.
/// </summary>
public sealed class TextLayout
{
    /// <summary>The text as given (null became empty).</summary>
    public string Text { get; internal set; }

    public TextStyle Style { get; internal set; }

    /// <summary>Size in pixels the text was laid out at (the best-fit choice when best fit is on).</summary>
    public float FontSize { get; internal set; }

    /// <summary>Box width: the one asked for, or the text's own width (plus effect padding) when the
    /// width was unbounded.</summary>
    public float Width { get; internal set; }

    /// <summary>Box height: the one asked for, or the text's own height when it was unbounded.</summary>
    public float Height { get; internal set; }

    /// <summary>Union of the lines' content boxes (advances and font ascent/descent, not ink).</summary>
    public SKRect TextBounds { get; internal set; }

    /// <summary>Distance between consecutive baselines.</summary>
    public float LineAdvance { get; internal set; }

    /// <summary>True when the text does not fit the box (too wide or too tall, or a word had to be
    /// cut); drawing clips it to the box.</summary>
    public bool Overflows { get; internal set; }

    /// <summary>Lines from top to bottom; an empty text has one empty line.</summary>
    public IReadOnlyList<TextLine> Lines { get; internal set; }

    /// <summary>
    /// Where a caret before the character at <paramref name="index"/> (0..Text.Length) is drawn:
    /// a zero-width rectangle from the line's top to its bottom. In a right-to-left run the caret
    /// sits at the character's right edge. At the end of a line it follows the line's last character.
    /// </summary>
    public SKRect GetCaretRect(int index)
    {
        index = Math.Clamp(index, 0, Text.Length);
        var line = LineOf(index);
        float x = CaretX(line, index);
        return new SKRect(x, line.Top, x, line.Bottom);
    }

    /// <summary>The caret index (0..Text.Length) nearest to a point, for taps in an input field.</summary>
    public int GetIndexAtPoint(float x, float y)
    {
        TextLine line = Lines[0];
        foreach (var l in Lines)
        {
            line = l;
            if (y < l.Bottom) break;
        }
        int best = line.Start;
        float bestDistance = float.MaxValue;
        for (int i = line.Start; i <= line.End; i++)
        {
            if (i < Text.Length && i > line.Start && char.IsLowSurrogate(Text[i])) continue;
            float d = MathF.Abs(CaretX(line, i) - x);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    private TextLine LineOf(int index)
    {
        TextLine endsHere = null;
        foreach (var line in Lines)
        {
            if (index >= line.Start && index < line.End) return line;
            if (index == line.End) endsHere = line;
        }
        return endsHere ?? Lines[^1];
    }

    private static float CaretX(TextLine line, int index)
    {
        if (index < line.End && LeadingEdge(line, index, out float x)) return x;
        // After the last character of the line: the trailing edge of the character before.
        for (int i = Math.Min(index, line.End) - 1; i >= line.Start; i--)
            if (TrailingEdge(line, i, out x)) return x;
        return line.IsRightToLeft ? line.Right : line.Left;
    }

    private static bool LeadingEdge(TextLine line, int index, out float x) => Edge(line, index, leading: true, out x);

    private static bool TrailingEdge(TextLine line, int index, out float x) => Edge(line, index, leading: false, out x);

    // Finds the cluster holding character `index` and returns its leading or trailing edge; inside a
    // cluster of several characters (a ligature) the edge is interpolated.
    private static bool Edge(TextLine line, int index, bool leading, out float x)
    {
        foreach (var run in line.Runs)
        {
            if (index < run.Start || index >= run.Start + run.Length || run.Glyphs.Length == 0) continue;
            int cluster = int.MinValue, nextCluster = run.Start + run.Length;
            foreach (int c in run.Clusters)
            {
                if (c <= index && c > cluster) cluster = c;
                if (c > index && c < nextCluster) nextCluster = c;
            }
            if (cluster == int.MinValue) continue;
            float left = float.MaxValue, right = float.MinValue;
            for (int g = 0; g < run.Glyphs.Length; g++)
            {
                if (run.Clusters[g] != cluster) continue;
                left = MathF.Min(left, run.PenX[g]);
                right = MathF.Max(right, run.PenX[g] + run.Advances[g]);
            }
            float span = Math.Max(1, nextCluster - cluster);
            float t = (index - cluster + (leading ? 0 : 1)) / span;
            t = Math.Clamp(t, 0f, 1f);
            x = run.IsRightToLeft ? right - t * (right - left) : left + t * (right - left);
            return true;
        }
        x = 0;
        return false;
    }
}
