using System.Numerics;
using Engine;

namespace Season1.MiniGames.Stadium.Script;

/// <summary>The trip bus drives in from <see cref="startX"/> and slows to a stop where the scene placed it.</summary>
public sealed class StadiumBusArrival : Component
{
    public float startX = -26f;
    /// <summary>Seconds of game time the drive takes.</summary>
    public float duration = 4f;

    [RuntimeOnly] public float elapsed;
    [RuntimeOnly] public bool arrived;
    private float _stopX;

    protected override void Start()
    {
        _stopX = transform.position.X;
        Place(startX);
    }

    protected override void Update()
    {
        if (arrived) return;
        elapsed += Time.deltaTime;
        float t = duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;
        float eased = 1f - (1f - t) * (1f - t) * (1f - t);
        Place(startX + (_stopX - startX) * eased);
        arrived = t >= 1f;
    }

    private void Place(float x)
    {
        var p = transform.position;
        transform.position = new Vector3(x, p.Y, p.Z);
    }
}
