/*
 * Answers ray, sweep and overlap queries by walking a Jitter2 dynamic tree with filter callbacks.
 * A cast normalizes its direction, stores its settings in the q fields through Begin and starts
 * the tree walk; the pre filters then reject colliders by layer and trigger flag, and the post
 * filters judge the hits. Single-hit casts let the tree pick the nearest hit, while multi-hit
 * casts gather hits in qBuffer through Collect and sort them afterwards. Overlaps take candidates
 * from a bounding box and test each one exactly. Since the fields and buffers are shared, queries
 * on one instance must run one at a time.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Metroguard.Engine;

/// <summary>
/// Ray casts, shape sweeps and overlaps against one physics world. The filter delegates are made
/// once and read the query's settings from fields, so a query allocates nothing.
/// </summary>
public sealed class PhysicsQueries
{
    private readonly DynamicTree tree;
    private readonly TreeCandidates candidates;
    /// <summary>
    /// Method groups are turned into delegates once in the constructor, because converting an
    /// instance method at each call would allocate a new delegate.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.RayCastFilterPost rayPostAll;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPostAll;

    private int qMask;
    private bool qTriggers;
    /// <summary>
    /// Distance limit read by the collecting post filters, which drop hits at or beyond it.
    /// </summary>
    private float qMax;
    private Vector3 qOrigin, qDir;
    private RaycastHit[]? qBuffer;
    private int qCount;
    /// <summary>
    /// Chooses what Collect does when the buffer is full: true grows the internal buffer, false
    /// keeps the nearest hits in the caller's array.
    /// </summary>
    private bool qOverflow;
    /// <summary>
    /// Scratch space for the allocating multi-hit casts. It keeps its grown size between queries,
    /// and its entries are cleared after use so that it does not hold on to colliders.
    /// </summary>
    private RaycastHit[] allBuffer = new RaycastHit[16];

    internal PhysicsQueries(DynamicTree tree, TreeCandidates candidates)
    {
        this.tree = tree;
        this.candidates = candidates;
        rayPre = RayPre;
        rayPost = RayPost;
        rayPostAll = RayPostAll;
        sweepPre = SweepPre;
        sweepPostAll = SweepPostAll;
    }

    /// <summary>
    /// Shifts the layer's bit down to bit 0: with mask 8, layer 3 gives 1 and passes, while layer 2
    /// gives 2, whose lowest bit is 0, and fails.
    /// </summary>
    private bool Accept(Collider c) => ((qMask >> c.SceneObject.Layer) & 1) != 0 && (qTriggers || !c.IsTrigger);

    /// <summary>
    /// Runs before the shape is tested, so a collider on a masked-out layer cannot block the ray.
    /// Proxies that are not a ColliderShape have no owner to report and are skipped.
    /// </summary>
    private bool RayPre(IDynamicTreeProxy p) => p is ColliderShape s && Accept(s.Owner);

    /// <summary>
    /// A result with neither distance nor normal has no surface to report, so it is refused and the
    /// search goes on to other shapes. A hit at distance zero that does have a normal still counts.
    /// </summary>
    private static bool RayPost(DynamicTree.RayCastResult r) => r.Lambda > 0 || r.Normal != JVector.Zero;

    private bool RayPostAll(DynamicTree.RayCastResult r)
    {
        if (r.Lambda <= 0 && r.Normal == JVector.Zero) return false;
        if (r.Lambda < qMax && r.Entity is ColliderShape s)
            Collect(MakeHit(s, qOrigin + qDir * r.Lambda, r.Normal, r.Lambda));
        // Refusing the hit even after storing it keeps the tree from settling on it as the nearest
        // and cutting the search short, so farther shapes are still visited.
        return false;
    }

    private bool SweepPre(IDynamicTreeProxy p) => p is ColliderShape s && Accept(s.Owner);

    // Shapes already touching the sweep at its start are not hits.
    private static bool SweepPost(DynamicTree.SweepCastResult r) => r.Lambda > 0;

    private bool SweepPostAll(DynamicTree.SweepCastResult r)
    {
        if (r.Lambda > 0 && r.Lambda < qMax && r.Entity is ColliderShape s)
            Collect(MakeHit(s, r.PointB, FaceAgainst(r.Normal, qDir), r.Lambda));
        return false;
    }

    /// <summary>
    /// Called by the collecting post filters for each hit, in tree order, so the buffer is unsorted
    /// until the walk ends.
    /// </summary>
    private void Collect(in RaycastHit hit)
    {
        var buf = qBuffer!;
        if (qCount < buf.Length)
        {
            buf[qCount++] = hit;
            return;
        }
        if (qOverflow)
        {
            // A growing buffer for the allocating variants.
            Array.Resize(ref allBuffer, allBuffer.Length * 2);
            // Array.Resize makes a new array, so qBuffer has to be pointed at it or later hits
            // would go to the old one.
            qBuffer = buf = allBuffer;
            buf[qCount++] = hit;
            return;
        }
        // A full caller buffer keeps the nearest hits.
        var far = 0;
        // Finds the farthest stored hit by a linear scan, as the entries are not yet in order.
        for (var i = 1; i < buf.Length; i++)
            if (buf[i].Distance > buf[far].Distance) far = i;
        // An equally distant hit does not replace a stored one. The length check lets a caller
        // pass an empty array, which yields a count of zero.
        if (buf.Length > 0 && hit.Distance < buf[far].Distance) buf[far] = hit;
    }

    private static RaycastHit MakeHit(ColliderShape s, Vector3 point, Vector3 normal, float distance) =>
        new(point, normal, distance, s.Owner);

    /// <summary>
    /// Turns a normal that points along the cast so that it opposes it: normal (0, 1, 0) with
    /// direction (0, 1, 0) becomes (0, -1, 0). A perpendicular normal is left alone.
    /// </summary>
    internal static Vector3 FaceAgainst(Vector3 n, Vector3 dir) => Vector3.Dot(n, dir) > 0 ? -n : n;

    /// <summary>
    /// Must run before the tree walk, because the filters take no settings of their own and would
    /// otherwise judge by those of the previous query.
    /// </summary>
    private void Begin(Vector3 origin, Vector3 dir, float maxDistance, int mask, QueryTriggers triggers)
    {
        qOrigin = origin;
        qDir = dir;
        qMax = float.IsNaN(maxDistance) ? 0 : maxDistance;
        qMask = mask;
        qTriggers = triggers == QueryTriggers.Collide;
    }

    /// <summary>
    /// Insertion sort in place: it allocates nothing and hits at equal distance keep the order they
    /// were found in. Distances 5, 2, 4 become 2, 5, 4 and then 2, 4, 5.
    /// </summary>
    private static void SortByDistance(RaycastHit[] hits, int count)
    {
        for (var i = 1; i < count; i++)
        {
            var h = hits[i];
            var j = i - 1;
            while (j >= 0 && hits[j].Distance > h.Distance)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = h;
        }
    }

    // ---- rays ----

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggers triggers)
    {
        hit = default;
        var dir = MathX.SafeNormalize(direction);
        // Written as a negated comparison so that NaN is turned away together with zero and
        // negative limits.
        if (dir == Vector3.Zero || !(maxDistance > 0)) return false;
        Begin(origin, dir, maxDistance, mask, triggers);
        bool found;
        IDynamicTreeProxy? proxy;
        JVector n;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = tree.RayCast(origin, dir, rayPre, rayPost, out proxy, out n, out lambda);
        else
            found = tree.RayCast(origin, dir, maxDistance, rayPre, rayPost, out proxy, out n, out lambda);
        if (!found || proxy is not ColliderShape s) return false;
        // The direction has unit length, so lambda is the distance as well as the factor that
        // gives the point.
        hit = MakeHit(s, origin + dir * lambda, n, lambda);
        return true;
    }

    /// <summary>All hits along a ray into <paramref name="results"/>, nearest first; returns how many.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int mask, QueryTriggers triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        return RaycastInto(origin, direction, results, false, maxDistance, mask, triggers);
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggers triggers)
    {
        var n = RaycastInto(origin, direction, allBuffer, true, maxDistance, mask, triggers);
        var result = n == 0 ? [] : qBuffer.AsSpan(0, n).ToArray();
        Array.Clear(allBuffer);
        return result;
    }

    /// <summary>
    /// With grow set, results must be allBuffer, since Collect enlarges that field, and qBuffer
    /// stays set on return so that the caller can copy from it.
    /// </summary>
    private int RaycastInto(Vector3 origin, Vector3 direction, RaycastHit[] results, bool grow, float maxDistance, int mask, QueryTriggers triggers)
    {
        var dir = MathX.SafeNormalize(direction);
        if (dir == Vector3.Zero || !(maxDistance > 0)) return 0;
        Begin(origin, dir, maxDistance, mask, triggers);
        qBuffer = results;
        qCount = 0;
        qOverflow = grow;
        if (float.IsPositiveInfinity(maxDistance))
            tree.RayCast(origin, dir, rayPre, rayPostAll, out _, out _, out _);
        else
            tree.RayCast(origin, dir, maxDistance, rayPre, rayPostAll, out _, out _, out _);
        var n = qCount;
        // Sorts qBuffer and not results, which may be the outgrown array by now.
        SortByDistance(qBuffer, n);
        // Lets go of the caller's array so that this object does not keep it alive.
        if (!grow) qBuffer = null;
        return n;
    }

    // ---- sweeps ----

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggers triggers)
    {
        // The lower bound gives a zero or negative radius a tiny sphere, so the swept shape keeps
        // some volume.
        var support = new Jitter2.Collision.SupportPrimitives.Sphere(MathF.Max(radius, 1e-4f));
        return Sweep(ref support, Quaternion.Identity, origin, direction, out hit, maxDistance, mask, triggers);
    }

    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggers triggers)
    {
        var support = Capsule(point1, point2, radius, out var q, out var center);
        return Sweep(ref support, q, center, direction, out hit, maxDistance, mask, triggers);
    }

    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation, float maxDistance, int mask, QueryTriggers triggers)
    {
        // Half extents of (-1, 0, 2) become (1, 0.0001, 2), so a flat box still has thickness on
        // each axis.
        var support = new Jitter2.Collision.SupportPrimitives.Box(Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-4f)));
        return Sweep(ref support, orientation, center, direction, out hit, maxDistance, mask, triggers);
    }

    public int CapsuleCastNonAlloc(Vector3 point1, Vector3 point2, float radius, Vector3 direction, RaycastHit[] results, float maxDistance, int mask, QueryTriggers triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        var support = Capsule(point1, point2, radius, out var q, out var center);
        return SweepInto(ref support, q, center, direction, results, false, maxDistance, mask, triggers);
    }

    public RaycastHit[] CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggers triggers)
    {
        var support = Capsule(point1, point2, radius, out var q, out var center);
        var n = SweepInto(ref support, q, center, direction, allBuffer, true, maxDistance, mask, triggers);
        var result = n == 0 ? [] : qBuffer.AsSpan(0, n).ToArray();
        qBuffer = null;
        Array.Clear(allBuffer);
        return result;
    }

    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance, int mask, QueryTriggers triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        var support = new Jitter2.Collision.SupportPrimitives.Sphere(MathF.Max(radius, 1e-4f));
        return SweepInto(ref support, Quaternion.Identity, origin, direction, results, false, maxDistance, mask, triggers);
    }

    /// <summary>
    /// Builds an upright capsule and the pose that lays it between the two cap centres. Points (0,
    /// 0, 0) and (0, 2, 0) give centre (0, 1, 0) and half length 1; the caps add the radius at both
    /// ends.
    /// </summary>
    private static Jitter2.Collision.SupportPrimitives.Capsule Capsule(Vector3 p1, Vector3 p2, float radius, out Quaternion q, out Vector3 center)
    {
        var axis = p2 - p1;
        var len = axis.Length();
        // Centres that nearly coincide give no usable axis to rotate to, and the capsule is then
        // practically a sphere, so no rotation is needed.
        q = len > 1e-6f ? MathX.FromToRotation(MathX.Up, axis) : Quaternion.Identity;
        center = (p1 + p2) * 0.5f;
        return new Jitter2.Collision.SupportPrimitives.Capsule(MathF.Max(radius, 1e-4f), len * 0.5f);
    }

    private bool Sweep<T>(ref T support, Quaternion orientation, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggers triggers)
        where T : struct, ISupportMappable
    {
        hit = default;
        var dir = MathX.SafeNormalize(direction);
        if (dir == Vector3.Zero || !(maxDistance > 0)) return false;
        Begin(origin, dir, maxDistance, mask, triggers);
        // Copied into locals of the library's own types because an explicit in argument needs a
        // variable of exactly the parameter's type.
        JQuaternion q = orientation;
        JVector pos = origin;
        JVector d = dir;
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!tree.SweepCast(in support, in q, in pos, in d, max, sweepPre, SweepPostCached, out var proxy, out _, out var pointB, out var n, out var lambda)
            || proxy is not ColliderShape s) return false;
        hit = MakeHit(s, pointB, FaceAgainst(n, dir), lambda);
        return true;
    }

    /// <summary>
    /// Shared by all instances, which works because SweepPost reads no query state.
    /// </summary>
    internal static readonly DynamicTree.SweepCastFilterPost SweepPostCached = SweepPost;

    /// <summary>
    /// Sweep counterpart of RaycastInto, with the same contract for grow and qBuffer. An unusable
    /// direction or limit returns 0 before the buffer is touched.
    /// </summary>
    private int SweepInto<T>(ref T support, Quaternion orientation, Vector3 origin, Vector3 direction, RaycastHit[] results, bool grow, float maxDistance, int mask, QueryTriggers triggers)
        where T : struct, ISupportMappable
    {
        var dir = MathX.SafeNormalize(direction);
        if (dir == Vector3.Zero || !(maxDistance > 0)) return 0;
        Begin(origin, dir, maxDistance, mask, triggers);
        qBuffer = results;
        qCount = 0;
        qOverflow = grow;
        JQuaternion q = orientation;
        JVector pos = origin;
        JVector d = dir;
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        tree.SweepCast(in support, in q, in pos, in d, max, sweepPre, sweepPostAll, out _, out _, out _, out _, out _);
        var n = qCount;
        SortByDistance(qBuffer, n);
        if (!grow) qBuffer = null;
        return n;
    }

    // ---- overlaps ----

    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int mask, QueryTriggers triggers)
    {
        // A radius of zero is allowed here, unlike in the sweeps, and tests a single point.
        var support = new Jitter2.Collision.SupportPrimitives.Sphere(MathF.Max(radius, 0));
        var e = new Vector3(radius);
        return OverlapInto(ref support, Quaternion.Identity, center, new JBoundingBox(center - e, center + e), results, mask, triggers);
    }

    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Quaternion orientation, Collider[] results, int mask, QueryTriggers triggers)
    {
        var h = Vector3.Abs(halfExtents);
        var support = new Jitter2.Collision.SupportPrimitives.Box(h);
        // The tree is searched with an axis-aligned box, so the box is rotated about the origin to
        // get its enclosing extents, which are then placed around the centre.
        var box = new Bounds(Vector3.Zero, h).Transformed(Matrix4x4.CreateFromQuaternion(orientation));
        return OverlapInto(ref support, orientation, center, new JBoundingBox(center - box.Extents, center + box.Extents), results, mask, triggers);
    }

    private Collider[] overlapBuffer = new Collider[16];

    public Collider[] OverlapSphere(Vector3 center, float radius, int mask, QueryTriggers triggers)
    {
        while (true)
        {
            var n = OverlapSphereNonAlloc(center, radius, overlapBuffer, mask, triggers);
            // A completely full buffer may have cut the search short, so only a count below its
            // length is trusted. Exactly 16 overlaps in 16 slots lead to a second run with 32,
            // which then returns.
            if (n < overlapBuffer.Length) return TakeOverlaps(n);
            overlapBuffer = new Collider[overlapBuffer.Length * 2];
        }
    }

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int mask, QueryTriggers triggers)
    {
        while (true)
        {
            var n = OverlapBoxNonAlloc(center, halfExtents, orientation, overlapBuffer, mask, triggers);
            if (n < overlapBuffer.Length) return TakeOverlaps(n);
            overlapBuffer = new Collider[overlapBuffer.Length * 2];
        }
    }

    private Collider[] TakeOverlaps(int n)
    {
        var r = overlapBuffer.AsSpan(0, n).ToArray();
        // Clears only the slots just used, which is enough because the rest were never written or
        // were cleared by an earlier call.
        Array.Clear(overlapBuffer, 0, n);
        return r;
    }

    /// <summary>
    /// Only the mask and trigger fields are set, as Accept reads nothing else. Each overlapping
    /// shape adds its owner, in candidate order.
    /// </summary>
    private int OverlapInto<T>(ref T support, Quaternion orientation, Vector3 center, JBoundingBox box, Collider[] results, int mask, QueryTriggers triggers)
        where T : struct, ISupportMappable
    {
        ArgumentNullException.ThrowIfNull(results);
        qMask = mask;
        qTriggers = triggers == QueryTriggers.Collide;
        candidates.Gather(box);
        var count = 0;
        JQuaternion qa = orientation;
        JVector pa = center;
        for (var i = 0; i < candidates.Count && count < results.Length; i++)
        {
            if (candidates[i] is not ColliderShape s || !Accept(s.Owner)) continue;
            // The shape is defined in its body's frame, so the exact test needs the body's pose as
            // well as the query's.
            var body = s.RigidBody;
            var qb = body.Orientation;
            var pb = body.Position;
            if (NarrowPhase.Overlap(in support, in s, in qa, in qb, in pa, in pb)) results[count++] = s.Owner;
        }
        // Empties the shared candidate list so that it holds no proxies between queries.
        candidates.Clear();
        return count;
    }
}
