using System.Numerics;
using Engine.Text;
using Engine.UI;
using SkiaSharp;

namespace Engine.Timeline;

/// <summary>
/// A speech bubble on the subtitle canvas: a rounded white box with a tail pointing down at the
/// speaker, the speaker's name (optional) and the line in dark, right-aligned Persian text,
/// wrapped within a maximum width and sized to fit. A bubble made from a prefab keeps the
/// prefab's look and size: its Text named "Speaker" gets the name, the first other Text the line.
/// </summary>
internal sealed class SpeechBubble
{
    /// <summary>Canvas units of the subtitle canvas: it is scaled to the window's height as if it were 1080 pixels.</summary>
    public const float ReferenceHeight = 1080f;
    private const float Padding = 28f, TailWidth = 44f, TailHeight = 30f, NameGap = 6f;
    private static readonly Color Ink = new(0.12f, 0.12f, 0.16f, 1f);
    private static readonly Color NameInk = new(0.10f, 0.34f, 0.62f, 1f);

    private static Sprite _box, _tail;

    private readonly bool _builtIn;
    private readonly float _fontSize, _maxWidth;
    private readonly RectTransform _tailRect;
    private string _shownLine, _shownSpeaker;

    public GameObject Root { get; }
    public RectTransform Rect { get; }
    public UI.Text Line { get; }
    public UI.Text Speaker { get; }

    private SpeechBubble(GameObject root, UI.Text line, UI.Text speaker, RectTransform tail, bool builtIn, float fontSize, float maxWidth)
    {
        Root = root; Rect = root.GetComponent<RectTransform>(); Line = line; Speaker = speaker; _tailRect = tail;
        _builtIn = builtIn; _fontSize = fontSize; _maxWidth = maxWidth;
    }

    /// <summary>The canvas all bubbles of the current scene draw on, made on first use.</summary>
    public static Canvas SubtitleCanvas(TimelineSystem system)
    {
        if (system.BubbleCanvas != null) return system.BubbleCanvas;
        var go = new GameObject("Speech Bubbles");
        go.AddComponent<RectTransform>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(ReferenceHeight * 16f / 9f, ReferenceHeight);
        scaler.matchWidthOrHeight = 1f;
        scaler.letterbox = false;
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = 500;
        system.BubbleCanvas = canvas;
        return canvas;
    }

    /// <summary>A bubble from <paramref name="prefab"/>, or the built-in one when it is null; hidden until shown.</summary>
    public static SpeechBubble Create(Canvas canvas, Prefab prefab, float fontSize, float maxWidth, string name)
    {
        if (prefab != null)
        {
            var inst = EngineObject.Instantiate(prefab.root, canvas.transform);
            inst.name = name;
            if (inst.GetComponent<RectTransform>() == null) inst.AddComponent<RectTransform>();
            UI.Text line = null, speaker = null;
            foreach (var t in inst.GetComponentsInChildren<UI.Text>(true))
            {
                if (speaker == null && t.gameObject.name == "Speaker") speaker = t;
                else line ??= t;
            }
            if (line == null) Log.Warn($"the speech bubble prefab '{prefab.path}' has no Text for the line");
            inst.SetActive(false);
            return new SpeechBubble(inst, line, speaker, null, false, fontSize, maxWidth);
        }

        var root = new GameObject(name);
        root.transform.SetParent(canvas.transform, false);
        var rt = root.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0f);
        var box = root.AddComponent<Image>();
        box.sprite = BoxSprite;
        box.type = ImageType.Sliced;
        box.border = new Vector4(BoxBorder);
        box.raycastTarget = false;

        var tailGo = new GameObject("Tail");
        tailGo.transform.SetParent(root.transform, false);
        var tailRt = tailGo.AddComponent<RectTransform>();
        tailRt.anchorMin = tailRt.anchorMax = new Vector2(0.5f, 0f);
        tailRt.pivot = new Vector2(0.5f, 1f);
        tailRt.sizeDelta = new Vector2(TailWidth, TailHeight);
        // Overlaps the box's outline so the two read as one shape.
        tailRt.anchoredPosition = new Vector2(0f, 3f);
        var tail = tailGo.AddComponent<Image>();
        tail.sprite = TailSprite;
        tail.raycastTarget = false;

