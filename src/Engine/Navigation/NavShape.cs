/*
 * Turns colliders and obstacle boxes into plain world-space data that can be queried without going
 * back to the component. FromCollider, or Box directly for a box given by its matrix, fills the
 * fields its kind needs. GroundAt and Blocks then switch on Kind to pick the matching maths. Boxes
 * are tested by moving the vertical line into box space and clipping it there, while spheres and
 * capsules are tested in world space from A, B and Radius. The data is a snapshot, so a shape has
 * to be built again after its object moves.
 */
using System.Numerics;

namespace Metroguard.Engine;

/// <summary>
/// A collider (or an obstacle box) frozen in world space for baking and carving: vertical-line
/// queries for the ground under a point and for what stands in an agent's way.
/// </summary>
internal struct NavShape
{
    public ShapeKind Kind;
    /// <summary>
    /// The factory methods here leave both flags false; whoever builds the shape has to set them.
    /// </summary>
    public bool Walkable, Obstacle;
    /// <summary>
    /// Encloses the bare shape only; the inflate distance passed to Blocks is not included.
    /// </summary>
    public Bounds WorldBounds;
    // Box: local box space (centred, axis aligned) and back.
    public Matrix4x4 ToWorld, ToLocal, NormalToWorld;
    /// <summary>
    /// Half the box size in local units. Scale stays in the matrices, so this is not a world
    /// length.
    /// </summary>
    public Vector3 Half;
    /// <summary>World length of one local unit along each box axis; zero for axes that point mostly up or down.</summary>
    public Vector3 HorizontalScale;
    // Sphere and capsule, in world space.
    public Vector3 A, B;
    public float Radius;

    /// <summary>
    /// Size goes into Half and not into the matrix, so a box with a zero side still has an
    /// invertible ToWorld as long as the object's own matrix has an inverse. Abs keeps a negative
    /// size from giving a negative half extent, which no point could lie within.
    /// </summary>
    public static NavShape Box(in Matrix4x4 objectToWorld, Vector3 center, Vector3 size)
    {
        var s = new NavShape { Kind = ShapeKind.Box, Half = Vector3.Abs(size) * 0.5f };
        // Vectors are rows here, so the left factor applies first: shift to the box centre in
        // object space, then go to world.
        s.ToWorld = Matrix4x4.CreateTranslation(center) * objectToWorld;
        Matrix4x4.Invert(s.ToWorld, out s.ToLocal);
        // Normals need the inverse transpose to stay perpendicular to their faces under uneven
        // scale. Translation ends up in the fourth column, which TransformNormal ignores.
        s.NormalToWorld = Matrix4x4.Transpose(s.ToLocal);
        s.HorizontalScale = new Vector3(AxisScale(s.ToWorld.M11, s.ToWorld.M12, s.ToWorld.M13),
            AxisScale(s.ToWorld.M21, s.ToWorld.M22, s.ToWorld.M23),
            AxisScale(s.ToWorld.M31, s.ToWorld.M32, s.ToWorld.M33));
        s.WorldBounds = new Bounds(Vector3.Zero, s.Half).Transformed(s.ToWorld);
        return s;
    }

    /// <summary>
    /// An axis counts as vertical when its Y part exceeds 0.7 of its length, about 44 degrees above
    /// or below the horizontal. Returning 0 for it, and for a collapsed axis, tells Blocks not to
    /// widen that axis and spares it a division by zero.
    /// </summary>
    private static float AxisScale(float x, float y, float z)
    {
        var len = MathF.Sqrt(x * x + y * y + z * z);
        return len < 1e-9f || MathF.Abs(y) > 0.7f * len ? 0 : len;
    }

    public static NavShape Sphere(Vector3 c, float r)
    {
        r = MathF.Abs(r);
        return new NavShape { Kind = ShapeKind.Sphere, A = c, B = c, Radius = r, WorldBounds = new Bounds(c, new Vector3(r)) };
    }

    public static NavShape Capsule(Vector3 a, Vector3 b, float r)
    {
        r = MathF.Abs(r);
        var bounds = Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
        return new NavShape { Kind = ShapeKind.Capsule, A = a, B = b, Radius = r, WorldBounds = bounds };
    }

