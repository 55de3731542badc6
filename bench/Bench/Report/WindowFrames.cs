using System.Globalization;

namespace Metroguard.Bench.Report;

/// <summary>One mode in a window: frame times drawn and with nothing drawn, and their ratio.</summary>
internal sealed record WindowFrameRow(string Mode, double P50Ms, double P99Ms, double MaxMs, double BareP50Ms, double BareP99Ms, double BareMaxMs, double Ratio, string? Error);

/// <summary>
/// Frames of every mode in a real window, drawn by the game's renderer, each mode in its own
/// process of bench/RenderBench (under xvfb-run when this process has no display).
/// </summary>
internal static class WindowFrames
{
    private const string Tag = "game-window:";

    /// <summary>bench/RenderBench's assembly, built beside this one (same configuration and framework).</summary>
    public static string RenderBenchAssembly()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        var bench = here.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(bench, "RenderBench", "bin", configuration, framework, "RenderBench.dll");
    }

    /// <summary>Why no window can be measured here, or null when one can.</summary>
    public static string? Unavailable()
    {
        if (!File.Exists(RenderBenchAssembly())) return $"{RenderBenchAssembly()} is not built (dotnet build -c Release bench/RenderBench)";
        if (!Child.HasDisplay && !Child.HasVirtualDisplay) return "no display and no xvfb-run (apt-get install -y xvfb xauth)";
        return null;
    }

    public static IReadOnlyList<WindowFrameRow> Measure(IReadOnlyList<Mode> modes, ReportSettings s)
    {
        var rows = new List<WindowFrameRow>();
        foreach (var m in modes)
        {
            var args = new[]
            {
                "--game", m.Name,
                "--frames", s.WindowFrames.ToString(CultureInfo.InvariantCulture),
                "--rounds", s.WindowRounds.ToString(CultureInfo.InvariantCulture),
                "--warmup", s.WindowWarmup.ToString(CultureInfo.InvariantCulture),
            };
            var (ok, lines, error) = Child.Run(RenderBenchAssembly(), args, display: true, TimeSpan.FromMinutes(5));
            var line = lines.FirstOrDefault(l => l.StartsWith(Tag, StringComparison.Ordinal));
            if (!ok || line is null)
            {
                rows.Add(new WindowFrameRow(m.Label, double.NaN, double.NaN, double.NaN, double.NaN, double.NaN, double.NaN, double.NaN,
                    ok ? "no figures printed" : error));
                continue;
            }
            var f = line[Tag.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            rows.Add(new WindowFrameRow(m.Label, f[0], f[1], f[2], f[3], f[4], f[5], f[6], null));
        }
        return rows;
    }
}
