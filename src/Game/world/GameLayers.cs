using Metroguard.Engine;

namespace Metroguard.Game.World;

/// <summary>
/// The physics layers by number, the one place that names them: the game's probes and masks and
/// the city content both read these.
/// </summary>
public static class GameLayers
{
    public const int Default = 0;
    /// <summary>Skipped by ray casts that use the usual default mask.</summary>
    public const int IgnoreRaycast = 2;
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

    /// <summary>Every layer but <see cref="IgnoreRaycast"/>: the ray casts' usual default.</summary>
    public const int DefaultRayMask = ~(1 << IgnoreRaycast);
    public const int GroundMask = 1 << Ground;
    public const int BuildingMask = (1 << Climbable) | (1 << ClimbStart);
    public const int ObstacleMask = BuildingMask | (1 << Props);

    private static readonly (int Layer, string Name)[] Names =
    [
        (Default, "Default"), (IgnoreRaycast, "Ignore Raycast"), (EnergyPass, "EnergyPass"), (Climbable, "Climbable"),
        (Ground, "Ground"), (ClimbStart, "ClimbStart"), (Props, "Props"), (ShotPass, "ShotPass"),
    ];

    /// <summary>Names the layers; safe to call more than once.</summary>
    public static void Setup()
    {
        foreach (var (layer, name) in Names) LayerMask.SetName(layer, name);
    }
}
