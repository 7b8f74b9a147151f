using System.Numerics;
using Engine;
using Engine.Skeleton;

namespace Game.Sandbox;

/// <summary>Walks its object back and forth between two x positions, facing the way it goes,
/// playing the rig's walk animation.</summary>
public sealed class Pacer : Component
{
    public float leftX = -4f;
    public float rightX = 4f;
    public float speed = 1.5f;
    public string walkAnimation = "walk";
    private float _direction = 1f;

    protected override void Start()
    {
        var rig = GetComponent<SkeletonAnimation>();
        rig?.AnimationState?.SetAnimation(0, walkAnimation, true);
    }

    protected override void Update()
    {
        var p = transform.position;
        float x = p.X + _direction * speed * Time.deltaTime;
        if (x > rightX) { x = rightX; _direction = -1f; }
        else if (x < leftX) { x = leftX; _direction = 1f; }
        transform.position = new Vector3(x, p.Y, p.Z);
        var s = transform.localScale;
        transform.localScale = new Vector3(MathF.Abs(s.X) * _direction, s.Y, s.Z);
    }
}
