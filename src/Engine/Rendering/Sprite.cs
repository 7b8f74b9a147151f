using System.Numerics;

namespace Engine;

/// <summary>
/// A region of a texture with a pivot and a density: <see cref="pixelsPerUnit"/> texture pixels
/// make one world unit. Sprites from SVG files are sized by their drawing (100 SVG units = one
/// world unit) and rasterized at the density the camera needs.
/// </summary>
[SharedAsset]
public sealed class Sprite
{
    public string name { get; set; }
    public Texture texture { get; }
    /// <summary>The region in texture pixels, origin top left.</summary>
    public Rect rect { get; }
    /// <summary>Pivot in the region, 0..1 from the bottom left (0.5, 0.5 is the centre).</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }

    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, string name = null)
    {
        this.texture = texture; this.rect = rect; this.pivot = pivot; this.pixelsPerUnit = pixelsPerUnit <= 0 ? 100 : pixelsPerUnit; this.name = name;
    }

    /// <summary>A sprite over the whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture tex, float pixelsPerUnit = 100f, string name = null)
        => new(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), pixelsPerUnit, name ?? tex.name);

    /// <summary>Size in world units.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);
}
