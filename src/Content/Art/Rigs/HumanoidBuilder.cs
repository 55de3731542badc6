/*
 * Turns a HumanoidLook into a scene tree of bones that carry box, capsule, cylinder and sphere
 * parts. Build places the bones from the root outwards, each at an offset from its parent taken
 * from the look, and hands a mesh method to Part, which names the mesh and passes the look along.
 * The bones must exist before Attachments runs, because that step finds the right arm by path to
 * hang some of the gear on it. The animator goes on last, over a complete skeleton. The mesh
 * methods keep no state: they read the look and add shapes to the MeshBuilder they are given.
 */
using System.Numerics;
using Metroguard.Content.Art.Meshes;
using Metroguard.Engine;
using static Metroguard.Content.Art.Meshes.KitParts;

namespace Metroguard.Content.Art.Rigs;

/// <summary>
/// Builds a humanoid of primitives. The bones are child transforms named after
/// <see cref="AnimatorRig.Standard"/>; each carries its own part mesh, built in the bone's space
/// (rest pose: standing, arms hanging, facing +Z). Left and right share the limb meshes.
/// </summary>
public static class HumanoidBuilder
{
    /// <summary>
    /// An out-of-range variant is not rejected here, since HumanoidLook.For wraps it into the list
    /// for that kind.
    /// </summary>
    public static SceneObject Build(HumanoidKind kind, int variant = 0) => Build(HumanoidLook.For(kind, variant));

    /// <summary>
    /// Offsets add up along a chain: with the default proportions the hips are at 0.92, the spine
    /// 0.054 above them and the chest another 0.16 up, so the chest bone is 1.134 m above the root.
    /// A null look throws before any object is made.
    /// </summary>
    public static SceneObject Build(HumanoidLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        var root = new SceneObject(look.Name);
        var hips = Bone("Hips", root.Transform, new Vector3(0, look.HipHeight, 0), Part(look, "hips", HipsMesh));
        var spine = Bone("Spine", hips, new Vector3(0, look.Pelvis * 0.3f, 0), Part(look, "spine", SpineMesh));
        // Built apart from its bone because the renderer may belong on a child; the Chest bone is
        // therefore created with a null mesh and draws nothing at first.
        var chestMesh = Part(look, "chest", ChestMesh);
        var chest = Bone("Chest", spine, new Vector3(0, look.SpineLength, 0), null);
        // The heroes' body part whose texture the skin system swaps lives on a named child.
        var bodyName = look.Kind switch { HumanoidKind.Brawler => "default040", HumanoidKind.Flyer => "default042", _ => null };
        // Kinds without a body name draw the chest on the bone itself. Brawler and Flyer use a
        // child with a SkinnedMeshRenderer and the Painted material; the child is given no offset,
        // so the mesh still lies in the chest's space.
        if (bodyName is null) Draw(chest.SceneObject, chestMesh);
        else
        {
            var body = new SceneObject(bodyName, chest);
            var smr = body.AddComponent<SkinnedMeshRenderer>();
            smr.Mesh = chestMesh;
            smr.SharedMaterial = Painted;
        }
        // ChestMesh uses the same 0.45 factor for its neck cylinder, so change both together. By
        // default the neck is 0.054 m long and the head bone sits 0.394 m above the chest bone,
        // just under the cylinder's top at 0.3994 m.
        var neck = look.Head * 0.45f;
        var head = Bone("Head", chest, new Vector3(0, look.ChestLength + neck, 0), Part(look, "head", HeadMesh));
        // ChestMesh puts its shoulder balls at this same height for kinds other than Brawler, so
        // the ball covers the arm joint. The two expressions have to stay equal.
        var shoulderY = look.ChestLength - look.ArmThickness * 1.2f;
        // Sets the leg in by slightly more than its radius to keep it within the pelvis. By
        // default 0.16 - 0.07875 = 0.08125, and the thigh's outer side then reaches 0.15625 of the
        // 0.16 half width.
        var legX = look.HipWidth * 0.5f - look.LegThickness * 1.05f;
        for (var side = 0; side < 2; side++)
        {
            // Both passes give Part the same part names; just the bone names and the sign of x
            // differ, with left on -X.
            var s = side == 0 ? "Left" : "Right";
            var sx = side == 0 ? -1 : 1;
            var upper = Bone(s + "UpperArm", chest, new Vector3(sx * look.Shoulder, shoulderY, 0), Part(look, "upperarm", UpperArmMesh));
            var lower = Bone(s + "LowerArm", upper, new Vector3(0, -look.UpperArm, 0), Part(look, "lowerarm", LowerArmMesh));
            Bone(s + "Hand", lower, new Vector3(0, -look.LowerArm, 0), Part(look, "hand", HandMesh));
            var thigh = Bone(s + "UpperLeg", hips, new Vector3(sx * legX, -look.Pelvis * 0.35f, 0), Part(look, "upperleg", UpperLegMesh));
            var shin = Bone(s + "LowerLeg", thigh, new Vector3(0, -look.Thigh, 0), Part(look, "lowerleg", LowerLegMesh));
            var foot = Bone(s + "Foot", shin, new Vector3(0, -look.Shin, 0), Part(look, "foot", FootMesh));
            // The disc's centre lies 0.012 below the sole and the disc is 0.02 thick, so its upper
            // face is 2 mm clear of the boot. The mesh is white and the colour comes from the Glow
            // material.
            if (look.Carry == Carry.Thrusters)
                KitParts.Part("BootThruster", foot, Mesh("thruster_disc", b => b.Cylinder(Vector3.Zero, 0.06f, 0.06f, 0.02f, Color.White, 10)),
                    new Vector3(0, -look.FootHeight - 0.012f, 0.02f), Glow(look.Glow));
        }
        Attachments(look, chest, head);
        var animator = root.AddComponent<Animator>();
        animator.Rig = AnimatorRig.Standard();
        return root;
    }

