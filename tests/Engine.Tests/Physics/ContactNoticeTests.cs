/*
 * Checks the collision notices two touching boxes get: when enter, stay and exit come, what data
 * they carry, what happens when a handler destroys the other object, and that ignored layers and
 * settled scenes behave. Each test builds its own PhysicsWorld, places boxes with
 * PhysicsWorld.Box, runs frames through Steps and then reads what listener components noted during
 * those frames. The world must exist first, because its constructor resets the static physics
 * settings and starts the runtime. CrateOnFloor gives several tests a crate that has already
 * landed.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class ContactNoticeTests
{
    /// <summary>A dynamic crate resting on a static floor, both listening.</summary>
    private static (GameObject crate, GameObject floor, Recorder crateEars, Recorder floorEars) CrateOnFloor(PhysicsWorld w)
    {
        // The floor's top is at -0.5 + 0.5 = 0 and the crate's underside at 0.6 - 0.5 = 0.1, so
        // they start apart and the enter notice comes from a real landing within the 20 steps.
        var floor = PhysicsWorld.Box("Floor", new Vector2(0, -0.5f), new Vector2(10, 1));
        var floorEars = floor.AddComponent<Recorder>();
        var crate = PhysicsWorld.Box("Crate", new Vector2(0, 0.6f), Vector2.One, RigidbodyType2D.Dynamic);
        var crateEars = crate.AddComponent<Recorder>();
        w.Steps(20);
        return (crate, floor, crateEars, floorEars);
    }

    [Theory]
    [InlineData("collider", true)]
    [InlineData("object", false)]
    [InlineData("destroy", false)]
    public void Switching_the_floor_off_ends_the_contact_once(string how, bool floorStillHears)
    {
        using var w = new PhysicsWorld();
        // The third tuple item is the crate's Recorder, so crate here is a listener and not the
        // object itself.
        var (_, floor, crate, floorEars) = CrateOnFloor(w);
        Assert.Equal(1, crate.collisionEnter);
        Assert.Equal(1, floorEars.collisionEnter);
        Assert.Equal(0, crate.collisionExit);

        switch (how)
        {
            case "collider": floor.GetComponent<BoxCollider2D>().enabled = false; break;
            case "object": floor.SetActive(false); break;
            case "destroy": EngineObject.Destroy(floor); break;
        }
        w.Steps(5);

        Assert.Equal(1, crate.collisionExit);
        // With only its collider off, the floor object stays active and its Recorder hears the
        // exit. A deactivated or destroyed floor hears nothing, yet its counter stays readable
        // through this reference.
        Assert.Equal(floorStillHears ? 1 : 0, floorEars.collisionExit);
        Assert.Equal(1, crate.collisionEnter);
    }

    [Fact]
    public void Stay_is_told_once_per_physics_step_also_with_several_steps_a_frame()
    {
        using var w = new PhysicsWorld();
        var (_, _, crate, floorEars) = CrateOnFloor(w);
        // The stay count so far depends on the step in which the crate landed, so later checks
        // compare against this baseline.
        int before = crate.collisionStay;

        w.Steps(10);
        Assert.Equal(before + 10, crate.collisionStay);

        // Three times faster: three steps in each frame, each with its own stay notice.
        w.Runtime.Clock.timeScale = 3f;
        for (int i = 0; i < 4; i++) w.Runtime.Frame(0.02);
        Assert.Equal(before + 10 + 12, crate.collisionStay);
        Assert.Equal(crate.collisionStay, floorEars.collisionStay);
    }

    [Fact]
    public void A_contact_tells_the_other_collider_and_a_normal_towards_the_listener()
    {
        using var w = new PhysicsWorld();
        var (crate, floor, crateEars, floorEars) = CrateOnFloor(w);
        var c = crateEars.lastCollision;
        Assert.Same(floor.GetComponent<BoxCollider2D>(), c.collider);
        Assert.Same(crate.GetComponent<BoxCollider2D>(), c.otherCollider);
        Assert.True(c.normal.Y > 0.9f, $"normal {c.normal} should point up, from the floor to the crate");
        Assert.NotEmpty(c.contacts);
        Assert.True(floorEars.lastCollision.normal.Y < -0.9f);
    }

    [Fact]
    public void A_handler_may_destroy_the_other_object_and_hears_the_end_after_it()
    {
        using var w = new PhysicsWorld();
        var floor = PhysicsWorld.Box("Floor", new Vector2(0, -0.5f), new Vector2(10, 1));
        floor.AddComponent<DestroyWhatHitsMe>();
        var crate = PhysicsWorld.Box("Crate", new Vector2(0, 0.6f), Vector2.One, RigidbodyType2D.Dynamic);
        w.Steps(30);
        // The local still holds a reference, so this can only be true through the engine's own ==
        // operator. Assert.Null would look at the bare reference and fail.
        Assert.True(crate == null, "the crate was destroyed by the floor's handler");
        Assert.Equal(1, floor.GetComponent<DestroyWhatHitsMe>().exits);
    }

    private sealed class DestroyWhatHitsMe : Component
    {
        public int exits;
        protected internal override void OnCollisionEnter2D(Collision2D c) => Destroy(c.gameObject);
        protected internal override void OnCollisionExit2D(Collision2D c) => exits++;
    }

    [Fact]
    public void Layers_set_apart_in_the_matrix_pass_through_each_other()
    {
        using var w = new PhysicsWorld();
        // This must follow the PhysicsWorld constructor, which calls ResetSettings. Dispose calls
        // it again, so the ignored pair does not reach later tests.
        Physics2D.IgnoreLayerCollision(3, 4);
        var floor = PhysicsWorld.Box("Floor", new Vector2(0, -0.5f), new Vector2(10, 1));
        floor.layer = 3;
        var crate = PhysicsWorld.Box("Crate", new Vector2(0, 0.6f), Vector2.One, RigidbodyType2D.Dynamic);
        crate.layer = 4;
        var ears = crate.AddComponent<Recorder>();
        w.Steps(30);
        Assert.Equal(0, ears.collisionEnter);
        // A crate resting on the floor would have its centre near 0.5.
        Assert.True(crate.transform.position.Y < -0.5f);
    }

    /// <summary>Aether itself allocates a little per awake touching contact in its solver; a
    /// settled scene (resting crates asleep, a kinematic body moved by its transform through a
    /// trigger zone that overlaps them) must step without allocating.</summary>
    [Fact]
    public void Steady_steps_do_not_allocate()
    {
        using var w = new PhysicsWorld();
        PhysicsWorld.Box("Floor", new Vector2(0, -0.5f), new Vector2(40, 1));
        for (int i = 0; i < 20; i++)
        {
            var c = PhysicsWorld.Box("Crate" + i, new Vector2(-19 + i * 2, 0.6f), Vector2.One, RigidbodyType2D.Dynamic);
            c.AddComponent<Recorder>();
        }
        // The zone spans x from -5 to 5, so it overlaps the six crates centred at -5, -3, -1, 1, 3
        // and 5.
        var zone = PhysicsWorld.Box("Zone", new Vector2(0, 1), new Vector2(10, 3), trigger: true);
        var mover = PhysicsWorld.Box("Mover", new Vector2(0, 5), Vector2.One, RigidbodyType2D.Kinematic);
        w.Steps(60);
        var sys = w.System;
        // Runs the measured calls beforehand, so that one-time allocations fall outside the
        // measurement. FixedStep is called directly to keep the rest of the frame out of it.
        for (int i = 0; i < 20; i++) { mover.transform.Translate(0.01f, 0); sys.FixedStep(0.02f); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) { mover.transform.Translate(0.01f, 0); sys.FixedStep(0.02f); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against a zero that comes from an idle scene: 20 crates on the floor plus 6 in
        // the zone give 26 expected pairs.
        Assert.True(sys.pairCount >= 25, $"expected the crates' contacts and trigger overlaps, got {sys.pairCount}");
        Assert.Equal(0, allocated);
    }
}
