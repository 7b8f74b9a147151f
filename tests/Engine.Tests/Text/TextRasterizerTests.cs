/*
 * Renders laid-out text to bitmaps and judges the result by which pixels hold ink. Each test
 * builds a layout, draws it through Render or Draw, and passes the bitmap to InkBounds with a test
 * for the pixels of interest. Limits are loose by a few pixels, since exact ink depends on the
 * font and on antialiasing.
 */
using Engine.Text;
using SkiaSharp;

namespace Engine.Tests.Text;

public class TextRasterizerTests
{
    // Columns and rows that hold any ink, as (first, last), or (-1, -1) for a blank bitmap.
    private static (int MinX, int MaxX, int MinY, int MaxY) InkBounds(SKBitmap bitmap, Func<SKColor, bool> isInk = null)
    {
        // Above 64 of 255 skips the faintest antialiased pixels, which would otherwise widen the
        // bounds.
        isInk ??= c => c.Alpha > 64;
        int minX = -1, maxX = -1, minY = -1, maxY = -1;
        for (int y = 0; y < bitmap.Height; y++)
        for (int x = 0; x < bitmap.Width; x++)
        {
            if (!isInk(bitmap.GetPixel(x, y))) continue;
            if (minX < 0 || x < minX) minX = x;
            if (x > maxX) maxX = x;
            // Rows are scanned from the top, so the first hit fixes minY and the latest hit is
            // maxY. Columns restart on each row and need real comparisons.
            if (minY < 0) minY = y;
            maxY = y;
        }
        return (minX, maxX, minY, maxY);
    }

    [Fact]
    public void Persian_label_is_drawn_with_its_ink_at_the_right_of_the_box()
    {
        var style = TextStyle.Default with { FontSize = 32, Color = Color.Black, VerticalAlignment = VerticalAlignment.Middle };
        var layout = TextLayoutEngine.Layout("ایمیل وارد شده صحیح نیست", style, 600, 60);
        using var bitmap = TextRasterizer.Render(layout);

        Assert.Equal(600, bitmap.Width);
        Assert.Equal(60, bitmap.Height);
        Assert.Equal(SKColorType.Rgba8888, bitmap.ColorType);
        Assert.Equal(SKAlphaType.Premul, bitmap.AlphaType);

        var ink = InkBounds(bitmap);
        Assert.True(ink.MaxX >= 0, "the label is blank");
        // Ten pixels are allowed between the last ink and the box edge, because a glyph's ink need
        // not fill its advance.
        Assert.True(ink.MaxX >= 590, $"ink ends at x={ink.MaxX}, not at the right edge");
        Assert.True(ink.MinX > 150, $"ink starts at x={ink.MinX}: the label is not right-aligned");
        Assert.True(ink.MinX >= layout.Lines[0].Left - 2);
        Assert.True(ink.MinY > 5 && ink.MaxY < 55, "the line is not centred vertically");
        // Antialiased edges: partly covered pixels exist between ink and background.
        Assert.True(InkBounds(bitmap, c => c.Alpha is > 20 and < 230).MaxX >= 0);
    }

    [Fact]
    public void Outline_and_shadow_are_drawn_around_the_letters_inside_the_box()
    {
        var style = TextStyle.Default with
        {
            FontSize = 40, Color = Color.White, OutlineWidth = 3, OutlineColor = Color.Black,
            ShadowOffsetX = 4, ShadowOffsetY = 4, ShadowColor = Color.Red,
        };
        // A 0 by 0 box lets the bitmap take its size from the text, so the edge check at the end
        // shows whether room was made for outline and shadow.
        var layout = TextLayoutEngine.Layout("ستاره", style, 0, 0);
        using var bitmap = TextRasterizer.Render(layout);

        // Full alpha leaves out the partly covered pixels at the edges, and the colour limits
        // separate fill, outline and shadow.
        var white = InkBounds(bitmap, c => c.Alpha == 255 && c.Red > 240 && c.Green > 240 && c.Blue > 240);
        var black = InkBounds(bitmap, c => c.Alpha == 255 && c.Red < 15 && c.Green < 15 && c.Blue < 15);
        var red = InkBounds(bitmap, c => c.Alpha == 255 && c.Red > 200 && c.Green < 40);
        Assert.True(white.MaxX >= 0 && black.MaxX >= 0 && red.MaxX >= 0);
        Assert.True(black.MinX < white.MinX && black.MaxX > white.MaxX, "the outline does not surround the fill");
        Assert.True(red.MaxY > black.MaxY, "the shadow is not below the letters");
        // The effects fit in the bitmap: nothing touches its edges.
        var all = InkBounds(bitmap, c => c.Alpha > 0);
        Assert.True(all.MinX > 0 && all.MinY > 0 && all.MaxX < bitmap.Width - 1 && all.MaxY < bitmap.Height - 1);
    }

    [Fact]
    public void Text_outside_the_box_is_clipped_and_empty_text_is_transparent()
    {
        var style = TextStyle.Default with { FontSize = 40, Wrap = false };
        var layout = TextLayoutEngine.Layout("a long line that is far wider than its box", style, 100, 50);
        Assert.True(layout.Overflows);
        using (var clipped = TextRasterizer.Render(layout))
            Assert.Equal((100, 50), (clipped.Width, clipped.Height));

        // The canvas is larger than the 100 by 50 box so that ink escaping it would be seen; a
        // bitmap of the box's own size could not show that.
        var canvasBitmap = new SKBitmap(new SKImageInfo(300, 100, SKColorType.Rgba8888, SKAlphaType.Premul));
        canvasBitmap.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(canvasBitmap))
            TextRasterizer.Draw(canvas, layout, 50, 20);
        var ink = InkBounds(canvasBitmap);
        // Drawn at (50, 20), the box covers columns 50 to 149 and rows 20 to 69. A blank canvas
        // fails as well, since its MinX is -1.
        Assert.True(ink.MinX >= 50 && ink.MaxX < 150 && ink.MinY >= 20 && ink.MaxY < 70);
        canvasBitmap.Dispose();

        using var empty = TextRasterizer.Render(TextLayoutEngine.Layout("", TextStyle.Default, 80, 30));
        Assert.Equal((80, 30), (empty.Width, empty.Height));
        // Any alpha above 0 counts here, stricter than the default, so even a faint trace would
        // fail.
        Assert.Equal(-1, InkBounds(empty, c => c.Alpha > 0).MaxX);
    }
}
