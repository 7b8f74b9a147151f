using System.Numerics;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint;

namespace Engine.Physics;

/// <summary>Base of the 2D joints: ties the <see cref="Rigidbody2D"/> on its own object to
/// <see cref="connectedBody"/> (or to a fixed point in the world) and can break under load.</summary>
public abstract class Joint2D : Component
{
    /// <summary>The other body; null ties this body to a fixed world point.</summary>
    public Rigidbody2D connectedBody;
    /// <summary>The joint breaks when its reaction force (newtons) goes above this; infinity never breaks.</summary>
    public float breakForce = float.PositiveInfinity;
    /// <summary>The same for the reaction torque.</summary>
    public float breakTorque = float.PositiveInfinity;
    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool enableCollision;

    /// <summary>The force the joint applied in the last step, in newtons.</summary>
    public Vector2 reactionForce { get; internal set; }
    public float reactionTorque { get; internal set; }
    /// <summary>Set once the joint broke (it is then removed from the world and its component destroyed).</summary>
    public bool broken { get; internal set; }

    /// <summary>The body on this joint's object.</summary>
    public Rigidbody2D attachedRigidbody => GetComponent<Rigidbody2D>();

    internal Physics2DSystem system;
    internal bool pending;

    internal abstract bool Create(Physics2DSystem sys);
    internal abstract void DestroyJoint();
    internal abstract nkast.Aether.Physics2D.Dynamics.Joints.Joint AetherJoint { get; }

    internal override void EngineEnable()
    {
        system = null;
        ClearJointRef();
        if (!broken) Runtime.Current.GetSystem<Physics2DSystem>().AddJoint(this);
    }

    internal override void EngineDisable() => system?.RemoveJoint(this);

    internal abstract void ClearJointRef();
}

/// <summary>
/// A pin the body turns about: <see cref="anchor"/> on this body (local units) is held at
/// <see cref="connectedAnchor"/> on the connected body (its local units) or, without one, at a
/// world point. Angles are in degrees, measured as this body's turn relative to the connected
/// body since the joint was made; the motor speed in degrees per second.
/// </summary>
public sealed class HingeJoint2D : Joint2D
{
    public Vector2 anchor;
    public Vector2 connectedAnchor;
    /// <summary>Work out <see cref="connectedAnchor"/> from where <see cref="anchor"/> stands when the joint is made.</summary>
    public bool autoConfigureConnectedAnchor = true;
    public bool useLimits;
    public float lowerAngle;
    public float upperAngle;
    public bool useMotor;
    public float motorSpeed;
    public float maxMotorTorque = 10000f;

    private AJoint _joint;
    private bool _builtLimits, _builtMotor;
    private float _builtLower, _builtUpper, _builtSpeed, _builtTorque;

    /// <summary>The current angle in degrees (0 when the joint is not in the world).</summary>
    public float jointAngle => _joint != null ? _joint.JointAngle * PhysicsMath.Rad2Deg : 0f;
    public float jointSpeed => _joint != null ? _joint.JointSpeed * PhysicsMath.Rad2Deg : 0f;

    internal override nkast.Aether.Physics2D.Dynamics.Joints.Joint AetherJoint => _joint;
    internal override void ClearJointRef() => _joint = null;

    internal override bool Create(Physics2DSystem sys)
    {
        var own = attachedRigidbody;
        if (own == null || own.body == null || !own.isActiveAndEnabled) return false;
        var other = connectedBody;
        nkast.Aether.Physics2D.Dynamics.Body otherBody;
        if (other != null)
        {
            if (other.body == null || !other.isActiveAndEnabled) return false;
            otherBody = other.body;
        }
        else otherBody = sys.Ground;

        var s = PhysicsMath.AxisScale(PhysicsMath.To2D(transform.localToWorldMatrix));
        var localA = (anchor * s).ToA();
        if (autoConfigureConnectedAnchor)
        {
            var world = own.body.GetWorldPoint(localA);
            connectedAnchor = otherBody.GetLocalPoint(world).ToN();
        }
        // Body A is the connected one, so the joint angle is this body's turn relative to it.
        _joint = new AJoint(otherBody, own.body, connectedAnchor.ToA(), localA, false)
        {
            CollideConnected = enableCollision,
        };
        Apply(force: true);
        sys.World.Add(_joint);
        return true;
    }

    /// <summary>Pushes changed limit and motor settings to the world joint.</summary>
    internal void Apply(bool force = false)
    {
        if (_joint == null) return;
        if (force || useLimits != _builtLimits || lowerAngle != _builtLower || upperAngle != _builtUpper)
        {
            float lo = Math.Min(lowerAngle, upperAngle) * PhysicsMath.Deg2Rad, hi = Math.Max(lowerAngle, upperAngle) * PhysicsMath.Deg2Rad;
            _joint.SetLimits(lo, hi);
            _joint.LimitEnabled = useLimits;
            _builtLimits = useLimits; _builtLower = lowerAngle; _builtUpper = upperAngle;
            _joint.BodyB.Awake = true;
        }
        if (force || useMotor != _builtMotor || motorSpeed != _builtSpeed || maxMotorTorque != _builtTorque)
        {
            _joint.MotorEnabled = useMotor;
            _joint.MotorSpeed = motorSpeed * PhysicsMath.Deg2Rad;
            _joint.MaxMotorTorque = Math.Max(0f, maxMotorTorque);
            _builtMotor = useMotor; _builtSpeed = motorSpeed; _builtTorque = maxMotorTorque;
            _joint.BodyB.Awake = true;
        }
    }

    internal override void DestroyJoint()
    {
        if (_joint == null) return;
        if (_joint.World != null) _joint.World.Remove(_joint);
        _joint = null;
    }
}
