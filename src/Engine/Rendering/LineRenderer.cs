/*
 * Holds the points, widths and colours of a strip and answers queries about them, without drawing
 * anything itself. Live points fill the first count slots of an array that grows but is not
 * shrunk, and PositionCount sets how many are live. World-space queries and Bounds transform the
 * points only when UseWorldSpace is off.
 */
using System.Numerics;

namespace Metroguard.Engine;

/// <summary>A strip through a list of points, drawn facing the camera, its width and colour blending from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] positions = new Vector3[2];
    private int count = 2;

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    /// <summary>Points are in world space; otherwise in the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public int PositionCount
    {
        get => count;
        set
        {
            var n = Math.Max(0, value);
            // Growth at least doubles the array, so adding points one by one seldom reallocates:
            // going from 2 to 3 points gives 4 slots. A span taken earlier from Positions keeps
            // pointing at the old array.
            if (n > positions.Length) Array.Resize(ref positions, Math.Max(n, positions.Length * 2));
            // Slots past the old count may still hold points from before a shrink, so they are
            // zeroed.
            for (var i = count; i < n; i++) positions[i] = Vector3.Zero;
            count = n;
        }
    }

    public void SetPosition(int index, Vector3 p)
    {
        if ((uint)index >= (uint)count)
        {
            Log.Warning($"LineRenderer '{Name}': point {index} outside 0..{count - 1}");
            return;
        }
        positions[index] = p;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)count ? positions[index] : Vector3.Zero;

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        // Must come before the copy, as CopyTo throws when its target is too short.
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    /// <summary>The points as set (local or world, per <see cref="UseWorldSpace"/>).</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, count);

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    public float WidthAt(float t) => MathX.LerpUnclamped(StartWidth, EndWidth, t);

    public Color ColorAt(float t) => Color.LerpUnclamped(StartColor, EndColor, t);

    public override Bounds Bounds
    {
        get
        {
            if (count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = new Bounds(GetWorldPosition(0), Vector3.Zero);
            for (var i = 1; i < count; i++) b.Encapsulate(GetWorldPosition(i));
            var w = MathF.Max(StartWidth, EndWidth) * 0.5f;
            // Grown on all axes, because a camera-facing strip can spread its half width in any
            // direction.
            b.Extents += new Vector3(w);
            return b;
        }
    }

    protected internal override void CopyInto(Component clone, CopyContext ctx)
    {
        base.CopyInto(clone, ctx);
        var l = (LineRenderer)clone;
        // The clone needs its own array, or moving a point on one line would move it on the other.
        l.positions = (Vector3[])positions.Clone();
        l.count = count;
    }
}
