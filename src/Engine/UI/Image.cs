using System.Numerics;

namespace Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: the <see cref="Image.border"/> keeps its size, the middle stretches.</summary>
    Sliced,
    /// <summary>Only part of the sprite, by <see cref="Image.fillMethod"/> and <see cref="Image.fillAmount"/> (clocks, meters).</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: for horizontal 0 = left, 1 = right; for vertical 0 = bottom,
/// 1 = top; for radial 0 = bottom, 1 = right, 2 = top, 3 = left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1, Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>
/// Draws a sprite (or a plain colour when there is none) in its rectangle: stretched, nine-sliced
/// or filled, optionally keeping the sprite's aspect, through a window (<see cref="uvRect"/>,
/// 0..1 from the bottom left) of the sprite's region.
/// </summary>
public class Image : Graphic
{
    public Sprite sprite;
    public ImageType type = ImageType.Simple;
    public bool preserveAspect;
    /// <summary>Nine-slice borders in sprite pixels: left, bottom, right, top.</summary>
    public Vector4 border;
    /// <summary>Sprite pixels per canvas unit for the nine-slice borders and <see cref="SetNativeSize"/>.</summary>
    public float pixelsPerUnitMultiplier = 1f;
    public bool fillCenter = true;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public float fillAmount = 1f;
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>The part of the sprite shown, as fractions of its region from the bottom left.</summary>
    public Rect uvRect = new(0, 0, 1, 1);

    /// <summary><see cref="type"/> under a name content files can use ("type" names the component there).</summary>
    public ImageType imageType { get => type; set => type = value; }

