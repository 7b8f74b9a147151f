using System.Numerics;
using Engine.Text;
using SkiaSharp;

namespace Engine.UI;

/// <summary>
/// A text label in its rectangle: shaped and ordered for Persian (joined letters, right-to-left
/// runs with digits and Latin in their own order), wrapped to the rectangle's width, aligned right
/// by default. Sizes are in canvas units; the label is laid out and rasterized at the canvas's
/// screen scale, once per change of text, style or size (never per frame), and drawn as one
/// textured quad. A plain label is rasterized in white and coloured when drawn, so colour and
/// alpha changes cost nothing. It does not take the pointer unless <see cref="Graphic.raycastTarget"/> is set.
/// </summary>
public class Text : Graphic
{
    [SerializeField] private string _text = "";
    /// <summary>Letter size (em) in canvas units.</summary>
    public float fontSize = 32f;
    public TextAnchor alignment = TextAnchor.UpperRight;
    /// <summary>Paragraph direction; Auto follows the first strong letter (Persian: right to left).</summary>
    public TextDirection direction = TextDirection.Auto;
    /// <summary>Break lines to stay within the width; off keeps each paragraph on one line.</summary>
    public bool wrap = true;
    /// <summary>Pick the largest size between <see cref="minSize"/> and <see cref="maxSize"/> that fits.</summary>
    public bool bestFit;
    public float minSize = 10f, maxSize = 72f;
    public float lineSpacing = 1f;
    public bool bold;
    /// <summary>A font family name (fontconfig); empty uses the default font.</summary>
    public string font = "";
    /// <summary>A font file path; wins over <see cref="font"/> when it loads.</summary>
    public string fontFile = "";
    public float outlineWidth;
    public Color outlineColor = Color.Black;
    public Vector2 shadowOffset;
    public Color shadowColor = new(0f, 0f, 0f, 0.5f);

    private struct Key
    {
        public string text, font, fontFile;
        public float fontSize, minSize, maxSize, lineSpacing, outlineWidth, scale;
        public int w, h;
        public TextAnchor alignment;
        public TextDirection direction;
        public bool wrap, bestFit, bold;
        public Color color, outlineColor, shadowColor;
        public Vector2 shadowOffset;

        public bool Same(in Key o) =>
            string.Equals(text, o.text, StringComparison.Ordinal) && font == o.font && fontFile == o.fontFile
            && fontSize == o.fontSize && minSize == o.minSize && maxSize == o.maxSize && lineSpacing == o.lineSpacing
            && outlineWidth == o.outlineWidth && scale == o.scale && w == o.w && h == o.h && alignment == o.alignment
            && direction == o.direction && wrap == o.wrap && bestFit == o.bestFit && bold == o.bold
            && color == o.color && outlineColor == o.outlineColor && shadowColor == o.shadowColor && shadowOffset == o.shadowOffset;
    }

    private TextCache _cache;

    /// <summary>What a label made from its text; kept by reference, so a copy of the label
    /// (which shares it at first) notices and makes its own.</summary>
    private sealed class TextCache
    {
        public Text owner;
        public Key key;
        public bool hasKey;
        public TextLayout layout;
        public int layoutVersion, rasterVersion;
        public Texture texture;
        public float scale;
    }

    public Text() { raycastTarget = false; }

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>How many times this label was laid out (tests check it stays put on steady frames).</summary>
    public int layoutCount { get; private set; }
    /// <summary>How many times this label was rasterized.</summary>
    public int rasterCount { get; private set; }

    private bool Effects => (outlineWidth > 0f && outlineColor.A > 0f) || (shadowOffset != Vector2.Zero && shadowColor.A > 0f);

    private TextCache Cache
    {
        get
        {
            if (_cache == null || _cache.owner != this) _cache = new TextCache { owner = this };
            return _cache;
        }
    }

    private float PixelScale()
    {
        var c = canvas;
        float s = c != null ? c.scaleFactor : 1f;
        return s > 0f ? s : 1f;
    }

