using HarfBuzzSharp;

namespace Engine.Text;

/// <summary>A run of one bidi level, one typeface and one script, shaped once in font units.
/// Glyphs are in HarfBuzz output order: left to right on screen, so reversed for right-to-left runs.</summary>
internal sealed class ShapedRun
{
    public int Start, End;
    public byte Level;
    public ShapingFace Face;
    /// <summary>The run's script, or Invalid when it holds only digits, spaces and signs.</summary>
    public Script Script;
    public ushort[] Glyphs;
    public int[] Clusters;
    /// <summary>Advance and offsets (y up) of each glyph, in em.</summary>
    public float[] Advances, OffsetsX, OffsetsY;
}

/// <summary>One paragraph of a text (between line breaks) with its bidi levels and shaped runs.</summary>
internal sealed class ShapedParagraph
{
    /// <summary>The whole text the paragraph is part of.</summary>
    public string Text;
    /// <summary>Character range, without the line break that ends it.</summary>
    public int Start, End;
    public byte Level;
    public readonly List<ShapedRun> Runs = new();
    /// <summary>Advance of each character in em (the whole cluster's advance sits on its first character).</summary>
    public float[] CharAdvances;
    /// <summary>True where a character starts a glyph cluster (a place a word may be cut as a last resort).</summary>
    public bool[] ClusterStarts;

    public bool IsRightToLeft => (Level & 1) == 1;
}
