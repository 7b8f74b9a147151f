/*
 * Trigger events keep a count of the colliders inside, and each change picks the sprite's colour
 * from that count.
 */
using Engine;
using Engine.Physics;

namespace Game.Sandbox;

/// <summary>Tints its sprite while something is inside its trigger area.</summary>
public sealed class TriggerTint : Component
{
    public Color insideColor = new(0.5f, 1f, 0.5f, 0.8f);
    private Color _outside;
    [RuntimeOnly] public int inside;

    protected override void Start() => _outside = GetComponent<SpriteRenderer>()?.color ?? Color.White;

    protected override void OnTriggerEnter2D(Collider2D other) { inside++; Apply(); }
    /// <summary>
    /// With two inside, one leaving gives 1 and the tint stays; the floor at 0 keeps an unmatched
    /// exit from spoiling later counts.
    /// </summary>
    protected override void OnTriggerExit2D(Collider2D other) { inside = Math.Max(0, inside - 1); Apply(); }

    private void Apply()
    {
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null) sr.color = inside > 0 ? insideColor : _outside;
    }
}
