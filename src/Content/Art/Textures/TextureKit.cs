using Metroguard.Engine;

namespace Metroguard.Content.Art;

/// <summary>
/// Every generated texture, built once and handed out by name.
/// <list type="bullet">
/// <item>Façades, 256², four bays × four storeys, tile both ways: facade_brick_red, facade_brick_tan,
/// facade_concrete, facade_plaster, facade_glass, facade_glass_bronze.</item>
/// <item>Shop fronts, 256 × 128, street at row 0, tile along u: shopfront_a, shopfront_b.</item>
/// <item>Roofs, 128², tile both ways: roof_gravel, roof_slab.</item>
/// <item>The city's edge, 128², tile both ways: facade_metal (shed cladding), facade_far_warm and
/// facade_far_cool (the far skyline's windows), water.</item>
/// <item>Ground, 128², tile both ways: road_asphalt, road_lane (dashed centre line along v at u = 0.5,
/// edge lines), pavement, grass, plaza; along u only: road_crossing (zebra bars along v) and kerb
/// (128 × 32, top face above v = 0.6).</item>
/// <item>Effects, 64², clamped, transparent rim: blob_shadow, glow, smoke, spark.</item>
/// <item>Character palettes, 64², slots of <see cref="BodySlot"/> via <see cref="BodyPalette"/>:
/// hero_brawler, hero_flyer, hero_climber, hero_climber_alt, soldier_0..2, rocket_trooper_0..1,
/// pedestrian_0..5.</item>
/// </list>
/// </summary>
public sealed class TextureKit
{
    public static readonly string[] HeroSkins = ["hero_brawler", "hero_flyer", "hero_climber", "hero_climber_alt"];
    public static readonly string[] Soldiers = ["soldier_0", "soldier_1", "soldier_2"];
    public static readonly string[] RocketTroopers = ["rocket_trooper_0", "rocket_trooper_1"];
    public static readonly string[] Pedestrians = ["pedestrian_0", "pedestrian_1", "pedestrian_2", "pedestrian_3", "pedestrian_4", "pedestrian_5"];

    /// <summary>Textures that repeat along both axes.</summary>
    public static readonly string[] TileBoth =
    [
        "facade_brick_red", "facade_brick_tan", "facade_concrete", "facade_plaster", "facade_glass", "facade_glass_bronze",
        "roof_gravel", "roof_slab", "road_asphalt", "road_lane", "pavement", "grass", "plaza",
        "facade_metal", "facade_far_warm", "facade_far_cool", "water",
    ];

    /// <summary>Textures that repeat along u only.</summary>
    public static readonly string[] TileU = ["shopfront_a", "shopfront_b", "road_crossing", "kerb"];

    private readonly Dictionary<string, Texture2D> byName = new(StringComparer.Ordinal);
    private readonly List<Texture2D> ordered = [];

    public TextureKit()
    {
        var jobs = new List<Func<Texture2D>>();
        jobs.Add(() => FacadeTextures.Windowed("facade_brick_red", new(FacadeTextures.Wall.Brick, Canvas.Rgb(0x9A4A34), Canvas.Rgb(0xE8E0D0), 0.28f, false, 101)));
        jobs.Add(() => FacadeTextures.Windowed("facade_brick_tan", new(FacadeTextures.Wall.Brick, Canvas.Rgb(0xC49A68), Canvas.Rgb(0x3A3430), 0.22f, false, 102)));
        jobs.Add(() => FacadeTextures.Windowed("facade_concrete", new(FacadeTextures.Wall.Concrete, Canvas.Rgb(0xB8AE9E), Canvas.Rgb(0x5A5A58), 0.25f, false, 103)));
        jobs.Add(() => FacadeTextures.Windowed("facade_plaster", new(FacadeTextures.Wall.Plaster, Canvas.Rgb(0xE0A878), Canvas.Rgb(0x4E6E64), 0.3f, true, 104)));
        jobs.Add(() => FacadeTextures.Glass("facade_glass", Canvas.Rgb(0x9FC0D8), Canvas.Rgb(0x2E4A66), Canvas.Rgb(0x3A4654), 105));
        jobs.Add(() => FacadeTextures.Glass("facade_glass_bronze", Canvas.Rgb(0xE8C090), Canvas.Rgb(0x5A3E2A), Canvas.Rgb(0x2E2824), 106));
        jobs.Add(() => FacadeTextures.ShopFront("shopfront_a", Canvas.Rgb(0xC8B8A0), 107));
        jobs.Add(() => FacadeTextures.ShopFront("shopfront_b", Canvas.Rgb(0x8A5A48), 108));
        jobs.Add(() => FacadeTextures.RoofGravel("roof_gravel", 109));
        jobs.Add(() => FacadeTextures.RoofSlab("roof_slab", 110));
        jobs.Add(() => OuterTextures.Metal("facade_metal", Canvas.Rgb(0x8E9AA0), 111));
        jobs.Add(() => OuterTextures.FarWindows("facade_far_warm", Canvas.Rgb(0x7A6A5E), 0.45f, 112));
        jobs.Add(() => OuterTextures.FarWindows("facade_far_cool", Canvas.Rgb(0x5E6874), 0.35f, 113));

        jobs.Add(() => GroundTextures.Asphalt("road_asphalt", 201));
        jobs.Add(() => GroundTextures.Lane("road_lane", 202));
        jobs.Add(() => GroundTextures.Crossing("road_crossing", 203));
        jobs.Add(() => GroundTextures.Pavement("pavement", 204));
        jobs.Add(() => GroundTextures.Kerb("kerb", 205));
        jobs.Add(() => GroundTextures.Grass("grass", 206));
        jobs.Add(() => GroundTextures.Plaza("plaza", 207));
        jobs.Add(() => OuterTextures.Water("water", 208));

        jobs.Add(() => EffectTextures.BlobShadow("blob_shadow"));
        jobs.Add(() => EffectTextures.Glow("glow"));
        jobs.Add(() => EffectTextures.Smoke("smoke", 301));
        jobs.Add(() => EffectTextures.Spark("spark"));

        foreach (var look in CharacterLooks.All()) jobs.Add(() => BodyTextures.Build(look));
        // Every texture has its own seed, so building them side by side gives the same pixels.
        foreach (var t in KitBuild.Run(jobs)) Add(t);
    }

    public IReadOnlyList<Texture2D> All => ordered;

    public IEnumerable<string> Names => ordered.Select(t => t.Name);

    /// <summary>The texture of that name; throws with the name when there is none.</summary>
    public Texture2D Get(string name) =>
        byName.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"no texture named '{name}'");

    public bool TryGet(string name, out Texture2D texture) => byName.TryGetValue(name, out texture!);

    private void Add(Texture2D t)
    {
        byName.Add(t.Name, t);
        ordered.Add(t);
    }
}
