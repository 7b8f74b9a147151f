/*
 * Turns box, circle, polygon and open-line colliders into Aether shapes and measures how far they
 * reach. BuildShapes adds the collider's offset to its local points, carries them through the
 * given matrix and appends the resulting shapes to the caller's list; geometry too small to use
 * appends nothing. WorldExtents takes the same local points through its own matrix and only widens
 * the min and max it is handed. GeometryChanged compares the public fields with the copy
 * SnapshotGeometry last took, so it keeps answering true until a new snapshot is taken.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>A rectangle of <see cref="size"/> centred on <see cref="Collider2D.offset"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;
    private Vector2 _builtSize, _builtOffset;

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> into)
    {
        // Tests the absolute value, so a negative size still builds: it only swaps the corners,
        // and the winding is put right below.
        if (MathF.Abs(size.X) < 1e-6f || MathF.Abs(size.Y) < 1e-6f) return;
        var h = size / 2f;
        var v = new Vertices(4)
        {
            Vector2.Transform(offset + new Vector2(-h.X, -h.Y), toBody).ToA(),
            Vector2.Transform(offset + new Vector2(h.X, -h.Y), toBody).ToA(),
            Vector2.Transform(offset + new Vector2(h.X, h.Y), toBody).ToA(),
            Vector2.Transform(offset + new Vector2(-h.X, h.Y), toBody).ToA(),
        };
        // The size can pass and the matrix still flatten the box: a 1 by 1 box scaled by 0.00001
        // and 0.0001 has an area of 1e-9 and is skipped.
        if (MathF.Abs(v.GetSignedArea()) < 1e-8f) return;
        // A mirroring scale such as (-1, 1) turns the corners clockwise, while polygon shapes
        // expect counter-clockwise order.
        v.ForceCounterClockWise();
        into.Add(new PolygonShape(v, 1f));
    }

    /// <summary>
    /// Has no size check, so a box of zero size, which builds no shape, still stretches the extents
    /// to its offset point.
    /// </summary>
    internal override void WorldExtents(in Matrix3x2 m, ref Vector2 min, ref Vector2 max)
    {
        var h = size / 2f;
        Grow(Vector2.Transform(offset + new Vector2(-h.X, -h.Y), m), ref min, ref max);
        Grow(Vector2.Transform(offset + new Vector2(h.X, -h.Y), m), ref min, ref max);
        Grow(Vector2.Transform(offset + new Vector2(h.X, h.Y), m), ref min, ref max);
        Grow(Vector2.Transform(offset + new Vector2(-h.X, h.Y), m), ref min, ref max);
    }

    internal override bool GeometryChanged() => size != _builtSize || offset != _builtOffset;
    internal override void SnapshotGeometry() { _builtSize = size; _builtOffset = offset; }
}

/// <summary>A circle of <see cref="radius"/> around <see cref="Collider2D.offset"/>; it grows with the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;
    private float _builtRadius;
    private Vector2 _builtOffset;

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> into)
    {
        // A circle shape cannot become an ellipse, so one factor serves both axes: radius 0.5 with
        // axis scales 2 and 3 gives 1.5.
        var s = PhysicsMath.AxisScale(toBody);
        float r = MathF.Abs(radius) * MathF.Max(s.X, s.Y);
        if (r < 1e-6f) return;
        into.Add(new CircleShape(r, 1f) { Position = Vector2.Transform(offset, toBody).ToA() });
    }

    internal override void WorldExtents(in Matrix3x2 m, ref Vector2 min, ref Vector2 max)
    {
        var s = PhysicsMath.AxisScale(m);
        float r = MathF.Abs(radius) * MathF.Max(s.X, s.Y);
        var c = Vector2.Transform(offset, m);
        // Turning a circle does not change its reach, so two opposite corners are enough here,
        // where a box needs all four.
        Grow(c - new Vector2(r), ref min, ref max);
        Grow(c + new Vector2(r), ref min, ref max);
    }

    internal override bool GeometryChanged() => radius != _builtRadius || offset != _builtOffset;
    internal override void SnapshotGeometry() { _builtRadius = radius; _builtOffset = offset; }

    // A pulsing icon scales its circle every frame: the circle is resized where it stands
    // instead of being made anew, so a steady frame allocates nothing.
    internal override bool TryReshape(in Matrix3x2 toBody)
    {
        // Every check comes before the first write, so a false result leaves shape and proxy
        // untouched. The radius formula and the 1e-6 limit must stay the same as in BuildShapes.
        if (fixtures.Count != 1 || fixtures[0].Shape is not CircleShape circle || proxies.Count != 1 || proxies[0].Length != 1) return false;
        var s = PhysicsMath.AxisScale(toBody);
        float r = MathF.Abs(radius) * MathF.Max(s.X, s.Y);
        if (r < 1e-6f) return false;
        var centre = Vector2.Transform(offset, toBody).ToA();
        circle.Radius = r;
        circle.Position = centre;
        // Taken by ref so the new radius lands in the stored proxy; a plain local would change
        // only a copy.
        ref var proxy = ref proxies[0][0];
        ProxyRadius(ref proxy) = r;
        ProxyVertices(ref proxy)[0] = centre;
        return true;
    }

    // The distance proxy keeps its own copy of the circle; its fields are not public.
    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "Radius")]
    private static extern ref float ProxyRadius(ref nkast.Aether.Physics2D.Collision.DistanceProxy proxy);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "Vertices")]
    private static extern ref nkast.Aether.Physics2D.Common.Vector2[] ProxyVertices(ref nkast.Aether.Physics2D.Collision.DistanceProxy proxy);
}

/// <summary>A closed outline through <see cref="points"/> (local units, any winding; concave outlines are split into convex parts).</summary>
public sealed class PolygonCollider2D : Collider2D
{
    public Vector2[] points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };
    private Vector2[] _builtPoints = Array.Empty<Vector2>();
    private Vector2 _builtOffset;

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> into)
    {
        if (points == null || points.Length < 3) return;
        var v = new Vertices(points.Length);
        foreach (var p in points) v.Add(Vector2.Transform(p + offset, toBody).ToA());
        // Also drops outlines whose loops cancel out, such as the bow-tie (0,0), (1,1), (1,0),
        // (0,1) with signed area 0.
        if (MathF.Abs(v.GetSignedArea()) < 1e-8f) return;
        v.ForceCounterClockWise();
        // One shape is enough only for a convex outline within the vertex limit; a convex one with
        // too many points is split as well.
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            into.Add(new PolygonShape(v, 1f));
            return;
        }
        List<Vertices> parts;
        // If Bayazit throws, ear clipping tries the same outline; an exception from that second
        // attempt reaches the caller.
        try { parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false); }
        catch (Exception) { parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Earclip, true, 0.001f, false); }
        // Slivers left by the split are dropped, so one collider may add several shapes or none.
        foreach (var part in parts)
            if (part.Count >= 3 && MathF.Abs(part.GetSignedArea()) > 1e-8f) into.Add(new PolygonShape(part, 1f));
    }

    internal override void WorldExtents(in Matrix3x2 m, ref Vector2 min, ref Vector2 max)
    {
        if (points == null) return;
        foreach (var p in points) Grow(Vector2.Transform(p + offset, m), ref min, ref max);
    }

    internal override bool GeometryChanged() => offset != _builtOffset || !SamePoints(points, _builtPoints);
    /// <summary>
    /// Cloned because callers can edit the public array in place; with a shared reference,
    /// points[0] = x would compare equal to itself and go unnoticed.
    /// </summary>
    internal override void SnapshotGeometry() { _builtOffset = offset; _builtPoints = points == null ? Array.Empty<Vector2>() : (Vector2[])points.Clone(); }

    /// <summary>
    /// Compares exactly and in order, so the same outline begun at another point counts as changed.
    /// Null in a equals an empty array; b must not be null.
    /// </summary>
    internal static bool SamePoints(Vector2[] a, Vector2[] b)
    {
        a ??= Array.Empty<Vector2>();
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++) if (a[i] != b[i]) return false;
        return true;
    }
}

/// <summary>An open line through <see cref="points"/> (ground, walls, slopes); it has no inside.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    public Vector2[] points = { new(-0.5f, 0f), new(0.5f, 0f) };
    private Vector2[] _builtPoints = Array.Empty<Vector2>();
    private Vector2 _builtOffset;

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> into)
    {
        if (points == null || points.Length < 2) return;
        if (points.Length == 2)
        {
            var a = Vector2.Transform(points[0] + offset, toBody);
            var b = Vector2.Transform(points[1] + offset, toBody);
            // The limit is on the squared distance, so ends within 0.00001 units of each other
            // make no edge.
            if (Vector2.DistanceSquared(a, b) > 1e-10f) into.Add(new EdgeShape(a.ToA(), b.ToA()));
            return;
        }
        var v = new Vertices(points.Length);
        foreach (var p in points)
        {
            var q = Vector2.Transform(p + offset, toBody).ToA();
            // Measures from the last point kept, not the last one read, so tiny steps add up: with
            // x at 0, 0.000006 and 0.000012, the second is dropped and the third stays.
            if (v.Count == 0 || (v[v.Count - 1] - q).LengthSquared() > 1e-10f) v.Add(q);
        }
        // Dropping near-duplicates can leave a single point, which makes no line. The false keeps
        // the chain open instead of joining its last point to the first.
        if (v.Count >= 2) into.Add(new ChainShape(v, false));
    }

    internal override void WorldExtents(in Matrix3x2 m, ref Vector2 min, ref Vector2 max)
    {
        if (points == null) return;
        foreach (var p in points) Grow(Vector2.Transform(p + offset, m), ref min, ref max);
    }

    internal override bool GeometryChanged() => offset != _builtOffset || !PolygonCollider2D.SamePoints(points, _builtPoints);
    internal override void SnapshotGeometry() { _builtOffset = offset; _builtPoints = points == null ? Array.Empty<Vector2>() : (Vector2[])points.Clone(); }
}