    /// <summary>The sprite swapped in, for code that names it so.</summary>
    public Sprite overrideSprite { get => sprite; set => sprite = value; }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        float k = pixelsPerUnitMultiplier > 0 ? pixelsPerUnitMultiplier : 1f;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(sprite.rect.width / k, sprite.rect.height / k);
    }

    internal override void Populate(UIDrawContext ctx)
    {
        var r = rectTransform.rect;
        var col = ctx.Tinted(this);
        if (col.A <= 0f || r.width <= 0f || r.height <= 0f) return;
        Texture tex = sprite?.texture ?? Texture.White;
        SpriteUV(out var uv0, out var uv1);

        if (preserveAspect && sprite != null && sprite.rect.width > 0 && sprite.rect.height > 0 && type != ImageType.Sliced)
        {
            float aspect = sprite.rect.width * uvRect.width / (sprite.rect.height * uvRect.height);
            if (r.width / r.height > aspect) { float w = r.height * aspect; r = new Rect(r.center.X - w / 2, r.y, w, r.height); }
            else { float h = r.width / aspect; r = new Rect(r.x, r.center.Y - h / 2, r.width, h); }
        }

        switch (type)
        {
            case ImageType.Sliced when sprite != null && border != Vector4.Zero:
                Sliced(ctx, tex, r, uv0, uv1, col);
                break;
            case ImageType.Filled:
                Filled(ctx, tex, r, uv0, uv1, col);
                break;
            default:
                ctx.Quad(tex, r.x, r.y, r.xMax, r.yMax, uv0, uv1, col);
                break;
        }
    }

    /// <summary>Texture coordinates of the shown window: top left and bottom right.</summary>
    private void SpriteUV(out Vector2 tl, out Vector2 br)
    {
        tl = Vector2.Zero; br = Vector2.One;
        if (sprite != null && sprite.texture != null && sprite.texture.width > 0 && sprite.texture.height > 0)
        {
            var sr = sprite.rect;
            float tw = sprite.texture.width, th = sprite.texture.height;
            tl = new Vector2(sr.x / tw, sr.y / th);
            br = new Vector2(sr.xMax / tw, sr.yMax / th);
        }
        ApplyWindow(uvRect, ref tl, ref br);
    }

    internal static void ApplyWindow(Rect w, ref Vector2 tl, ref Vector2 br)
    {
        if (w.x == 0 && w.y == 0 && w.width == 1 && w.height == 1) return;
        Vector2 a = tl, b = br;
        tl = new Vector2(a.X + (b.X - a.X) * w.x, a.Y + (b.Y - a.Y) * (1f - w.yMax));
        br = new Vector2(a.X + (b.X - a.X) * w.xMax, a.Y + (b.Y - a.Y) * (1f - w.y));
    }

    private void Sliced(UIDrawContext ctx, Texture tex, Rect r, Vector2 uv0, Vector2 uv1, Color col)
    {
        float k = pixelsPerUnitMultiplier > 0 ? pixelsPerUnitMultiplier : 1f;
        var sr = sprite.rect;
        // Borders in canvas units, shrunk together where the rectangle is smaller than they are.
        float l = border.X / k, b = border.Y / k, rr = border.Z / k, t = border.W / k;
        if (l + rr > r.width && l + rr > 0) { float s = r.width / (l + rr); l *= s; rr *= s; }
        if (b + t > r.height && b + t > 0) { float s = r.height / (b + t); b *= s; t *= s; }
        Span<float> xs = stackalloc float[] { r.x, r.x + l, r.xMax - rr, r.xMax };
        Span<float> ys = stackalloc float[] { r.y, r.y + b, r.yMax - t, r.yMax };
        float du = uv1.X - uv0.X, dv = uv1.Y - uv0.Y;
        Span<float> us = stackalloc float[] { uv0.X, uv0.X + du * border.X / sr.width, uv1.X - du * border.Z / sr.width, uv1.X };
        // Texture v runs downwards, so the bottom border is at the high end.
        Span<float> vs = stackalloc float[] { uv1.Y, uv1.Y - dv * border.Y / sr.height, uv0.Y + dv * border.W / sr.height, uv0.Y };
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !fillCenter) continue;
                ctx.Quad(tex, xs[xi], ys[yi], xs[xi + 1], ys[yi + 1], new Vector2(us[xi], vs[yi + 1]), new Vector2(us[xi + 1], vs[yi]), col);
            }
    }

    private void Filled(UIDrawContext ctx, Texture tex, Rect r, Vector2 uv0, Vector2 uv1, Color col)
    {
        float amount = Mathf.Clamp01(fillAmount);
        if (amount <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.width * amount, du = (uv1.X - uv0.X) * amount;
                if (fillOrigin == FillOrigin.Right)
                    ctx.Quad(tex, r.xMax - w, r.y, r.xMax, r.yMax, new Vector2(uv1.X - du, uv0.Y), uv1, col);
                else
                    ctx.Quad(tex, r.x, r.y, r.x + w, r.yMax, uv0, new Vector2(uv0.X + du, uv1.Y), col);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.height * amount, dv = (uv1.Y - uv0.Y) * amount;
                if (fillOrigin == FillOrigin.Top)
                    ctx.Quad(tex, r.x, r.yMax - h, r.xMax, r.yMax, uv0, new Vector2(uv1.X, uv0.Y + dv), col);
                else
                    ctx.Quad(tex, r.x, r.y, r.xMax, r.y + h, new Vector2(uv0.X, uv1.Y - dv), uv1, col);
                break;
            }
            case FillMethod.Radial360:
                Radial(ctx, tex, r, uv0, uv1, col, amount);
                break;
        }
    }

    /// <summary>A pie of the rectangle: a fan from the centre through the edge points the sweep
    /// passes (its start, the corners inside it, its end).</summary>
    private void Radial(UIDrawContext ctx, Texture tex, Rect r, Vector2 uv0, Vector2 uv1, Color col, float amount)
    {
        float start = (fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float dir = fillClockwise ? -1f : 1f;
        float sweep = amount * 360f;
        Vector2 c = r.center;
        float hw = r.width / 2f, hh = r.height / 2f;

        Span<float> at = stackalloc float[6];
        int n = 0;
        at[n++] = 0f;
        Span<float> cornerDeg = stackalloc float[4];
        float ca = MathF.Atan2(hh, hw) * 180f / MathF.PI;
        cornerDeg[0] = ca; cornerDeg[1] = 180f - ca; cornerDeg[2] = 180f + ca; cornerDeg[3] = 360f - ca;
        for (int i = 0; i < 4; i++)
        {
            float d = ((cornerDeg[i] - start) * dir % 360f + 360f) % 360f;
            if (d > 0f && d < sweep) at[n++] = d;
        }
        at[n++] = sweep;
        // Sort the corner offsets between the fixed start and end.
        for (int i = 2; i < n - 1; i++)
            for (int j = i; j > 1 && at[j] < at[j - 1]; j--) (at[j], at[j - 1]) = (at[j - 1], at[j]);

        uint rgba = col.ToRgba32();
        var verts = ctx.Scratch((n - 1) * 3);
        var center = Vertex(ctx, c, r, uv0, uv1, rgba);
        var prev = Vertex(ctx, Edge(c, hw, hh, start + dir * at[0]), r, uv0, uv1, rgba);
        for (int i = 1; i < n; i++)
        {
            var next = Vertex(ctx, Edge(c, hw, hh, start + dir * at[i]), r, uv0, uv1, rgba);
            verts[(i - 1) * 3] = center;
            verts[(i - 1) * 3 + 1] = prev;
            verts[(i - 1) * 3 + 2] = next;
            prev = next;
        }
        ctx.list.AddTriangles(tex, verts);
    }

    private static Vector2 Edge(Vector2 c, float hw, float hh, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        float cx = MathF.Cos(a), sy = MathF.Sin(a);
        float tx = MathF.Abs(cx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(cx);
        float ty = MathF.Abs(sy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(sy);
        float t = MathF.Min(tx, ty);
        return new Vector2(c.X + cx * t, c.Y + sy * t);
    }

    private static DrawVertex Vertex(UIDrawContext ctx, Vector2 local, Rect r, Vector2 uv0, Vector2 uv1, uint rgba)
    {
        float fx = (local.X - r.x) / r.width, fy = (r.yMax - local.Y) / r.height;
        var uv = new Vector2(uv0.X + (uv1.X - uv0.X) * fx, uv0.Y + (uv1.Y - uv0.Y) * fy);
        return new DrawVertex(ctx.P(local.X, local.Y), uv, rgba);
    }
}

/// <summary>Draws a texture (a video frame, a render) in its rectangle through a window
/// (<see cref="uvRect"/>, 0..1 from the bottom left).</summary>
public sealed class RawImage : Graphic
{
    public Texture texture;
    public Rect uvRect = new(0, 0, 1, 1);

    internal override void Populate(UIDrawContext ctx)
    {
        var r = rectTransform.rect;
        Vector2 tl = Vector2.Zero, br = Vector2.One;
        Image.ApplyWindow(uvRect, ref tl, ref br);
        ctx.Quad(texture ?? Texture.White, r.x, r.y, r.xMax, r.yMax, tl, br, ctx.Tinted(this));
    }
}