    /// <summary>Builds the world shape of a collider; false for shapes that cannot be placed.</summary>
    public static bool FromCollider(Collider c, out NavShape shape)
    {
        var m = c.Transform.LocalToWorld;
        var scale = Vector3.Abs(c.Transform.LossyScale);
        switch (c)
        {
            case BoxCollider box:
                shape = Box(m, box.Center, box.Size);
                return true;
            case SphereCollider sphere:
                // A sphere stays a sphere under uneven scale by taking the largest axis, so scale
                // (1, 3, 2) with radius 0.5 gives 1.5.
                shape = Sphere(Vector3.Transform(sphere.Center, m), sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
                return true;
            case CapsuleCollider cap:
                {
                    // Any direction other than 0 or 2 is treated as Y, here and in the two scale
                    // choices below.
                    var axis = cap.Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
                    var along = cap.Direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
                    var across = cap.Direction switch { 0 => MathF.Max(scale.Y, scale.Z), 2 => MathF.Max(scale.X, scale.Y), _ => MathF.Max(scale.X, scale.Z) };
                    var r = cap.Radius * across;
                    // Height includes both round caps, so the radius comes off each end: height 2
                    // and radius 0.5 at scale 1 leave a half segment of 0.5. A capsule shorter
                    // than its own width clamps to 0 and becomes a sphere.
                    var halfSeg = MathF.Max(0, cap.Height * along * 0.5f - r);
                    var mid = Vector3.Transform(cap.Center, m);
                    // Normalized because halfSeg already carries the scale.
                    var dir = MathX.SafeNormalize(Vector3.TransformNormal(axis, m));
                    shape = Capsule(mid - dir * halfSeg, mid + dir * halfSeg, r);
                    return true;
                }
            default:
                shape = default;
                return false;
        }
    }

    /// <summary>
    /// The first surface met by a line dropped straight down at (x, z) from <paramref name="top"/>.
    /// False when the line misses, or starts inside the shape (ground buried above the area top).
    /// </summary>
    public readonly bool GroundAt(float x, float z, float top, out float y, out Vector3 normal)
    {
        y = 0;
        normal = Vector3.UnitY;
        switch (Kind)
        {
            case ShapeKind.Box:
                {
                    var o = Vector3.Transform(new Vector3(x, top, z), ToLocal);
                    // The direction is deliberately not normalized in box space, so t still counts
                    // world units and top - t0 is a world height whatever the scale.
                    var d = Vector3.TransformNormal(-Vector3.UnitY, ToLocal);
                    if (!ClipBox(o, d, 0, float.PositiveInfinity, out var t0, out _, out var axis, out var sign)) return false;
                    // t0 stays at 0 when the line starts inside the box, so no entry face was
                    // crossed.
                    if (t0 <= 0) return false;
                    y = top - t0;
                    var n = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ } * sign;
                    normal = MathX.SafeNormalize(Vector3.TransformNormal(n, NormalToWorld));
                    return true;
                }
            case ShapeKind.Sphere:
                {
                    var dx = x - A.X; var dz = z - A.Z;
                    var h2 = Radius * Radius - dx * dx - dz * dz;
                    if (h2 < 0) return false;
                    var h = MathF.Sqrt(h2);
                    // Rejects a start inside the sphere as well as one below it. With radius 5 and
                    // dx 3, h is 4, so top must be at least A.Y + 4.
                    if (top < A.Y + h) return false;
                    y = A.Y + h;
                    normal = MathX.SafeNormalize(new Vector3(dx, h, dz));
                    return true;
                }
            default:
                {
                    // The highest of a few spheres along the segment: close enough for static capsules.
                    var found = false;
                    const int samples = 9;
                    for (var i = 0; i < samples; i++)
                    {
                        // Nine centres split the segment into eight equal steps, both ends
                        // included.
                        var c = Vector3.Lerp(A, B, i / (float)(samples - 1));
                        var dx = x - c.X; var dz = z - c.Z;
                        var h2 = Radius * Radius - dx * dx - dz * dz;
                        if (h2 < 0) continue;
                        var h = MathF.Sqrt(h2);
                        // One sample reaching above top rejects the whole capsule, even after an
                        // earlier hit; y may then hold that hit's height and must be ignored.
                        if (top < c.Y + h) return false;
                        // The found test is needed because y starts at 0, which would otherwise
                        // beat a surface at a negative height.
                        if (!found || c.Y + h > y)
                        {
                            y = c.Y + h;
                            normal = MathX.SafeNormalize(new Vector3(dx, h, dz));
                            found = true;
                        }
                    }
                    return found;
                }
        }
    }

