using Engine;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Desktop;

/// <summary>Writes what the back buffer holds to a PNG file.</summary>
public static class Screenshot
{
    /// <summary>Reads the back buffer (call after drawing, before the present) and writes it as an opaque PNG.</summary>
    public static void Write(GraphicsDevice device, string path)
    {
        var pp = device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var data = new XnaColor[w * h];
        device.GetBackBufferData(data);
        WritePng(path, w, h, data);
    }

    /// <summary>Encodes RGBA pixels (top row first) as a PNG; the alpha is taken as opaque.</summary>
    public static void WritePng(string path, int w, int h, XnaColor[] pixels)
    {
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Opaque));
        unsafe
        {
            byte* dst = (byte*)bmp.GetPixels();
            int stride = bmp.RowBytes;
            for (int y = 0; y < h; y++)
            {
                byte* row = dst + y * stride;
                for (int x = 0; x < w; x++)
                {
                    var c = pixels[y * w + x];
                    row[x * 4] = c.R; row[x * 4 + 1] = c.G; row[x * 4 + 2] = c.B; row[x * 4 + 3] = 255;
                }
            }
        }
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full));
        using var image = SKImage.FromBitmap(bmp);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        using (var f = File.Create(full)) png.SaveTo(f);
        Log.Info($"screenshot written to {full} ({w}x{h})");
    }
}
