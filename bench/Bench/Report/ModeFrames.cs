using System.Diagnostics;
using Metroguard.Engine;

namespace Metroguard.Bench.Report;

/// <summary>Steady frames of one mode: frame time order statistics, allocation and collections.</summary>
internal sealed record ModeFrameRow(string Mode, double P50Ms, double P99Ms, double MaxMs, double BytesPerFrame, int Frames, int Gen0, int Gen1, int Gen2)
{
    /// <summary>Error lines the game logged while the mode opened and warmed up.</summary>
    public int ErrorLines { get; init; }

    /// <summary>The first of them, or why the mode could not be opened.</summary>
    public string? FirstError { get; init; }

    /// <summary>The mode could not be opened: no figures.</summary>
    public bool Failed { get; init; }
}

/// <summary>
/// Headless frames of every mode after warm-up. All modes stay open side by side and are stepped
/// in turns of a block of frames; each figure is the median over the blocks (the maximum is the
/// largest frame of all). Allocation counts every thread; a collection is charged to the mode whose
/// block it fell in. Error lines are counted while a mode opens and warms up, not in the measured
/// frames, whose allocation the count would change.
/// </summary>
internal static class ModeFrames
{
    public static IReadOnlyList<ModeFrameRow> Measure(IReadOnlyList<Mode> all, ReportSettings s)
    {
        var failed = new List<ModeFrameRow>();
        var modes = new List<Mode>();
        var open = new List<(Runtime Runtime, Action BeforeFrame)>();
        var errors = new List<(int Count, string? First)>();
        foreach (var m in all)
        {
            using var log = Log.Capture();
            try
            {
                var (rt, before) = m.Open();
                for (var i = 0; i < s.ModeWarmup; i++)
                {
                    before();
                    rt.Step(FrameTime.Dt);
                }
                modes.Add(m);
                open.Add((rt, before));
                var lines = log.Errors.ToArray();
                errors.Add((lines.Length, lines.FirstOrDefault()));
            }
            catch (Exception e)
            {
                failed.Add(new ModeFrameRow(m.Label, double.NaN, double.NaN, double.NaN, double.NaN, 0, 0, 0, 0)
                {
                    Failed = true,
                    FirstError = $"{e.GetType().Name}: {e.Message}",
                });
            }
        }

        var n = modes.Count;
        var p50 = new List<double>[n];
        var p99 = new List<double>[n];
        var bytes = new List<double>[n];
        var max = new double[n];
        var gcs = new int[n, 3];
        for (var k = 0; k < n; k++) (p50[k], p99[k], bytes[k]) = (new(), new(), new());
        var times = new double[s.ModeFrames];
        for (var r = 0; r < s.ModeRounds; r++)
            for (var j = 0; j < n; j++)
            {
                var k = (j + r) % n;
                var (rt, before) = open[k];
                var g0 = GC.CollectionCount(0);
                var g1 = GC.CollectionCount(1);
                var g2 = GC.CollectionCount(2);
                var a0 = GC.GetTotalAllocatedBytes(precise: true);
                for (var f = 0; f < times.Length; f++)
                {
                    before();
                    var t0 = Stopwatch.GetTimestamp();
                    rt.Step(FrameTime.Dt);
                    times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
                bytes[k].Add((GC.GetTotalAllocatedBytes(precise: true) - a0) / (double)times.Length);
                gcs[k, 0] += GC.CollectionCount(0) - g0;
                gcs[k, 1] += GC.CollectionCount(1) - g1;
                gcs[k, 2] += GC.CollectionCount(2) - g2;
                p50[k].Add(Sample.Percentile(times, 50));
                p99[k].Add(Sample.Percentile(times, 99));
                max[k] = Math.Max(max[k], times.Max());
            }
        foreach (var (rt, _) in open) GameRun.Close(rt);
        return Enumerable.Range(0, n).Select(k => new ModeFrameRow(modes[k].Label, Sample.Median(p50[k]), Sample.Median(p99[k]), max[k],
            Sample.Median(bytes[k]), s.ModeRounds * s.ModeFrames, gcs[k, 0], gcs[k, 1], gcs[k, 2])
        { ErrorLines = errors[k].Count, FirstError = errors[k].First }).Concat(failed).ToArray();
    }
}
