using System.Numerics;

namespace Engine.Physics;

/// <summary>What a contact notice tells: the other collider and body, where and how hard.</summary>
public sealed class Collision2D
{
    /// <summary>The other object's collider.</summary>
    public Collider2D collider { get; internal set; }
    /// <summary>This object's own collider in the contact.</summary>
    public Collider2D otherCollider { get; internal set; }
    public Rigidbody2D rigidbody => collider?.attachedRigidbody;
    public GameObject gameObject => collider?.gameObject;
    public Transform transform => collider?.transform;
    /// <summary>Contact points in world units (up to two).</summary>
    public Vector2[] contacts { get; internal set; } = Array.Empty<Vector2>();
    /// <summary>The contact normal, pointing from the other collider to this one.</summary>
    public Vector2 normal { get; internal set; }
    public Vector2 relativeVelocity { get; internal set; }
}
