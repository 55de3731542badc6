/*
 * Gives callers static access to gravity and to the ray, sweep and overlap queries of the running
 * physics world. Each call looks up the current runtime's PhysicsWorld through W, takes its
 * PhysicsQueries through Q and forwards the arguments; no state is kept here, so a runtime must be
 * current before anything is called. The overloads differ only in taking a Ray, dropping the hit
 * or filling in defaults, and the checks on arguments happen in PhysicsQueries. Casts answer with
 * RaycastHit values, overlaps with bare colliders.
 */
using System.Numerics;

namespace Metroguard.Engine;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggers { Ignore, Collide }

/// <summary>What a ray cast or shape sweep hit.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>
    /// For a ray this is the origin plus the unit direction times Distance; for a sweep it is the
    /// contact point reported by the collision library, which need not lie on the path of the
    /// shape's centre.
    /// </summary>
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    /// <summary>
    /// Measured along the normalized cast direction, so the length of the direction passed in does
    /// not scale it. For a sweep it is how far the shape travels before contact.
    /// </summary>
    public float Distance { get; }
    /// <summary>
    /// Null in a default hit, which is what a failed cast leaves in its out parameter; the
    /// properties below then give null as well instead of throwing.
    /// </summary>
    public Collider? Collider { get; }
    public SceneObject? SceneObject => Collider?.SceneObject;
    public Transform? Transform => Collider?.Transform;
    public RigidBody? RigidBody => Collider?.AttachedRigidBody;

    public override string ToString() => $"{Collider?.Name ?? "nothing"} at {Point} ({Distance:0.###})";
}

/// <summary>
/// Scene queries and settings of the current runtime's physics world. Masks select layers
/// (bit N = layer N, default all); triggers are skipped unless asked for. Queries see the poses
/// of the last fixed step, plus character movers, which update at once.
/// </summary>
public static class Physics
{
    /// <summary>
    /// Minus one has all 32 bits set, so the layer test (mask &gt;&gt; layer) &amp; 1 gives 1
    /// whichever layer is tested.
    /// </summary>
    public const int AllLayers = -1;
    /// <summary>
    /// Rays given this limit use the tree's unbounded cast, while sweeps replace it with
    /// float.MaxValue.
    /// </summary>
    public const float Infinity = float.PositiveInfinity;

    /// <summary>
    /// Resolved again on each access, so calls follow a change of the current runtime; do not cache
    /// it in a static field.
    /// </summary>
    private static PhysicsWorld W => Runtime.Current.Module<PhysicsWorld>();

    private static PhysicsQueries Q => W.Queries;

    public static Vector3 Gravity
    {
        get => W.Gravity;
        set => W.Gravity = value;
    }

    /// <summary>
    /// Reports the nearest accepted hit. The direction need not be unit length; one that normalizes
    /// to zero, or a maxDistance that is zero, negative or NaN, gives false and a default hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = Infinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Q.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Runs the same nearest-hit search as the overload above and only discards the result, so it
    /// costs no less.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = Infinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Q.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = Infinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Q.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, float maxDistance = Infinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Q.Raycast(ray.Origin, ray.Direction, out _, maxDistance, layerMask, triggers);

    /// <summary>True when something blocks the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Q.Raycast(start, end - start, out hit, Vector3.Distance(start, end), layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first (allocates the array).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = Infinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Q.RaycastAll(origin, direction, maxDistance, layerMask, triggers);

    /// <summary>
    /// The array is a fresh copy the caller may keep, and it is empty when nothing is hit.
    /// </summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = Infinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Q.RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, triggers);

    /// <summary>Hits along the ray into <paramref name="results"/>, nearest first; a full buffer keeps the nearest.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = Infinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Q.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>
    /// Only the first entries, up to the returned count, belong to this query; later slots keep
    /// whatever they held before. A null buffer throws.
    /// </summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = Infinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Q.RaycastNonAlloc(ray.Origin, ray.Direction, results, maxDistance, layerMask, triggers);

    /// <summary>Sweeps a sphere; colliders it already touches at the start are not hits.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = Infinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Q.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = Infinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Q.SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// With room for two and hits found at 5, 3 and 1, the hit at 1 replaces the one at 5 and the
    /// buffer ends as 1, 3. The return value never exceeds the buffer length, so a full buffer may
    /// mean that hits were dropped.
    /// </summary>
    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = Infinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Q.SphereCastNonAlloc(origin, radius, direction, results, maxDistance, layerMask, triggers);

    /// <summary>Sweeps a capsule whose cap centres are <paramref name="point1"/> and <paramref name="point2"/>.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = Infinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Q.CapsuleCast(point1, point2, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static RaycastHit[] CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance = Infinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Q.CapsuleCastAll(point1, point2, radius, direction, maxDistance, layerMask, triggers);

    public static int CapsuleCastNonAlloc(Vector3 point1, Vector3 point2, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = Infinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Q.CapsuleCastNonAlloc(point1, point2, radius, direction, results, maxDistance, layerMask, triggers);

    /// <summary>
    /// Negative half extents count as positive. The orientation is a required argument because
    /// Quaternion.Identity is not a compile-time constant, and a default Quaternion is all zeros,
    /// which is no rotation.
    /// </summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation, float maxDistance = Infinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Q.BoxCast(center, halfExtents, direction, out hit, orientation, maxDistance, layerMask, triggers);

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit) =>
        Q.BoxCast(center, halfExtents, direction, out hit, Quaternion.Identity, Infinity, AllLayers, QueryTriggers.Ignore);

    /// <summary>
    /// Colliders come back in the order the broad phase yields them, not by distance.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Q.OverlapSphere(center, radius, layerMask, triggers);

    /// <summary>
    /// Stops as soon as the buffer is full, so unlike the cast variants it keeps the first
    /// colliders found, not the nearest.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Q.OverlapSphereNonAlloc(center, radius, results, layerMask, triggers);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Q.OverlapBox(center, halfExtents, orientation, layerMask, triggers);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) =>
        Q.OverlapBox(center, halfExtents, Quaternion.Identity, AllLayers, QueryTriggers.Ignore);

    /// <summary>
    /// The buffer comes before the orientation here but after it in PhysicsQueries, so keep the
    /// swap when editing the call.
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Q.OverlapBoxNonAlloc(center, halfExtents, orientation, results, layerMask, triggers);
}
