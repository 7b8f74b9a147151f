/*
 * Turns one frame of the headless renderer into a bitmap that a test can save or probe. Render
 * asks the runtime's RenderSystem for its draw list and paints the commands in list order onto one
 * canvas, so later ones land over earlier ones. SaveIfAsked writes such a bitmap as a PNG when an
 * environment variable names a folder, and PixelAt reads a colour at a screen point counted from
 * the bottom left. The caller owns the returned bitmap and must dispose it.
 */
using System.Numerics;
using Engine;
using SkiaSharp;

namespace Game.Tests.Characters;

/// <summary>Rasterizes a frame's draw list with SkiaSharp, the way the window's backend draws it: textured triangles multiplied by their vertex colours.</summary>
public static class DrawListPicture
{
    public static SKBitmap Render(Runtime runtime)
    {
        var list = runtime.GetSystem<RenderSystem>().BuildDrawList();
        var bmp = new SKBitmap(Math.Max(1, list.width), Math.Max(1, list.height), SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(bmp);
        var cc = list.clearColor;
        canvas.Clear(new SKColor((byte)(cc.R * 255), (byte)(cc.G * 255), (byte)(cc.B * 255), (byte)(cc.A * 255)));
        var verts = list.Vertices;
        foreach (var cmd in list.Commands)
        {
            var pos = new SKPoint[cmd.vertexCount];
            var tex = new SKPoint[cmd.vertexCount];
            var col = new SKColor[cmd.vertexCount];
            var pixels = cmd.texture?.GetPixels();
            float tw = pixels?.Width ?? 1, th = pixels?.Height ?? 1;
            for (int i = 0; i < cmd.vertexCount; i++)
            {
                var v = verts[cmd.firstVertex + i];
                pos[i] = new SKPoint(v.position.X, v.position.Y);
                // Skia wants texture coordinates in pixels, so u = 0.5 on a texture 64 pixels wide
                // becomes 32.
                tex[i] = new SKPoint(v.uv.X * tw, v.uv.Y * th);
                uint c = v.color;
                // Red sits in the lowest byte and alpha in the highest: 0xFF0000FF gives opaque
                // red.
                col[i] = new SKColor((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
            }
            canvas.Save();
            // The clip lasts until Restore, so it cannot narrow the next command.
            if (cmd.clip is Rect r) canvas.ClipRect(new SKRect(r.x, r.y, r.xMax, r.yMax));
            using var paint = new SKPaint { IsAntialias = true };
            SKShader shader = null;
            if (pixels != null)
            {
                shader = SKShader.CreateBitmap(pixels, SKShaderTileMode.Clamp, SKShaderTileMode.Clamp);
                paint.Shader = shader;
            }
            // Without a texture there is nothing to multiply, and Dst keeps the vertex colours
            // alone.
            canvas.DrawVertices(SKVertexMode.Triangles, pos, pixels != null ? tex : null, col, pixels != null ? SKBlendMode.Modulate : SKBlendMode.Dst, null, paint);
            shader?.Dispose();
            canvas.Restore();
        }
        return bmp;
    }

    /// <summary>Saves the picture when BOY_PICTURES names a folder (for looking at the boy by eye).</summary>
    public static void SaveIfAsked(SKBitmap bmp, string name)
    {
        var dir = Environment.GetEnvironmentVariable("BOY_PICTURES");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(dir, name + ".png"), data.ToArray());
    }

    public static Color PixelAt(SKBitmap bmp, Vector2 screenBottomLeft)
    {
        // Bitmap rows count from the top: at a height of 720, y = 0 reads row 719.
        int x = (int)screenBottomLeft.X, y = bmp.Height - 1 - (int)screenBottomLeft.Y;
        var c = bmp.GetPixel(Math.Clamp(x, 0, bmp.Width - 1), Math.Clamp(y, 0, bmp.Height - 1));
        return new Color(c.Red / 255f, c.Green / 255f, c.Blue / 255f, c.Alpha / 255f);
    }
}
