using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>How a body moves: pushed by forces and contacts, moved only by its velocity or
/// transform, or not at all.</summary>
public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>A force applied over the step (mass × acceleration) or an impulse that changes velocity at once.</summary>
public enum ForceMode2D { Force, Impulse }

/// <summary>Surface data shared by colliders: friction (0 = ice) and bounciness (0 = no bounce, 1 = full).
/// A data asset (content/data/&lt;path&gt;.json, e.g. {"friction": 0, "bounciness": 0.8}) or made in code.</summary>
public sealed class PhysicsMaterial2D : DataAsset
{
    public float friction = 0.4f;
    public float bounciness;

    public PhysicsMaterial2D() { }
    public PhysicsMaterial2D(float friction, float bounciness) { this.friction = friction; this.bounciness = bounciness; }
}

/// <summary>The result of a cast. A hit without a collider (nothing was hit) reads as false.</summary>
public struct RaycastHit2D
{
    public Collider2D collider;
    /// <summary>Where the cast touched the collider, in world units.</summary>
    public Vector2 point;
    /// <summary>The surface normal at <see cref="point"/> (against the cast's direction when it started inside).</summary>
    public Vector2 normal;
    /// <summary>World units from the cast's origin to <see cref="point"/>.</summary>
    public float distance;
    /// <summary>The hit's share of the cast's length (0 at the origin, 1 at the end).</summary>
    public float fraction;

    public Rigidbody2D rigidbody => collider != null ? collider.attachedRigidbody : null;
    public Transform transform => collider != null ? collider.transform : null;

    public static implicit operator bool(RaycastHit2D h) => h.collider != null;
}

internal static class PhysicsMath
{
    public static AVec ToA(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToN(this AVec v) => new(v.X, v.Y);
    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);

    /// <summary>The turn about z (radians) of a rotation that only turns about z.</summary>
    public static float ZAngle(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W);

    public static Quaternion ZRotation(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);

    public const float Rad2Deg = 180f / MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>The 2D part of a world matrix (x, y and the turn about z).</summary>
    public static Matrix3x2 To2D(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>World to body frame (a body has a position and an angle, no scale).</summary>
    public static Matrix3x2 InverseFrame(Vector2 p, float angle)
        => Matrix3x2.CreateTranslation(-p) * Matrix3x2.CreateRotation(-angle);

    public static bool Near(in Matrix3x2 a, in Matrix3x2 b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M21 - b.M21) < e
            && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e;
    }

    /// <summary>Lengths of the matrix's x and y axes (the scale it applies).</summary>
    public static Vector2 AxisScale(in Matrix3x2 m) => new(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
}
