/*
 * Builds the mech as a tree of scene objects and supplies the animation clips that move it. Build
 * hangs the spine and both legs from the hips, puts cockpit, lamps and arms on the spine, and maps
 * the main bones for the Animator. CreateClips makes the idle, walk and die clips once, on the
 * first read of Clips. The two halves are tied together by bone name and by rest pose: names, leg
 * angles and hip height in the clips must agree with those in Build.
 */
using System.Numerics;
using Metroguard.Engine;
using static Metroguard.Content.Art.Meshes.KitParts;

namespace Metroguard.Content.Art.Vehicles;

/// <summary>
/// The two-legged mech suit: its own rig under "Mech_Walker_ROOT" (hips, spine, a "Cockpit", the lit "model" of a boarded suit,
/// arms with guns, bird legs) and its own clips.
/// </summary>
public static class MechBuilder
{
    public const string Root = "Mech_Walker_ROOT";
    public const string Hips = "Mech_Walker_Hips";
    public const string Spine = "Mech_Walker_Spine_1";
    public const string Idle = "mech_idle", Walk = "mech_walk", Die = "mech_die";
    /// <summary>
    /// A new clip needs its name here and an entry in the dictionary that CreateClips returns.
    /// </summary>
    public static readonly string[] ClipNames = [Idle, Walk, Die];

    /// <summary>
    /// Fits the bent legs: 1.2 * cos 25° + 1.25 * cos 20° is about 2.26, which leaves the ankle
    /// about 0.19 above the root and the sole near zero. Changing a leg length or rest angle means
    /// changing this too.
    /// </summary>
    private const float HipHeight = 2.45f;
    private static readonly Color Hull = Hex(0xD8C8A0);
    private static readonly Color Frame = Hex(0x3C4046);
    private static readonly Color Stripe = Hex(0xD8582A);

    /// <summary>
    /// The order matters: Build maps entries 0 to 2 to the left thigh, calf and foot and 3 to 5 to
    /// the right. The names must also equal those Build composes from L and R.
    /// </summary>
    private static readonly string[] LegBones =
    [
        "Mech_Walker_L_Thigh", "Mech_Walker_L_Calf", "Mech_Walker_L_Foot",
        "Mech_Walker_R_Thigh", "Mech_Walker_R_Calf", "Mech_Walker_R_Foot",
    ];

