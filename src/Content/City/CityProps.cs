/*
 * Dresses city blocks by writing boxes into a MeshBuilder and matching colliders onto a props
 * object, both owned by the caller. Street, Park and Plaza choose the spots and call the private
 * pieces (lamp, pole, tree, bench), each of which adds its drawn boxes and a simpler collider.
 * Landmarks and Rubble instead create scene objects of their own. Plan positions are 2-D, and
 * their Y becomes world Z. Random draws come from the caller's RandomSource in a fixed order, so
 * adding, dropping or moving a draw shifts whatever is placed after it.
 */
using System.Numerics;
using Metroguard.Content.Art.Meshes;
using Metroguard.Engine;

namespace Metroguard.Content.City;

/// <summary>
/// Street furniture, park and plaza dressing, landmark tops and building rubble. Furniture is
/// merged into its block's mesh; its colliders sit as boxes on the block's "Props" object.
/// Tree canopies are the exception: each is its own "Canopy" object with a trigger box, so the
/// camera's occluder sweep can find and fade the one between it and the hero.
/// </summary>
internal static class CityProps
{
    /// <summary>
    /// Pieces differ by tint, not by material: MeshBuilder stores the tint as vertex colours, so
    /// iron, wood, bark and stone parts share m.Props and stay in one submesh.
    /// </summary>
    private static readonly Color Iron = Color.FromBytes(52, 58, 64);
    private static readonly Color Wood = Color.FromBytes(112, 82, 56);
    private static readonly Color Bark = Color.FromBytes(92, 66, 46);
    private static readonly Color Leaf = Color.FromBytes(78, 128, 62);
    private static readonly Color LeafLight = Color.FromBytes(112, 156, 70);
    private static readonly Color Stone = Color.FromBytes(188, 180, 168);

    /// <summary>Lamps along every side, trees downtown and poles further out, benches here and there.</summary>
    public static void Street(MeshBuilder mb, SceneObject props, BlockPlan b, CityMaterials m, RandomSource rng)
    {
        var c = b.Center;
        var half = CityPlan.Lot / 2;
        var y = CityPlan.KerbHeight;
        // Trees line residential blocks, the inner part of the centre and any block that is not
        // plain buildings; the remaining blocks get utility poles.
        var leafy = b.District == District.Residential || (b.District == District.Centre && CityPlan.Remoteness(c) < 0.65f) || b.Kind != BlockKind.Buildings;
        for (var side = 0; side < 4; side++)
        {
            // Outward normal of this side, and the direction along it.
            var n = side switch { 0 => new Vector2(0, -1), 1 => new Vector2(1, 0), 2 => new Vector2(0, 1), _ => new Vector2(-1, 0) };
            // The normal turned by a quarter: (0, -1) gives (1, 0), so offsets along a side run
            // toward +X on the -Z side.
            var along = new Vector2(-n.Y, n.X);
            var kerbLine = c + n * (half - 0.6f);
            // The fixed slots keep pieces apart: lamps at 0 and 13 either way, trees or poles at
            // 6.5 between them.
            foreach (var s in new[] { -13f, 0f, 13f })
                Lamp(mb, props, kerbLine + along * s, y, n, m);
            foreach (var s in new[] { -6.5f, 6.5f })
            {
                var at = kerbLine + along * s;
                // Only a tree draws a random number, for a scale from 0.8 up to 1.1, so the
                // sequence of later draws depends on leafy.
                if (leafy) Tree(mb, props, at, y, 0.8f + 0.3f * rng.NextFloat(), m);
                else UtilityPole(mb, props, at, y, m);
            }
            // About one side in three gets a bench, 2 units further in than the kerb line and at
            // 9.75 along, halfway between the tree slot at 6.5 and the lamp at 13.
            if (rng.NextFloat() < 0.35f)
                Bench(mb, props, c + n * (half - 2.6f) + along * (rng.NextFloat() < 0.5f ? -9.75f : 9.75f), y, n, m);
        }
    }

