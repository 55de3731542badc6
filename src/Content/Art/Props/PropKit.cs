/*
 * Builds street props out of primitive shapes. Each public method makes a new root object, hangs
 * one or two parts under its transform with Part, and returns the root; the shapes come from a
 * lambda handed to Mesh along with a mesh name. Boxes and cylinders are placed by their centre, so
 * a piece standing on the ground has its centre at half its height. ModelKit holds these methods
 * as Build delegates and chooses the variant numbers.
 */
using System.Numerics;
using Metroguard.Engine;
using static Metroguard.Content.Art.Meshes.KitParts;

namespace Metroguard.Content.Art.Props;

/// <summary>Street furniture and scenery standing on y = 0.</summary>
public static class PropKit
{
    /// <summary>
    /// Shared by the lamp post and the bench frame, so a new tint changes both; the metal crate has
    /// its own colours.
    /// </summary>
    private static readonly Color Metal = Hex(0x3E4450);
    private static readonly Color Wood = Hex(0x7A5236);

    public static SceneObject LampPost()
    {
        var root = new SceneObject("LampPost");
        Part("Post", root.Transform, Mesh("lamp_post", b =>
        {
            b.Cylinder(new Vector3(0, 0.25f, 0), 0.18f, 0.14f, 0.5f, Metal, 10);
            b.Cylinder(new Vector3(0, 2.6f, 0), 0.08f, 0.06f, 4.6f, Metal, 10);
            b.Cylinder(new Vector3(0, 4.95f, 0.55f), 0.04f, 0.04f, 1.2f, Metal, 8, Rot(80, 0, 0));
            b.Box(new Vector3(0, 5.05f, 1.15f), new Vector3(0.36f, 0.14f, 0.7f), Metal, 0.05f);
        }));
        // The bulb is a part of its own so that Glow applies to it and not to the post. Its mesh
        // is centred on zero and moved into place by the offset, just under the lamp head, whose
        // underside is at 4.98.
        Part("Lamp", root.Transform, Mesh("lamp_bulb", b => b.Box(Vector3.Zero, new Vector3(0.3f, 0.05f, 0.6f), Color.White)),
            new Vector3(0, 4.96f, 1.15f), Glow(Hex(0xFFE4A8)));
        return root;
    }

    public static SceneObject UtilityPole()
    {
        var root = new SceneObject("UtilityPole");
        Part("Pole", root.Transform, Mesh("utility_pole", b =>
        {
            b.Cylinder(new Vector3(0, 4, 0), 0.16f, 0.12f, 8, Hex(0x5E4430), 8);
            b.Box(new Vector3(0, 7.3f, 0), new Vector3(2.2f, 0.14f, 0.14f), Hex(0x4E3826));
            b.Box(new Vector3(0, 6.6f, 0), new Vector3(1.4f, 0.12f, 0.12f), Hex(0x4E3826));
            // The four pieces stand on the upper crossarm: its top is 7.3 + 0.07 = 7.37, and so is
            // their base, 7.48 - 0.11.
            foreach (var x in new[] { -0.95f, -0.35f, 0.35f, 0.95f })
                b.Cylinder(new Vector3(x, 7.48f, 0), 0.05f, 0.035f, 0.22f, Hex(0x7AA0B0), 6);
            b.Cylinder(new Vector3(0.3f, 5.9f, 0.2f), 0.22f, 0.22f, 0.6f, Hex(0x8A9098), 10);
        }));
        return root;
    }