    public static SceneObject Build()
    {
        var suit = new SceneObject("MechSuit") { Tag = "IS" };
        var root = new SceneObject(Root, suit.Transform);
        var hips = new SceneObject(Hips, root.Transform);
        hips.Transform.LocalPosition = new Vector3(0, HipHeight, 0);
        Draw(hips, Mesh("mech_hips", b =>
        {
            b.Box(Vector3.Zero, new Vector3(1.2f, 0.4f, 0.8f), Frame, 0.08f);
            // A crosswise axle, 1.7 long, whose ends at ±0.85 sit inside the thighs, which are
            // centred at ±0.95.
            b.Cylinder(Vector3.Zero, 0.25f, 0.25f, 1.7f, Frame, 10, Rot(0, 0, 90));
        }));
        var spine = new SceneObject(Spine, hips.Transform);
        spine.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        Part("Cockpit", spine.Transform, Mesh("mech_cockpit", b =>
        {
            b.Box(new Vector3(0, 0.7f, 0), new Vector3(1.9f, 1.3f, 1.9f), Hull, 0.22f);
            b.Wedge(new Vector3(0, 0.55f, 1.25f), new Vector3(1.7f, 1.0f, 0.6f), Hull, 0.3f);
            b.Box(new Vector3(0, 0.95f, 1.0f), new Vector3(1.3f, 0.45f, 0.2f), Glass, 0.06f);
            b.Box(new Vector3(0, 1.38f, -0.1f), new Vector3(1.6f, 0.1f, 1.5f), Stripe, 0.03f);
            b.Box(new Vector3(0, 0.8f, -1.05f), new Vector3(1.2f, 0.9f, 0.35f), Frame, 0.06f);
            for (var s = -1; s <= 1; s += 2)
            {
                b.Box(new Vector3(s * 0.96f, 0.75f, 0.2f), new Vector3(0.06f, 0.5f, 1.0f), Stripe);
                b.Cylinder(new Vector3(s * 0.45f, 1.55f, -0.85f), 0.04f, 0.03f, 0.5f, Frame, 6);
            }
        }));
        // "model": what shows while someone is aboard (the lamps light up).
        var model = new SceneObject("model", spine.Transform);
        Part("Lamps", model.Transform, Mesh("mech_lamps", b =>
        {
            for (var s = -1; s <= 1; s += 2) b.Box(new Vector3(s * 0.7f, 0.25f, 1.52f), new Vector3(0.18f, 0.1f, 0.05f), Color.White);
        }), default, Glow(Hex(0xFFE8A0)));
        for (var side = 0; side < 2; side++)
        {
            var s = side == 0 ? -1 : 1;
            var n = side == 0 ? "L" : "R";
            // The mesh bodies in this loop do not use s, so both sides give the same shape under
            // one mesh name; only the part positions are mirrored. The thin second barrel
            // therefore sits at +0.12 on both arms.
            var arm = Part($"Mech_Walker_{n}_Arm", spine.Transform, Mesh("mech_arm", b =>
            {
                b.Sphere(Vector3.Zero, 0.32f, Frame, 10, 6);
                b.Box(new Vector3(0, -0.35f, 0.3f), new Vector3(0.42f, 0.42f, 1.1f), Hull, 0.08f);
                b.Cylinder(new Vector3(0, -0.35f, 1.05f), 0.08f, 0.08f, 0.6f, Frame, 8, Rot(90, 0, 0));
                b.Cylinder(new Vector3(0.12f, -0.25f, 1.0f), 0.05f, 0.05f, 0.5f, Frame, 6, Rot(90, 0, 0));
            }), new Vector3(s * 1.2f, 0.8f, 0));
            // Placed just beyond the main barrel, which ends at 1.05 + 0.3 = 1.35. Both arms use
            // the same child name, so a muzzle has to be looked up through its arm.
            new SceneObject("Muzzle", arm.Transform).Transform.LocalPosition = new Vector3(0, -0.35f, 1.4f);
            var thigh = Part($"Mech_Walker_{n}_Thigh", hips.Transform, Mesh("mech_thigh", b =>
            {
                b.Box(new Vector3(0, -0.6f, 0), new Vector3(0.36f, 1.3f, 0.5f), Hull, 0.08f);
                b.Cylinder(new Vector3(0, -1.2f, 0), 0.2f, 0.2f, 0.44f, Frame, 10, Rot(0, 0, 90));
            }), new Vector3(s * 0.95f, 0, 0));
            // The rest angles -25, 45 and -20 add up to 0 down the chain, which keeps the foot
            // level. LegRest repeats them for the clips.
            thigh.Transform.LocalRotation = Rot(-25, 0, 0);
            var calf = Part($"Mech_Walker_{n}_Calf", thigh.Transform, Mesh("mech_calf", b =>
            {
                b.Box(new Vector3(0, -0.6f, 0), new Vector3(0.28f, 1.3f, 0.34f), Frame, 0.05f);
                b.Box(new Vector3(0, -0.3f, -0.18f), new Vector3(0.2f, 0.6f, 0.1f), Stripe, 0.02f);
            }), new Vector3(0, -1.2f, 0));
            calf.Transform.LocalRotation = Rot(45, 0, 0);
            var foot = Part($"Mech_Walker_{n}_Foot", calf.Transform, Mesh("mech_foot", b =>
            {
                b.Box(new Vector3(0, -0.12f, 0.2f), new Vector3(0.6f, 0.2f, 1.1f), Frame, 0.05f);
                b.Wedge(new Vector3(0, -0.05f, 0.9f), new Vector3(0.55f, 0.16f, 0.35f), Hull, 0.2f);
            }), new Vector3(0, -1.25f, 0));
            foot.Transform.LocalRotation = Rot(-20, 0, 0);
        }
        var animator = suit.AddComponent<Animator>();
        // The cockpit serves as the chest. The arms are left out of this map, and no clip here
        // keys them.
        animator.Rig = new AnimatorRig().Map(HumanBone.Hips, Hips).Map(HumanBone.Spine, Spine).Map(HumanBone.Chest, "Cockpit")
            .Map(HumanBone.LeftUpperLeg, LegBones[0]).Map(HumanBone.LeftLowerLeg, LegBones[1]).Map(HumanBone.LeftFoot, LegBones[2])
            .Map(HumanBone.RightUpperLeg, LegBones[3]).Map(HumanBone.RightLowerLeg, LegBones[4]).Map(HumanBone.RightFoot, LegBones[5]);
        return suit;
    }

    private static readonly Color Glass = Hex(0x2A3A4A);

    /// <summary>
    /// Later reads return the same clip objects, so a key added to one would show on every mech
    /// that plays it.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, AnimationClip>> ClipSet = new(CreateClips);

    /// <summary>The mech's clips, shared by every copy.</summary>
    public static IReadOnlyDictionary<string, AnimationClip> Clips => ClipSet.Value;

