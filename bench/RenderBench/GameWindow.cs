using System.Diagnostics;
using System.Globalization;
using Metroguard.Bench;
using Metroguard.Bench.Report;
using Metroguard.Engine;
using Metroguard.Engine.Desktop;
using Raylib_cs;

namespace Metroguard.RenderBench;

/// <summary>
/// A mode of the game in a window, drawn as the game's window host draws it (the scene drawer,
/// then every overlay of the run: the UI), in alternating blocks with the bare loop: the same
/// frames stepped with the window open and nothing drawn. Uncapped and without vertical sync.
/// Prints one line for the performance report:
///   dotnet run -c Release --project bench/RenderBench -- --game roam [--frames 60 --rounds 5 --warmup 90 --shot drawn.png]
/// </summary>
internal static class GameWindow
{
    public const string Tag = "game-window:";

    public static int Run(string modeName, int frames, int rounds, int warmup, string? shot = null)
    {
        var mode = Mode.All.FirstOrDefault(m => m.Name == modeName);
        if (mode is null)
        {
            Console.Error.WriteLine($"unknown mode '{modeName}' (modes: {string.Join(", ", Mode.All.Select(m => m.Name))})");
            return 2;
        }
        var (rt, before) = mode.Open();
        const int width = 1280, height = 720;
        rt.Screen.Width = width;
        rt.Screen.Height = height;
        var options = new DesktopOptions();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(options.UseMsaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(width, height, "Metroguard report");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("no window could be opened");
            GameRun.Close(rt);
            return 3;
        }
        Raylib.SetTargetFPS(0);
        Raylib.SetExitKey(KeyboardKey.Null);
        var cache = new GpuCache();
        var drawer = new SceneDrawer(cache, options.Look, options.EffectiveRenderPath);
        var overlays = DesktopHost.OverlaysOf(rt);
        if (!overlays.OfType<UiDrawer>().Any()) overlays.Add(new UiDrawer());
        var context = new OverlayContext(cache) { Runtime = rt, Width = width, Height = height };
        var rs = RenderSystem.Of(rt);

        void Frame(bool drawn)
        {
            before();
            rt.Step(FrameTime.Dt);
            if (!drawn)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                Raylib.EndDrawing();
                return;
            }
            cache.BeginFrame();
            Raylib.BeginDrawing();
            var cam = rs.MainCamera;
            Raylib.ClearBackground(cam is null ? Raylib_cs.Color.Black : SceneDrawer.ToRl(cam.ClearColor with { A = 1f }));
            if (cam is not null) drawer.Draw(rs, cam);
            for (var i = 0; i < overlays.Count; i++) overlays[i].Draw(context);
            Raylib.EndDrawing();
        }

        // Uploads, merged still geometry and compiled code settle in the warm-up.
        for (var i = 0; i < warmup; i++) Frame(true);
        for (var i = 0; i < frames; i++) Frame(false);

        var stats = new List<double>[6];
        for (var k = 0; k < stats.Length; k++) stats[k] = new();
        var ratio = new List<double>();
        var max = new double[2];
        var times = new double[frames];
        for (var r = 0; r < rounds; r++)
        {
            var p50 = new double[2];
            // Alternate which goes first, so neither always follows the other.
            for (var half = 0; half < 2; half++)
            {
                var drawn = (r + half) % 2 == 0;
                for (var f = 0; f < frames; f++)
                {
                    var t0 = Stopwatch.GetTimestamp();
                    Frame(drawn);
                    times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
                var k = drawn ? 0 : 1;
                p50[k] = Sample.Percentile(times, 50);
                stats[3 * k].Add(p50[k]);
                stats[3 * k + 1].Add(Sample.Percentile(times, 99));
                max[k] = Math.Max(max[k], times.Max());
            }
            ratio.Add(p50[0] / p50[1]);
        }
        stats[2].Add(max[0]);
        stats[5].Add(max[1]);
        var figures = stats.Select(Sample.Median).Append(Sample.Median(ratio));
        Console.WriteLine(Tag + " " + string.Join(' ', figures.Select(x => x.ToString("F4", CultureInfo.InvariantCulture))));
        Console.WriteLine($"  {mode.Label}: drawn median {stats[0][^1]:F2} ms, bare {stats[3][^1]:F2} ms, {drawer.DrawCalls} draw calls, msaa {(options.UseMsaa ? "4x" : "off")}");

        if (shot is not null) Program.Shot(shot, () => Frame(true));
        foreach (var o in overlays) (o as IDisposable)?.Dispose();
        drawer.Dispose();
        cache.Dispose();
        Raylib.CloseWindow();
        GameRun.Close(rt);
        return 0;
    }
}
