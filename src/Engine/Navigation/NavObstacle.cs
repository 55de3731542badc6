using System.Numerics;

namespace Metroguard.Engine;

/// <summary>
/// A box that agents keep out of. A carving obstacle takes its cells out of the graph while it is
/// enabled (paths go round it); a plain one is only avoided by agents as they move.
/// </summary>
public sealed class NavObstacle : ToggleComponent
{
    private readonly List<int> cells = new();
    private NavGraph? carvedIn;
    private Matrix4x4 carvedPose;
    private Vector3 carvedSize, carvedCenter;
    private NavModule? module;
    internal bool registered;

    /// <summary>Size of the box in the object's local space.</summary>
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Center { get; set; }
    public bool Carve { get; set; }
    /// <summary>A carving obstacle carves again once it has moved this far.</summary>
    public float CarveMoveThreshold { get; set; } = 0.1f;

    /// <summary>True while its cells are taken out of the graph.</summary>
    public bool IsCarving => carvedIn is not null;

    protected override void OnEnabledChanged() => Sync();
    protected internal override void OnLiveChanged(bool live) => Sync();

    protected internal override void OnRemoved()
    {
        module?.Remove(this);
    }

    private void Sync()
    {
        if (IsActiveAndEnabled)
        {
            module ??= Runtime.Current.Module<NavModule>();
            module.Add(this);
        }
        else module?.Remove(this);
    }

    internal void Refresh(NavGraph? g, NavModule m)
    {
        if (g is null) return;
        if (!Carve)
        {
            if (carvedIn is not null) Uncarve(g, m);
            return;
        }
        if (carvedIn != g || Moved()) Recarve(g, m);
    }

    private bool Moved()
    {
        var pose = Transform.LocalToWorld;
        if (Size != carvedSize || Center != carvedCenter) return true;
        if (Vector3.DistanceSquared(pose.Translation, carvedPose.Translation) > CarveMoveThreshold * CarveMoveThreshold) return true;
        const float turn = 1e-3f;
        return MathF.Abs(pose.M11 - carvedPose.M11) > turn || MathF.Abs(pose.M13 - carvedPose.M13) > turn
            || MathF.Abs(pose.M22 - carvedPose.M22) > turn || MathF.Abs(pose.M31 - carvedPose.M31) > turn
            || MathF.Abs(pose.M33 - carvedPose.M33) > turn || MathF.Abs(pose.M12 - carvedPose.M12) > turn;
    }

    internal void Recarve(NavGraph g, NavModule m)
    {
        Uncarve(g, m);
        if (!Carve) return;
        carvedPose = Transform.LocalToWorld;
        carvedSize = Size;
        carvedCenter = Center;
        var box = NavShape.Box(carvedPose, Center, Size);
        if (g.Carve(box, cells, out var rect)) m.MarkBlocked(rect);
        carvedIn = g;
    }

    internal void Uncarve(NavGraph? g, NavModule? m)
    {
        if (carvedIn is not null && carvedIn == g)
        {
            g.Uncarve(cells);
            m?.MarkOpened();
        }
        cells.Clear();
        carvedIn = null;
    }
}
