using System.Numerics;
using BenchmarkDotNet.Attributes;
using Metroguard.Content.Art.Effects;
using Metroguard.Engine;

namespace Metroguard.Bench;

/// <summary>
/// One frame of combat: 500 gun projectiles in flight (each sweeping its path every physics step)
/// and 100 live effects (explosions and lightning storms), beside a frame with none and a frame
/// with the effects alone. Each iteration starts from a fresh volley and steps 30 frames (1 s, inside
/// the projectiles' 2-s life); an operation is one frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 20, invocationCount: 1)]
public class CombatBenchmarks
{
    public const int Projectiles = 500;
    public const int Effects = 100;
    private const int FramesPerIteration = 30;

    private Runtime rt = null!;
    private readonly List<SceneObject> spawned = new();

    /// <summary>Shots in a fresh volley (the performance report varies it).</summary>
    public int Volley { get; set; } = Projectiles;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        rt = new Runtime();
        rt.MakeCurrent();
        CombatKit.Register(rt);
        var ground = new SceneObject("Ground") { Tag = "Ground", Layer = 9 };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);
        // Targets the volley flies past: the sweeps query a populated tree.
        for (var i = 0; i < 40; i++)
        {
            var o = new SceneObject("Dummy" + i) { Tag = "Enemy" };
            o.Transform.Position = new Vector3((i % 8 - 4) * 30f, 1, (i / 8 - 2) * 30f + 400);
            o.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
        }
        rt.Run(3);
    }

    private void Clear()
    {
        foreach (var o in spawned) SceneObject.Destroy(o);
        spawned.Clear();
        rt.Run(2);
    }

    private void SpawnProjectiles()
    {
        var tracer = rt.Resources.Load<SceneObject>(CombatKit.Tracer)!;
        for (var i = 0; i < Volley; i++)
        {
            // Rows of shots flying north at 2 m, clear of each other and of the dummies.
            var at = new Vector3((i % 50 - 25) * 2f, 2, (i / 50) * 3f);
            var shot = SceneObject.Instantiate(tracer, at, Quaternion.Identity);
            shot.GetComponent<RigidBody>()!.AddForce(MathX.Forward * 4500);
            shot.GetComponent<ExplodingProjectile>()!.isPlayer = true;
            spawned.Add(shot);
        }
    }

    private void SpawnEffects()
    {
        var boom = rt.Resources.Load<SceneObject>(CombatKit.Explosion)!;
        var storm = rt.Resources.Load<SceneObject>(CombatKit.Lightning)!;
        for (var i = 0; i < Effects; i++)
        {
            var at = new Vector3((i % 10 - 5) * 25f, 0, -40 - (i / 10) * 25f);
            spawned.Add(SceneObject.Instantiate(i % 2 == 0 ? boom : storm, at, Quaternion.Identity));
        }
    }

    /// <summary>Clears the last volley and fires a fresh one of <see cref="Volley"/> shots, without effects.</summary>
    public void FreshVolley()
    {
        Clear();
        SpawnProjectiles();
        rt.Step(1f / 30);
    }

    /// <summary>One frame of whatever is in flight.</summary>
    public void Frame() => rt.Step(1f / 30);

    [IterationSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => Clear();

    [IterationSetup(Target = nameof(EffectsFrame))]
    public void SetupEffects()
    {
        Clear();
        SpawnEffects();
        rt.Step(1f / 30);
    }

    [IterationSetup(Target = nameof(CombatFrame))]
    public void SetupCombat()
    {
        Clear();
        SpawnEffects();
        SpawnProjectiles();
        rt.Step(1f / 30);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerIteration)]
    public void EmptyFrame() => rt.Run(FramesPerIteration);

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    public void EffectsFrame() => rt.Run(FramesPerIteration);

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    public void CombatFrame() => rt.Run(FramesPerIteration);
}
