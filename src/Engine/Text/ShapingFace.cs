using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Engine.Text;

/// <summary>
/// A typeface opened for HarfBuzz shaping, with its vertical metrics in em units. The HarfBuzz font
/// works in font units (its scale is the units per em), so one shaping serves every pixel size.
/// </summary>
internal sealed class ShapingFace : IDisposable
{
    private readonly Blob _blob;
    private readonly Face _face;

    public SKTypeface Typeface { get; }
    public HarfBuzzSharp.Font Font { get; }
    public int UnitsPerEm { get; }
    /// <summary>Height above the baseline, in em (positive).</summary>
    public float Ascent { get; }
    /// <summary>Depth below the baseline, in em (positive).</summary>
    public float Descent { get; }
    /// <summary>Extra space between lines the font asks for, in em.</summary>
    public float LineGap { get; }

    /// <summary>Glyph id of the space character (0 when the font has none).</summary>
    public ushort SpaceGlyph { get; }
    /// <summary>Advance of the space character, in em.</summary>
    public float SpaceAdvance { get; }

    public ShapingFace(SKTypeface typeface)
    {
        Typeface = typeface;
        using (var stream = typeface.OpenStream(out int ttcIndex))
        {
            if (stream == null) throw new InvalidOperationException($"font data of '{typeface.FamilyName}' cannot be read");
            _blob = stream.ToHarfBuzzBlob();
            _face = new Face(_blob, ttcIndex);
        }
        UnitsPerEm = Math.Max(1, _face.UnitsPerEm);
        Font = new HarfBuzzSharp.Font(_face);
        Font.SetFunctionsOpenType();
        Font.SetScale(UnitsPerEm, UnitsPerEm);
        if (Font.TryGetNominalGlyph(' ', out uint space))
        {
            SpaceGlyph = (ushort)space;
            SpaceAdvance = Font.GetHorizontalGlyphAdvance(space) / (float)UnitsPerEm;
        }
        else SpaceAdvance = 0.3f;
        if (Font.TryGetHorizontalFontExtents(out var ext) && ext.Ascender - ext.Descender > 0)
        {
            Ascent = ext.Ascender / (float)UnitsPerEm;
            Descent = -ext.Descender / (float)UnitsPerEm;
            LineGap = Math.Max(0, ext.LineGap) / (float)UnitsPerEm;
        }
        else
        {
            Ascent = 0.9f;
            Descent = 0.25f;
            LineGap = 0f;
        }
    }

    public void Dispose()
    {
        Font.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }
}
