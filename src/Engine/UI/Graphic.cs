using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Something a canvas draws inside an object's <see cref="RectTransform"/>: an image, a raw
/// texture, a text label. The colour is multiplied by the tint of a control that uses this graphic
/// as its target and by the alpha of the <see cref="CanvasGroup"/>s above. A disabled graphic
/// component is neither drawn nor hit, even when its object is active.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    /// <summary>Whether this graphic takes the pointer (and so blocks what is below it).</summary>
    public bool raycastTarget = true;

    [RuntimeOnly] private RectTransform _rt;
    private Color _tint = Color.White;
    private Color _tintFrom = Color.White, _tintTo = Color.White;
    private float _tintDuration, _tintElapsed;
    private bool _tintIgnoresTimeScale = true;

    public RectTransform rectTransform
    {
        get
        {
            if (_rt == null || _rt.gameObject != gameObject) _rt = GetComponent<RectTransform>();
            return _rt;
        }
    }

    public Canvas canvas => gameObject.GetComponentInParent<Canvas>(true);

    /// <summary>The tint a control laid over <see cref="color"/> (white when none).</summary>
    public Color tint => _tint;

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds
    /// (unscaled time unless <paramref name="ignoreTimeScale"/> is false; 0 sets it at once).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale = true)
    {
        if (duration <= 0f) { _tint = _tintFrom = _tintTo = target; _tintDuration = 0f; return; }
        _tintFrom = _tint; _tintTo = target; _tintDuration = duration; _tintElapsed = 0f; _tintIgnoresTimeScale = ignoreTimeScale;
        Runtime.Current?.GetSystem<UISystem>().AddFading(this);
    }

    internal void AdvanceTint(float dt, float unscaledDt)
    {
        if (_tintDuration <= 0f) return;
        _tintElapsed += _tintIgnoresTimeScale ? unscaledDt : dt;
        float t = Mathf.Clamp01(_tintElapsed / _tintDuration);
        _tint = Color.Lerp(_tintFrom, _tintTo, t);
        if (t >= 1f) _tintDuration = 0f;
    }

    internal bool tintAnimating => _tintDuration > 0f;

    /// <summary>Whether a screen point (pixels, bottom-left origin) hits this graphic.</summary>
    public virtual bool HitTest(Vector2 screen)
    {
        var rt = rectTransform;
        return rt != null && rt.ContainsScreenPoint(screen);
    }

    /// <summary>Adds this graphic's triangles.</summary>
    internal abstract void Populate(UIDrawContext ctx);

    internal override void EngineEnable()
    {
        if (GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
        _rt = null;
    }
}

/// <summary>
/// What a graphic draws with: the frame's draw list, its rectangle's mapping from local canvas
/// units to backend pixels (top-left origin), and the alpha of the groups above it.
/// </summary>
internal sealed class UIDrawContext
{
    public DrawList list;
    /// <summary>The root canvas being drawn.</summary>
    public Canvas root;
    public float alpha;
    /// <summary>Screen pixels per canvas unit of the canvas being drawn.</summary>
    public float pixelScale;
    private Vector2 _origin, _ex, _ey;
    public DrawVertex[] scratch = new DrawVertex[64];

    /// <summary>Sets the mapping for a graphic's object.</summary>
    public void Begin(Transform t, Canvas root)
    {
        this.root = root;
        var m = t.localToWorldMatrix;
        var cam = root.PlacementCamera;
        int h = list.height;
        Vector2 Map(Vector3 local)
        {
            var w = Vector3.Transform(local, m);
            if (cam != null) w = cam.WorldToScreenPoint(w);
            return new Vector2(w.X, h - w.Y);
        }
        _origin = Map(Vector3.Zero);
        _ex = Map(Vector3.UnitX) - _origin;
        _ey = Map(Vector3.UnitY) - _origin;
    }

    /// <summary>A local point (canvas units) in backend pixels.</summary>
    public Vector2 P(float x, float y) => _origin + x * _ex + y * _ey;

    public Color Tinted(Graphic g)
    {
        var c = g.color * g.tint;
        c.A *= alpha;
        return c;
    }

    /// <summary>A local rectangle with a texture window given by its top-left and bottom-right texture coordinates.</summary>
    public void Quad(Texture tex, float x0, float y0, float x1, float y1, Vector2 uvTopLeft, Vector2 uvBottomRight, Color c)
    {
        if (x1 <= x0 || y1 <= y0 || c.A <= 0f) return;
        list.AddQuad(tex, P(x0, y1), P(x1, y1), P(x1, y0), P(x0, y0), uvTopLeft, uvBottomRight, c);
    }

    public Span<DrawVertex> Scratch(int n)
    {
        if (scratch.Length < n) Array.Resize(ref scratch, Math.Max(n, scratch.Length * 2));
        return scratch.AsSpan(0, n);
    }
}
