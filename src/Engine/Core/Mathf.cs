using System.Numerics;

namespace Engine;

/// <summary>Float maths the game's formulas are written in (angles in degrees).</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);

    /// <summary>a + (b − a) × t with t clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>Moves a towards b by at most maxDelta without passing it.</summary>
    public static float MoveTowards(float a, float b, float maxDelta)
        => MathF.Abs(b - a) <= maxDelta ? b : a + MathF.Sign(b - a) * maxDelta;

    public static float Sign(float v) => v >= 0f ? 1f : -1f;
    public static float Abs(float v) => MathF.Abs(v);
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static float Sqrt(float v) => MathF.Sqrt(v);
    public static float Sin(float r) => MathF.Sin(r);
    public static float Cos(float r) => MathF.Cos(r);
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
    public static int FloorToInt(float v) => (int)MathF.Floor(v);
    public static int CeilToInt(float v) => (int)MathF.Ceiling(v);
    public static bool Approximately(float a, float b) => MathF.Abs(a - b) < 1e-5f * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));

    /// <summary>Wraps t into [0, length).</summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    public static float PingPong(float t, float length) { t = Repeat(t, length * 2f); return length - MathF.Abs(t - length); }
    public static float SmoothStep(float from, float to, float t) { t = Clamp01(t); t = t * t * (3f - 2f * t); return from + (to - from) * t; }

    /// <summary>The shortest signed difference between two angles in degrees, in (−180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }

    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Moves a towards b by at most maxDistance without passing it.</summary>
    public static Vector3 MoveTowards(Vector3 a, Vector3 b, float maxDistance)
    {
        Vector3 d = b - a;
        float len = d.Length();
        return len <= maxDistance || len == 0f ? b : a + d / len * maxDistance;
    }

    public static Vector2 MoveTowards(Vector2 a, Vector2 b, float maxDistance)
    {
        Vector2 d = b - a;
        float len = d.Length();
        return len <= maxDistance || len == 0f ? b : a + d / len * maxDistance;
    }

    /// <summary>Spherical interpolation of directions; lengths are interpolated linearly. Safe for zero vectors.</summary>
    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        if (la < Epsilon || lb < Epsilon) return LerpUnclamped(a, b, t);
        Vector3 na = a / la, nb = b / lb;
        float dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        Vector3 rel = nb - na * dot;
        float relLen = rel.Length();
        if (relLen < Epsilon)
        {
            if (dot > 0f) return LerpUnclamped(a, b, t);
            // Opposite directions: turn around any perpendicular axis.
            rel = MathF.Abs(na.X) < 0.9f ? Vector3.Cross(na, Vector3.UnitX) : Vector3.Cross(na, Vector3.UnitY);
            relLen = rel.Length();
        }
        rel /= relLen;
        Vector3 dir = na * MathF.Cos(theta) + rel * MathF.Sin(theta);
        return dir * LerpUnclamped(la, lb, t);
    }

    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, Clamp01(t));

    /// <summary>A rotation of the given degrees about the z axis (the one axis 2D objects turn on).</summary>
    public static Quaternion RotationZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Deg2Rad);

    /// <summary>A rotation from Euler angles in degrees, applied z, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z)
        => Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    /// <summary>Euler angles in degrees (each in [0, 360)) of a rotation made by <see cref="Euler"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of yaw (y), pitch (x), roll (z) as System.Numerics composes them.
        float sinp = 2f * (q.W * q.X - q.Y * q.Z);
        float x = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinp) : MathF.Asin(sinp);
        float y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Repeat(x * Rad2Deg, 360f), Repeat(y * Rad2Deg, 360f), Repeat(z * Rad2Deg, 360f));
    }
}
