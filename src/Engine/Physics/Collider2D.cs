namespace Engine.Physics;

/// <summary>Base of the 2D colliders (box, circle, polygon, edge); a trigger reports overlaps instead of colliding.</summary>
public abstract class Collider2D : Component
{
    /// <summary>Overlaps are reported as trigger notices and nothing is pushed.</summary>
    public bool isTrigger;

    /// <summary>The body this collider moves with (on its object or a parent), or null for a static collider.</summary>
    public Rigidbody2D attachedRigidbody => GetComponentInParent<Rigidbody2D>();
}