    /// <summary>
    /// True when the vertical segment at (x, z) from <paramref name="y0"/> up to <paramref name="y1"/>
    /// comes within <paramref name="inflate"/> of the shape sideways.
    /// </summary>
    public readonly bool Blocks(float x, float z, float y0, float y1, float inflate)
    {
        switch (Kind)
        {
            case ShapeKind.Box:
                {
                    var half = Half;
                    if (inflate > 0)
                    {
                        // Dividing by the axis scale turns the world distance into local units:
                        // half 0.5 at scale 4 with inflate 0.5 becomes 0.625, or 2.5 in world
                        // units. Corners stay square, so diagonally they reach further than
                        // inflate.
                        if (HorizontalScale.X > 0) half.X += inflate / HorizontalScale.X;
                        if (HorizontalScale.Y > 0) half.Y += inflate / HorizontalScale.Y;
                        if (HorizontalScale.Z > 0) half.Z += inflate / HorizontalScale.Z;
                    }
                    var o = Vector3.Transform(new Vector3(x, y0, z), ToLocal);
                    // The direction spans the whole segment, so t from 0 to 1 covers y0 to y1.
                    // Equal heights also work, as a point test.
                    var d = Vector3.TransformNormal(new Vector3(0, y1 - y0, 0), ToLocal);
                    return ClipBox(o, d, half, 0, 1, out _, out _, out _, out _);
                }
            case ShapeKind.Sphere:
                {
                    var dx = x - A.X; var dz = z - A.Z;
                    var dist = MathF.Sqrt(dx * dx + dz * dz);
                    if (dist > Radius + inflate) return false;
                    // vertical half extent of the sphere where it is nearest the segment
                    var e = MathF.Max(0, dist - inflate);
                    var h = MathF.Sqrt(MathF.Max(0, Radius * Radius - e * e));
                    return y0 <= A.Y + h && y1 >= A.Y - h;
                }
            default:
                {
                    var r = Radius + inflate;
                    // Compares squares to avoid a root. Distance is taken in all directions, so
                    // inflate counts above and below too, and exact touching does not block.
                    return SegmentDistanceSq(new Vector3(x, y0, z), new Vector3(x, y1, z), A, B) < r * r;
                }
        }
    }

    private readonly bool ClipBox(Vector3 o, Vector3 d, float tMin, float tMax, out float t0, out float t1, out int axis, out float sign) =>
        ClipBox(o, d, Half, tMin, tMax, out t0, out t1, out axis, out sign);

    /// <summary>Clips o + t d (t in [tMin, tMax]) against the box of half size <paramref name="half"/>.</summary>
    private static bool ClipBox(Vector3 o, Vector3 d, Vector3 half, float tMin, float tMax, out float t0, out float t1, out int axis, out float sign)
    {
        // Axis and sign keep these defaults when no face is entered after tMin, so they mean
        // something only if t0 has risen above it.
        t0 = tMin; t1 = tMax; axis = 1; sign = 1;
        for (var a = 0; a < 3; a++)
        {
            var oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            var da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            var ha = a == 0 ? half.X : a == 1 ? half.Y : half.Z;
            // A line parallel to this pair of faces never crosses them; it is either between them
            // throughout or misses the box, and dividing by da would blow up.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -ha || oa > ha) return false;
                continue;
            }
            var inv = 1f / da;
            var ta = (-ha - oa) * inv;
            var tb = (ha - oa) * inv;
            var s = -1f;
            // Travelling towards negative, the line enters by the positive face. With half 1, o.Y
            // 5 and d.Y -1, ta is 6 and tb is 4; swapped, it enters the +Y face at 4 and leaves at
            // 6.
            if (ta > tb)
            {
                (ta, tb) = (tb, ta);
                s = 1f;
            }
            // The latest entry over the three axes is where the line really enters the box, so its
            // face supplies the normal.
            if (ta > t0)
            {
                t0 = ta;
                axis = a;
                sign = s;
            }
            if (tb < t1) t1 = tb;
            // Entering one pair of faces after leaving another means a miss; equality passes, so
            // grazing an edge counts as a hit.
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>Squared distance between segments p1-q1 and p2-q2.</summary>
    private static float SegmentDistanceSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        var a = d1.LengthSquared(); var e = d2.LengthSquared(); var f = Vector3.Dot(d2, r);
        float s, t;
        if (a < 1e-12f && e < 1e-12f) return r.LengthSquared();
        if (a < 1e-12f)
        {
            s = 0;
            t = Math.Clamp(f / e, 0, 1);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e < 1e-12f)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0, 1);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var den = a * e - b * b;
                // Parallel segments make den zero, as with an upright capsule. Any s will do as a
                // start, since t follows from it and s is worked out again if t leaves its range.
                s = den > 1e-12f ? Math.Clamp((b * f - c * e) / den, 0, 1) : 0;
                t = (b * s + f) / e;
                // When the best t lies off the second segment, it is pinned to that end and s is
                // recomputed for the end point; keeping the old s could overstate the distance.
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0, 1);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0, 1);
                }
            }
        }
        return (p1 + d1 * s - (p2 + d2 * t)).LengthSquared();
    }
}