    public static void Park(MeshBuilder mb, SceneObject props, BlockPlan b, CityMaterials m, RandomSource rng)
    {
        var c = b.Center;
        var y = CityPlan.KerbHeight + 0.02f;
        var inner = CityPlan.Lot / 2 - CityPlan.PavementWidth;
        // Two crossing paths and a pond in one quarter.
        mb.Top(m.Plaza, c - new Vector2(inner, 1.5f), c + new Vector2(inner, 1.5f), y, 4, Color.White);
        // Raised by 0.005 over the first path, so the two faces don't flicker where they cross.
        mb.Top(m.Plaza, c - new Vector2(1.5f, inner), c + new Vector2(1.5f, inner), y + 0.005f, 4, Color.White);
        var pond = c + new Vector2(8.5f, 8.5f);
        mb.Box(m.Props, new Vector3(pond.X, y + 0.1f, pond.Y), new Vector3(10, 0.25f, 10), Stone);
        // The stone box tops out at y + 0.225, so the water lies just above it; at 8.8 across on a
        // 10 wide box it leaves a 0.6 rim.
        mb.Top(m.Water, pond - new Vector2(4.4f), pond + new Vector2(4.4f), y + 0.24f, 4, Color.White);
        // These are 14 attempts, not 14 trees: a spot that fails a test below is dropped and not
        // tried again.
        for (var k = 0; k < 14; k++)
        {
            var p = c + new Vector2(rng.Range(-inner + 2, inner - 2), rng.Range(-inner + 2, inner - 2));
            // Keeps trunks 3.5 from the centre line of either path, which is 2 clear of its 1.5
            // half width.
            if (MathF.Abs(p.X - c.X) < 3.5f || MathF.Abs(p.Y - c.Y) < 3.5f) continue;
            // The pond's corner is about 7.07 from its centre, so 7.5 keeps trunks off the stone
            // at the corners too.
            if (Vector2.Distance(p, pond) < 7.5f) continue;
            Tree(mb, props, p, y, 1f + 0.5f * rng.NextFloat(), m);
        }
        // Each bench stands 2.6 off a path's centre line and faces that path.
        foreach (var s in new[] { -10f, 10f })
        {
            Bench(mb, props, c + new Vector2(s, 2.6f), y, new Vector2(0, -1), m);
            Bench(mb, props, c + new Vector2(-2.6f, s), y, new Vector2(1, 0), m);
        }
    }

    public static void Plaza(MeshBuilder mb, SceneObject props, BlockPlan b, CityMaterials m, RandomSource rng)
    {
        // The whole arrangement is centred 7 toward -Z from the block's middle; everything below
        // is placed from this shifted point.
        var c = b.Center - new Vector2(0, 7);
        var y = CityPlan.KerbHeight;
        // A fountain: a low basin, water, a column.
        mb.Box(m.Props, new Vector3(c.X, y + 0.3f, c.Y), new Vector3(8, 0.6f, 8), Stone);
        mb.Top(m.Water, c - new Vector2(3.6f), c + new Vector2(3.6f), y + 0.62f, 4, Color.White);
        mb.Box(m.Props, new Vector3(c.X, y + 1.6f, c.Y), new Vector3(1, 2.6f, 1), Stone);
        mb.Box(m.Props, new Vector3(c.X, y + 3f, c.Y), new Vector3(2.2f, 0.3f, 2.2f), Stone);
        // The basin alone gets a box; the column rises from inside it and needs none to keep
        // walkers out.
        Collider(props, new Vector3(c.X, y + 0.3f, c.Y), new Vector3(8, 0.6f, 8));
        foreach (var dx in new[] { -11f, 11f })
            foreach (var dz in new[] { -5f, 5f })
            {
                var p = c + new Vector2(dx, dz);
                mb.Box(m.Props, new Vector3(p.X, y + 0.35f, p.Y), new Vector3(2.2f, 0.7f, 2.2f), Stone);
                Collider(props, new Vector3(p.X, y + 0.35f, p.Y), new Vector3(2.2f, 0.7f, 2.2f));
                // The tree stands on the planter, whose top is at y + 0.7.
                Tree(mb, props, p, y + 0.7f, 0.9f + 0.2f * rng.NextFloat(), m);
            }
        foreach (var dx in new[] { -5.5f, 5.5f })
            Bench(mb, props, c + new Vector2(dx, -5.5f), y, new Vector2(0, -1), m);
    }

