using System.Numerics;

namespace Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything in screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed in the world on the camera's plane (<see cref="Canvas.planeDistance"/> in front of
    /// it) and scaled so it covers the same screen area; its objects have real world positions.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of a UI tree. Everything under it that has a <see cref="Graphic"/> is drawn over the
/// world, children after their parents and later siblings on top. Canvases draw in order of
/// render mode (camera canvases first), sorting layer, then <see cref="sortingOrder"/>; the
/// pointer goes to the topmost. A nested canvas draws with its parent unless
/// <see cref="overrideSorting"/> gives it its own place in that order. Disabling the component
/// hides the canvas and stops it taking the pointer.
/// </summary>
public sealed class Canvas : Component
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>The camera of a camera-space canvas; null uses the main camera.</summary>
    public Camera worldCamera;
    /// <summary>Distance in front of the camera (world z) for a camera-space canvas.</summary>
    public float planeDistance = 10f;
    public int sortingOrder;
    public string sortingLayerName = "Default";
    /// <summary>A nested canvas with this set sorts on its own instead of drawing with its parent.</summary>
    public bool overrideSorting;

    private Vector2 _size;
    private float _scale = 1f;
    private Rect _box;
    private int _sizeStamp;
    private int _lastW = -1, _lastH = -1;
    private bool _warnedNoCamera;
    internal int registration;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor { get { UpdatePlacement(); return RootCanvas._scale; } }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 CanvasSize { get { UpdatePlacement(); return RootCanvas._size; } }

    /// <summary>The screen area the canvas covers, in pixels from the bottom left (smaller than
    /// the window where a letterboxing scaler keeps the reference aspect).</summary>
    public Rect pixelRect { get { UpdatePlacement(); return RootCanvas._box; } }

    internal int SizeStamp { get { UpdatePlacement(); return _sizeStamp; } }

    /// <summary>True for a canvas with no canvas above it.</summary>
    public bool isRootCanvas => FindParentCanvas() == null;

    /// <summary>The canvas at the top of this one's tree.</summary>
    public Canvas rootCanvas => RootCanvas;

    internal Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.FindParentCanvas(); p != null; p = p.FindParentCanvas()) c = p;
            return c;
        }
    }

    internal Canvas FindParentCanvas()
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Draws and takes the pointer as its own canvas (a root, or a nested one overriding sorting).</summary>
    internal bool SortsAlone => overrideSorting || FindParentCanvas() == null;

    /// <summary>The camera a camera-space canvas is placed by, or null when it acts as an overlay.</summary>
    internal Camera PlacementCamera
    {
        get
        {
            var root = RootCanvas;
            if (root.renderMode != RenderMode.ScreenSpaceCamera) return null;
            var cam = root.worldCamera != null && root.worldCamera.isActiveAndEnabled ? root.worldCamera : Camera.main;
            if (cam == null && !root._warnedNoCamera)
            {
                root._warnedNoCamera = true;
                Log.Warn($"canvas '{root.transform.Path}' is in camera space but there is no camera; it draws as an overlay");
            }
            return cam;
        }
    }

    /// <summary>Works out the scale and size from the screen and the scaler, and places a root
    /// canvas's Transform: in screen pixels for an overlay, on the camera's plane otherwise.</summary>
    internal void UpdatePlacement()
    {
        if (FindParentCanvas() != null) return;
        var screen = Runtime.Current.Screen;
        int w = screen.width, h = screen.height;
        var scaler = GetComponent<CanvasScaler>();
        float scale = 1f;
        Vector2 size = new(w, h);
        Rect box = new(0, 0, w, h);
        if (scaler != null && scaler.enabled) scaler.Compute(w, h, out scale, out size, out box);
        if (scale != _scale || size != _size || box != _box || w != _lastW || h != _lastH)
        {
            _scale = scale; _size = size; _box = box; _lastW = w; _lastH = h;
            _sizeStamp++;
        }

        var cam = PlacementCamera;
        Vector3 pos;
        float worldScale;
        if (cam == null)
        {
            pos = new Vector3(box.center, 0f);
            worldScale = scale;
        }
        else
        {
            var c = cam.ScreenToWorldPoint(new Vector3(box.center, 0f));
            pos = new Vector3(c.X, c.Y, cam.transform.position.Z + planeDistance);
            worldScale = scale * 2f * cam.orthographicSize / Math.Max(1, h);
        }
        var t = transform;
        if (t.parent == null)
        {
            t.localPosition = pos;
            t.localRotation = Quaternion.Identity;
            t.localScale = new Vector3(worldScale, worldScale, worldScale);
        }
        else
        {
            if (t.position != pos) t.position = pos;
            if (t.rotation != Quaternion.Identity) t.rotation = Quaternion.Identity;
            var ps = t.parent.lossyScale;
            t.localScale = new Vector3(Div(worldScale, ps.X), Div(worldScale, ps.Y), Div(worldScale, ps.Z));
        }
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>A world point on this canvas to screen pixels (bottom-left origin).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var cam = PlacementCamera;
        if (cam == null) return new Vector2(world.X, world.Y);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A screen point (pixels, bottom-left origin) to the world, on the canvas's plane.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var cam = PlacementCamera;
        if (cam == null) return new Vector3(screen, 0f);
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector3(w.X, w.Y, RootCanvas.transform.position.Z);
    }

    internal override void EngineEnable()
    {
        if (GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
        _lastW = -1;
        Runtime.Current.GetSystem<UISystem>().AddCanvas(this);
    }

    internal override void EngineDisable() => Runtime.Current?.FindSystem<UISystem>()?.RemoveCanvas(this);
}

