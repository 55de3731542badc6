using System.Numerics;

namespace Metroguard.Engine;

/// <summary>Where a rig wants the camera: position, rotation and, when above 0, a field of view.</summary>
public struct CameraPose
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float FieldOfView;

    public CameraPose(Vector3 position, Quaternion rotation, float fieldOfView = 0)
    {
        Position = position;
        Rotation = rotation;
        FieldOfView = fieldOfView;
    }

    /// <summary>A pose part way from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static CameraPose Lerp(in CameraPose a, in CameraPose b, float t)
    {
        t = MathX.Clamp01(t);
        var fov = a.FieldOfView > 0 && b.FieldOfView > 0 ? MathX.LerpUnclamped(a.FieldOfView, b.FieldOfView, t) : b.FieldOfView;
        return new CameraPose(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t), fov);
    }
}

/// <summary>
/// Base of the virtual camera rigs. An enabled rig computes a pose every frame, after the late
/// updates and the animators; a <see cref="CameraBrain"/> puts its camera at the pose of the live
/// rig. Rigs held by a <see cref="StateDrivenCamera"/> are stepped by it, not by the brain.
/// </summary>
public abstract class CameraRig : Behaviour
{
    internal int enableSeq;
    internal StateDrivenCamera? owner;

    /// <summary>The brain follows the enabled rig with the highest priority (the last enabled on a tie).</summary>
    public int Priority { get; set; } = 10;

    /// <summary>The pose of the last step.</summary>
    public CameraPose Pose { get; protected set; }

    /// <summary>True once a step has produced a pose.</summary>
    public bool HasPose { get; protected set; }

    /// <summary>The state-driven rig that holds this one, if any.</summary>
    public StateDrivenCamera? Owner => owner;

    /// <summary>Advances the pose by <paramref name="dt"/> scaled seconds.</summary>
    protected internal abstract void StepRig(float dt);

    /// <summary>Forget the damping history: the next step snaps to the wanted pose.</summary>
    public virtual void Cut() => HasPose = false;

    protected internal override void OnEnable() => CameraRigModule.Of(Runtime.Current).AddRig(this);

    protected internal override void OnDisable()
    {
        CameraRigModule.Of(Runtime.Current).RemoveRig(this);
        Cut();
    }

    protected internal override void OnDestroyed() => CameraRigModule.Of(Runtime.Current).RemoveRig(this);
}

/// <summary>
/// Steps the rigs and drives the brains once a frame, after the animators (so a state-driven rig
/// sees this frame's animator state) and before visibility and drawing.
/// </summary>
public sealed class CameraRigModule : EngineModule
{
    private readonly List<CameraRig> rigs = new();
    private readonly List<CameraBrain> brains = new();
    private int seq;

    public override int Order => 50;

    public static CameraRigModule Of(Runtime rt) => rt.Module<CameraRigModule>();

    /// <summary>Enabled rigs, in the order they were enabled.</summary>
    public IReadOnlyList<CameraRig> Rigs => rigs;

    internal void AddRig(CameraRig r)
    {
        r.enableSeq = ++seq;
        if (!rigs.Contains(r)) rigs.Add(r);
    }

    internal void RemoveRig(CameraRig r) => rigs.Remove(r);

    internal void AddBrain(CameraBrain b)
    {
        if (!brains.Contains(b)) brains.Add(b);
    }

    internal void RemoveBrain(CameraBrain b) => brains.Remove(b);

    /// <summary>The enabled free-standing rig with the highest priority, or null.</summary>
    public CameraRig? LiveRig()
    {
        CameraRig? best = null;
        for (var i = 0; i < rigs.Count; i++)
        {
            var r = rigs[i];
            if (!r.IsActiveAndEnabled || r.owner is not null) continue;
            if (best is null || r.Priority > best.Priority || (r.Priority == best.Priority && r.enableSeq > best.enableSeq)) best = r;
        }
        return best;
    }

    public override void Animate()
    {
        if (rigs.Count == 0 && brains.Count == 0) return;
        var dt = Runtime.Time.Delta;
        for (var i = 0; i < rigs.Count; i++)
        {
            var r = rigs[i];
            if (r.owner is null && r.IsActiveAndEnabled) r.StepRig(dt);
        }
        var live = LiveRig();
        for (var i = 0; i < brains.Count; i++)
        {
            var b = brains[i];
            if (b.IsActiveAndEnabled) b.Drive(live, dt);
        }
    }
}