    /// <summary>Tops that make the landmarks read from afar: the tallest tower's mast.</summary>
    public static void Landmarks(Transform parent, CityPlan plan, CityMaterials m)
    {
        // One builder serves the landmarks of the whole plan, so they end up in a single mesh.
        var mb = new MeshBuilder();
        foreach (var b in plan.BlockList)
            foreach (var bp in b.Buildings)
            {
                if (!bp.Landmark) continue;
                var top = bp.Tiers[^1];
                var c = (top.Min + top.Max) * 0.5f;
                // Any landmark over 50 high gets the mast. The parts stack from the last tier's
                // top: base 0 to 3, mast 3 to 17, beacon 17 to 17.6.
                if (bp.Height > 50)
                {
                    mb.Box(m.Props, new Vector3(c.X, top.Top + 1.5f, c.Y), new Vector3(4, 3, 4), Color.FromBytes(120, 128, 140));
                    mb.Box(m.Props, new Vector3(c.X, top.Top + 10, c.Y), new Vector3(0.6f, 14, 0.6f), Color.FromBytes(200, 204, 210));
                    mb.Box(m.Beacon, new Vector3(c.X, top.Top + 17.3f, c.Y), new Vector3(0.9f, 0.6f, 0.9f), Color.White);
                }
                else if (bp.Name == "Landmark_CityHall")
                {
                    // Clock faces on the tower and a pyramid of steps for a roof.
                    var t = bp.Tiers[2];
                    var mid = (t.Min + t.Max) * 0.5f;
                    var cy = t.Top - 2.5f;
                    mb.Box(m.Lamp, new Vector3(mid.X, cy, t.Min.Y - 0.05f), new Vector3(2.6f, 2.6f, 0.1f), Color.White);
                    mb.Box(m.Lamp, new Vector3(mid.X, cy, t.Max.Y + 0.05f), new Vector3(2.6f, 2.6f, 0.1f), Color.White);
                    // Each step is 0.8 high and 0.8 narrower than the one below: widths 2.8, 2.0
                    // and 1.2, ending 2.4 above the tier.
                    for (var k = 0; k < 3; k++)
                        mb.Box(m.Props, new Vector3(c.X, top.Top + 0.4f + k * 0.8f, c.Y), new Vector3(2.8f - 0.8f * k, 0.8f, 2.8f - 0.8f * k), Color.FromBytes(120, 84, 64));
                }
            }
        CityBuilder.Draw(new SceneObject("Landmarks", parent), mb, "Landmarks", castShadow: false);
    }

    /// <summary>The inactive "DesGroup" of a destructible building: pieces that fall when it crumbles.</summary>
    public static void Rubble(SceneObject building, BuildingPlan plan, CityMaterials m)
    {
        var group = new SceneObject("DesGroup", building.Transform);
        // Switched off before the pieces are added, so the bodies stay dormant inside the standing
        // building until the group is activated.
        group.SetActive(false);
        var t = plan.Tiers[0];
        var size = t.Max - t.Min;
        // A third of the lowest tier's footprint each way, and a quarter of the building's height
        // but at most 3: a height of 8 gives 2, a height of 20 gives 3.
        var piece = new Vector3(size.X / 3, MathF.Min(plan.Height / 4, 3f), size.Y / 3);
        var mesh = RubbleMesh(piece);
        var k = 0;
        for (var layer = 0; layer < 2; layer++)
            for (var ix = 0; ix < 3; ix++)
                for (var iz = 0; iz < 3; iz++)
                {
                    // The upper layer is a checkerboard: 5 of 9 cells remain, which makes 14
                    // pieces with the full lower layer. Skipped cells don't use up a number in the
                    // names.
                    if (layer == 1 && (ix + iz) % 2 == 1) continue;
                    var o = new SceneObject($"Piece_{k++}", group.Transform) { Tag = plan.Destructible ? CityTags.BuildingCanDestory : CityTags.Building };
                    // The upper layer starts 2 units clear of the lower: with pieces 3 high, they
                    // span 0 to 3 and 5 to 8 above the kerb.
                    o.Transform.Position = new Vector3(t.Min.X + piece.X * (ix + 0.5f), CityPlan.KerbHeight + piece.Y * (layer + 0.5f) + layer * 2, t.Min.Y + piece.Z * (iz + 0.5f));
                    var r = o.AddComponent<MeshRenderer>();
                    r.Mesh = mesh;
                    r.SharedMaterial = m.Rubble;
                    // Slightly smaller than the drawn piece, so neighbours don't start in contact
                    // and push each other apart.
                    o.AddComponent<BoxCollider>().Size = piece * 0.95f;
                    o.AddComponent<RigidBody>().Mass = 50;
                }
    }

    private static Mesh RubbleMesh(Vector3 size) => Mesh.Box(size, "Rubble");

    // ---- pieces ----

    private static void Lamp(MeshBuilder mb, SceneObject props, Vector2 at, float y, Vector2 outward, CityMaterials m)
    {
        mb.Box(m.Props, new Vector3(at.X, y + 0.2f, at.Y), new Vector3(0.4f, 0.4f, 0.4f), Iron);
        mb.Box(m.Props, new Vector3(at.X, y + 3.2f, at.Y), new Vector3(0.18f, 6.2f, 0.18f), Iron);
        // The arm's size and offset rely on outward being a unit vector along an axis; a diagonal
        // would give a wide slab.
        var arm = at + outward * 0.8f;
        mb.Box(m.Props, new Vector3(arm.X, y + 6.2f, arm.Y), new Vector3(MathF.Abs(outward.X) * 1.6f + 0.12f, 0.12f, MathF.Abs(outward.Y) * 1.6f + 0.12f), Iron);
        var head = at + outward * 1.5f;
        // The head hangs under the arm, 1.5 out from the pole, and is seen from below, hence the
        // bottom face.
        mb.Box(m.Lamp, new Vector3(head.X, y + 6.05f, head.Y), new Vector3(0.55f, 0.18f, 0.55f), Color.White, bottom: true);
        Collider(props, new Vector3(at.X, y + 3.2f, at.Y), new Vector3(0.4f, 6.4f, 0.4f));
    }