    private static IReadOnlyDictionary<string, AnimationClip> CreateClips()
    {
        var idle = new AnimationClip(Idle, 2.4f);
        var walk = new AnimationClip(Walk, 1.4f);
        var die = new AnimationClip(Die, 1.6f, false);
        for (var k = 0; k <= 8; k++)
        {
            var p = k / 8f;
            // The ninth key takes phase 0 but keeps the full clip time, so it matches the first
            // key exactly and the loop closes without a jump.
            var w = (k == 8 ? 0 : p) * MathF.Tau;
            var s = MathF.Sin(w);
            var c = MathF.Cos(w);
            // The second angle runs at half rate: it rises to 4 degrees mid-clip and returns to 0
            // without crossing to the other side.
            idle.AddRotationKey(Spine, p * idle.Length, new Vector3(2 * s, 4 * MathF.Sin(w * 0.5f), 0));
            idle.AddPositionKey(Hips, p * idle.Length, new Vector3(0, HipHeight - 0.03f + 0.03f * s, 0));
            // Clip rotations are full local angles, not offsets from the pose in Build, so the
            // resting legs are keyed with their rest values.
            foreach (var bone in LegBones) idle.AddRotationKey(bone, p * idle.Length, LegRest(bone));
            // Heavy stomp: the legs swing in opposition, the body rolls over the planted foot.
            var t = p * walk.Length;
            walk.AddRotationKey("Mech_Walker_L_Thigh", t, new Vector3(-25 - 22 * s, 0, 0));
            walk.AddRotationKey("Mech_Walker_R_Thigh", t, new Vector3(-25 + 22 * s, 0, 0));
            // The calf folds by up to 25 degrees more while c is positive, which is when the left
            // thigh moves from -3 to -47. The right leg does the same half a cycle later.
            walk.AddRotationKey("Mech_Walker_L_Calf", t, new Vector3(45 + 25 * MathF.Max(0, c), 0, 0));
            walk.AddRotationKey("Mech_Walker_R_Calf", t, new Vector3(45 + 25 * MathF.Max(0, -c), 0, 0));
            // The foot cancels the thigh's swing, since the two always add up to -45. The sole is
            // therefore level except while the calf takes its extra bend.
            walk.AddRotationKey("Mech_Walker_L_Foot", t, new Vector3(-20 + 22 * s, 0, 0));
            walk.AddRotationKey("Mech_Walker_R_Foot", t, new Vector3(-20 - 22 * s, 0, 0));
            walk.AddRotationKey(Spine, t, new Vector3(3, 5 * s, 4 * s));
            // The absolute value gives two rises per cycle, one per step: 2.43 as the legs pass
            // each other and 2.33 at full stride.
            walk.AddPositionKey(Hips, t, new Vector3(0, HipHeight - 0.12f + 0.1f * MathF.Abs(c), 0));
        }
        (float T, float Drop, float Tilt, float Knee)[] fall = [(0, 0, 0, 0), (0.4f, 0.5f, 8, 35), (1, 1.3f, 22, 70)];
        // The first column is a fraction of the clip, so 0.4 falls at 0.64 s. The first entry is
        // the rest pose, and the last brings the hips down to 1.15.
        foreach (var (t, drop, tilt, knee) in fall)
        {
            var time = t * die.Length;
            die.AddPositionKey(Hips, time, new Vector3(0, HipHeight - drop, 0));
            die.AddRotationKey(Spine, time, new Vector3(tilt, 0, tilt * 0.4f));
            foreach (var bone in LegBones)
            {
                var rest = LegRest(bone);
                // The factors -1, 1.6 and -0.6 add up to 0, so the feet stay level as the legs
                // fold. At knee 70 the angles are -95, 157 and -62.
                var bend = bone.Contains("Thigh", StringComparison.Ordinal) ? -knee : bone.Contains("Calf", StringComparison.Ordinal) ? knee * 1.6f : -knee * 0.6f;
                die.AddRotationKey(bone, time, rest + new Vector3(bend, 0, 0));
            }
        }
        return new Dictionary<string, AnimationClip>(StringComparer.Ordinal) { [Idle] = idle, [Walk] = walk, [Die] = die };
    }

    /// <summary>
    /// A name with neither Thigh nor Calf counts as a foot, so pass only names from LegBones.
    /// </summary>
    private static Vector3 LegRest(string bone) =>
        bone.Contains("Thigh", StringComparison.Ordinal) ? new Vector3(-25, 0, 0)
        : bone.Contains("Calf", StringComparison.Ordinal) ? new Vector3(45, 0, 0) : new Vector3(-20, 0, 0);
}
