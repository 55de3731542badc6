/*
 * Runs the render benchmark from the command line and prints its figures. Main hands --game and
 * --city to their own runners; otherwise it opens one window and keeps it for the whole run. Its
 * local function Frame steps one shared simulation, draws it through SceneDrawer or BareLoop, and
 * leaves its timings in captured variables that the measuring loop reads right after each call.
 * The order matters: warm-up, clearing the sums, measured rounds, report, then the optional
 * screenshots while the window and the drawer still exist. Shot also serves GameWindow.
 */
using System.Diagnostics;
using System.Numerics;
using Metroguard.Engine;
using Metroguard.Engine.Desktop;
using Raylib_cs;
using EColor = Metroguard.Engine.Color;

namespace Metroguard.RenderBench;

/// <summary>
/// Times our scene drawer against a bare raylib loop (one immediate cube call per box) on the
/// same scene, in the same window, in alternating blocks so both see the same machine load.
///   dotnet run --project bench/RenderBench -c Release [-- --frames 120 --rounds 5 --msaa --slowest --shot ours.png]
/// --vehicles N sets the traffic (50); --stop-go makes it drive and stand in turns of three seconds.
/// --city draws the free-mode city instead, from a few vantage points.
/// --game MODE times a mode of the game instead (see <see cref="GameWindow"/>).
/// </summary>
internal static unsafe class Program
{
    /// <summary>
    /// A fixed step, whatever a frame really took, so a slow machine simulates the same sequence of
    /// frames as a fast one.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Returns 3 when no window opens, 1 when the measured draws allocated managed memory and 0
    /// when they did not, so a script can use the run as an allocation check. The other two runners
    /// return their own codes.
    /// </summary>
    private static int Main(string[] args)
    {
        // A --game with nothing after it yields null here and falls through to the ordinary bench.
        if (StringArg(args, "--game") is { } mode)
            return GameWindow.Run(mode, IntArg(args, "--frames", 60), IntArg(args, "--rounds", 5), IntArg(args, "--warmup", 90), StringArg(args, "--shot"));
        var frames = IntArg(args, "--frames", 120);
        if (args.Contains("--city")) return CityViews.Run(frames);
        var rounds = IntArg(args, "--rounds", 5);
        var msaa = args.Contains("--msaa");
        var shot = StringArg(args, "--shot");
        var bareShot = StringArg(args, "--bare-shot");
        var path = args.Contains("--plain") ? RenderPath.Plain : RenderPath.Batched;

        Log.ToConsole = false;
        var rt = new Runtime(new RuntimeOptions { Seed = 3 });
        rt.Screen.Width = 1280;
        rt.Screen.Height = 720;
        var scene = new BenchScene(vehicles: IntArg(args, "--vehicles", BenchScene.DefaultVehicles), stopAndGo: args.Contains("--stop-go"));

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Must come before InitWindow: raylib reads the multisampling hint only while it creates
        // the window.
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        Console.WriteLine($"(the game's window would use msaa {(new DesktopOptions().UseMsaa ? "4x" : "off")} on this machine)");
        Raylib.InitWindow(1280, 720, "render bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("no window: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 3;
        }
        // Zero turns off raylib's frame limiter. With a limit, EndDrawing would wait and the wait
        // would be counted as present time.
        Raylib.SetTargetFPS(0);
        Raylib.SetExitKey(KeyboardKey.Null);
        var cache = new GpuCache();
        var drawer = new SceneDrawer(cache, SceneLook.LateAfternoon, path);
        var rs = RenderSystem.Of(rt);
        var bare = new BareLoop(scene);
        var time = 0f;
        // Bytes allocated by the latest drawer.Draw. A bare frame leaves the old value standing,
        // so it may be read only after one of our frames.
        long lastAlloc = 0;

        // Simulation, submission and present time per frame, summed per loop.
        var split = new double[2, 3];
        var lastSplit = new double[3];
        var lastGc = 0;
        void Frame(bool ours)
        {
            // Packs three counters into one number. .NET counts a collection in the lower
            // generations too, so a lone gen-1 collection during the frame shows as 101 and a lone
            // gen-2 collection as 10101.
            var gc0 = GC.CollectionCount(0) + GC.CollectionCount(1) * 100 + GC.CollectionCount(2) * 10000;
            var t0 = Stopwatch.GetTimestamp();
            // Time advances in both kinds of frame, so the two loops draw successive moments of
            // one animation, not the same moments twice.
            time += Dt;
            scene.Animate(time);
            rt.Step(Dt);
            var t1 = Stopwatch.GetTimestamp();
            if (ours) cache.BeginFrame();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(118, 160, 214, 255));
            if (ours)
            {
                // The counter covers this thread alone; anything the drawer allocated on another
                // thread would not show in the figure or in the exit code.
                var a0 = GC.GetAllocatedBytesForCurrentThread();
                drawer.Draw(rs, scene.Camera);
                lastAlloc = GC.GetAllocatedBytesForCurrentThread() - a0;
            }
            else bare.Draw(scene.Camera);
            // Taken before EndDrawing, so the buffer swap falls under present. BareLoop flushes
            // its batch at the end of Draw, which keeps its queued cubes under submit.
            var t2 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            var t3 = Stopwatch.GetTimestamp();
            var k = ours ? 0 : 1;
            split[k, 0] += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            split[k, 1] += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            split[k, 2] += Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
            lastSplit[0] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            lastSplit[1] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            lastSplit[2] = Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
            lastGc = GC.CollectionCount(0) + GC.CollectionCount(1) * 100 + GC.CollectionCount(2) * 10000 - gc0;
        }

