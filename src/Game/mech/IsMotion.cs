using System.Numerics;
using Metroguard.Engine;

/// <summary>Feeds the suit's animator: "Walk" while it moves over the ground, "Fire" while a gun routine runs.</summary>
public sealed class IsMotion : Behaviour
{
    public const string WalkParameter = "Walk";
    public const string FireParameter = "Fire";
    /// <summary>Ground speed (units a second) above which the suit walks.</summary>
    public const float WalkSpeed = 0.5f;

    private Animator? animator;
    private IsCtrl? ctrl;
    private Vector3 last;

    protected override void OnStart()
    {
        animator = GetComponent<Animator>();
        ctrl = GetComponent<IsCtrl>();
        last = Transform.Position;
    }

    protected override void OnUpdate()
    {
        var now = Transform.Position;
        var step = now - last;
        last = now;
        if (animator == null || Time.DeltaTime <= 0) return;
        step.Y = 0;
        var alive = ctrl == null || ctrl.HP > 0;
        animator.SetBool(WalkParameter, alive && step.Length() / Time.DeltaTime > WalkSpeed);
        animator.SetBool(FireParameter, alive && ctrl != null && ctrl.isShootTrue);
    }
}