    /// <summary>
    /// Places the bone relative to its parent and returns its transform, so the next bone in the
    /// chain can hang from it. A null mesh leaves the bone without a drawn part.
    /// </summary>
    private static Transform Bone(string name, Transform parent, Vector3 pos, Mesh? mesh)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = pos;
        if (mesh is not null) Draw(o, mesh);
        return o.Transform;
    }

    /// <summary>
    /// The mesh name starts with the look's name because proportions and colours are baked into the
    /// shape. Left and right limbs ask for the same name, and their sharing of a mesh rests on
    /// that.
    /// </summary>
    private static Mesh Part(HumanoidLook look, string part, Action<MeshBuilder, HumanoidLook> build) =>
        Mesh($"{look.Name}_{part}", b => build(b, look));

    private static void HipsMesh(MeshBuilder b, HumanoidLook l)
    {
        // Spans -0.7 to +0.3 of the pelvis height, so its top meets the spine bone, which Build
        // places at 0.3.
        b.Box(new Vector3(0, -l.Pelvis * 0.2f, 0), new Vector3(l.HipWidth, l.Pelvis, l.ChestDepth * 0.85f), l.Bottom, 0.03f);
        // The belt straddles the joint with the spine (0.17 to 0.39 of the pelvis height) and is
        // 4% wider than the pelvis, so it stands out and hides the seam.
        b.Box(new Vector3(0, l.Pelvis * 0.28f, 0), new Vector3(l.HipWidth * 1.04f, l.Pelvis * 0.22f, l.ChestDepth * 0.9f), l.Kind == HumanoidKind.Brawler ? l.Accent : Shade(l.Bottom, 0.6f), 0.01f);
        // With a pelvis of 0.18 the skirt runs from -0.01 down to -0.37. It belongs to the hips
        // mesh, so it does not bend with the legs.
        if (l.Skirt) b.Cylinder(new Vector3(0, -l.Pelvis * 0.5f - 0.1f, 0), l.HipWidth * 0.85f, l.HipWidth * 0.55f, 0.36f, l.Bottom, 10);
        if (l.ArmourPlates) b.Box(new Vector3(0, -l.Pelvis * 0.25f, l.ChestDepth * 0.42f), new Vector3(l.HipWidth * 0.6f, l.Pelvis * 0.7f, 0.04f), l.Accent, 0.01f);
    }

    private static void SpineMesh(MeshBuilder b, HumanoidLook l)
    {
        var top = l.Vest ? l.Accent : l.Top;
        // Ten percent taller than the bone is long, so it overlaps the pelvis and chest by 5% at
        // each end and leaves no gap when the spine bends. The Brawler shows skin here because his
        // vest is open.
        b.Box(new Vector3(0, l.SpineLength * 0.5f, 0), new Vector3(l.WaistWidth, l.SpineLength * 1.1f, l.ChestDepth * 0.85f), l.Kind == HumanoidKind.Brawler ? l.Skin : top, 0.03f);
        // Two plates at 0.3 and 0.75 of the spine's length, each 0.35 high. For a length of 0.16
        // they cover 0.020 to 0.076 and 0.092 to 0.148, which leaves a 16 mm gap between them.
        if (l.ArmourPlates)
            for (var i = 0; i < 2; i++)
                b.Box(new Vector3(0, l.SpineLength * (0.3f + i * 0.45f), l.ChestDepth * 0.42f), new Vector3(l.WaistWidth * 0.7f, l.SpineLength * 0.35f, 0.04f), l.Accent, 0.01f);
    }

    private static void ChestMesh(MeshBuilder b, HumanoidLook l)
    {
        var h = l.ChestLength;
        var neck = l.Head * 0.45f;
        // Reaches 0.3 neck lengths down into the chest and 0.1 past the head bone, which hides
        // both joints.
        b.Cylinder(new Vector3(0, h + neck * 0.4f, 0), l.Head * 0.45f, l.Head * 0.42f, neck * 1.4f, l.Skin, 8);
        switch (l.Kind)
        {
            case HumanoidKind.Brawler:
                // Bare barrel chest under an open vest, traps up to the ears.
                b.Box(new Vector3(0, h * 0.55f, 0), new Vector3(l.ChestWidth * 0.86f, h * 0.95f, l.ChestDepth), l.Skin, 0.09f);
                b.Box(new Vector3(0, h * 0.95f, -0.02f), new Vector3(l.ChestWidth * 0.7f, h * 0.22f, l.ChestDepth * 0.7f), l.Skin, 0.06f);
                // Steps from -1 straight to +1, so the body runs once per side and multiplying x
                // by s mirrors the shape. The other loops of this form work the same way.
                for (var s = -1; s <= 1; s += 2)
                {
                    b.Box(new Vector3(s * l.ChestWidth * 0.2f, h * 0.62f, l.ChestDepth * 0.47f), new Vector3(l.ChestWidth * 0.36f, h * 0.4f, 0.08f), Shade(l.Skin, 1.08f), 0.03f);
                    // The open vest is made of these side panels in the Top colour. It does not
                    // depend on the Vest flag, which adds a closed vest further down.
                    b.Box(new Vector3(s * l.ChestWidth * 0.37f, h * 0.5f, 0), new Vector3(l.ChestWidth * 0.16f, h * 1.02f, l.ChestDepth * 1.06f), l.Top, 0.03f);
                    // The ball sits inside and above the arm joint: with the Brawler's numbers it
                    // is at x 0.46 and y 0.383, while the joint is at 0.5 and 0.344. This fills in
                    // the slope from neck to arm.
                    b.Sphere(new Vector3(s * l.Shoulder * 0.92f, h - l.ArmThickness * 0.9f, 0), l.ArmThickness * 1.45f, l.Skin, 10, 6);
                }
                b.Box(new Vector3(0, h * 0.08f, 0), new Vector3(l.ChestWidth * 0.8f, h * 0.14f, l.ChestDepth * 1.02f), l.Top, 0.02f);
                break;
            default:
                b.Box(new Vector3(0, h * 0.5f, 0), new Vector3(l.ChestWidth, h, l.ChestDepth), l.Top, 0.04f);
                // Centred on the arm joints and 1.25 arm radii wide, so the shoulder stays closed
                // as the arm swings. It takes the sleeve or skin colour to match the upper arm.
                for (var s = -1; s <= 1; s += 2)
                    b.Sphere(new Vector3(s * l.Shoulder, h - l.ArmThickness * 1.2f, 0), l.ArmThickness * 1.25f, l.Sleeves ? l.Top : l.Skin, 10, 6);
                break;
        }
        if (l.Vest)
        {
            // 1.2 times the chest's depth, so it covers the chest by a tenth of the depth at front
            // and back.
            b.Box(new Vector3(0, h * 0.42f, 0), new Vector3(l.ChestWidth * 0.92f, h * 0.8f, l.ChestDepth * 1.2f), l.Accent, 0.03f);
            // Three pouches, 0.26 of the chest width apart and 0.2 wide, set against the vest's
            // front face at 0.6 of the depth.
            for (var i = -1; i <= 1; i++)
                b.Box(new Vector3(i * l.ChestWidth * 0.26f, h * 0.25f, l.ChestDepth * 0.62f), new Vector3(l.ChestWidth * 0.2f, h * 0.26f, 0.06f), Shade(l.Accent, 0.75f), 0.01f);
        }
        if (l.ArmourPlates)
        {
            // Chest plate with a ring around the glowing core (the core itself is its own glowing part).
            b.Wedge(new Vector3(0, h * 0.62f, l.ChestDepth * 0.5f), new Vector3(l.ChestWidth * 0.9f, h * 0.6f, 0.08f), l.Top, 0.5f, Rot(0, 180, 0));
            b.Box(new Vector3(0, h * 0.3f, l.ChestDepth * 0.5f), new Vector3(l.ChestWidth * 0.55f, h * 0.3f, 0.05f), l.Accent, 0.01f);
            // This solid disc looks like a ring because the ChestCore part covers its middle: the
            // radii are 0.07 and 0.05. Attachments places the core at the same 0.6 of the chest
            // length, so move both together.
            b.Cylinder(new Vector3(0, h * 0.6f, l.ChestDepth * 0.56f), 0.07f, 0.07f, 0.03f, l.Accent, 12, Rot(90, 0, 0));
            for (var s = -1; s <= 1; s += 2)
                b.Box(new Vector3(s * l.Shoulder, h + 0.01f, 0), new Vector3(l.ArmThickness * 3.2f, 0.07f, l.ArmThickness * 3.2f), l.Accent, 0.02f);
        }
        if (l.Kind == HumanoidKind.Climber)
        {
            // Lime stripes running from the shoulders down the chest.
            for (var s = -1; s <= 1; s += 2)
                b.Box(new Vector3(s * l.ChestWidth * 0.22f, h * 0.5f, l.ChestDepth * 0.5f), new Vector3(0.035f, h * 0.95f, 0.02f), l.Accent);
            // A square turned by 45 degrees becomes a diamond. Half its diagonal is 0.078, and the
            // stripes are centred at 0.075 for a chest 0.34 wide, so its side tips land on them.
            b.Box(new Vector3(0, h * 0.72f, l.ChestDepth * 0.5f), new Vector3(0.11f, 0.11f, 0.02f), l.Accent, 0, Rot(0, 0, 45));
        }
        if (l.Kind == HumanoidKind.Pedestrian && !l.Vest)
            b.Box(new Vector3(0, h * 0.95f, l.ChestDepth * 0.46f), new Vector3(l.ChestWidth * 0.35f, h * 0.12f, 0.04f), Shade(l.Top, 0.8f));
        // One slanted box runs right through the body and shows as a strap at front and back. It
        // has to be deeper than the vest: 1.28 against 1.2 of the chest depth, or 1 cm each side
        // at a depth of 0.25.
        if (l.Kind == HumanoidKind.SurvivalHero)
            b.Box(new Vector3(0, h * 0.45f, 0), new Vector3(0.05f, h * 1.05f, l.ChestDepth * 1.28f), Shade(l.Bottom, 0.7f), 0, Rot(0, 0, 35));
    }

    private static void HeadMesh(MeshBuilder b, HumanoidLook l)
    {
        var r = l.Head;
        // The head bone is at the base of the skull, so everything here is placed around a centre
        // almost one head radius above it.
        var c = new Vector3(0, r * 0.95f, 0);
        var dark = Hex(0x1A1614);
        // Headwear that hides the whole face is handled first and returns, so no nose, eyes or
        // hair are added underneath.
        switch (l.Headwear)
        {
            case Headwear.FlyerHelmet:
                // The front face lies one head radius ahead of the bone, and Attachments centres
                // the glowing visor on that plane, so half of the visor's thickness stands out.
                b.Box(c, new Vector3(r * 1.8f, r * 2.1f, r * 2.0f), l.Top, r * 0.45f);
                b.Box(c + new Vector3(0, -r * 0.55f, r * 0.8f), new Vector3(r * 1.3f, r * 0.8f, r * 0.5f), l.Accent, r * 0.15f);
                b.Box(c + new Vector3(0, r * 0.75f, -r * 0.1f), new Vector3(r * 0.3f, r * 0.6f, r * 1.8f), l.Accent, r * 0.1f);
                return;
            case Headwear.Mask:
                // The mask has no colour of its own: it is the head painted in Skin, which the
                // Climber's look sets to the same dark tone as Top.
                b.Sphere(c, new Vector3(r * 0.92f, r * 1.1f, r * 0.98f), l.Skin, 14, 10);
                // Angular lenses, white rimmed in lime.
                for (var s = -1; s <= 1; s += 2)
                {
                    b.Box(c + new Vector3(s * r * 0.4f, r * 0.12f, r * 0.82f), new Vector3(r * 0.62f, r * 0.42f, r * 0.12f), l.Accent, 0, Rot(0, -s * 18, s * 22));
                    // Smaller than the lime box and 0.04 of the radius further forward, so the
                    // lime shows as a rim. Both boxes need the same rotation, whose signs follow s
                    // to mirror the slant.
                    b.Box(c + new Vector3(s * r * 0.4f, r * 0.12f, r * 0.87f), new Vector3(r * 0.48f, r * 0.3f, r * 0.1f), Hex(0xF4F8F0), 0, Rot(0, -s * 18, s * 22));
                }
                return;
        }
        b.Sphere(c, new Vector3(r * 0.9f, r * 1.05f, r * 0.95f), l.Skin, 14, 10);
        b.Box(c + new Vector3(0, -r * 0.05f, r * 0.9f), new Vector3(r * 0.22f, r * 0.35f, r * 0.2f), Shade(l.Skin, 0.92f), 0.01f);
        for (var s = -1; s <= 1; s += 2)
        {
            b.Box(c + new Vector3(s * r * 0.35f, r * 0.15f, r * 0.84f), new Vector3(r * 0.22f, r * 0.16f, r * 0.1f), dark);
            if (l.Kind == HumanoidKind.Brawler)
                b.Box(c + new Vector3(s * r * 0.35f, r * 0.38f, r * 0.82f), new Vector3(r * 0.45f, r * 0.12f, r * 0.14f), Shade(l.Skin, 0.7f), 0, Rot(0, 0, s * -12));
        }
        // Only the headwear that leaves the face visible gets this far.
        switch (l.Headwear)
        {
            case Headwear.Hair:
                // Slightly bigger than the skull, but moved up and back. Its front reaches 0.86 of
                // the radius against 0.95 for the face, so the face stays free while the back of
                // the head is covered.
                b.Sphere(c + new Vector3(0, r * 0.22f, -r * 0.12f), new Vector3(r * 0.97f, r * 0.92f, r * 0.98f), l.Hair, 12, 8);
                break;
            case Headwear.Cap:
                b.Sphere(c + new Vector3(0, r * 0.3f, -r * 0.05f), new Vector3(r * 0.97f, r * 0.8f, r * 0.98f), l.Accent, 12, 8);
                b.Box(c + new Vector3(0, r * 0.5f, r * 0.95f), new Vector3(r * 1.3f, r * 0.1f, r * 0.9f), Shade(l.Accent, 0.8f), 0.01f);
                break;
            case Headwear.Helmet:
                b.Sphere(c + new Vector3(0, r * 0.35f, -r * 0.05f), new Vector3(r * 1.12f, r * 0.9f, r * 1.15f), Shade(l.Top, 0.85f), 12, 8);
                b.Cylinder(c + new Vector3(0, r * 0.2f, -r * 0.05f), r * 1.2f, r * 1.18f, r * 0.14f, Shade(l.Top, 0.7f), 14);
                // The rocket trooper's helmet gets a ridge from front to back in the accent
                // colour; other helmets get a dark block above the brow.
                if (l.Kind == HumanoidKind.RocketTrooper)
                    b.Box(c + new Vector3(0, r * 1.12f, 0), new Vector3(r * 0.3f, r * 0.2f, r * 2.1f), l.Accent, 0.01f);
                else
                    b.Box(c + new Vector3(0, r * 0.75f, r * 0.85f), new Vector3(r * 0.7f, r * 0.3f, r * 0.3f), Hex(0x20241E), 0.01f);
                break;
            case Headwear.Bandana:
                b.Sphere(c + new Vector3(0, r * 0.22f, -r * 0.12f), new Vector3(r * 0.97f, r * 0.92f, r * 0.98f), l.Hair, 12, 8);
                // The band goes over the same hair shape as Headwear.Hair, and the tilted box at
                // the back serves as the knot.
                b.Cylinder(c + new Vector3(0, r * 0.42f, 0), r * 0.98f, r * 0.96f, r * 0.28f, l.Accent, 14);
                b.Box(c + new Vector3(0, r * 0.3f, -r * 1.1f), new Vector3(r * 0.4f, r * 0.18f, r * 0.5f), l.Accent, 0, Rot(30, 0, 0));
                break;
            case Headwear.None:
                // Bald crown, a heavy brow and a jaw.
                b.Box(c + new Vector3(0, -r * 0.6f, r * 0.25f), new Vector3(r * 1.4f, r * 0.6f, r * 1.2f), l.Skin, r * 0.2f);
                break;
        }
    }

    private static void UpperArmMesh(MeshBuilder b, HumanoidLook l)
    {
        var t = l.ArmThickness;
        var col = l.Sleeves ? l.Top : l.Skin;
        // The Brawler's arm is complete after the capsule and the muscle, so the return skips the
        // plates and stripes below.
        if (l.Kind == HumanoidKind.Brawler)
        {
            b.Capsule(new Vector3(0, -l.UpperArm * 0.5f, 0), t * 1.15f, l.UpperArm + t * 1.6f, col, 12);
            b.Sphere(new Vector3(0, -l.UpperArm * 0.45f, t * 0.35f), new Vector3(t * 0.9f, t * 1.3f, t * 0.9f), Shade(l.Skin, 1.06f), 10, 6);
            return;
        }
        // Limbs hang along -Y from their bone. The capsule is longer than the bone by 1.4 radii,
        // so neighbouring limbs overlap and the joint stays closed when it bends.
        b.Capsule(new Vector3(0, -l.UpperArm * 0.5f, 0), t, l.UpperArm + t * 1.4f, col, 10);
        if (l.ArmourPlates) b.Box(new Vector3(0, -l.UpperArm * 0.45f, 0), new Vector3(t * 2.5f, l.UpperArm * 0.6f, t * 2.5f), l.Accent, 0.02f);
        // Centred at 0.95 of the radius, the stripe breaks the surface: for a radius of 0.05 it
        // reaches 0.0575.
        if (l.Kind == HumanoidKind.Climber) b.Box(new Vector3(0, -l.UpperArm * 0.5f, t * 0.95f), new Vector3(0.025f, l.UpperArm * 0.9f, 0.02f), l.Accent);
    }

    private static void LowerArmMesh(MeshBuilder b, HumanoidLook l)
    {
        var t = l.ArmThickness * 0.9f;
        // Pedestrians wear short sleeves: even with Sleeves set, the upper arm takes Top and the
        // forearm takes Skin.
        var skinArm = !l.Sleeves || l.Kind == HumanoidKind.Pedestrian;
        var col = l.Kind switch
        {
            HumanoidKind.Brawler => l.Skin,
            HumanoidKind.Flyer => l.Top,
            HumanoidKind.Climber => l.Top,
            _ => skinArm ? l.Skin : l.Top,
        };
        if (l.Kind == HumanoidKind.Brawler)
        {
            b.Capsule(new Vector3(0, -l.LowerArm * 0.5f, 0), t * 1.25f, l.LowerArm + t * 1.5f, col, 12);
            b.Cylinder(new Vector3(0, -l.LowerArm * 0.72f, 0), t * 1.45f, t * 1.5f, l.LowerArm * 0.45f, l.Accent, 10);
            return;
        }
        b.Capsule(new Vector3(0, -l.LowerArm * 0.5f, 0), t, l.LowerArm + t * 1.4f, col, 10);
        if (l.ArmourPlates) b.Cylinder(new Vector3(0, -l.LowerArm * 0.6f, 0), t * 1.2f, t * 1.35f, l.LowerArm * 0.7f, l.Accent, 10);
        // The glove's cuff uses the same shade of Shoes as HandMesh. The Flyer is left out because
        // his hands are in Top and a plate already covers the wrist.
        if (l.Gloves && l.Kind != HumanoidKind.Flyer) b.Cylinder(new Vector3(0, -l.LowerArm * 0.9f, 0), t * 1.1f, t * 1.15f, l.LowerArm * 0.2f, Shade(l.Shoes, 1.1f), 10);
    }

    private static void HandMesh(MeshBuilder b, HumanoidLook l)
    {
        var s = l.HandSize;
        // The first three kinds have fixed hand colours, so Gloves makes a difference to the hand
        // for the remaining kinds alone.
        var col = l.Kind switch
        {
            HumanoidKind.Brawler => l.Accent,
            HumanoidKind.Flyer => l.Top,
            HumanoidKind.Climber => l.Accent,
            _ => l.Gloves ? Shade(l.Shoes, 1.1f) : l.Skin,
        };
        b.Box(new Vector3(0, -s * 0.55f, s * 0.1f), new Vector3(s * 0.9f, s * 1.1f, s * 1.0f), col, s * 0.25f);
        // The thumb points forward along +Z and not to one side, so the same mesh fits both hands.
        b.Box(new Vector3(0, -s * 0.3f, s * 0.5f), new Vector3(s * 0.3f, s * 0.5f, s * 0.35f), col, s * 0.1f);
    }

    private static void UpperLegMesh(MeshBuilder b, HumanoidLook l)
    {
        var t = l.LegThickness;
        // Under a skirt the legs are bare, here and in LowerLegMesh.
        b.Capsule(new Vector3(0, -l.Thigh * 0.5f, 0), t, l.Thigh + t * 1.4f, l.Skirt ? l.Skin : l.Bottom, 10);
        if (l.ArmourPlates) b.Box(new Vector3(0, -l.Thigh * 0.45f, t * 0.6f), new Vector3(t * 1.9f, l.Thigh * 0.6f, t * 1.2f), l.Top, 0.02f);
        if (l.Kind is HumanoidKind.Soldier or HumanoidKind.RocketTrooper or HumanoidKind.SurvivalHero)
            b.Box(new Vector3(t * 0.9f, -l.Thigh * 0.5f, 0.01f), new Vector3(t * 0.5f, l.Thigh * 0.3f, t * 1.3f), Shade(l.Bottom, 0.8f), 0.01f);
        if (l.Kind == HumanoidKind.Climber) b.Box(new Vector3(0, -l.Thigh * 0.5f, t * 0.95f), new Vector3(0.025f, l.Thigh * 0.9f, 0.02f), l.Accent);
    }

    private static void LowerLegMesh(MeshBuilder b, HumanoidLook l)
    {
        var t = l.LegThickness * 0.88f;
        b.Capsule(new Vector3(0, -l.Shin * 0.5f, 0), t, l.Shin + t * 1.4f, l.Skirt ? l.Skin : l.Bottom, 10);
        // Climber and Pedestrian have no boot shaft. For the others it covers 0.57 to 0.99 of the
        // shin and so meets the foot.
        var boot = l.Kind is HumanoidKind.Soldier or HumanoidKind.RocketTrooper or HumanoidKind.SurvivalHero or HumanoidKind.Flyer or HumanoidKind.Brawler;
        if (boot) b.Cylinder(new Vector3(0, -l.Shin * 0.78f, 0), t * 1.18f, t * 1.25f, l.Shin * 0.42f, l.Kind == HumanoidKind.Flyer ? l.Top : l.Shoes, 10);
        if (l.ArmourPlates) b.Box(new Vector3(0, -l.Shin * 0.4f, t * 0.8f), new Vector3(t * 1.8f, l.Shin * 0.5f, t * 0.6f), l.Accent, 0.02f);
    }

    private static void FootMesh(MeshBuilder b, HumanoidLook l)
    {
        var t = l.LegThickness;
        var h = l.FootHeight;
        // Reaches 1.1 leg radii behind the ankle and 2.5 in front. With a radius of 0.075 that
        // makes a foot 0.27 long.
        b.Box(new Vector3(0, -h * 0.5f, t * 0.7f), new Vector3(t * 1.7f, h, t * 3.6f), l.Kind == HumanoidKind.Flyer ? l.Top : l.Shoes, h * 0.3f);
        // The sole ends exactly at -FootHeight, and is a little wider and longer than the shoe so
        // that its edge shows.
        b.Box(new Vector3(0, -h * 0.92f, t * 0.7f), new Vector3(t * 1.75f, h * 0.16f, t * 3.65f), Shade(l.Shoes, 0.5f));
    }

    private static void Attachments(HumanoidLook l, Transform chest, Transform head)
    {
        _ = head;
        switch (l.Carry)
        {
            // The path must match the bone names made in Build; the null-forgiving operator means
            // a renamed bone is not noticed at compile time.
            case Carry.Rifle:
                var rifle = KitParts.Part("Rifle", chest.Find("RightUpperArm/RightLowerArm/RightHand")!, Mesh("rifle", RifleMesh), new Vector3(-0.01f, -0.06f, 0.03f));
                // The rifle is modelled along +Z while the arm runs along Y, so a quarter turn
                // about X lays the barrel in line with the arm.
                rifle.Transform.LocalRotation = Rot(90, 0, 0);
                // An empty marker just past the barrel, which ends at 0.45 + 0.16 = 0.61.
                var muzzle = new SceneObject("Muzzle", rifle.Transform);
                muzzle.Transform.LocalPosition = new Vector3(0, 0.02f, 0.62f);
                // Carry holds a single value, so the hero's pack is added here by kind, next to
                // his rifle.
                if (l.Kind == HumanoidKind.SurvivalHero)
                    KitParts.Part("Backpack", chest, Mesh("pack_survival", b => PackMesh(b, Hex(0x5A4E36), Hex(0x3A3224))), new Vector3(0, l.ChestLength * 0.45f, -l.ChestDepth * 0.5f));
                break;
            case Carry.Launcher:
                // Rests above the right shoulder and hangs from the chest, so arm movement does
                // not carry it along. With a chest length of 0.34 the tube's underside is at 0.42
                // - 0.075 = 0.345, just clear of the chest.
                var tube = KitParts.Part("Launcher", chest, Mesh("launcher", LauncherMesh), new Vector3(l.Shoulder * 0.9f, l.ChestLength + 0.08f, 0.02f));
                var tip = new SceneObject("Muzzle", tube.Transform);
                tip.Transform.LocalPosition = new Vector3(0, 0, 0.7f);
                break;
            case Carry.Backpack:
                // The pack's mesh has its front face at z = 0, so placing it at minus half the
                // chest depth sets it flush against the back. The name includes the look's because
                // the colours come from Accent.
                KitParts.Part("Backpack", chest, Mesh($"pack_{l.Name}", b => PackMesh(b, l.Accent, Shade(l.Accent, 0.6f))), new Vector3(0, l.ChestLength * 0.48f, -l.ChestDepth * 0.5f));
                break;
            case Carry.ShoulderBag:
                // BagMesh already works in the chest's space, hence the zero offset.
                KitParts.Part("Bag", chest, Mesh($"bag_{l.Name}", b => BagMesh(b, l)), Vector3.Zero);
                break;
            case Carry.Thrusters:
                var pack = KitParts.Part("ThrusterPack", chest, Mesh($"thrusters_{l.Name}", b => ThrusterPackMesh(b, l)), new Vector3(0, l.ChestLength * 0.55f, -l.ChestDepth * 0.5f));
                var flame = Mesh("thruster_flame", b => b.Cone(Vector3.Zero, 0.065f, 0.22f, Color.White, 10, Rot(180, 0, 0)));
                // The nozzles of ThrusterPackMesh end at -0.32, and the flames start 1 cm below at
                // the same x and z.
                for (var s = -1; s <= 1; s += 2)
                    KitParts.Part(s < 0 ? "ThrusterLeft" : "ThrusterRight", pack.Transform, flame, new Vector3(s * 0.11f, -0.33f, -0.08f), Glow(l.Glow));
                // With a chest depth of 0.28 the core's front is at 0.1724 and that of the disc
                // behind it at 0.1718, so the core shows by under a millimetre. Changes to either
                // thickness or offset can bury it.
                KitParts.Part("ChestCore", chest, Mesh("flyer_core", b => b.Cylinder(Vector3.Zero, 0.05f, 0.05f, 0.02f, Color.White, 12, Rot(90, 0, 0))),
                    new Vector3(0, l.ChestLength * 0.6f, l.ChestDepth * 0.58f), Glow(l.Glow));
                KitParts.Part("Visor", head, Mesh("flyer_visor", b => b.Box(Vector3.Zero, new Vector3(l.Head * 1.35f, l.Head * 0.28f, 0.03f), Color.White, 0.01f)),
                    new Vector3(0, l.Head * 1.08f, l.Head * 1.0f), Glow(l.Glow));
                break;
            case Carry.LineLauncher:
                var wrist = chest.Find("RightUpperArm/RightLowerArm")!;
                var launcher = KitParts.Part("LineLauncher", wrist, Mesh("line_launcher", b => LineLauncherMesh(b, l)), new Vector3(0, -l.LowerArm * 0.7f, l.ArmThickness * 0.9f));
                KitParts.Part("LauncherLight", launcher.Transform, Mesh("launcher_light", b => b.Box(Vector3.Zero, new Vector3(0.03f, 0.07f, 0.02f), Color.White)),
                    new Vector3(0, 0, 0.055f), Glow(l.Glow));
                // Start and End share one point at the launcher's nozzle, so the wire has no
                // length at rest, and the line is disabled until something turns it on.
                var wire = new SceneObject("Wire", launcher.Transform);
                var start = new SceneObject("Start", wire.Transform);
                start.Transform.LocalPosition = new Vector3(0, -0.1f, 0);
                var end = new SceneObject("End", wire.Transform);
                end.Transform.LocalPosition = new Vector3(0, -0.1f, 0);
                var line = wire.AddComponent<LineRenderer>();
                line.StartWidth = line.EndWidth = 0.02f;
                line.StartColor = line.EndColor = Hex(0xE8F0E0);
                line.SharedMaterial = new Material(Material.Unlit, "wire");
                line.Enabled = false;
                break;
        }
    }

    private static void RifleMesh(MeshBuilder b)
    {
        var metal = Hex(0x2A2C30);
        var wood = Hex(0x5A4030);
        // The body covers z -0.08 to 0.32 and the barrel begins at 0.29, so they overlap. Moving
        // the barrel's end means moving the Muzzle marker in Attachments too.
        b.Box(new Vector3(0, 0, 0.12f), new Vector3(0.05f, 0.08f, 0.4f), metal, 0.01f);
        b.Cylinder(new Vector3(0, 0.015f, 0.45f), 0.014f, 0.014f, 0.32f, metal, 8, Rot(90, 0, 0));
        b.Box(new Vector3(0, -0.05f, -0.14f), new Vector3(0.045f, 0.1f, 0.2f), wood, 0.01f);
        b.Box(new Vector3(0, -0.08f, 0.14f), new Vector3(0.035f, 0.12f, 0.05f), metal, 0, Rot(15, 0, 0));
        b.Box(new Vector3(0, 0.06f, 0.1f), new Vector3(0.02f, 0.04f, 0.12f), metal);
    }

    private static void LauncherMesh(MeshBuilder b)
    {
        var olive = Hex(0x4E5A36);
        // The tube runs from z -0.45 to 0.65, and the collars at 0.66 and -0.46 close over its
        // ends.
        b.Cylinder(new Vector3(0, 0, 0.1f), 0.075f, 0.075f, 1.1f, olive, 12, Rot(90, 0, 0));
        b.Cylinder(new Vector3(0, 0, 0.66f), 0.09f, 0.085f, 0.12f, Hex(0x2A2C2A), 12, Rot(90, 0, 0));
        b.Cylinder(new Vector3(0, 0, -0.46f), 0.085f, 0.09f, 0.1f, Hex(0x2A2C2A), 12, Rot(90, 0, 0));
        b.Box(new Vector3(-0.1f, 0.03f, 0.2f), new Vector3(0.05f, 0.08f, 0.14f), Hex(0x202220), 0.01f);
        b.Box(new Vector3(0, -0.1f, 0.05f), new Vector3(0.04f, 0.12f, 0.05f), Hex(0x202220));
    }

    private static void PackMesh(MeshBuilder b, Color main, Color trim)
    {
        b.Box(new Vector3(0, 0, -0.08f), new Vector3(0.3f, 0.36f, 0.16f), main, 0.05f);
        b.Box(new Vector3(0, -0.08f, -0.17f), new Vector3(0.22f, 0.14f, 0.06f), trim, 0.02f);
        b.Cylinder(new Vector3(0, 0.2f, -0.08f), 0.05f, 0.05f, 0.26f, trim, 8, Rot(0, 0, 90));
    }

    private static void BagMesh(MeshBuilder b, HumanoidLook l)
    {
        var strap = Shade(l.Accent, 0.7f);
        // Strap across the chest from the right shoulder to a bag on the left hip.
        b.Box(new Vector3(0, l.ChestLength * 0.5f, l.ChestDepth * 0.52f), new Vector3(0.04f, l.ChestLength * 1.25f, 0.02f), strap, 0, Rot(0, 0, -38));
        // The back strap uses the same angle as the front one, so both run from the right shoulder
        // to the left hip. For the default chest the lower end is near y = 0, where the bag's top
        // edge lies.
        b.Box(new Vector3(0, l.ChestLength * 0.5f, -l.ChestDepth * 0.52f), new Vector3(0.04f, l.ChestLength * 1.25f, 0.02f), strap, 0, Rot(0, 0, -38));
        b.Box(new Vector3(-l.ChestWidth * 0.58f, -0.12f, 0.02f), new Vector3(0.1f, 0.24f, 0.3f), l.Accent, 0.03f);
    }

    private static void ThrusterPackMesh(MeshBuilder b, HumanoidLook l)
    {
        b.Box(new Vector3(0, 0, -0.07f), new Vector3(0.34f, 0.4f, 0.14f), l.Accent, 0.04f);
        for (var s = -1; s <= 1; s += 2)
        {
            b.Cylinder(new Vector3(s * 0.11f, -0.12f, -0.08f), 0.06f, 0.075f, 0.3f, l.Top, 12);
            b.Cylinder(new Vector3(s * 0.11f, -0.29f, -0.08f), 0.085f, 0.07f, 0.06f, Hex(0x3A3E48), 12);
        }
    }

    private static void LineLauncherMesh(MeshBuilder b, HumanoidLook l)
    {
        var metal = Hex(0x50545C);
        b.Box(Vector3.Zero, new Vector3(0.09f, 0.14f, 0.08f), metal, 0.015f);
        // Centred at y = -0.1, where Attachments puts the wire's Start and End.
        b.Cylinder(new Vector3(0, -0.1f, 0.01f), 0.022f, 0.018f, 0.1f, l.Accent, 8);
        b.Cylinder(new Vector3(0, 0.02f, 0.0f), 0.035f, 0.035f, 0.11f, Hex(0x30343A), 10, Rot(0, 0, 90));
    }
}
