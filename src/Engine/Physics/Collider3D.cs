using System.Numerics;

namespace Engine.Physics;

/// <summary>Base of the depth-aware trigger volumes (box, sphere) of the small 3D trigger test.
/// Each physics step, volumes that overlap (at least one of them a trigger) tell both objects
/// <c>OnTriggerEnter3D</c> once when they start and <c>OnTriggerExit3D</c> when they part, or
/// when one of them is disabled or destroyed. Volumes follow their transform's position,
/// rotation and scale.</summary>
public abstract class Collider3D : Component
{
    public bool isTrigger;

    internal int id;
    internal bool registered;
    internal readonly List<Collider3D> touching = new();

    /// <summary>The world box around the volume.</summary>
    public abstract (Vector3 min, Vector3 max) bounds { get; }

    internal override void EngineEnable()
    {
        touching.Clear();
        Runtime.Current.GetSystem<Physics3DTriggerSystem>().Add(this);
    }

    internal override void EngineDisable() => Runtime.Current?.FindSystem<Physics3DTriggerSystem>()?.Remove(this);
}

/// <summary>A box of <see cref="size"/> around <see cref="center"/> (local units).</summary>
public sealed class BoxCollider3D : Collider3D
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    /// <summary>World centre, the three unit axes and the half extents along them.</summary>
    internal void Oriented(out Vector3 c, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 half)
    {
        var m = transform.localToWorldMatrix;
        c = Vector3.Transform(center, m);
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        float lx = x.Length(), ly = y.Length(), lz = z.Length();
        ax = lx > 0 ? x / lx : Vector3.UnitX;
        ay = ly > 0 ? y / ly : Vector3.UnitY;
        az = lz > 0 ? z / lz : Vector3.UnitZ;
        half = Vector3.Abs(size) * new Vector3(lx, ly, lz) / 2f;
    }

    public override (Vector3 min, Vector3 max) bounds
    {
        get
        {
            Oriented(out var c, out var ax, out var ay, out var az, out var h);
            var e = Vector3.Abs(ax) * h.X + Vector3.Abs(ay) * h.Y + Vector3.Abs(az) * h.Z;
            return (c - e, c + e);
        }
    }
}

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>; it grows with the largest scale axis.</summary>
public sealed class SphereCollider3D : Collider3D
{
    public Vector3 center;
    public float radius = 0.5f;

    internal void World(out Vector3 c, out float r)
    {
        var m = transform.localToWorldMatrix;
        c = Vector3.Transform(center, m);
        float sx = new Vector3(m.M11, m.M12, m.M13).Length(), sy = new Vector3(m.M21, m.M22, m.M23).Length(), sz = new Vector3(m.M31, m.M32, m.M33).Length();
        r = MathF.Abs(radius) * MathF.Max(sx, MathF.Max(sy, sz));
    }

    public override (Vector3 min, Vector3 max) bounds
    {
        get { World(out var c, out var r); return (c - new Vector3(r), c + new Vector3(r)); }
    }
}

/// <summary>Checks every pair of 3D volumes each physics step (there are only a few) and sends
/// their enter and exit notices after the checks, so handlers may move or destroy volumes.</summary>
public sealed class Physics3DTriggerSystem : EngineSystem
{
    private readonly List<Collider3D> _volumes = new();
    private readonly List<(Collider3D a, Collider3D b, bool enter)> _notices = new();
    private int _nextId;

    public override int Order => -90;

    internal void Add(Collider3D c)
    {
        c.id = ++_nextId;
        c.registered = true;
        _volumes.Add(c);
    }

    internal void Remove(Collider3D c)
    {
        if (!c.registered) return;
        c.registered = false;
        _volumes.Remove(c);
        for (int i = c.touching.Count - 1; i >= 0; i--)
        {
            var o = c.touching[i];
            o.touching.Remove(c);
            _notices.Add((c, o, false));
        }
        c.touching.Clear();
    }

