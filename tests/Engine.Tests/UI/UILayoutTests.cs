/*
 * Checks where rectangles end up on screen under different window sizes, scaler modes, transforms,
 * camera-space canvases and layout groups. Tests build a tree, step the world so layout runs, and
 * compare screenRect with values worked out by hand. Screen rectangles have their origin at the
 * bottom left with y up, and the window starts at 1280x720. The two window-size tests share the
 * small HUD made by Build, and Near absorbs float rounding.
 */
using System.Numerics;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Anchored rectangles on screen as the window changes size, the scaler's modes,
/// camera-space canvases and the row and column layout groups.</summary>
public class UILayoutTests
{
    /// <summary>
    /// Compares position and size within 0.01 pixel, since scaled values such as those with a
    /// factor of 1.118 are not exact.
    /// </summary>
    private static void Near(Rect expected, Rect actual)
    {
        const float eps = 0.01f;
        Assert.True(MathF.Abs(expected.x - actual.x) < eps && MathF.Abs(expected.y - actual.y) < eps
            && MathF.Abs(expected.width - actual.width) < eps && MathF.Abs(expected.height - actual.height) < eps,
            $"expected {expected}, got {actual}");
    }

    private static (Canvas canvas, CanvasScaler scaler, RectTransform corner, RectTransform bar) Build()
    {
        var canvas = UIBuild.Canvas("Hud");
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1280, 720);
        // Top-right corner, 20 units in from both edges.
        var corner = UIBuild.Element("Corner", canvas, new Vector2(-20, -20), new Vector2(100, 50), new Vector2(1, 1));
        // With pivot and anchor on the same corner, the position is the gap itself: right edge
        // 1260 and top 700, so the rectangle starts at (1160, 650).
        corner.pivot = new Vector2(1, 1);
        // A bar along the bottom edge, 20 units in from the sides, 10 up.
        var bar = UIBuild.Element("Bar", canvas, new Vector2(0, 10), new Vector2(-40, 60));
        // Replaces the single-point anchors set by Element. With x anchors at 0 and 1, sizeDelta.X
        // is added to the parent's width: 1280 - 40 = 1240.
        bar.anchorMin = new Vector2(0, 0); bar.anchorMax = new Vector2(1, 0); bar.pivot = new Vector2(0.5f, 0);
        return (canvas, scaler, corner, bar);
    }

    [Fact]
    public void Anchored_rectangles_follow_the_window_size()
    {
        using var w = new TestWorld();
        var (_, scaler, corner, bar) = Build();
        // Must be switched off here, because a scaler left as Build makes it letterboxes, as the
        // next test shows.
        scaler.letterbox = false;
        w.Step();
        Near(new Rect(1160, 650, 100, 50), corner.screenRect);
        Near(new Rect(20, 10, 1240, 60), bar.screenRect);

        w.Runtime.Screen.Resize(1920, 1080);
        w.Step();
        // The scale is 1920 / 1280 = 1.5, so the corner starts at 1920 - 120 * 1.5 = 1740 and 1080
        // - 70 * 1.5 = 975.
        Near(new Rect(1740, 975, 150, 75), corner.screenRect);
        Near(new Rect(30, 15, 1860, 90), bar.screenRect);

        // A wider window: the scale is the log-lerp of the ratios (1.25 and 1) at match 0.5.
        w.Runtime.Screen.Resize(1600, 720);
        w.Step();
        // Halfway between two ratios in log space is their geometric mean: the square root of 1.25
        // * 1, about 1.118.
        float s = MathF.Sqrt(1.25f);
        Near(new Rect(1600 - 120 * s, 720 - 70 * s, 100 * s, 50 * s), corner.screenRect);
        Near(new Rect(20 * s, 10 * s, 1600 - 40 * s, 60 * s), bar.screenRect);
        scaler.matchWidthOrHeight = 1f; // height only
        w.Step();
        Near(new Rect(1600 - 120, 650, 100, 50), corner.screenRect);
    }

    [Fact]
    public void A_letterboxing_scaler_keeps_the_reference_box_centred()
    {
        using var w = new TestWorld();
        var (canvas, _, corner, bar) = Build();
        w.Runtime.Screen.Resize(1600, 720);
        w.Step();
        // Height limits the scale to 1, so the 1280-wide box leaves 320 pixels, 160 on each side.
        // Element rectangles include that offset.
        Assert.Equal(new Rect(160, 0, 1280, 720), canvas.pixelRect);
        Near(new Rect(160 + 1160, 650, 100, 50), corner.screenRect);
        Near(new Rect(180, 10, 1240, 60), bar.screenRect);

        w.Runtime.Screen.Resize(960, 720); // 4:3: bars above and below
        w.Step();
        // The smaller ratio wins: 960 / 1280 = 0.75 against 720 / 720 = 1. The box is 720 * 0.75 =
        // 540 high, which leaves 90 above and below.
        Near(new Rect(0, 90, 960, 540), canvas.pixelRect);
        Near(new Rect(960 - 15 - 75, 90 + 540 - 15 - 37.5f, 75, 37.5f), corner.screenRect);
    }

    [Fact]
    public void Transform_scale_rotation_and_moves_from_code_apply_to_the_rectangle()
    {
        using var w = new TestWorld();
        var canvas = UIBuild.Canvas("C");
        var rt = UIBuild.Element("E", canvas, new Vector2(100, 0), new Vector2(100, 40));
        w.Step();
        Assert.Equal(new Vector3(100, 0, 0), rt.transform.localPosition);
        rt.transform.localScale = new Vector3(2, 2, 1);
        // Scaling works around the pivot at (740, 360), so the rectangle grows evenly on all
        // sides. There is no step in between: screenRect has to reflect the change at once.
        Near(new Rect(640, 320, 200, 80), rt.screenRect);
        rt.transform.localRotation = Mathf.RotationZ(90);
        // A quarter turn swaps the sides to 80x200 around the same centre.
        Near(new Rect(700, 260, 80, 200), rt.screenRect);
        Assert.True(rt.ContainsScreenPoint(new Vector2(740, 450)));
        // This point was inside the unrotated 200x80 shape. Now it lies 90 from the centre, where
        // the half width is only 40.
        Assert.False(rt.ContainsScreenPoint(new Vector2(830, 360)));

        // Moving the Transform from code moves the anchored position with it.
        rt.transform.localPosition = new Vector3(-50, 30, 0);
        Assert.Equal(new Vector2(-50, 30), rt.anchoredPosition);
        // The opposite direction: the anchored position drives the Transform, checked after a
        // step. Setting x alone must keep y at 30.
        rt.anchoredPositionX = 10;
        w.Step();
        Assert.Equal(new Vector3(10, 30, 0), rt.transform.localPosition);
    }

    [Fact]
    public void A_camera_space_canvas_sits_on_the_camera_plane_and_takes_taps()
    {
        using var w = new TestWorld();
        var cam = new GameObject("Cam") { tag = "MainCamera" }.AddComponent<Camera>();
        // The offsets 3 and 1 shift the canvas away from the world origin, so the x check below
        // fails if the canvas ignores the camera.
        cam.transform.position = new Vector3(3, 1, -10);
        var canvas = UIBuild.Canvas("World");
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.gameObject.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1280, 720);
        var button = UIBuild.Button("B", canvas, new Vector2(320, 0), new Vector2(144, 72));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        w.Step();

        var corners = new Vector3[4];
        button.GetComponent<RectTransform>().GetWorldCorners(corners);
        // 720 canvas units span the camera's 10 world units of height.
        float u = 10f / 720f;
        // Corners 0 and 2 are diagonal, so their mean is the centre: 3 + 320 / 72, about 7.444.
        // The width is 144 / 72 = 2 world units.
        Assert.Equal(3 + 320 * u, (corners[0].X + corners[2].X) / 2, 3);
        Assert.Equal(144 * u, corners[2].X - corners[0].X, 3);
        Assert.Equal(0f, corners[0].Z, 3);
        // On screen the camera's offset cancels out: 640 + 320 = 960.
        Assert.Equal(new Vector2(960, 360), UIQuery.ScreenCenter("World/B").Value);
        w.Host.TapUI("World/B");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Layout_groups_place_and_size_their_children()
    {
        using var w = new TestWorld();
        var canvas = UIBuild.Canvas("C");
        var row = UIBuild.Element("Row", canvas, Vector2.Zero, new Vector2(400, 100));
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.padding = new RectOffset(10, 10, 5, 5);
        h.spacing = 20;
        h.childControlWidth = h.childControlHeight = true;
        var kids = Enumerable.Range(0, 3).Select(i => UIBuild.Element("K" + i, row, Vector2.Zero, new Vector2(10, 10))).ToArray();
        // The siblings have no LayoutElement and count as one share each in the result below.
        kids[1].gameObject.AddComponent<LayoutElement>().flexibleWidth = 2;
        w.Step();
        // 380 wide inside the padding, 340 after the spacing: shares 1:2:1.
        float[] widths = kids.Select(k => k.rect.width).ToArray();
        Assert.Equal(new[] { 85f, 170f, 85f }, widths);
        Assert.All(kids, k => Assert.Equal(90f, k.rect.height));
        // The centred 400x100 row has its bottom-left corner at (440, 310), and padding moves the
        // first child in by 10 and 5.
        Near(new Rect(440 + 10, 310 + 5, 85, 90), kids[0].screenRect);
        Near(new Rect(440 + 10 + 85 + 20, 315, 170, 90), kids[1].screenRect);

        // Right to left, without size control, centred.
        h.childControlWidth = h.childControlHeight = false;
        h.reverseArrangement = true;
        h.childAlignment = TextAnchor.MiddleCenter;
        // The group no longer sets sizes, so it has to place the children by their own.
        foreach (var k in kids) k.sizeDelta = new Vector2(50, 20);
        // An inactive child takes up neither a slot nor spacing.
        kids[1].gameObject.SetActive(false);
        w.Step();
        // Two children of 50 with 20 between: 120 wide, centred in 380.
        Near(new Rect(440 + 10 + 130, 350, 50, 20), kids[2].screenRect);
        // Reversed order puts the last child on the left at 580, and the first follows after 50 +
        // 20.
        Near(new Rect(440 + 10 + 130 + 70, 350, 50, 20), kids[0].screenRect);

        var col = UIBuild.Element("Col", canvas, Vector2.Zero, new Vector2(100, 300));
        var v = col.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 10;
        var items = Enumerable.Range(0, 2).Select(i => UIBuild.Element("I" + i, col, Vector2.Zero, new Vector2(60, 40))).ToArray();
        w.Step();
        // The column's top edge is at 360 + 150 = 510 and items stack downwards: the first starts
        // at 470, the second 40 + 10 lower at 420.
        Near(new Rect(590, 510 - 40, 60, 40), items[0].screenRect);
        Near(new Rect(590, 510 - 90, 60, 40), items[1].screenRect);
    }
}
