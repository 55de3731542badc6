using Metroguard.Content.Art.Rigs;
using Metroguard.Engine;

namespace Metroguard.Content.Heroes;

/// <summary>Animator controllers of the three heroes: every parameter, layer, state and event their code uses.</summary>
internal static class HeroControllers
{
    public static AnimatorController Brawler(IReadOnlyDictionary<string, AnimationClip> kit)
    {
        var c = new AnimatorController("Brawler")
            .AddFloat("Speed").AddFloat("IdleType").AddInt("FitType").AddInt("FitIndex").AddBool("BeAttack")
            .AddTrigger("Pick").AddTrigger("PickDown").AddInt("GiftSkill").AddTrigger("FitGround");
        var (idle, _) = Locomotion(c, kit, 0.5f, footEvent: "FoorAudio");
        var layer = idle.Layer;
        // A press sets "FitIndex" 3 with the style in "FitType" (1 punch, 2 swing a carried object, 3 kick);
        // each strike hits at OnFit and hands back at FitEnd, which clears both for the next press.
        Strike(layer, idle, 1, Retimed(kit[HumanClips.Punch], "Punch", 0.45f, loop: false));
        Strike(layer, idle, 2, Retimed(kit[HumanClips.Punch], "SwingHeld", 0.6f, loop: false));
        Strike(layer, idle, 3, Retimed(kit[HumanClips.Kick], "Kick", 0.55f, loop: false));
        var pickClip = Retimed(kit[HumanClips.Crouch], "Pick", 0.5f, loop: false).AddEvent(0.6f, "OnPick");
        var pick = layer.AddState("Pick", pickClip);
        layer.AddAnyStateTransition(pick).If("Pick").WithDuration(0.05f);
        pick.AddTransition(idle).WithExitTime(1f).WithDuration(0.1f);
        var throwClip = Retimed(kit[HumanClips.Throw], "Throw", 0.5f, loop: false).AddEvent(0.5f, "Throw");
        var toss = layer.AddState("Throw", throwClip);
        layer.AddAnyStateTransition(toss).If("PickDown").WithDuration(0.05f);
        toss.AddTransition(idle).WithExitTime(1f).WithDuration(0.1f);
        // Layer 1 carries the arms while moving, layer 2 while standing.
        c.AddLayer("UpperMove", 0).AddState("ArmsSwing", new AnimationClip("ArmsSwing", 0.8f));
        c.AddLayer("UpperIdle", 1).AddState("ArmsRest", new AnimationClip("ArmsRest", 2f));
        // Layer 3 holds the arms up while an object is carried.
        c.AddLayer("Carry", 0).WithMask(ArmBones).AddState("Carry", Retimed(kit[HumanClips.Carry], "Carry", 1f, loop: true));
        return c;
    }

    public static AnimatorController Flyer(IReadOnlyDictionary<string, AnimationClip> kit)
    {
        var c = new AnimatorController("Flyer")
            .AddFloat("Speed", -2).AddFloat("MoveDir").AddTrigger("JumpDown").AddBool("IsFit").AddInt("GiftSkill");
        // Idle reads −2, walk −1, run 1, flight 2.
        var (idle, _) = Locomotion(c, kit, -1.5f, footEvent: null);
        var layer = idle.Layer;
        var fly = layer.AddState("Fly", Retimed(kit[HumanClips.Fly], "Fly", 1f, loop: true));
        layer.AddAnyStateTransition(fly).Greater("Speed", 1.5f).WithDuration(0.15f);
        fly.AddTransition(idle).Less("Speed", 1.5f).WithDuration(0.15f);
        var land = layer.AddState("Land", Retimed(kit[HumanClips.Land], "Land", 0.6f, loop: false));
        layer.AddAnyStateTransition(land).If("JumpDown").WithDuration(0.05f);
        land.AddTransition(idle).WithExitTime(1f).WithDuration(0.1f);
        return c;
    }

