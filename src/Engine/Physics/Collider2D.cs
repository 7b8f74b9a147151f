using System.Numerics;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Engine.Physics;

/// <summary>
/// Base of the 2D colliders (box, circle, polygon, edge); a trigger reports overlaps instead of colliding.
/// A collider moves with the nearest enabled <see cref="Rigidbody2D"/> on its object or a parent;
/// without one it is static (it may still be moved by its transform). Its shape follows the
/// transform's scale. Shape fields (size, radius, points, offset) may be changed at any time:
/// the world picks the change up before its next step.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Overlaps are reported as trigger notices and nothing is pushed.</summary>
    public bool isTrigger;

    /// <summary>Shift of the shape from the object's origin, in the object's local units.</summary>
    public Vector2 offset;

    /// <summary>Friction and bounciness; null uses <see cref="friction"/> and <see cref="bounciness"/>.</summary>
    public PhysicsMaterial2D sharedMaterial;
    public float friction = 0.4f;
    public float bounciness;

    /// <summary>The body this collider moves with (on its object or a parent), or null for a static collider.</summary>
    public Rigidbody2D attachedRigidbody => registered && !attachPending ? rigidbody : GetComponentInParent<Rigidbody2D>();

    // ---- world state, reset each time the collider is enabled ----
    internal bool registered, attachPending;
    internal int id;
    internal Physics2DSystem system;
    internal Rigidbody2D rigidbody;
    /// <summary>The body carrying the fixtures: the rigidbody's, or a static body of its own.</summary>
    internal ABody body;
    internal bool ownsBody;
    internal readonly List<AFixture> fixtures = new();
    /// <summary>Per fixture, its children's support shapes for overlap tests (made once per build).</summary>
    internal readonly List<nkast.Aether.Physics2D.Collision.DistanceProxy[]> proxies = new();
    internal readonly List<Pair> pairs = new();
    internal int syncedVersion = int.MinValue;
    /// <summary>Collider local → body frame, as built.</summary>
    internal Matrix3x2 builtFrame;
    internal bool builtTrigger;
    internal int builtLayer;
    internal float builtFriction, builtBounciness;
    internal int triggerSlot = -1;

    internal float EffectiveFriction => sharedMaterial != null ? sharedMaterial.friction : friction;
    internal float EffectiveBounciness => sharedMaterial != null ? sharedMaterial.bounciness : bounciness;

    /// <summary>The world rectangle the shape covers (empty at the object's position when it has no shape).</summary>
    public Rect bounds
    {
        get
        {
            var m = PhysicsMath.To2D(transform.localToWorldMatrix);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            WorldExtents(m, ref min, ref max);
            if (min.X > max.X) { var p = transform.position; return new Rect(p.X, p.Y, 0, 0); }
            return Rect.MinMax(min.X, min.Y, max.X, max.Y);
        }
    }

    /// <summary>Whether a world point lies inside this collider's shape (false while it is disabled).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!registered) return false;
        system.SyncForQuery();
        var p = point.ToA();
        for (int i = 0; i < fixtures.Count; i++) if (fixtures[i].TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Whether this collider is in contact with, or overlapping as a trigger, <paramref name="other"/> after the last step.</summary>
    public bool IsTouching(Collider2D other)
    {
        for (int i = 0; i < pairs.Count; i++) if (pairs[i].Other(this) == other) return true;
        return false;
    }

    /// <summary>Whether it touches any collider on the given layers (-1: any).</summary>
    public bool IsTouchingLayers(int layerMask = -1)
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            var o = pairs[i].Other(this);
            if (o != null && (layerMask & (1 << o.gameObject.layer)) != 0) return true;
        }
        return false;
    }

    /// <summary>Adds the shapes, in the body's frame, made from this collider's local geometry.</summary>
    internal abstract void BuildShapes(in Matrix3x2 toBody, List<AShape> into);

    /// <summary>Grows min/max by the shape's world points.</summary>
    internal abstract void WorldExtents(in Matrix3x2 toWorld, ref Vector2 min, ref Vector2 max);

    /// <summary>Fits the fixtures already built to a new frame (a scaled object) in place, without
    /// new shapes; false when the collider must be built again.</summary>
    internal virtual bool TryReshape(in Matrix3x2 toBody) => false;

    /// <summary>True when the shape fields differ from the ones last built.</summary>
    internal abstract bool GeometryChanged();

    /// <summary>Remembers the shape fields just built.</summary>
    internal abstract void SnapshotGeometry();

    internal static void Grow(Vector2 p, ref Vector2 min, ref Vector2 max)
    {
        min = Vector2.Min(min, p);
        max = Vector2.Max(max, p);
    }

    internal override void EngineEnable()
    {
        registered = false; system = null; rigidbody = null; body = null; ownsBody = false;
        fixtures.Clear(); proxies.Clear(); pairs.Clear(); triggerSlot = -1; syncedVersion = int.MinValue;
        Runtime.Current.GetSystem<Physics2DSystem>().AddCollider(this);
    }

    internal override void EngineDisable() => system?.RemoveCollider(this);
}
