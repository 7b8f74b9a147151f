/*
 * Turns a sprite into textured quads, one in simple mode or a grid in tiled mode. LocalRect gives
 * the area around the pivot for both WorldBounds, which the render system uses for culling, and
 * Draw, so the two must keep agreeing or visible sprites would be skipped. Corners are computed in
 * local units and pass through the object's matrix last, so rotation and scale apply to whole
 * sprites and tiles alike.
 */
using System.Numerics;

namespace Engine;

/// <summary>Draws a sprite at its object's transform, tinted by <see cref="color"/>, optionally
/// flipped, or tiled to fill <see cref="size"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite sprite;
    public Color color = Color.White;
    public bool flipX;
    public bool flipY;
    public SpriteDrawMode drawMode = SpriteDrawMode.Simple;
    /// <summary>World size to fill in tiled mode (the sprite repeats at its own size).</summary>
    public Vector2 size = Vector2.One;

    public override Rect? WorldBounds
    {
        get
        {
            // An empty rectangle at the object's position, not null, since null would count as
            // always visible.
            if (sprite == null) return new Rect(transform.position.X, transform.position.Y, 0, 0);
            LocalRect(out var min, out var max);
            var m = transform.localToWorldMatrix;
            // All four corners are transformed because rotation can make any of them the extreme:
            // a 1×1 sprite turned 45 degrees needs a box about 1.41 wide.
            var a = Vector3.Transform(new Vector3(min, 0), m);
            var b = Vector3.Transform(new Vector3(max.X, min.Y, 0), m);
            var c = Vector3.Transform(new Vector3(max, 0), m);
            var d = Vector3.Transform(new Vector3(min.X, max.Y, 0), m);
            float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>The drawn rectangle in local units.</summary>
    private void LocalRect(out Vector2 min, out Vector2 max)
    {
        // Needs a non-null sprite, which both callers check first. With size (2, 1) and a centred
        // pivot, min is (-1, -0.5) and max is (1, 0.5).
        Vector2 s = drawMode == SpriteDrawMode.Tiled ? size : sprite.size;
        min = new Vector2(-sprite.pivot.X * s.X, -sprite.pivot.Y * s.Y);
        max = min + s;
    }

    public override void Draw(RenderContext ctx)
    {
        if (sprite == null || color.A <= 0f) return;
        var tex = sprite.texture;
        var m = transform.localToWorldMatrix;
        float tw = Math.Max(1, tex.width), th = Math.Max(1, tex.height);
        var r = sprite.rect;
        Vector2 uv0 = new(r.x / tw, r.y / th), uv1 = new((r.x + r.width) / tw, (r.y + r.height) / th);
        // Flipping swaps texture coordinates only, so the picture mirrors inside the same
        // rectangle and the bounds stay unchanged, even with an off-centre pivot.
        if (flipX) (uv0.X, uv1.X) = (uv1.X, uv0.X);
        if (flipY) (uv0.Y, uv1.Y) = (uv1.Y, uv0.Y);
        LocalRect(out var min, out var max);
        if (drawMode == SpriteDrawMode.Simple)
        {
            Quad(ctx, m, tex, min, max, uv0, uv1);
            return;
        }
        Vector2 step = sprite.size;
        // The small subtraction keeps rounding error from adding an empty tile: a ratio of 3.00001
        // gives 3, while 2.5 still gives 3 with the last one cut. Each axis stops at 256 tiles,
        // and a zero size gives none.
        int nx = Math.Min(256, (int)MathF.Ceiling((max.X - min.X) / step.X - 1e-4f));
        int ny = Math.Min(256, (int)MathF.Ceiling((max.Y - min.Y) / step.Y - 1e-4f));
        for (int ix = 0; ix < nx; ix++)
            for (int iy = 0; iy < ny; iy++)
            {
                var a = new Vector2(min.X + ix * step.X, min.Y + iy * step.Y);
                // Clamps the last column and row to the filled area.
                var b = Vector2.Min(a + step, max);
                // A cut tile shows the matching part of the picture.
                float fx = (b.X - a.X) / step.X, fy = (b.Y - a.Y) / step.Y;
                var t1 = new Vector2(uv0.X + (uv1.X - uv0.X) * fx, uv1.Y - (uv1.Y - uv0.Y) * (1 - fy));
                // Rows start at the bottom, so a tile cut in height keeps the picture's lower
                // part: at a quarter height, v runs from 0.75 to 1 for a full unflipped texture. A
                // cut width keeps the left part, from uv0.X.
                var t0 = new Vector2(uv0.X, uv0.Y + (uv1.Y - uv0.Y) * (1 - fy));
                Quad(ctx, m, tex, a, b, t0, new Vector2(t1.X, uv1.Y));
            }
    }

    private void Quad(RenderContext ctx, Matrix4x4 m, Texture tex, Vector2 min, Vector2 max, Vector2 uvTopLeft, Vector2 uvBottomRight)
    {
        var bl = Vector3.Transform(new Vector3(min.X, min.Y, 0), m);
        var br = Vector3.Transform(new Vector3(max.X, min.Y, 0), m);
        var tr = Vector3.Transform(new Vector3(max.X, max.Y, 0), m);
        var tl = Vector3.Transform(new Vector3(min.X, max.Y, 0), m);
        ctx.WorldQuad(tex, bl, br, tr, tl, uvTopLeft, uvBottomRight, color);
    }
}

public enum SpriteDrawMode { Simple, Tiled }
