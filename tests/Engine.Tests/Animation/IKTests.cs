/*
 * Tests how the Animator bends arms and legs toward goals, and which layers and behaviours receive
 * the IK callback. Most tests build a two-layer controller, rig a small humanoid, set goals from
 * the AnimSink callback and then run frames, after which bone positions or rotations are compared
 * with the goal. Goals have to be set inside the callback because their weights fall back to zero
 * after each pass. The remaining tests cover the mapping from humanoid bones to transforms,
 * including bones that are unmapped or not found.
 */
using System.Numerics;

namespace Metroguard.Engine.Tests.Animation;

public sealed class IKTests : AnimatorTest
{
    /// <summary>
    /// The states have no clips, so the skeleton stays at rest and bone movement comes from IK
    /// alone. The two flags choose which layer index reaches the callback.
    /// </summary>
    private static AnimatorController Controller(bool ikOnBase = true, bool upperIk = false)
    {
        var c = new AnimatorController();
        c.AddLayer("Base Layer", ikPass: ikOnBase).AddState("Idle");
        c.AddLayer("Climb", 1, ikPass: upperIk).AddState("Hang");
        return c;
    }

    private (SceneObject Obj, Animator Anim) Reaching(IKGoal goal, Vector3 target, float weight = 1)
    {
        var (o, a, sink) = Rigged(Controller());
        // The callback only runs once frames are stepped, so a caller can still pose bones after
        // this method returns. It repeats the goal in every pass because the weight does not last.
        sink.OnIK = _ =>
        {
            a.SetIKPosition(goal, target);
            a.SetIKPositionWeight(goal, weight);
        };
        return (o, a);
    }

    /// <summary>
    /// An arm reaches 0.3 + 0.3 = 0.6 from a shoulder at (±0.2, 1.4, 0), and a leg 0.45 + 0.45 =
    /// 0.9 from a hip joint at (±0.1, 0.95, 0). The first target is about 0.37 from its shoulder; a
    /// new row must stay within these lengths.
    /// </summary>
    public static TheoryData<IKGoal, Vector3> Reachable => new()
    {
        { IKGoal.RightHand, new(0.5f, 1.3f, 0.2f) },
        { IKGoal.RightHand, new(0.2f, 1.0f, 0.3f) },
        { IKGoal.RightHand, new(0.3f, 1.6f, -0.2f) },
        { IKGoal.RightHand, new(0.2f, 1.25f, 0f) },   // straight down, folding the straight arm
        { IKGoal.LeftHand, new(-0.2f, 1.4f, 0.45f) },
        { IKGoal.LeftFoot, new(-0.1f, 0.4f, 0.4f) },
        { IKGoal.RightFoot, new(0.3f, 0.2f, -0.1f) },
    };

    [Theory]
    [MemberData(nameof(Reachable))]
    public void Reachable_goal_is_met_within_a_centimetre(IKGoal goal, Vector3 target)
    {
        var (_, a) = Reaching(goal, target);
        Frames(1);
        var (upper, lower, end) = AnimatorRig.Chain(goal);
        var hand = a.GetBoneTransform(end)!;
        Assert.True(Vector3.Distance(hand.Position, target) < 0.01f, $"{goal} at {hand.Position}, goal {target}");
        // The bones keep their lengths: only rotations change.
        Assert.Equal(Vector3.Distance(a.GetBoneTransform(upper)!.Position, a.GetBoneTransform(lower)!.Position),
            BoneOf(a.SceneObject, lower.ToString()).LocalPosition.Length(), 4);
        // The goal position can still be read after the pass, unlike its weight, which returns to
        // zero.
        Assert.Equal(target, a.GetIKPosition(goal));
    }

    [Theory]
    [InlineData(0.2f, 1.0f, 0.3f)]  // closes the elbow
    [InlineData(0.2f, 0.85f, 0.2f)] // opens it
    [InlineData(0.2f, 1.5f, 0.3f)]  // reaches up and forward
    public void Bent_limb_reaches_within_its_bend_plane(float x, float y, float z)
    {
        // An elbow bent by 60 degrees starts with shoulder and hand 2 * 0.3 * cos 30° = 0.52
        // apart. The targets lie about 0.50, 0.59 and 0.32 from the shoulder, so the elbow has to
        // close, open and close again.
        var target = new Vector3(x, y, z);
        var (o, a) = Reaching(IKGoal.RightHand, target);
        // Elbow already bent forward: the plane of the arm is the YZ plane at x = 0.2.
        BoneOf(o, "RightLowerArm").LocalEulerAngles = new(-60, 0, 0);
        Frames(1);
        var hand = a.GetBoneTransform(HumanBone.RightHand)!.Position;
        Assert.True(Vector3.Distance(hand, target) < 0.01f, $"hand at {hand}, goal {target}");
        // The elbow keeping x = 0.2 shows that the arm did not swing out sideways to reach the
        // target.
        Assert.Equal(0.2f, a.GetBoneTransform(HumanBone.RightLowerArm)!.Position.X, 3);
    }