        UI.Text MakeText(string n, float size, Color colour, bool bold)
        {
            var go = new GameObject(n);
            go.transform.SetParent(root.transform, false);
            var r = go.AddComponent<RectTransform>();
            r.anchorMin = Vector2.Zero;
            r.anchorMax = Vector2.One;
            r.pivot = new Vector2(0.5f, 0.5f);
            var t = go.AddComponent<UI.Text>();
            t.fontSize = size;
            t.color = colour;
            t.bold = bold;
            t.alignment = TextAnchor.UpperRight;
            t.wrap = true;
            t.raycastTarget = false;
            return t;
        }
        var speakerText = MakeText("Speaker", fontSize * 0.75f, NameInk, true);
        var lineText = MakeText("Line", fontSize, Ink, false);
        root.SetActive(false);
        return new SpeechBubble(root, lineText, speakerText, tailRt, true, fontSize, maxWidth);
    }

    /// <summary>Shows <paramref name="line"/> (and the name, when given).</summary>
    public void Show(string line, string speaker)
    {
        if (Root == null) return;
        if (line != _shownLine || speaker != _shownSpeaker)
        {
            _shownLine = line; _shownSpeaker = speaker;
            if (Line != null) Line.text = line ?? "";
            if (Speaker != null)
            {
                Speaker.text = speaker ?? "";
                Speaker.gameObject.SetActive(!string.IsNullOrEmpty(speaker));
            }
            if (_builtIn) FitToText();
        }
        if (!Root.activeSelf) Root.SetActive(true);
    }

    public void Hide()
    {
        if (Root != null && Root.activeSelf) Root.SetActive(false);
    }

    public void Destroy()
    {
        if (Root != null) EngineObject.Destroy(Root);
    }

    // Sizes the box to the wrapped line and the name, at the canvas's scale of 1 unit = 1 pixel of
    // the reference height; the labels then lay out in the same space.
    private void FitToText()
    {
        var lineStyle = new TextStyle { FontSize = _fontSize, Alignment = TextAlignment.Right, Wrap = true };
        var size = TextLayoutEngine.Measure(_shownLine ?? "", lineStyle, _maxWidth);
        float w = size.Width, h = size.Height;
        float nameH = 0f;
        if (!string.IsNullOrEmpty(_shownSpeaker))
        {
            var nameStyle = new TextStyle { FontSize = _fontSize * 0.75f, Bold = true, Wrap = true };
            var ns = TextLayoutEngine.Measure(_shownSpeaker, nameStyle, _maxWidth);
            w = Math.Max(w, ns.Width);
            nameH = ns.Height + NameGap;
        }
        // A little slack so the label never wraps differently from the measure.
        w = MathF.Ceiling(Math.Min(w + 4f, _maxWidth + 4f));
        h = MathF.Ceiling(h + 2f);
        Rect.sizeDelta = new Vector2(Math.Max(w + 2 * Padding, 2 * BoxBorder + TailWidth), h + nameH + 2 * Padding);

        var lineRt = Line.rectTransform;
        lineRt.offsetMin = new Vector2(Padding, Padding);
        lineRt.offsetMax = new Vector2(-Padding, -Padding - nameH);
        var nameRt = Speaker.rectTransform;
        nameRt.offsetMin = new Vector2(Padding, Padding + h);
        nameRt.offsetMax = new Vector2(-Padding, -Padding);
    }

    /// <summary>Places the bubble's tail at a screen point (pixels, bottom-left origin), keeping the
    /// box inside the canvas; hidden while the point is behind the camera's view.</summary>
    public void PlaceAt(Canvas canvas, Vector2 screen)
    {
        if (Root == null || canvas == null) return;
        var box = canvas.pixelRect;
        float scale = canvas.scaleFactor;
        if (scale <= 0f) return;
        var size = canvas.CanvasSize;
        var p = (screen - new Vector2(box.x, box.y)) / scale;
        float tail = _builtIn ? TailHeight - 3f : 0f;
        var at = new Vector2(p.X, p.Y + tail);
        if (_builtIn)
        {
            // Keep the whole box on screen; the tail slides along it to keep pointing at the speaker.
            float half = Rect.sizeDelta.X / 2f;
            float x = half * 2f >= size.X ? size.X / 2f : Math.Clamp(at.X, half, size.X - half);
            float y = Math.Clamp(at.Y, 0f, Math.Max(0f, size.Y - Rect.sizeDelta.Y));
            float slide = Math.Clamp(at.X - x, -half + BoxBorder + TailWidth / 2f, half - BoxBorder - TailWidth / 2f);
            _tailRect.anchoredPosition = new Vector2(slide, 3f);
            at = new Vector2(x, y);
        }
        if (Rect.anchoredPosition != at) Rect.anchoredPosition = at;
    }

    // ---------- the built-in art ----------

    private const int BoxSide = 96;
    private const float BoxBorder = 36f;

    private static Sprite BoxSprite => _box ??= MakeBox();
    private static Sprite TailSprite => _tail ??= MakeTail();

    private static Sprite MakeBox()
    {
        var tex = new Texture(BoxSide, BoxSide, () =>
        {
            var bmp = Texture.Blank(BoxSide, BoxSide);
            using var canvas = new SKCanvas(bmp);
            using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill };
            using var line = new SKPaint { IsAntialias = true, Color = new SKColor(60, 60, 75), Style = SKPaintStyle.Stroke, StrokeWidth = 3f };
            var r = new SKRect(2, 2, BoxSide - 2, BoxSide - 2);
            canvas.DrawRoundRect(r, 30, 30, fill);
            canvas.DrawRoundRect(r, 30, 30, line);
            return bmp;
        }, "speech bubble");
        return Sprite.Create(tex, 100f, "speech bubble");
    }

    private static Sprite MakeTail()
    {
        const int w = 44, h = 30;
        var tex = new Texture(w, h, () =>
        {
            var bmp = Texture.Blank(w, h);
            using var canvas = new SKCanvas(bmp);
            using var path = new SKPath();
            path.MoveTo(2, 0);
            path.LineTo(w / 2f, h - 2);
            path.LineTo(w - 2, 0);
            path.Close();
            using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill };
            using var line = new SKPaint { IsAntialias = true, Color = new SKColor(60, 60, 75), Style = SKPaintStyle.Stroke, StrokeWidth = 3f };
            canvas.DrawPath(path, fill);
            using var sides = new SKPath();
            sides.MoveTo(2, 0);
            sides.LineTo(w / 2f, h - 2);
            sides.LineTo(w - 2, 0);
            canvas.DrawPath(sides, line);
            return bmp;
        }, "speech bubble tail");
        return Sprite.Create(tex, 100f, "speech bubble tail");
    }
}
