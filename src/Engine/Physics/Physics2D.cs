using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// Casts and overlap tests against the 2D world of the current runtime, and the world's settings.
/// Layer masks have bit n for layer n (-1: every layer). Disabled colliders are never found.
/// Static colliders are found where their transforms stand now; moving bodies where the last
/// physics step left them.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = -1;
    public const int DefaultRaycastLayers = -1;

    /// <summary>Whether casts and overlap tests find trigger colliders (default true).</summary>
    public static bool queriesHitTriggers = true;
    /// <summary>Whether a cast that starts inside a collider reports it (at distance 0, the normal
    /// against the cast). With false, a caster standing in its own collider does not hit itself.</summary>
    public static bool queriesStartInColliders = true;

    private static readonly int[] Matrix = NewMatrix();
    internal static int matrixVersion;

    private static int[] NewMatrix() { var m = new int[32]; Array.Fill(m, -1); return m; }

    /// <summary>Gravity of the current runtime's world (default 0, -9.81).</summary>
    public static Vector2 gravity { get => Sys.gravity; set => Sys.gravity = value; }

    private static Physics2DSystem Sys => Runtime.Current.GetSystem<Physics2DSystem>();

    // ---------- layer collision matrix ----------

    /// <summary>Makes colliders on two layers pass through each other (or collide again), triggers included.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        layer1 &= 31; layer2 &= 31;
        if (ignore) { Matrix[layer1] &= ~(1 << layer2); Matrix[layer2] &= ~(1 << layer1); }
        else { Matrix[layer1] |= 1 << layer2; Matrix[layer2] |= 1 << layer1; }
        matrixVersion++;
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => (Matrix[layer1 & 31] & (1 << (layer2 & 31))) == 0;

    /// <summary>The layers that colliders on <paramref name="layer"/> collide with.</summary>
    public static int GetLayerCollisionMask(int layer) => Matrix[layer & 31];

    public static void SetLayerCollisionMask(int layer, int mask)
    {
        layer &= 31;
        for (int other = 0; other < 32; other++)
        {
            bool on = (mask & (1 << other)) != 0;
            if (on) { Matrix[layer] |= 1 << other; Matrix[other] |= 1 << layer; }
            else { Matrix[layer] &= ~(1 << other); Matrix[other] &= ~(1 << layer); }
        }
        matrixVersion++;
    }

    /// <summary>Back to the defaults: every layer collides, triggers are found, casts see what they start in.</summary>
    public static void ResetSettings()
    {
        Array.Fill(Matrix, -1);
        matrixVersion++;
        queriesHitTriggers = true;
        queriesStartInColliders = true;
    }

    // ---------- casts ----------

    private static readonly List<RaycastHit2D> Hits = new();
    private static readonly List<Collider2D> Inside = new();
    private static readonly List<Collider2D> Found = new();
    private static readonly RayCastReportFixtureDelegate RayReport = OnRayHit;
    private static readonly QueryReportFixtureDelegate PointReport = OnPointCandidate;
    private static readonly QueryReportFixtureDelegate ShapeReport = OnShapeCandidate;
    private static int _mask;
    private static bool _hitTriggers;
    private static bool _all;
    private static float _castLength;
    private static AVec _point;
    private static Shape _queryShape;
    private static ATransform _queryXf;
    private static readonly CircleShape Circle = new(0.5f, 0f);
    private static PolygonShape _box;
    private static Vector2 _boxSize;

    /// <summary>The first collider along a ray from <paramref name="origin"/>; a false hit when none.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        Cast(origin, direction, distance, layerMask, all: false);
        return Hits.Count > 0 ? Hits[0] : default;
    }

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers)
    {
        var d = end - start;
        float len = d.Length();
        return Raycast(start, len > 0f ? d / len : Vector2.UnitX, len, layerMask);
    }

    /// <summary>Every collider along the ray, nearest first (a new array).</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        Cast(origin, direction, distance, layerMask, all: true);
        return Hits.ToArray();
    }

    public static RaycastHit2D[] LinecastAll(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers)
    {
        var d = end - start;
        float len = d.Length();
        return RaycastAll(start, len > 0f ? d / len : Vector2.UnitX, len, layerMask);
    }

    /// <summary>Like <see cref="RaycastAll"/> into the caller's array, without allocating; returns how many were written.</summary>
    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        Cast(origin, direction, distance, layerMask, all: true);
        int n = Math.Min(results.Length, Hits.Count);
        for (int i = 0; i < n; i++) results[i] = Hits[i];
        return n;
    }

    private static void Cast(Vector2 origin, Vector2 direction, float distance, int mask, bool all)
    {
        Hits.Clear();
        var sys = Sys;
        sys.SyncForQuery();
        float dl = direction.Length();
        if (dl < 1e-9f || distance < 0f || float.IsNaN(distance)) return;
        var dir = direction / dl;
        float length = float.IsPositiveInfinity(distance) || distance > 1e5f ? 1e5f : distance;
        _mask = mask; _all = all; _castLength = length;

        // Colliders the cast starts in: reported at distance 0, or skipped, by the setting.
        CollectAt(sys, origin, mask, Inside);
        if (queriesStartInColliders)
            foreach (var c in Inside)
                Hits.Add(new RaycastHit2D { collider = c, point = origin, normal = -dir, distance = 0f, fraction = 0f });
        _hitTriggers = queriesHitTriggers;
        if (length > 0f && (all || Hits.Count == 0))
            sys.World.RayCast(RayReport, origin.ToA(), (origin + dir * length).ToA());
        Hits.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        if (!all && Hits.Count > 1) Hits.RemoveRange(1, Hits.Count - 1);
        Inside.Clear();
    }

    private static bool Accepts(Collider2D c, int mask)
        => c != null && c.registered && (mask & (1 << (c.gameObject.layer & 31))) != 0 && (_hitTriggers || !c.isTrigger);

    private static float OnRayHit(Fixture f, AVec point, AVec normal, float fraction)
    {
        var c = f.Tag as Collider2D;
        if (!Accepts(c, _mask) || Inside.Contains(c)) return -1f;
        var hit = new RaycastHit2D { collider = c, point = point.ToN(), normal = normal.ToN(), fraction = fraction, distance = fraction * _castLength };
        for (int i = 0; i < Hits.Count; i++)
        {
            if (Hits[i].collider != c) continue;
            if (fraction < Hits[i].fraction) Hits[i] = hit;
            return _all ? 1f : fraction;
        }
        if (!_all) { Hits.Clear(); Hits.Add(hit); return fraction; }
        Hits.Add(hit);
        return 1f;
    }

    // ---------- overlap tests ----------

    /// <summary>A collider containing the world point, or null.</summary>
    public static Collider2D OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        var sys = Sys;
        sys.SyncForQuery();
        CollectAt(sys, point, layerMask, Found);
        var first = Found.Count > 0 ? Found[0] : null;
        Found.Clear();
        return first;
    }

    /// <summary>Every collider containing the world point (a new array).</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        var sys = Sys;
        sys.SyncForQuery();
        CollectAt(sys, point, layerMask, Found);
        var arr = Found.ToArray();
        Found.Clear();
        return arr;
    }

    /// <summary>A collider overlapping the circle, or null.</summary>
    public static Collider2D OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        OverlapShapeCircle(point, radius, layerMask);
        var first = Found.Count > 0 ? Found[0] : null;
        Found.Clear();
        return first;
    }

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        OverlapShapeCircle(point, radius, layerMask);
        var arr = Found.ToArray();
        Found.Clear();
        return arr;
    }

    /// <summary>Writes the colliders overlapping the circle into <paramref name="results"/>; returns how many.</summary>
    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = DefaultRaycastLayers)
    {
        OverlapShapeCircle(point, radius, layerMask);
        int n = Math.Min(results.Length, Found.Count);
        for (int i = 0; i < n; i++) results[i] = Found[i];
        Found.Clear();
        return n;
    }

    /// <summary>A collider overlapping the box of <paramref name="size"/> centred on <paramref name="point"/> and turned by <paramref name="angle"/> degrees, or null.</summary>
    public static Collider2D OverlapBox(Vector2 point, Vector2 size, float angle = 0f, int layerMask = DefaultRaycastLayers)
    {
        OverlapShapeBox(point, size, angle, layerMask);
        var first = Found.Count > 0 ? Found[0] : null;
        Found.Clear();
        return first;
    }

    public static Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle = 0f, int layerMask = DefaultRaycastLayers)
    {
        OverlapShapeBox(point, size, angle, layerMask);
        var arr = Found.ToArray();
        Found.Clear();
        return arr;
    }

    private static void OverlapShapeCircle(Vector2 point, float radius, int mask)
    {
        Found.Clear();
        var sys = Sys;
        sys.SyncForQuery();
        if (!(radius > 0f)) { CollectAt(sys, point, mask, Found); return; }
        Circle.Radius = radius;
        Circle.Position = AVec.Zero;
        _queryShape = Circle;
        _hitTriggers = queriesHitTriggers;
        _queryXf = new ATransform(point.ToA(), 0f);
        _mask = mask;
        var box = new AABB(new AVec(point.X - radius, point.Y - radius), new AVec(point.X + radius, point.Y + radius));
        sys.World.QueryAABB(ShapeReport, ref box);
        _queryShape = null;
    }

    private static void OverlapShapeBox(Vector2 point, Vector2 size, float angle, int mask)
    {
        Found.Clear();
        var sys = Sys;
        sys.SyncForQuery();
        var h = Vector2.Abs(size) / 2f;
        if (h.X < 1e-6f || h.Y < 1e-6f) { CollectAt(sys, point, mask, Found); return; }
        if (_box == null || _boxSize != h)
        {
            _box = new PolygonShape(new Vertices { new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y) }, 0f);
            _boxSize = h;
        }
        _queryShape = _box;
        _hitTriggers = queriesHitTriggers;
        _queryXf = new ATransform(point.ToA(), angle * PhysicsMath.Deg2Rad);
        _mask = mask;
        _box.ComputeAABB(out var aabb, ref _queryXf, 0);
        sys.World.QueryAABB(ShapeReport, ref aabb);
        _queryShape = null;
    }

    private static bool OnShapeCandidate(Fixture f)
    {
        var c = f.Tag as Collider2D;
        if (!Accepts(c, _mask) || Found.Contains(c)) return true;
        f.Body.GetTransform(out var xf);
        for (int child = 0; child < f.Shape.ChildCount; child++)
            if (Collision.TestOverlap(_queryShape, 0, f.Shape, child, ref _queryXf, ref xf)) { Found.Add(c); break; }
        return true;
    }

    /// <summary>Colliders whose shapes contain the point, in the order the world finds them.</summary>
    internal static void CollectAt(Physics2DSystem sys, Vector2 point, int mask, List<Collider2D> into, bool? triggers = null)
    {
        into.Clear();
        _hitTriggers = triggers ?? queriesHitTriggers;
        _point = point.ToA();
        _mask = mask;
        _pointInto = into;
        var box = new AABB(new AVec(point.X - 1e-4f, point.Y - 1e-4f), new AVec(point.X + 1e-4f, point.Y + 1e-4f));
        sys.World.QueryAABB(PointReport, ref box);
        _pointInto = null;
    }

    private static List<Collider2D> _pointInto;

    private static bool OnPointCandidate(Fixture f)
    {
        var c = f.Tag as Collider2D;
        if (!Accepts(c, _mask) || _pointInto.Contains(c)) return true;
        if (f.TestPoint(ref _point)) _pointInto.Add(c);
        return true;
    }
}

