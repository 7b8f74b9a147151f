using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Engine.Physics;

/// <summary>
/// A 2D body moved by the physics world. The colliders on its object and its children move with
/// it. Settings made before the body exists (in Awake, or in scene data) apply when it is enabled.
/// Angles are in degrees and angular velocity in degrees per second, as on the transform.
/// Setting the object's transform each frame moves the body too: a dynamic body is carried there
/// by the solver, so it still collides and is stopped by walls instead of passing through.
/// </summary>
public class Rigidbody2D : Component
{
    [SerializeField] private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    [SerializeField] private float _mass = 1f;
    [SerializeField] private float _gravityScale = 1f;
    [SerializeField] private float _drag;
    [SerializeField] private float _angularDrag = 0.05f;
    [SerializeField] private bool _freezeRotation;
    [SerializeField] private Vector2 _velocity;
    [SerializeField] private float _angularVelocity;

    internal ABody body;
    internal Physics2DSystem system;
    /// <summary>The transform's version right after the world last wrote or read the pose.</summary>
    internal int syncedVersion = int.MinValue;
    internal readonly List<Collider2D> colliders = new();
    internal bool hasMoveTarget, hasRotationTarget;
    internal Vector2 moveTarget;
    internal float rotationTarget;
    /// <summary>Velocity added for one step to carry the body to where its transform was set.</summary>
    internal Vector2 carryVelocity;
    internal float carryAngular;
    internal bool carrying;
    /// <summary>Velocity at the start of the last step (for the relative velocity of contacts).</summary>
    internal Vector2 preVelocity;

    private bool Live => body != null && system != null && body.Tag == this;

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (!Live) return;
            body.BodyType = ToAether(value);
            system.ApplyMass(this);
            if (value != RigidbodyType2D.Static) body.Awake = true;
        }
    }

    /// <summary>Shortcut for <see cref="bodyType"/> Kinematic (true) or Dynamic (false).</summary>
    public bool isKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Mass in kilograms, spread over the colliders by their areas.</summary>
    public float mass
    {
        get => _mass;
        set { _mass = Math.Max(1e-4f, value); if (Live) system.ApplyMass(this); }
    }

    /// <summary>How much of the world's gravity pulls this body (0: none, 1: all of it).</summary>
    public float gravityScale
    {
        get => _gravityScale;
        set { _gravityScale = value; if (Live) body.IgnoreGravity = value != 1f; }
    }

    /// <summary>Linear damping: velocity lost per second, roughly as a share.</summary>
    public float drag
    {
        get => _drag;
        set { _drag = Math.Max(0f, value); if (Live) body.LinearDamping = _drag; }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = Math.Max(0f, value); if (Live) body.AngularDamping = _angularDrag; }
    }

    /// <summary>The body never turns (characters that must stay upright).</summary>
    public bool freezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (!Live) return;
            body.FixedRotation = value;
            system.ApplyMass(this);
        }
    }

    /// <summary>World units per second.</summary>
    public Vector2 velocity
    {
        get => Live ? body.LinearVelocity.ToN() - (carrying ? carryVelocity : Vector2.Zero) : _velocity;
        set
        {
            _velocity = value;
            if (!Live) return;
            body.LinearVelocity = (value + (carrying ? carryVelocity : Vector2.Zero)).ToA();
            if (value != Vector2.Zero) body.Awake = true;
        }
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float angularVelocity
    {
        get => Live ? body.AngularVelocity * PhysicsMath.Rad2Deg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (!Live) return;
            body.AngularVelocity = value * PhysicsMath.Deg2Rad;
            if (value != 0f) body.Awake = true;
        }
    }

    /// <summary>The body's origin in world units (where its transform stands).</summary>
    public Vector2 position
    {
        get => Live ? body.Position.ToN() : transform.position.XY();
        set
        {
            var p = transform.position;
            transform.position = new Vector3(value, p.Z);
            if (Live) system.TeleportBody(this);
        }
    }

    /// <summary>The body's turn in degrees.</summary>
    public float rotation
    {
        get => Live ? body.Rotation * PhysicsMath.Rad2Deg : PhysicsMath.ZAngle(transform.rotation) * PhysicsMath.Rad2Deg;
        set
        {
            transform.rotation = PhysicsMath.ZRotation(value * PhysicsMath.Deg2Rad);
            if (Live) system.TeleportBody(this);
        }
    }

    /// <summary>The centre of mass in world units.</summary>
    public Vector2 worldCenterOfMass => Live ? body.WorldCenter.ToN() : transform.position.XY();

    /// <summary>False while the body sleeps (at rest, costing nothing until something touches or wakes it).</summary>
    public bool isAwake => !Live || body.Awake;
    public bool IsAwake() => isAwake;
    public bool IsSleeping() => !isAwake;
    /// <summary>Puts the body to sleep until a contact, force or <see cref="WakeUp"/> wakes it.</summary>
    public void Sleep() { if (Live) body.Awake = false; }
    public void WakeUp() { if (Live) body.Awake = true; }

    /// <summary>Pushes through the centre of mass.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Live || _bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Force) body.ApplyForce(force.ToA());
        else body.ApplyLinearImpulse(force.ToA());
    }

    /// <summary>Pushes at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Live || _bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Force) body.ApplyForce(force.ToA(), worldPoint.ToA());
        else body.ApplyLinearImpulse(force.ToA(), worldPoint.ToA());
    }

    /// <summary>Turns the body (newton-metres; positive is counter-clockwise).</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Live || _bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Force) body.ApplyTorque(torque);
        else body.ApplyAngularImpulse(torque);
    }

    /// <summary>Moves the body to a world point during the next physics step, colliding on the way.</summary>
    public void MovePosition(Vector2 worldPoint) { moveTarget = worldPoint; hasMoveTarget = true; }

    /// <summary>Turns the body to an angle (degrees) during the next physics step.</summary>
    public void MoveRotation(float degrees) { rotationTarget = degrees * PhysicsMath.Deg2Rad; hasRotationTarget = true; }

    /// <summary>The colliders moving with this body.</summary>
    public int attachedColliderCount => colliders.Count;

    /// <summary>Whether any collider of this body touches <paramref name="other"/> (contact or trigger overlap).</summary>
    public bool IsTouching(Collider2D other)
    {
        for (int i = 0; i < colliders.Count; i++) if (colliders[i].IsTouching(other)) return true;
        return false;
    }

    internal static ABodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => ABodyType.Kinematic,
        RigidbodyType2D.Static => ABodyType.Static,
        _ => ABodyType.Dynamic,
    };

    /// <summary>Copies the stored settings onto a freshly made body.</summary>
    internal void ApplySettings()
    {
        body.BodyType = ToAether(_bodyType);
        body.IgnoreGravity = _gravityScale != 1f;
        body.LinearDamping = _drag;
        body.AngularDamping = _angularDrag;
        body.FixedRotation = _freezeRotation;
        body.LinearVelocity = _velocity.ToA();
        body.AngularVelocity = _angularVelocity * PhysicsMath.Deg2Rad;
    }

    /// <summary>Keeps the last velocities so a re-enabled body starts moving as it stopped.</summary>
    internal void StoreState()
    {
        if (!Live) return;
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    internal override void EngineEnable()
    {
        body = null; system = null; colliders.Clear();
        hasMoveTarget = hasRotationTarget = carrying = false;
        Runtime.Current.GetSystem<Physics2DSystem>().AddBody(this);
    }

    internal override void EngineDisable() => system?.RemoveBody(this);
}
