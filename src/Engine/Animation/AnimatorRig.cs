using System.Numerics;

namespace Metroguard.Engine;

/// <summary>The humanoid bones the IK solver and game code look up.</summary>
public enum HumanBone
{
    Hips, Spine, Chest, Head,
    LeftUpperArm, LeftLowerArm, LeftHand,
    RightUpperArm, RightLowerArm, RightHand,
    LeftUpperLeg, LeftLowerLeg, LeftFoot,
    RightUpperLeg, RightLowerLeg, RightFoot,
}

/// <summary>Limbs the IK solver can reach with: each is the end of a two-bone chain.</summary>
public enum IKGoal { LeftFoot = 0, RightFoot = 1, LeftHand = 2, RightHand = 3 }

/// <summary>
/// Names the rig's bones for each humanoid bone: a bone name (searched below the animator's
/// object) or a slash path from it. Only names are kept, so one rig serves every copy.
/// </summary>
public sealed class AnimatorRig
{
    public const int BoneCount = (int)HumanBone.RightFoot + 1;
    private readonly string?[] names = new string?[BoneCount];

    public AnimatorRig Map(HumanBone bone, string nameOrPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(nameOrPath);
        names[(int)bone] = nameOrPath;
        return this;
    }

    public string? NameOf(HumanBone bone) => names[(int)bone];

    /// <summary>A rig whose bones are named after the humanoid bones ("Hips", "LeftUpperArm"...).</summary>
    public static AnimatorRig Standard()
    {
        var r = new AnimatorRig();
        for (var i = 0; i < BoneCount; i++) r.names[i] = ((HumanBone)i).ToString();
        return r;
    }

    /// <summary>Upper, lower and end bone of a goal's chain.</summary>
    public static (HumanBone Upper, HumanBone Lower, HumanBone End) Chain(IKGoal goal) => goal switch
    {
        IKGoal.LeftFoot => (HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot),
        IKGoal.RightFoot => (HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot),
        IKGoal.LeftHand => (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand),
        _ => (HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand),
    };

    /// <summary>Finds a bone below <paramref name="root"/>: by slash path when the key has one, else by name at any depth.</summary>
    internal static Transform? FindBone(Transform root, string key) =>
        key.Contains('/', StringComparison.Ordinal) ? root.Find(key) : root.FindDeep(key);
}

/// <summary>Analytic two-bone IK: upper → lower → end, bending in the chain's current plane.</summary>
public static class TwoBoneIK
{
    /// <summary>
    /// Rotates <paramref name="upper"/> and <paramref name="lower"/> so that <paramref name="end"/>
    /// reaches <paramref name="target"/>, blended from the current pose by <paramref name="weight"/>.
    /// Out of reach, the chain straightens and points at the target. A straight chain has no bend
    /// plane: it bends about the lower bone's own +X axis (a positive pitch of the lower bone).
    /// </summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, float weight)
    {
        weight = MathX.Clamp01(weight);
        if (weight <= 0) return;
        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        var lab = Vector3.Distance(a, b);
        var lbc = Vector3.Distance(b, c);
        var at = target - a;
        var dist = at.Length();
        if (lab < 1e-5f || lbc < 1e-5f || dist < 1e-5f) return;

        var upperBefore = upper.LocalRotation;
        var lowerBefore = lower.LocalRotation;

        // Open or close the joint so that the end lies at the (clamped) target distance.
        var d = Math.Clamp(dist, MathF.Abs(lab - lbc) + 1e-4f, lab + lbc);
        var ba = a - b;
        var bcv = c - b;
        var axis = Vector3.Cross(ba, bcv);
        if (axis.Length() < 1e-4f * lab * lbc) axis = -lower.Right;
        axis = Vector3.Normalize(axis);
        var current = MathF.Acos(Math.Clamp(Vector3.Dot(ba, bcv) / (lab * lbc), -1f, 1f));
        var wanted = MathF.Acos(Math.Clamp((lab * lab + lbc * lbc - d * d) / (2f * lab * lbc), -1f, 1f));
        lower.Rotation = Quaternion.CreateFromAxisAngle(axis, wanted - current) * lower.Rotation;

        // Swing the whole chain so that the end points at the target.
        upper.Rotation = MathX.FromToRotation(end.Position - a, at) * upper.Rotation;

        if (weight < 1f)
        {
            upper.LocalRotation = Quaternion.Slerp(upperBefore, upper.LocalRotation, weight);
            lower.LocalRotation = Quaternion.Slerp(lowerBefore, lower.LocalRotation, weight);
        }
    }
}
