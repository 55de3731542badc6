using System.Collections.Concurrent;
using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Content.Art.Rigs;

/// <summary>
/// The humanoid clips, authored as poses on the standard bones. Angles follow the rig's rest pose
/// (arms hanging): a negative pitch swings a limb forward, a positive one back; a knee bends with a
/// positive pitch of the lower leg, an elbow with a negative pitch of the lower arm; a positive roll
/// lifts the right arm out to the side (negative for the left). Clips key the hips' height too, so
/// each set is made for one build of body; sets are cached by look.
/// </summary>
public static class HumanClips
{
    public const string Idle = "idle", Walk = "walk", Run = "run", Jump = "jump", Fall = "fall", Land = "land",
        Punch = "punch", Kick = "kick", Carry = "carry", Throw = "throw", Fly = "fly", Hover = "hover",
        Cruise = "cruise", Climb = "climb", Swing = "swing", Aim = "aim", Shoot = "shoot", Hit = "hit",
        Crouch = "crouch", Die = "die";

    /// <summary>Every clip name, in the order the gallery shows them.</summary>
    public static readonly string[] Names =
        [Idle, Walk, Run, Jump, Fall, Land, Punch, Kick, Carry, Throw, Fly, Hover, Cruise, Climb, Swing, Aim, Shoot, Hit, Crouch, Die];

    private static readonly string[] Bones = Enumerable.Range(0, AnimatorRig.BoneCount).Select(i => ((HumanBone)i).ToString()).ToArray();
    private static readonly ConcurrentDictionary<string, IReadOnlyDictionary<string, AnimationClip>> Cache = new(StringComparer.Ordinal);

    /// <summary>The clip set for a body build: clip name → clip.</summary>
    public static IReadOnlyDictionary<string, AnimationClip> For(HumanoidLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        return Cache.GetOrAdd(look.Name, _ => Create(look));
    }

