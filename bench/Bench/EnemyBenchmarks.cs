using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Metroguard.Content.Enemies;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Bench;

/// <summary>
/// One headless city frame with live hunting enemies of every kind round the hero (of each eight:
/// four soldiers, a rocket trooper, a helicopter, a jeep and a tank), against the same city without any.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.HostProcess, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class EnemyFrameBenchmarks
{
    [Params(0, 15, 60, 240)]
    public int Enemies;

    private Runtime rt = null!;
    private GameManager gm = null!;

    [GlobalSetup]
    public void Setup()
    {
        rt = City.New(out var layout);
        rt.Resources.Register(ManagerVars.ResourcePath, () => new ManagerVars());
        EnemyContent.Register(rt);
        var hero = new SceneObject("Hero") { Tag = "Player" };
        hero.Transform.Position = layout.HeroStart;
        gm = GameManager.Instance;
        gm.player = hero;
        Gamemanager.Instance.player = hero;
        var soldier = rt.Resources.Load<SceneObject>(EnemyContent.SoldierTemplate)!;
        var trooper = rt.Resources.Load<SceneObject>(EnemyContent.RocketTrooperTemplate)!;
        var heli = rt.Resources.Load<SceneObject>(EnemyContent.HelicopterTemplate)!;
        var jeep = rt.Resources.Load<SceneObject>(EnemyContent.JeepTemplate)!;
        var tank = rt.Resources.Load<SceneObject>(EnemyContent.TankTemplate)!;
        var points = layout.SpawnPoints.OrderBy(p => Vector3.DistanceSquared(p.Transform.Position, layout.HeroStart))
            .Where(p => Vector3.Distance(p.Transform.Position, layout.HeroStart) < 40).ToArray();
        for (var i = 0; i < Enemies; i++)
        {
            var p = points[i % points.Length].Transform.Position + new Vector3(i % 5 - 2, 0, i / 5 % 5 - 2) * 0.8f;
            var kind = i % 8;
            var template = kind switch { 4 => trooper, 5 => heli, 6 => jeep, 7 => tank, _ => soldier };
            var at = kind == 5 ? p + new Vector3(0, 12, 0) : p;
            var unit = SceneObject.Instantiate(template, at, Quaternion.Identity);
            if (unit.GetComponent<GroundPosMove>() is { } move) move.isMovePlayer = true;
        }
        // Past the movers' start-up and the first path searches.
        for (var i = 0; i < 90; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        // The hero stands in the fire for the whole run.
        gm.blood = 1_000_000;
        rt.Step(1f / 30);
    }
}
