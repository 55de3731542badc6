namespace Metroguard.Engine;

/// <summary>
/// Sits on a camera object and puts it at the pose of the live rig each frame. Disabled, it leaves
/// the camera where it is (so other code may place it). A change of live rig blends over
/// <see cref="DefaultBlend"/> seconds; 0 cuts.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private CameraRig? live;
    private CameraPose last, blendFrom;
    private bool hasLast;
    private float blendLeft;

    public float DefaultBlend { get; set; }

    /// <summary>The rig the camera followed at the last frame.</summary>
    public CameraRig? LiveRig => live;

    protected internal override void OnEnable()
    {
        hasLast = false;
        live = null;
        CameraRigModule.Of(Runtime.Current).AddBrain(this);
    }

    protected internal override void OnDisable() => CameraRigModule.Of(Runtime.Current).RemoveBrain(this);

    protected internal override void OnDestroyed() => CameraRigModule.Of(Runtime.Current).RemoveBrain(this);

    internal void Drive(CameraRig? rig, float dt)
    {
        if (rig is null || !rig.HasPose) return;
        if (!ReferenceEquals(rig, live))
        {
            if (live is not null && hasLast && DefaultBlend > 0)
            {
                blendFrom = last;
                blendLeft = DefaultBlend;
            }
            live = rig;
        }
        CameraPose pose;
        if (blendLeft > 0)
        {
            blendLeft = MathF.Max(0, blendLeft - dt);
            pose = CameraPose.Lerp(blendFrom, rig.Pose, 1f - blendLeft / DefaultBlend);
        }
        else pose = rig.Pose;
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        if (pose.FieldOfView > 0 && SceneObject.GetComponent<Camera>() is { } cam) cam.FieldOfView = pose.FieldOfView;
        last = pose;
        hasLast = true;
    }
}
