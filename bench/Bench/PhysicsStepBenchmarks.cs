/*
 * Times single fixed steps of a physics world full of stacked crates, once for each solver mode.
 * Setup builds the scene, applies Mode to the world and runs Step 30 times, so measuring starts
 * after the first contacts have formed. Step advances a frame counter that is not reset between
 * calls, so each measured step continues the same simulation.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Metroguard.Engine;

namespace Metroguard.Bench;

/// <summary>
/// One fixed step of a yard of 180 stacked crates (60 stacks of three, kept awake by a kinematic
/// sweeper), with the solver that takes contacts in a repeatable order against the regular one.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private Runtime rt = null!;
    private PhysicsWorld world = null!;
    private RigidBody sweeper = null!;
    private int frame;

    [Params(SolveMode.Regular, SolveMode.Deterministic)]
    public SolveMode Mode { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        rt = new Runtime();
        var floor = new SceneObject("Ground");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        for (var i = 0; i < 60; i++)
        {
            for (var k = 0; k < 3; k++)
            {
                var o = new SceneObject($"Crate {i}.{k}");
                // Ten stacks to a row, 2 units apart, with crate centres at heights 0.5, 1.51 and
                // 2.52.
                o.Transform.Position = new Vector3((i % 10 - 5) * 2f, 0.5f + k * 1.01f, (i / 10 - 3) * 2f);
                o.AddComponent<BoxCollider>();
                o.AddComponent<RigidBody>().Mass = 2;
            }
        }
        var s = new SceneObject("Sweeper");
        s.Transform.Position = new Vector3(0, 0.5f, -9);
        s.AddComponent<BoxCollider>().Size = new Vector3(30, 1, 0.5f);
        sweeper = s.AddComponent<RigidBody>();
        sweeper.IsKinematic = true;
        world = rt.Module<PhysicsWorld>();
        world.World.SolveMode = Mode;
        // Without this, resting crates could be put to sleep and the step would measure less work.
        world.World.AllowDeactivation = false;
        for (var k = 0; k < 30; k++) Step();
    }

    [Benchmark]
    public void Step()
    {
        frame++;
        // The target is set before the step that uses it, and swings between z = -9.5 and -8.5
        // about every 314 frames.
        sweeper.MovePosition(new Vector3(0, 0.5f, -9 + MathF.Sin(frame * 0.02f) * 0.5f));
        world.FixedStep(0.02f);
    }
}
