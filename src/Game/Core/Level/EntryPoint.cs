using Engine;

namespace CoreScript.Scene;

/// <summary>
/// A zone's entry point on its own: a load point and a facing. It stands on a zone object until
/// that object carries its action-zone record, which offers the same two values.
/// </summary>
public sealed class EntryPoint : Component, IEntryZone
{
    /// <summary>Looks left when placed here.</summary>
    public bool isLeftDirection;

    /// <summary>Where the boy stands; the object itself when none is set.</summary>
    public Transform loadPoint;

    public Transform LoadPoint => loadPoint != null ? loadPoint : transform;
    public bool IsLeftDirection => isLeftDirection;
}