public enum ScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.scaleFactor"/> screen pixels, whatever the window.</summary>
    ConstantPixelSize,
    /// <summary>Scales with the window against <see cref="CanvasScaler.referenceResolution"/>.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// How a root canvas scales with the window. With <see cref="ScaleMode.ScaleWithScreenSize"/> and
/// <see cref="letterbox"/> on (the default) the canvas is exactly the reference resolution in
/// canvas units, scaled to fit inside the window and centred: where the window's aspect differs,
/// the bars at the sides (or top and bottom) show the world behind, as the camera keeps its height.
/// With <see cref="letterbox"/> off the canvas covers the whole window and the scale is the
/// log-lerp of the width and height ratios by <see cref="matchWidthOrHeight"/> (0 = width, 1 = height).
/// </summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1920f, 1080f);
    public float matchWidthOrHeight = 0.5f;
    public bool letterbox = true;
    /// <summary>Pixels per canvas unit in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    internal void Compute(int w, int h, out float scale, out Vector2 size, out Rect box)
    {
        box = new Rect(0, 0, w, h);
        if (uiScaleMode == ScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
        {
            scale = scaleFactor > 0 ? scaleFactor : 1f;
            size = new Vector2(w / scale, h / scale);
            return;
        }
        float rw = w / referenceResolution.X, rh = h / referenceResolution.Y;
        if (letterbox)
        {
            scale = Math.Min(rw, rh);
            size = referenceResolution;
            float bw = size.X * scale, bh = size.Y * scale;
            box = new Rect((w - bw) * 0.5f, (h - bh) * 0.5f, bw, bh);
            return;
        }
        float match = Mathf.Clamp01(matchWidthOrHeight);
        scale = MathF.Pow(2f, Mathf.LerpUnclamped(MathF.Log2(rw), MathF.Log2(rh), match));
        size = new Vector2(w / scale, h / scale);
    }
}

/// <summary>
/// Fades and locks a UI subtree: <see cref="alpha"/> multiplies the colour alpha of every graphic
/// below (groups nest by multiplying), <see cref="interactable"/> false makes the controls below
/// ignore input, <see cref="blocksRaycasts"/> false lets the pointer pass through them.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Stops the groups above from affecting this subtree.</summary>
    public bool ignoreParentGroups;
}
