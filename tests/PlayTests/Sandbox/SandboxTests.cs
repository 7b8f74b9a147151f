/*
 * Boots the sandbox scenes in a HeadlessHost on the repository's content folder and drives them
 * with simulated taps, drags, keys and waits. The constructor registers the game assembly and
 * builds the host; each test then boots its own scene before it looks up objects, and checks
 * component state or positions after stepping. Dispose releases the host.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Sandbox;

namespace PlayTests.Sandbox;

/// <summary>The sandbox scenes run on the real content: taps reach the tapped object, the
/// routine moves the sun, the camera follows a drag, the physics settles.</summary>
public class SandboxTests : IDisposable
{
    private readonly HeadlessHost _host;

    public SandboxTests()
    {
        Log.ToConsole = false;
        TypeRegistry.Register(typeof(TapBounce).Assembly);
        _host = new HeadlessHost(new RuntimeOptions { ContentRoot = Path.Combine(RepoRoot, "content") });
    }

    public void Dispose() => _host.Dispose();

    private static string RepoRoot
    {
        get
        {
            // Climbs from the test binaries' folder towards the drive root until a folder holds
            // the solution file, so the tests do not depend on the build's output path.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Nirvak.sln"))) return d.FullName;
            throw new DirectoryNotFoundException("no Nirvak.sln above the tests");
        }
    }

    [Fact]
    public void Tapping_the_friend_bounces_it_the_sun_hops_and_a_drag_moves_the_camera()
    {
        Assert.True(_host.Boot("Sandbox"));
        _host.Step();
        var friend = _host.FindComponent<TapBounce>("Friend");
        _host.TapWorld(new Vector2(0.5f, -2.3f));
        Assert.Equal(1, friend.taps);
        // A tap well away from the friend must leave its count at 1, which shows that taps are
        // matched to objects by position.
        _host.TapWorld(new Vector2(-6f, -4.5f));
        Assert.Equal(1, friend.taps);

        var sun = _host.Find("Sun").transform;
        float ground = sun.localPosition.Y;
        float highest = ground;
        // The peak is tracked over all 90 steps because the sun may be on its way down again when
        // the loop ends.
        for (int i = 0; i < 90; i++) { _host.Step(); highest = MathF.Max(highest, sun.localPosition.Y); }
        Assert.True(highest > ground + 0.3f);

        var cam = Camera.main;
        // The pointer moves 400 pixels to the left, so the camera has to move right, towards
        // positive X.
        _host.Drag(new Vector2(900, 300), new Vector2(500, 300));
        Assert.True(cam.transform.position.X > 1f);
    }

    [Fact]
    public void The_physics_sandbox_settles_with_the_crates_on_the_ground_and_the_zone_lit()
    {
        Assert.True(_host.Boot("SandboxPhysics"));
        _host.Wait(4);
        foreach (var name in new[] { "Crate A", "Crate B", "Crate C" })
            Assert.InRange(_host.Find(name).transform.position.Y, -4.2f, 0f);
        Assert.True(_host.FindComponent<TriggerTint>("Catch Zone").inside > 0);
    }

    [Fact]
    public void The_character_sandbox_walks_and_changes_skin_on_space()
    {
        Assert.True(_host.Boot("SandboxCharacters"));
        _host.Step();
        var walker = _host.Find("Walker");
        float x = walker.transform.position.X;
        _host.Wait(1);
        Assert.NotEqual(x, walker.transform.position.X);
        _host.Key(KeyCode.Space);
        Assert.Equal(1, walker.GetComponent<SkinSwitcher>().index);
        Assert.Equal("walk", walker.GetComponent<Engine.Skeleton.SkeletonAnimation>().AnimationName);
    }
}
