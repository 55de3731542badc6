/*
 * Builds a free-mode city in each of two runtimes, one after the other, and checks that
 * FreeModeScene.Current and HeroState.Describe answer for whichever runtime is current. City makes
 * a runtime, loads the scene, steps it once and leaves it current. The test then switches back and
 * forth with MakeCurrent.
 */
using System.Numerics;
using Metroguard.Content.FreeMode;
using Metroguard.Engine;

namespace Metroguard.Content.Tests.Scenes;

/// <summary>Two runtimes in one process each see the city they built, in the dump's hero section too.</summary>
public sealed class FreeModePartsTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "metroguard-parts", Guid.NewGuid().ToString("N"));

    public FreeModePartsTests() => Log.ToConsole = false;

    public void Dispose()
    {
        SingletonResets.ResetAll();
        try { Directory.Delete(dataDir, true); }
        catch (IOException) { }
    }

    private Runtime City(string name)
    {
        SingletonResets.ResetAll();
        var rt = new Runtime(new RuntimeOptions { DataDir = Path.Combine(dataDir, name) });
        GameContent.Register(rt);
        rt.Scenes.Load("FreeModeGame");
        rt.Step(1f / 30);
        return rt;
    }

    [Fact]
    public void Each_runtime_reads_its_own_city_parts()
    {
        var a = City("a");
        var partsA = FreeModeScene.Current;
        // Moving this hero to x = 3 marks its city, so position[0] in the dump shows which runtime
        // it was read from.
        partsA!.Hero.Transform.Position = new Vector3(3, 0, 4);
        var b = City("b");
        var partsB = FreeModeScene.Current;
        Assert.NotNull(partsB);
        Assert.NotSame(partsA, partsB);

        a.MakeCurrent();
        Assert.Same(partsA, FreeModeScene.Current);
        Assert.Equal(3f, (float)HeroState.Describe()!["position"]![0]!);
        b.MakeCurrent();
        Assert.Same(partsB, FreeModeScene.Current);

        // Constructing a runtime also makes it current, and with no scene loaded there both
        // lookups must give null.
        _ = new Runtime(new RuntimeOptions { DataDir = Path.Combine(dataDir, "c") });
        Assert.Null(FreeModeScene.Current);
        Assert.Null(HeroState.Describe());
    }
}
