using System.Numerics;

namespace Metroguard.Engine;

/// <summary>
/// A rig that follows a target at an offset in the target's own frame and looks along the
/// target's forward, easing toward that pose. Damping is the time in seconds to close about 63 %
/// of the gap; 0 snaps. With no follow target the rig keeps its own transform's pose.
/// </summary>
public sealed class VirtualCamera : CameraRig
{
    private Transform? follow;

    public Transform? Follow
    {
        get => follow is not null && follow.IsAlive ? follow : null;
        set
        {
            if (ReferenceEquals(follow, value)) return;
            follow = value;
            Cut();
        }
    }

    /// <summary>Camera position relative to the target, in the target's frame.</summary>
    public Vector3 FollowOffset { get; set; }

    public float PositionDamping { get; set; } = 0.1f;

    public float RotationDamping { get; set; } = 0.1f;

    /// <summary>Lens for the camera while this rig is live; 0 leaves the camera's own.</summary>
    public float FieldOfView { get; set; }

    /// <summary>The pose the rig heads for this frame.</summary>
    public CameraPose WantedPose()
    {
        var t = Follow ?? Transform;
        var rot = t.Rotation;
        var pos = ReferenceEquals(t, Transform) ? t.Position : t.Position + Vector3.Transform(FollowOffset, rot);
        return new CameraPose(pos, rot, FieldOfView);
    }

    protected internal override void StepRig(float dt)
    {
        var wanted = WantedPose();
        if (!HasPose)
        {
            Pose = wanted;
            HasPose = true;
            return;
        }
        var p = Pose;
        p.Position = Vector3.Lerp(p.Position, wanted.Position, Factor(PositionDamping, dt));
        p.Rotation = Quaternion.Slerp(p.Rotation, wanted.Rotation, Factor(RotationDamping, dt));
        p.FieldOfView = wanted.FieldOfView;
        Pose = p;
    }

    /// <summary>The share of the gap closed in <paramref name="dt"/> seconds, the same at any frame rate.</summary>
    public static float Factor(float damping, float dt) =>
        damping <= 0 ? 1f : dt <= 0 ? 0f : 1f - MathF.Exp(-dt / damping);
}
