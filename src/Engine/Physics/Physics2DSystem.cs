/*
 * Wraps an Aether world and keeps it in step with engine objects through version numbers and
 * cached "built" values on bodies and colliders. Registration mostly marks work as pending;
 * SyncColliders does it before a step or a query, attaching colliders first and creating joints
 * after them. FixedStep then turns transform changes into velocities or jumps, steps the world,
 * copies poses back and compares the pairs seen now with those held in _pairs. Changes become
 * Notice entries, which Deliver hands to components once the world is at rest. Solid pairs come
 * from Aether's contact list, trigger pairs from separate box queries.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Matrix3x2 = System.Numerics.Matrix3x2;

namespace Engine.Physics;

/// <summary>A touching (or overlapping, for triggers) pair of colliders, kept while it lasts.</summary>
internal sealed class Pair
{
    public Collider2D a, b;
    /// <summary>
    /// Set just when the collider's rigidbody sits on a different object than the collider, and
    /// null otherwise, so one object isn't told twice about the same event.
    /// </summary>
    public GameObject aBodyObject, bBodyObject;
    public long key;
    public bool trigger;
    /// <summary>
    /// Step numbers. A pair whose seenStep lags behind the current step has ended; one whose
    /// beganStep equals it is new and gets no Stay notice that step.
    /// </summary>
    public int seenStep, beganStep;
    public readonly Collision2D forA = new(), forB = new();
    /// <summary>
    /// Two arrays of exact length, so a contact count of 1 or 2 can be handed out as an array
    /// without allocating. They are refilled in later steps, so a handler that keeps the array sees
    /// its values change.
    /// </summary>
    public readonly Vector2[] points1 = new Vector2[1], points2 = new Vector2[2];

    public Collider2D Other(Collider2D c) => c == a ? b : a;
}

internal enum NoticeKind : byte { Enter, Stay, Exit, JointBreak }

/// <summary>
/// A JointBreak notice fills joint and leaves pair null; the other kinds fill pair and leave joint
/// null.
/// </summary>
internal struct Notice
{
    public NoticeKind kind;
    public Pair pair;
    public Joint2D joint;
}

/// <summary>
/// The 2D physics world of a runtime, over Aether.Physics2D. Each fixed step it takes the poses of
/// bodies and colliders from their transforms, steps the world, writes the moving bodies' poses
/// back, and then tells both objects of each pair about contacts and trigger overlaps that began,
/// lasted (once per step) or ended. Notices are sent after the world finished its step, so
/// handlers may move, disable or destroy anything.
/// </summary>
public sealed class Physics2DSystem : EngineSystem
{
    /// <summary>A body whose transform jumps farther than this in one step is placed there at once
    /// instead of being carried (respawns, teleports).</summary>
    public const float TeleportDistance = 1.5f;

    internal World World { get; private set; }
    /// <summary>A fixed body at the origin for joints pinned to the world.</summary>
    internal Body Ground { get; private set; }

    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    /// <summary>
    /// Colliders that are triggers and have at least one fixture; UpdateTriggerList and
    /// DetachFixtures keep it in line with each collider's triggerSlot.
    /// </summary>
    private readonly List<Collider2D> _triggers = new();
    /// <summary>
    /// Colliders waiting for a body and fixtures. The attachPending flag on each keeps it from
    /// being listed twice.
    /// </summary>
    private readonly List<Collider2D> _pendingAttach = new();
    private readonly List<Joint2D> _joints = new();
    private readonly Dictionary<long, Pair> _pairs = new();
    private readonly Stack<Pair> _pairPool = new();
    private readonly List<Pair> _ended = new();
    /// <summary>
    /// Ended pairs whose Exit notice may still be unsent. They go back to _pairPool after delivery,
    /// because reusing one earlier would change the pair that notice points to.
    /// </summary>
    private readonly List<Pair> _recycle = new();
    private readonly List<Notice> _notices = new();
    private readonly List<Shape> _shapeScratch = new();
    private int _nextId, _step, _builtMatrixVersion = -1;
    private bool _delivering, _jointsPending;
    private Vector2 _gravity = new(0f, -9.81f);

    // Query state, so the world's callbacks need no closures.
    private readonly QueryReportFixtureDelegate _triggerQuery;
    /// <summary>
    /// These fields hold the trigger, fixture, child shape and pose now being tested.
    /// CollectTriggers sets them before each query and TriggerCandidate reads them, so they mean
    /// nothing outside that loop.
    /// </summary>
    private Collider2D _qCollider;
    private Fixture _qFixture;
    private DistanceProxy[] _qProxies;
    private int _qChild;
    private ATransform _qXf;

    internal ColliderPointerRaycaster PointerRaycaster { get; private set; }

    public Physics2DSystem()
    {
        _triggerQuery = TriggerCandidate;
    }

    /// <summary>Before the other systems of the fixed step that may read poses.</summary>
    public override int Order => -100;

    /// <summary>Gravity in world units per second squared (default 0, -9.81).</summary>
    public Vector2 gravity
    {
        get => _gravity;
        // Writes through to the world, so Initialize must have run first.
        set { _gravity = value; World.Gravity = value.ToA(); }
    }

    /// <summary>How many pairs touch or overlap after the last step (for tools and tests).</summary>
    public int pairCount => _pairs.Count;
    public int bodyCount => _bodies.Count;

    protected internal override void Initialize()
    {
        World = new World(_gravity.ToA());
        Ground = World.CreateBody(AVec.Zero, 0f, BodyType.Static);
        PointerRaycaster = new ColliderPointerRaycaster(this);
        Runtime.AddPointerRaycaster(PointerRaycaster);
    }

    // ---------- registration ----------

    internal void AddBody(Rigidbody2D rb)
    {
        var t = rb.transform;
        var b = World.CreateBody(t.position.XY().ToA(), PhysicsMath.ZAngle(t.rotation), Rigidbody2D.ToAether(rb.bodyType));
        b.Tag = rb;
        rb.body = b;
        rb.system = this;
        rb.ApplySettings();
        rb.syncedVersion = t.Version;
        _bodies.Add(rb);
        // Colliders already in the world below this body now move with it.
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider2D>())
            if (c.registered) MarkAttach(c);
        // A joint that could not be created earlier may have been waiting for this body, so those
        // without an Aether joint are tried again at the next sync.
        foreach (var j in _joints)
            if (j.AetherJoint == null) { j.pending = true; _jointsPending = true; }
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (rb.body == null) return;
        // Must come before the body is removed below, while rb.body can still be read.
        rb.StoreState();
        // Joints on this body can't outlive it in the world. They are destroyed here but left
        // pending, so they are rebuilt once Create succeeds again.
        foreach (var j in _joints)
        {
            var aj = j.AetherJoint;
            if (aj != null && (aj.BodyA == rb.body || aj.BodyB == rb.body))
            {
                j.DestroyJoint();
                j.pending = true;
                _jointsPending = true;
            }
        }
        // Walks backwards because DetachFixtures takes the collider out of this same list. Mass
        // isn't updated, since the body is about to go. Each collider is queued again and will
        // find a body further up or get a static one of its own.
        for (int i = rb.colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.colliders[i];
            DetachFixtures(c, updateMass: false);
            MarkAttach(c);
        }
        rb.colliders.Clear();
        World.Remove(rb.body);
        rb.body = null;
        rb.system = null;
        _bodies.Remove(rb);
    }

    internal void AddCollider(Collider2D c)
    {
        c.system = this;
        c.registered = true;
        // Ids start at 1 and a collider gets a new one each time it is registered, so a pair key
        // from an earlier registration doesn't match it.
        c.id = ++_nextId;
        _colliders.Add(c);
        MarkAttach(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (!c.registered) return;
        DetachFixtures(c, updateMass: true);
        // Ends the collider's pairs now instead of at the next step, so the other side still gets
        // its Exit. It runs backwards because EndPair removes entries from c.pairs. The notices
        // wait for ProcessInput or the next step.
        for (int i = c.pairs.Count - 1; i >= 0; i--) EndPair(c.pairs[i]);
        c.registered = false;
        c.system = null;
        _colliders.Remove(c);
        if (c.attachPending) { _pendingAttach.Remove(c); c.attachPending = false; }
    }

    internal void AddJoint(Joint2D j)
    {
        j.system = this;
        j.pending = true;
        _jointsPending = true;
        _joints.Add(j);
    }

    internal void RemoveJoint(Joint2D j)
    {
        j.DestroyJoint();
        j.system = null;
        j.pending = false;
        _joints.Remove(j);
    }

    /// <summary>
    /// Defers the work to ProcessPending, so several changes to one collider before the next sync
    /// cost a single Attach.
    /// </summary>
    private void MarkAttach(Collider2D c)
    {
        if (c.attachPending) return;
        c.attachPending = true;
        _pendingAttach.Add(c);
    }

    // ---------- colliders and their fixtures ----------

    private void ProcessPending()
    {
        if (_pendingAttach.Count > 0)
        {
            for (int i = 0; i < _pendingAttach.Count; i++)
            {
                var c = _pendingAttach[i];
                // Cleared before attaching, so the collider can be queued again later. One
                // unregistered in the meantime is skipped.
                c.attachPending = false;
                if (c.registered) Attach(c);
            }
            _pendingAttach.Clear();
        }
        if (_jointsPending)
        {
            // Reset before the loop so that a joint whose Create fails can raise it again and be
            // retried at the next sync. Broken joints are passed over and stay broken.
            _jointsPending = false;
            foreach (var j in _joints)
                if (j.pending && !j.broken)
                {
                    if (j.Create(this)) j.pending = false;
                    else _jointsPending = true;
                }
        }
    }

    /// <summary>
    /// Walks from the collider's own object up through its parents and takes the nearest active,
    /// enabled rigidbody that already has a world body. Null means the collider stands alone.
    /// </summary>
    private static Rigidbody2D FindBody(Collider2D c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody2D>();
            if (rb != null && rb.isActiveAndEnabled && rb.body != null) return rb;
        }
        return null;
    }

    private void Attach(Collider2D c)
    {
        // Clears any earlier attachment first, so the same path serves new colliders and those
        // moving from one body to another.
        DetachFixtures(c, updateMass: true);
        var rb = FindBody(c);
        if (rb != null)
        {
            c.rigidbody = rb;
            c.body = rb.body;
            c.ownsBody = false;
            rb.colliders.Add(c);
        }
        else
        {
            // Without a rigidbody the collider gets a private static body, which DetachFixtures
            // removes again because ownsBody is set.
            var t = c.transform;
            c.body = World.CreateBody(t.position.XY().ToA(), PhysicsMath.ZAngle(t.rotation), BodyType.Static);
            c.body.Tag = c;
            c.ownsBody = true;
        }
        BuildFixtures(c);
        if (rb != null) ApplyMass(rb);
        c.syncedVersion = c.transform.Version;
    }

    /// <summary>Collider local space → the frame of the body carrying it.</summary>
    private static Matrix3x2 ColliderFrame(Collider2D c)
    {
        // Moving or turning the owner cancels out of this product, so the frame changes with
        // scale, or with the collider's pose relative to its body. SyncColliders relies on that to
        // avoid rebuilding shapes when a body simply moves.
        var owner = c.ownsBody || c.rigidbody == null ? c.transform : c.rigidbody.transform;
        return PhysicsMath.To2D(c.transform.localToWorldMatrix)
             * PhysicsMath.InverseFrame(owner.position.XY(), PhysicsMath.ZAngle(owner.rotation));
    }

    private void BuildFixtures(Collider2D c)
    {
        var frame = ColliderFrame(c);
        _shapeScratch.Clear();
        // Shapes added to the list before an exception are still turned into fixtures; a collider
        // that yields none stays registered with an empty fixture list.
        try { c.BuildShapes(frame, _shapeScratch); }
        catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.transform.Path}' has a shape the physics world cannot use: {e.Message}"); }
        foreach (var shape in _shapeScratch)
        {
            var f = c.body.CreateFixture(shape);
            f.Tag = c;
            c.fixtures.Add(f);
            // One distance proxy per child shape, prepared here for the overlap tests. c.proxies
            // runs parallel to c.fixtures, so index i means the same fixture in both, and the two
            // must be filled and cleared together.
            var px = new DistanceProxy[shape.ChildCount];
            for (int k = 0; k < px.Length; k++) px[k] = new DistanceProxy(shape, k);
            c.proxies.Add(px);
        }
        _shapeScratch.Clear();
        ConfigureFixtures(c);
        c.builtFrame = frame;
        c.SnapshotGeometry();
    }

    private static void ConfigureFixtures(Collider2D c)
    {
        // Masking keeps the shift within 0 to 31. Layer 3 becomes category bit 8.
        int layer = c.gameObject.layer & 31;
        var cat = (Category)(1 << layer);
        // A trigger collides with nothing, so Aether makes no contacts for it. CollectTriggers
        // finds its overlaps instead, and TriggerCandidate applies the layer rules there.
        var with = c.isTrigger ? Category.None : (Category)Physics2D.GetLayerCollisionMask(layer);
        float fr = c.EffectiveFriction, bo = c.EffectiveBounciness;
        foreach (var f in c.fixtures)
        {
            f.IsSensor = c.isTrigger;
            f.Friction = fr;
            f.Restitution = bo;
            f.CollisionCategories = cat;
            f.CollidesWith = with;
        }
        // Records the values just applied; SyncColliders compares against them to decide whether
        // fixtures need configuring again.
        c.builtTrigger = c.isTrigger;
        c.builtLayer = c.gameObject.layer;
        c.builtFriction = fr;
        c.builtBounciness = bo;
    }

    /// <summary>
    /// Undoes Attach: drops the fixtures and the link to the body, but leaves registration and
    /// pairs alone. Pass updateMass false when the body itself is being removed.
    /// </summary>
    private void DetachFixtures(Collider2D c, bool updateMass)
    {
        if (c.triggerSlot >= 0) { _triggers.Remove(c); c.triggerSlot = -1; }
        if (c.body == null) { c.fixtures.Clear(); return; }
        // Removing an owned body takes its fixtures with it, so they are removed one by one just
        // from a shared body.
        if (c.ownsBody) World.Remove(c.body);
        else
        {
            foreach (var f in c.fixtures) c.body.Remove(f);
            if (c.rigidbody != null)
            {
                c.rigidbody.colliders.Remove(c);
                if (updateMass && c.rigidbody.body != null) ApplyMass(c.rigidbody);
            }
        }
        c.fixtures.Clear();
        c.proxies.Clear();
        c.body = null;
        c.rigidbody = null;
        c.ownsBody = false;
    }

    private void UpdateTriggerList(Collider2D c)
    {
        // triggerSlot acts as a membership flag, 1 when listed and -1 when not, so the list is
        // searched just when membership changes.
        bool want = c.isTrigger && c.fixtures.Count > 0;
        if (want && c.triggerSlot < 0) { c.triggerSlot = 1; _triggers.Add(c); }
        else if (!want && c.triggerSlot >= 0) { _triggers.Remove(c); c.triggerSlot = -1; }
    }

    /// <summary>Mass spread over the fixtures by area, scaled to the body's set mass.</summary>
    internal void ApplyMass(Rigidbody2D rb)
    {
        var b = rb.body;
        if (b == null || b.BodyType != BodyType.Dynamic) return;
        // Recomputes mass, centre and inertia from the fixtures. The inertia is then scaled by the
        // ratio of the masses: if the fixtures give mass 4 and inertia 2, a set mass of 6 gives
        // inertia 3. With frozen rotation the inertia is left as it is.
        b.ResetMassData();
        float m0 = b.Mass;
        if (m0 > 1e-9f && b.FixtureList.Count > 0)
        {
            float inertia = b.Inertia;
            b.Mass = rb.mass;
            if (!rb.freezeRotation) b.Inertia = inertia * (rb.mass / m0);
        }
        else b.Mass = rb.mass;
        b.Awake = true;
    }

    /// <summary>Places the body where its transform now stands, at once.</summary>
    internal void TeleportBody(Rigidbody2D rb)
    {
        var t = rb.transform;
        var b = rb.body;
        // Adds the shortest turn to the body's present angle instead of setting the transform's
        // angle, so full turns already made are kept. A body at 370 degrees whose transform reads
        // 20 goes to 380, not 20.
        b.SetTransform(t.position.XY().ToA(), b.Rotation + WrapAngle(PhysicsMath.ZAngle(t.rotation) - b.Rotation));
        b.Awake = rb.bodyType != RigidbodyType2D.Static || b.Awake;
        rb.syncedVersion = t.Version;
    }

    /// <summary>Brings colliders up to date with their fields and transforms: new and moved
    /// static colliders, changed shapes, scales, layers, trigger flags and materials.</summary>
    private void SyncColliders()
    {
        ProcessPending();
        bool matrixChanged = Physics2D.matrixVersion != _builtMatrixVersion;
        // Stored before the loop because matrixChanged already holds the answer for the whole
        // pass; a changed layer matrix makes each collider with a body refresh its filters once.
        _builtMatrixVersion = Physics2D.matrixVersion;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.body == null) continue;
            bool rebuild = c.GeometryChanged();
            // An unchanged version means neither frame nor pose needs looking at, which keeps
            // resting colliders cheap.
            var t = c.transform;
            if (t.Version != c.syncedVersion)
            {
                var frame = ColliderFrame(c);
                if (!PhysicsMath.Near(frame, c.builtFrame))
                {
                    // A collider with a body of its own whose object was only scaled can be fitted in place.
                    if (!rebuild && c.ownsBody && c.TryReshape(frame)) c.builtFrame = frame;
                    else rebuild = true;
                }
                // Setting the pose also refreshes the fixtures' place in the broad phase, after a reshape too.
                if (c.ownsBody)
                    c.body.SetTransform(t.position.XY().ToA(), PhysicsMath.ZAngle(t.rotation));
                c.syncedVersion = t.Version;
            }
            if (rebuild)
            {
                // Swaps the fixtures but keeps the body and the collider's pairs. If the new shape
                // still touches the same collider at the next step, the pair lasts and no Exit and
                // Enter are sent.
                foreach (var f in c.fixtures) c.body.Remove(f);
                c.fixtures.Clear();
                c.proxies.Clear();
                BuildFixtures(c);
                if (c.rigidbody != null) ApplyMass(c.rigidbody);
                c.body.Awake = true;
            }
            else if (matrixChanged || c.isTrigger != c.builtTrigger || c.gameObject.layer != c.builtLayer
                     || c.EffectiveFriction != c.builtFriction || c.EffectiveBounciness != c.builtBounciness)
                ConfigureFixtures(c);
            // Runs after any rebuild, because membership depends on how many fixtures there now
            // are.
            UpdateTriggerList(c);
        }
    }

    /// <summary>Before a query: new colliders exist and static colliders stand where their transforms are.
    /// Moving bodies answer from their pose after the last step.</summary>
    internal void SyncForQuery() => SyncColliders();

    // ---------- the step ----------

    protected internal override void FixedStep(float dt)
    {
        // Later code divides by dt, so a zero or negative step does nothing at all.
        if (dt <= 0f) return;
        SyncColliders();
        // After SyncColliders, which creates pending joints, and before the world step that uses
        // them.
        foreach (var j in _joints) (j as HingeJoint2D)?.Apply();
        PrepareBodies(dt);

        World.Step(dt);

        FinishBodies(dt);
        CheckJoints(dt);
        // Advanced before collecting, so pairs last seen in the previous step count as unseen
        // until Touch marks them again.
        _step++;
        CollectContacts();
        CollectTriggers();
        CollectEnded();
        Deliver();
    }

    /// <summary>
    /// Turns pose changes since the last step into motion. A short move becomes an extra velocity
    /// for this one step, so the body pushes and is blocked on its way; a long one, or a move of a
    /// static body, is placed directly.
    /// </summary>
    private void PrepareBodies(float dt)
    {
        var g = _gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.body;
            var t = rb.transform;
            bool moved = t.Version != rb.syncedVersion;
            if (moved || rb.hasMoveTarget || rb.hasRotationTarget)
            {
                Vector2 pos = b.Position.ToN();
                float cur = b.Rotation;
                // An explicit move target wins over a changed transform, and without either the
                // body stays where it is. The angle is chosen the same way below.
                Vector2 target = rb.hasMoveTarget ? rb.moveTarget : moved ? t.position.XY() : pos;
                float dAngle = 0f;
                if (rb.hasRotationTarget) dAngle = WrapAngle(rb.rotationTarget - cur);
                else if (moved) dAngle = WrapAngle(PhysicsMath.ZAngle(t.rotation) - cur);
                rb.hasMoveTarget = rb.hasRotationTarget = false;
                var delta = target - pos;
                if (rb.bodyType == RigidbodyType2D.Static || delta.Length() > TeleportDistance)
                {
                    b.SetTransform(target.ToA(), cur + dAngle);
                    if (rb.bodyType != RigidbodyType2D.Static) b.Awake = true;
                }
                else
                {
                    if (delta.LengthSquared() > 1e-12f)
                    {
                        // The velocity that covers the distance in exactly one step: 0.1 units
                        // with dt 0.02 gives 5 units per second. FinishBodies takes it away again.
                        rb.carryVelocity = delta / dt;
                        rb.carrying = true;
                    }
                    if (MathF.Abs(dAngle) > 1e-6f)
                    {
                        // A kinematic body turns through angular velocity during the step, while a
                        // dynamic one is set to the new angle at once.
                        if (rb.bodyType == RigidbodyType2D.Kinematic) { rb.carryAngular = dAngle / dt; rb.carrying = true; }
                        else b.SetTransform(b.Position, cur + dAngle);
                    }
                }
                rb.syncedVersion = t.Version;
            }
            // Taken before the carry velocity is added. FinishBodies needs it to restore the
            // body's own motion, and collision reports use it as the speed before impact.
            rb.preVelocity = b.LinearVelocity.ToN();
            if (rb.carrying)
            {
                b.LinearVelocity += rb.carryVelocity.ToA();
                b.AngularVelocity += rb.carryAngular;
                b.Awake = true;
            }
            // Multiplying by mass makes the acceleration independent of it: mass 2 and scale 0.5
            // under gravity -9.81 gives a force of -9.81 and an acceleration of -4.905. Scales of
            // 1 and 0 add no force here.
            if (rb.bodyType == RigidbodyType2D.Dynamic && b.Awake && rb.gravityScale != 1f && rb.gravityScale != 0f)
                b.ApplyForce((g * (rb.gravityScale * b.Mass)).ToA());
        }
    }

    /// <summary>
    /// Brings an angle in radians into -π to π, so a difference means the shorter way round. Going
    /// from 170 to -170 degrees gives -340, which becomes +20.
    /// </summary>
    private static float WrapAngle(float a)
    {
        a %= MathF.PI * 2f;
        if (a > MathF.PI) a -= MathF.PI * 2f;
        else if (a < -MathF.PI) a += MathF.PI * 2f;
        return a;
    }

    private void FinishBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.body;
            bool carried = rb.carrying;
            if (carried)
            {
                // Take back the velocity that carried the body to its transform, as far as it was not
                // already stopped by what it ran into; a blocked body must not bounce back.
                var own = rb.preVelocity;
                var v = b.LinearVelocity.ToN();
                float len = rb.carryVelocity.Length();
                if (len > 0f)
                {
                    var n = rb.carryVelocity / len;
                    // The part of the carry still present along its direction. With own speed 0
                    // and carry 5, a free body ends at 5 and loses 5; one stopped by a wall ends
                    // at 0 and loses 0, where subtracting the full carry would throw it back at
                    // -5.
                    float gained = Math.Clamp(Vector2.Dot(v - own, n), 0f, len);
                    v -= n * gained;
                }
                // A kinematic body gets exactly the velocity it had before the step.
                if (rb.bodyType == RigidbodyType2D.Kinematic) v = own;
                b.LinearVelocity = v.ToA();
                b.AngularVelocity -= rb.carryAngular;
                rb.carrying = false;
                rb.carryVelocity = Vector2.Zero;
                rb.carryAngular = 0f;
            }
            // Sleeping bodies haven't moved, so their transforms are left alone. A carried body is
            // written even if it fell asleep during the step.
            if (rb.bodyType == RigidbodyType2D.Static || !(b.Awake || carried)) continue;
            var t = rb.transform;
            var p = t.position;
            var bp = b.Position;
            // Writes just when the pose differs, and keeps the transform's own Z, which the 2D
            // world doesn't know.
            if (p.X != bp.X || p.Y != bp.Y) t.position = new Vector3(bp.X, bp.Y, p.Z);
            if (!rb.freezeRotation || carried)
            {
                float angle = PhysicsMath.ZAngle(t.rotation);
                if (MathF.Abs(WrapAngle(b.Rotation - angle)) > 1e-6f) t.rotation = PhysicsMath.ZRotation(b.Rotation);
            }
            // Accepts the versions caused by these writes, for the body and the colliders it
            // carries. Otherwise the next step would take the world's own result for a move made
            // by game code.
            rb.syncedVersion = t.Version;
            for (int k = 0; k < rb.colliders.Count; k++) rb.colliders[k].syncedVersion = rb.colliders[k].transform.Version;
        }
    }

    private void CheckJoints(float dt)
    {
        float inv = 1f / dt;
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            var aj = j.AetherJoint;
            if (aj == null) continue;
            // The world keeps joint impulses, and the inverse step time turns them into force and
            // torque.
            var f = aj.GetReactionForce(inv).ToN();
            float tq = aj.GetReactionTorque(inv);
            j.reactionForce = f;
            j.reactionTorque = tq;
            if (f.Length() > j.breakForce || MathF.Abs(tq) > j.breakTorque)
            {
                // Set before the joint leaves the world, so ProcessPending won't create it again.
                // The component itself lives until BreakJoint has told the handlers.
                j.broken = true;
                j.DestroyJoint();
                _notices.Add(new Notice { kind = NoticeKind.JointBreak, joint = j });
            }
        }
    }

    // ---------- pairs ----------

    private static long Key(Collider2D a, Collider2D b)
        => a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    /// <summary>
    /// Marks the pair as seen this step, creating it and queuing Enter if it is new. Returns null
    /// when the pair was already seen this step, so with several fixtures or contacts the first one
    /// supplies the collision data.
    /// </summary>
    private Pair Touch(Collider2D a, Collider2D b, bool trigger)
    {
        long key = Key(a, b);
        if (_pairs.TryGetValue(key, out var p))
        {
            if (p.seenStep == _step) return null;
            p.seenStep = _step;
            return p;
        }
        p = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
        p.a = a; p.b = b; p.key = key; p.trigger = trigger;
        p.aBodyObject = a.rigidbody != null && a.rigidbody.gameObject != a.gameObject ? a.rigidbody.gameObject : null;
        p.bBodyObject = b.rigidbody != null && b.rigidbody.gameObject != b.gameObject ? b.rigidbody.gameObject : null;
        p.seenStep = p.beganStep = _step;
        _pairs.Add(key, p);
        a.pairs.Add(p);
        b.pairs.Add(p);
        _notices.Add(new Notice { kind = NoticeKind.Enter, pair = p });
        return p;
    }

    private void CollectContacts()
    {
        // The contact list is a ring closed by a head entry that is no contact itself, so the walk
        // starts after it and stops on reaching it again.
        var head = World.ContactList;
        for (var c = head.Next; c != null && c != head; c = c.Next)
        {
            // A contact can exist while just the bounding boxes overlap, so it must also be
            // touching and enabled.
            if (!c.IsTouching || !c.Enabled) continue;
            var fa = c.FixtureA; var fb = c.FixtureB;
            if (fa.IsSensor || fb.IsSensor) continue;
            if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb || !ca.registered || !cb.registered) continue;
            var p = Touch(ca, cb, false);
            if (p != null) FillCollision(p, c, ca);
        }
    }

    private void FillCollision(Pair p, Contact c, Collider2D colliderOfA)
    {
        c.GetWorldManifold(out var normal, out var pts);
        // The manifold's count picks the array; the clamp guarantees at least one point and no
        // more than the two the arrays can hold.
        int n = Math.Clamp(c.Manifold.PointCount, 1, 2);
        var arr = n == 1 ? p.points1 : p.points2;
        arr[0] = pts[0].ToN();
        if (n == 2) arr[1] = pts[1].ToN();
        // The world's normal points from fixture A to fixture B.
        var fromAToB = normal.ToN();
        // The pair's order and the contact's fixture order can differ from step to step, so the
        // sign is chosen by comparing colliders. Each side receives a normal pointing towards
        // itself.
        var towardsPa = p.a == colliderOfA ? -fromAToB : fromAToB;
        var va = VelocityBefore(p.a); var vb = VelocityBefore(p.b);
        // Relative velocity is the other's minus one's own. A ball falling at (0, -3) onto a still
        // floor is told (0, 3), and the floor (0, -3).
        Set(p.forA, p.b, p.a, arr, towardsPa, vb - va);
        Set(p.forB, p.a, p.b, arr, -towardsPa, va - vb);

        static void Set(Collision2D col, Collider2D other, Collider2D own, Vector2[] pts, Vector2 normal, Vector2 rel)
        {
            col.collider = other; col.otherCollider = own; col.contacts = pts; col.normal = normal; col.relativeVelocity = rel;
        }
    }

    private Vector2 VelocityBefore(Collider2D c)
        => c.rigidbody != null ? c.rigidbody.preVelocity : Vector2.Zero;

    /// <summary>
    /// Queries the broad phase with the box of each child shape of each trigger. The boxes just
    /// select candidates; TriggerCandidate does the exact test.
    /// </summary>
    private void CollectTriggers()
    {
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (t.body == null) continue;
            _qCollider = t;
            t.body.GetTransform(out _qXf);
            for (int f = 0; f < t.fixtures.Count; f++)
            {
                _qFixture = t.fixtures[f];
                _qProxies = t.proxies[f];
                for (int child = 0; child < _qFixture.Shape.ChildCount; child++)
                {
                    _qChild = child;
                    _qFixture.Shape.ComputeAABB(out var box, ref _qXf, child);
                    World.QueryAABB(_triggerQuery, ref box);
                }
            }
        }
        _qCollider = null; _qFixture = null;
    }

    /// <summary>
    /// Returns true on all paths, because false would stop the query before the remaining
    /// candidates.
    /// </summary>
    private bool TriggerCandidate(Fixture other)
    {
        if (other.Tag is not Collider2D co || co == _qCollider || !co.registered) return true;
        var t = _qCollider;
        // Colliders on one body don't trigger each other, and neither do two colliders that both
        // lack a rigidbody.
        if (co.body == t.body) return true;
        if (co.rigidbody == null && t.rigidbody == null) return true;
        if (Physics2D.GetIgnoreLayerCollision(t.gameObject.layer, co.gameObject.layer)) return true;
        // Skips the distance test once the pair is known for this step. This also covers two
        // overlapping triggers, where each finds the other.
        if (_pairs.TryGetValue(Key(t, co), out var existing) && existing.seenStep == _step) return true;
        int fi = co.fixtures.IndexOf(other);
        if (fi < 0) return true;
        var otherProxies = co.proxies[fi];
        var input = new DistanceInput { ProxyA = _qProxies[_qChild], TransformA = _qXf, UseRadii = true };
        other.Body.GetTransform(out input.TransformB);
        for (int child = 0; child < otherProxies.Length; child++)
        {
            // The shapes overlap when their distance (radii included) is zero.
            input.ProxyB = otherProxies[child];
            Distance.ComputeDistance(out var output, out var cache, input);
            // A small tolerance above zero, because the computed distance is a floating point
            // result.
            if (output.Distance < 10f * nkast.Aether.Physics2D.Settings.Epsilon)
            {
                Touch(t, co, true);
                break;
            }
        }
        return true;
    }

    private void CollectEnded()
    {
        // EndPair removes from _pairs, so ended pairs are gathered first and ended after the
        // enumeration.
        _ended.Clear();
        foreach (var p in _pairs.Values)
        {
            if (p.seenStep != _step) _ended.Add(p);
            else if (p.beganStep != _step) _notices.Add(new Notice { kind = NoticeKind.Stay, pair = p });
        }
        foreach (var p in _ended) EndPair(p);
        _ended.Clear();
    }

    /// <summary>Forgets a pair and queues its end notice.</summary>
    private void EndPair(Pair p)
    {
        // A pair already removed is ignored, so it gets one Exit notice and enters _recycle once.
        if (!_pairs.Remove(p.key)) return;
        p.a.pairs.Remove(p);
        p.b.pairs.Remove(p);
        _notices.Add(new Notice { kind = NoticeKind.Exit, pair = p });
        _recycle.Add(p);
    }

    // ---------- notices ----------

    protected internal override void ProcessInput()
    {
        // End notices of colliders switched off outside the step.
        if (_notices.Count > 0) Deliver();
    }

    private void Deliver()
    {
        // A nested call returns at once. The outer loop reads Count afresh on each pass, so
        // notices queued by handlers are sent in the same run.
        if (_delivering) return;
        _delivering = true;
        try
        {
            for (int i = 0; i < _notices.Count; i++)
            {
                var n = _notices[i];
                if (n.kind == NoticeKind.JointBreak) { BreakJoint(n.joint); continue; }
                var p = n.pair;
                Send(p.a.gameObject, n.kind, p, true);
                if (p.aBodyObject != null) Send(p.aBodyObject, n.kind, p, true);
                Send(p.b.gameObject, n.kind, p, false);
                if (p.bBodyObject != null) Send(p.bBodyObject, n.kind, p, false);
            }
        }
        finally
        {
            // In a finally block so the queue and the flag are reset even if something throws; a
            // flag left set would block later deliveries.
            _notices.Clear();
            foreach (var p in _recycle)
            {
                // Cleared so pooled pairs don't keep dead objects alive. A handler that stored a
                // Collision2D finds its colliders null after its Exit has been delivered.
                p.a = p.b = null;
                p.aBodyObject = p.bBodyObject = null;
                p.forA.collider = p.forA.otherCollider = p.forB.collider = p.forB.otherCollider = null;
                _pairPool.Push(p);
            }
            _recycle.Clear();
            _delivering = false;
        }
    }

    private static void Send(GameObject go, NoticeKind kind, Pair p, bool sideA)
    {
        if (go == null) return;
        var comps = go.components;
        int count = comps.Count;
        // The count taken at the start leaves out components added by handlers, and the live count
        // guards the index when handlers remove some.
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            try
            {
                if (p.trigger)
                {
                    var other = sideA ? p.b : p.a;
                    if (kind == NoticeKind.Enter) c.OnTriggerEnter2D(other);
                    else if (kind == NoticeKind.Stay) c.OnTriggerStay2D(other);
                    else c.OnTriggerExit2D(other);
                }
                else
                {
                    var col = sideA ? p.forA : p.forB;
                    if (kind == NoticeKind.Enter) c.OnCollisionEnter2D(col);
                    else if (kind == NoticeKind.Stay) c.OnCollisionStay2D(col);
                    else c.OnCollisionExit2D(col);
                }
            }
            catch (Exception e) { Lifecycle.Report(c, "physics notice", e); }
        }
    }

    /// <summary>
    /// Tells the joint's own object, then the connected body's object if it is a different one, and
    /// destroys the component last so handlers can still read it.
    /// </summary>
    private void BreakJoint(Joint2D j)
    {
        var own = j.gameObject;
        var other = j.connectedBody != null ? j.connectedBody.gameObject : null;
        SendBreak(own, j);
        if (other != null && other != own) SendBreak(other, j);
        EngineObject.Destroy(j);
    }

    private static void SendBreak(GameObject go, Joint2D j)
    {
        if (go == null) return;
        var comps = go.components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            try { c.OnJointBreak2D(j); }
            catch (Exception e) { Lifecycle.Report(c, "OnJointBreak2D", e); }
        }
    }

    protected internal override void Shutdown()
    {
        // The null check allows shutting down before Initialize has created a world.
        World?.Clear();
    }
}
