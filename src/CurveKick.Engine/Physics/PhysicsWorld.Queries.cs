/*
 * Answers ray casts, sphere casts and sphere overlaps against the registered colliders. Each query
 * stores its layer mask and trigger choice through SetQuery, which also finishes pending rebuilds,
 * and then asks Jitter's dynamic tree. The sphere queries gather candidates by bounding box, test
 * each one exactly and sort the result in a scratch list, which the public overloads copy out and
 * clear. The filter fields and scratch lists are shared, so queries must not overlap or run inside
 * one another.
 */
using System.Numerics;
using CurveKick.Engine.Physics.Internal;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CurveKick.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Longest cast; longer (or infinite) distances are cut to it.
    private const float MaxCastDistance = 100_000f;

    /// <summary>
    /// The filters are kept as delegates, so a ray cast does not allocate new ones.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly List<RaycastHit> _hitScratch = new();
    private readonly List<Collider> _overlapScratch = new();
    /// <summary>
    /// Filter settings of the current query; the tree's callbacks take no extra arguments, so
    /// Accepts reads them from here.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;

    /// <summary>Nearest collider along a ray. Colliders that contain the origin are not reported.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        float length = direction.Length();
        // The negated comparisons also reject NaN, which a plain "less than" test would let
        // through.
        if (!(length > 1e-12f) || !(maxDistance > 0f)) return false;
        var dir = direction / length;
        SetQuery(layerMask, triggers);
        float max = MathF.Min(maxDistance, MaxCastDistance);
        if (!_native.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, _rayPost, out var proxy, out var normal, out var lambda))
            return false;
        if (proxy is not IColliderShape shape) return false;
        // The direction has unit length, so lambda is the distance itself and needs no scaling.
        hit = new RaycastHit(shape.Collider, origin + dir * lambda, normal.ToN(), lambda);
        return true;
    }

    /// <summary>Every collider a sphere meets when swept from <paramref name="origin"/> along <paramref name="direction"/>, nearest first.</summary>
    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        int n = SphereCastCore(origin, radius, direction, maxDistance, layerMask, triggers);
        var result = n == 0 ? Array.Empty<RaycastHit>() : new RaycastHit[n];
        _hitScratch.CopyTo(0, result, 0, n);
        // Clearing after the copy keeps the scratch list from holding on to colliders between
        // queries.
        _hitScratch.Clear();
        return result;
    }

    /// <summary>As <see cref="SphereCastAll(Vector3,float,Vector3,float,int,QueryTriggers)"/> into <paramref name="results"/>; returns how many were written (the nearest ones when it is too short).</summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        // The hits are already sorted, so cutting to the array's length drops the farthest.
        int n = Math.Min(SphereCastCore(origin, radius, direction, maxDistance, layerMask, triggers), results.Length);
        _hitScratch.CopyTo(0, results, 0, n);
        _hitScratch.Clear();
        return n;
    }

    /// <summary>As <see cref="SphereCastAll(Vector3,float,Vector3,float,int,QueryTriggers)"/>, replacing the contents of <paramref name="results"/>; returns the count.</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        results.Clear();
        int n = SphereCastCore(origin, radius, direction, maxDistance, layerMask, triggers);
        for (int i = 0; i < n; i++) results.Add(_hitScratch[i]);
        _hitScratch.Clear();
        return n;
    }

    /// <summary>Colliders touching or inside a sphere, in creation order.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        int n = OverlapSphereCore(center, radius, layerMask, triggers);
        var result = n == 0 ? Array.Empty<Collider>() : new Collider[n];
        _overlapScratch.CopyTo(0, result, 0, n);
        _overlapScratch.Clear();
        return result;
    }

    /// <summary>As <see cref="OverlapSphere(Vector3,float,int,QueryTriggers)"/> into <paramref name="results"/>; returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        // With a short array the colliders with the lowest ids are kept, whatever their distance.
        int n = Math.Min(OverlapSphereCore(center, radius, layerMask, triggers), results.Length);
        _overlapScratch.CopyTo(0, results, 0, n);
        _overlapScratch.Clear();
        return n;
    }

    /// <summary>As <see cref="OverlapSphere(Vector3,float,int,QueryTriggers)"/>, replacing the contents of <paramref name="results"/>; returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        results.Clear();
        int n = OverlapSphereCore(center, radius, layerMask, triggers);
        results.AddRange(_overlapScratch);
        _overlapScratch.Clear();
        return n;
    }

    /// <summary>
    /// Must run before the tree is asked: it finishes pending rebuilds and sets what Accepts reads.
    /// </summary>
    private void SetQuery(int layerMask, QueryTriggers triggers)
    {
        FlushRebuilds(); // a query made while a hierarchy wakes sees its bodies' shapes
        _queryMask = layerMask;
        _queryTriggers = triggers switch
        {
            QueryTriggers.Ignore => false,
            QueryTriggers.Collide => true,
            _ => QueriesHitTriggers,
        };
    }

    /// <summary>
    /// The &amp; 31 keeps the shift within the mask's 32 bits; layer 3 is accepted when the mask
    /// contains 8.
    /// </summary>
    private bool Accepts(Collider c) =>
        c.Registered && (_queryMask & (1 << (c.GameObject.Layer & 31))) != 0 && (_queryTriggers || !c.IsTrigger);

    private bool RayPreFilter(IDynamicTreeProxy proxy) => proxy is IColliderShape s && Accepts(s.Collider);

    // A ray starting inside a shape reports it at lambda 0 with no normal: skip it like the other casts' callers expect.
    private bool RayPostFilter(DynamicTree.RayCastResult result) =>
        !(result.Lambda == 0f && result.Normal.X == 0f && result.Normal.Y == 0f && result.Normal.Z == 0f);

    private int SphereCastCore(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        _hitScratch.Clear();
        float length = direction.Length();
        // Unlike Raycast a distance of 0 is allowed, which tests the sphere where it stands.
        // Negative or NaN input finds nothing.
        if (!(length > 1e-12f) || !(maxDistance >= 0f) || !(radius >= 0f)) return 0;
        SetQuery(layerMask, triggers);
        var dir = direction / length;
        float distance = MathF.Min(maxDistance, MaxCastDistance);
        // The sweep is the full displacement, so lambda is a fraction of the path: 0.25 over a
        // distance of 8 is a hit at 2.
        var sweep = (dir * distance).ToJ();
        var start = origin.ToJ();
        var end = origin + dir * distance;
        var r = new Vector3(radius);
        // Encloses the start and end spheres and so the whole path. It can also catch colliders
        // beside a slanted path, which the sweep below sorts out.
        var box = new JBoundingBox(Vector3.Min(origin, end).ToJ() - r.ToJ(), Vector3.Max(origin, end).ToJ() + r.ToJ());

        _proxyScratch.Clear();
        var sink = new ProxySink(_proxyScratch);
        _native.DynamicTree.Query(ref sink, in box);
        // A radius of 0 is raised to the smallest collider size, so the shape swept has some
        // extent.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, Collider.MinSize));
        var identity = JQuaternion.Identity;
        for (int i = 0; i < _proxyScratch.Count; i++)
        {
            if (_proxyScratch[i] is not IColliderShape s || !Accepts(s.Collider)) continue;
            var shape = (RigidBodyShape)_proxyScratch[i];
            if (!shape.Sweep(in sphere, in identity, in start, in sweep, out _, out var pointB, out var normal, out var lambda)) continue;
            // Drops hits beyond the end of the path, and NaN as well.
            if (!(lambda <= 1f)) continue;
            RaycastHit hit;
            // The sphere already touches the collider at the start, so the sweep has no useful
            // contact: the hit gets distance 0, the collider's point closest to the origin and a
            // normal against the direction of travel.
            if (lambda <= 0f)
                hit = new RaycastHit(s.Collider, s.Collider.ClosestPoint(origin), -dir, 0f);
            else
            {
                // The sweep's normal is turned round for the hit; if it is too short to normalize,
                // the reverse of the cast direction stands in.
                var n = -normal.ToN();
                float nl = n.Length();
                hit = new RaycastHit(s.Collider, pointB.ToN(), nl > 1e-12f ? n / nl : -dir, lambda * distance);
            }
            _hitScratch.Add(hit);
        }
        _proxyScratch.Clear();

        // Nearest first; ties in collider creation order keep the result the same run to run.
        for (int i = 1; i < _hitScratch.Count; i++)
        {
            // Insertion sort in place, without allocating. An item moves left past farther hits,
            // and past equally far ones with a higher id.
            var item = _hitScratch[i];
            int j = i - 1;
            while (j >= 0 && (_hitScratch[j].Distance > item.Distance ||
                              (_hitScratch[j].Distance == item.Distance && _hitScratch[j].Collider.Id > item.Collider.Id)))
            {
                _hitScratch[j + 1] = _hitScratch[j];
                j--;
            }
            _hitScratch[j + 1] = item;
        }
        return _hitScratch.Count;
    }

    /// <summary>
    /// Fills _overlapScratch with the accepted colliders in ascending id order and returns how many
    /// there are. The caller copies them out and clears the list.
    /// </summary>
    private int OverlapSphereCore(Vector3 center, float radius, int layerMask, QueryTriggers triggers)
    {
        _overlapScratch.Clear();
        // A negative or NaN radius finds nothing; without this check the squared radius below
        // would hide a minus sign.
        if (!(radius >= 0f)) return 0;
        SetQuery(layerMask, triggers);
        var r = new Vector3(radius);
        var box = new JBoundingBox((center - r).ToJ(), (center + r).ToJ());
        _proxyScratch.Clear();
        var sink = new ProxySink(_proxyScratch);
        _native.DynamicTree.Query(ref sink, in box);
        float r2 = radius * radius;
        for (int i = 0; i < _proxyScratch.Count; i++)
        {
            if (_proxyScratch[i] is not IColliderShape s || !Accepts(s.Collider)) continue;
            var c = s.Collider;
            // The box also reaches into corners outside the sphere, so the collider's closest
            // point decides. Squared values avoid a square root, and a point at exactly the radius
            // counts as touching.
            if (Vector3.DistanceSquared(c.ClosestPoint(center), center) > r2) continue;
            _overlapScratch.Add(c);
        }
        _proxyScratch.Clear();
        // The tree's order depends on its layout, so sorting by id makes the result repeatable.
        for (int i = 1; i < _overlapScratch.Count; i++)
        {
            var item = _overlapScratch[i];
            int j = i - 1;
            while (j >= 0 && _overlapScratch[j].Id > item.Id) { _overlapScratch[j + 1] = _overlapScratch[j]; j--; }
            _overlapScratch[j + 1] = item;
        }
        return _overlapScratch.Count;
    }
}