    public static AnimatorController Climber(IReadOnlyDictionary<string, AnimationClip> kit, IReadOnlyDictionary<string, AnimationClip>? ownKit = null)
    {
        var c = new AnimatorController("Climber")
            .AddFloat("Speed").AddFloat("IdleType").AddFloat("ClimbUp").AddFloat("ClimbDir").AddBool("Jump").AddBool("Fit")
            .AddBool("IsFlying").AddBool("IsClimbing").AddInt("FitIndex");
        // The base layer runs the IK pass: on a wall the hands and feet are planted on it.
        var (idle, _) = Locomotion(c, kit, 0.5f, footEvent: "FootAudioPlay", ikPass: true);
        var layer = idle.Layer;
        // The arc of the climber's own gravity lasts 14/12 s after OnJumpStart.
        var jumpClip = Retimed(kit[HumanClips.Jump], "Jump", 1.3f, loop: false).AddEvent(0.05f, "OnJumpStart").AddEvent(0.97f, "OnJumpEnd");
        var jump = layer.AddState("Jumping 0", jumpClip);
        layer.AddAnyStateTransition(jump).If("Jump").WithDuration(0.05f);
        jump.AddTransition(idle).IfNot("Jump").WithDuration(0.1f);
        // On the wall: the side step near "ClimbUp" 0, the reach-and-pull cycle either way up or down.
        var own = ownKit ?? kit;
        var climb = layer.AddBlendState("Climb", "ClimbUp", out var climbBlend);
        climbBlend.Add(-1, Retimed(kit[HumanClips.Climb], "ClimbDown", 0.67f, loop: true))
            .Add(0, Retimed(own.GetValueOrDefault(HumanClips.ClimbSide) ?? kit[HumanClips.Climb], "ClimbSide", 0.67f, loop: true))
            .Add(1, Retimed(kit[HumanClips.Climb], "ClimbPull", 0.67f, loop: true));
        layer.AddAnyStateTransition(climb).If("IsClimbing").WithDuration(0.1f);
        climb.AddTransition(idle).IfNot("IsClimbing").WithDuration(0.1f);
        // The wind-up throws the launcher arm forward; the line goes out as the arm straightens.
        var throwClip = own.GetValueOrDefault(HumanClips.SwingThrow) ?? kit[HumanClips.Swing];
        var swing = layer.AddState("Swing", Retimed(throwClip, "Swing", 1.2f, loop: false).AddEvent(0.2f, "IsFlyStart"));
        layer.AddAnyStateTransition(swing).If("IsFlying").WithDuration(0.1f);
        swing.AddTransition(idle).IfNot("IsFlying").WithDuration(0.1f);
        // An attack press: "Fit" on with "FitIndex" 1; the clip's start event clears "FitIndex", its end clears "Fit".
        var fitClip = Retimed(kit[HumanClips.Kick], "Fit", 0.6f, loop: false).AddEvent(0.05f, "OnFitStart", 1).AddEvent(0.95f, "FitEnd", 1);
        var fit = layer.AddState("Fit", fitClip);
        layer.AddAnyStateTransition(fit).If("Fit").Equal("FitIndex", 1).WithDuration(0.05f);
        fit.AddTransition(idle).WithExitTime(1f).WithDuration(0.1f);
        return c;
    }

    private static readonly string[] ArmBones =
    [
        nameof(HumanBone.LeftUpperArm), nameof(HumanBone.LeftLowerArm), nameof(HumanBone.LeftHand),
        nameof(HumanBone.RightUpperArm), nameof(HumanBone.RightLowerArm), nameof(HumanBone.RightHand),
    ];

    /// <summary>A strike state of the strong man for one "FitType", entered on "FitIndex" 3.</summary>
    private static void Strike(AnimatorLayer layer, AnimatorState idle, int fitType, AnimationClip clip)
    {
        clip.AddEvent(0.5f, "OnFit").AddEvent(0.95f, "FitEnd", fitType);
        var state = layer.AddState(clip.Name, clip);
        layer.AddAnyStateTransition(state).Equal("FitType", fitType).Equal("FitIndex", 3).WithDuration(0.05f);
        state.AddTransition(idle).WithExitTime(1f).WithDuration(0.1f);
    }

    /// <summary>"Base Layer" with "IdleBlend" (the default) and "MoveBlend" above <paramref name="moveAbove"/> of "Speed".</summary>
    private static (AnimatorState Idle, AnimatorState Move) Locomotion(AnimatorController c, IReadOnlyDictionary<string, AnimationClip> kit,
        float moveAbove, string? footEvent, bool ikPass = false)
    {
        var layer = c.AddLayer("Base Layer", ikPass: ikPass);
        var idle = layer.AddState("IdleBlend", Retimed(kit[HumanClips.Idle], "Idle", 2f, loop: true));
        // The heroes cover ground fast: the run cycle is their move.
        var moveClip = Retimed(kit[HumanClips.Run], "Move", 0.62f, loop: true);
        if (footEvent is not null) moveClip.AddEvent(0.25f, footEvent).AddEvent(0.75f, footEvent);
        var move = layer.AddState("MoveBlend", moveClip);
        layer.SetDefault(idle);
        idle.AddTransition(move).Greater("Speed", moveAbove).WithDuration(0.1f);
        move.AddTransition(idle).Less("Speed", moveAbove).WithDuration(0.1f);
        return (idle, move);
    }

    /// <summary>
    /// A copy of a kit clip under the controller's own name and length (its events are the
    /// controller's to add), sampled at <paramref name="keys"/> even steps.
    /// </summary>
    internal static AnimationClip Retimed(AnimationClip source, string name, float length, bool loop, int keys = 16)
    {
        var clip = new AnimationClip(name, length, loop);
        foreach (var curve in source.Curves)
        {
            for (var k = 0; k <= keys; k++)
            {
                var u = (float)k / keys;
                var at = u * source.Length;
                if (curve.RotationKeyCount > 0) clip.AddQuaternionKey(curve.Bone, u * length, curve.SampleRotation(at));
                if (curve.HasPosition) clip.AddPositionKey(curve.Bone, u * length, curve.SamplePosition(at));
            }
        }
        return clip;
    }
}
