/*
 * One endless routine, begun in Start, waits a second and then moves the object a step each frame
 * until it lands.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Sandbox;

/// <summary>Every second, hops its object up and back down (a routine with cached waits).</summary>
public sealed class HopEverySecond : Component
{
    public float height = 0.6f;
    public float hopSeconds = 0.4f;
    private static readonly WaitForSeconds OneSecond = new(1f);

    protected override void Start() => StartCoroutine(Hop());

    private IEnumerator Hop()
    {
        // Read once, so each hop starts from and returns to this same position.
        var ground = transform.localPosition;
        while (true)
        {
            yield return OneSecond;
            for (float t = 0; t < hopSeconds; t += Time.deltaTime)
            {
                // Half a sine wave: 0 at t = 0, 1 at t = 0.2 of 0.4 seconds.
                float k = MathF.Sin(t / hopSeconds * MathF.PI);
                transform.localPosition = ground + new Vector3(0, height * k, 0);
                yield return null;
            }
            // The last step drawn is usually still above the ground, so the landing is set
            // exactly.
            transform.localPosition = ground;
        }
    }
}
