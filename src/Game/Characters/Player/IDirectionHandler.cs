using System.Numerics;

namespace CoreScript.Character;

/// <summary>The walking target of a character and his facing towards a point.</summary>
public interface IDirectionHandler
{
    /// <summary>The world point he walks to; only x is used for walking.</summary>
    Vector2 Target { get; set; }
    /// <summary>Turns him towards a world point by flipping his x scale.</summary>
    void ChangeDirection(Vector3 target);
}
