using System.Numerics;

namespace Engine;

/// <summary>
/// An orthographic camera: it shows <see cref="orthographicSize"/> world units above and below
/// its centre (half the visible height), as wide as the window's aspect allows. The window keeps
/// this height when it is resized. Screen points are pixels with the origin at the bottom left.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 1f);
    /// <summary>Cameras draw in order of depth, lowest first.</summary>
    public float depth;
    /// <summary>Which layers it shows (bit n for layer n).</summary>
    public int cullingMask = -1;

    /// <summary>The camera tagged "MainCamera" (or, when none is, the first enabled camera).</summary>
    public static Camera main => Runtime.Current?.FindSystem<RenderSystem>()?.MainCamera;

    public bool orthographic => true;
    public float aspect => Screen.height == 0 ? 1f : (float)Screen.width / Screen.height;
    public int pixelWidth => Screen.width;
    public int pixelHeight => Screen.height;

    /// <summary>The visible world rectangle.</summary>
    public Rect WorldView
    {
        get
        {
            var p = transform.position;
            float h = orthographicSize, w = orthographicSize * aspect;
            return new Rect(p.X - w, p.Y - h, 2 * w, 2 * h);
        }
    }

    /// <summary>Screen pixels (bottom-left origin) to world units; z is kept from the input's z
    /// measured from the camera, as the usual camera API does.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = transform.position;
        float h = orthographicSize, w = orthographicSize * aspect;
        float x = p.X + (screen.X / Math.Max(1, Screen.width) - 0.5f) * 2f * w;
        float y = p.Y + (screen.Y / Math.Max(1, Screen.height) - 0.5f) * 2f * h;
        return new Vector3(x, y, p.Z + screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = transform.position;
        float h = orthographicSize, w = orthographicSize * aspect;
        float sx = ((world.X - p.X) / (2f * w) + 0.5f) * Screen.width;
        float sy = ((world.Y - p.Y) / (2f * h) + 0.5f) * Screen.height;
        return new Vector3(sx, sy, world.Z - p.Z);
    }

    /// <summary>Viewport point (0..1 from the bottom left) to world units.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 v) => ScreenToWorldPoint(new Vector3(v.X * Screen.width, v.Y * Screen.height, v.Z));
    public Vector3 WorldToViewportPoint(Vector3 w) { var s = WorldToScreenPoint(w); return new Vector3(s.X / Math.Max(1, Screen.width), s.Y / Math.Max(1, Screen.height), s.Z); }

    /// <summary>World to drawing-backend pixels (top-left origin, y down).</summary>
    internal Vector2 WorldToBackend(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector2(s.X, Screen.height - s.Y);
    }

    internal override void EngineEnable() => Runtime.Current.GetSystem<RenderSystem>().AddCamera(this);
    internal override void EngineDisable() => Runtime.Current.GetSystem<RenderSystem>().RemoveCamera(this);
}
