using System.Numerics;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Which element takes the pointer: canvases by sorting order, siblings by hierarchy
/// order, only raycast targets block, hidden canvases never answer.</summary>
public class UIHitTests
{
    // Screen 1280x720, canvases without a scaler: one canvas unit is one pixel, origin at the centre.
    private static readonly Vector2 Overlap = new(600, 360), OnlyLow = new(560, 360), Empty = new(100, 100);

    [Fact]
    public void Overlapping_buttons_on_two_canvases_and_blocking()
    {
        using var w = new TestWorld();
        var clicks = new List<string>();
        // The high canvas is made first, so order of creation would pick the wrong one.
        var high = UIBuild.Canvas("High", sortingOrder: 5);
        var low = UIBuild.Canvas("Low", sortingOrder: 0);
        var a = UIBuild.Button("A", low, new Vector2(0, 0), new Vector2(200, 100));
        var b = UIBuild.Button("B", high, new Vector2(50, 0), new Vector2(200, 100));
        a.onClick.AddListener(() => clicks.Add("A"));
        b.onClick.AddListener(() => clicks.Add("B"));
        var top = UIBuild.Canvas("Top", sortingOrder: 10);
        var glass = UIBuild.Image("Glass", top, Vector2.Zero, new Vector2(1280, 720), raycast: false);
        w.Step();

        string Tap(Vector2 p) { clicks.Clear(); w.Host.Tap(p); return string.Join(",", clicks); }
        bool Over(Vector2 p) { w.Host.MovePointer(p); return Input.IsPointerOverUI(); }

        Assert.Equal("B", Tap(Overlap));
        Assert.Equal("A", Tap(OnlyLow));
        Assert.Equal("", Tap(Empty));
        Assert.True(Over(Overlap));
        Assert.False(Over(Empty)); // only the non-raycast glass is there

        glass.raycastTarget = true;
        Assert.Equal("", Tap(Overlap));
        Assert.True(Over(Empty));
        glass.raycastTarget = false;

        high.enabled = false;
        Assert.Equal("A", Tap(Overlap));
        high.enabled = true;

        high.sortingOrder = -1;
        Assert.Equal("A", Tap(Overlap));
        high.sortingOrder = 5;

        var group = b.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        Assert.Equal("A", Tap(Overlap));
        group.blocksRaycasts = true;
        group.interactable = false;
        Assert.Equal("", Tap(Overlap)); // still blocks, but does not click
        Assert.Equal(SelectionState.Disabled, b.currentState);
        group.interactable = true;

        high.gameObject.SetActive(false);
        Assert.Equal("A", Tap(Overlap));
        a.GetComponent<Image>().enabled = false; // a disabled graphic is not hit
        Assert.Equal("", Tap(Overlap));
        Assert.False(Over(Overlap));
    }

    [Fact]
    public void Later_siblings_are_on_top_and_clicks_reach_the_button_above_the_hit_graphic()
    {
        using var w = new TestWorld();
        var clicks = new List<string>();
        var canvas = UIBuild.Canvas("C");
        var first = UIBuild.Button("First", canvas, Vector2.Zero, new Vector2(200, 100));
        var second = UIBuild.Button("Second", canvas, new Vector2(50, 0), new Vector2(200, 100));
        first.onClick.AddListener(() => clicks.Add("First"));
        second.onClick.AddListener(() => clicks.Add("Second"));
        // An icon inside the second button: it is the graphic hit, the button above it clicks.
        UIBuild.Image("Icon", second, Vector2.Zero, new Vector2(40, 40));
        w.Step();

        w.Host.Tap(Overlap);
        w.Host.Tap(new Vector2(690, 360)); // on the icon
        Assert.Equal(new[] { "Second", "Second" }, clicks);

        second.transform.SetAsFirstSibling();
        clicks.Clear();
        w.Host.Tap(Overlap);
        Assert.Equal(new[] { "First" }, clicks);

        // Pressing on one button and releasing over another clicks neither.
        clicks.Clear();
        w.Host.Press(new Vector2(560, 360)); w.Step();
        w.Host.MovePointer(new Vector2(780, 360)); w.Step();
        w.Host.Release(); w.Step();
        Assert.Empty(clicks);
    }

    private sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> events = new();
        public Vector2 pressedAt, endedAt;
        public void OnBeginDrag(PointerEventData e) => events.Add("begin");
        public void OnDrag(PointerEventData e) { if (events[^1] != "drag") events.Add("drag"); }
        public void OnEndDrag(PointerEventData e) { events.Add("end"); pressedAt = e.pressPosition; endedAt = e.position; }
        public void OnPointerEnter(PointerEventData e) => events.Add("enter");
        public void OnPointerExit(PointerEventData e) => events.Add("exit");
    }

    [Fact]
    public void Drag_and_hover_events_reach_ui_handlers()
    {
        using var w = new TestWorld();
        var canvas = UIBuild.Canvas("C");
        var handle = UIBuild.Image("Handle", canvas, Vector2.Zero, new Vector2(100, 100));
        var probe = handle.gameObject.AddComponent<DragProbe>();
        w.Host.MovePointer(Empty);
        w.Step();
        w.Host.Drag(new Vector2(640, 360), new Vector2(680, 380), frames: 6);
        w.Host.MovePointer(Empty);
        w.Step();
        Assert.Equal(new[] { "enter", "begin", "drag", "end", "exit" }, probe.events);
        Assert.Equal(new Vector2(640, 360), probe.pressedAt);
        Assert.Equal(new Vector2(680, 380), probe.endedAt);
    }
}
