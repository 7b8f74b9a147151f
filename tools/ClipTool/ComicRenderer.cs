/*
 * Draws a Comic as a video clip in two stages. Prepare composes one large still per panel, one
 * caption image per panel and the optional music samples; Write then only moves a window over
 * those stills, adds caption and fade, encodes the frames in parallel and writes them in order.
 * FramePlan maps frames to panels, and ViewAt maps time to the window. Loaded SVGs stay cached in
 * the renderer until Dispose, while each Prepared owns its images and must be disposed separately,
 * after Write has finished with it.
 */
using Engine.Text;
using Engine.Video;
using SkiaSharp;
using Svg.Skia;

namespace ClipTool;

/// <summary>
/// Renders comics into clips. Preparing (reading SVGs, composing each panel once at the size its
/// camera needs, laying out the captions) happens on the calling thread; the frames are then drawn
/// and JPEG-encoded on all cores and written in order.
/// </summary>
public sealed class ComicRenderer : IDisposable
{
    /// <summary>Sound rate of the clips (stereo 16-bit).</summary>
    public const int SampleRate = 22050;

    /// <summary>JPEG quality of the frames: the art is flat colour, so this stays sharp and small.</summary>
    public const int JpegQuality = 80;

    /// <summary>
    /// Keyed by exact path, so art used in several panels or comics is parsed once. The cache owns
    /// the SKSvg objects, and the pictures handed out by Art are valid only as long as these live.
    /// </summary>
    private readonly Dictionary<string, SKSvg> _art = new(StringComparer.Ordinal);
    private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.None);

    /// <summary>A comic ready for its frames: one composed picture and one caption box per panel.</summary>
    public sealed class Prepared : IDisposable
    {
        public Comic Comic;
        public SKImage[] Pictures;
        /// <summary>
        /// Picture pixels per stage unit for each panel; DrawFrame needs it to find its window in
        /// the still.
        /// </summary>
        public float[] PictureScale;
        public SKImage[] Captions;
        /// <summary>
        /// Null when the comic has no music.
        /// </summary>
        public float[] Samples;

        public void Dispose()
        {
            // Entries can be null: when Prepare fails at panel 3, it disposes arrays that are only
            // partly filled.
            foreach (var p in Pictures) p?.Dispose();
            foreach (var c in Captions) c?.Dispose();
        }
    }

    /// <summary>Composes the panels and captions and synthesizes the music. Not thread-safe (text layout and SVG reading share caches).</summary>
    public Prepared Prepare(Comic comic)
    {
        var prepared = new Prepared
        {
            Comic = comic,
            Pictures = new SKImage[comic.Panels.Count],
            PictureScale = new float[comic.Panels.Count],
            Captions = new SKImage[comic.Panels.Count],
        };
        try
        {
            for (int i = 0; i < comic.Panels.Count; i++)
            {
                var panel = comic.Panels[i];
                // The still is made as large as the closest zoom needs, so zooming in does not
                // blur it. The cap of 2.5 limits memory: 960x540 becomes at most 2400x1350, and at
                // zoom 4 the pixels are stretched 4 / 2.5 = 1.6 times.
                float scale = Math.Min(2.5f, Math.Max(panel.From.Zoom, panel.To.Zoom));
                prepared.PictureScale[i] = scale;
                prepared.Pictures[i] = ComposePanel(comic, panel, scale);
                prepared.Captions[i] = DrawCaption(comic, panel);
            }
            if (comic.MusicPath != null)
                prepared.Samples = MusicRecipe.Read(comic.MusicPath).Synthesize(SampleRate, comic.Duration, comic.MusicVolume);
            return prepared;
        }
        catch
        {
            prepared.Dispose();
            throw;
        }
    }

    /// <summary>Draws every frame of a prepared comic and writes the clip to <paramref name="path"/>.</summary>
    public static void Write(Prepared prepared, string path)
    {
        var comic = prepared.Comic;
        var frames = FramePlan(comic);
        // Each frame writes only its own slot, so the workers need no lock and the order survives
        // however they finish.
        var jpegs = new byte[frames.Count][];
        // Each worker task gets one bitmap, reuses it for its frames and disposes it at the end,
        // which avoids allocating one per frame.
        Parallel.For(0, frames.Count, () => new SKBitmap(new SKImageInfo(comic.Width, comic.Height, SKColorType.Rgba8888, SKAlphaType.Premul)),
            (i, _, bitmap) =>
            {
                DrawFrame(prepared, frames[i].panel, frames[i].time, bitmap);
                using var pixmap = bitmap.PeekPixels();
                using var data = pixmap.Encode(new SKJpegEncoderOptions(JpegQuality, SKJpegEncoderDownsample.Downsample420, SKJpegEncoderAlphaOption.Ignore));
                // Copies the bytes into managed memory, because the native data is released on
                // leaving the lambda.
                jpegs[i] = data.ToArray();
                return bitmap;
            },
            bitmap => bitmap.Dispose());

        ClipAudioFormat? audio = prepared.Samples != null ? new ClipAudioFormat(SampleRate, 2) : null;
        // Created only after all frames are encoded, so a drawing error surfaces before the clip
        // is opened. The price is that all JPEGs are in memory at once.
        using var writer = new AviMjpegWriter(path, comic.Width, comic.Height, comic.Fps, audio, JpegQuality);
        if (prepared.Samples != null) writer.WriteAudio(prepared.Samples.AsSpan());
        foreach (var jpeg in jpegs) writer.WriteJpegFrame(jpeg);
        writer.Finish();
    }

    /// <summary>For each frame, the panel it shows and the time inside that panel.</summary>
    public static List<(int panel, double time)> FramePlan(Comic comic)
    {
        var plan = new List<(int, double)>();
        int total = (int)Math.Round(comic.Duration * comic.Fps);
        int p = 0;
        double panelStart = 0;
        for (int f = 0; f < total; f++)
        {
            // Samples the middle of the frame: at 12 frames per second, frame 0 stands for 0.042
            // s. This keeps a frame from falling exactly on a panel's start.
            double t = (f + 0.5) / comic.Fps;
            // With panels of 2 s and 3 s at 12 fps, frame 23 (1.958 s) is still in panel 0 and
            // frame 24 (2.042 s) opens panel 1 at 0.042 s. The loop can pass several panels
            // shorter than a frame, and never leaves the last one.
            while (p < comic.Panels.Count - 1 && t >= panelStart + comic.Panels[p].Duration)
            {
                panelStart += comic.Panels[p].Duration;
                p++;
            }
            plan.Add((p, Math.Min(t - panelStart, comic.Panels[p].Duration)));
        }
        return plan;
    }

    /// <summary>The part of the stage the camera shows at <paramref name="time"/> in a panel, in stage units.</summary>
    public static SKRect ViewAt(Comic comic, Panel panel, double time)
    {
        double u = panel.Duration <= 0 ? 0 : Math.Clamp(time / panel.Duration, 0, 1);
        // A quarter of the way through, u = 0.25 becomes 0.0625 with In, 0.4375 with Out and about
        // 0.156 with InOut; all of them start at 0 and end at 1.
        u = panel.Ease switch
        {
            Ease.In => u * u,
            Ease.Out => 1 - (1 - u) * (1 - u),
            Ease.InOut => u * u * (3 - 2 * u),
            _ => u,
        };
        // ViewRect has replaced the NaN centres and moved both ends inside the stage, so the edges
        // can be blended directly and each rectangle between them lies inside too.
        SKRect a = ViewRect(comic, panel.From), b = ViewRect(comic, panel.To);
        float k = (float)u;
        return new SKRect(a.Left + (b.Left - a.Left) * k, a.Top + (b.Top - a.Top) * k, a.Right + (b.Right - a.Right) * k, a.Bottom + (b.Bottom - a.Bottom) * k);
    }

    /// <summary>A view as a rectangle of the stage, moved back inside the stage where its centre would let it leave.</summary>
    private static SKRect ViewRect(Comic comic, View v)
    {
        float w = comic.Width / v.Zoom, h = comic.Height / v.Zoom;
        float cx = float.IsNaN(v.CenterX) ? comic.Width / 2f : v.CenterX;
        float cy = float.IsNaN(v.CenterY) ? comic.Height / 2f : v.CenterY;
        // On a 960x540 stage at zoom 2 the view is 480x270; a centre of (100, 100) would start at
        // (-140, -35) and is moved to (0, 0). Math.Clamp throws when the maximum is below the
        // minimum, so a zoom under 1 would fail here.
        float x = Math.Clamp(cx - w / 2, 0, comic.Width - w), y = Math.Clamp(cy - h / 2, 0, comic.Height - h);
        return new SKRect(x, y, x + w, y + h);
    }

    /// <summary>
    /// Runs on several threads at once, so it must only read from prepared; the target bitmap
    /// belongs to the calling worker. The fade is painted last and therefore covers the caption
    /// too.
    /// </summary>
    private static void DrawFrame(Prepared prepared, int index, double time, SKBitmap target)
    {
        var comic = prepared.Comic;
        var panel = comic.Panels[index];
        using var canvas = new SKCanvas(target);
        var view = ViewAt(comic, panel, time);
        float s = prepared.PictureScale[index];
        // ViewAt works in stage units, while the still has s pixels for each of them.
        var src = new SKRect(view.Left * s, view.Top * s, view.Right * s, view.Bottom * s);
        canvas.DrawImage(prepared.Pictures[index], src, new SKRect(0, 0, comic.Width, comic.Height), Sampling);

        var caption = prepared.Captions[index];
        // The caption waits 0.15 s and then takes Appear seconds: with 0.35 it is half visible at
        // 0.325 s and complete at 0.5 s.
        double appear = comic.Caption.Appear <= 0 ? 1 : Math.Clamp((time - 0.15) / comic.Caption.Appear, 0, 1);
        if (appear > 0)
        {
            // The caption slides up while it appears, starting 14 pixels below its final place.
            float rise = (float)((1 - appear) * 14);
            float x = (comic.Width - caption.Width) / 2f;
            float y = comic.Height - caption.Height - comic.Height * 0.03f + rise;
            using var paint = new SKPaint { Color = new SKColor(255, 255, 255, (byte)(255 * appear)) };
            canvas.DrawImage(caption, x, y, Sampling, paint);
        }

        double fade = 1;
        // The smaller of the two ratios wins, and testing for zero first avoids a division by
        // zero. With a fade-in of 0.4 s, time 0.1 gives 0.25, so the fade colour is laid over with
        // alpha 191.
        if (panel.FadeIn > 0) fade = Math.Min(fade, time / panel.FadeIn);
        if (panel.FadeOut > 0) fade = Math.Min(fade, (panel.Duration - time) / panel.FadeOut);
        fade = Math.Clamp(fade, 0, 1);
        if (fade < 1)
        {
            var c = Sk(panel.FadeColor);
            // WithAlpha replaces the colour's own alpha, so only the red, green and blue of
            // FadeColor count.
            using var paint = new SKPaint { Color = c.WithAlpha((byte)Math.Round(255 * (1 - fade))) };
            canvas.DrawRect(0, 0, comic.Width, comic.Height, paint);
        }
        canvas.Flush();
    }

    private SKImage ComposePanel(Comic comic, Panel panel, float scale)
    {
        int w = (int)Math.Ceiling(comic.Width * scale), h = (int)Math.Ceiling(comic.Height * scale);
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(Sk(panel.Background));
        // From here on all layers are placed in stage units, whatever the size of the still.
        canvas.Scale(scale);
        foreach (var layer in panel.Layers)
        {
            var picture = Art(layer.ArtPath);
            var box = picture.CullRect;
            // The scales below divide by this size.
            if (box.Width <= 0 || box.Height <= 0) throw new ComicFileException($"{layer.ArtPath}: the SVG has no size (give it a viewBox)");
            canvas.Save();
            if (layer.Placed)
            {
                float k = layer.Height / box.Height;
                canvas.Translate(layer.X, layer.Y);
                if (layer.Rotate != 0) canvas.RotateDegrees(layer.Rotate);
                // Skia applies the last transform first: the picture's bottom centre moves to the
                // origin, is scaled and mirrored there, then turned, then carried to X, Y.
                // Changing the order would make it turn or mirror around another point.
                canvas.Scale(layer.Flip ? -k : k, k);
                canvas.Translate(-box.MidX, -box.Bottom);
            }
            else
            {
                // A picture without a place covers the whole stage, centred.
                float k = Math.Max(comic.Width / box.Width, comic.Height / box.Height);
                // The larger ratio was chosen, so the stage is filled and the excess is cut: a
                // 100x100 picture on 960x540 is scaled by 9.6 to 960x960 and loses 210 units at
                // the top and at the bottom.
                canvas.Translate(comic.Width / 2f, comic.Height / 2f);
                canvas.Scale(layer.Flip ? -k : k, k);
                canvas.Translate(-box.MidX, -box.MidY);
            }
            if (layer.Opacity < 1)
            {
                // With a paint the picture is blended as a whole, so overlapping shapes inside it
                // do not show through each other.
                using var paint = new SKPaint { Color = SKColors.White.WithAlpha((byte)(255 * layer.Opacity)) };
                canvas.DrawPicture(picture, paint);
            }
            else canvas.DrawPicture(picture);
            canvas.Restore();
        }
        canvas.Flush();
        return surface.Snapshot();
    }

    private SKPicture Art(string path)
    {
        if (!_art.TryGetValue(path, out var svg))
        {
            svg = new SKSvg();
            SKPicture picture;
            // Whatever the loader throws becomes a ComicFileException with the art's path. The
            // cache is filled only after a successful load.
            try { picture = svg.Load(path); }
            catch (Exception e) { throw new ComicFileException($"{path}: not a readable SVG: {e.Message}"); }
            if (picture == null) throw new ComicFileException($"{path}: not a readable SVG");
            _art[path] = svg;
        }
        return svg.Picture;
    }

    /// <summary>The caption in its rounded box: Persian shaped and laid out right to left, centred, at most three lines.</summary>
    private static SKImage DrawCaption(Comic comic, Panel panel)
    {
        var cs = comic.Caption;
        // At the default size of 36 the padding is 28.8 and 14.4, which leaves a 960 wide frame
        // 844.8 - 57.6 = 787.2 for the text.
        float padX = cs.FontSize * 0.8f, padY = cs.FontSize * 0.4f;
        float maxWidth = comic.Width * 0.88f - 2 * padX;
        var style = new TextStyle
        {
            FontFamily = cs.Font,
            Bold = true,
            FontSize = cs.FontSize,
            Color = ParseColor(cs.TextColor),
            Direction = TextDirection.Rtl,
            Alignment = TextAlignment.Center,
            VerticalAlignment = VerticalAlignment.Middle,
            LineSpacing = 1.05f,
        };
        var layout = TextLayoutEngine.Layout(panel.Caption, style, maxWidth, 0);
        // Up to two lines that fit are kept at full size; only longer captions go through the
        // shrinking passes.
        if (layout.Lines.Count > 2 || layout.Overflows)
        {
            // Shrink a long caption to fit two lines, down to the smallest size the comic allows.
            float height = (float)(TextLayoutEngine.Layout("آ", style, 0, 0).Height * 2.05);
            layout = TextLayoutEngine.Layout(panel.Caption, style with { BestFit = true, MaxFontSize = cs.FontSize, MinFontSize = cs.MinFontSize }, maxWidth, height);
            // When even the smallest size does not fit two lines, the text is laid out at that
            // size without the two-line height, and the box grows with it.
            if (layout.Overflows) layout = TextLayoutEngine.Layout(panel.Caption, style with { FontSize = cs.MinFontSize }, maxWidth, 0);
        }
        var tb = layout.TextBounds;
        int w = (int)Math.Ceiling(tb.Width + 2 * padX), h = (int)Math.Ceiling(tb.Height + 2 * padY);
        // Keeps a very short caption from getting a tiny box: at least 144 pixels wide at size 36.
        w = Math.Max(w, (int)(cs.FontSize * 4));
        // The margin holds what is drawn outside the box: 2 pixels of border on each side and a
        // shadow 5 pixels lower, with 7 left below.
        using var surface = SKSurface.Create(new SKImageInfo(w + 8, h + 10, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        // Never more than half the height, so a low box gets round ends at most.
        float radius = Math.Min(h / 2f, cs.FontSize * 0.7f);
        var box = new SKRect(4, 3, 4 + w, 3 + h);
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 60) })
            canvas.DrawRoundRect(new SKRect(box.Left, box.Top + 5, box.Right, box.Bottom + 5), radius, radius, shadow);
        using (var fill = new SKPaint { IsAntialias = true, Color = Sk(cs.BoxColor) })
            canvas.DrawRoundRect(box, radius, radius, fill);
        using (var border = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = Sk(cs.BorderColor) })
            canvas.DrawRoundRect(box, radius, radius, border);
        // Subtracting the bounds' own corner puts the visible text exactly one padding away from
        // the box's corner.
        TextRasterizer.Draw(canvas, layout, box.Left + padX - tb.Left, box.Top + padY - tb.Top);
        canvas.Flush();
        return surface.Snapshot();
    }

    /// <summary>A colour written #RRGGBB or #RRGGBBAA, as everywhere in our content.</summary>
    private static SKColor Sk(string hex)
    {
        var c = ParseColor(hex);
        return new SKColor((byte)Math.Round(c.R * 255), (byte)Math.Round(c.G * 255), (byte)Math.Round(c.B * 255), (byte)Math.Round(c.A * 255));
    }

    /// <summary>
    /// Unreadable text gives black and no error; ComicReader has already refused such colours where
    /// a file sets them.
    /// </summary>
    private static Engine.Color ParseColor(string hex) => Engine.Color.TryParseHex(hex, out var c) ? c : Engine.Color.Black;

    public void Dispose()
    {
        // Images in a Prepared are finished pixels and do not depend on this art, so they outlive
        // the renderer.
        foreach (var svg in _art.Values) svg.Dispose();
        _art.Clear();
    }
}
