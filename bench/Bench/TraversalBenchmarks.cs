/*
 * Places two heroes in one scene, a climber on a tower and a walker 50 units off on open floor,
 * and times their movement calls directly, without stepping the runtime. Both benchmarks end in
 * ChooseForwardHasObj, so the gap between them is that of Tick against Move. Setup has to bring
 * the climber onto the wall first and throws if it can't, since Climbing would otherwise time
 * something else.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Metroguard.Content.Heroes;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Bench;

/// <summary>
/// The climber's per-frame cost on a wall (hold probes, half-step moves, limb plans, top-out
/// probe) against its cost walking on the ground, on one very tall tower.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TraversalBenchmarks
{
    private const float Dt = 1f / 30;
    private Runtime rt = null!;
    private SPROEEventCtrl climber = null!;
    private FreeClimb climb = null!;
    private SPROEEventCtrl walker = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        rt = new Runtime(new RuntimeOptions());
        rt.Scenes.Register("Traversal", _ =>
        {
            var floor = new SceneObject("Floor") { Layer = 9 };
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
            var skin = new SceneObject("Tower") { Layer = 10 };
            // The skin stands 0.1 out from the wall on each side. Its near face is at z 7 - 5.1 =
            // 1.9, so the climber placed at z 1.3 starts 0.6 in front of it.
            skin.AddComponent<BoxCollider>().Size = new Vector3(10.2f, 5000, 10.2f);
            skin.Transform.Position = new Vector3(0, 2500, 7);
            var wall = new SceneObject("Wall", skin.Transform) { Layer = 8 };
            wall.AddComponent<BoxCollider>().Size = new Vector3(10, 5000, 10);
        });
        rt.Scenes.Load("Traversal");
        rt.Step(Dt);
        var hero = HeroContent.PlaceHero(rt.Scenes.Active, 2, new Vector3(0, 0, 1.3f));
        climber = hero.GetComponent<SPROEEventCtrl>()!;
        climb = hero.GetComponent<FreeClimb>()!;
        walker = HeroContent.PlaceHero(rt.Scenes.Active, 2, new Vector3(50, 0, 0)).GetComponent<SPROEEventCtrl>()!;
        for (var i = 0; i < 30; i++) rt.Step(Dt);
        climber.OnJump();
        climber.OnJumpStart();
        // Gives the climber up to 90 frames (3 s) to get into position, ticking the climb with no
        // input once it has begun.
        for (var i = 0; i < 90 && !climb.inPosition; i++)
        {
            rt.Step(Dt);
            if (climber.isClimb) climb.Tick(Vector2.Zero);
        }
        if (!climb.inPosition) throw new InvalidOperationException("the climber did not get onto the wall");
    }

    [Benchmark(Baseline = true)]
    public void Walking()
    {
        walker.Move(new Vector3(0.7f, 0.7f, 0));
        walker.ChooseForwardHasObj();
    }

    [Benchmark]
    public void Climbing()
    {
        var t = climber.Transform;
        // A move in progress is left to finish before the shift. The helper goes down by the same
        // 3900, which keeps its place relative to the climber.
        if (t.Position.Y > 4000 && !climb.isLerping)
        {
            // Back down the tower between steps, so the wall never runs out.
            var down = new Vector3(0, 3900, 0);
            t.Position -= down;
            climb.helper!.Position -= down;
        }
        climb.Tick(new Vector2(0, 1));
        climber.ChooseForwardHasObj();
    }
}
