using Engine;

namespace CoreScript.Scene;

/// <summary>
/// What the level start needs of an action zone: where the boy stands when the scene starts at
/// the zone's entry point, and which way he looks. A zone component implements it; the level
/// controller lists the zones in entry-point order.
/// </summary>
public interface IEntryZone
{
    /// <summary>Where the boy is placed.</summary>
    Transform LoadPoint { get; }

    /// <summary>He is placed looking left (his drawing's own direction).</summary>
    bool IsLeftDirection { get; }

    /// <summary>The zone's component is switched on and its object shown.</summary>
    bool isActiveAndEnabled { get; }
}
