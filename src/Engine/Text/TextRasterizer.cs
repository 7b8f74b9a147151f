using SkiaSharp;

namespace Engine.Text;

/// <summary>
/// Draws a <see cref="TextLayout"/> with antialiasing: shadow first, then outline, then the letters.
/// One call builds one text blob and draws it up to three times; callers cache the result and call
/// again only when the text or style changes. Main thread only.
/// </summary>
public static class TextRasterizer
{
    /// <summary>
    /// A new bitmap the size of the layout's box (rounded up, at least 1×1), RGBA premultiplied,
    /// transparent where there is no ink. The caller owns and disposes it.
    /// </summary>
    public static SKBitmap Render(TextLayout layout)
    {
        int w = Math.Max(1, (int)MathF.Ceiling(layout.Width));
        int h = Math.Max(1, (int)MathF.Ceiling(layout.Height));
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(bitmap))
            Draw(canvas, layout, 0, 0);
        return bitmap;
    }

    /// <summary>Draws the layout into an existing canvas with its box's top-left corner at (x, y),
    /// clipped to the box.</summary>
    public static void Draw(SKCanvas canvas, TextLayout layout, float x, float y)
    {
        using var blob = BuildBlob(layout);
        if (blob == null) return;
        var style = layout.Style;
        canvas.Save();
        canvas.ClipRect(new SKRect(x, y, x + layout.Width, y + layout.Height));
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        if (style.HasShadow)
        {
            paint.Color = ToSkColor(style.ShadowColor);
            float sx = x + style.ShadowOffsetX, sy = y + style.ShadowOffsetY;
            if (style.HasOutline)
            {
                paint.Style = SKPaintStyle.StrokeAndFill;
                paint.StrokeWidth = style.OutlineWidth * 2;
                paint.StrokeJoin = SKStrokeJoin.Round;
            }
            canvas.DrawText(blob, sx, sy, paint);
        }
        if (style.HasOutline)
        {
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = style.OutlineWidth * 2; // half of the stroke is hidden under the fill
            paint.StrokeJoin = SKStrokeJoin.Round;
            paint.Color = ToSkColor(style.OutlineColor);
            canvas.DrawText(blob, x, y, paint);
        }
        paint.Style = SKPaintStyle.Fill;
        paint.Color = ToSkColor(style.Color);
        canvas.DrawText(blob, x, y, paint);
        canvas.Restore();
    }

    private static SKTextBlob BuildBlob(TextLayout layout)
    {
        using var builder = new SKTextBlobBuilder();
        bool any = false;
        foreach (var line in layout.Lines)
        foreach (var run in line.Runs)
        {
            if (run.Glyphs.Length == 0) continue;
            using var font = new SKFont(run.Typeface, run.FontSize)
            {
                Edging = SKFontEdging.Antialias,
                Subpixel = true,
                Hinting = SKFontHinting.Slight,
                LinearMetrics = true,
            };
            builder.AddPositionedRun(run.Glyphs, font, run.Positions);
            any = true;
        }
        return any ? builder.Build() : null;
    }

    internal static SKColor ToSkColor(Color c)
    {
        uint rgba = c.ToRgba32();
        return new SKColor((byte)rgba, (byte)(rgba >> 8), (byte)(rgba >> 16), (byte)(rgba >> 24));
    }
}
