/*
 * Measures one engine step over a crowd whose units share one controller and one rig. Setup builds
 * the clips and layers, then gives each unit its own bone hierarchy, Animator and Reacher, and
 * runs 60 frames before measuring starts. During a step the Animator blends by Speed, and the
 * Reacher answers the IK callback with a right-hand goal.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Metroguard.Engine;

namespace Metroguard.Bench;

/// <summary>One frame of a crowd of humanoids: locomotion blend, an arms layer and a hand on IK.</summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private Runtime rt = null!;

    [Params(300)]
    public int Units;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        rt = new Runtime();
        var c = new AnimatorController("crowd").AddFloat("Speed");
        var layer = c.AddLayer("Base Layer");
        layer.AddBlendState("MoveBlend", "Speed", out var tree);
        var walk = new AnimationClip("walk", 0.8f).AddEvent(0.5f, "Step");
        // Each limb's last key at 0.8 s, the clip's length, repeats its first, so the loop closes
        // without a jump. Opposite signs put left and right limbs half a cycle apart.
        foreach (var (bone, swing) in new[] { ("LeftUpperLeg", 25f), ("RightUpperLeg", -25f), ("LeftUpperArm", -15f), ("RightUpperArm", 15f) })
            walk.AddRotationKey(bone, 0, new(swing, 0, 0)).AddRotationKey(bone, 0.4f, new(-swing, 0, 0)).AddRotationKey(bone, 0.8f, new(swing, 0, 0));
        walk.AddRotationKey("LeftLowerLeg", 0.2f, new(30, 0, 0)).AddRotationKey("RightLowerLeg", 0.6f, new(30, 0, 0));
        walk.AddPositionKey("Hips", 0, new(0, 1, 0)).AddPositionKey("Hips", 0.4f, new(0, 0.97f, 0));
        var idle = new AnimationClip("idle", 2f).AddRotationKey("Spine", 0, new(2, 0, 0)).AddRotationKey("Spine", 1, new(-2, 0, 0));
        tree.Add(0, idle).Add(1, walk);
        c.AddLayer("Arms", 0.5f, ikPass: true).WithMask("LeftUpperArm").AddState("Carry", new AnimationClip("carry", 1f).AddPose("LeftUpperArm", new(-40, 0, 0)));
        var rig = AnimatorRig.Standard();
        for (var i = 0; i < Units; i++)
        {
            // Integer division fills rows of 20: unit 45 stands at x 5, z 2, and 300 units make 15
            // rows.
            var o = Humanoid("unit" + i, new Vector3(i % 20, 0, i / 20));
            var a = o.AddComponent<Animator>();
            a.Controller = c;
            a.Rig = rig;
            // Speeds cycle through 0, 0.25, 0.5, 0.75 and 1, so a fifth of the units sit on idle,
            // a fifth on walk and the rest between the two.
            a.SetFloat("Speed", (i % 5) / 4f);
            o.AddComponent<Reacher>();
        }
        rt.Run(60);
    }

    [Benchmark]
    public void Frame() => rt.Step(1f / 30f);

    /// <summary>
    /// Bone names must match those used by the clip keys and the layer mask above.
    /// </summary>
    private static SceneObject Humanoid(string name, Vector3 at)
    {
        var root = new SceneObject(name);
        root.Transform.Position = at;
        var hips = Bone("Hips", root.Transform, new(0, 1, 0));
        var chest = Bone("Chest", Bone("Spine", hips, new(0, 0.1f, 0)), new(0, 0.2f, 0));
        Bone("Head", chest, new(0, 0.3f, 0));
        foreach (var (side, x) in new[] { ("Left", -0.2f), ("Right", 0.2f) })
        {
            // Read from the inside out: the innermost call makes the upper bone, and each result
            // is the parent of the next. At rest the foot is 1 - 0.05 - 0.45 - 0.45 = 0.05 above
            // the root.
            Bone(side + "Hand", Bone(side + "LowerArm", Bone(side + "UpperArm", chest, new(x, 0.1f, 0)), new(0, -0.3f, 0)), new(0, -0.3f, 0));
            Bone(side + "Foot", Bone(side + "LowerLeg", Bone(side + "UpperLeg", hips, new(x / 2, -0.05f, 0)), new(0, -0.45f, 0)), new(0, -0.45f, 0));
        }
        return root;
    }

    private static Transform Bone(string name, Transform parent, Vector3 at)
    {
        var t = new SceneObject(name, parent).Transform;
        t.LocalPosition = at;
        return t;
    }

    private sealed class Reacher : Behaviour
    {
        private Animator? anim;
        public int Steps;

        /// <summary>
        /// Has no direct caller; its name matches the event set on the walk clip, so rename both
        /// together.
        /// </summary>
        private void Step() => Steps++;

        protected internal override void OnAnimatorIK(int layer)
        {
            anim ??= GetComponent<Animator>();
            // The offset is added along world axes, so the goal would not turn with a rotated
            // unit.
            anim!.SetIKPosition(IKGoal.RightHand, Transform.Position + new Vector3(0.4f, 1.3f, 0.3f));
            anim.SetIKPositionWeight(IKGoal.RightHand, 1);
        }
    }
}
