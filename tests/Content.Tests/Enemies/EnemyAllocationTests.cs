/*
 * Checks that a crowded fight in the city settles into frames that allocate nothing. One test
 * builds the city scene, gives both game managers the same hero, places sixty units around the
 * start and runs them through a local frame loop. That loop serves both the warm-up and the
 * measurement, so the two do the same work.
 */
using System.Numerics;
using Metroguard.Content.City;
using Metroguard.Content.Enemies;
using Metroguard.Content.Scenes;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.Tests.Enemies;

/// <summary>A city frame with enemies of every kind hunting and shooting the hero allocates nothing once warmed up.</summary>
public sealed class EnemyAllocationTests : IDisposable
{
    private readonly RuntimeFixture harness = new(seed: 3);

    public void Dispose() => harness.Dispose();

    [Fact]
    public void Sixty_mixed_enemies_fighting_allocate_nothing_per_frame()
    {
        var rt = harness.Runtime;
        DataAssets.Register(rt);
        GameScenes.Register(rt);
        CityLayout? layout = null;
        // The builder runs during Load and hands its layout out through the captured variable, so
        // layout is null until the scene is loaded.
        rt.Scenes.Register("EnemyAllocCity", s => layout = CityBuilder.Build(s));
        rt.Scenes.Load("EnemyAllocCity");
        var hero = new SceneObject("Hero") { Tag = "Player" };
        hero.Transform.Position = layout!.HeroStart;
        var gm = GameManager.Instance;
        gm.player = hero;
        Gamemanager.Instance.player = hero;
        // Dealt in turn over sixty units, these eight entries give 32 soldiers and 7 of each other
        // kind.
        string[] kinds =
        [
            EnemyContent.SoldierTemplate, EnemyContent.SoldierTemplate, EnemyContent.SoldierTemplate, EnemyContent.SoldierTemplate,
            EnemyContent.RocketTrooperTemplate, EnemyContent.HelicopterTemplate, EnemyContent.JeepTemplate, EnemyContent.TankTemplate,
        ];
        // Must not come out empty, because the spawn loop takes i % points.Length.
        var points = layout.SpawnPoints.Select(p => p.Transform.Position)
            .Where(p => Vector3.Distance(p, layout.HeroStart) < 40).OrderBy(p => Vector3.DistanceSquared(p, layout.HeroStart)).ToArray();
        for (var i = 0; i < 60; i++)
        {
            // Shifts each unit by a cell of a 5 by 5 grid, 0.8 apart: i = 7 gives 0 on X and -0.8
            // on Z.
            var at = points[i % points.Length] + new Vector3(i % 5 - 2, 0, i / 5 % 5 - 2) * 0.8f;
            var kind = kinds[i % kinds.Length];
            if (kind == EnemyContent.HelicopterTemplate) at += new Vector3(0, 12, 0);
            var unit = SceneObject.Instantiate(rt.Resources.Load<SceneObject>(kind)!, at, Quaternion.Identity);
            if (unit.GetComponent<GroundPosMove>() is { } move) move.isMovePlayer = true;
        }

        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                // Refilled before each frame so that damage does not add up over the long run.
                gm.blood = 1_000_000;
                harness.Frames(1);
            }
        }

        // Past the movers' start-up, the first paths and the first shots of every kind.
        Frames(600);
        Assert.Equal(0, Allocations.Steady(() => Frames(150)));
        // The shots may date from the warm-up or the measurement; this only rules out tanks that
        // never fired.
        var tanks = SceneObject.FindObjectsOfType<TankEnemyCtrl>();
        Assert.NotEmpty(tanks);
        Assert.True(tanks.Sum(t => t.shots) > 0, "the tanks fired");
    }
}