    private static void UtilityPole(MeshBuilder mb, SceneObject props, Vector2 at, float y, CityMaterials m)
    {
        mb.Box(m.Props, new Vector3(at.X, y + 4.5f, at.Y), new Vector3(0.3f, 9f, 0.3f), Wood);
        // Crossed arms along X and Z make the pole look right on any side of a block, so it takes
        // no direction.
        mb.Box(m.Props, new Vector3(at.X, y + 8.3f, at.Y), new Vector3(2.4f, 0.15f, 0.15f), Wood);
        mb.Box(m.Props, new Vector3(at.X, y + 8.3f, at.Y), new Vector3(0.15f, 0.15f, 2.4f), Wood);
        mb.Box(m.Props, new Vector3(at.X + 0.35f, y + 7.4f, at.Y), new Vector3(0.45f, 0.7f, 0.45f), Color.FromBytes(120, 124, 120));
        Collider(props, new Vector3(at.X, y + 4.5f, at.Y), new Vector3(0.35f, 9f, 0.35f));
    }

    private static void Tree(MeshBuilder mb, SceneObject props, Vector2 at, float y, float scale, CityMaterials m)
    {
        var mat = m.Props;
        var h = 2.2f * scale;
        // Height already contains the scale through h, so only the width is multiplied here.
        mb.Box(mat, new Vector3(at.X, y + h / 2, at.Y), new Vector3(0.35f, h, 0.35f) * new Vector3(scale, 1, scale), Bark);
        Collider(props, new Vector3(at.X, y + h / 2, at.Y), new Vector3(0.5f, h, 0.5f));
        Canopy(props, new Vector3(at.X, y + h, at.Y), scale, mat);
    }

    /// <summary>
    /// A canopy from <paramref name="bottom"/> up, drawn on its own. Its box is a trigger: nothing
    /// bumps into leaves, but the camera's sweep (which takes triggers) sees them.
    /// </summary>
    private static void Canopy(SceneObject props, Vector3 bottom, float scale, Material mat)
    {
        // Built around the origin and then moved to its place, unlike the other pieces, which are
        // written at their final coordinates into the shared builder.
        var mb = new MeshBuilder();
        var lower = new Vector3(3.2f, 2.2f, 3.2f) * scale;
        mb.Box(mat, new Vector3(0, 1.1f * scale, 0), lower, Leaf, bottom: true);
        mb.Box(mat, new Vector3(0, 2.6f * scale, 0), new Vector3(2f, 1.2f, 2f) * scale, LeafLight);
        var o = new SceneObject("Canopy", props.Transform) { Layer = CityLayers.Props };
        o.Transform.Position = bottom;
        CityBuilder.Draw(o, mb, "Canopy", castShadow: false);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Clear of the trunk's box below, so the two never pair up as a touching trigger.
        box.Center = new Vector3(0, 1.7f * scale, 0);
        box.Size = new Vector3(lower.X, 3f * scale, lower.Z);
    }

    private static void Bench(MeshBuilder mb, SceneObject props, Vector2 at, float y, Vector2 facing, CityMaterials m)
    {
        var mat = m.Props;
        // The bench runs across its facing: one that faces along Z has its seat along X. Facing
        // must be an axis direction.
        var alongX = MathF.Abs(facing.Y) > 0.5f;
        var seat = alongX ? new Vector3(1.8f, 0.1f, 0.5f) : new Vector3(0.5f, 0.1f, 1.8f);
        mb.Box(mat, new Vector3(at.X, y + 0.45f, at.Y), seat, Wood);
        var back = at - facing * 0.25f;
        mb.Box(mat, new Vector3(back.X, y + 0.8f, back.Y), alongX ? new Vector3(1.8f, 0.5f, 0.08f) : new Vector3(0.08f, 0.5f, 1.8f), Wood);
        foreach (var s in new[] { -0.75f, 0.75f })
        {
            var leg = at + (alongX ? new Vector2(s, 0) : new Vector2(0, s));
            mb.Box(mat, new Vector3(leg.X, y + 0.2f, leg.Y), new Vector3(0.08f, 0.4f, 0.45f), Iron);
        }
        Collider(props, new Vector3(at.X, y + 0.45f, at.Y), alongX ? new Vector3(1.8f, 0.9f, 0.6f) : new Vector3(0.6f, 0.9f, 1.8f));
    }

    private static void Collider(SceneObject props, Vector3 center, Vector3 size)
    {
        // The centre is given in the merged mesh's coordinates but counts from the props object,
        // so the boxes match what is drawn only while props shares the mesh's origin and is
        // neither turned nor scaled.
        var c = props.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = center;
    }
}
