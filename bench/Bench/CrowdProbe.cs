using System.Diagnostics;
using System.Reflection;
using Metroguard.Engine;

namespace Metroguard.Bench;

/// <summary>
/// Quick look at the crowd frame without BenchmarkDotNet: median frame time per head at each
/// size, and with <c>--phases</c> the share of each frame point and module at the largest size.
/// Run: <c>dotnet run -c Release --project bench/Bench -- --crowd-probe [--phases]</c>.
/// </summary>
internal static class CrowdProbe
{
    public static void Run(bool phases)
    {
        Console.WriteLine("Same town for every size (a bigger crowd is a denser one):");
        Series(false);
        Console.WriteLine("Town grown with the crowd (the same heads per street at every size):");
        Series(true);
        if (phases) { Phases(200, false); Phases(800, false); Phases(800, true); }
    }

    private static void Series(bool sameDensity)
    {
        int[] sizes = [0, 50, 200, 400, 800];
        var perFrame = new double[sizes.Length];
        // All sizes stand side by side and are sampled in turns, so that a noisy spell on the
        // machine falls on every size alike.
        var crowds = new CrowdBenchmarks[sizes.Length];
        for (var s = 0; s < sizes.Length; s++)
        {
            crowds[s] = new CrowdBenchmarks { Pedestrians = sizes[s], SameDensity = sameDensity };
            crowds[s].Setup();
            for (var i = 0; i < 200; i++) crowds[s].Frame();
        }
        const int rounds = 40, frames = 10;
        var samples = new double[sizes.Length, rounds];
        for (var k = 0; k < rounds; k++)
            for (var s = 0; s < sizes.Length; s++)
            {
                var sw = Stopwatch.StartNew();
                for (var i = 0; i < frames; i++) crowds[s].Frame();
                samples[s, k] = sw.Elapsed.TotalMicroseconds / frames;
            }
        for (var s = 0; s < sizes.Length; s++)
        {
            var row = new double[rounds];
            for (var k = 0; k < rounds; k++) row[k] = samples[s, k];
            Array.Sort(row);
            perFrame[s] = row[rounds / 2];
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 20; i++) crowds[s].Frame();
            Console.WriteLine($"{sizes[s],4}: {(GC.GetAllocatedBytesForCurrentThread() - bytes) / 20} bytes allocated per frame; fastest round {row[0]:F0} µs, median {perFrame[s]:F0} µs");
        }
        for (var s = 1; s < sizes.Length; s++)
        {
            var head = (perFrame[s] - perFrame[0]) / sizes[s];
            Console.WriteLine($"{sizes[s],4} pedestrians: {perFrame[s],9:F0} µs/frame, {head,6:F2} µs per head");
        }
        var last = sizes.Length - 1;
        var t50 = (perFrame[1] - perFrame[0]) / 50;
        var t800 = (perFrame[last] - perFrame[0]) / 800;
        Console.WriteLine($"exponent log(t800/t50)/log(16) on per-head cost: {1 + Math.Log(t800 / t50) / Math.Log(16):F2}");
        Console.WriteLine($"exponent on whole frames: {Math.Log(perFrame[last] / perFrame[1]) / Math.Log(16):F2}");
    }

    /// <summary>
    /// The physics step of one crowd split by the simulation's own stages, and how many
    /// broadphase boxes its own pass re-files (<c>--crowd-probe --physics</c>).
    /// </summary>
    public static void Physics(int n)
    {
        var b = new CrowdBenchmarks { Pedestrians = n };
        b.Setup();
        for (var i = 0; i < 100; i++) b.Frame();
        var world = Runtime.Current.Module<PhysicsWorld>().World;
        var names = Enum.GetNames<Jitter2.World.Timings>();
        var sums = new double[names.Length];
        long refiled = 0;
        var steps = 0;
        for (var f = 0; f < 300; f++)
        {
            b.Frame();
            // one sample per frame: the timings are those of the frame's last step
            var t = world.DebugTimings;
            for (var k = 0; k < sums.Length && k < t.Length; k++) sums[k] += t[k];
            refiled += world.DynamicTree.UpdatedProxyCount;
            steps++;
        }
        Console.WriteLine($"{n} pedestrians, last fixed step of each frame, µs per head:");
        for (var k = 0; k < names.Length; k++)
            if (sums[k] > 0) Console.WriteLine($"  {names[k],-20} {1000 * sums[k] / steps / n,7:F3}");
        Console.WriteLine($"  boxes the broadphase pass of that step re-filed: {(double)refiled / steps:F1} ({(double)refiled / steps / n:P0} of the crowd)");
    }

    /// <summary>
    /// Steps one crowd for a few thousand frames and prints the median frame: a steady load for
    /// an outside profiler (<c>--crowd-probe --size 800</c>).
    /// </summary>
    public static void Spin(int n)
    {
        var b = new CrowdBenchmarks { Pedestrians = n };
        b.Setup();
        for (var i = 0; i < 200; i++) b.Frame();
        const int rounds = 300, frames = 10;
        var row = new double[rounds];
        for (var k = 0; k < rounds; k++)
        {
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++) b.Frame();
            row[k] = sw.Elapsed.TotalMicroseconds / frames;
        }
        Array.Sort(row);
        Console.WriteLine($"{n} pedestrians: median {row[rounds / 2]:F0} µs per frame over {rounds * frames} frames");
    }

    /// <summary>One frame split by point and module, as the runtime steps it.</summary>
    private static void Phases(int n, bool sameDensity)
    {
        var b = new CrowdBenchmarks { Pedestrians = n, SameDensity = sameDensity };
        b.Setup();
        for (var i = 0; i < 100; i++) b.Frame();
        Phases(n, sameDensity ? "pedestrians in a grown town" : "pedestrians");
    }

    /// <summary>Splits the frames of the current runtime by point and module.</summary>
    internal static void Phases(int n, string what)
    {
        var rt = Runtime.Current;
        var inFrame = typeof(Runtime).GetProperty(nameof(Runtime.InFrame))!;
        var times = new Dictionary<string, double>();
        var sw = new Stopwatch();
        void Lap(string name)
        {
            times[name] = times.GetValueOrDefault(name) + sw.Elapsed.TotalMicroseconds;
            sw.Restart();
        }
        const int frames = 200;
        for (var f = 0; f < frames; f++)
        {
            rt.MakeCurrent();
            inFrame.SetValue(rt, true);
            sw.Restart();
            rt.Time.BeginFrame(1f / 30f);
            var mods = rt.ModuleList;
            rt.Scenes.FrameStart();
            foreach (var m in mods) { m.FrameStart(); Lap("FrameStart " + m.GetType().Name); }
            rt.Lifecycle.RunPendingStarts();
            rt.Time.fixedSteps = 0;
            while (rt.Time.TakeFixedStep())
            {
                rt.Time.inFixedStep = true;
                rt.Lifecycle.RunFixedSteps();
                Lap("FixedUpdate behaviours");
                foreach (var m in mods) { m.FixedStep(rt.Time.FixedDeltaTime); Lap("FixedStep " + m.GetType().Name); }
                rt.Scheduler.AfterFixedStep();
                rt.Time.inFixedStep = false;
                rt.Lifecycle.RunPendingStarts();
            }
            rt.Lifecycle.RunPendingStarts();
            rt.Lifecycle.RunUpdates();
            Lap("Update behaviours");
            foreach (var m in mods) { m.AfterUpdate(); Lap("AfterUpdate " + m.GetType().Name); }
            rt.Scheduler.Step();
            Lap("routines");
            foreach (var m in mods) { m.AfterRoutines(); Lap("AfterRoutines " + m.GetType().Name); }
            rt.Lifecycle.RunLateUpdates();
            Lap("LateUpdate behaviours");
            foreach (var m in mods) { m.Animate(); Lap("Animate " + m.GetType().Name); }
            foreach (var m in mods) { m.Visibility(); Lap("Visibility " + m.GetType().Name); }
            rt.Lifecycle.RunGui();
            rt.Scheduler.EndOfFrame();
            foreach (var m in mods) { m.FrameEnd(); Lap("FrameEnd " + m.GetType().Name); }
            rt.Scenes.FrameEnd();
            Lap("rest");
            inFrame.SetValue(rt, false);
            rt.Input.EndFrame();
        }
        var total = times.Values.Sum();
        Console.WriteLine($"{n} {what}, {total / frames:F0} µs per frame:");
        foreach (var (k, v) in times.OrderByDescending(p => p.Value))
            if (v / total > 0.005)
                Console.WriteLine($"  {k,-40} {v / frames,8:F0} µs {100 * v / total,5:F1}% {v / frames / n,6:F2} µs/each");
    }
}