    /// <summary>The laid-out text at the canvas's current scale (pixels, from the rectangle's top left),
    /// made again only when something changed.</summary>
    public TextLayout GetLayout()
    {
        var rt = rectTransform;
        if (rt == null) return null;
        var r = rt.rect;
        float scale = PixelScale();
        var cache = Cache;
        var key = new Key
        {
            text = _text, font = font ?? "", fontFile = fontFile ?? "", fontSize = fontSize, minSize = minSize, maxSize = maxSize,
            lineSpacing = lineSpacing, outlineWidth = outlineWidth, scale = scale,
            w = Math.Max(1, (int)MathF.Ceiling(r.width * scale)), h = Math.Max(1, (int)MathF.Ceiling(r.height * scale)),
            alignment = alignment, direction = direction, wrap = wrap, bestFit = bestFit, bold = bold,
            // Colours only matter to the pixels when effects are drawn; otherwise the quad is tinted.
            color = Effects ? color : Color.White, outlineColor = outlineColor, shadowColor = shadowColor, shadowOffset = shadowOffset,
        };
        if (cache.hasKey && cache.key.Same(key)) return cache.layout;

        int col = (int)alignment % 3, row = (int)alignment / 3;
        var style = new TextStyle
        {
            FontFamily = string.IsNullOrEmpty(font) ? null : font,
            FontFile = string.IsNullOrEmpty(fontFile) ? null : fontFile,
            Bold = bold,
            FontSize = Math.Max(1f, fontSize * scale),
            Color = key.color,
            Alignment = col == 0 ? TextAlignment.Left : col == 1 ? TextAlignment.Center : TextAlignment.Right,
            VerticalAlignment = row == 0 ? VerticalAlignment.Top : row == 1 ? VerticalAlignment.Middle : VerticalAlignment.Bottom,
            Direction = direction,
            Wrap = wrap,
            LineSpacing = lineSpacing,
            BestFit = bestFit,
            MinFontSize = Math.Max(1f, minSize * scale),
            MaxFontSize = Math.Max(1f, maxSize * scale),
            OutlineWidth = outlineWidth * scale,
            OutlineColor = outlineColor,
            ShadowOffsetX = shadowOffset.X * scale,
            ShadowOffsetY = -shadowOffset.Y * scale,
            ShadowColor = shadowColor,
        };
        try { cache.layout = TextLayoutEngine.Layout(_text, style, key.w, key.h); }
        catch (Exception e)
        {
            Log.Error($"text on '{transform.Path}' could not be laid out: {e.Message}");
            cache.layout = null;
        }
        cache.key = key;
        cache.hasKey = true;
        cache.scale = scale;
        cache.layoutVersion++;
        layoutCount++;
        return cache.layout;
    }

    /// <summary>The size actually used, in canvas units (the best-fit choice when best fit is on).</summary>
    public float appliedFontSize
    {
        get { var l = GetLayout(); return l == null ? fontSize : l.FontSize / Cache.scale; }
    }

    /// <summary>Where a caret before character <paramref name="index"/> stands, in this object's
    /// own space (canvas units): x, and the line's bottom and top.</summary>
    public bool GetCaret(int index, out float x, out float yBottom, out float yTop)
    {
        var l = GetLayout();
        x = yBottom = yTop = 0f;
        if (l == null) return false;
        var r = rectTransform.rect;
        float s = Cache.scale;
        var c = l.GetCaretRect(index);
        x = r.x + c.Left / s;
        yTop = r.yMax - c.Top / s;
        yBottom = r.yMax - c.Bottom / s;
        return true;
    }

    /// <summary>The character index nearest a point in this object's own space.</summary>
    public int GetIndexAt(Vector2 local)
    {
        var l = GetLayout();
        if (l == null) return 0;
        var r = rectTransform.rect;
        float s = Cache.scale;
        return l.GetIndexAtPoint((local.X - r.x) * s, (r.yMax - local.Y) * s);
    }

    internal override void Populate(UIDrawContext ctx)
    {
        if (string.IsNullOrEmpty(_text)) return;
        var col = ctx.Tinted(this);
        if (col.A <= 0f) return;
        var layout = GetLayout();
        if (layout == null) return;
        var cache = Cache;
        if (cache.texture == null || cache.rasterVersion != cache.layoutVersion)
        {
            SKBitmap bmp;
            try { bmp = TextRasterizer.Render(layout); }
            catch (Exception e) { Log.Error($"text on '{transform.Path}' could not be drawn: {e.Message}"); return; }
            if (cache.texture == null) cache.texture = new Texture(bmp, "text:" + gameObject.name);
            else cache.texture.SetPixels(bmp);
            cache.rasterVersion = cache.layoutVersion;
            rasterCount++;
        }
        var r = rectTransform.rect;
        var tex = cache.texture;
        // The bitmap is the box rounded up to whole pixels; show only the box.
        var uvMax = new Vector2(Math.Min(1f, layout.Width / tex.width), Math.Min(1f, layout.Height / tex.height));
        if (Effects) col = new Color(1f, 1f, 1f, col.A);
        ctx.Quad(tex, r.x, r.y, r.xMax, r.yMax, Vector2.Zero, uvMax, col);
    }

    internal override void EngineDestroy()
    {
        if (_cache != null && _cache.owner == this) { _cache.texture?.Dispose(); _cache.texture = null; }
    }
}
