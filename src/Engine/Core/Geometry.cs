/*
 * Supplies the value types and bit masks for spatial queries and layer filtering. Bounds stores a
 * center and half-sizes and derives its corners on demand; growing it goes through the corners and
 * back through FromMinMax. Ray normalizes its direction, so the distance IntersectRay reports can
 * be passed to GetPoint. LayerMask is separate: its masks are plain ints, while layer names are
 * kept per runtime and looked up through Runtime.Current.
 */
using System.Numerics;

namespace Metroguard.Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = MathX.SafeNormalize(direction);
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>An axis-aligned box.</summary>
public record struct Bounds(Vector3 Center, Vector3 Extents)
{
    /// <summary>
    /// Expects min not to exceed max on any axis; otherwise that extent is negative and Contains
    /// rejects every point.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public readonly Vector3 Size => Extents * 2f;
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public readonly bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - Center);
        // Points on a face count as inside, and Intersects likewise counts boxes that merely
        // touch.
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    public readonly bool Intersects(Bounds o)
    {
        var d = Vector3.Abs(o.Center - Center);
        var e = o.Extents + Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    public void Encapsulate(Vector3 p)
    {
        // The current box takes part, so growing a default box keeps the origin inside it. Start
        // from the first point when that is not wanted.
        var min = Vector3.Min(Min, p);
        var max = Vector3.Max(Max, p);
        this = FromMinMax(min, max);
    }

    public void Encapsulate(Bounds b)
    {
        var min = Vector3.Min(Min, b.Min);
        var max = Vector3.Max(Max, b.Max);
        this = FromMinMax(min, max);
    }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    /// <summary>The box that holds this box after a transform.</summary>
    public readonly Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        // Absolute matrix entries give the largest reach on each world axis without transforming
        // eight corners. Extents (1, 2, 3) turned 90 degrees about Z become about (2, 1, 3).
        var e = new Vector3(
            MathF.Abs(m.M11) * Extents.X + MathF.Abs(m.M21) * Extents.Y + MathF.Abs(m.M31) * Extents.Z,
            MathF.Abs(m.M12) * Extents.X + MathF.Abs(m.M22) * Extents.Y + MathF.Abs(m.M32) * Extents.Z,
            MathF.Abs(m.M13) * Extents.X + MathF.Abs(m.M23) * Extents.Y + MathF.Abs(m.M33) * Extents.Z);
        return new Bounds(c, e);
    }

    /// <summary>Distance along the ray to the box, or false when it misses.</summary>
    public readonly bool IntersectRay(Ray r, out float distance)
    {
        distance = 0;
        // Slab test: the ray is inside the box where its three per-axis intervals overlap. For a
        // box from -1 to 1 and a ray from (-3, 0, 0) along +X, the X axis gives 2 to 4, so the
        // distance is 2.
        var tmin = float.NegativeInfinity;
        var tmax = float.PositiveInfinity;
        var min = Min; var max = Max;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = axis == 0 ? r.Origin.X : axis == 1 ? r.Origin.Y : r.Origin.Z;
            var d = axis == 0 ? r.Direction.X : axis == 1 ? r.Direction.Y : r.Direction.Z;
            var lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            var hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            // A ray parallel to this slab would divide by nearly zero. It either starts between
            // the two planes, and the axis sets no limit, or it misses.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            var t1 = (lo - o) / d;
            var t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        // A negative exit means the box lies behind the origin. A negative entry with a valid exit
        // means the origin is inside, which reports distance 0.
        if (tmax < 0) return false;
        distance = MathF.Max(tmin, 0);
        return true;
    }
}

/// <summary>Layer masks: bit N stands for layer N.</summary>
public static class LayerMask
{
    public const int Everything = -1;
    public const int Nothing = 0;

    /// <summary>The layer names of one runtime.</summary>
    private sealed class Names
    {
        public readonly string?[] ByLayer = new string?[32];
    }

    private static string?[] CurrentNames => Runtime.Current.Services.GetOrCreate<Names>().ByLayer;

    /// <summary>Names a layer in the current runtime (content sets these up once per run).</summary>
    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
        CurrentNames[layer] = name;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? CurrentNames[layer] ?? "" : "";

    /// <summary>
    /// Gives -1 for a name that is not set, and the lowest layer when two share a name.
    /// </summary>
    public static int NameToLayer(string name) => Array.IndexOf(CurrentNames, name);

    public static int Of(params ReadOnlySpan<int> layers)
    {
        var m = 0;
        // Layers must be 0 to 31, because C# uses just the low five bits of the shift count: 33
        // would set bit 1.
        foreach (var l in layers) m |= 1 << l;
        return m;
    }

    public static int GetMask(params ReadOnlySpan<string> layerNames)
    {
        var m = 0;
        foreach (var n in layerNames)
        {
            var l = NameToLayer(n);
            // Unknown names add no bit, so a list made up of them yields Nothing.
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