    [Fact]
    public void Unreachable_goal_straightens_the_chain_toward_it()
    {
        // About 2.1 from the shoulder, far beyond the 0.6 the arm can span. The hand must end at
        // full length, with both arm bones pointing at the target.
        var target = new Vector3(2f, 1.8f, 1f);
        var (_, a) = Reaching(IKGoal.RightHand, target);
        Frames(1);
        var shoulder = a.GetBoneTransform(HumanBone.RightUpperArm)!.Position;
        var elbow = a.GetBoneTransform(HumanBone.RightLowerArm)!.Position;
        var hand = a.GetBoneTransform(HumanBone.RightHand)!.Position;
        Assert.Equal(0.6f, Vector3.Distance(shoulder, hand), 3);
        Assert.True(MathX.Angle(hand - shoulder, target - shoulder) < 0.5f);
        Assert.True(MathX.Angle(elbow - shoulder, hand - elbow) < 0.5f);
    }

    [Fact]
    public void Half_weight_goes_part_of_the_way_and_goals_last_one_pass()
    {
        var target = new Vector3(0.5f, 1.4f, 0.3f);
        var (_, a) = Reaching(IKGoal.RightHand, target, weight: 0.5f);
        var hand = a.GetBoneTransform(HumanBone.RightHand)!;
        var rest = hand.Position;
        Frames(1);
        var d = Vector3.Distance(hand.Position, target);
        // The hand starts about 0.73 from the target. The margin of 0.05 at both ends requires
        // that it has moved but has not arrived.
        Assert.InRange(d, 0.05f, Vector3.Distance(rest, target) - 0.05f);
        Assert.Equal(0, a.GetIKPositionWeight(IKGoal.RightHand));
    }

    [Fact]
    public void Rotation_goal_turns_the_end_bone()
    {
        var (_, a, sink) = Rigged(Controller());
        var want = MathX.Euler(0, 90, 0);
        sink.OnIK = _ =>
        {
            // No position weight is set, so the leg is not pulled anywhere and only the foot's
            // rotation is driven.
            a.SetIKRotation(IKGoal.LeftFoot, want);
            a.SetIKRotationWeight(IKGoal.LeftFoot, 1);
        };
        Frames(1);
        Assert.True(MathX.Angle(a.GetBoneTransform(HumanBone.LeftFoot)!.Rotation, want) < 0.1f);
    }

    [Fact]
    public void IK_callback_runs_for_each_layer_with_the_pass_on()
    {
        // Only layer 1 has the pass on, so three frames give three callbacks with index 1. Each
        // enabled behaviour on the object gets them; the disabled one gets none.
        var (_, a, sink) = Rigged(Controller(ikOnBase: false, upperIk: true));
        var other = a.SceneObject.AddComponent<AnimSink>();
        var off = a.SceneObject.AddComponent<AnimSink>();
        off.Enabled = false;
        Frames(3);
        Assert.Equal([1, 1, 1], sink.IKLayers);
        Assert.Equal([1, 1, 1], other.IKLayers);
        Assert.Empty(off.IKLayers);

        var (_, _, both) = Rigged(Controller(ikOnBase: true, upperIk: true));
        Frames(1);
        Assert.Equal([0, 1], both.IKLayers);
    }

    [Fact]
    public void Humanoid_bones_come_from_the_rig_mapping()
    {
        var (o, a, _) = Rigged(Controller());
        Assert.Same(BoneOf(o, "LeftFoot"), a.GetBoneTransform(HumanBone.LeftFoot));
        // A new rig replaces the old mapping completely: Head resolves by its path, Pelvis matches
        // no object, and LeftFoot is no longer mapped. The last two both give null.
        a.Rig = new AnimatorRig().Map(HumanBone.Head, "Hips/Spine/Chest/Head").Map(HumanBone.Hips, "Pelvis");
        Assert.Same(BoneOf(o, "Head"), a.GetBoneTransform(HumanBone.Head));
        Assert.Null(a.GetBoneTransform(HumanBone.Hips));
        Assert.Null(a.GetBoneTransform(HumanBone.LeftFoot));
        a.Rig = null;
        Assert.Null(a.GetBoneTransform(HumanBone.Head));
    }

    [Fact]
    public void Goal_on_a_rig_without_that_limb_is_ignored()
    {
        var (_, a, sink) = Rigged(Controller());
        // Only the hand is mapped, so the goal lacks the upper and lower arm it needs. The pass
        // must skip it without logging an error.
        a.Rig = new AnimatorRig().Map(HumanBone.RightHand, "RightHand");
        sink.OnIK = _ =>
        {
            a.SetIKPosition(IKGoal.RightHand, new(1, 1, 1));
            a.SetIKPositionWeight(IKGoal.RightHand, 1);
        };
        Frames(2);
        Assert.Empty(Logs.Errors);
    }
}
