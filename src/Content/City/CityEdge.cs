using System.Numerics;
using Metroguard.Content.Art.Meshes;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.City;

/// <summary>
/// What lies past the outer streets. West, south and north: a pavement, then the face of the ring
/// highway's embankment (a solid wall for walkers and drivers, the highway on top). East: the
/// harbour quay with its cranes and containers behind a fence, the basin's water and the bridges
/// that carry the highway over it. Beyond all that, to the horizon, a skyline of low-detail blocks
/// with lit windows on the far streets' grid. The flyer and the climber's line keep within
/// <see cref="WorldEdge"/>, which this sets over the highway and the quay.
/// </summary>
internal static class CityEdge
{
    /// <summary>Pavement between the outer streets and the embankment.</summary>
    public const float Walkway = 4f;
    public const float EmbankmentDepth = 30f;
    public const float EmbankmentHeight = 7f;
    public const float QuayWidth = 14f;
    public const float FenceHeight = 3f;
    public const float WaterLevel = -1.2f;
    public const float BasinWidth = 170f;
    /// <summary>How far past the outer streets' edge a flyer may go: over the highway or the quay.</summary>
    public const float FlightMargin = 10f;
    /// <summary>The flyer slows over this much before the edge.</summary>
    public const float FlightSoftBand = 30f;
    /// <summary>The skyline reaches this far from the centre: past where the fog swallows all.</summary>
    public const float SkylineReach = 820f;

    private const float E = CityPlan.HalfSize;
    /// <summary>The embankment's face.</summary>
    public const float Inner = E + Walkway;
    public const float HighwayOuter = Inner + EmbankmentDepth;
    /// <summary>The quay's water side.</summary>
    public const float QuayEdge = E + QuayWidth;
    public const float FarShore = QuayEdge + BasinWidth;

    /// <summary>Where along the quay (z) the cranes stand.</summary>
    public static readonly float[] CraneRows = [-180f, -40f, 120f, 250f];
    /// <summary>The quay's middle (x), clear of the containers and the cranes' legs.</summary>
    public const float QuayMiddle = E + 10f;

    private static readonly Color Concrete = Color.FromBytes(172, 166, 156);
    private static readonly Color Plinth = Color.FromBytes(120, 116, 110);
    private static readonly Color Steel = Color.FromBytes(70, 78, 86);
    private static readonly Color FarGround = Color.FromBytes(96, 92, 90);
    private static readonly Color CraneYellow = Color.FromBytes(226, 170, 40);
    private static readonly Color[] ContainerPaints =
    [
        Color.FromBytes(178, 60, 46), Color.FromBytes(46, 96, 150), Color.FromBytes(60, 128, 84), Color.FromBytes(210, 150, 50), Color.FromBytes(120, 120, 126),
    ];

    /// <summary>The ground that can be stood on inside the edge: streets, walkways and the quay.</summary>
    public static Bounds GroundArea(float top) => Bounds.FromMinMax(new Vector3(-Inner, -1, -Inner), new Vector3(QuayEdge, top, Inner));

    public static void Build(Transform parent, CityMaterials m, int seed)
    {
        var root = new SceneObject("CityEdge", parent);
        var edge = root.AddComponent<WorldEdge>();
        edge.min = new Vector2(-E - FlightMargin);
        edge.max = new Vector2(E + FlightMargin);
        edge.softBand = FlightSoftBand;
        Walkways(root.Transform, m);
        Embankments(root.Transform, m);
        Harbour(root.Transform, m, new RandomSource(seed * 53 + 7));
        Skyline(root.Transform, m, new RandomSource(seed * 97 + 3));
    }

    private static SceneObject Solid(Transform parent, string name, int layer, string tag)
    {
        var o = new SceneObject(name, parent) { Layer = layer, Tag = tag };
        return o;
    }

