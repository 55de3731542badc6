using System.Diagnostics;
using System.Globalization;
using Metroguard.Engine;

namespace Metroguard.Bench.Report;

/// <summary>Load time of one scene: first load in a fresh process, and reloads in the same runtime.</summary>
internal sealed record SceneLoadRow(string Scene, double ColdMs, double WarmMs, string? Error);

/// <summary>
/// Scene load times. A load is the scene's build and its first frame (where its objects start).
/// Cold: the first load in a fresh process, registration of the game's content included (code
/// compiled on first use, textures and meshes generated on first use), the median of a few processes.
/// Warm: the same scene loaded again in that runtime, the median of a few reloads.
/// </summary>
internal static class SceneLoads
{
    private const string Tag = "scene-load:";

    public static IReadOnlyList<string> SceneNames()
    {
        var rt = GameRun.New("scenes");
        var names = rt.Scenes.BuildList.ToArray();
        GameRun.Close(rt);
        return names;
    }

    public static IReadOnlyList<SceneLoadRow> Measure(ReportSettings s)
    {
        var rows = new List<SceneLoadRow>();
        foreach (var scene in SceneNames())
        {
            var cold = new List<double>();
            var warm = new List<double>();
            string? error = null;
            for (var p = 0; p < s.LoadProcesses && error is null; p++)
            {
                var (ok, lines, err) = Child.Run(["--report-child", "load", scene, s.LoadReloads.ToString(CultureInfo.InvariantCulture)], display: false, TimeSpan.FromMinutes(2));
                var line = lines.FirstOrDefault(l => l.StartsWith(Tag, StringComparison.Ordinal));
                if (!ok || line is null)
                {
                    error = err;
                    break;
                }
                var f = line[Tag.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
                cold.Add(f[0]);
                warm.AddRange(f.Skip(1));
            }
            rows.Add(new SceneLoadRow(scene, Sample.Median(cold), Sample.Median(warm), error));
        }
        return rows;
    }

    /// <summary>In the child: times the first load and <paramref name="reloads"/> reloads; one line of milliseconds.</summary>
    public static int ChildMain(string scene, int reloads)
    {
        var t0 = Stopwatch.GetTimestamp();
        var rt = GameRun.New("load");
        if (!rt.Scenes.Exists(scene))
        {
            Console.Error.WriteLine($"unknown scene '{scene}'");
            GameRun.Close(rt);
            return 2;
        }
        Load(rt, scene);
        var times = new List<double> { Stopwatch.GetElapsedTime(t0).TotalMilliseconds };
        for (var i = 0; i < reloads; i++)
        {
            var t1 = Stopwatch.GetTimestamp();
            Load(rt, scene);
            times.Add(Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
        }
        GameRun.Close(rt);
        Console.WriteLine(Tag + " " + string.Join(' ', times.Select(t => t.ToString("F3", CultureInfo.InvariantCulture))));
        return 0;
    }

    private static void Load(Runtime rt, string scene)
    {
        rt.Scenes.Load(scene);
        rt.Step(FrameTime.Dt);
    }
}
