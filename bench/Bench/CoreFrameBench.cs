/*
 * Measures a frame that mixes plain updates with routines waiting in three different ways. Setup
 * registers and loads a scene of Mover objects, the first 300 of which also carry a Pulse, then
 * runs 120 frames and checks the routine count. Frame then steps that same runtime, so state
 * carries over from one operation to the next.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Metroguard.Engine;

namespace Metroguard.Bench;

/// <summary>One engine frame: 1,000 behaviours with an update and 300 running routines.</summary>
[MemoryDiagnoser]
public class CoreFrameBench
{
    private Runtime rt = null!;

    public sealed class Mover : Behaviour
    {
        public float speed = 1;
        protected internal override void OnUpdate()
        {
            var p = Transform.LocalPosition;
            p.X += speed * Time.DeltaTime;
            // Wrapping keeps positions bounded however many frames the benchmark runs.
            if (p.X > 10) p.X = -10;
            Transform.LocalPosition = p;
        }
    }

    public sealed class Pulse : Behaviour
    {
        /// <summary>
        /// One wait object serves all Pulse routines, so this class creates none per tick.
        /// </summary>
        private static readonly WaitSeconds Tick = Wait.Seconds(0.1f);
        public int kind;
        public int steps;

        protected internal override void OnStart() => StartRoutine(Run());

        private IEnumerator Run()
        {
            while (true)
            {
                steps++;
                // Kinds 0 to 299 split evenly: 100 routines resume each frame, 100 on the timer
                // and 100 at the end of the frame.
                switch (kind % 3)
                {
                    case 0: yield return null; break;
                    case 1: yield return Tick; break;
                    default: yield return Wait.EndOfFrame; break;
                }
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        rt = new Runtime(new RuntimeOptions { Seed = 1 });
        rt.Scenes.Register("Bench", _ =>
        {
            for (var i = 0; i < 1000; i++)
            {
                var o = new SceneObject("m" + i);
                o.AddComponent<Mover>().speed = 0.5f + i % 7;
                if (i < 300) o.AddComponent<Pulse>().kind = i;
            }
        });
        rt.Scenes.Load("Bench");
        // Warm up: starts, first waits, lists grown to size.
        rt.Run(120);
        // The routines loop forever, so another count means some did not start or were stopped,
        // and the benchmark would measure the wrong load.
        if (rt.Scheduler.RoutineCount != 300) throw new InvalidOperationException($"{rt.Scheduler.RoutineCount} routines running");
    }

    [Benchmark]
    public void Frame() => rt.Step(1f / 30f);
}
