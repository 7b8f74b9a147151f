/*
 * Checks three separate engine rules, one per test. Data assets are shared, so listeners added
 * through two loads end up on one event. GameRandom is static and repeats its numbers after the
 * same Seed. The camera test sets a screen size and a camera position, steps once, and converts
 * points both ways between pixels and world units.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;

namespace Engine.Tests.Rules;

/// <summary>Rules 6, 7 and 8: events in order of adding and shared data assets; one seedable
/// random source; screen positions with the origin at the bottom left.</summary>
public class EventAndRandomTests
{
    public sealed class Channel : DataAsset
    {
        public string title;
        public event Action<int> raised;
        public void Raise(int v) => raised?.Invoke(v);
    }

    [Fact]
    public void Listeners_are_called_in_the_order_added_and_a_data_asset_is_one_instance_per_run()
    {
        using var w = new TestWorld();
        w.Write("data/Test/Channel.json", """{ "type": "Channel", "title": "سلام" }""");
        var a = w.Runtime.Content.Load<Channel>("Test/Channel");
        // The path differs from the first only in letter case and must still find the same
        // instance.
        var b = w.Runtime.Content.Load<Channel>("test/channel");
        Assert.Same(a, b);
        Assert.Equal("سلام", a.title);
        var order = new List<string>();
        a.raised += v => order.Add("first" + v);
        b.raised += v => order.Add("second" + v);
        a.Raise(7);
        Assert.Equal(new[] { "first7", "second7" }, order);
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers_and_ranges_keep_their_ends()
    {
        GameRandom.Seed(42);
        var first = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        GameRandom.Seed(42);
        var again = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        Assert.Equal(first, again);

        // The upper end is left out for integers: with 2000 draws, 0, 1 and 2 must all turn up and
        // 3 must not.
        var ints = Enumerable.Range(0, 2000).Select(_ => GameRandom.Range(0, 3)).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, ints);
        // An empty range gives back its lower end instead of failing.
        Assert.Equal(5, GameRandom.Range(5, 5));
        var floats = Enumerable.Range(0, 5000).Select(_ => GameRandom.Range(0f, 1f)).ToArray();
        Assert.All(floats, f => Assert.InRange(f, 0f, 1f));
        Assert.Equal(2f, GameRandom.Range(2f, 2f));
    }

    [Fact]
    public void Screen_points_start_at_the_bottom_left_and_world_units_are_what_the_camera_shows()
    {
        using var w = new TestWorld();
        w.Runtime.Screen.Resize(1280, 720);
        var cam = new GameObject("Cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        cam.transform.position = new Vector3(10, 2, -10);
        w.Step();
        Assert.Same(cam, Camera.main);
        var bottomLeft = cam.ScreenToWorldPoint(Vector3.Zero);
        // Half the view height is 5, so half the width is 5 * 1280 / 720 = 8.889, and the left
        // edge lies at 10 - 8.889 = 1.111.
        Assert.Equal(10 - 5f * 1280 / 720, bottomLeft.X, 3);
        Assert.Equal(-3f, bottomLeft.Y, 3);
        // Pixel row 720 is the top edge, so Y is the camera's 2 plus 5.
        var top = cam.ScreenToWorldPoint(new Vector3(640, 720, 0));
        Assert.Equal(7f, top.Y, 3);
        var s = cam.WorldToScreenPoint(new Vector3(10, 2, 0));
        Assert.Equal(640f, s.X, 2);
        Assert.Equal(360f, s.Y, 2);
    }
}