/// <summary>Takes pointer presses on world colliders, after the user interface: the topmost
/// collider's object under the pointer (triggers too). Topmost is the highest sorting layer, then
/// sorting order, of a renderer on the same object, then the nearest z; colliders on layers the
/// main camera does not show are skipped.</summary>
internal sealed class ColliderPointerRaycaster : IPointerRaycaster
{
    private readonly Physics2DSystem _sys;
    private readonly List<Collider2D> _under = new();

    public ColliderPointerRaycaster(Physics2DSystem sys) { _sys = sys; }

    public int Priority => 100;
    public bool IsUserInterface => false;

    public GameObject Raycast(System.Numerics.Vector2 screen)
    {
        var cam = Camera.main;
        if (cam == null) return null;
        var world = cam.ScreenToWorldPoint(new System.Numerics.Vector3(screen, 0f)).XY();
        _sys.SyncForQuery();
        Physics2D.CollectAt(_sys, world, cam.cullingMask, _under, triggers: true);
        Collider2D best = null;
        int bestLayer = 0, bestOrder = 0;
        float bestZ = 0f;
        foreach (var c in _under)
        {
            var r = c.GetComponent<Renderer>();
            bool drawn = r != null && r.enabled;
            int layer = drawn ? SortingLayers.IndexOf(r.sortingLayerName) : int.MinValue;
            int order = drawn ? r.sortingOrder : int.MinValue;
            float z = c.transform.position.Z;
            if (best == null || layer > bestLayer || layer == bestLayer && (order > bestOrder || order == bestOrder && z < bestZ))
            {
                best = c; bestLayer = layer; bestOrder = order; bestZ = z;
            }
        }
        _under.Clear();
        return best != null ? best.gameObject : null;
    }
}
