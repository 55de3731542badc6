using System.Numerics;
using Metroguard.Content.Art;
using Metroguard.Content.Art.Meshes;
using Metroguard.Engine;

namespace Metroguard.Content.City;

/// <summary>
/// Builds the open city of the free-mode game: a 12 × 12 grid of blocks between two-lane-each-way
/// streets (towers downtown, houses in the rings round it, sheds by the harbour on the east),
/// parks and two plazas, street furniture, the city's edge (<see cref="CityEdge"/>), the sun and
/// the main camera, the road network and the named places the game's spawners and missions use,
/// and the walkable graph.
/// <para>Colliders: streets, pavements and roofs on <see cref="CityLayers.Ground"/> (tag "Ground"
/// for open ground, the building's tag for roofs); each wall band as a box on
/// <see cref="CityLayers.Climbable"/> wrapped in a 0.1-thick skin on <see cref="CityLayers.ClimbStart"/>;
/// street furniture on <see cref="CityLayers.Props"/>.</para>
/// </summary>
public static class CityBuilder
{
    internal const float RoofSlab = 0.4f;
    internal const float Skin = 0.1f;
    private const float FacadeTile = 4 * CityPlan.Storey;

    public static CityLayout Build(Scene scene, int seed = 1) => Build(scene, seed, CityArt.Textures);

    public static CityLayout Build(Scene scene, int seed, TextureKit textures)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(textures);
        var rt = Runtime.Current;
        if (!ReferenceEquals(rt.Scenes.CreationTarget, scene))
            throw new ArgumentException($"build the city while '{scene.Name}' is the scene being built", nameof(scene));
        CityLayers.Setup();
        var plan = new CityPlan(seed);
        var mats = new CityMaterials(textures);
        var root = new SceneObject("City");
        var layout = new CityLayout(plan, root);

        BuildStreets(root.Transform, mats, seed);
        var blocks = new SceneObject("Blocks", root.Transform);
        foreach (var b in plan.BlockList) BuildBlock(blocks.Transform, b, mats, layout, seed);
        CityProps.Landmarks(root.Transform, plan, mats);

