namespace Engine.Text;

/// <summary>One laid-out line: a range of the text and its glyph runs in visual order.</summary>
public sealed class TextLine
{
    /// <summary>First character of the line (index into the text).</summary>
    public int Start { get; internal set; }

    /// <summary>Characters in the line, including spaces at its end (but not a line break character).</summary>
    public int Length { get; internal set; }

    /// <summary>Characters without the spaces at its end; only these count for width and alignment.</summary>
    public int ContentLength { get; internal set; }

    public int End => Start + Length;

    /// <summary>Direction of the line's paragraph.</summary>
    public bool IsRightToLeft { get; internal set; }

    /// <summary>Left edge of the line's content in box coordinates (spaces at the end of a line hang
    /// outside it: to the right in a left-to-right paragraph, to the left in a right-to-left one).</summary>
    public float Left { get; internal set; }

    /// <summary>Width of the content, without the spaces at its end.</summary>
    public float Width { get; internal set; }

    public float Right => Left + Width;

    public float Top { get; internal set; }

    public float Baseline { get; internal set; }

    public float Bottom { get; internal set; }

    /// <summary>True when a word longer than the box was cut to end this line.</summary>
    public bool BrokeWord { get; internal set; }

    /// <summary>Glyph runs from left to right.</summary>
    public IReadOnlyList<GlyphRun> Runs { get; internal set; }

    /// <summary>Width of the spaces hanging at the line's end.</summary>
    internal float HangingWidth;

    /// <summary>The shaped pieces behind <see cref="Runs"/>, kept only until the line is placed.</summary>
    internal TextLayoutEngine.Piece[] Source;
}
