using System.Diagnostics;

namespace Metroguard.Bench.Report;

/// <summary>A scene with a number of units of one kind, stepped one frame at a time.</summary>
internal sealed class UnitScene(Action frame, Action? beforeRound = null)
{
    public void Frame() => frame();

    /// <summary>Puts the units back before a timed round (a fresh volley for projectiles).</summary>
    public void BeforeRound() => beforeRound?.Invoke();
}

/// <summary>One kind of unit: how to build a scene with n of them over its empty scene.</summary>
internal sealed record UnitKind(string Name, string Scene, Func<int, UnitScene> Build);

/// <summary>Frame time of each count, and its extra time over the empty scene, in microseconds.</summary>
internal sealed record UnitCostRow(string Kind, string Scene, int[] Counts, double[] FrameUs, double[] ExtraUs)
{
    /// <summary>Microseconds per unit per frame at count index <paramref name="k"/> (k ≥ 1).</summary>
    public double PerUnit(int k) => ExtraUs[k] / Counts[k];

    /// <summary>Growth exponent of the extra frame time from the second count to the last.</summary>
    public double Exponent => Sample.Exponent(ExtraUs[1], Counts[1], ExtraUs[^1], Counts[^1]);
}

/// <summary>
/// Cost per unit for pedestrians, traffic cars, enemies, projectiles and a nav-agent crowd. Every count of one kind
/// stands side by side and is timed in turns, so that a noisy spell on the machine falls on every
/// count alike; each figure is the median of the rounds. The extra time of a count is taken within
/// each round (against the empty scene timed beside it) before the median, so slow drifts of the
/// machine's load cancel out.
/// </summary>
internal static class UnitCosts
{
    public static readonly int[] Counts = [0, 50, 100, 200, 400, 800];

    public static IReadOnlyList<UnitKind> Kinds { get; } =
    [
        new("pedestrians", "city, footpaths", n =>
        {
            var b = new TrafficBenchmarks { Cars = 0, People = n };
            b.Setup();
            return new UnitScene(b.Frame);
        }),
        new("traffic cars", "city, car routes", n =>
        {
            var b = new TrafficBenchmarks { Cars = n, People = 0 };
            b.Setup();
            return new UnitScene(b.Frame);
        }),
        new("enemies (mixed)", "city, round the hero", n =>
        {
            var b = new EnemyFrameBenchmarks { Enemies = n };
            b.Setup();
            return new UnitScene(b.Frame);
        }),
        new("projectiles", "open ground", n =>
        {
            var b = new CombatBenchmarks { Volley = n };
            b.Setup();
            return new UnitScene(b.Frame, b.FreshVolley);
        }),
        new("crowd (nav agents)", "street grid", n =>
        {
            var b = new CrowdBenchmarks { Pedestrians = n };
            b.Setup();
            return new UnitScene(b.Frame);
        }),
    ];

    public static UnitCostRow Measure(UnitKind kind, ReportSettings s)
    {
        var scenes = Counts.Select(kind.Build).ToArray();
        foreach (var u in scenes)
        {
            u.BeforeRound();
            for (var i = 0; i < s.UnitWarmup; i++) u.Frame();
        }
        var times = new double[s.UnitRounds, Counts.Length];
        for (var r = 0; r < s.UnitRounds; r++)
            for (var j = 0; j < Counts.Length; j++)
            {
                // Turn the order round each time, so no count always follows the same one.
                var k = (j + r) % Counts.Length;
                var u = scenes[k];
                u.BeforeRound();
                var t0 = Stopwatch.GetTimestamp();
                for (var f = 0; f < s.UnitFrames; f++) u.Frame();
                times[r, k] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / s.UnitFrames;
            }
        var frame = new double[Counts.Length];
        var extra = new double[Counts.Length];
        for (var k = 0; k < Counts.Length; k++)
        {
            var own = new double[s.UnitRounds];
            var over = new double[s.UnitRounds];
            for (var r = 0; r < s.UnitRounds; r++)
            {
                own[r] = times[r, k];
                over[r] = times[r, k] - times[r, 0];
            }
            frame[k] = Sample.Median(own);
            extra[k] = Sample.Median(over);
        }
        return new UnitCostRow(kind.Name, kind.Scene, Counts, frame, extra);
    }
}
