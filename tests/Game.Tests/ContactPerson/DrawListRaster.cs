using Engine;
using SkiaSharp;

namespace Game.Tests.ContactPerson;

/// <summary>
/// Paints a frame's draw list onto a bitmap with SkiaSharp, the way the window backend would:
/// each command's triangles textured with the texture's pixels and multiplied by the vertex colour.
/// Lets headless tests look at what a scene draws.
/// </summary>
public static class DrawListRaster
{
    public static SKBitmap Paint(DrawList list)
    {
        var bmp = new SKBitmap(new SKImageInfo(list.width, list.height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        var c = list.clearColor;
        canvas.Clear(new SKColor(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A)));
        var verts = list.Vertices;
        foreach (var cmd in list.Commands)
        {
            var pixels = (cmd.texture ?? Texture.White).GetPixels();
            if (pixels == null) continue;
            var pos = new SKPoint[cmd.vertexCount];
            var uv = new SKPoint[cmd.vertexCount];
            var col = new SKColor[cmd.vertexCount];
            for (int i = 0; i < cmd.vertexCount; i++)
            {
                var v = verts[cmd.firstVertex + i];
                pos[i] = new SKPoint(v.position.X, v.position.Y);
                uv[i] = new SKPoint(v.uv.X * pixels.Width, v.uv.Y * pixels.Height);
                uint k = v.color;
                col[i] = new SKColor((byte)k, (byte)(k >> 8), (byte)(k >> 16), (byte)(k >> 24));
            }
            using var image = SKImage.FromBitmap(pixels);
            using var shader = image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear));
            using var paint = new SKPaint { Shader = shader, IsAntialias = true };
            canvas.Save();
            if (cmd.clip is Rect r) canvas.ClipRect(new SKRect(r.x, r.y, r.xMax, r.yMax));
            canvas.DrawVertices(SKVertexMode.Triangles, pos, uv, col, SKBlendMode.Modulate, null, paint);
            canvas.Restore();
        }
        return bmp;
    }

    /// <summary>Writes the bitmap as a PNG file.</summary>
    public static void Save(SKBitmap bmp, string path)
    {
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 90);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
