namespace Engine.Physics;

/// <summary>A 2D body moved by the physics world.</summary>
public class Rigidbody2D : Component
{
}
