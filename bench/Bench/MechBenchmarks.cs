/*
 * Compares three states of one suit inside a single runtime that Setup builds once. Before each
 * iteration the matching setup method calls Reset, which undoes what the last iteration left
 * behind, and then puts the suit in the state to be timed. The benchmark itself only runs frames,
 * so boarding and the first shots are not measured.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Metroguard.Content.Mech;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Bench;

/// <summary>
/// One frame with the mech suit: put away (the baseline), parked idle, and boarded — walking with
/// both guns firing and a missile salvo in flight. An operation is one frame of a 30-frame iteration.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 20, invocationCount: 1)]
public class MechBenchmarks
{
    /// <summary>
    /// Used both as the number of frames run and as OperationsPerInvoke; the two must agree for the
    /// result to be the time of one frame.
    /// </summary>
    private const int FramesPerIteration = 30;

    /// <summary>Walks the hero north at a steady pace while set.</summary>
    private sealed class Walker : Behaviour
    {
        public bool walk;

        protected internal override void OnUpdate()
        {
            // Scaled by DeltaTime, so a frame of 1/30 s moves the hero by a tenth of Forward.
            if (walk) Transform.Position += MathX.Forward * (3 * Time.DeltaTime);
        }
    }

    private Runtime rt = null!;
    private SceneObject hero = null!;
    private SceneObject suit = null!;
    private Walker walker = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        rt = new Runtime();
        rt.MakeCurrent();
        var ground = new SceneObject("Ground") { Tag = "Ground", Layer = 9 };
        // The box is 1 high and centred at -0.5, which puts its top at y = 0, the height at which
        // the hero and suit are placed.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);
        hero = new SceneObject("Hero") { Tag = HitProtocol.TagPlayer };
        walker = hero.AddComponent<Walker>();
        Gamemanager.Instance.player = hero;
        suit = MechContent.Place(new Vector3(0, 0, 0), 0);
        rt.Run(3);
    }

    /// <summary>
    /// Leaves the suit before anything is moved, then stops walking and firing and returns both
    /// objects to the origin, since a boarded iteration walks the hero away from it. The two
    /// closing frames let the changes take effect untimed.
    /// </summary>
    private void Reset(bool active)
    {
        var gm = GameManager.Instance;
        if (gm.isDriving) IsBoarding.Exit();
        walker.walk = false;
        suit.GetComponent<IsCtrl>()!.ShootEnd();
        hero.Transform.Position = Vector3.Zero;
        suit.Transform.Position = Vector3.Zero;
        suit.SetActive(active);
        rt.Run(2);
    }

    [IterationSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => Reset(false);

    [IterationSetup(Target = nameof(ParkedFrame))]
    public void SetupParked() => Reset(true);

    [IterationSetup(Target = nameof(BoardedFiringFrame))]
    public void SetupBoarded()
    {
        Reset(true);
        var gm = GameManager.Instance;
        gm.IS = suit;
        IsBoarding.Enter();
        walker.walk = true;
        var ctrl = suit.GetComponent<IsCtrl>()!;
        ctrl.ShootStart();
        ctrl.OnFeiDanBtnClick();
        // One untimed frame takes the start of firing, so the 30 measured frames begin with it
        // under way.
        rt.Step(1f / 30);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerIteration)]
    public void EmptyFrame() => rt.Run(FramesPerIteration);

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    public void ParkedFrame() => rt.Run(FramesPerIteration);

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    public void BoardedFiringFrame() => rt.Run(FramesPerIteration);
}
