using System.Numerics;
using BenchmarkDotNet.Attributes;
using Metroguard.Content.City;
using Metroguard.Engine;

namespace Metroguard.Bench;

/// <summary>
/// Path searches in the built city: 30 hunters on the streets around the hero asking for a path to
/// it in one frame, and long trips across the whole city.
/// </summary>
[MemoryDiagnoser]
public class CityPathBenchmarks
{
    private Runtime rt = null!;
    private readonly List<Vector3> corners = new(64);
    private readonly List<Vector3> hunters = new();
    private readonly List<(Vector3 From, Vector3 To)> trips = new();
    private Vector3 hero;

    /// <summary>Far searches by the coarse graph (the game's setting) or over every cell, for the ratio.</summary>
    [Params(true, false)]
    public bool Clusters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        rt = new Runtime(new RuntimeOptions { Seed = 1 });
        rt.Scenes.Register("City", s => CityBuilder.Build(s));
        rt.Scenes.Load("City");
        rt.Step(1f / 30);
        Navigation.Graph!.Search.UseClusters = Clusters;
        var rand = new RandomSource(11);
        hero = StreetPoint(rand, Vector3.Zero, 0, 1);
        // Hunters come from road points out of the camera's sight: 30 to 120 units away.
        while (hunters.Count < 30) hunters.Add(StreetPoint(rand, hero, 30, 120));
        while (trips.Count < 30) trips.Add((StreetPoint(rand, Vector3.Zero, 0, 1000), StreetPoint(rand, Vector3.Zero, 0, 1000)));
    }

    /// <summary>A walkable street point between <paramref name="min"/> and <paramref name="max"/> units of <paramref name="around"/>.</summary>
    private static Vector3 StreetPoint(RandomSource rand, Vector3 around, float min, float max)
    {
        var half = CityPlan.HalfSize - 10;
        while (true)
        {
            var i = rand.Range(0, CityPlan.Blocks + 1);
            var along = rand.Range(-half, half);
            var across = rand.Range(-5f, 5f);
            var p = rand.Range(0, 2) == 0
                ? new Vector3(CityPlan.StreetCenter(i) + across, 0, along)
                : new Vector3(along, 0, CityPlan.StreetCenter(i) + across);
            var d = Vector3.Distance(p, around);
            if (d < min || d > max) continue;
            if (Navigation.SamplePosition(p, 1f, out var hit)) return hit;
        }
    }

    internal void Probe()
    {
        var g = Navigation.Graph!;
        foreach (var (name, list) in new[] { ("hunt", hunters.Select(h => (h, hero)).ToList()), ("trip", trips) })
        {
            var worst = 0f;
            var sum = 0f;
            foreach (var (from, to) in list)
            {
                g.Search.UseClusters = false;
                Navigation.FindPath(from, to, corners);
                var exact = Length(corners);
                g.Search.UseClusters = true;
                Navigation.FindPath(from, to, corners);
                var ratio = Length(corners) / exact;
                worst = MathF.Max(worst, ratio);
                sum += ratio;
            }
            Console.WriteLine($"{name}: coarse / exact path length, mean {sum / list.Count:F3}, worst {worst:F3}");
        }
    }

    /// <summary>Prints how many nodes the coarse search opens on the long trips against the length of the way it finds.</summary>
    internal void CoarseNodes()
    {
        var g = Navigation.Graph!;
        var crossings = new Vector2[64];
        long opened = 0, way = 0;
        foreach (var (from, to) in trips)
        {
            g.Clusters.FindCorridor(g.CellOf(from.X, from.Z), g.CellOf(to.X, to.Z));
            opened += g.Clusters.LastExpanded;
            way += g.Clusters.Crossings(ref crossings);
        }
        // Wall time is left to the benchmark: this quick loop runs before the code is fully compiled.
        Console.WriteLine($"trip: coarse nodes opened {(double)opened / trips.Count:F0} for a way of {(double)way / trips.Count:F0}");
    }

    private static float Length(List<Vector3> c)
    {
        var d = 0f;
        for (var i = 1; i < c.Count; i++) d += Vector3.Distance(c[i - 1], c[i]);
        return d;
    }

    [Benchmark(Description = "30 hunters path to the hero")]
    public int Hunters()
    {
        var total = 0;
        for (var i = 0; i < hunters.Count; i++)
        {
            Navigation.FindPath(hunters[i], hero, corners);
            total += corners.Count;
        }
        return total;
    }

    [Benchmark(Description = "30 trips across the city")]
    public int Trips()
    {
        var total = 0;
        foreach (var (from, to) in trips)
        {
            Navigation.FindPath(from, to, corners);
            total += corners.Count;
        }
        return total;
    }
}

/// <summary>Prints how far-search paths compare in length with searches over every cell (run with --path-quality).</summary>
internal static class CityPathProbe
{
    public static void Run()
    {
        var b = new CityPathBenchmarks { Clusters = true };
        b.Setup();
        b.Probe();
        b.CoarseNodes();
    }
}
