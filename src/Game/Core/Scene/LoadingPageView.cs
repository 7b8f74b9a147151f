using System.Numerics;
using Engine;
using Engine.Text;

namespace CoreScript.Scene;

/// <summary>
/// The loading page's picture while it is shown: a calm full-screen colour with a row of dots that
/// hop one after another, so a child sees that something is on its way. Runs on real time.
/// </summary>
public sealed class LoadingPageView : Component, IOverlayPass
{
    public Color background = new(0.16f, 0.33f, 0.55f, 1f);
    public Color[] dotColors =
    {
        new(1f, 0.78f, 0.25f, 1f),
        new(0.98f, 0.45f, 0.45f, 1f),
        new(0.45f, 0.85f, 0.55f, 1f),
    };
    /// <summary>A dot's size as a share of the screen height.</summary>
    public float dotSize = 0.045f;
    /// <summary>Hops per second of the whole row.</summary>
    public float speed = 1.6f;
    /// <summary>Overlay order: above the fade.</summary>
    public int sortOrder = 3100;
    /// <summary>The line under the dots ("Wait a little…").</summary>
    public string label = "کمی صبر کن…";
    public Color labelColor = Color.White;

    private float _shownAt;
    private Texture _labelTexture;
    private int _labelHeight;

    int IOverlayPass.SortOrder => sortOrder;

    protected override void OnEnable()
    {
        _shownAt = Time.unscaledTime;
        Runtime.Current.GetSystem<RenderSystem>().AddOverlay(this);
    }

    protected override void OnDisable() => Runtime.Current.FindSystem<RenderSystem>()?.RemoveOverlay(this);

    /// <summary>How high dot <paramref name="index"/> hops now, 0 (resting) to 1 (top).</summary>
    public float HopOf(int index)
    {
        float t = (Time.unscaledTime - _shownAt) * speed - index * 0.2f;
        float phase = t - MathF.Floor(t);
        return phase < 0.5f ? MathF.Sin(phase * 2f * MathF.PI) : 0f;
    }

    void IOverlayPass.DrawOverlay(DrawList list)
    {
        list.AddRect(null, new Rect(0, 0, list.width, list.height), default, default, background);
        if (dotColors == null || dotColors.Length == 0) return;
        float size = list.height * dotSize;
        float gap = size * 0.8f;
        float rowWidth = dotColors.Length * size + (dotColors.Length - 1) * gap;
        float x = (list.width - rowWidth) / 2f;
        float baseY = list.height * 0.62f;
        for (int i = 0; i < dotColors.Length; i++)
        {
            float y = baseY - HopOf(i) * size * 1.2f;
            AddDot(list, new Vector2(x + size / 2f, y), size / 2f, dotColors[i]);
            x += size + gap;
        }
        DrawLabel(list, baseY + size * 1.4f);
    }

    // The label is shaped and rasterized once per screen height, never per frame.
    private void DrawLabel(DrawList list, float top)
    {
        if (string.IsNullOrEmpty(label)) return;
        int fontPixels = Math.Max(8, (int)(list.height * 0.06f));
        if (_labelTexture == null || _labelHeight != list.height)
        {
            var layout = TextLayoutEngine.Layout(label, new TextStyle { FontSize = fontPixels, Color = labelColor, Bold = true }, 0, 0);
            _labelTexture?.Dispose();
            _labelTexture = new Texture(TextRasterizer.Render(layout), "loading label");
            _labelHeight = list.height;
        }
        float w = _labelTexture.width, h = _labelTexture.height;
        list.AddRect(_labelTexture, new Rect((list.width - w) / 2f, top, w, h), Vector2.Zero, Vector2.One, Color.White);
    }

    protected override void OnDestroy()
    {
        _labelTexture?.Dispose();
        _labelTexture = null;
    }

    private static readonly DrawVertex[] Fan = new DrawVertex[3 * 20];

    private static void AddDot(DrawList list, Vector2 centre, float radius, Color color)
    {
        const int segments = 20;
        uint c = color.ToRgba32();
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            Fan[s * 3] = new DrawVertex(centre, Vector2.Zero, c);
            Fan[s * 3 + 1] = new DrawVertex(centre + radius * new Vector2(MathF.Cos(a0), MathF.Sin(a0)), Vector2.Zero, c);
            Fan[s * 3 + 2] = new DrawVertex(centre + radius * new Vector2(MathF.Cos(a1), MathF.Sin(a1)), Vector2.Zero, c);
        }
        list.AddTriangles(null, Fan);
    }
}
