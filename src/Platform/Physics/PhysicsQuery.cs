/*
 * Answers ray casts, sphere and box sweeps and overlap tests against the solver's dynamic tree,
 * and turns solver proxies back into colliders. A public query checks its input, calls Setup to
 * store mask, trigger rule and ignored body in fields, then runs the tree search, which calls back
 * into Accept and the post filters that read those fields. Because of this shared state a query
 * must finish before the next starts on the same instance. RaycastAll reuses the single-hit search
 * by having the post filter record each hit and then refuse it. ClosestPoint is static and touches
 * none of this state.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// Ray casts, shape casts and overlap tests against one world. Each thread that queries uses its own
/// instance (the filters keep the current query's settings).
/// </summary>
internal sealed class PhysicsQuery
{
    private readonly PhysicsWorld _world;
    /// <summary>
    /// The filter delegates are made once in the constructor and reused, so a cast does not
    /// allocate a new delegate each time.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<RaycastHit> _collected = new();

    private int _mask;
    private bool _hitTriggers;
    private Rigidbody? _ignoreBody;
    private Jitter2.Dynamics.RigidBody? _ignoreSolverBody;
    private bool _collect;
    /// <summary>
    /// Origin and unit direction are set by RaycastAll alone; AcceptRay reads them only while
    /// _collect is true.
    /// </summary>
    private Vector3 _origin;
    private Vector3 _direction;

    public PhysicsQuery(PhysicsWorld world)
    {
        _world = world;
        _rayPre = Accept;
        _rayPost = AcceptRay;
        _sweepPre = Accept;
        _sweepPost = AcceptSweep;
    }

    /// <summary>
    /// Must run before each search, since the filters see the settings only through these fields.
    /// It also turns collecting off, so RaycastAll has to switch it on afterwards.
    /// </summary>
    private void Setup(int mask, QueryTriggerInteraction triggers, Rigidbody? ignore)
    {
        _mask = mask;
        _hitTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => _world.QueriesHitTriggers,
        };
        _ignoreBody = ignore;
        _ignoreSolverBody = ignore?.J;
        _collect = false;
    }

    private bool Accept(IDynamicTreeProxy proxy)
    {
        // The querying body's own shapes (every wheel ray passes through its car) are told by their solver body,
        // without visiting the collider behind them.
        if (_ignoreSolverBody is not null && proxy is RigidBodyShape { RigidBody: var host } && ReferenceEquals(host, _ignoreSolverBody)) return false;
        // Refusing foreign proxies here is what lets the queries cast a returned proxy to
        // IColliderShape without checking.
        if (proxy is not IColliderShape s) return false;
        var c = s.Owner;
        // The mask holds one bit per layer: a collider on layer 3 passes only when bit value 8 is
        // set.
        if ((_mask & (1 << c.GameObject.Layer)) == 0) return false;
        if (c.IsTrigger && !_hitTriggers) return false;
        // Compares by Rigidbody as well, which still excludes the body's colliders when it had no
        // solver body at Setup.
        return _ignoreBody is null || !ReferenceEquals(c.Body, _ignoreBody);
    }

    private bool AcceptRay(DynamicTree.RayCastResult result)
    {
        // A ray that starts inside a collider does not report it.
        if (result.Lambda <= 0f && result.Normal.LengthSquared() == 0f) return false;
        if (!_collect) return true;
        // While collecting, the hit is stored and then refused. A refused hit does not shorten the
        // ray, so the search goes on to the shapes behind it instead of stopping at the nearest.
        _collected.Add(new RaycastHit
        {
            Point = _origin + _direction * result.Lambda,
            Normal = result.Normal,
            Distance = result.Lambda,
            Collider = ((IColliderShape)result.Entity!).Owner,
            TriangleIndex = -1,
        });
        // Details fills in a local copy, which then has to be written back into the list.
        var last = _collected[^1];
        Details(result.Entity, _origin, _direction, ref last);
        _collected[^1] = last;
        return false;
    }

    private bool AcceptSweep(DynamicTree.SweepCastResult result)
    {
        // Shapes that overlap the cast at its start are not reported.
        if (result.Lambda <= 0f) return false;
        if (!_collect) return true;
        _collected.Add(SweepHit(result.Entity!, result.PointB, result.Normal, result.Lambda));
        return false;
    }

    private static RaycastHit SweepHit(IDynamicTreeProxy proxy, JVector pointB, JVector normal, float lambda)
    {
        // The sweep's normal is flipped so that it points from the hit surface back towards the
        // cast shape. A zero normal is kept as it is, because normalizing it would give NaN.
        var n = -(Vector3)normal;
        return new RaycastHit
        {
            Point = pointB,
            Normal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : n,
            Distance = lambda,
            Collider = ((IColliderShape)proxy).Owner,
        };
    }

    private static bool Direction(Vector3 direction, out Vector3 unit)
    {
        float len = direction.Length();
        // The negated comparison also catches NaN, which fails every comparison. Zero and infinite
        // lengths are refused too, as dividing by them gives no usable direction.
        if (!(len > 1e-12f) || !float.IsFinite(len)) { unit = default; return false; }
        unit = direction / len;
        return true;
    }

    /// <summary>
    /// An infinite distance becomes the largest finite float, so the solver never computes with
    /// infinity. NaN does not get this far: the callers' maxDistance test has refused it.
    /// </summary>
    private static float Limit(float maxDistance) => float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;


    /// <summary>
    /// A wheel's ray: the nearest solid ground that is not its own body. A wheel needs only where and what it hit,
    /// so the hit's triangle and texture coordinate (a mesh's extra work) are left out.
    /// </summary>
    internal bool WheelRaycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, Rigidbody self, out Vector3 point, out Vector3 normal, out Collider? collider)
    {
        point = normal = default;
        collider = null;
        if (!(maxDistance > 0f) || !Direction(direction, out var dir) || !IsFinite(origin)) return false;
        // Triggers are ignored whatever the world's setting is, so a wheel never rests on a
        // trigger volume. Passing the own body lets Accept drop the car's shapes early.
        Setup(mask, QueryTriggerInteraction.Ignore, self);
        if (!_world.J.DynamicTree.RayCast(origin, dir, Limit(maxDistance), _rayPre, _rayPost, out var proxy, out var hitNormal, out float lambda))
            return false;
        point = origin + dir * lambda;
        normal = hitNormal;
        collider = ((IColliderShape)proxy!).Owner;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        if (!(maxDistance > 0f) || !Direction(direction, out var dir) || !IsFinite(origin)) return false;
        Setup(mask, triggers, null);
        if (!_world.J.DynamicTree.RayCast(origin, dir, Limit(maxDistance), _rayPre, _rayPost, out var proxy, out var normal, out float lambda))
            return false;
        // The direction has unit length, so lambda is the distance along the ray as well.
        // TriangleIndex stays at -1 unless Details finds a mesh behind the proxy.
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = normal, Distance = lambda, Collider = ((IColliderShape)proxy!).Owner, TriangleIndex = -1 };
        Details(proxy, origin, dir, ref hit);
        return true;
    }

    // A mesh's triangle and texture coordinate: a static mesh's solver triangle, or a body mesh's own triangles.
    private static void Details(IDynamicTreeProxy? proxy, Vector3 origin, Vector3 dir, ref RaycastHit hit)
    {
        // The two kinds of mesh collider need different lookups: a static mesh's proxy already
        // names its triangle, while a body's mesh is hit through a hull, so the ray is passed on
        // to find the surface.
        if (proxy is ColliderTriangle triangle && triangle.Owner is MeshCollider staticMesh)
            staticMesh.HitDetails(triangle.Mesh, triangle.Index, hit.Point, ref hit);
        else if (proxy is MeshHullShape hull && hull.Owner is MeshCollider bodyMesh)
            bodyMesh.SurfaceHitDetails(origin, dir, ref hit);
    }

    /// <summary>Every hit along the ray, nearest first, into a reused list.</summary>
    public List<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        // Cleared before the input check, so a bad ray returns an empty list and not the previous
        // query's hits. The caller gets the internal list itself, which the next RaycastAll
        // overwrites.
        _collected.Clear();
        if (!(maxDistance > 0f) || !Direction(direction, out var dir) || !IsFinite(origin)) return _collected;
        Setup(mask, triggers, null);
        _collect = true;
        _origin = origin;
        _direction = dir;
        // The search's own result is dropped: AcceptRay refuses every hit while collecting, so
        // what was found lies in _collected, in tree order until sorted.
        _world.J.DynamicTree.RayCast(origin, dir, Limit(maxDistance), _rayPre, _rayPost, out _, out _, out _);
        _collect = false;
        SortByDistance(_collected);
        return _collected;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        // A radius of zero, below zero or NaN counts as a miss here, whereas OverlapSphere raises
        // a small radius to a minimum.
        if (!(maxDistance > 0f) || !(radius > 0f) || !Direction(direction, out var dir) || !IsFinite(origin)) return false;
        Setup(mask, triggers, null);
        JVector position = origin, jdir = dir;
        if (!_world.J.DynamicTree.SweepCastSphere(radius, in position, in jdir, Limit(maxDistance), _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        hit = SweepHit(proxy!, pointB, normal, lambda);
        return true;
    }

    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance, int mask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        if (!(maxDistance > 0f) || !Direction(direction, out var dir) || !IsFinite(center)) return false;
        Setup(mask, triggers, null);
        // Negative extents are mirrored and flat ones given a little thickness, so the solver
        // always gets a box with volume: (-1, 0, 2) becomes (1, 0.00001, 2).
        JVector half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-5f));
        JQuaternion q = Quaternion.Normalize(orientation);
        JVector position = center, jdir = dir;
        if (!_world.J.DynamicTree.SweepCastBox(in half, in q, in position, in jdir, Limit(maxDistance), _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        hit = SweepHit(proxy!, pointB, normal, lambda);
        return true;
    }

    /// <summary>Colliders overlapping a box, each once, into a caller's list.</summary>
    public void OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int mask, QueryTriggerInteraction triggers, List<Collider> results, bool firstOnly)
    {
        var support = SupportPrimitives.CreateBox(Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-5f)));
        Overlap(ref support, center, Quaternion.Normalize(orientation), mask, triggers, results, firstOnly);
    }

    public void OverlapSphere(Vector3 center, float radius, int mask, QueryTriggerInteraction triggers, List<Collider> results, bool firstOnly)
    {
        var support = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        Overlap(ref support, center, Quaternion.Identity, mask, triggers, results, firstOnly);
    }

    /// <summary>
    /// Works in two stages: the tree yields proxies whose bounds meet the query's bounding box,
    /// then an exact shape test settles each one. The results list is emptied first, so a centre
    /// that is not finite gives an empty result.
    /// </summary>
    private void Overlap<T>(ref T support, Vector3 center, Quaternion orientation, int mask, QueryTriggerInteraction triggers, List<Collider> results, bool firstOnly)
        where T : ISupportMappable
    {
        results.Clear();
        if (!IsFinite(center)) return;
        Setup(mask, triggers, null);
        JQuaternion q = orientation;
        JVector position = center;
        ShapeHelper.CalculateBoundingBox(in support, in q, in position, out var box);
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _world.J.DynamicTree.Query(ref sink, in box);
        foreach (var proxy in _candidates)
        {
            // The tree query takes no filter, so Accept is called by hand with the settings made
            // by Setup.
            if (!Accept(proxy) || proxy is not RigidBodyShape shape || shape.RigidBody is not { } body) continue;
            var owner = ((IColliderShape)proxy).Owner;
            // A collider with several shapes may appear as several candidates. Checking before the
            // exact test keeps it in the list once and saves the work for its other shapes.
            if (results.Contains(owner)) continue;
            JQuaternion bodyOrientation = body.Orientation;
            JVector bodyPosition = body.Position;
            if (!NarrowPhase.Overlap(in support, in shape, in q, in bodyOrientation, in position, in bodyPosition)) continue;
            results.Add(owner);
            if (firstOnly) break;
        }
        // Emptied again so the scratch list does not keep removed shapes alive until the next
        // query.
        _candidates.Clear();
    }

    /// <summary>The point of a collider nearest to a position (the position when inside).</summary>
    internal static Vector3 ClosestPoint(Collider c, Vector3 position)
    {
        var point = SupportPrimitives.CreatePoint();
        JQuaternion identity = JQuaternion.Identity;
        JVector p = position;
        // A collider without any attached shape leaves this untouched, so the position itself is
        // returned.
        var best = position;
        float bestDistance = float.PositiveInfinity;
        foreach (var shape in c.Shapes)
        {
            if (shape.RigidBody is not { } body) continue;
            var s = shape;
            JQuaternion q = body.Orientation;
            JVector bp = body.Position;
            // Distance returns false when the point lies inside the shape; no other shape can be
            // nearer than that, so the loop ends at once.
            if (!NarrowPhase.Distance(in point, in s, in identity, in q, in p, in bp, out _, out var pointB, out _, out float distance))
                return position;
            if (distance < bestDistance) { bestDistance = distance; best = pointB; }
        }
        return best;
    }

    /// <summary>
    /// Sorts in place and keeps hits of equal distance in the order they were found. Distances 5,
    /// 2, 3 become 2, 5, 3 after the first round and 2, 3, 5 after the second.
    /// </summary>
    private static void SortByDistance(List<RaycastHit> hits)
    {
        // Insertion sort: few hits, no comparer allocation.
        for (int i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].Distance > h.Distance) { hits[j + 1] = hits[j]; j--; }
            hits[j + 1] = h;
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// A struct passed by ref to the tree's query; it holds a reference to the list, so the proxies
    /// land directly in _candidates.
    /// </summary>
    private readonly struct ProxySink : ISink<IDynamicTreeProxy>
    {
        private readonly List<IDynamicTreeProxy> _list;
        public ProxySink(List<IDynamicTreeProxy> list) => _list = list;
        public void Add(in IDynamicTreeProxy item) => _list.Add(item);
    }
}
