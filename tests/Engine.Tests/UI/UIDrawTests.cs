/*
 * Checks the vertices, colours and texture coordinates that canvases produce, by building small UI
 * trees and reading the draw list back. The tests run in a fresh TestWorld, and the first three go
 * through Draw, which steps the world and then builds the list. Positions come back in pixels with
 * y down, while elements are placed with y up from the screen centre, so expected values are
 * flipped vertically. The last test drives whole frames itself to count text rasterizing and
 * allocations.
 */
using System.Numerics;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

using Text = Engine.UI.Text;

/// <summary>What the canvases put in the frame's draw list.</summary>
public class UIDrawTests
{
    /// <summary>
    /// The step comes first so that edits made since the last call are taken in before the list is
    /// built.
    /// </summary>
    private static DrawList Draw(TestWorld w)
    {
        w.Step();
        return w.Runtime.GetSystem<RenderSystem>().BuildDrawList();
    }

    /// <summary>
    /// Sums half the cross product of each vertex triple. The absolute value makes winding
    /// irrelevant, but overlapping triangles would count twice.
    /// </summary>
    private static float Area(ReadOnlySpan<DrawVertex> v)
    {
        float a = 0;
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            var p = v[i].position; var q = v[i + 1].position; var r = v[i + 2].position;
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) / 2f;
        }
        return a;
    }

    /// <summary>
    /// A radial quarter clockwise from the top runs from (640, 260) through the corner (740, 260)
    /// to (740, 360), which fills the top-right 100x100 box. Linear fills give a 50-pixel strip
    /// along the origin edge.
    /// </summary>
    [Theory]
    // method, origin, clockwise, expected box (backend pixels, y down) of a 200x200 image centred at (640, 360)
    [InlineData(FillMethod.Radial360, FillOrigin.RadialTop, true, 640, 260, 740, 360)]
    [InlineData(FillMethod.Radial360, FillOrigin.RadialTop, false, 540, 260, 640, 360)]
    [InlineData(FillMethod.Radial360, FillOrigin.RadialBottom, true, 540, 360, 640, 460)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, true, 540, 260, 590, 460)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, true, 690, 260, 740, 460)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, true, 540, 410, 740, 460)]
    public void A_quarter_filled_image_covers_a_quarter(FillMethod method, int origin, bool clockwise, float x0, float y0, float x1, float y1)
    {
        using var w = new TestWorld();
        var canvas = UIBuild.Canvas("C");
        var img = UIBuild.Image("Clock", canvas, Vector2.Zero, new Vector2(200, 200));
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = 0.25f;
        var list = Draw(w);
        var v = list.Vertices;
        Assert.Equal(6, v.Length); // a quad, or two fan triangles for a quarter turn from an edge middle
        // Area and box work together: the expected boxes measure exactly 10000 square pixels, so a
        // fill with the right area inside the box can't be the wrong part of the image.
        Assert.Equal(200f * 200f / 4f, Area(v), 1);
        foreach (var p in v)
        {
            Assert.InRange(p.position.X, x0 - 0.01f, x1 + 0.01f);
            Assert.InRange(p.position.Y, y0 - 0.01f, y1 + 0.01f);
        }

        img.fillAmount = 0.5f; // half a turn passes two corners: three triangles, half the area
        var half = Draw(w).Vertices;
        if (method == FillMethod.Radial360) Assert.Equal(9, half.Length);
        Assert.Equal(20000f, Area(half), 1);
        img.fillAmount = 0f;
        Assert.Equal(0, Draw(w).VertexCount);
    }

    [Fact]
    public void Canvases_draw_in_order_and_hidden_or_faded_graphics_follow_their_rules()
    {
        using var w = new TestWorld();
        // High is made before Low, so drawing in creation order would put red first and fail.
        var high = UIBuild.Canvas("High", 3);
        var low = UIBuild.Canvas("Low", 1);
        var top = UIBuild.Image("Top", high, Vector2.Zero, new Vector2(10, 10));
        top.color = Color.Red;
        var under = UIBuild.Image("Under", low, Vector2.Zero, new Vector2(10, 10));
        under.color = Color.Blue;
        var child = UIBuild.Image("Child", under, Vector2.Zero, new Vector2(4, 4));
        child.color = Color.Green;

        // Draws afresh on each call and takes one colour per six vertices. That gives one entry
        // per image in draw order, but only while the images are plain quads.
        uint[] Colors() { var v = Draw(w).Vertices; var r = new List<uint>(); for (int i = 0; i < v.Length; i += 6) r.Add(v[i].color); return r.ToArray(); }
        Assert.Equal(new[] { Color.Blue.ToRgba32(), Color.Green.ToRgba32(), Color.Red.ToRgba32() }, Colors());

        under.enabled = false; // the component, not the object: its child still draws
        Assert.Equal(new[] { Color.Green.ToRgba32(), Color.Red.ToRgba32() }, Colors());
        under.enabled = true;

        var group = under.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        var outer = low.gameObject.AddComponent<CanvasGroup>();
        outer.alpha = 0.5f;
        // Group alphas multiply down the hierarchy: 0.5 on Low times 0.5 on Under gives 0.25 for
        // Under and its child. Red sits on the other canvas and keeps its full alpha.
        Assert.Equal(new[] { new Color(0, 0, 1, 0.25f).ToRgba32(), new Color(0, 1, 0, 0.25f).ToRgba32(), Color.Red.ToRgba32() }, Colors());

        low.sortingOrder = 9;
        high.enabled = false;
        Assert.Equal(2, Colors().Length);
    }

    [Fact]
    public void A_window_of_the_sprite_and_nine_slices_map_texture_coordinates()
    {
        using var w = new TestWorld();
        var tex = new Texture(Texture.Blank(100, 50), "sheet");
        var canvas = UIBuild.Canvas("C");
        var img = UIBuild.Image("I", canvas, Vector2.Zero, new Vector2(100, 100));
        // The right half of the sheet is the sprite; show its upper half.
        img.sprite = new Sprite(tex, new Rect(50, 0, 50, 50), new Vector2(0.5f, 0.5f), 100);
        // The window is measured from the bottom of the sprite, while v in the draw list runs down
        // from the top. So y 0.5 to 1 comes out as v 0 to 0.5, and u covers 0.5 to 1 because the
        // sprite starts at texel 50 of 100.
        img.uvRect = new Rect(0, 0.5f, 1, 0.5f);
        var v = Draw(w).Vertices;
        Assert.Equal(new Vector2(0.5f, 0f), v[0].uv);   // top left
        Assert.Equal(new Vector2(1f, 0.5f), v[2].uv);   // bottom right

        img.uvRect = new Rect(0, 0, 1, 1);
        img.type = ImageType.Sliced;
        img.border = new Vector4(10, 10, 10, 10);
        v = Draw(w).Vertices;
        Assert.Equal(9 * 6, v.Length);
        // The first slice is the bottom-left corner: 10x10 units and 10 texels.
        Assert.Equal(new Vector2(590, 410), v[5].position);
        Assert.Equal(new Vector2(600, 400), v[1].position);
        // The corner holds texels 50 to 60 across and 40 to 50 down on a 100x50 sheet: u is 0.5 to
        // 0.6 and v is 0.8 to 1. Within the quad, vertices 0, 1, 2 and 5 are top left, top right,
        // bottom right and bottom left.
        Assert.Equal(new Vector2(0.5f, 0.8f), v[0].uv);
        Assert.Equal(new Vector2(0.6f, 0.8f), v[1].uv);
        Assert.Equal(new Vector2(0.6f, 1f), v[2].uv);
    }

    [Fact]
    public void Labels_rasterize_once_per_change_and_steady_frames_allocate_nothing()
    {
        using var w = new TestWorld();
        var canvas = UIBuild.Canvas("C");
        canvas.gameObject.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1280, 720);
        var labels = new List<Text>();
        for (int i = 0; i < 10; i++)
        {
            var rt = UIBuild.Element("L" + i, canvas, new Vector2(0, 300 - i * 60), new Vector2(500, 50));
            var t = rt.gameObject.AddComponent<Text>();
            // Both strings are right-to-left text, and the odd ones also mix in Western digits.
            t.text = i % 2 == 0 ? "ایمیل وارد شده صحیح نیست" : "سطح ۳ از 12";
            t.fontSize = 30;
            labels.Add(t);
            var b = UIBuild.Button("B" + i, canvas, new Vector2(400, 300 - i * 60), new Vector2(120, 50));
            b.gameObject.AddComponent<Text>().text = "بازی";
        }
        var clock = UIBuild.Image("Clock", canvas, new Vector2(-400, 0), new Vector2(100, 100));
        clock.type = ImageType.Filled; clock.fillMethod = FillMethod.Radial360;
        var render = w.Runtime.GetSystem<RenderSystem>();
        // Created once and reused, since a lambda made inside Frame could allocate and spoil the
        // zero-byte check.
        Action draw = () => render.BuildDrawList();
        void Frame(int i) { clock.fillAmount = (i % 100) / 100f; labels[0].color = new Color(1, 1, 1, (i % 10) / 10f + 0.1f); w.Runtime.Frame(1 / 60.0, draw); }
        // Button B0 sits at (400, 300) from the centre (640, 360), with y up for the pointer.
        w.Host.MovePointer(new Vector2(1040, 660)); // hovering a button
        // The warm-up covers the full cycle of 100 fill amounts, so first-time allocations fall
        // outside the measured run. Label 0 changes colour in these frames and must still
        // rasterize only once.
        for (int i = 0; i < 120; i++) Frame(i);
        Assert.All(labels, l => Assert.Equal(1, l.rasterCount));

        // The counter covers the current thread only, so work done on another thread would not
        // show here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 200 frames");

        labels[3].text = "تغییر";
        Frame(0);
        Assert.Equal(2, labels[3].rasterCount);
        Assert.Equal(1, labels[4].rasterCount);
        w.Runtime.Screen.Resize(1920, 1080); // a new scale: sharper pixels for every label
        Frame(0);
        // A lower bound, because label 3 had already reached 2 before the resize.
        Assert.All(labels, l => Assert.True(l.rasterCount >= 2));
    }
}
