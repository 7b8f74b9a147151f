using SkiaSharp;

namespace Engine;

/// <summary>
/// A picture the renderer can draw: its size and its pixels (RGBA, premultiplied). Pixels may be
/// made lazily (an SVG is rasterized the first time something draws it, so a headless run never
/// pays for it). <see cref="Version"/> changes whenever the pixels change, so the drawing backend
/// uploads a texture only when it is new or changed.
/// </summary>
[SharedAsset]
public sealed class Texture : IDisposable
{
    private SKBitmap _pixels;
    private Func<SKBitmap> _source;

    public string name { get; set; }
    public int width { get; private set; }
    public int height { get; private set; }
    public int Version { get; private set; } = 1;
    /// <summary>Smooth (linear) or blocky (point) sampling when scaled.</summary>
    public bool Smooth { get; set; } = true;
    /// <summary>The drawing backend keeps its own texture object here.</summary>
    public object BackendHandle { get; set; }

    public Texture(int width, int height, Func<SKBitmap> source, string name = null)
    {
        this.width = width; this.height = height; _source = source; this.name = name;
    }

    public Texture(SKBitmap pixels, string name = null)
    {
        _pixels = pixels; width = pixels.Width; height = pixels.Height; this.name = name;
    }

    /// <summary>Whether the pixels were made already.</summary>
    public bool HasPixels => _pixels != null;

    /// <summary>The pixels, made now if they were lazy (call from the main thread).</summary>
    public SKBitmap GetPixels()
    {
        if (_pixels == null && _source != null)
        {
            try { _pixels = _source(); }
            catch (Exception e) { Log.Error($"texture '{name}' could not be made: {e.Message}"); }
            _source = null;
            _pixels ??= Blank(Math.Max(1, width), Math.Max(1, height));
            width = _pixels.Width; height = _pixels.Height;
        }
        return _pixels;
    }

    /// <summary>Replaces the pixels (video frames, rendered text).</summary>
    public void SetPixels(SKBitmap pixels, bool disposeOld = true)
    {
        if (disposeOld && _pixels != null && !ReferenceEquals(_pixels, pixels)) _pixels.Dispose();
        _pixels = pixels; _source = null;
        width = pixels.Width; height = pixels.Height;
        Version++;
    }

    /// <summary>Tells the backend that the pixels were changed in place.</summary>
    public void MarkChanged() => Version++;

    public static SKBitmap Blank(int w, int h)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        return bmp;
    }

    /// <summary>A 1×1 white texture, for plain coloured shapes.</summary>
    public static Texture White { get; } = MakeWhite();

    private static Texture MakeWhite()
    {
        var b = new SKBitmap(new SKImageInfo(1, 1, SKColorType.Rgba8888, SKAlphaType.Premul));
        b.Erase(SKColors.White);
        return new Texture(b, "white");
    }

    public void Dispose()
    {
        _pixels?.Dispose();
        _pixels = null;
        (BackendHandle as IDisposable)?.Dispose();
        BackendHandle = null;
    }
}