    /// <summary>
    /// Variant 0 is the wooden crate; any other number gives the metal colours and the name
    /// CrateMetal, though the mesh name still carries the number itself.
    /// </summary>
    public static SceneObject Crate(int variant = 0)
    {
        var root = new SceneObject(variant == 0 ? "Crate" : "CrateMetal");
        Part("Box", root.Transform, Mesh($"crate_{variant}", b =>
        {
            var main = variant == 0 ? Wood : Hex(0x4A6A8A);
            var trim = variant == 0 ? Hex(0x5A3A22) : Hex(0x2E3E50);
            b.Box(new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), main, 0.03f);
            // One pass per side, s = -1 then 1. The trim is 1.04 deep against the box's 1, so it
            // stands 0.02 proud at front and back.
            for (var s = -1; s <= 1; s += 2)
            {
                b.Box(new Vector3(0, 0.5f + s * 0.44f, 0), new Vector3(1.04f, 0.1f, 1.04f), trim);
                b.Box(new Vector3(s * 0.44f, 0.5f, 0), new Vector3(0.1f, 1.02f, 1.04f), trim);
            }
            // The brace's outer face is at 0.51 + 0.015 = 0.525, just ahead of the trim at 0.52,
            // so the two surfaces do not coincide. The back brace takes the opposite roll and so
            // leans the same way to someone facing it.
            b.Box(new Vector3(0, 0.5f, 0.51f), new Vector3(0.1f, 1.2f, 0.03f), trim, 0, Rot(0, 0, 45));
            b.Box(new Vector3(0, 0.5f, -0.51f), new Vector3(0.1f, 1.2f, 0.03f), trim, 0, Rot(0, 0, -45));
        }));
        return root;
    }

    public static SceneObject Barrier()
    {
        var root = new SceneObject("Barrier");
        Part("Block", root.Transform, Mesh("barrier", b =>
        {
            var concrete = Hex(0xC8C4BA);
            b.Box(new Vector3(0, 0.15f, 0), new Vector3(2.0f, 0.3f, 0.6f), concrete, 0.03f);
            b.Box(new Vector3(0, 0.5f, 0), new Vector3(2.0f, 0.5f, 0.32f), concrete, 0.04f);
            b.Box(new Vector3(0, 0.82f, 0), new Vector3(2.0f, 0.14f, 0.22f), concrete, 0.03f);
            // Stripe centres fall at x = -0.75, -0.25, 0.25 and 0.75. Each box is 0.34 deep and
            // passes through the 0.32 wall, so one box shows on both faces.
            for (var i = 0; i < 4; i++)
                b.Box(new Vector3(-0.75f + i * 0.5f, 0.55f, 0), new Vector3(0.22f, 0.3f, 0.34f), i % 2 == 0 ? Hex(0xD83A2A) : Hex(0xF0F0EA), 0, Rot(0, 0, 30));
        }));
        return root;
    }

    public static SceneObject Tree(int variant = 0)
    {
        var root = new SceneObject($"Tree_{variant}");
        var leaf = variant switch { 1 => Hex(0x5E8A34), 2 => Hex(0xC8862E), _ => Hex(0x3E7A3A) };
        Part("Tree", root.Transform, Mesh($"tree_{variant}", b =>
        {
            b.Cylinder(new Vector3(0, 1.1f, 0), 0.2f, 0.13f, 2.2f, Hex(0x6A4A30), 8);
            if (variant == 1)
            {
                // A conifer of stacked cones.
                for (var i = 0; i < 3; i++) b.Cone(new Vector3(0, 2.0f + i * 0.9f, 0), 1.4f - i * 0.35f, 1.6f, Shade(leaf, 1 - i * 0.08f), 9);
                // Leaves only the mesh lambda, skipping the round crown below; Tree itself goes on
                // to return the root.
                return;
            }
            b.Sphere(new Vector3(0, 2.9f, 0), new Vector3(1.4f, 1.2f, 1.4f), leaf, 9, 6);
            b.Sphere(new Vector3(0.6f, 2.5f, 0.3f), new Vector3(0.9f, 0.8f, 0.9f), Shade(leaf, 0.88f), 8, 5);
            b.Sphere(new Vector3(-0.5f, 3.4f, -0.3f), new Vector3(0.9f, 0.8f, 0.9f), Shade(leaf, 1.1f), 8, 5);
        }));
        return root;
    }

    public static SceneObject Bench()
    {
        var root = new SceneObject("Bench");
        Part("Bench", root.Transform, Mesh("bench", b =>
        {
            for (var i = 0; i < 3; i++) b.Box(new Vector3(0, 0.45f, -0.15f + i * 0.15f), new Vector3(1.8f, 0.05f, 0.12f), Wood, 0.01f);
            for (var i = 0; i < 2; i++) b.Box(new Vector3(0, 0.7f + i * 0.18f, -0.28f), new Vector3(1.8f, 0.12f, 0.04f), Wood, 0.01f, Rot(-10, 0, 0));
            // Legs and back posts are mirrored at x = -0.75 and 0.75, inside the slats' ends at
            // 0.9. The posts share the back slats' -10 degree tilt, so the two must change
            // together.
            for (var s = -1; s <= 1; s += 2)
            {
                b.Box(new Vector3(s * 0.75f, 0.22f, 0), new Vector3(0.06f, 0.44f, 0.45f), Metal, 0.01f);
                b.Box(new Vector3(s * 0.75f, 0.65f, -0.3f), new Vector3(0.06f, 0.5f, 0.06f), Metal, 0, Rot(-10, 0, 0));
            }
        }));
        return root;
    }

    public static SceneObject Hydrant()
    {
        var root = new SceneObject("Hydrant");
        Part("Hydrant", root.Transform, Mesh("hydrant", b =>
        {
            var red = Hex(0xC8281E);
            b.Cylinder(new Vector3(0, 0.05f, 0), 0.2f, 0.2f, 0.1f, red, 10);
            b.Cylinder(new Vector3(0, 0.4f, 0), 0.13f, 0.13f, 0.6f, red, 10);
            b.Sphere(new Vector3(0, 0.72f, 0), 0.14f, red, 10, 6);
            // Rolled 90 degrees, this one cylinder lies along x and forms both outlets: it reaches
            // 0.22 each way, 0.09 beyond the body's radius of 0.13.
            b.Cylinder(new Vector3(0, 0.5f, 0), 0.06f, 0.06f, 0.44f, Hex(0xE8C020), 8, Rot(0, 0, 90));
        }));
        return root;
    }
}