        // Warm-up: JIT, uploads, and long enough for the still buildings to be merged.
        // Stop-and-go traffic needs a whole drive-and-stand cycle before every vehicle has shown what it is.
        var warmup = IntArg(args, "--warmup", args.Contains("--stop-go") ? 400 : 90);
        for (var i = 0; i < warmup; i++) Frame(true);
        for (var i = 0; i < 30; i++) Frame(false);

        // The warm-up frames were added to these sums as well; without the reset they would
        // inflate the averages, which divide by measured frames only.
        Array.Clear(split);
        var oursTimes = new List<double>();
        var bareTimes = new List<double>();
        var oursFrames = new List<FrameRecord>();
        var bareFrames = new List<FrameRecord>();
        long allocated = 0;
        var allocFrames = 0;
        var gen2 = GC.CollectionCount(2);
        for (var r = 0; r < rounds; r++)
        {
            // Alternate which goes first so neither always follows the other.
            for (var half = 0; half < 2; half++)
            {
                // Round 0 runs ours then bare, round 1 bare then ours, which gives ours, bare,
                // bare, ours and so on. Each loop gets one block of frames in each round.
                var ours = (r + half) % 2 == 0;
                for (var f = 0; f < frames; f++)
                {
                    var t0 = Stopwatch.GetTimestamp();
                    Frame(ours);
                    if (ours)
                    {
                        allocated += lastAlloc;
                        allocFrames++;
                    }
                    // Spans the whole call, including the counter reads around the draw, so it
                    // comes out slightly above the sum of the three split times.
                    var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    (ours ? oursTimes : bareTimes).Add(ms);
                    (ours ? oursFrames : bareFrames).Add(new FrameRecord(ms, lastSplit[0], lastSplit[1], lastSplit[2], lastGc, ours ? drawer.LastPhases : default));
                }
            }
        }

        gen2 = GC.CollectionCount(2) - gen2;
        var p = drawer.Phases;
        Console.WriteLine($"render bench: 1280x720, msaa {(msaa ? "4x" : "off")}, {path} path, {rounds} rounds x {frames} frames each");
        Console.WriteLine($"  scene: {BenchScene.Buildings} buildings, {BenchScene.Humanoids} humanoids, {scene.Vehicles} vehicles{(args.Contains("--stop-go") ? " (stop and go)" : "")}, {scene.Boxes.Count} boxes, {BenchScene.ParticleSystems * BenchScene.ParticlesEach} particles");
        Report("ours", oursTimes, $"{drawer.DrawCalls} draw calls, {drawer.Drawn} renderers drawn, {drawer.Culled} culled");
        Report("bare", bareTimes, $"{bare.Calls} cube calls (raylib batches them)");
        Console.WriteLine($"  ratio ours/bare: median {Median(oursTimes) / Median(bareTimes):F2}, p99 {P99(oursTimes) / P99(bareTimes):F2}");
        // Measured frames of one loop, not of both. It is a double so the divisions below keep
        // their fractions.
        var n = (double)rounds * frames;
        Console.WriteLine($"  per frame (ms), simulate / submit / present: ours {split[0, 0] / n:F2} / {split[0, 1] / n:F2} / {split[0, 2] / n:F2}, bare {split[1, 0] / n:F2} / {split[1, 1] / n:F2} / {split[1, 2] / n:F2}");
        Console.WriteLine($"  ours cpu per frame (ms): statics {p.Statics:F3}, collect {p.Collect:F3}, sort {p.Sort:F3}, solid {p.Solid:F3}, sky {p.Sky:F3}, shadows {p.Shadows:F3}, blended {p.Blended:F3}");
        if (args.Contains("--slowest"))
        {
            Slowest("ours", oursFrames, true);
            Slowest("bare", bareFrames, false);
        }
        // The average is a whole-number division: 24 bytes over 600 frames prints 0, yet the exit
        // code is still 1. The gen-2 count covers both loops, hence twice the frames.
        Console.WriteLine($"  ours draw allocations: {(allocFrames == 0 ? 0 : allocated / allocFrames)} bytes per frame after warm-up, {gen2} gen-2 collections in {rounds * frames * 2} frames");

