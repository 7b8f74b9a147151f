using SkiaSharp;
using Svg.Skia;

namespace Engine;

/// <summary>
/// Loads sprites and textures from SVG (vector art, rasterized once, lazily, at
/// <see cref="RasterPixelsPerUnit"/>) and PNG/JPEG files.
/// </summary>
public static class ImageLoader
{
    /// <summary>SVG units per world unit: a 100-wide drawing is one world unit wide.</summary>
    public const float SvgUnitsPerWorldUnit = 100f;

    /// <summary>How many texture pixels an SVG sprite gets per world unit. The host sets it from
    /// the window height and the camera size so art is drawn at the screen's resolution.</summary>
    public static float RasterPixelsPerUnit { get; set; } = 100f;

    /// <summary>The largest texture side made from one SVG.</summary>
    public const int MaxTextureSide = 4096;

    internal static void Register(Content content)
    {
        content.RegisterLoader<Sprite>((rel, full) => LoadSprite(rel, full), ".svg", ".png", ".jpg");
        content.RegisterLoader<Texture>((rel, full) => LoadTexture(rel, full), ".svg", ".png", ".jpg");
    }

    public static Sprite LoadSprite(string rel, string full)
    {
        if (rel.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
        {
            var (tex, w, h) = SvgTexture(rel, full);
            float ppu = tex.width / (w / SvgUnitsPerWorldUnit);
            return new Sprite(tex, new Rect(0, 0, tex.width, tex.height), new System.Numerics.Vector2(0.5f, 0.5f), ppu, Path.GetFileNameWithoutExtension(rel));
        }
        var t = LoadTexture(rel, full);
        return Sprite.Create(t, 100f, Path.GetFileNameWithoutExtension(rel));
    }

    public static Texture LoadTexture(string rel, string full)
    {
        if (rel.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)) return SvgTexture(rel, full).tex;
        using var codec = SKCodec.Create(full) ?? throw new ContentException($"{rel}: not a picture SkiaSharp can read");
        var info = codec.Info;
        return new Texture(info.Width, info.Height, () =>
        {
            var decoded = SKBitmap.Decode(full) ?? throw new ContentException($"{rel}: cannot be decoded");
            return ToPremulRgba(decoded);
        }, rel);
    }

    /// <summary>Reads the SVG's size now; rasterizes when first drawn.</summary>
    private static (Texture tex, float w, float h) SvgTexture(string rel, string full)
    {
        var svg = new SKSvg();
        SKPicture pic;
        try { pic = svg.Load(full); }
        catch (Exception e) { throw new ContentException($"{rel}: not a readable SVG: {e.Message}", e); }
        if (pic == null) throw new ContentException($"{rel}: not a readable SVG");
        var bounds = pic.CullRect;
        float w = Math.Max(1f, bounds.Width), h = Math.Max(1f, bounds.Height);
        float scale = RasterPixelsPerUnit / SvgUnitsPerWorldUnit;
        float maxSide = Math.Max(w, h) * scale;
        if (maxSide > MaxTextureSide) scale *= MaxTextureSide / maxSide;
        int pw = Math.Max(1, (int)MathF.Ceiling(w * scale)), ph = Math.Max(1, (int)MathF.Ceiling(h * scale));
        var tex = new Texture(pw, ph, () =>
        {
            var bmp = new SKBitmap(new SKImageInfo(pw, ph, SKColorType.Rgba8888, SKAlphaType.Premul));
            using var canvas = new SKCanvas(bmp);
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(pw / w, ph / h);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(pic);
            canvas.Flush();
            svg.Dispose();
            return bmp;
        }, rel);
        return (tex, w, h);
    }

    public static SKBitmap ToPremulRgba(SKBitmap src)
    {
        if (src.ColorType == SKColorType.Rgba8888 && src.AlphaType == SKAlphaType.Premul) return src;
        var dst = new SKBitmap(new SKImageInfo(src.Width, src.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(dst)) { c.Clear(SKColors.Transparent); c.DrawBitmap(src, 0, 0); }
        src.Dispose();
        return dst;
    }
}
