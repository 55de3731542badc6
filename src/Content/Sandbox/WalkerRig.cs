/*
 * Assembles a jointed figure in code. Build creates bones from the hips outwards, each parented to
 * the one it hangs from, gives them boxes cut from one shared cube mesh, then adds an Animator and
 * hands it a rig and the result of Controller. The controller joins the clips of IdleClip and
 * WalkClip, whose keys spell bones as Bone names them from HumanBone. Both clips also key the
 * hips' position, so the standing height lives in Build and in the clips and must change in both.
 */
using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Content.Sandbox;

/// <summary>
/// A humanoid of boxes on bones named as <see cref="AnimatorRig.Standard"/> expects, with a
/// controller that idles and plays a looping walk (arms and legs swinging) while "Walking" is set.
/// </summary>
public static class WalkerRig
{
    public const string IdleState = "Idle";
    public const string WalkState = "Walk";
    /// <summary>
    /// Length of the walk clip. WalkClip places its keys as fractions of it, so a new value changes
    /// the pace but not the poses.
    /// </summary>
    public const float StrideSeconds = 0.8f;
    private static readonly Mesh Cube = Mesh.Box(Vector3.One, "RigCube");

    /// <summary>Builds the bones under a new "Rig" object on <paramref name="parent"/>, feet at its origin.</summary>
    public static Animator Build(Transform parent, Color shirt, Color trousers, Color skin)
    {
        var rig = new SceneObject("Rig", parent);
        // Down the leg, 0.95 - 0.06 - 0.43 - 0.4 leaves the foot joint at 0.06. The shoe box is
        // centred 0.02 lower and is 0.08 high, so its sole lies at 0; a changed leg length needs a
        // new hip height.
        var hips = Bone(HumanBone.Hips, rig.Transform, new(0, 0.95f, 0));
        Limb(hips, new(0.34f, 0.16f, 0.22f), 0.04f, trousers);
        var spine = Bone(HumanBone.Spine, hips, new(0, 0.1f, 0));
        var chest = Bone(HumanBone.Chest, spine, new(0, 0.22f, 0));
        // The negative offset lifts the centre 0.25 above the joint, so the 0.5 high box stands on
        // the spine.
        Limb(spine, new(0.38f, 0.5f, 0.24f), -0.25f, shirt);
        var head = Bone(HumanBone.Head, chest, new(0, 0.3f, 0));
        Limb(head, new(0.24f, 0.26f, 0.24f), -0.15f, skin);
        foreach (var left in new[] { true, false })
        {
            var side = left ? -1f : 1f;
            var upperArm = Bone(left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, chest, new(0.25f * side, 0.22f, 0));
            // Half the box's length as offset puts its top face at the joint, and the next bone, a
            // full 0.3 down, sits at its lower end.
            Limb(upperArm, new(0.11f, 0.3f, 0.11f), 0.15f, shirt);
            var lowerArm = Bone(left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, upperArm, new(0, -0.3f, 0));
            Limb(lowerArm, new(0.1f, 0.27f, 0.1f), 0.135f, skin);
            Bone(left ? HumanBone.LeftHand : HumanBone.RightHand, lowerArm, new(0, -0.27f, 0));
            var upperLeg = Bone(left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, hips, new(0.1f * side, -0.06f, 0));
            Limb(upperLeg, new(0.14f, 0.43f, 0.14f), 0.215f, trousers);
            var lowerLeg = Bone(left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, upperLeg, new(0, -0.43f, 0));
            Limb(lowerLeg, new(0.12f, 0.4f, 0.12f), 0.2f, trousers);
            var foot = Bone(left ? HumanBone.LeftFoot : HumanBone.RightFoot, lowerLeg, new(0, -0.4f, 0));
            var shoe = Limb(foot, new(0.13f, 0.08f, 0.26f), 0.02f, Color.FromBytes(40, 36, 34));
            // Added rather than assigned, to keep the drop that Limb has just set.
            shoe.Transform.LocalPosition += new Vector3(0, 0, 0.06f);
        }
        var animator = rig.AddComponent<Animator>();
        animator.Rig = AnimatorRig.Standard();
        animator.Controller = Controller();
        return animator;
    }

