/*
 * Gives the physics tests a throwaway runtime, a quick way to build boxes, and components that
 * listen or carry a sorting. A test creates a PhysicsWorld, adds objects with Box, attaches a
 * Recorder and drives time with Steps, after which the Recorder's counters and text list tell what
 * the engine sent. The physics settings are static and shared between worlds, so they are reset
 * both when a world starts and when it is disposed.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A fresh headless runtime per test, with the static physics settings back at their defaults.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly string _dir;
    public Runtime Runtime { get; }
    public Physics2DSystem System => Runtime.GetSystem<Physics2DSystem>();

    public PhysicsWorld()
    {
        _dir = Path.Combine(Path.GetTempPath(), "physics-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        // Resets before the runtime is built, so it starts without settings left by an earlier
        // test.
        Physics2D.ResetSettings();
        Runtime = new Runtime(new RuntimeOptions { ContentRoot = _dir, Headless = true, ScreenWidth = 1280, ScreenHeight = 720 });
    }

    /// <summary>Runs frames of one physics step each.</summary>
    public void Steps(int n) { for (int i = 0; i < n; i++) Runtime.Frame(0.02); }

    /// <summary>
    /// With body left null no Rigidbody2D is added and the box is a plain collider, as the floors
    /// are; gravityScale then has no effect.
    /// </summary>
    public static GameObject Box(string name, Vector2 at, Vector2 size, RigidbodyType2D? body = null, bool trigger = false, float gravityScale = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0f);
        if (body.HasValue)
        {
            var rb = go.AddComponent<Rigidbody2D>();
            rb.bodyType = body.Value;
            rb.gravityScale = gravityScale;
        }
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Physics2D.ResetSettings();
        // A file still held open must not fail a test that has passed, so an IOException only
        // leaves the temporary folder behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

/// <summary>Writes down every physics notice its object hears.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Keeps the order of notices as text. The stay handlers only count, since a line per step
    /// would bury the enters and exits that tests compare.
    /// </summary>
    public readonly List<string> heard = new();
    public int collisionEnter, collisionStay, collisionExit, triggerEnter, triggerStay, triggerExit, pointerDown, jointBreaks;
    public Collision2D lastCollision;

    protected internal override void OnCollisionEnter2D(Collision2D c) { collisionEnter++; lastCollision = c; heard.Add("enter " + c.gameObject.name); }
    protected internal override void OnCollisionStay2D(Collision2D c) { collisionStay++; }
    protected internal override void OnCollisionExit2D(Collision2D c) { collisionExit++; heard.Add("exit " + c.collider?.name); }
    protected internal override void OnTriggerEnter2D(Collider2D other) { triggerEnter++; heard.Add("trigger enter " + other.name); }
    protected internal override void OnTriggerStay2D(Collider2D other) { triggerStay++; }
    protected internal override void OnTriggerExit2D(Collider2D other) { triggerExit++; heard.Add("trigger exit " + other.name); }
    /// <summary>
    /// The 3D notices have no counters, so tests must read them from heard.
    /// </summary>
    protected internal override void OnTriggerEnter3D(Collider3D other) => heard.Add("enter3d " + other.name);
    protected internal override void OnTriggerExit3D(Collider3D other) => heard.Add("exit3d " + other.name);
    protected internal override void OnPointerDown() { pointerDown++; heard.Add("down"); }
    protected internal override void OnJointBreak2D(Joint2D joint) { jointBreaks++; heard.Add("break"); }
}

/// <summary>A renderer that draws nothing, so tests can give objects a sorting.</summary>
public sealed class SortOnly : Renderer
{
    public override Rect? WorldBounds => null;
    public override void Draw(RenderContext ctx) { }
}
