using SkiaSharp;

namespace Engine.Text;

/// <summary>
/// Glyphs of one typeface and one direction, placed for drawing: positions are pen positions on the
/// baseline in pixels, relative to the layout box's top-left corner, ordered left to right.
/// </summary>
public sealed class GlyphRun
{
    /// <summary>The typeface the glyph ids belong to.</summary>
    public SKTypeface Typeface { get; internal set; }

    /// <summary>Size in pixels to draw the glyphs at.</summary>
    public float FontSize { get; internal set; }

    /// <summary>Resolved bidi embedding level (odd = right to left).</summary>
    public int BidiLevel { get; internal set; }

    public bool IsRightToLeft => (BidiLevel & 1) == 1;

    /// <summary>First character (index into the laid-out text) of the run.</summary>
    public int Start { get; internal set; }

    /// <summary>Number of characters in the run.</summary>
    public int Length { get; internal set; }

    /// <summary>Glyph ids in left-to-right screen order.</summary>
    public ushort[] Glyphs { get; internal set; }

    /// <summary>Drawing position of each glyph (baseline, y down), including mark offsets.</summary>
    public SKPoint[] Positions { get; internal set; }

    /// <summary>Index into the text of the first character each glyph comes from.</summary>
    public int[] Clusters { get; internal set; }

    /// <summary>Horizontal advance of each glyph in pixels.</summary>
    public float[] Advances { get; internal set; }

    /// <summary>Left edge of the run in box coordinates.</summary>
    public float Left { get; internal set; }

    /// <summary>Sum of the advances.</summary>
    public float Width { get; internal set; }

    /// <summary>Pen x (before the mark offset) of each glyph.</summary>
    internal float[] PenX;
}
