using System.Numerics;

namespace Metroguard.Engine.Tests.Animation;

/// <summary>Records animation events and IK passes it receives.</summary>
public sealed class AnimSink : Behaviour
{
    public readonly List<string> Got = new();
    public readonly List<int> IKLayers = new();
    public Action<int>? OnIK;
    public int Steps;

    private void Step() => Steps++;
    private void Hit(int n) => Got.Add($"Hit {n}");
    private void Say(string s) => Got.Add($"Say {s}");
    private void Flag(bool b) => Got.Add($"Flag {b}");
    private void Amount(float f) => Got.Add($"Amount {f}");

    protected internal override void OnAnimatorIK(int layer)
    {
        IKLayers.Add(layer);
        OnIK?.Invoke(layer);
    }
}

public abstract class AnimatorTest : EngineTest
{
    protected const float Dt = 1f / 30f;

    /// <summary>
    /// A small humanoid of bones named after <see cref="HumanBone"/>: arms hang straight down from
    /// shoulders at height 1.4 (upper and lower arm 0.3 each), legs 0.45 + 0.45 from the hips.
    /// </summary>
    protected static SceneObject Humanoid(string name = "Hero")
    {
        var root = new SceneObject(name);
        var hips = Bone("Hips", root.Transform, new(0, 1, 0));
        var spine = Bone("Spine", hips, new(0, 0.1f, 0));
        var chest = Bone("Chest", spine, new(0, 0.2f, 0));
        Bone("Head", chest, new(0, 0.3f, 0));
        foreach (var (side, x) in new[] { ("Left", -0.2f), ("Right", 0.2f) })
        {
            var ua = Bone(side + "UpperArm", chest, new(x, 0.1f, 0));
            Bone(side + "Hand", Bone(side + "LowerArm", ua, new(0, -0.3f, 0)), new(0, -0.3f, 0));
            var ul = Bone(side + "UpperLeg", hips, new(x / 2, -0.05f, 0));
            Bone(side + "Foot", Bone(side + "LowerLeg", ul, new(0, -0.45f, 0)), new(0, -0.45f, 0));
        }
        return root;
    }

    private static Transform Bone(string name, Transform parent, Vector3 at)
    {
        var t = new SceneObject(name, parent).Transform;
        t.LocalPosition = at;
        return t;
    }

    protected static (SceneObject Obj, Animator Anim, AnimSink Sink) Rigged(AnimatorController c)
    {
        var o = Humanoid();
        var a = o.AddComponent<Animator>();
        a.Controller = c;
        a.Rig = AnimatorRig.Standard();
        return (o, a, o.AddComponent<AnimSink>());
    }

    /// <summary>A clip that holds one bone at a roll of <paramref name="degrees"/> about Z.</summary>
    protected static AnimationClip Hold(string name, string bone, float degrees, float length = 1f, bool loop = true) =>
        new AnimationClip(name, length, loop).AddPose(bone, new(0, 0, degrees));

    /// <summary>Roll of a bone's local rotation about Z, in degrees (−180, 180].</summary>
    protected static float Roll(Transform t) => MathX.WrapAngle(MathX.ToEuler(t.LocalRotation).Z);

    protected static Transform BoneOf(SceneObject o, string name) => o.Transform.FindDeep(name)!;
}
