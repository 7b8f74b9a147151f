namespace Engine.Physics;

/// <summary>Base of the depth-aware trigger volumes (box, sphere) of the small 3D trigger test.</summary>
public abstract class Collider3D : Component
{
}