        BuildSunAndCamera(layout);
        CityNetwork.Build(layout, mats);
        CityPlaces.Build(layout, mats);
        layout.NavGraph = BakeNavigation(layout);
        return layout;
    }

    /// <summary>Walkable = the ground layer below knee height (so roofs stay off), blocked by walls and props.</summary>
    public static NavBakeSettings NavSettings(CityLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var a = layout.Area;
        return new NavBakeSettings
        {
            Area = Bounds.FromMinMax(new Vector3(a.Min.X, -1, a.Min.Z), new Vector3(a.Max.X, 1.5f, a.Max.Z)),
            CellSize = 0.5f,
            AgentRadius = 0.5f,
            WalkableLayers = CityLayers.GroundMask,
            ObstacleLayers = CityLayers.ObstacleMask,
        };
    }

    private static NavGraph BakeNavigation(CityLayout layout) => Navigation.Bake(NavSettings(layout));

    // ---- streets ----

    private static void BuildStreets(Transform parent, CityMaterials m, int seed)
    {
        var o = new SceneObject("Streets", parent) { Tag = CityTags.Ground, Layer = CityLayers.Ground };
        // One slab under the city out to the highway's wall and the quay's edge; the blocks'
        // pavements sit on top of it.
        var area = CityEdge.GroundArea(0);
        var ground = o.AddComponent<BoxCollider>();
        ground.Size = new Vector3(area.Size.X, 1, area.Size.Z);
        ground.Center = new Vector3(area.Center.X, -0.5f, area.Center.Z);

        var mb = new MeshBuilder();
        const float cross = 3f;
        var w = CityPlan.Street / 2;
        for (var i = 0; i <= CityPlan.Blocks; i++)
        {
            var c = CityPlan.StreetCenter(i);
            for (var j = 0; j <= CityPlan.Blocks; j++)
            {
                var cj = CityPlan.StreetCenter(j);
                mb.Top(m.Asphalt, new Vector2(cj - w, c - w), new Vector2(cj + w, c + w), 0, CityPlan.Street, Color.White);
                if (j == CityPlan.Blocks) continue;
                var a = cj + w;
                var b = CityPlan.StreetCenter(j + 1) - w;
                // Along X (street i at z = c), then along Z (street i at x = c).
                Strip(mb, m.Crossing, true, c, a, a + cross, 2, 2);
                Strip(mb, m.Lane, true, c, a + cross, b - cross, 2, CityPlan.Street);
                Strip(mb, m.Crossing, true, c, b - cross, b, 2, 2);
                Strip(mb, m.Crossing, false, c, a, a + cross, 2, 2);
                Strip(mb, m.Lane, false, c, a + cross, b - cross, 2, CityPlan.Street);
                Strip(mb, m.Crossing, false, c, b - cross, b, 2, 2);
            }
        }
        Draw(o, mb, "Streets", castShadow: false);
        CityEdge.Build(parent, m, seed);
    }

    /// <summary>A strip of street from <paramref name="from"/> to <paramref name="to"/> along its run, u across it.</summary>
    private static void Strip(MeshBuilder mb, Material mat, bool alongX, float center, float from, float to, float uAcross, float vTile)
    {
        var w = CityPlan.Street / 2;
        float v0 = 0, v1 = (to - from) / vTile;
        if (mat.MainTexture?.Name == "road_crossing") (v0, v1) = (0, 1);
        if (alongX)
        {
            // Seen from above: bl (from, c-w), tl (from, c+w), tr (to, c+w), br (to, c-w); u runs across (z).
            mb.QuadUV(mat, new(from, 0, center - w), new(from, 0, center + w), new(to, 0, center + w), new(to, 0, center - w),
                new(0, v0), new(uAcross, v0), new(uAcross, v1), new(0, v1), Color.White);
        }
        else
        {
            mb.QuadUV(mat, new(center - w, 0, from), new(center - w, 0, to), new(center + w, 0, to), new(center + w, 0, from),
                new(0, v0), new(0, v1), new(uAcross, v1), new(uAcross, v0), Color.White);
        }
    }

    // ---- blocks ----

    private static void BuildBlock(Transform parent, BlockPlan b, CityMaterials m, CityLayout layout, int seed)
    {
        var o = new SceneObject(b.Name, parent);
        var mb = new MeshBuilder();
        var y = CityPlan.KerbHeight;

        var slab = new SceneObject("Pavement", o.Transform) { Tag = CityTags.Ground, Layer = CityLayers.Ground };
        var sc = slab.AddComponent<BoxCollider>();
        sc.Size = new Vector3(CityPlan.Lot, y, CityPlan.Lot);
        sc.Center = new Vector3(b.Center.X, y / 2, b.Center.Y);
        mb.Walls(m.Kerb, b.Min, b.Max, 0, y, new Vector2(2, 0.25f), 0, Color.White);
        var p = CityPlan.PavementWidth;
        switch (b.Kind)
        {
            case BlockKind.Park:
                mb.Top(m.Pavement, b.Min, b.Max, y, 4, Color.White);
                mb.Top(m.Grass, b.Min + new Vector2(p), b.Max - new Vector2(p), y + 0.01f, 6, Color.White);
                break;
            case BlockKind.Plaza:
                mb.Top(m.Pavement, b.Min, b.Max, y, 4, Color.White);
                mb.Top(m.Plaza, b.Min + new Vector2(p), b.Max - new Vector2(p), y + 0.01f, 6, Color.White);
                break;
            default:
                mb.Top(m.Pavement, b.Min, b.Max, y, 4, Color.White);
                break;
        }

        var props = new SceneObject("Props", o.Transform) { Layer = CityLayers.Props };
        // Seeded by the centre's indices, so the centre's furniture stays where it always stood.
        var rng = new RandomSource(seed * 131 + (b.Column - CityPlan.CoreOffset) * 17 + (b.Row - CityPlan.CoreOffset) * 257);
        CityProps.Street(mb, props, b, m, rng);
        if (b.Kind == BlockKind.Park) CityProps.Park(mb, props, b, m, rng);
        if (b.Kind == BlockKind.Plaza) CityProps.Plaza(mb, props, b, m, rng);

        foreach (var plan in b.Buildings)
        {
            var tag = plan.Destructible ? CityTags.BuildingCanDestory : CityTags.Building;
            var bo = new SceneObject(plan.Name, o.Transform) { Tag = tag, Layer = CityLayers.ClimbStart };
            var wall = new SceneObject("Wall", bo.Transform) { Tag = tag, Layer = CityLayers.Climbable };
            var roof = new SceneObject("Roof", bo.Transform) { Tag = tag, Layer = CityLayers.Ground };
            foreach (var t in plan.Tiers) TierColliders(bo, wall, roof, t);
            // Each building draws on its own, so the camera can fade the one between it and the hero.
            var own = new MeshBuilder();
            BuildingGeometry(own, plan, m, rng);
            Draw(bo, own, plan.Name, castShadow: false);
            if (plan.Destructible) CityProps.Rubble(bo, plan, m);
            layout.Buildings.Add(new CityBuilding(plan, bo));
        }
        Draw(o, mb, b.Name, castShadow: false);
    }

    private static void TierColliders(SceneObject skin, SceneObject wall, SceneObject roof, BuildingTier t)
    {
        var bottom = t.Bottom <= 0 ? CityPlan.KerbHeight : t.Bottom;
        var wallTop = t.Top - RoofSlab;
        var mid = (t.Min + t.Max) * 0.5f;
        var size = t.Max - t.Min;
        var w = wall.AddComponent<BoxCollider>();
        w.Size = new Vector3(size.X, wallTop - bottom, size.Y);
        w.Center = new Vector3(mid.X, (bottom + wallTop) / 2, mid.Y);
        var s = skin.AddComponent<BoxCollider>();
        s.Size = new Vector3(size.X + 2 * Skin, wallTop - bottom, size.Y + 2 * Skin);
        s.Center = w.Center;
        var r = roof.AddComponent<BoxCollider>();
        r.Size = new Vector3(size.X + 2 * Skin, RoofSlab, size.Y + 2 * Skin);
        r.Center = new Vector3(mid.X, t.Top - RoofSlab / 2, mid.Y);
    }

    internal static void BuildingGeometry(MeshBuilder mb, BuildingPlan plan, CityMaterials m, RandomSource rng)
    {
        var facade = m.Facade(plan.Facade);
        var shop = m.ShopFronts[plan.Name.Length % 2];
        var roof = m.Roofs[plan.RoofStyle];
        var tint = Color.Lerp(Color.White, Color.FromBytes(235, 225, 210), rng.NextFloat());
        for (var k = 0; k < plan.Tiers.Length; k++)
        {
            var t = plan.Tiers[k];
            var bottom = k == 0 ? CityPlan.KerbHeight : t.Bottom;
            if (k == 0 && plan.ShopFront && t.Top - bottom > CityPlan.ShopHeight + 1)
            {
                mb.Walls(shop, t.Min, t.Max, bottom, bottom + CityPlan.ShopHeight, new Vector2(8, CityPlan.ShopHeight), 0, Color.White);
                bottom += CityPlan.ShopHeight;
            }
            mb.Walls(facade, t.Min, t.Max, bottom, t.Top, new Vector2(FacadeTile), 0, tint);
            mb.Top(roof, t.Min, t.Max, t.Top, 8, Color.White);
            Parapet(mb, m, t, plan.Facade);
        }
        var top = plan.Tiers[^1];
        var size = top.Max - top.Min;
        if (MathF.Min(size.X, size.Y) > 8)
        {
            // Plant on the roof: a cooling unit and, on older blocks, a water tank.
            var c = top.Min + size * new Vector2(0.3f + 0.4f * rng.NextFloat(), 0.3f + 0.4f * rng.NextFloat());
            mb.Box(m.Props, new Vector3(c.X, top.Top + 0.7f, c.Y), new Vector3(2.4f, 1.4f, 1.8f), Color.FromBytes(150, 152, 156));
            if (plan.Facade is FacadeStyle.BrickRed or FacadeStyle.BrickTan && rng.NextFloat() < 0.6f)
            {
                var d = top.Max - new Vector2(3, 3);
                mb.Box(m.Props, new Vector3(d.X, top.Top + 2.6f, d.Y), new Vector3(0.2f, 2.4f, 0.2f), Color.FromBytes(70, 60, 52));
                mb.Box(m.Props, new Vector3(d.X, top.Top + 3.8f, d.Y), new Vector3(2.2f, 2.2f, 2.2f), Color.FromBytes(128, 92, 64));
            }
        }
    }

    private static void Parapet(MeshBuilder mb, CityMaterials m, BuildingTier t, FacadeStyle style)
    {
        const float th = 0.3f, h = 0.6f;
        var col = style is FacadeStyle.Glass or FacadeStyle.GlassBronze ? Color.FromBytes(96, 104, 116) : Color.FromBytes(176, 168, 156);
        var y = t.Top + h / 2;
        var size = t.Max - t.Min;
        var mid = (t.Min + t.Max) * 0.5f;
        mb.Box(m.Props, new Vector3(mid.X, y, t.Min.Y + th / 2), new Vector3(size.X, h, th), col);
        mb.Box(m.Props, new Vector3(mid.X, y, t.Max.Y - th / 2), new Vector3(size.X, h, th), col);
        mb.Box(m.Props, new Vector3(t.Min.X + th / 2, y, mid.Y), new Vector3(th, h, size.Y - 2 * th), col);
        mb.Box(m.Props, new Vector3(t.Max.X - th / 2, y, mid.Y), new Vector3(th, h, size.Y - 2 * th), col);
    }

    // ---- light and camera ----

    private static void BuildSunAndCamera(CityLayout layout)
    {
        var sun = new SceneObject("Directional Light");
        // Low in the south-west: long warm light across the avenues.
        sun.Transform.EulerAngles = new Vector3(28, 55, 0);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = Color.FromBytes(255, 206, 150);
        light.Intensity = 1.15f;
        layout.Sun = sun;

        var cam = new SceneObject("Main Camera") { Tag = CityTags.MainCamera };
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 60;
        c.NearClip = 0.3f;
        // The fog has all but swallowed surfaces well before this; past it the sky's haze goes on.
        c.FarClip = 700;
        c.ClearColor = Color.FromBytes(238, 196, 150);
        var start = new Vector3(CityPlan.StreetCenter(CityPlan.CoreOffset + 3) + 9, CityPlan.KerbHeight, CityPlan.StreetCenter(CityPlan.CoreOffset + 3) + 9);
        layout.HeroStart = start;
        cam.Transform.Position = start + new Vector3(-4, 3.2f, -6);
        cam.Transform.LookAt(start + new Vector3(6, 1.5f, 12));
        layout.MainCamera = cam;
    }

    internal static MeshRenderer? Draw(SceneObject o, MeshBuilder mb, string name, bool castShadow)
    {
        if (mb.IsEmpty) return null;
        var (mesh, materials) = mb.BuildParts(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterials = materials;
        r.CastShadow = castShadow;
        return r;
    }
}
