/*
 * Checks the pose an Animator writes to bones and the events its clips send, by building small
 * controllers, rigging the fixture's humanoid and stepping frames of 1/30 s. Pose tests compare a
 * bone's roll or local position with a value worked out from the clips and weights. Event tests
 * read what AnimSink has recorded after a chosen number of frames, so their expectations depend on
 * the frame length. The last test copies an animated object and checks that the copy drives its
 * own skeleton.
 */
using System.Numerics;

namespace Metroguard.Engine.Tests.Animation;

public sealed class PoseAndEventTests : AnimatorTest
{
    [Fact]
    public void Clip_keys_are_interpolated_onto_the_bones()
    {
        var clip = new AnimationClip("nod", 1f, loop: false)
            .AddRotationKey("Head", 0, new(0, 0, 0))
            .AddRotationKey("Head", 1, new(0, 0, 60))
            .AddPositionKey("Hips", 0, new(0, 1, 0))
            .AddPositionKey("Hips", 1, new(0, 0.5f, 0));
        var c = new AnimatorController();
        c.AddLayer("Base Layer").AddState("Nod", clip);
        var (o, _, _) = Rigged(c);
        // 15 frames are 0.5 s, half of the clip: the roll is halfway from 0 to 60 and the height
        // halfway from 1 to 0.5.
        Frames(15);
        Assert.Equal(30f, Roll(BoneOf(o, "Head")), 1);
        Assert.Equal(0.75f, BoneOf(o, "Hips").LocalPosition.Y, 3);
        // Bones without a position key keep their offsets.
        Assert.Equal(new Vector3(0, 0.3f, 0), BoneOf(o, "Head").LocalPosition);
        // Now at 1.5 s, past the end of a clip that does not loop, so the last key is held.
        Frames(30);
        Assert.Equal(60f, Roll(BoneOf(o, "Head")), 1);
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 80f)]
    public void Layer_weight_blends_its_pose_over_the_base(float weight, float expected)
    {
        var c = new AnimatorController();
        c.AddLayer("Base Layer").AddState("Idle", Hold("idle", "LeftUpperArm", 10));
        c.AddLayer("Arms", defaultWeight: 0).AddState("Raise", Hold("raise", "LeftUpperArm", 80));
        var (o, a, _) = Rigged(c);
        // The upper layer's pose is mixed over the base by its weight: at 0.5 the roll is 10 + (80
        // - 10) * 0.5 = 45.
        a.SetLayerWeight(1, weight);
        Frames(2);
        Assert.Equal(weight, a.GetLayerWeight(1));
        Assert.Equal(expected, Roll(BoneOf(o, "LeftUpperArm")), 1);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 0.75f)]
    [InlineData(1f, 0f)]
    public void Layer_weight_blends_keyed_positions_over_the_base(float weight, float expected)
    {
        // Two equal keys hold the hips at one height, so the moment at which the pose is sampled
        // does not matter.
        static AnimationClip At(string name, float y) => new AnimationClip(name, 1f, loop: true)
            .AddPositionKey("Hips", 0, new(0, y, 0))
            .AddPositionKey("Hips", 1, new(0, y, 0));
        var c = new AnimatorController();
        c.AddLayer("Base Layer").AddState("Stand", At("stand", 1f));
        c.AddLayer("Crouch", defaultWeight: 0).AddState("Down", At("down", 0f));
        var (o, a, _) = Rigged(c);
        // Heights mix as rolls do: with 1 below and 0 on top, a weight of 0.25 gives 1 * 0.75 + 0
        // * 0.25 = 0.75.
        a.SetLayerWeight(1, weight);
        Frames(2);
        Assert.Equal(expected, BoneOf(o, "Hips").LocalPosition.Y, 3);
        // the other bones keep their rest offsets under both layers
        Assert.Equal(new Vector3(0, 0.3f, 0), BoneOf(o, "Head").LocalPosition);
    }

    [Fact]
    public void Layer_mask_limits_the_bones_it_overrides()
    {
        var c = new AnimatorController();
        c.AddLayer("Base Layer").AddState("Idle", new AnimationClip("idle", 1)
            .AddPose("LeftUpperArm", new(0, 0, 10)).AddPose("RightUpperArm", new(0, 0, -10)));
        // The wave clip poses both arms at full weight, but the mask admits only the right one.
        // The left arm must therefore keep the base layer's 10 degrees.
        c.AddLayer("Right", 1).WithMask("RightUpperArm").AddState("Wave", new AnimationClip("wave", 1)
            .AddPose("LeftUpperArm", new(0, 0, 70)).AddPose("RightUpperArm", new(0, 0, -70)));
        var (o, _, _) = Rigged(c);
        Frames(1);
        Assert.Equal(10f, Roll(BoneOf(o, "LeftUpperArm")), 1);
        Assert.Equal(-70f, Roll(BoneOf(o, "RightUpperArm")), 1);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    [InlineData(1.5f, 60f)]
    [InlineData(5f, 30f)]
    public void Blend_tree_mixes_the_clips_around_the_parameter(float speed, float expected)
    {
        var c = new AnimatorController().AddFloat("Speed");
        c.AddLayer("Base Layer").AddBlendState("IdleBlend", "Speed", out var tree);
        // The clips are added out of threshold order, so the tree has to order them itself. Speed
        // 1.5 lies midway between walk (90) and run (30) and gives 60, while -1 and 5 are held to
        // the end clips.
        tree.Add(0, Hold("idle", "Head", 0)).Add(2, Hold("run", "Head", 30)).Add(1, Hold("walk", "Head", 90));
        var (o, a, _) = Rigged(c);
        a.SetFloat("Speed", speed);
        Frames(1);
        Assert.Equal(expected, Roll(BoneOf(o, "Head")), 1);
    }

    [Fact]
    public void Crossfade_blends_and_unanimated_bones_return_to_rest()
    {
        var c = new AnimatorController();
        var layer = c.AddLayer("Base Layer");
        layer.AddState("Raise", Hold("raise", "LeftUpperArm", 60));
        layer.AddState("Empty");
        var (o, a, _) = Rigged(c);
        Frames(1);
        a.CrossFade("Empty", 0.2f);
        // Three frames are 0.1 s of the 0.2 s fade. The empty state has no pose for the arm, so it
        // blends toward the rest roll of 0 and stands at 30.
        Frames(3); // halfway
        Assert.Equal(30f, Roll(BoneOf(o, "LeftUpperArm")), 1);
        // Seven frames in all, about 0.23 s, so the fade is complete.
        Frames(4);
        Assert.Equal(0f, Roll(BoneOf(o, "LeftUpperArm")), 2);
    }

    [Fact]
    public void Bones_missing_from_the_rig_are_skipped()
    {
        var clip = new AnimationClip("wag", 1).AddPose("Tail", new(0, 40, 0)).AddPose("Chest/Head", new(0, 0, 20));
        var c = new AnimatorController();
        c.AddLayer("Base Layer").AddState("Wag", clip);
        var (o, _, _) = Rigged(c);
        Frames(2);
        Assert.Empty(Logs.Errors);
        Assert.Null(o.Transform.FindDeep("Tail"));
        // "Chest/Head" is a path from the animator's object, and the chest is deeper than that.
        Assert.Equal(0f, Roll(BoneOf(o, "Head")), 3);
    }

    [Fact]
    public void Event_at_half_time_is_sent_once_per_loop()
    {
        // Event times are fractions of the clip: Step falls at 0.25 s, 0.75 s and 1.25 s, and Hit
        // at 0, 0.5 s and 1.0 s.
        var clip = Hold("walk", "Head", 0, length: 0.5f).AddEvent(0.5f, "Step").AddEvent(0, "Hit", 7);
        var c = new AnimatorController();
        c.AddLayer("Base Layer").AddState("Walk", clip);
        var (_, _, sink) = Rigged(c);
        Frames(29); // 0.97 s: two loops of 0.5 s, each past its middle
        Assert.Equal(2, sink.Steps);
        Assert.Equal(["Hit 7", "Hit 7"], sink.Got); // at 0 and at the start of the second loop
        // 31 frames reach 1.03 s, just past the start of the third loop, which brings the third
        // Hit.
        Frames(2);
        Assert.Equal(["Hit 7", "Hit 7", "Hit 7"], sink.Got);
        // 39 frames reach 1.3 s, past the middle of the third loop, which brings the third Step.
        Frames(8);
        Assert.Equal(3, sink.Steps);
    }

    [Fact]
    public void Events_carry_their_argument()
    {
        // Each argument type matches the parameter of the AnimSink method named by the event. No
        // method is called Nobody, so that event must pass without adding an entry or stopping the
        // others.
        var clip = new AnimationClip("combo", 1, loop: false)
            .AddEvent(0.1f, "Say", "hi").AddEvent(0.2f, "Flag", true).AddEvent(0.3f, "Amount", 2.5f).AddEvent(0.4f, "Nobody");
        var c = new AnimatorController();
        c.AddLayer("Base Layer").AddState("Combo", clip);
        var (_, _, sink) = Rigged(c);
        Frames(45);
        Assert.Equal(["Say hi", "Flag True", "Amount 2.5"], sink.Got);
    }

    [Fact]
    public void Events_of_a_state_blended_out_still_fire()
    {
        var c = new AnimatorController().AddTrigger("Go");
        var layer = c.AddLayer("Base Layer");
        var punch = layer.AddState("Punch", new AnimationClip("punch", 1, loop: false).AddEvent(0.95f, "Hit", 1));
        // The fade to Idle starts at 0.8 s and lasts until 1.1 s, so the event at 0.95 s falls
        // while Punch is on its way out.
        punch.AddTransition(layer.AddState("Idle")).WithExitTime(0.8f).WithDuration(0.3f);
        var (_, a, sink) = Rigged(c);
        // 27 frames are 0.9 s: the transition is running and the event is still to come. The six
        // frames after it carry the time past 0.95 s.
        Frames(27);
        Assert.True(a.IsInTransition(0));
        Frames(6);
        Assert.Equal(["Hit 1"], sink.Got);
    }

    [Fact]
    public void Copy_animates_its_own_bones()
    {
        var c = new AnimatorController();
        c.AddLayer("Base Layer").AddState("Raise", Hold("raise", "RightUpperArm", 50));
        var (o, a, _) = Rigged(c);
        // Set before copying, so that the copy's speed can be told apart from a default. The held
        // pose is constant, so half speed does not alter the roll checked below.
        a.Speed = 0.5f;
        var copy = SceneObject.Instantiate(o);
        var ca = copy.GetComponent<Animator>()!;
        Assert.NotSame(a, ca);
        // The controller is shared between original and copy, while the bones are looked up
        // separately in each hierarchy.
        Assert.Same(c, ca.Controller);
        Assert.Equal(0.5f, ca.Speed);
        Frames(1);
        Assert.Equal(50f, Roll(BoneOf(copy, "RightUpperArm")), 1);
        Assert.Same(BoneOf(copy, "RightHand"), ca.GetBoneTransform(HumanBone.RightHand));
        // Both animators are counted by the module, so the copy was registered as well.
        Assert.Equal(2, Rt.Module<AnimationModule>().Count);
    }
}
