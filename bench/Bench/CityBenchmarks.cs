using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Metroguard.Content.City;
using Metroguard.Engine;

namespace Metroguard.Bench;

internal static class City
{
    /// <summary>A fresh runtime with the city built into its active scene.</summary>
    public static Runtime New(out CityLayout layout)
    {
        Log.ToConsole = false;
        _ = CityArt.Textures; // generated once per process, as at start-up
        var r = new Runtime(new RuntimeOptions());
        CityLayout? built = null;
        r.Scenes.Register("CityBench", s => built = CityBuilder.Build(s));
        r.Scenes.Load("CityBench");
        layout = built!;
        return r;
    }
}

/// <summary>Building the city into a fresh runtime (streets, buildings, props, the walkable graph).</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class CityBuildBenchmarks
{
    [GlobalSetup]
    public void Setup() => City.New(out _);

    [Benchmark]
    public int Build()
    {
        City.New(out var layout);
        return layout.NavGraph!.WalkableCellCount;
    }
}

/// <summary>One headless frame of the city with the camera turning (visibility of every renderer changes).</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CityFrameBenchmarks
{
    private Runtime rt = null!;
    private Transform cam = null!;

    [GlobalSetup]
    public void Setup()
    {
        rt = City.New(out var layout);
        cam = layout.MainCamera!.Transform;
        rt.Step(1f / 30);
    }

    [Benchmark]
    public void Frame()
    {
        cam.Rotate(new Vector3(0, 6, 0), inWorldSpace: true);
        rt.Step(1f / 30);
    }
}