    /// <summary>A fresh clip set (not cached).</summary>
    public static IReadOnlyDictionary<string, AnimationClip> Create(HumanoidLook look)
    {
        var a = new Author(look);
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal)
        {
            [Idle] = a.Loop(Idle, 2f, IdlePose),
            [Walk] = a.Loop(Walk, 1f, p => Gait(p, 25, 35, 22, 15, 0.02f, 4)),
            [Run] = a.Loop(Run, 0.62f, p => Gait(p, 48, 75, 50, 85, 0.04f, 14)),
            [Jump] = a.Keys(Jump, 0.7f, false, (0, Stand()), (0.25f, Squat(45, 20)), (0.5f, Launch()), (1f, Tuck())),
            [Fall] = a.Loop(Fall, 0.8f, FallPose),
            [Land] = a.Keys(Land, 0.5f, false, (0, Squat(70, 25)), (0.5f, Squat(30, 8)), (1f, Stand())),
            [Punch] = a.Keys(Punch, 0.6f, false, (0, Guard(0)), (0.35f, Guard(-25).Arm(1, 25, 5, -125)), (0.55f, Guard(30).Arm(1, -92, 2, -4)), (1f, Guard(0))),
            [Kick] = a.Keys(Kick, 0.7f, false, (0, Guard(0)), (0.3f, KickPose(90)), (0.5f, KickPose(5)), (0.8f, KickPose(85)), (1f, Guard(0))),
            [Carry] = a.Loop(Carry, 1.2f, CarryPose),
            [Throw] = a.Keys(Throw, 0.9f, false, (0, Overhead(0)), (0.4f, Overhead(-22)), (0.6f, ThrowRelease()), (1f, ThrowRelease().Arms(-30, 15, -15))),
            [Fly] = a.Loop(Fly, 1f, FlyPose),
            [Hover] = a.Loop(Hover, 1.6f, HoverPose),
            [Cruise] = a.Loop(Cruise, 1f, CruisePose),
            [Climb] = a.Loop(Climb, 1f, ClimbPose),
            [Swing] = a.Loop(Swing, 1.2f, SwingPose),
            [Aim] = a.Loop(Aim, 1f, p => AimPose(MathF.Sin(p * MathF.Tau), 0)),
            [Shoot] = a.Loop(Shoot, 0.3f, p => AimPose(0, MathF.Max(0, 1 - p * 3.5f))),
            [Hit] = a.Keys(Hit, 0.45f, false, (0, Stand()), (0.25f, Recoil()), (1f, Stand())),
            [Crouch] = a.Loop(Crouch, 1.2f, p => Squat(80, 28, MathF.Sin(p * MathF.Tau))),
            [Die] = a.Keys(Die, 1.4f, false, (0, Stand()), (0.25f, Buckle()), (0.6f, FallBack(55, 0.45f)), (1f, FallBack(88, 1f))),
        };
        return clips;
    }

    /// <summary>The climber's own moves, beside the shared set: the side step on a wall and the line throw.</summary>
    public const string ClimbSide = "climb_side", SwingThrow = "swing_throw";

    private static readonly ConcurrentDictionary<string, IReadOnlyDictionary<string, AnimationClip>> ClimberCache = new(StringComparer.Ordinal);

    /// <summary>The climber's wall and line clips for a body build: clip name → clip.</summary>
    public static IReadOnlyDictionary<string, AnimationClip> Climber(HumanoidLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        return ClimberCache.GetOrAdd(look.Name, _ =>
        {
            var a = new Author(look);
            return new Dictionary<string, AnimationClip>(StringComparer.Ordinal)
            {
                // Sideways: the leading hip swings out, the arms reach across.
                [ClimbSide] = a.Loop(ClimbSide, 0.67f, SidePose),
                // The launcher arm cocks back, then throws out straight toward the aim and stays there.
                [SwingThrow] = a.Keys(SwingThrow, 1.2f, false, (0, Stand()), (0.12f, LineCock()), (0.22f, LineThrow()), (1f, LineThrow())),
            };
        });
    }

    private static Pose SidePose(float p)
    {
        var s = MathF.Sin(p * MathF.Tau);
        return new Pose().Arm(0, -150, 20 + 25 * s, -30).Arm(1, -150, 20 - 25 * s, -30)
            .Leg(0, -40, 70, -20, 10 + 20 * s).Leg(1, -40, 70, -20, 10 - 20 * s).Hips(0, 0, 8 * s).Set("Spine", 5).Set("Head", -15, 20 * s);
    }

    private static Pose LineCock() => new Pose().Arm(1, 40, 25, -110).Arm(0, -20, 20, -40).Set("Chest", 0, -25).Set("Spine", -4).Leg(0, -10, 15).Leg(1, 12, 10);

    private static Pose LineThrow() => new Pose().Arm(1, -100, 6, -4).Arm(0, -30, 35, -45).Set("Chest", 0, 15).Set("Head", -8).Leg(0, -25, 35).Leg(1, 10, 20);

    // ---- poses ----

    /// <summary>Local Euler angles per bone plus an offset of the hips from their rest height.</summary>
    private sealed class Pose
    {
        public readonly Dictionary<string, Vector3> Angles = new(StringComparer.Ordinal);
        public Vector3 HipOffset;
        /// <summary>Lowers the hips so that feet stay planted for the legs' bend.</summary>
        public bool Planted;
        /// <summary>0–1: how far the body has sunk toward lying on the ground.</summary>
        public float Extra;

        public Pose Set(string bone, float x, float y = 0, float z = 0)
        {
            Angles[bone] = new Vector3(x, y, z);
            return this;
        }

        /// <summary>Side 0 is left, 1 right; <paramref name="outward"/> lifts the arm away from the body.</summary>
        public Pose Arm(int side, float pitch, float outward, float elbow, float twist = 0)
        {
            var s = side == 0 ? "Left" : "Right";
            Set(s + "UpperArm", pitch, side == 0 ? -twist : twist, side == 0 ? -outward : outward);
            Set(s + "LowerArm", elbow);
            return this;
        }

        public Pose Arms(float pitch, float outward, float elbow) => Arm(0, pitch, outward, elbow).Arm(1, pitch, outward, elbow);

        public Pose Leg(int side, float thigh, float knee, float foot = float.NaN, float outward = 0)
        {
            var s = side == 0 ? "Left" : "Right";
            Set(s + "UpperLeg", thigh, 0, side == 0 ? -outward : outward);
            Set(s + "LowerLeg", knee);
            Set(s + "Foot", float.IsNaN(foot) ? -(thigh + knee) * 0.6f : foot);
            return this;
        }

        public Pose Hips(float x, float y = 0, float z = 0) => Set("Hips", x, y, z);
    }

    private static Pose Stand() => new Pose().Arms(3, 6, -8);

    private static Pose IdlePose(float p)
    {
        var b = MathF.Sin(p * MathF.Tau);
        var pose = new Pose().Arm(0, 4 + b * 2, 7, -10).Arm(1, 4 - b * 2, 7, -12)
            .Set("Chest", b * 2.5f).Set("Head", -b * 1.5f, MathF.Sin(p * MathF.Tau * 0.5f) * 6).Set("Spine", b)
            .Leg(0, -2, 4).Leg(1, 2, 3);
        pose.HipOffset = new Vector3(0, -0.008f + b * 0.008f, 0);
        return pose;
    }

    /// <summary>Walk and run: legs swing in opposition to the arms, knees fold on the forward swing.</summary>
    private static Pose Gait(float p, float thigh, float knee, float arm, float elbow, float bob, float lean)
    {
        var w = p * MathF.Tau;
        var s = MathF.Sin(w);
        var c = MathF.Cos(w);
        var pose = new Pose()
            .Leg(0, -thigh * s, 8 + knee * MathF.Max(0, c), 10 * s - 5 * MathF.Max(0, c))
            .Leg(1, thigh * s, 8 + knee * MathF.Max(0, -c), -10 * s - 5 * MathF.Max(0, -c))
            .Arm(0, arm * s, 8, -elbow - 10 * MathF.Max(0, -s))
            .Arm(1, -arm * s, 8, -elbow - 10 * MathF.Max(0, s))
            .Set("Spine", lean * 0.5f, 7 * s).Set("Chest", lean * 0.5f, 4 * s).Set("Head", -lean * 0.8f, -8 * s).Hips(0, -6 * s);
        pose.HipOffset = new Vector3(0, bob * MathF.Cos(2 * w) - bob, 0);
        return pose;
    }

    private static Pose Squat(float thigh, float lean, float breath = 0)
    {
        var pose = new Pose().Leg(0, -thigh, thigh * 1.35f, -thigh * 0.35f, 8).Leg(1, -thigh, thigh * 1.35f, -thigh * 0.35f, 8)
            .Set("Spine", lean * 0.6f + breath).Set("Chest", lean * 0.4f + breath).Set("Head", -lean * 0.8f)
            .Arms(-lean * 1.4f, 12, -30 - lean);
        pose.Planted = true;
        return pose;
    }

    private static Pose Launch()
    {
        var pose = new Pose().Leg(0, 5, 5, 30).Leg(1, 8, 8, 30).Arms(-165, 18, -10).Set("Chest", -8).Set("Head", -10);
        pose.HipOffset = new Vector3(0, 0.12f, 0);
        return pose;
    }

    private static Pose Tuck()
    {
        var pose = new Pose().Leg(0, -55, 85, 20).Leg(1, -35, 70, 20).Arms(-140, 30, -35).Set("Spine", 10).Set("Head", -10);
        pose.HipOffset = new Vector3(0, 0.2f, 0);
        return pose;
    }

    private static Pose FallPose(float p)
    {
        var w = p * MathF.Tau;
        var s = MathF.Sin(w);
        var pose = new Pose().Arm(0, -25 + 12 * MathF.Cos(w), 110 + 15 * s, -35).Arm(1, -25 - 12 * MathF.Cos(w), 110 - 15 * s, -35)
            .Leg(0, -25 + 15 * s, 35 - 12 * s, 15).Leg(1, -15 - 15 * s, 40 + 12 * s, 15)
            .Set("Spine", -8).Set("Chest", -6).Set("Head", -12);
        pose.HipOffset = new Vector3(0, 0.15f, 0);
        return pose;
    }

    /// <summary>Fists up, the chest turned by <paramref name="turn"/> degrees, feet in a boxer's stance.</summary>
    private static Pose Guard(float turn)
    {
        var pose = new Pose().Arm(0, -62, 18, -105).Arm(1, -55, 22, -115)
            .Leg(0, -22, 28, -6, 6).Leg(1, 14, 18, -20, 6).Set("Spine", 6, turn * 0.4f).Set("Chest", 6, turn * 0.6f).Set("Head", -8, -turn * 0.8f).Hips(0, -10);
        pose.Planted = true;
        return pose;
    }

    private static Pose KickPose(float knee)
    {
        var pose = new Pose().Arm(0, -50, 35, -100).Arm(1, -20, 40, -80)
            .Leg(0, -10, 22, -12, 4).Leg(1, -92, knee, -30).Set("Spine", -14).Set("Chest", -6).Set("Head", 12);
        pose.HipOffset = new Vector3(0, -0.04f, 0);
        return pose;
    }

    private static Pose CarryPose(float p)
    {
        var w = p * MathF.Tau;
        var s = MathF.Sin(w);
        var pose = new Pose().Arms(-172, 14, -22).Leg(0, -16 * s, 10 + 20 * MathF.Max(0, MathF.Cos(w))).Leg(1, 16 * s, 10 + 20 * MathF.Max(0, -MathF.Cos(w)))
            .Set("Spine", -6, 4 * s).Set("Chest", -4).Set("Head", -6);
        pose.HipOffset = new Vector3(0, 0.015f * MathF.Cos(2 * w) - 0.03f, 0);
        return pose;
    }

    private static Pose Overhead(float lean)
    {
        var pose = new Pose().Arms(-172 + lean * 0.3f, 16, -30 + lean).Leg(0, -25, 20, -5).Leg(1, 18, 10, -10).Set("Spine", lean * 0.6f).Set("Chest", lean * 0.5f).Set("Head", -lean * 0.3f);
        pose.Planted = true;
        return pose;
    }

    private static Pose ThrowRelease()
    {
        var pose = new Pose().Arms(-75, 14, -5).Leg(0, -35, 30, -5).Leg(1, 25, 15, -15).Set("Spine", 22).Set("Chest", 14).Set("Head", -20);
        pose.Planted = true;
        return pose;
    }

    private static Pose FlyPose(float p)
    {
        var w = p * MathF.Tau;
        var s = MathF.Sin(w);
        var pose = new Pose().Hips(78 + 2 * s).Arm(0, -166, 12, -6).Arm(1, -172, 6, -4)
            .Leg(0, 6 + 5 * s, 10 - 5 * s, 40).Leg(1, 4 - 5 * s, 16 + 5 * s, 40)
            .Set("Spine", 2 * s).Set("Chest", -4).Set("Head", -62);
        pose.HipOffset = new Vector3(0, 0.35f + 0.04f * s, 0);
        return pose;
    }

    private static Pose HoverPose(float p)
    {
        var w = p * MathF.Tau;
        var s = MathF.Sin(w);
        var pose = new Pose().Arm(0, -12 - 4 * s, 28, -35).Arm(1, -12 - 4 * s, 28, -35)
            .Leg(0, -14 + 3 * s, 28 - 5 * s, 25).Leg(1, -26 + 3 * s, 48 - 5 * s, 30)
            .Set("Chest", 2 * s).Set("Head", -3);
        pose.HipOffset = new Vector3(0, 0.3f + 0.06f * s, 0);
        return pose;
    }

    private static Pose CruisePose(float p)
    {
        var s = MathF.Sin(p * MathF.Tau);
        var pose = new Pose().Hips(48 + 3 * s).Arm(0, 28 + 4 * s, 18, -8).Arm(1, 28 - 4 * s, 18, -8)
            .Leg(0, 10 + 4 * s, 22, 35).Leg(1, 6 - 4 * s, 28, 35).Set("Chest", 4).Set("Head", -38);
        pose.HipOffset = new Vector3(0, 0.35f + 0.03f * s, 0);
        return pose;
    }

    private static Pose ClimbPose(float p)
    {
        var w = p * MathF.Tau;
        var s = MathF.Sin(w);
        var pose = new Pose().Arm(0, -150 + 32 * s, 16, -30 - 35 * MathF.Max(0, s)).Arm(1, -150 - 32 * s, 16, -30 - 35 * MathF.Max(0, -s))
            .Leg(0, -45 - 28 * s, 75 + 25 * s, -20, 10).Leg(1, -45 + 28 * s, 75 - 25 * s, -20, 10)
            .Set("Spine", 6, 5 * s).Set("Chest", 4).Set("Head", -18);
        return pose;
    }

    private static Pose SwingPose(float p)
    {
        var w = p * MathF.Tau;
        var s = MathF.Sin(w);
        var pose = new Pose().Arm(1, -176, 8, -10).Arm(0, -35 + 20 * s, 50, -40)
            .Leg(0, -35 * s - 10, 20 + 18 * MathF.Max(0, s), 20).Leg(1, -35 * s + 5, 35 + 18 * MathF.Max(0, s), 20)
            .Hips(12 * s).Set("Spine", -4).Set("Head", -12 * s);
        return pose;
    }

    /// <summary>Rifle raised to the shoulder; <paramref name="recoil"/> (0–1) kicks the arms up and the chest back.</summary>
    private static Pose AimPose(float breath, float recoil)
    {
        var pose = new Pose().Arm(1, -86 - 12 * recoil + breath, 4, -6 - 10 * recoil).Arm(0, -78 - 10 * recoil + breath, -28, -38)
            .Set("Spine", 2, 10).Set("Chest", 2 - 5 * recoil + breath * 0.5f, 14).Set("Head", 0, -22).Hips(0, -8)
            .Leg(0, -16, 14, -4, 5).Leg(1, 10, 8, -8, 5);
        pose.Planted = true;
        pose.HipOffset = new Vector3(0, 0, -0.02f * recoil);
        return pose;
    }

    private static Pose Recoil()
    {
        var pose = new Pose().Arms(-25, 45, -40).Set("Spine", -12).Set("Chest", -22).Set("Head", -24).Leg(0, -18, 25).Leg(1, 10, 15);
        pose.HipOffset = new Vector3(0, -0.03f, -0.08f);
        return pose;
    }

    private static Pose Buckle()
    {
        var pose = new Pose().Arms(-30, 40, -50).Leg(0, -28, 50).Leg(1, -20, 42).Set("Chest", -18).Set("Head", -20).Hips(-8);
        pose.Planted = true;
        return pose;
    }

    private static Pose FallBack(float angle, float done)
    {
        var pose = new Pose().Hips(-angle).Arm(0, -40 + 20 * done, 60 + 25 * done, -30).Arm(1, -30 + 10 * done, 55 + 30 * done, -40)
            .Leg(0, -30 + 25 * done, 45 - 35 * done, 20).Leg(1, -20 + 20 * done, 35 - 25 * done, 25).Set("Chest", -10 * done).Set("Head", 10 * done, 20 * done);
        pose.HipOffset = new Vector3(0, 0, -0.4f * done);
        pose.Planted = false;
        pose.Extra = done;
        return pose;
    }

    // ---- authoring ----

    private sealed class Author(HumanoidLook look)
    {
        private readonly Vector3 rest = new(0, look.HipHeight, 0);

        /// <summary>
        /// A looping clip sampled from a periodic pose function at evenly spaced keys. Sampling
        /// starts a quarter into the period, so the clip opens on a swing's extreme rather than
        /// its midpoint (half a cycle later the pose is the mirror, not the same).
        /// </summary>
        public AnimationClip Loop(string name, float length, Func<float, Pose> pose, int keys = 8)
        {
            var clip = new AnimationClip(name, length, true);
            for (var k = 0; k <= keys; k++)
            {
                var p = (float)k / keys;
                Key(clip, p * length, pose((k == keys ? 0 : p) + 0.25f));
            }
            return clip;
        }

        /// <summary>A clip through key poses at normalised times.</summary>
        public AnimationClip Keys(string name, float length, bool loop, params (float T, Pose Pose)[] poses)
        {
            var clip = new AnimationClip(name, length, loop);
            foreach (var (t, pose) in poses) Key(clip, t * length, pose);
            return clip;
        }

        private void Key(AnimationClip clip, float time, Pose pose)
        {
            foreach (var bone in Bones)
                clip.AddRotationKey(bone, time, pose.Angles.TryGetValue(bone, out var e) ? e : Vector3.Zero);
            var offset = pose.HipOffset;
            if (pose.Planted) offset.Y -= LegDrop(pose);
            if (pose.Extra > 0) offset.Y -= (look.HipHeight - look.ChestDepth * 0.5f) * pose.Extra;
            clip.AddPositionKey("Hips", time, rest + offset);
        }

        /// <summary>How far the hips sink for the pose's average leg bend with the feet on the ground.</summary>
        private float LegDrop(Pose pose)
        {
            float Height(string side)
            {
                var thigh = pose.Angles.TryGetValue(side + "UpperLeg", out var a) ? a.X : 0;
                var knee = pose.Angles.TryGetValue(side + "LowerLeg", out var b) ? b.X : 0;
                return look.Thigh * MathF.Cos(thigh * MathX.Deg2Rad) + look.Shin * MathF.Cos((thigh + knee) * MathX.Deg2Rad);
            }
            var stand = look.Thigh + look.Shin;
            return stand - MathF.Max(Height("Left"), Height("Right"));
        }
    }
}
