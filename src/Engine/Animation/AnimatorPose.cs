/*
 * Turns the layers' playback state into bone transforms. Bind gives each bone name of the
 * controller a slot in pose and records its rest pose; EvaluatePose samples the clips through
 * Accumulate and blends layer over layer into OutRot and OutPos, and WritePose copies those to the
 * transforms. RunIKPass adjusts limbs on the transforms themselves, so the pose has to be written
 * before it. Its goals come from the SetIK methods, and its bones from the rig by way of
 * GetBoneTransform, apart from the pose slots.
 */
using System.Numerics;

namespace Metroguard.Engine;

// Pose blending, bone binding and the IK pass.
public sealed partial class Animator
{
    private bool bound;
    // Rest and blended pose of each bone side by side, so a crowd's pass reads one array per animator.
    private BonePose[] pose = [];

    private struct BonePose
    {
        public Transform? Bone;
        public Quaternion RestRot, OutRot;
        public Vector3 RestPos, OutPos;
    }

    // Per-bone sums of one layer while it is blended, shared by every animator on the thread: an
    // animator needs them only inside its own evaluation, and a crowd should not carry a set each.
    [ThreadStatic] private static BoneSum[]? sums;

    /// <summary>
    /// Rotation and position weights are summed apart because a curve may key just one of them.
    /// </summary>
    private struct BoneSum
    {
        public Quaternion Rot;
        public Vector3 Pos;
        public float W, PW;
    }

    /// <summary>
    /// Set before the search, so a bone that is not found stays null and is not searched for again
    /// until Rebind.
    /// </summary>
    private bool humanResolved;
    private readonly Transform?[] human = new Transform?[AnimatorRig.BoneCount];
    private readonly IKGoalState[] goals = new IKGoalState[4];

