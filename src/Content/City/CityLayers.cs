using Metroguard.Game.World;

namespace Metroguard.Content.City;

/// <summary>
/// The physics layers the city uses, by their names in <see cref="GameLayers"/>. Heroes and enemies probe these: walls
/// on <see cref="Climbable"/> (climbing, line anchors) wrapped in a thin <see cref="ClimbStart"/>
/// skin (climb-start probe; also what shots and the tank's ray hit, since they skip layer 8);
/// streets, pavements and roofs on <see cref="Ground"/>.
/// </summary>
public static class CityLayers
{
    public const int Default = GameLayers.Default;
    /// <summary>The energy ball passes through it.</summary>
    public const int EnergyPass = GameLayers.EnergyPass;
    /// <summary>Climbable surfaces and line anchors: building walls. The fall ray ignores it.</summary>
    public const int Climbable = GameLayers.Climbable;
    /// <summary>What heroes stand on: streets, pavements, plazas, roofs.</summary>
    public const int Ground = GameLayers.Ground;
    /// <summary>Climb-start walls: the outer skin of every building wall.</summary>
    public const int ClimbStart = GameLayers.ClimbStart;
    /// <summary>Street furniture: lamp posts, poles, tree trunks, benches.</summary>
    public const int Props = GameLayers.Props;
    /// <summary>Skipped by the projectile sweep.</summary>
    public const int ShotPass = GameLayers.ShotPass;

    public static int GroundMask => GameLayers.GroundMask;
    public static int BuildingMask => GameLayers.BuildingMask;
    public static int ObstacleMask => GameLayers.ObstacleMask;

    /// <summary>Names the layers; safe to call more than once.</summary>
    public static void Setup() => GameLayers.Setup();
}

/// <summary>The tags the city sets and later code compares against.</summary>
public static class CityTags
{
    public const string Ground = "Ground";
    public const string Building = "Building";
    public const string BuildingCanDestory = "BuildingCanDestory";
    public const string MainCamera = "MainCamera";
}
