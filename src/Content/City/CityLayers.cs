using Metroguard.Engine;

namespace Metroguard.Content.City;

/// <summary>
/// The physics layers the city uses, by number and name. Heroes and enemies probe these: walls
/// on <see cref="Climbable"/> (climbing, line anchors) wrapped in a thin <see cref="ClimbStart"/>
/// skin (climb-start probe; also what shots and the tank's ray hit, since they skip layer 8);
/// streets, pavements and roofs on <see cref="Ground"/>.
/// </summary>
public static class CityLayers
{
    public const int Default = 0;
    /// <summary>The energy ball passes through it.</summary>
    public const int EnergyPass = 7;
    /// <summary>Climbable surfaces and line anchors: building walls. The fall ray ignores it.</summary>
    public const int Climbable = 8;
    /// <summary>What heroes stand on: streets, pavements, plazas, roofs.</summary>
    public const int Ground = 9;
    /// <summary>Climb-start walls: the outer skin of every building wall.</summary>
    public const int ClimbStart = 10;
    /// <summary>Street furniture: lamp posts, poles, tree trunks, benches.</summary>
    public const int Props = 11;
    /// <summary>Skipped by the projectile sweep.</summary>
    public const int ShotPass = 14;

    public static int GroundMask => 1 << Ground;
    public static int BuildingMask => (1 << Climbable) | (1 << ClimbStart);
    public static int ObstacleMask => BuildingMask | (1 << Props);

    private static readonly (int Layer, string Name)[] Names =
    [
        (Default, "Default"), (EnergyPass, "EnergyPass"), (Climbable, "Climbable"), (Ground, "Ground"),
        (ClimbStart, "ClimbStart"), (Props, "Props"), (ShotPass, "ShotPass"),
    ];

    /// <summary>Names the layers; safe to call more than once.</summary>
    public static void Setup()
    {
        foreach (var (layer, name) in Names) LayerMask.SetName(layer, name);
    }
}

/// <summary>The tags the city sets and later code compares against.</summary>
public static class CityTags
{
    public const string Ground = "Ground";
    public const string Building = "Building";
    public const string BuildingCanDestory = "BuildingCanDestory";
    public const string MainCamera = "MainCamera";
}