    private struct IKGoalState
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight, RotationWeight;
    }

    /// <summary>Finds the bones again below the object and takes their current local pose as the rest pose.</summary>
    public void Rebind()
    {
        bound = false;
        humanResolved = false;
        if (cc is not null) Bind();
    }

    private void Bind()
    {
        bound = true;
        var names = cc!.Bones;
        var n = names.Length;
        if (pose.Length != n) pose = new BonePose[n];
        var root = Transform;
        for (var i = 0; i < n; i++)
        {
            var t = AnimatorRig.FindBone(root, names[i]);
            // A missing bone keeps its slot, since curves and masks address bones by index; it is
            // blended from an identity rest pose and skipped by WritePose.
            pose[i].Bone = t;
            pose[i].RestRot = t?.LocalRotation ?? Quaternion.Identity;
            pose[i].RestPos = t?.LocalPosition ?? Vector3.Zero;
        }
    }

    private void EvaluatePose()
    {
        var n = pose.Length;
        var acc = sums;
        // The buffer may be longer than n and hold another animator's sums, which is why the loops
        // stop at n and each layer clears the first n entries before use.
        if (acc is null || acc.Length < n) sums = acc = new BoneSum[Math.Max(n, 64)];
        for (var li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            // The base layer ignores Weight and rewrites each bone's output, giving the layers
            // above a fresh pose to blend onto.
            var weight = li == 0 ? 1f : l.Weight;
            if (weight <= 0) continue;
            Array.Clear(acc, 0, n);
            var mask = l.Def.Mask;
            if (l.Next is { } next)
            {
                // With 0.1 s elapsed of 0.4 s, f is 0.25: the old state counts 0.75 and the new
                // one 0.25.
                var f = l.Duration > 0 ? MathX.Clamp01(l.Elapsed / l.Duration) : 1f;
                Accumulate(acc, l.Current, l.Time, 1f - f, mask);
                Accumulate(acc, next, l.NextTime, f, mask);
            }
            else Accumulate(acc, l.Current, l.Time, 1f, mask);

            if (li == 0)
            {
                // The base layer fills whatever its states leave out with the rest pose.
                for (var b = 0; b < n; b++)
                {
                    ref var a = ref acc[b];
                    ref var p = ref pose[b];
                    var q = a.Rot;
                    var rest = p.RestRot;
                    var rw = 1f - a.W;
                    // A bone covered to 0.6 gets 0.4 of its rest rotation. q and -q are the same
                    // rotation, so rest is flipped to the side of the sum; opposite signs would
                    // cancel out.
                    if (rw > 0) q += (Quaternion.Dot(q, rest) < 0 ? -rest : rest) * rw;
                    p.OutRot = Quaternion.Normalize(q);
                    p.OutPos = a.Pos + p.RestPos * MathF.Max(0, 1f - a.PW);
                }
            }
            else
            {
                for (var b = 0; b < n; b++)
                {
                    ref var a = ref acc[b];
                    ref var p = ref pose[b];
                    // The keyed weight limits how far an upper layer pulls: layer weight 0.5 with
                    // a.W 0.4 moves the bone 0.2 of the way. Bones the layer does not key keep the
                    // result from below.
                    if (a.W > 0)
                        p.OutRot = Quaternion.Slerp(p.OutRot, Quaternion.Normalize(a.Rot), weight * MathF.Min(1f, a.W));
                    if (a.PW > 0)
                        p.OutPos = Vector3.Lerp(p.OutPos, a.Pos / a.PW, weight * MathF.Min(1f, a.PW));
                }
            }
        }
    }

    private void Accumulate(BoneSum[] acc, CompiledState s, float normalizedTime, float weight, bool[]? mask)
    {
        if (weight <= 0) return;
        var clips = s.Clips;
        if (clips.Length == 0) return;
        var w = BlendWeights(s);
        for (var ci = 0; ci < clips.Length; ci++)
        {
            var cw = w[ci] * weight;
            if (cw <= 0) continue;
            var binding = clips[ci];
            var clip = binding.Clip;
            // Looping time keeps only its fraction, also when it runs below zero: 2.3 samples at
            // 0.3 and -0.25 at 0.75. A clip that does not loop holds its first or last pose.
            var local = clip.Loop ? normalizedTime - MathF.Floor(normalizedTime) : MathX.Clamp01(normalizedTime);
            var time = local * clip.Length;
            var curves = clip.Curves;
            var map = binding.BoneOfCurve;
            for (var i = 0; i < map.Length; i++)
            {
                var b = map[i];
                if (mask is not null && !mask[b]) continue;
                var curve = curves[i];
                if (curve.RotationKeyCount > 0)
                {
                    var q = curve.SampleRotation(time);
                    ref var a = ref acc[b];
                    // The first sample is aligned to the rest rotation and later ones to the sum
                    // so far, so that quaternions of opposite sign do not cancel.
                    var reference = a.W > 0 ? a.Rot : pose[b].RestRot;
                    if (Quaternion.Dot(reference, q) < 0) q = -q;
                    a.Rot += q * cw;
                    a.W += cw;
                }
                if (curve.HasPosition)
                {
                    ref var a = ref acc[b];
                    a.Pos += curve.SamplePosition(time) * cw;
                    a.PW += cw;
                }
            }
        }
    }

    private void WritePose()
    {
        var hasPos = cc!.BoneHasPosition;
        for (var b = 0; b < pose.Length; b++)
        {
            ref var p = ref pose[b];
            var t = p.Bone;
            if (t is null || !t.IsAlive) continue;
            if (hasPos[b]) t.SetLocalPositionAndRotation(p.OutPos, p.OutRot);
            else t.LocalRotation = p.OutRot;
        }
    }

    // ---- humanoid and IK ----

    /// <summary>The transform the rig names for a humanoid bone, or null when there is no rig or no such bone.</summary>
    public Transform? GetBoneTransform(HumanBone bone)
    {
        if (rig is null) return null;
        var i = (int)bone;
        if ((uint)i >= (uint)human.Length) return null;
        if (!humanResolved)
        {
            humanResolved = true;
            for (var h = 0; h < human.Length; h++)
                human[h] = rig.NameOf((HumanBone)h) is { } name ? AnimatorRig.FindBone(Transform, name) : null;
        }
        var t = human[i];
        // A cached bone may have been destroyed since, so it is checked on each call.
        return t is not null && t.IsAlive ? t : null;
    }

    /// <summary>
    /// Sets where a hand or foot should reach (world space). Goals are solved in the IK pass of
    /// this frame and their weights drop back to 0 afterwards: set them every frame, typically from
    /// <c>OnAnimatorIK</c>.
    /// </summary>
    public void SetIKPosition(IKGoal goal, Vector3 position)
    {
        if (IsGoal(goal)) goals[(int)goal].Position = position;
    }

    public void SetIKPositionWeight(IKGoal goal, float weight)
    {
        if (IsGoal(goal)) goals[(int)goal].PositionWeight = MathX.Clamp01(weight);
    }

    /// <summary>World rotation the hand or foot turns to, blended by its rotation weight.</summary>
    public void SetIKRotation(IKGoal goal, Quaternion rotation)
    {
        if (IsGoal(goal)) goals[(int)goal].Rotation = rotation;
    }

    public void SetIKRotationWeight(IKGoal goal, float weight)
    {
        if (IsGoal(goal)) goals[(int)goal].RotationWeight = MathX.Clamp01(weight);
    }

    public Vector3 GetIKPosition(IKGoal goal) => IsGoal(goal) ? goals[(int)goal].Position : Vector3.Zero;
    public float GetIKPositionWeight(IKGoal goal) => IsGoal(goal) ? goals[(int)goal].PositionWeight : 0;
    public Quaternion GetIKRotation(IKGoal goal) => IsGoal(goal) ? goals[(int)goal].Rotation : Quaternion.Identity;
    public float GetIKRotationWeight(IKGoal goal) => IsGoal(goal) ? goals[(int)goal].RotationWeight : 0;

    /// <summary>
    /// The cast turns negative values into huge ones, so one comparison rejects both ends. For a
    /// goal out of range the setters do nothing and the getters return zero or identity.
    /// </summary>
    private static bool IsGoal(IKGoal goal) => (uint)goal < 4u;

    private void RunIKPass(int layer)
    {
        var comps = SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled || !b.TypeInfo.AnimatorIK) continue;
            try { b.OnAnimatorIK(layer); }
            catch (Exception e) { Log.Exception(e, b); }
            // A callback may destroy the animator or its object; the pass then ends before
            // touching bones.
            if (!IsAlive || !SceneObject.IsAlive) return;
        }
        for (var g = 0; g < goals.Length; g++)
        {
            ref var goal = ref goals[g];
            if (goal.PositionWeight <= 0 && goal.RotationWeight <= 0) continue;
            var (u, l, e) = AnimatorRig.Chain((IKGoal)g);
            var end = GetBoneTransform(e);
            if (end is null) { goal.PositionWeight = goal.RotationWeight = 0; continue; }
            if (goal.PositionWeight > 0 && GetBoneTransform(u) is { } upper && GetBoneTransform(l) is { } lower)
                TwoBoneIK.Solve(upper, lower, end, goal.Position, goal.PositionWeight);
            // Turned after the solve, because rotating the upper and lower bones also carries the
            // end bone round. This still runs when the rig lacks either of those.
            if (goal.RotationWeight > 0)
                end.Rotation = Quaternion.Slerp(end.Rotation, goal.Rotation, goal.RotationWeight);
            goal.PositionWeight = goal.RotationWeight = 0;
        }
    }
}
