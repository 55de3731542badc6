using System.Numerics;
using Metroguard.Content.Art.Meshes;
using Metroguard.Content.Art.Rigs;
using Metroguard.Content.Art.Vehicles;
using Metroguard.Engine;

namespace Metroguard.Content.Tests.Kit;

public class ClipTests : KitTestBase
{
    private static readonly string[] StandardBones = Enumerable.Range(0, AnimatorRig.BoneCount).Select(i => ((HumanBone)i).ToString()).ToArray();

    public static TheoryData<string, string> LookClips()
    {
        var data = new TheoryData<string, string>();
        foreach (var e in ModelKit.Entries.Where(e => e.Look is not null))
            foreach (var clip in HumanClips.Names) data.Add(e.Name, clip);
        return data;
    }

    private static float Degrees(Quaternion a, Quaternion b) => MathX.Angle(a, b);

    [Theory, MemberData(nameof(LookClips))]
    public void Every_clip_keys_every_bone_and_moves_between_start_and_middle(string look, string name)
    {
        var clip = HumanClips.For(ModelKit.Entries.Single(e => e.Name == look).Look!)[name];
        Assert.Equal(name, clip.Name);
        foreach (var bone in StandardBones) Assert.NotNull(clip.FindCurve(bone));
        // Half-way through, and half a second into a loop (wrapped for short ones).
        foreach (var t in new[] { clip.Length * 0.5f, clip.Loop ? 0.5f % clip.Length : clip.Length * 0.5f })
        {
            var moved = clip.Curves.Max(c => Degrees(c.SampleRotation(0), c.SampleRotation(t)));
            var hips = clip.FindCurve("Hips")!;
            var shift = Vector3.Distance(hips.SamplePosition(0), hips.SamplePosition(t));
            Assert.True(moved > 1 || shift > 0.005f, $"{name} barely moves by {t:0.00} s: {moved:0.0}° / {shift:0.000} m");
        }
        if (clip.Loop)
        {
            // Loops close: the last key equals the first.
            foreach (var c in clip.Curves) Assert.True(Degrees(c.SampleRotation(0), c.SampleRotation(clip.Length)) < 0.5f, $"{name}: {c.Bone} jumps at the loop");
        }
    }

    [Fact]
    public void Clip_set_has_the_whole_list()
    {
        var clips = HumanClips.For(HumanoidLook.Brawler);
        Assert.Equal(HumanClips.Names.Order(), clips.Keys.Order());
        Assert.Equal(20, HumanClips.Names.Distinct().Count());
    }

    /// <summary>World direction of a bone's child (the limb's length) after posing the rig with the clip at a time.</summary>
    private Vector3 LimbDirection(SceneObject rig, AnimationClip clip, float t, string bone)
    {
        foreach (var c in clip.Curves)
        {
            var tr = rig.Transform.FindDeep(c.Bone)!;
            tr.LocalRotation = c.SampleRotation(t);
            if (c.HasPosition) tr.LocalPosition = c.SamplePosition(t);
        }
        var b = rig.Transform.FindDeep(bone)!;
        return Vector3.Normalize(b.GetChild(0).Position - b.Position);
    }

    [Fact]
    public void Poses_read_as_intended()
    {
        var look = HumanoidLook.Soldiers[0];
        var rig = HumanoidBuilder.Build(look);
        var clips = HumanClips.For(look);

        // Walking: at the start one leg is forward, the other back, and each arm swings against its leg.
        var walk = clips[HumanClips.Walk];
        var q = 0f;
        var leftLeg = LimbDirection(rig, walk, q, "LeftUpperLeg");
        var rightLeg = LimbDirection(rig, walk, q, "RightUpperLeg");
        var leftArm = LimbDirection(rig, walk, q, "LeftUpperArm");
        Assert.True(leftLeg.Z * rightLeg.Z < 0, "legs swing in opposition");
        Assert.True(leftArm.Z * leftLeg.Z < 0, "an arm swings against its own leg");

        // Flying: the body lies forward and both arms reach ahead of the head.
        var fly = clips[HumanClips.Fly];
        var spine = LimbDirection(rig, fly, 0, "Spine");
        Assert.True(spine.Z > 0.8f, $"flying body points forward ({spine})");
        foreach (var arm in new[] { "LeftLowerArm", "RightLowerArm" })
            Assert.True(LimbDirection(rig, fly, 0, arm).Z > 0.8f, $"{arm} reaches forward when flying");

        // Aiming: the right arm points ahead; punching: the right fist reaches forward at the hit.
        Assert.True(LimbDirection(rig, clips[HumanClips.Aim], 0, "RightUpperArm").Z > 0.9f);
        Assert.True(LimbDirection(rig, clips[HumanClips.Punch], clips[HumanClips.Punch].Length * 0.55f, "RightLowerArm").Z > 0.9f);

        // Dying ends lying on the back: the spine points backwards and the hips near the ground.
        var die = clips[HumanClips.Die];
        Assert.True(LimbDirection(rig, die, die.Length, "Spine").Z < -0.9f);
        Assert.InRange(die.FindCurve("Hips")!.SamplePosition(die.Length).Y, 0.05f, 0.3f);

        // Crouching keeps the soles on the ground.
        var crouch = clips[HumanClips.Crouch];
        LimbDirection(rig, crouch, 0, "Hips");
        var sole = rig.Transform.FindDeep("LeftFoot")!.Position.Y - look.FootHeight;
        Assert.InRange(sole, -0.06f, 0.06f);
    }

    [Fact]
    public void Mech_clips_move_its_own_bones()
    {
        var mech = MechBuilder.Build();
        Assert.NotNull(mech.Transform.Find("Mech_Walker_ROOT/Mech_Walker_Hips/Mech_Walker_Spine_1/model"));
        foreach (var (name, clip) in MechBuilder.Clips)
        {
            foreach (var c in clip.Curves) Assert.True(mech.Transform.FindDeep(c.Bone) is not null, $"{name} keys missing bone {c.Bone}");
            Assert.True(clip.Curves.Max(c => Degrees(c.SampleRotation(0), c.SampleRotation(clip.Length * 0.5f))) > 3, $"{name} barely moves");
        }
    }
}
