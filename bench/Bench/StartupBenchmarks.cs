using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Metroguard.Content.Art;
using Metroguard.Content.Art.Meshes;
using Metroguard.Content.Art.Rigs;
using Metroguard.Content.Gallery;
using Metroguard.Content.Sound;
using Metroguard.Engine;

namespace Metroguard.Bench;

/// <summary>
/// What start-up generates: the texture, icon and sound kits, every model and effect template,
/// the clip sets and the gallery scene. Few iterations: each build takes tens to hundreds of ms.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class StartupBenchmarks
{
    private Runtime rt = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        rt = new Runtime(new RuntimeOptions { Seed = 1 });
    }

    [Benchmark]
    public int Textures() => new TextureKit().All.Count;

    [Benchmark]
    public int Icons() => new IconKit().All.Count;

    [Benchmark]
    public int Sounds() => new SoundKit().All.Count;

    /// <summary>Every model and effect built as a template (the part meshes are cached after the first round).</summary>
    [Benchmark]
    public int ModelsAndEffects()
    {
        rt.MakeCurrent();
        var n = 0;
        foreach (var e in ModelKit.Entries)
        {
            rt.Scenes.BuildTemplate(e.Build);
            n++;
        }
        return n;
    }

    [Benchmark]
    public int ClipSets()
    {
        var n = 0;
        foreach (var e in ModelKit.Entries)
            if (e.Look is not null) n += HumanClips.Create(e.Look).Count;
        return n;
    }

    /// <summary>A fresh runtime that loads the gallery of every model and effect.</summary>
    [Benchmark]
    public int GalleryScene()
    {
        var g = new Runtime(new RuntimeOptions { Seed = 1 });
        Content.Gallery.GalleryScene.Register(g);
        g.Scenes.Load(Content.Gallery.GalleryScene.Name);
        return g.Scenes.Active.RootObjects.Count;
    }
}