    /// <summary>Idle and Walk on one layer, switched by the "Walking" bool.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Walker").AddBool(WalkerController.WalkingParameter);
        var layer = c.AddLayer("Base Layer");
        var idle = layer.AddState(IdleState, IdleClip());
        var walk = layer.AddState(WalkState, WalkClip());
        idle.AddTransition(walk).If(WalkerController.WalkingParameter).WithDuration(0.12f);
        walk.AddTransition(idle).IfNot(WalkerController.WalkingParameter).WithDuration(0.2f);
        return c;
    }

    /// <summary>
    /// Poses the same bones as the walk, so a blend between the two has a value for each on both
    /// sides. The hips' first and last keys are equal, which lets the clip repeat without a jump.
    /// </summary>
    private static AnimationClip IdleClip()
    {
        var clip = new AnimationClip("Idle", 2f);
        foreach (var bone in new[] { "LeftUpperLeg", "RightUpperLeg", "LeftLowerLeg", "RightLowerLeg" }) clip.AddPose(bone, Vector3.Zero);
        clip.AddPose("LeftUpperArm", new(0, 0, -6)).AddPose("RightUpperArm", new(0, 0, 6));
        clip.AddPose("LeftLowerArm", new(-8, 0, 0)).AddPose("RightLowerArm", new(-8, 0, 0));
        return clip.AddPositionKey("Hips", 0, new(0, 0.95f, 0)).AddPositionKey("Hips", 1, new(0, 0.94f, 0)).AddPositionKey("Hips", 2, new(0, 0.95f, 0));
    }

    /// <summary>
    /// One stride: a leg swings forward (negative pitch) while the arm on its side swings back;
    /// knees bend as the foot passes under the body and the hips bob twice.
    /// </summary>
    private static AnimationClip WalkClip()
    {
        const float swing = 32f, arm = 28f;
        var t = StrideSeconds;
        var clip = new AnimationClip("Walk", t);
        float[] phase = [0, 0.25f, 0.5f, 0.75f, 1f];
        float[] legSwing = [-swing, 0, swing, 0, -swing];
        // Peaks at 48 on the fourth key, where the leg swings from back to front; on the second it
        // is also vertical but moving backwards, and bends only 12.
        float[] knee = [8, 12, 10, 48, 8];
        for (var i = 0; i < phase.Length; i++)
        {
            var at = phase[i] * t;
            // Half a stride ahead: 0 gives 2, 3 gives 1, and 4 gives 2 again, so the right side's
            // last key equals its first.
            var opposite = (i + 2) % 4;
            clip.AddRotationKey("LeftUpperLeg", at, new(legSwing[i], 0, 0));
            clip.AddRotationKey("RightUpperLeg", at, new(legSwing[opposite], 0, 0));
            clip.AddRotationKey("LeftLowerLeg", at, new(knee[i], 0, 0));
            clip.AddRotationKey("RightLowerLeg", at, new(knee[opposite], 0, 0));
            // Turns the leg's angle into an opposite, smaller one: -32 for the leg gives 28 for
            // the arm.
            clip.AddRotationKey("LeftUpperArm", at, new(-legSwing[i] * arm / swing, 0, -6));
            clip.AddRotationKey("RightUpperArm", at, new(-legSwing[opposite] * arm / swing, 0, 6));
            clip.AddRotationKey("LeftLowerArm", at, new(-25, 0, 0));
            clip.AddRotationKey("RightLowerArm", at, new(-25, 0, 0));
            var bob = i % 2 == 0 ? 0.93f : 0.97f;
            clip.AddPositionKey("Hips", at, new(0, bob, 0));
        }
        return clip;
    }

    private static Transform Bone(HumanBone bone, Transform parent, Vector3 at)
    {
        var t = new SceneObject(bone.ToString(), parent).Transform;
        t.LocalPosition = at;
        return t;
    }

    /// <summary>A box hanging from (or standing on) a bone: its centre <paramref name="offsetDown"/> below the joint.</summary>
    private static SceneObject Limb(Transform bone, Vector3 size, float offsetDown, Color color)
    {
        var o = new SceneObject(bone.Name + "Box", bone);
        o.Transform.LocalPosition = new Vector3(0, -offsetDown, 0);
        // The scale goes on the box and not on the bone, whose child bones would otherwise have
        // their offsets stretched.
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Cube;
        r.SharedMaterial = new Material(Material.Standard, o.Name) { Color = color };
        return o;
    }
}
