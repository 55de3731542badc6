/*
 * Supplies the surfaces that city geometry is drawn with, in two stages. A lazily created texture
 * kit lives for the whole process, while the material set is an ordinary object whose constructor
 * takes a kit and fills every property once. Mesh-building code such as CityEdge then receives
 * that set and picks a material for each piece of geometry. The properties have no setters, but
 * the materials and arrays behind them are shared, so changing one affects all its users.
 */
using Metroguard.Content.Art;
using Metroguard.Engine;

namespace Metroguard.Content.City;

/// <summary>The textures the city draws with: built once per process, shared by every build.</summary>
public static class CityArt
{
    /// <summary>
    /// The kit is created on the first read of Textures, not at start-up; Lazy's default mode lets
    /// only one thread run the factory.
    /// </summary>
    private static readonly Lazy<TextureKit> Kit = new(() => new TextureKit());

    public static TextureKit Textures => Kit.Value;
}

/// <summary>One material per surface kind, shared by every renderer of one city.</summary>
internal sealed class CityMaterials
{
    public CityMaterials(TextureKit kit)
    {
        // Every call makes a separate material, so one texture name can serve several tints:
        // "pavement" backs Pavement, Embankment and Quay.
        Material Tex(string name, Color tint) => new(Material.Standard, name) { MainTexture = kit.Get(name), Color = tint };
        // Order matters here, because Facade uses the numeric value of a FacadeStyle as the index
        // into this array.
        Facades =
        [
            Tex("facade_brick_red", Color.White), Tex("facade_brick_tan", Color.White), Tex("facade_concrete", Color.White),
            Tex("facade_plaster", Color.White), Tex("facade_glass", Color.White), Tex("facade_glass_bronze", Color.White),
            Tex("facade_metal", Color.White),
        ];
        // The skyline draws its index from this array's length, so adding an entry changes which
        // façades a given seed produces.
        FarFacades = [Tex("facade_far_warm", Color.White), Tex("facade_far_cool", Color.White)];
        Embankment = Tex("pavement", Color.FromBytes(206, 200, 190));
        Quay = Tex("pavement", Color.FromBytes(196, 190, 178));
        ShopFronts = [Tex("shopfront_a", Color.White), Tex("shopfront_b", Color.White)];
        // CityEdge takes Roofs[1], the slab, for skyline roofs, so keep at least two entries and
        // their order.
        Roofs = [Tex("roof_gravel", Color.White), Tex("roof_slab", Color.White)];
        Asphalt = Tex("road_asphalt", Color.White);
        Lane = Tex("road_lane", Color.White);
        Crossing = Tex("road_crossing", Color.White);
        Pavement = Tex("pavement", Color.White);
        Kerb = Tex("kerb", Color.White);
        Grass = Tex("grass", Color.White);
        Plaza = Tex("plaza", Color.White);
        Props = new Material(Material.Standard, "city_props");
        Lamp = new Material(Material.Standard, "city_lamp") { Color = Color.FromBytes(255, 236, 190), EmissionColor = Color.FromBytes(255, 210, 140) };
        Beacon = new Material(Material.Standard, "city_beacon") { Color = Color.FromBytes(90, 220, 255), EmissionColor = Color.FromBytes(40, 170, 230) };
        Marker = new Material(Material.Standard, "road_point") { Color = Color.FromBytes(58, 58, 62) };
        // Footpath points keep a renderer for their on-screen flag but show nothing on the paving.
        HiddenMarker = new Material(Material.Standard, "route_point") { Color = Color.Clear, Mode = RenderMode.Fade };
        Water = new Material(Material.Standard, "city_water") { Color = Color.FromBytes(70, 130, 160), EmissionColor = Color.FromBytes(10, 30, 45) };
        Harbour = new Material(Material.Standard, "harbour_water") { MainTexture = kit.Get("water"), Color = Color.White, EmissionColor = Color.FromBytes(8, 22, 32) };
        Rubble = Tex("facade_concrete", Color.FromBytes(200, 190, 175));
    }

    public Material[] Facades { get; }
    public Material[] ShopFronts { get; }
    public Material[] Roofs { get; }
    public Material Asphalt { get; }
    public Material Lane { get; }
    public Material Crossing { get; }
    public Material Pavement { get; }
    public Material Kerb { get; }
    public Material Grass { get; }
    public Material Plaza { get; }
    /// <summary>Untextured; street furniture takes its colours from the vertices.</summary>
    public Material Props { get; }
    public Material Lamp { get; }
    public Material Beacon { get; }
    public Material Marker { get; }
    public Material HiddenMarker { get; }
    public Material Water { get; }
    /// <summary>The harbour basin's open water.</summary>
    public Material Harbour { get; }
    /// <summary>The skyline's lit-window façades.</summary>
    public Material[] FarFacades { get; }
    public Material Embankment { get; }
    public Material Quay { get; }
    public Material Rubble { get; }

    /// <summary>
    /// A style with value 2 yields "facade_concrete"; a value outside 0 to 6 throws
    /// IndexOutOfRangeException, so a new style needs its own entry in Facades.
    /// </summary>
    public Material Facade(FacadeStyle s) => Facades[(int)s];
}
