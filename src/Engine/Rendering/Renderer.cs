using System.Numerics;

namespace Engine;

/// <summary>
/// Base of everything a camera draws in the world (sprites, skeletons, particles, text in the
/// world). Drawn in order of sorting layer, then <see cref="sortingOrder"/>, then farther first.
/// Visibility is worked out every frame (also headless) against the main camera, and the
/// object's components hear <c>OnBecameVisible</c>/<c>OnBecameInvisible</c> when it changes.
/// </summary>
public abstract class Renderer : Component
{
    public string sortingLayerName = "Default";
    public int sortingOrder;

    /// <summary>Seen by the main camera in the last frame.</summary>
    public bool isVisible { get; internal set; }
    internal bool visibilityKnown;
    internal int registrationIndex;

    /// <summary>The world rectangle it covers (for visibility); null means always visible.</summary>
    public abstract Rect? WorldBounds { get; }

    /// <summary>Adds its triangles for one camera.</summary>
    public abstract void Draw(RenderContext ctx);

    internal override void EngineEnable() => Runtime.Current.GetSystem<RenderSystem>().AddRenderer(this);
    internal override void EngineDisable() => Runtime.Current.GetSystem<RenderSystem>().RemoveRenderer(this);
}

/// <summary>What a renderer draws with: the camera, the list, and world-to-pixel conversion.</summary>
public sealed class RenderContext
{
    public Camera camera { get; internal set; }
    public DrawList list { get; internal set; }

    /// <summary>World units to backend pixels (top-left origin).</summary>
    public Vector2 ToScreen(Vector3 world) => camera.WorldToBackend(world);

    /// <summary>Draws a texture region as a quad given by four world corners (bottom-left, bottom-right, top-right, top-left).</summary>
    public void WorldQuad(Texture tex, Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl, Vector2 uvTopLeft, Vector2 uvBottomRight, Color color)
        => list.AddQuad(tex, ToScreen(tl), ToScreen(tr), ToScreen(br), ToScreen(bl), uvTopLeft, uvBottomRight, color);
}

/// <summary>Sorting layers by name, drawn in this order; names not listed come after, in the order first seen.</summary>
public static class SortingLayers
{
    private static readonly List<string> Names = new() { "Background", "Default", "Characters", "Foreground", "Front" };

    public static void Set(IEnumerable<string> names) { Names.Clear(); Names.AddRange(names); }

    public static int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name)) name = "Default";
        int i = Names.IndexOf(name);
        if (i >= 0) return i;
        Names.Add(name);
        return Names.Count - 1;
    }
}