        // Comes after the report, so these extra frames change none of the printed figures.
        if (shot is not null) Shot(shot, () => Frame(true));
        if (bareShot is not null) Shot(bareShot, () => Frame(false));
        drawer.Dispose();
        cache.Dispose();
        Raylib.CloseWindow();
        return allocated == 0 ? 0 : 1;
    }

    /// <summary>One timed frame: whole, its simulate / submit / present split, collections during it, our draw phases.</summary>
    private readonly record struct FrameRecord(double Ms, double Simulate, double Submit, double Present, int Gc, DrawPhases Phases);

    /// <summary>
    /// Prints the six longest frames by total time. The caller passes false for the bare loop
    /// because its records carry only default phases.
    /// </summary>
    private static void Slowest(string name, List<FrameRecord> frames, bool phases)
    {
        Console.WriteLine($"  {name} slowest frames (ms): total = simulate + submit + present [gc gen0 + 100 gen1 + 10000 gen2]");
        foreach (var f in frames.OrderByDescending(f => f.Ms).Take(6))
        {
            var q = f.Phases;
            var detail = phases ? $"  statics {q.Statics:F2} collect {q.Collect:F2} sort {q.Sort:F2} solid {q.Solid:F2} sky {q.Sky:F2} shadows {q.Shadows:F2} blended {q.Blended:F2}" : "";
            Console.WriteLine($"    {f.Ms:F1} = {f.Simulate:F1} + {f.Submit:F1} + {f.Present:F1} [gc {f.Gc}]{detail}");
        }
    }

    /// <summary>
    /// Needs an open window. The callers' delegates step the simulation on each call, so the
    /// picture shows a moment three steps after the last frame drawn before it.
    /// </summary>
    internal static void Shot(string path, Action frame)
    {
        frame();
        frame();
        // Draw once more and read the back buffer before it is swapped.
        var full = Path.GetFullPath(path);
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
        frame();
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, full);
        // The image lives in raylib's unmanaged memory, which the garbage collector does not free.
        Raylib.UnloadImage(img);
        Console.WriteLine($"  screenshot: {full}");
    }

    /// <summary>
    /// The frame rate is derived from the median, so a few slow frames hardly move it: a median of
    /// 12.5 ms gives 80 fps.
    /// </summary>
    private static void Report(string name, List<double> t, string extra) =>
        Console.WriteLine($"  {name}: median {Median(t):F2} ms, p99 {P99(t):F2} ms ({1000 / Median(t):F0} fps), {extra}");

    private static double Median(List<double> t) => Percentile(t, 50);

    private static double P99(List<double> t) => Percentile(t, 99);

    /// <summary>
    /// Nearest rank, with no averaging between neighbours: for 600 samples the 99th percentile is
    /// sorted index 593, and for 4 samples the median is the second smallest. It sorts a copy, so
    /// the caller's list keeps its frame order. An empty list gives 0.
    /// </summary>
    private static double Percentile(List<double> t, double p)
    {
        var s = t.Order().ToArray();
        if (s.Length == 0) return 0;
        return s[Math.Clamp((int)Math.Ceiling(p / 100 * s.Length) - 1, 0, s.Length - 1)];
    }

    /// <summary>
    /// Falls back when the name is missing, stands last or is followed by something that is not an
    /// integer. The first occurrence wins.
    /// </summary>
    private static int IntArg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }

    private static string? StringArg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>The baseline: every box and particle as its own immediate-mode cube, default shader, no culling.</summary>
    private sealed class BareLoop(BenchScene scene)
    {
        /// <summary>
        /// Restarts at zero on each Draw, so the report shows the count of the last bare frame.
        /// </summary>
        public int Calls { get; private set; }

        public void Draw(Camera cam)
        {
            Calls = 0;
            // Held in locals because the pointers below need an address, which a property's result
            // does not have.
            var view = cam.View;
            var proj = cam.Projection;
            // Flushes whatever is queued before the matrices change; otherwise it would be drawn
            // with the new ones.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            // Saves the window's projection. EndMode3D at the bottom pops it, so the two must stay
            // paired.
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf((float*)&proj);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf((float*)&view);
            Rlgl.EnableDepthTest();
            Rlgl.DisableBackfaceCulling();

            var g = scene.GroundTransform;
            Raylib.DrawPlane(g.Position, new Vector2(g.LocalScale.X, g.LocalScale.Z), Rl(scene.GroundColor));
            Calls++;
            foreach (var (t, c) in scene.Boxes)
            {
                var m = t.LocalToWorld;
                // Push and pop confine the matrix to one box. The unit cube at the origin gets its
                // place, turn and size from that matrix alone.
                Rlgl.PushMatrix();
                Rlgl.MultMatrixf((float*)&m);
                Raylib.DrawCube(Vector3.Zero, 1, 1, 1, Rl(c));
                Rlgl.PopMatrix();
                Calls++;
            }
            foreach (var ps in scene.Particles)
            {
                foreach (ref readonly var q in ps.Particles)
                {
                    // Particles have no matrix: each is an axis-aligned cube with its edge equal
                    // to Size, placed directly in world space.
                    Raylib.DrawCube(q.Position, q.Size, q.Size, q.Size, Rl(q.Color));
                    Calls++;
                }
            }
            // Draws the queued cubes while culling is still off; the next line restores it so the
            // setting does not carry over into our drawer's frames.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
        }

        private static Raylib_cs.Color Rl(EColor c)
        {
            var b = c.ToColor32();
            return new Raylib_cs.Color(b.R, b.G, b.B, b.A);
        }
    }
}
