using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.City;

/// <summary>
/// A route as traffic reads it: the transform named "_01" whose children are the points in order
/// (each with a <see cref="RoadPoint"/>), and the same points as positions. Routes loop: after the
/// last point comes the first.
/// </summary>
public sealed record CityRoute(string Name, Transform Spawner, Transform Points, IReadOnlyList<RoadPoint> Markers)
{
    public IReadOnlyList<Vector3> Positions => Markers.Select(m => m.Transform.Position).ToArray();
}

/// <summary>A building as built: its plan and the object carrying its tag, renderer (if its own) and colliders.</summary>
public sealed record CityBuilding(BuildingPlan Plan, SceneObject Object);

/// <summary>What <see cref="CityBuilder.Build"/> made, for the code that places traffic, enemies and missions.</summary>
public sealed class CityLayout
{
    internal CityLayout(CityPlan plan, SceneObject root) { Plan = plan; Root = root; }

    public CityPlan Plan { get; }
    public SceneObject Root { get; }

    /// <summary>Streets, pavements, the walkways by the highway's wall and the quay: the ground heroes can reach.</summary>
    public Bounds Area { get; } = CityEdge.GroundArea(CityPlan.MaxHeight + 20);

    public List<CityBuilding> Buildings { get; } = new();

    /// <summary>Car routes, one per street: along the right-hand lane one way and back along the other.</summary>
    public List<CityRoute> CarRoutes { get; } = new();

    /// <summary>Footpath routes, one round each block's pavement.</summary>
    public List<CityRoute> FootRoutes { get; } = new();

    /// <summary>The road points under "BornEnemySystem" (on street centre lines), linked along the streets.</summary>
    public List<RoadPoint> SpawnPoints { get; } = new();

    /// <summary>Named places (spawners, mission markers, signs, checkpoints, coin spots) by object name.</summary>
    public Dictionary<string, Transform> Places { get; } = new(StringComparer.Ordinal);

    /// <summary>The walkable graph over streets, pavements, plazas and the park.</summary>
    public NavGraph? NavGraph { get; internal set; }

    public SceneObject? MainCamera { get; internal set; }
    public SceneObject? Sun { get; internal set; }

    /// <summary>Where a hero may start: a pavement corner by the civic plaza.</summary>
    public Vector3 HeroStart { get; internal set; }

    public Transform Place(string name) =>
        Places.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"the city has no place named '{name}'");

    internal void AddPlace(SceneObject o) => Places[o.Name] = o.Transform;
}