    protected internal override void FixedStep(float dt)
    {
        for (int i = 0; i < _volumes.Count; i++)
        for (int k = i + 1; k < _volumes.Count; k++)
        {
            var a = _volumes[i]; var b = _volumes[k];
            if (!a.isTrigger && !b.isTrigger) continue;
            bool now = Overlap(a, b);
            bool was = a.touching.Contains(b);
            if (now == was) continue;
            if (now) { a.touching.Add(b); b.touching.Add(a); }
            else { a.touching.Remove(b); b.touching.Remove(a); }
            _notices.Add((a, b, now));
        }
        Deliver();
    }

    protected internal override void ProcessInput()
    {
        if (_notices.Count > 0) Deliver();
    }

    private void Deliver()
    {
        for (int i = 0; i < _notices.Count; i++)
        {
            var (a, b, enter) = _notices[i];
            Send(a.gameObject, b, enter);
            Send(b.gameObject, a, enter);
        }
        _notices.Clear();
    }

    private static void Send(GameObject go, Collider3D other, bool enter)
    {
        if (go == null) return;
        var comps = go.components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            try { if (enter) c.OnTriggerEnter3D(other); else c.OnTriggerExit3D(other); }
            catch (Exception e) { Lifecycle.Report(c, enter ? "OnTriggerEnter3D" : "OnTriggerExit3D", e); }
        }
    }

    internal static bool Overlap(Collider3D a, Collider3D b)
    {
        if (a is SphereCollider3D sa && b is SphereCollider3D sb)
        {
            sa.World(out var ca, out var ra); sb.World(out var cb, out var rb);
            return Vector3.DistanceSquared(ca, cb) <= (ra + rb) * (ra + rb);
        }
        if (a is BoxCollider3D ba && b is BoxCollider3D bb) return BoxBox(ba, bb);
        var box = a as BoxCollider3D ?? (BoxCollider3D)b;
        var sphere = a as SphereCollider3D ?? (SphereCollider3D)b;
        return BoxSphere(box, sphere);
    }

    private static bool BoxSphere(BoxCollider3D box, SphereCollider3D s)
    {
        box.Oriented(out var c, out var ax, out var ay, out var az, out var h);
        s.World(out var p, out var r);
        var d = p - c;
        // Closest point of the box to the sphere centre, in the box's axes.
        float x = Math.Clamp(Vector3.Dot(d, ax), -h.X, h.X);
        float y = Math.Clamp(Vector3.Dot(d, ay), -h.Y, h.Y);
        float z = Math.Clamp(Vector3.Dot(d, az), -h.Z, h.Z);
        var closest = c + ax * x + ay * y + az * z;
        return Vector3.DistanceSquared(closest, p) <= r * r;
    }

    /// <summary>Separating-axis test of two oriented boxes (the 3 + 3 face axes and 9 edge cross products).</summary>
    private static bool BoxBox(BoxCollider3D a, BoxCollider3D b)
    {
        a.Oriented(out var ca, out var a0, out var a1, out var a2, out var ha);
        b.Oriented(out var cb, out var b0, out var b1, out var b2, out var hb);
        var t = cb - ca;
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a0; axes[1] = a1; axes[2] = a2; axes[3] = b0; axes[4] = b1; axes[5] = b2;
        int n = 6;
        Span<Vector3> aa = stackalloc Vector3[] { a0, a1, a2 };
        Span<Vector3> bbx = stackalloc Vector3[] { b0, b1, b2 };
        for (int i = 0; i < 3; i++)
        for (int k = 0; k < 3; k++)
        {
            var cr = Vector3.Cross(aa[i], bbx[k]);
            if (cr.LengthSquared() > 1e-10f) axes[n++] = Vector3.Normalize(cr);
        }
        for (int i = 0; i < n; i++)
        {
            var L = axes[i];
            float ra = ha.X * MathF.Abs(Vector3.Dot(a0, L)) + ha.Y * MathF.Abs(Vector3.Dot(a1, L)) + ha.Z * MathF.Abs(Vector3.Dot(a2, L));
            float rb = hb.X * MathF.Abs(Vector3.Dot(b0, L)) + hb.Y * MathF.Abs(Vector3.Dot(b1, L)) + hb.Z * MathF.Abs(Vector3.Dot(b2, L));
            if (MathF.Abs(Vector3.Dot(t, L)) > ra + rb) return false;
        }
        return true;
    }
}
