using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI object, in canvas units, relative to its parent's rectangle: anchors
/// (fractions of the parent's rectangle; equal anchors pin a point, different ones stretch), a
/// pivot (0..1 inside its own rectangle), the pivot's offset from the anchors
/// (<see cref="anchoredPosition"/>) and the size beyond the anchors' span (<see cref="sizeDelta"/>).
/// The layout writes the object's <see cref="Transform.localPosition"/> (x, y), so the Transform's
/// rotation and scale turn and scale the rectangle about its pivot; moving the Transform from code
/// moves <see cref="anchoredPosition"/> with it. Computed values are cached and refreshed only when
/// a field, the parent or the canvas changes.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100f, 100f);
    private int _fieldVersion = 1;

    // The cache: the rectangle (pivot at the origin), the pivot's place in the parent's space,
    // what it was computed from, and a stamp children compare against.
    private Rect _rect;
    private Vector2 _localPivot, _writtenLocal;
    private int _cachedFieldVersion = -1, _cachedParentStamp = -1, _stamp;
    private RectTransform _cachedParent;
    private bool _hasWritten;

    public Vector2 anchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 anchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 pivot { get => _pivot; set => Set(ref _pivot, value); }
    /// <summary>The pivot's offset from the anchor reference point, in canvas units.</summary>
    public Vector2 anchoredPosition { get => Synced()._anchoredPosition; set => Set(ref _anchoredPosition, value); }
    /// <summary>The size beyond the span of the anchors (the full size when the anchors meet).</summary>
    public Vector2 sizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    // Single floats, so animation curves can drive one coordinate by name.
    public float anchoredPositionX { get => anchoredPosition.X; set => anchoredPosition = new Vector2(value, anchoredPosition.Y); }
    public float anchoredPositionY { get => anchoredPosition.Y; set => anchoredPosition = new Vector2(anchoredPosition.X, value); }
    public float sizeDeltaX { get => _sizeDelta.X; set => sizeDelta = new Vector2(value, _sizeDelta.Y); }
    public float sizeDeltaY { get => _sizeDelta.Y; set => sizeDelta = new Vector2(_sizeDelta.X, value); }

    /// <summary>The computed rectangle in this object's own space (canvas units, the pivot at the origin).</summary>
    public Rect rect { get { Refresh(); return _rect; } }

    /// <summary>The offset of the lower-left corner from the anchors' lower-left point.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set { var d = value - offsetMin; sizeDelta -= d; anchoredPosition += d * (Vector2.One - _pivot); }
    }

    /// <summary>The offset of the upper-right corner from the anchors' upper-right point.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set { var d = value - offsetMax; sizeDelta += d; anchoredPosition += d * _pivot; }
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) whatever the anchors are.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentRect;
        float span = parent == null ? 0f : (axis == 0 ? parent.rect.width * (_anchorMax.X - _anchorMin.X) : parent.rect.height * (_anchorMax.Y - _anchorMin.Y));
        var sd = _sizeDelta;
        if (axis == 0) sd.X = size - span; else sd.Y = size - span;
        sizeDelta = sd;
    }

    /// <summary>Anchors at both corners of the parent with no offsets: fills the parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; sizeDelta = Vector2.Zero; anchoredPosition = Vector2.Zero;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        Synced();
        field = value;
        _fieldVersion++;
    }

    /// <summary>The rectangle of the parent UI object, or null at the top of a UI tree.</summary>
    public RectTransform ParentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>The canvas this object draws on (the nearest enabled one above it or on it).</summary>
    public Canvas canvas => gameObject.GetComponentInParent<Canvas>(true);

    /// <summary>Takes over a move of the Transform made from code since the last layout.</summary>
    private RectTransform Synced()
    {
        if (_hasWritten)
        {
            var lp = transform.localPosition;
            var now = new Vector2(lp.X, lp.Y);
            if (now != _writtenLocal)
            {
                _anchoredPosition += now - _writtenLocal;
                _writtenLocal = now;
                _fieldVersion++;
            }
        }
        return this;
    }

    /// <summary>Brings the cached rectangle and the Transform's position up to date (parents first).</summary>
    internal int Refresh()
    {
        Synced();
        var parent = ParentRect;
        int parentStamp = 0;
        Rect parentRect = default;
        Canvas rootCanvas = null;
        if (parent != null)
        {
            parentStamp = parent.Refresh();
            parentRect = parent._rect;
        }
        else
        {
            rootCanvas = GetComponent<Canvas>();
            if (rootCanvas != null) parentStamp = rootCanvas.SizeStamp;
        }
        if (parent == _cachedParent && parentStamp == _cachedParentStamp && _fieldVersion == _cachedFieldVersion) return _stamp;

        Rect newRect;
        if (parent != null)
        {
            Vector2 pMin = parentRect.min, pSize = parentRect.size;
            Vector2 aMin = pMin + _anchorMin * pSize, aMax = pMin + _anchorMax * pSize;
            Vector2 size = aMax - aMin + _sizeDelta;
            Vector2 reference = aMin + (aMax - aMin) * _pivot;
            _localPivot = reference + _anchoredPosition;
            newRect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
            var lp = transform.localPosition;
            if (lp.X != _localPivot.X || lp.Y != _localPivot.Y) transform.localPosition = new Vector3(_localPivot, lp.Z);
            _writtenLocal = _localPivot;
            _hasWritten = true;
        }
        else if (rootCanvas != null)
        {
            Vector2 size = rootCanvas.CanvasSize;
            newRect = new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
            _hasWritten = false;
        }
        else
        {
            newRect = new Rect(-_pivot.X * _sizeDelta.X, -_pivot.Y * _sizeDelta.Y, _sizeDelta.X, _sizeDelta.Y);
            _hasWritten = false;
        }
        _cachedParent = parent;
        _cachedParentStamp = parentStamp;
        _cachedFieldVersion = _fieldVersion;
        if (newRect != _rect || _stamp == 0) { _rect = newRect; _stamp++; }
        return _stamp;
    }

    /// <summary>The corners in world space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var r = rect;
        var m = transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.x, r.y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.x, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.y, 0), m);
    }

    /// <summary>The corners in screen pixels (bottom-left origin), in the order of <see cref="GetWorldCorners"/>.</summary>
    public void GetScreenCorners(Vector2[] corners)
    {
        var r = rect;
        var c = canvas;
        var m = transform.localToWorldMatrix;
        corners[0] = ToScreen(c, Vector3.Transform(new Vector3(r.x, r.y, 0), m));
        corners[1] = ToScreen(c, Vector3.Transform(new Vector3(r.x, r.yMax, 0), m));
        corners[2] = ToScreen(c, Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m));
        corners[3] = ToScreen(c, Vector3.Transform(new Vector3(r.xMax, r.y, 0), m));
    }

    /// <summary>The rectangle's bounding box in screen pixels (bottom-left origin).</summary>
    public Rect screenRect
    {
        get
        {
            var r = rect;
            var c = canvas;
            var m = transform.localToWorldMatrix;
            var a = ToScreen(c, Vector3.Transform(new Vector3(r.x, r.y, 0), m));
            var b = ToScreen(c, Vector3.Transform(new Vector3(r.x, r.yMax, 0), m));
            var d = ToScreen(c, Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m));
            var e = ToScreen(c, Vector3.Transform(new Vector3(r.xMax, r.y, 0), m));
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(d, e));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(d, e));
            return Rect.MinMax(min.X, min.Y, max.X, max.Y);
        }
    }

    /// <summary>The centre of the rectangle in screen pixels (bottom-left origin).</summary>
    public Vector2 screenCenter
    {
        get
        {
            var r = rect;
            return ToScreen(canvas, Vector3.Transform(new Vector3(r.center, 0), transform.localToWorldMatrix));
        }
    }

    /// <summary>Whether a screen point (pixels, bottom-left origin) falls inside the rectangle,
    /// turned and scaled as the object is.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var r = rect;
        if (!ScreenToLocal(screen, out var local)) return false;
        return r.Contains(local);
    }

    /// <summary>A screen point in this object's own space (canvas units, pivot at the origin).</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        Refresh();
        var c = canvas;
        Vector3 world = c != null ? c.ScreenToWorld(screen) : new Vector3(screen, 0f);
        var m = transform.localToWorldMatrix;
        // Solve the 2D part of the matrix (the rectangle lies in its local z = 0 plane).
        float a = m.M11, b = m.M12, cc = m.M21, d = m.M22;
        float det = a * d - b * cc;
        if (MathF.Abs(det) < 1e-12f) { local = default; return false; }
        float px = world.X - m.M41, py = world.Y - m.M42;
        local = new Vector2((px * d - py * cc) / det, (py * a - px * b) / det);
        return true;
    }

    private static Vector2 ToScreen(Canvas c, Vector3 world) => c != null ? c.WorldToScreen(world) : new Vector2(world.X, world.Y);

    internal override void EngineEnable()
    {
        // A copy carries the cache of its original; make it compute afresh.
        _cachedFieldVersion = -1;
    }
}
