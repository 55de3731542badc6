namespace Metroguard.Engine;

/// <summary>
/// A holder of child rigs that picks one by the state of an animated target: the child mapped to
/// the target's current state on <see cref="Layer"/> is live, else <see cref="DefaultRig"/> (the
/// first child rig unless set). With no animated target the default child is live. Switching
/// children blends over <see cref="BlendTime"/> seconds.
/// </summary>
public sealed class StateDrivenCamera : CameraRig
{
    private readonly List<(string State, CameraRig Rig)> map = new();
    private readonly List<CameraRig> children = new();
    private Animator? animatedTarget;
    private CameraRig? live;
    private CameraPose blendFrom;
    private float blendLeft;

    /// <summary>The animator whose state picks the child; null clears it.</summary>
    public Animator? AnimatedTarget
    {
        get => animatedTarget is not null && animatedTarget.IsAlive ? animatedTarget : null;
        set => animatedTarget = value;
    }

    public int Layer { get; set; }

    public CameraRig? DefaultRig { get; set; }

    public float BlendTime { get; set; } = 0.5f;

    /// <summary>The child whose pose was used at the last step.</summary>
    public CameraRig? LiveChild => live;

    public IReadOnlyList<CameraRig> Children => children;

    /// <summary>Makes <paramref name="rig"/> live while the target is in <paramref name="state"/> (short or full name).</summary>
    public StateDrivenCamera Map(string state, CameraRig rig)
    {
        Adopt(rig);
        map.Add((state, rig));
        return this;
    }

    /// <summary>Takes the child rigs under this object.</summary>
    public void CollectChildren()
    {
        foreach (var r in SceneObject.GetComponentsInChildren<CameraRig>(true))
            if (!ReferenceEquals(r, this)) Adopt(r);
    }

    private void Adopt(CameraRig rig)
    {
        if (ReferenceEquals(rig, this)) return;
        rig.owner = this;
        if (!children.Contains(rig)) children.Add(rig);
    }

    protected internal override void OnCreate() => CollectChildren();

    /// <summary>The child that should be live now.</summary>
    public CameraRig? Pick()
    {
        var a = AnimatedTarget;
        if (a is not null && a.Controller is not null && Layer < a.LayerCount)
        {
            var info = a.GetCurrentStateInfo(Layer);
            for (var i = 0; i < map.Count; i++)
                if (map[i].Rig.IsActiveAndEnabled && info.IsName(map[i].State)) return map[i].Rig;
        }
        if (DefaultRig is { } d && d.IsActiveAndEnabled) return d;
        for (var i = 0; i < children.Count; i++)
            if (children[i].IsActiveAndEnabled) return children[i];
        return null;
    }

    protected internal override void StepRig(float dt)
    {
        for (var i = 0; i < children.Count; i++)
            if (children[i].IsActiveAndEnabled) children[i].StepRig(dt);
        var next = Pick();
        if (next is null || !next.HasPose) return;
        if (!ReferenceEquals(next, live))
        {
            if (live is not null && HasPose && BlendTime > 0)
            {
                blendFrom = Pose;
                blendLeft = BlendTime;
            }
            live = next;
        }
        if (blendLeft > 0)
        {
            blendLeft = MathF.Max(0, blendLeft - dt);
            Pose = CameraPose.Lerp(blendFrom, next.Pose, 1f - blendLeft / BlendTime);
        }
        else Pose = next.Pose;
        HasPose = true;
    }

    public override void Cut()
    {
        base.Cut();
        blendLeft = 0;
        live = null;
    }
}
