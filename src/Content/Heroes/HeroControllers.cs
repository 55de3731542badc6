using Metroguard.Engine;

namespace Metroguard.Content.Heroes;

/// <summary>Animator controllers of the three heroes: every parameter, layer, state and event their code uses.</summary>
internal static class HeroControllers
{
    public static AnimatorController Brawler()
    {
        var c = new AnimatorController("Brawler")
            .AddFloat("Speed").AddFloat("IdleType").AddInt("FitType").AddInt("FitIndex").AddBool("BeAttack")
            .AddTrigger("Pick").AddTrigger("PickDown").AddInt("GiftSkill").AddTrigger("FitGround");
        Locomotion(c, 0.5f, footEvent: null);
        // Layer 1 carries the arms while moving, layer 2 while standing.
        c.AddLayer("UpperMove", 0).AddState("ArmsSwing", new AnimationClip("ArmsSwing", 0.8f));
        c.AddLayer("UpperIdle", 1).AddState("ArmsRest", new AnimationClip("ArmsRest", 2f));
        return c;
    }

    public static AnimatorController Flyer()
    {
        var c = new AnimatorController("Flyer")
            .AddFloat("Speed", -2).AddFloat("MoveDir").AddTrigger("JumpDown").AddBool("IsFit").AddInt("GiftSkill");
        // Idle reads −2, walk −1, run 1, flight 2.
        var (idle, _) = Locomotion(c, -1.5f, footEvent: null);
        var layer = idle.Layer;
        var fly = layer.AddState("Fly", new AnimationClip("Fly", 1f));
        layer.AddAnyStateTransition(fly).Greater("Speed", 1.5f).WithDuration(0.15f);
        fly.AddTransition(idle).Less("Speed", 1.5f).WithDuration(0.15f);
        var land = layer.AddState("Land", new AnimationClip("Land", 0.6f, loop: false));
        layer.AddAnyStateTransition(land).If("JumpDown").WithDuration(0.05f);
        land.AddTransition(idle).WithExitTime(1f).WithDuration(0.1f);
        return c;
    }

    public static AnimatorController Climber()
    {
        var c = new AnimatorController("Climber")
            .AddFloat("Speed").AddFloat("IdleType").AddFloat("ClimbUp").AddFloat("ClimbDir").AddBool("Jump").AddBool("Fit")
            .AddBool("IsFlying").AddBool("IsClimbing").AddInt("FitIndex");
        var (idle, _) = Locomotion(c, 0.5f, footEvent: "FootAudioPlay");
        var layer = idle.Layer;
        // The arc of the climber's own gravity lasts 14/12 s after OnJumpStart.
        var jumpClip = new AnimationClip("Jump", 1.3f, loop: false).AddEvent(0.05f, "OnJumpStart").AddEvent(0.97f, "OnJumpEnd");
        var jump = layer.AddState("Jumping 0", jumpClip);
        layer.AddAnyStateTransition(jump).If("Jump").WithDuration(0.05f);
        jump.AddTransition(idle).IfNot("Jump").WithDuration(0.1f);
        var climb = layer.AddState("Climb", new AnimationClip("Climb", 1f));
        layer.AddAnyStateTransition(climb).If("IsClimbing").WithDuration(0.1f);
        climb.AddTransition(idle).IfNot("IsClimbing").WithDuration(0.1f);
        var swing = layer.AddState("Swing", new AnimationClip("Swing", 1f));
        layer.AddAnyStateTransition(swing).If("IsFlying").WithDuration(0.1f);
        swing.AddTransition(idle).IfNot("IsFlying").WithDuration(0.1f);
        return c;
    }

    /// <summary>"Base Layer" with "IdleBlend" (the default) and "MoveBlend" above <paramref name="moveAbove"/> of "Speed".</summary>
    private static (AnimatorState Idle, AnimatorState Move) Locomotion(AnimatorController c, float moveAbove, string? footEvent)
    {
        var layer = c.AddLayer("Base Layer");
        var idle = layer.AddState("IdleBlend", new AnimationClip("Idle", 2f));
        var moveClip = new AnimationClip("Move", 0.8f);
        if (footEvent is not null) moveClip.AddEvent(0.25f, footEvent).AddEvent(0.75f, footEvent);
        var move = layer.AddState("MoveBlend", moveClip);
        layer.SetDefault(idle);
        idle.AddTransition(move).Greater("Speed", moveAbove).WithDuration(0.1f);
        move.AddTransition(idle).Less("Speed", moveAbove).WithDuration(0.1f);
        return (idle, move);
    }
}
