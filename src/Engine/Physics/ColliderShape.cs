/*
 * Gives the physics engine the geometry of one collider: support points, a world bounding box and
 * ray hits. Sizes and placement are fixed at construction, so a collider whose settings change
 * needs another shape, and SameAs tells whether the present one still fits. Three frames are in
 * play: the shape's own, where a capsule runs along Y; the body's, reached by Rotation and then
 * Offset; and the world's, used for the bounding box. The static ray tests work on plain numbers
 * in the shape's own frame.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Metroguard.Engine;

/// <summary>
/// The physics-side shape of one collider: a box, sphere or Y-aligned capsule placed at an offset
/// and rotation inside its body's frame, with its dimensions already scaled.
/// </summary>
internal sealed class ColliderShape : RigidBodyShape
{
    internal readonly Collider Owner;
    internal readonly ShapeKind Kind;
    internal readonly Vector3 HalfExtents;
    internal readonly float Radius;
    internal readonly float HalfLength;
    internal readonly Vector3 Offset;
    internal readonly Quaternion Rotation;
    /// <summary>
    /// False when Rotation is within about 0.16 degrees of identity, which lets ToLocal and
    /// FromLocal skip the quaternion work. W is compared by magnitude because q and -q are the same
    /// rotation.
    /// </summary>
    private readonly bool rotated;

    internal ColliderShape(Collider owner, ShapeKind kind, Vector3 halfExtents, float radius, float halfLength, Vector3 offset, Quaternion rotation)
    {
        Owner = owner;
        Kind = kind;
        // Sizes are held at 1e-4 or more, so a collider scaled to zero keeps some volume. The ray
        // tests also divide by Radius, which must not be zero.
        HalfExtents = Vector3.Max(halfExtents, new Vector3(1e-4f));
        Radius = MathF.Max(radius, 1e-4f);
        HalfLength = MathF.Max(halfLength, 0);
        Offset = offset;
        Rotation = Quaternion.Normalize(rotation);
        rotated = MathF.Abs(Rotation.W) < 0.999999f;
    }

    /// <summary>
    /// Puts the arguments through the constructor's clamps before comparing; otherwise a box side
    /// of 0 would differ from its own stored 1e-4 and the shape would look changed on every check.
    /// </summary>
    internal bool SameAs(ShapeKind kind, Vector3 halfExtents, float radius, float halfLength, Vector3 offset, Quaternion rotation)
    {
        const float eps = 1e-5f;
        return kind == Kind
            && Vector3.DistanceSquared(Vector3.Max(halfExtents, new Vector3(1e-4f)), HalfExtents) < eps * eps
            && MathF.Abs(MathF.Max(radius, 1e-4f) - Radius) < eps
            && MathF.Abs(MathF.Max(halfLength, 0) - HalfLength) < eps
            && Vector3.DistanceSquared(offset, Offset) < eps * eps
            && MathF.Abs(Quaternion.Dot(Quaternion.Normalize(rotation), Rotation)) > 1 - 1e-6f;
    }

    /// <summary>
    /// Undoes Rotation alone: a point must have Offset subtracted first, a direction goes in as it
    /// is.
    /// </summary>
    private Vector3 ToLocal(Vector3 v) => rotated ? Vector3.Transform(v, Quaternion.Conjugate(Rotation)) : v;

    private Vector3 FromLocal(Vector3 v) => rotated ? Vector3.Transform(v, Rotation) : v;

    /// <summary>
    /// Finds the farthest point of the shape along a direction, in the body's frame. The direction
    /// need not have unit length: a box uses just its signs, the round shapes normalize it.
    /// </summary>
    public override void SupportMap(in JVector direction, out JVector result)
    {
        var d = ToLocal(direction);
        Vector3 s;
        switch (Kind)
        {
            case ShapeKind.Box:
                s = new Vector3(d.X >= 0 ? HalfExtents.X : -HalfExtents.X, d.Y >= 0 ? HalfExtents.Y : -HalfExtents.Y, d.Z >= 0 ? HalfExtents.Z : -HalfExtents.Z);
                break;
            case ShapeKind.Sphere:
                s = MathX.SafeNormalize(d) * Radius;
                break;
            default:
                // A capsule is a sphere swept along Y, so its farthest point is the sphere's,
                // moved to the cap on d's side: radius 0.5, half length 0.5 and d = (0, 1, 0) give
                // (0, 1, 0).
                s = MathX.SafeNormalize(d) * Radius + new Vector3(0, d.Y >= 0 ? HalfLength : -HalfLength, 0);
                break;
        }
        result = FromLocal(s) + Offset;
    }

    public override void GetCenter(out JVector point) => point = Offset;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        Quaternion q = orientation;
        // The right factor acts first: the shape turns within the body, then the body within the
        // world.
        var world = q * Rotation;
        var center = (Vector3)position + Vector3.Transform(Offset, q);
        Vector3 e;
        switch (Kind)
        {
            case ShapeKind.Box:
                {
                    var m = Matrix4x4.CreateFromQuaternion(world);
                    // Each world extent sums what the three turned half axes reach along it. Half
                    // extents (1, 2, 3) turned 90 degrees about Y give (3, 2, 1).
                    e = new Vector3(
                        MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M21) * HalfExtents.Y + MathF.Abs(m.M31) * HalfExtents.Z,
                        MathF.Abs(m.M12) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M32) * HalfExtents.Z,
                        MathF.Abs(m.M13) * HalfExtents.X + MathF.Abs(m.M23) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
                    break;
                }
            case ShapeKind.Sphere:
                e = new Vector3(Radius);
                break;
            default:
                e = Vector3.Abs(Vector3.Transform(new Vector3(0, HalfLength, 0), world)) + new Vector3(Radius);
                break;
        }
        box = new JBoundingBox(center - e, center + e);
    }

    /// <summary>Exact ray test in the body's frame. A ray that starts inside the shape does not hit it.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        // The ray is shifted and turned but not scaled, so the local t also holds for the caller's
        // ray: the hit is origin + lambda * direction.
        var o = ToLocal((Vector3)origin - Offset);
        var d = ToLocal(direction);
        normal = JVector.Zero;
        lambda = 0;
        Vector3 n;
        float t;
        var hit = Kind switch
        {
            ShapeKind.Box => RayBox(o, d, HalfExtents, out t, out n),
            ShapeKind.Sphere => RaySphere(o, d, Vector3.Zero, Radius, out t, out n),
            _ => RayCapsule(o, d, HalfLength, Radius, out t, out n),
        };
        if (!hit) return false;
        normal = FromLocal(n);
        lambda = t;
        return true;
    }

    /// <summary>
    /// Slab test: the ray is inside the box from the last entry (tNear) to the first exit (tFar)
    /// over the three axes. With h = (1, 1, 1), o = (-3, 0, 0) and d = (2, 0, 0), X gives 1 and 2,
    /// so t = 1 and n = (-1, 0, 0).
    /// </summary>
    internal static bool RayBox(Vector3 o, Vector3 d, Vector3 h, out float t, out Vector3 n)
    {
        t = 0;
        n = default;
        var tNear = float.NegativeInfinity;
        var tFar = float.PositiveInfinity;
        var axis = -1;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            var hi = h[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                // Parallel to this slab: outside it the ray can't hit, inside it the axis sets no
                // limit. A zero direction leaves axis at -1 and misses.
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tNear)
            {
                tNear = t1;
                axis = i;
            }
            if (t2 < tFar) tFar = t2;
            if (tNear > tFar) return false;
        }
        // Inside (tNear < 0) or behind: no hit.
        if (axis < 0 || tNear < 0) return false;
        t = tNear;
        var nv = Vector3.Zero;
        nv[axis] = d[axis] > 0 ? -1 : 1;
        n = nv;
        return true;
    }

    /// <summary>
    /// Solves the quadratic for the nearer root, with b as half the usual middle term. For r = 1 at
    /// the origin, o = (0, 0, -3) and d = (0, 0, 2): a = 4, b = -6, cc = 8, disc = 4, so t = (6 -
    /// 2) / 4 = 1. Use t and n only when it returns true.
    /// </summary>
    internal static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t, out Vector3 n)
    {
        t = 0;
        n = default;
        var oc = o - c;
        var a = Vector3.Dot(d, d);
        var b = Vector3.Dot(oc, d);
        var cc = Vector3.Dot(oc, oc) - r * r;
        if (cc < 0 || a < 1e-20f) return false;
        var disc = b * b - a * cc;
        if (disc < 0) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 0) return false;
        n = (oc + d * t) / r;
        return true;
    }

    /// <summary>
    /// Takes the nearest hit among the side (a cylinder of half length h about Y) and the two cap
    /// spheres. A ray along Y has a = 0 and can hit just the caps.
    /// </summary>
    internal static bool RayCapsule(Vector3 o, Vector3 d, float h, float r, out float t, out Vector3 n)
    {
        t = 0;
        n = default;
        // Starting inside: no hit.
        var cy = Math.Clamp(o.Y, -h, h);
        if (Vector3.DistanceSquared(o, new Vector3(0, cy, 0)) < r * r) return false;
        var best = float.PositiveInfinity;
        var a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-20f)
        {
            var b = o.X * d.X + o.Z * d.Z;
            var c = o.X * o.X + o.Z * o.Z - r * r;
            var disc = b * b - a * c;
            if (disc >= 0)
            {
                var tc = (-b - MathF.Sqrt(disc)) / a;
                var y = o.Y + d.Y * tc;
                if (tc >= 0 && y >= -h && y <= h)
                {
                    best = tc;
                    var p = o + d * tc;
                    n = new Vector3(p.X, 0, p.Z) / r;
                }
            }
        }
        for (var s = -1; s <= 1; s += 2)
        {
            var c = new Vector3(0, s * h, 0);
            if (RaySphere(o, d, c, r, out var ts, out var ns) && ts < best)
            {
                var py = o.Y + d.Y * ts;
                // Only the outer half of each cap sphere is surface; the small tolerance keeps a
                // hit on the seam. From (0, 3, 0) straight down with h = r = 0.5, the lower
                // sphere's hit at y = 0 is refused and the upper one's at y = 1 gives t = 2.
                if (s * (py - c.Y) >= -1e-5f)
                {
                    best = ts;
                    n = ns;
                }
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        return true;
    }
}