    private static void Box(SceneObject o, Vector2 min, Vector2 max, float y0, float y1)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(max.X - min.X, y1 - y0, max.Y - min.Y);
        c.Center = new Vector3((min.X + max.X) / 2, (y0 + y1) / 2, (min.Y + max.Y) / 2);
    }

    // ---- the walkways and the quay ----

    private static void Walkways(Transform parent, CityMaterials m)
    {
        var o = Solid(parent, "Walkways", CityLayers.Ground, CityTags.Ground);
        var mb = new MeshBuilder();
        var y = CityPlan.KerbHeight;
        (Vector2 Min, Vector2 Max)[] strips =
        [
            (new(-Inner, -Inner), new(-E, Inner)),
            (new(-E, -Inner), new(E, -E)),
            (new(-E, E), new(E, Inner)),
        ];
        foreach (var (min, max) in strips)
        {
            Box(o, min, max, 0, y);
            mb.Top(m.Pavement, min, max, y, 4, Color.White);
            mb.Walls(m.Kerb, min, max, 0, y, new Vector2(2, 0.25f), 0, Color.White);
        }
        // The quay: paving out to the water, its face down into the basin.
        var q0 = new Vector2(E, -Inner);
        var q1 = new Vector2(QuayEdge, Inner);
        Box(o, q0, q1, 0, y);
        mb.Top(m.Quay, q0, q1, y, 6, Color.White);
        mb.Walls(m.Kerb, q0, new Vector2(E + 0.3f, Inner), 0, y, new Vector2(2, 0.25f), 0, Color.White);
        mb.Quad(m.Props, new(QuayEdge, WaterLevel - 0.5f, -Inner), new(QuayEdge, y, -Inner), new(QuayEdge, y, Inner), new(QuayEdge, WaterLevel - 0.5f, Inner),
            Vector2.Zero, Vector2.One, Plinth);
        CityBuilder.Draw(o, mb, "Walkways", castShadow: false);
    }

    // ---- the ring highway ----

    private static void Embankments(Transform parent, CityMaterials m)
    {
        var o = Solid(parent, "Embankment", CityLayers.Ground, CityTags.Ground);
        var mb = new MeshBuilder();
        var h = EmbankmentHeight;
        // West runs the whole height of the map; south and north end at the water.
        (Vector2 Min, Vector2 Max, bool AlongX)[] runs =
        [
            (new(-HighwayOuter, -HighwayOuter), new(-Inner, HighwayOuter), false),
            (new(-Inner, -HighwayOuter), new(QuayEdge, -Inner), true),
            (new(-Inner, Inner), new(QuayEdge, HighwayOuter), true),
        ];
        foreach (var (min, max, alongX) in runs)
        {
            Box(o, min, max, 0, h);
            // Cast panels with a darker footing and a coping along the top.
            mb.Walls(m.Props, min, max, 0, 0.9f, new Vector2(8, 1), 0, Plinth);
            mb.Walls(m.Embankment, min, max, 0.9f, h - 0.5f, new Vector2(6, 3.05f), 0, Color.White);
            mb.Walls(m.Props, min - new Vector2(0.15f), max + new Vector2(0.15f), h - 0.5f, h, new Vector2(8, 1), 0, Concrete);
            Deck(mb, m, min, max, alongX, h);
        }
        // Over the basin the highway goes on as bridges to the far shore.
        foreach (var (z0, z1) in new[] { (-HighwayOuter, -Inner), (Inner, HighwayOuter) })
        {
            var min = new Vector2(QuayEdge, z0);
            var max = new Vector2(FarShore, z1);
            mb.Walls(m.Props, min, max, h - 1.2f, h, new Vector2(8, 1), 0, Concrete);
            Deck(mb, m, min, max, true, h);
            for (var x = QuayEdge + 20; x < FarShore - 10; x += 34)
                foreach (var z in new[] { z0 + 6, z1 - 6 })
                    mb.Box(m.Props, new Vector3(x, (WaterLevel + h - 1.2f) / 2, z), new Vector3(2.4f, h - 1.2f - WaterLevel, 2.4f), Concrete);
        }
        CityBuilder.Draw(o, mb, "Embankment", castShadow: false);
    }

    /// <summary>The highway on top: two carriageways of lanes, a median and a barrier along each side.</summary>
    private static void Deck(MeshBuilder mb, CityMaterials m, Vector2 min, Vector2 max, bool alongX, float h)
    {
        var across0 = alongX ? min.Y : min.X;
        var across1 = alongX ? max.Y : max.X;
        var from = alongX ? min.X : min.Y;
        var to = alongX ? max.X : max.Y;
        var mid = (across0 + across1) / 2;
        mb.Top(m.Asphalt, min, max, h, 12, Color.White);
        // Lanes 4.5 wide, three each way, either side of a 1-wide median.
        for (var k = 0; k < 6; k++)
        {
            var a = k < 3 ? across0 + 1 + k * 4.5f : mid + 0.5f + (k - 3) * 4.5f;
            Lane(mb, m, alongX, a, a + 4.5f, from, to, h + 0.01f);
        }
        Rail(mb, m, alongX, mid, from, to, h, 1f);
        Rail(mb, m, alongX, across0 + 0.3f, from, to, h, 0.6f);
        Rail(mb, m, alongX, across1 - 0.3f, from, to, h, 0.6f);
    }

    private static void Lane(MeshBuilder mb, CityMaterials m, bool alongX, float a0, float a1, float from, float to, float y)
    {
        var v = (to - from) / CityPlan.Street;
        if (alongX)
            mb.QuadUV(m.Lane, new(from, y, a0), new(from, y, a1), new(to, y, a1), new(to, y, a0), new(0, 0), new(1, 0), new(1, v), new(0, v), Color.White);
        else
            mb.QuadUV(m.Lane, new(a0, y, from), new(a0, y, to), new(a1, y, to), new(a1, y, from), new(0, 0), new(0, v), new(1, v), new(1, 0), Color.White);
    }

    private static void Rail(MeshBuilder mb, CityMaterials m, bool alongX, float at, float from, float to, float y, float width)
    {
        var c = (from + to) / 2;
        var len = to - from;
        var centre = alongX ? new Vector3(c, y + 0.45f, at) : new Vector3(at, y + 0.45f, c);
        var size = alongX ? new Vector3(len, 0.9f, width) : new Vector3(width, 0.9f, len);
        mb.Box(m.Props, centre, size, Concrete);
    }

    // ---- the harbour ----

    private static void Harbour(Transform parent, CityMaterials m, RandomSource rng)
    {
        var o = Solid(parent, "Harbour", CityLayers.Props, "Untagged");
        var mb = new MeshBuilder();
        var y = CityPlan.KerbHeight;
        // The fence along the water: posts every 3 units, rails, and one collider over its length.
        var fx = QuayEdge - 0.4f;
        Box(o, new Vector2(fx - 0.15f, -Inner), new Vector2(fx + 0.15f, Inner), y, y + FenceHeight);
        for (var z = -Inner + 1.5f; z < Inner; z += 3)
            mb.Box(m.Props, new Vector3(fx, y + FenceHeight / 2, z), new Vector3(0.12f, FenceHeight, 0.12f), Steel);
        foreach (var ry in new[] { 0.15f, 1.1f, 2.1f, FenceHeight - 0.05f })
            mb.Box(m.Props, new Vector3(fx, y + ry, 0), new Vector3(0.08f, 0.08f, 2 * Inner), Steel);
        for (var z = -Inner + 6f; z < Inner; z += 16)
            mb.Box(m.Props, new Vector3(QuayEdge - 0.9f, y + 0.35f, z), new Vector3(0.5f, 0.7f, 0.5f), Color.FromBytes(40, 40, 44));

        // Gantry cranes straddling the quay's water side, booms out over the basin.
        foreach (var z in CraneRows)
        {
            foreach (var dz in new[] { -5f, 5f })
                foreach (var x in new[] { E + 6.5f, QuayEdge - 2f })
                {
                    mb.Box(m.Props, new Vector3(x, y + 11, z + dz), new Vector3(0.9f, 22, 0.9f), CraneYellow);
                    Box(o, new Vector2(x - 0.45f, z + dz - 0.45f), new Vector2(x + 0.45f, z + dz + 0.45f), y, y + 22);
                }
            mb.Box(m.Props, new Vector3((E + QuayEdge) / 2 + 4, y + 22.6f, z), new Vector3(QuayWidth + 34, 1.2f, 2.2f), CraneYellow);
            mb.Box(m.Props, new Vector3(E + 8, y + 24.5f, z), new Vector3(5, 3, 4), Color.FromBytes(210, 206, 196));
            mb.Box(m.Props, new Vector3(E + 6.5f, y + 20, z), new Vector3(1, 0.8f, 11), CraneYellow);
            mb.Box(m.Props, new Vector3(QuayEdge - 2f, y + 20, z), new Vector3(1, 0.8f, 11), CraneYellow);
        }
        // Container stacks on the land side of the cranes' legs.
        for (var z = -Inner + 20; z < Inner - 20; z += 26)
        {
            if (rng.NextFloat() < 0.35f) continue;
            var tiers = 1 + rng.Range(0, 3);
            var x0 = E + 2.2f;
            for (var t = 0; t < tiers; t++)
                for (var k = 0; k < 2; k++)
                {
                    var paint = ContainerPaints[rng.Range(0, ContainerPaints.Length)];
                    mb.Box(m.Props, new Vector3(x0 + 1.25f + k * 2.5f, y + 1.3f + t * 2.6f, z), new Vector3(2.4f, 2.55f, 12f), paint);
                }
            Box(o, new Vector2(x0, z - 6), new Vector2(x0 + 5, z + 6), y, y + tiers * 2.6f);
        }
        CityBuilder.Draw(o, mb, "Harbour", castShadow: false);

        // The basin and the far shore's quay wall.
        var water = new MeshBuilder();
        water.Top(m.Harbour, new Vector2(QuayEdge, -SkylineReach), new Vector2(FarShore, SkylineReach), WaterLevel, 24, Color.White);
        water.Quad(m.Props, new(FarShore, WaterLevel - 0.5f, SkylineReach), new(FarShore, 0.5f, SkylineReach), new(FarShore, 0.5f, -SkylineReach),
            new(FarShore, WaterLevel - 0.5f, -SkylineReach), Vector2.Zero, Vector2.One, Plinth);
        CityBuilder.Draw(new SceneObject("Water", parent), water, "HarbourWater", castShadow: false);
    }

    // ---- the skyline ----

    /// <summary>
    /// Blocks of the far streets, one to three boxes each with lit-window walls, merged into one
    /// mesh per side so each side is culled on its own.
    /// </summary>
    private static void Skyline(Transform parent, CityMaterials m, RandomSource rng)
    {
        var holder = new SceneObject("Skyline", parent);
        var sides = new MeshBuilder[4];
        for (var k = 0; k < sides.Length; k++) sides[k] = new MeshBuilder();
        // Ground under the far blocks (the far streets between them), leaving the basin open.
        // Solid too, and a bed under the basin: whatever is thrown out of the city comes to rest.
        var solid = Solid(holder.Transform, "FarGround", CityLayers.Default, CityTags.Ground);
        (Vector2 Min, Vector2 Max, float Top)[] grounds =
        [
            (new Vector2(-SkylineReach), new Vector2(-HighwayOuter, SkylineReach), 0),
            (new Vector2(-HighwayOuter, HighwayOuter), new Vector2(QuayEdge, SkylineReach), 0),
            (new Vector2(-HighwayOuter, -SkylineReach), new Vector2(QuayEdge, -HighwayOuter), 0),
            (new Vector2(FarShore, -SkylineReach), new Vector2(SkylineReach), 0.5f),
        ];
        foreach (var (min, max, top) in grounds)
        {
            sides[0].Top(m.Props, min, max, top, 40, FarGround);
            Box(solid, min, max, top - 1, top);
        }
        Box(solid, new Vector2(QuayEdge, -SkylineReach), new Vector2(FarShore, SkylineReach), WaterLevel - 5, WaterLevel - 4);

        var half = CityPlan.Lot / 2;
        var first = (int)MathF.Floor((-SkylineReach - CityPlan.BlockCenter(0)) / CityPlan.Pitch);
        var last = (int)MathF.Ceiling((SkylineReach - CityPlan.BlockCenter(0)) / CityPlan.Pitch);
        for (var i = first; i <= last; i++)
            for (var j = first; j <= last; j++)
            {
                var c = new Vector2(CityPlan.BlockCenter(i), CityPlan.BlockCenter(j));
                var reach = MathF.Max(MathF.Abs(c.X), MathF.Abs(c.Y));
                if (reach + half > SkylineReach) continue;
                var pastHighway = reach - half > HighwayOuter + 2;
                var inBasin = c.X + half > QuayEdge - 4 && c.X - half < FarShore + 4;
                if (!pastHighway || inBasin) continue;
                // Which side's mesh: the one the block lies furthest out on.
                var side = MathF.Abs(c.X) >= MathF.Abs(c.Y) ? (c.X < 0 ? 0 : 1) : (c.Y < 0 ? 2 : 3);
                FarBlock(sides[side], m, c, c.X > FarShore ? 0.5f : 0, reach, rng);
            }
        for (var k = 0; k < sides.Length; k++)
            CityBuilder.Draw(new SceneObject($"Skyline_{k}", holder.Transform), sides[k], $"Skyline_{k}", castShadow: false);
    }

    private static void FarBlock(MeshBuilder mb, CityMaterials m, Vector2 c, float y0, float reach, RandomSource rng)
    {
        var inner = CityPlan.Lot / 2 - 2;
        var facade = m.FarFacades[rng.Range(0, m.FarFacades.Length)];
        var tint = Color.Lerp(Color.White, Color.FromBytes(230, 214, 196), rng.NextFloat());
        // Low just past the highway, like the city's own outer streets; taller further out, where
        // only their tops show over the nearer blocks.
        var outward = Math.Clamp((reach - HighwayOuter - 20) / 260, 0, 1);
        var scale = (0.35f + 0.65f * outward * outward) * (0.7f + 0.6f * rng.NextFloat());
        var roll = rng.NextFloat();
        if (roll < 0.35f)
        {
            // One broad block.
            var hgt = Snap((10 + 26 * rng.NextFloat()) * scale);
            FarBox(mb, m, facade, c - new Vector2(inner), c + new Vector2(inner), y0, hgt, tint);
        }
        else if (roll < 0.8f)
        {
            // Two halves of different heights.
            var alongX = rng.NextFloat() < 0.5f;
            var a = alongX ? new Vector2(inner, 0) : new Vector2(0, inner);
            var b = alongX ? new Vector2(0, inner) : new Vector2(inner, 0);
            var h1 = Snap((12 + 30 * rng.NextFloat()) * scale);
            var h2 = Snap((8 + 18 * rng.NextFloat()) * scale);
            FarBox(mb, m, facade, c - a - b, c + b - new Vector2(alongX ? 1 : 0, alongX ? 0 : 1), y0, h1, tint);
            FarBox(mb, m, facade, c - b + new Vector2(alongX ? 1 : 0, alongX ? 0 : 1), c + a + b, y0, h2, tint);
        }
        else
        {
            // A tower on a podium.
            var podium = Snap(6 + 6 * rng.NextFloat());
            FarBox(mb, m, facade, c - new Vector2(inner), c + new Vector2(inner), y0, podium, tint);
            var t = inner * (0.45f + 0.2f * rng.NextFloat());
            var tower = Snap((40 + 50 * rng.NextFloat()) * scale);
            FarBox(mb, m, facade, c - new Vector2(t), c + new Vector2(t), y0 + podium, y0 + tower, tint);
        }
    }

    private static void FarBox(MeshBuilder mb, CityMaterials m, Material facade, Vector2 min, Vector2 max, float y0, float y1, Color tint)
    {
        if (y1 <= y0 + 1) return;
        // One texture spans eight storeys and eight bays.
        mb.Walls(facade, min, max, y0, y1, new Vector2(8 * 3.2f), 0, tint);
        mb.Top(m.Roofs[1], min, max, y1, 8, Color.FromBytes(150, 146, 140));
    }

    private static float Snap(float h) => MathF.Max(CityPlan.Storey * 2, MathF.Round(h / CityPlan.Storey) * CityPlan.Storey);
}
