/*
 * Checks bodies, contacts, spatial queries and hinge joints in small 2D scenes. Each test opens
 * its own PhysicsWorld, builds boxes with PhysicsWorld.Box or by hand, moves the simulation on
 * with Steps and then reads transforms, query results or the callbacks counted by a Recorder.
 * Positions and sizes are chosen so that edges fall on simple numbers, and most expected values
 * are plain geometry. Physics2D and its settings are static, so queries name no world, and the
 * world is disposed of at the end of each test.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class BodyAndQueryTests
{
    /// <summary>
    /// The distance moved in one frame. The largest, 1.2, is more than the wall's thickness of 1,
    /// so a fast runner is tested as well as a slow one.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.4f)]
    [InlineData(1.2f)]
    public void A_body_moved_by_its_transform_is_stopped_by_a_wall(float perFrame)
    {
        using var w = new PhysicsWorld();
        // The wall's near face is at 3 - 0.5 = 2.5. The runner is 0.5 from centre to edge, so it
        // should come to rest at x = 2.
        var wall = PhysicsWorld.Box("Wall", new Vector2(3, 0), new Vector2(1, 4));
        var runner = PhysicsWorld.Box("Runner", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic, gravityScale: 0f);
        var ears = runner.AddComponent<Recorder>();
        for (int i = 0; i < 40; i++)
        {
            // Keeps pushing after contact, so in each later frame the step has to put the runner
            // back in front of the wall.
            runner.transform.Translate(perFrame, 0f);
            w.Steps(1);
            Assert.True(runner.transform.position.X < 2.05f, $"frame {i}: the runner went into the wall, x = {runner.transform.position.X}");
        }
        Assert.True(runner.transform.position.X > 1.9f, "the runner should stand against the wall");
        // The runner is pushed in and put back many times, yet this must remain one contact and
        // not a series of new ones.
        Assert.Equal(1, ears.collisionEnter);
        Assert.True(MathF.Abs(runner.GetComponent<Rigidbody2D>().velocity.X) < 1f, "a blocked runner must not bounce back");
        Assert.Equal(new Vector3(3, 0, 0), wall.transform.position);
    }

    [Fact]
    public void Body_type_switches_at_run_time_and_gravity_scale_applies()
    {
        using var w = new PhysicsWorld();
        var a = PhysicsWorld.Box("Held", new Vector2(0, 10), Vector2.One, RigidbodyType2D.Static);
        var half = PhysicsWorld.Box("Half", new Vector2(5, 10), Vector2.One, RigidbodyType2D.Dynamic, gravityScale: 0.5f);
        var full = PhysicsWorld.Box("Full", new Vector2(10, 10), Vector2.One, RigidbodyType2D.Dynamic);
        w.Steps(25);
        Assert.Equal(10f, a.transform.position.Y);
        // Comparing the two drops cancels the step length and the strength of gravity, so only the
        // scale of 0.5 is tested.
        float dropHalf = 10 - half.transform.position.Y, dropFull = 10 - full.transform.position.Y;
        Assert.InRange(dropHalf / dropFull, 0.45f, 0.55f);

        // The body has not moved so far. Changing its type must make it fall without its being
        // created again.
        a.GetComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Dynamic;
        w.Steps(10);
        Assert.True(a.transform.position.Y < 9.9f);
    }

    [Fact]
    public void Impulses_forces_and_sleep()
    {
        using var w = new PhysicsWorld();
        var go = PhysicsWorld.Box("Puck", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic, gravityScale: 0f);
        var rb = go.GetComponent<Rigidbody2D>();
        rb.mass = 2f;
        w.Steps(1);
        rb.AddForce(new Vector2(4, 0), ForceMode2D.Impulse);
        // An impulse changes velocity at once, by impulse / mass = 4 / 2 = 2, so no step is needed
        // before reading it.
        Assert.Equal(2f, rb.velocity.X, 3);
        // The push of 10 acts 0.5 to the right of the centre, giving a turning impulse of 5, and
        // positive is counter-clockwise.
        rb.AddForceAtPosition(new Vector2(0, 10), rb.position + new Vector2(0.5f, 0), ForceMode2D.Impulse);
        Assert.True(rb.angularVelocity > 0f, "a push up on the right side turns it counter-clockwise");

        // Clears the motion left by the impulses, so that the body has no reason to move while it
        // sleeps.
        rb.velocity = Vector2.Zero; rb.angularVelocity = 0f;
        rb.Sleep();
        Assert.True(rb.IsSleeping());
        var before = go.transform.position;
        w.Steps(5);
        Assert.Equal(before, go.transform.position);
        // A force, unlike the impulse above, shows its effect in the next step, but it wakes the
        // body immediately.
        rb.AddForce(new Vector2(100, 0));
        Assert.True(rb.isAwake);
        w.Steps(1);
        Assert.True(go.transform.position.X > before.X);
    }

    [Theory]
    [InlineData(true, true, "Zone", 4.5f)]
    [InlineData(false, true, "Wall", 9.5f)]
    [InlineData(true, false, "Zone", 4.5f)]
    public void A_cast_sees_or_skips_triggers_by_the_setting(bool hitTriggers, bool startInColliders, string expected, float distance)
    {
        using var w = new PhysicsWorld();
        PhysicsWorld.Box("Zone", new Vector2(5, 0), Vector2.One, trigger: true);
        PhysicsWorld.Box("Wall", new Vector2(10, 0), Vector2.One);
        var caster = PhysicsWorld.Box("Caster", Vector2.Zero, Vector2.One, RigidbodyType2D.Kinematic);
        w.Steps(1);
        Physics2D.queriesHitTriggers = hitTriggers;
        Physics2D.queriesStartInColliders = startInColliders;

        // The ray starts at the centre of the caster. If colliders around the start count, the
        // caster itself is hit at distance 0, so the cast is repeated from x = 0.6, just outside
        // its edge at 0.5, and the expected distance shrinks to match: 4.5 - 0.6 = 3.9. If they do
        // not count, the ray passes straight through the caster.
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20f);
        if (startInColliders)
        {
            Assert.Same(caster.GetComponent<Collider2D>(), hit.collider);
            Assert.Equal(0f, hit.distance);
            hit = Physics2D.Raycast(new Vector2(0.6f, 0), Vector2.UnitX, 20f);
            distance -= 0.6f;
        }
        Assert.True(hit);
        Assert.Equal(expected, hit.collider.name);
        Assert.Equal(distance, hit.distance, 3);
        // The normal points back against the ray, out of the face that was hit.
        Assert.Equal(-1f, hit.normal.X, 3);

        var line = Physics2D.Linecast(new Vector2(0.6f, 0), new Vector2(12, 0));
        Assert.Equal(expected, line.collider.name);
        // The line ends at x = 3, and the nearest face is at 4.5.
        Assert.False(Physics2D.Linecast(new Vector2(0.6f, 0), new Vector2(3, 0)), "a short line reaches nothing");
        // RaycastAll does not stop at the first hit, so it finds Zone and Wall, or only Wall when
        // triggers are skipped.
        Assert.Equal(hitTriggers ? 2 : 1, Physics2D.RaycastAll(new Vector2(0.6f, 0), Vector2.UnitX, 20f).Length);
    }

    [Fact]
    public void Casts_and_point_tests_filter_by_layer()
    {
        using var w = new PhysicsWorld();
        var near = PhysicsWorld.Box("Near", new Vector2(2, 0), Vector2.One);
        near.layer = 5;
        PhysicsWorld.Box("Far", new Vector2(6, 0), Vector2.One);
        w.Steps(1);
        Assert.Equal("Near", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).collider.name);
        // ~(1 << 5) sets each layer bit except 5, so the ray ignores Near and goes on to Far.
        Assert.Equal("Far", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 100f, ~(1 << 5)).collider.name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2, 0), ~(1 << 5)));
        Assert.Equal("Near", Physics2D.OverlapPoint(new Vector2(2.4f, 0.4f)).name);
        // Far begins at x = 5.5, which is 0.7 from the circle's centre. A radius of 0.75 reaches
        // it and 0.6 does not, and Near ends at 2.5, out of reach of both.
        Assert.Equal("Far", Physics2D.OverlapCircle(new Vector2(4.8f, 0), 0.75f).name);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(4.8f, 0), 0.6f));
        // The box covers x from 2 to 6, so it overlaps half of each target.
        Assert.Equal(2, Physics2D.OverlapBoxAll(new Vector2(4, 0), new Vector2(4, 1)).Length);
    }

    [Fact]
    public void Point_tests_and_bounds_follow_offset_scale_and_shape()
    {
        using var w = new PhysicsWorld();
        var go = new GameObject("Shapes");
        go.transform.position = new Vector3(10, 0, 0);
        go.transform.localScale = new Vector3(2, 2, 1);
        var box = go.AddComponent<BoxCollider2D>();
        // The offset is scaled with the object: 10 + 1 × 2 puts the centre at x = 12, and a unit
        // box doubled spans 11 to 13.
        box.offset = new Vector2(1, 0);
        var ring = new GameObject("Ring").AddComponent<CircleCollider2D>();
        ring.radius = 1f;
        // A circle cannot become an ellipse, so the larger factor, 3, applies in both directions
        // and gives a radius of 3.
        ring.transform.localScale = new Vector3(3, 1, 1);
        var ell = new GameObject("L").AddComponent<PolygonCollider2D>();
        // A concave outline whose missing corner runs from 1 to 2 on both axes. After the move by
        // -10, the point (-8.5, 1.5) is (1.5, 1.5) in the shape's own terms, inside the notch,
        // while (-9.5, 1.5) lies in the upright bar.
        ell.points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) };
        ell.transform.position = new Vector3(-10, 0, 0);
        w.Steps(1);

        Assert.Equal(Rect.MinMax(11, -1, 13, 1), box.bounds);
        Assert.True(box.OverlapPoint(new Vector2(12.9f, 0.9f)));
        Assert.False(box.OverlapPoint(new Vector2(10.5f, 0)));
        Assert.True(ring.OverlapPoint(new Vector2(2.9f, 0)), "the circle grows with the larger scale");
        Assert.Equal(Rect.MinMax(-3, -3, 3, 3), ring.bounds);
        Assert.True(ell.OverlapPoint(new Vector2(-9.5f, 1.5f)));
        Assert.False(ell.OverlapPoint(new Vector2(-8.5f, 1.5f)), "the notch of the L is outside");

        // A scale change at run time reshapes the collider.
        go.transform.localScale = Vector3.One;
        // No step runs between the scale change and these tests, so the query itself has to take
        // in the new scale. The box now has its centre at 11 and spans 10.5 to 11.5.
        Assert.False(box.OverlapPoint(new Vector2(12.9f, 0.9f)));
        Assert.True(box.OverlapPoint(new Vector2(11.4f, 0.4f)));
        box.enabled = false;
        // A disabled collider says no when asked directly, and it also disappears from the world
        // query below.
        Assert.False(box.OverlapPoint(new Vector2(11.4f, 0.4f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(11.4f, 0.4f)));
    }

    /// <summary>A pulsing icon: a plain circle trigger whose object is scaled every frame is fitted
    /// in place. Point tests and overlaps follow the new size, and the steady pulse allocates nothing.</summary>
    [Fact]
    public void A_circle_scaled_every_frame_follows_its_size_without_allocating()
    {
        using var w = new PhysicsWorld();
        var icon = new GameObject("Icon");
        var circle = icon.AddComponent<CircleCollider2D>();
        circle.radius = 0.5f;
        circle.isTrigger = true;
        var ears = icon.AddComponent<Recorder>();
        // The ball covers x from 1.1 to 1.3. The circle's radius is 0.5 at scale 1, which leaves a
        // gap, and 1.25 at scale 2.5, which overlaps it.
        var ball = PhysicsWorld.Box("Ball", new Vector2(1.2f, 0), new Vector2(0.2f, 0.2f), RigidbodyType2D.Kinematic);
        w.Steps(2);
        Assert.False(circle.OverlapPoint(new Vector2(0.8f, 0)));
        Assert.Equal(0, ears.triggerEnter);

        icon.transform.localScale = new Vector3(2.5f, 2.5f, 1f);
        w.Steps(2);
        Assert.True(circle.OverlapPoint(new Vector2(0.8f, 0)));
        Assert.Equal(1, ears.triggerEnter);

        icon.transform.localScale = Vector3.One;
        w.Steps(2);
        Assert.False(circle.OverlapPoint(new Vector2(0.8f, 0)));
        Assert.Equal(1, ears.triggerExit);

        // A warm-up before measuring: code compiled and buffers grown on first use would otherwise
        // be counted as allocations.
        for (int i = 0; i < 20; i++) { icon.transform.localScale = new Vector3(1f + 0.01f * i, 1f + 0.01f * i, 1f); w.System.FixedStep(0.02f); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the physics step directly, so that just the scaling and the step are measured. The
        // scale ends at 1.69, a radius of about 0.85, so the circle never reaches the ball and no
        // trigger event falls inside the measurement.
        for (int i = 0; i < 50; i++) { icon.transform.localScale = new Vector3(1.2f + 0.01f * i, 1.2f + 0.01f * i, 1f); w.System.FixedStep(0.02f); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The first value only labels the row in the test list. The flags decide which of the two
    /// objects gets a rigid body: in both rows just one of them has it, and that must be enough for
    /// trigger events.
    /// </summary>
    [Theory]
    [InlineData("kinematic trigger over a static box", true, false)]
    [InlineData("plain trigger over a dynamic body", false, true)]
    public void A_trigger_moved_by_its_transform_enters_and_leaves(string _, bool triggerHasBody, bool otherHasBody)
    {
        using var w = new PhysicsWorld();
        var zone = PhysicsWorld.Box("Zone", new Vector2(-5, 0), Vector2.One, triggerHasBody ? RigidbodyType2D.Kinematic : null, trigger: true);
        var zoneEars = zone.AddComponent<Recorder>();
        var target = PhysicsWorld.Box("Target", Vector2.Zero, Vector2.One, otherHasBody ? RigidbodyType2D.Dynamic : null, gravityScale: 0f);
        var targetEars = target.AddComponent<Recorder>();
        w.Steps(3);
        Assert.Equal(0, zoneEars.triggerEnter);

        // Ten moves of 0.5 carry the zone from -5 to 0, right over the target. The two unit boxes
        // overlap once their centres are less than 1 apart.
        for (int i = 0; i < 10; i++) { zone.transform.Translate(0.5f, 0); w.Steps(1); }
        Assert.Equal(1, zoneEars.triggerEnter);
        Assert.Equal(1, targetEars.triggerEnter);
        Assert.Contains("trigger enter Target", zoneEars.heard);
        Assert.True(zoneEars.triggerStay > 0);
        Assert.Equal(0, targetEars.collisionEnter);
        // A trigger reports the overlap but does not push, so even the dynamic target stays
        // exactly where it was.
        Assert.Equal(Vector3.Zero, target.transform.position);

        // Goes on from 0 to 5, well clear on the other side, so each object hears one exit.
        for (int i = 0; i < 10; i++) { zone.transform.Translate(0.5f, 0); w.Steps(1); }
        Assert.Equal(1, zoneEars.triggerExit);
        Assert.Equal(1, targetEars.triggerExit);
    }

    [Fact]
    public void Hinge_breaks_under_load_and_both_objects_hear_it()
    {
        using var w = new PhysicsWorld();
        var post = PhysicsWorld.Box("Post", new Vector2(0, 5), new Vector2(0.2f, 0.2f), RigidbodyType2D.Static);
        var lamp = PhysicsWorld.Box("Lamp", new Vector2(0, 4), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
        // The control: it hangs from the same kind of hinge with the same breaking force, but its
        // mass is left alone, so its joint must hold to the end.
        var strong = PhysicsWorld.Box("Sign", new Vector2(5, 4), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
        var postEars = post.AddComponent<Recorder>();
        var lampEars = lamp.AddComponent<Recorder>();
        var weak = lamp.AddComponent<HingeJoint2D>();
        weak.connectedBody = post.GetComponent<Rigidbody2D>();
        // The anchor is relative to the lamp at (0, 4), so the pin sits at (0, 5), the centre of
        // the post.
        weak.anchor = new Vector2(0, 1);
        weak.breakForce = 30f;
        // No connected body is set, so this hinge is pinned to the world.
        var pin = strong.AddComponent<HingeJoint2D>();
        pin.anchor = new Vector2(0, 1);
        pin.breakForce = 30f;
        w.Steps(30);
        Assert.Equal(0, lampEars.jointBreaks);
        Assert.InRange(lamp.transform.position.Y, 3.9f, 4.1f);
        // A hanging body of mass 1 loads the pin with about 9.8, well under the limit of 30.
        Assert.InRange(weak.reactionForce.Length(), 5f, 15f);

        // Five times the mass raises the load to about 49, beyond 30, so the joint gives way
        // within a few steps.
        lamp.GetComponent<Rigidbody2D>().mass = 5f;
        w.Steps(5);
        Assert.Equal(1, lampEars.jointBreaks);
        Assert.Equal(1, postEars.jointBreaks);
        // The variable is never reassigned, so this relies on the engine's own == treating a
        // removed component as null. A check with "is null" would not do the same.
        Assert.True(weak == null, "a broken joint is removed");
        w.Steps(20);
        Assert.True(lamp.transform.position.Y < 3f, "the lamp falls once the joint broke");
        Assert.InRange(strong.transform.position.Y, 3.9f, 4.1f);
    }

    [Fact]
    public void Hinge_motor_turns_within_its_limits()
    {
        using var w = new PhysicsWorld();
        // Without gravity the motor alone turns the wheel, so the angle can be worked out from
        // speed and time.
        Physics2D.gravity = Vector2.Zero;
        var wheel = new GameObject("Wheel");
        wheel.AddComponent<Rigidbody2D>();
        wheel.AddComponent<CircleCollider2D>();
        var hinge = wheel.AddComponent<HingeJoint2D>();
        hinge.useMotor = true;
        hinge.motorSpeed = 90f;
        w.Steps(50);
        // 90 degrees a second for 50 steps of 0.02 s comes to 90 degrees. The range allows for the
        // motor getting up to speed.
        Assert.InRange(hinge.jointAngle, 80f, 95f);
        Assert.Equal(0f, wheel.transform.position.X, 2);

        // The limits are set while the wheel stands near 90 degrees, inside the allowed range, so
        // they do not pull it back.
        hinge.useLimits = true;
        hinge.lowerAngle = -30f;
        hinge.upperAngle = 120f;
        w.Steps(100);
        // Another 100 steps would take it to about 270 degrees. The upper limit holds it near 120
        // while the motor still pushes.
        Assert.InRange(hinge.jointAngle, 115f, 122f);
    }
}
