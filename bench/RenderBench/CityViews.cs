using System.Diagnostics;
using System.Numerics;
using Metroguard.Content.City;
using Metroguard.Engine;
using Metroguard.Engine.Desktop;
using Raylib_cs;

namespace Metroguard.RenderBench;

/// <summary>
/// The free-mode city drawn from a few vantage points (a hero on the street, the flyer high over
/// the centre, the flyer at the edge looking out): frame time, draw calls, renderers drawn and
/// culled. Run: <c>xvfb-run -a dotnet run -c Release --project bench/RenderBench -- --city</c>.
/// </summary>
internal static class CityViews
{
    public static int Run(int frames)
    {
        Log.ToConsole = false;
        _ = CityArt.Textures;
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        rt.Screen.Width = 1280;
        rt.Screen.Height = 720;
        CityLayout? city = null;
        rt.Scenes.Register("City", s => city = CityBuilder.Build(s));
        rt.Scenes.Load("City");
        rt.Step(1f / 30);
        var cam = city!.MainCamera!.GetComponent<Camera>()!;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "render bench: city");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("no window: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 3;
        }
        Raylib.SetTargetFPS(0);
        var cache = new GpuCache();
        var drawer = new SceneDrawer(cache, SceneLook.LateAfternoon, RenderPath.Batched);
        var rs = RenderSystem.Of(rt);
        var h = CityPlan.HalfSize;
        (string Name, Vector3 At, Vector3 Look)[] views =
        [
            ("street", city.HeroStart + new Vector3(-2.5f, 3f, -5.5f), city.HeroStart + new Vector3(3, 2.5f, 14)),
            ("high over the centre", new Vector3(0, 120, -h / 2), new Vector3(0, 0, h / 2)),
            ("at the edge, looking out", new Vector3(-45, 45, h + 8), new Vector3(-45, 20, h + 200)),
            ("at the edge, looking in", new Vector3(h + 8, 45, -45), new Vector3(0, 0, -45)),
        ];
        Console.WriteLine($"city: {city.Plan.BlockList.Count} blocks, 1280x720, batched path, {frames} frames a view");
        foreach (var (name, at, look) in views)
        {
            cam.Transform.Position = at;
            cam.Transform.LookAt(look);
            var times = new List<double>();
            for (var f = 0; f < frames + 60; f++)
            {
                var t0 = Stopwatch.GetTimestamp();
                rt.Step(1f / 30);
                cache.BeginFrame();
                Raylib.BeginDrawing();
                drawer.Draw(rs, cam);
                Raylib.EndDrawing();
                // The first second of a view lets the still buildings merge.
                if (f >= 60) times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            times.Sort();
            Console.WriteLine($"  {name,-26} median {times[times.Count / 2]:F2} ms, {drawer.DrawCalls} draw calls, {drawer.Drawn} drawn, {drawer.Culled} culled");
        }
        drawer.Dispose();
        cache.Dispose();
        Raylib.CloseWindow();
        return 0;
    }
}
