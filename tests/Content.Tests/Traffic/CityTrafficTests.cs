using Metroguard.Content.Scenes;
using Metroguard.Content.Traffic;
using Metroguard.Engine;

namespace Metroguard.Content.Tests.Traffic;

public sealed class CityTrafficTests : IDisposable
{
    private readonly RuntimeFixture harness = new(seed: 5, dataFolder: true);
    private readonly Runtime rt;

    public CityTrafficTests()
    {
        rt = harness.Runtime;
        DataAssets.Register(rt);
        GameScenes.Register(rt);
    }

    public void Dispose() => harness.Dispose();

    [Theory]
    [InlineData(TrafficDensityLevel.Off, 0, 0)]
    [InlineData(TrafficDensityLevel.Low, 2, 1)]
    [InlineData(TrafficDensityLevel.Normal, 5, 2)]
    [InlineData(TrafficDensityLevel.High, 8, 3)]
    public void The_density_setting_is_read_when_the_city_starts(TrafficDensityLevel level, int cars, int people)
    {
        TrafficDensity.Write(level);
        rt.Scenes.Load("FreeModeGame");
        rt.Run(2);
        var carSpawners = SceneObject.Find("AiBornCenter")!.GetComponentsInChildren<TrafficSystem_2>();
        var footSpawners = SceneObject.Find("AiBornCenter")!.GetComponentsInChildren<TrafficSystem_3>();
        Assert.All(carSpawners, s => Assert.Equal(cars, s.count));
        Assert.All(footSpawners, s => Assert.Equal(people, s.count));
        Assert.Equal(cars == 0 ? 0 : 18, carSpawners.Length);
        Assert.Equal(people == 0 ? 0 : 64, footSpawners.Length);
    }

    [Fact]
    public void A_bad_density_value_reads_as_normal()
    {
        Prefs.SetInt(TrafficDensity.PrefsKey, 9);
        Assert.Equal(TrafficDensityLevel.Normal, TrafficDensity.Read());
        Assert.Contains(harness.Logs.Warnings, w => w.Contains(TrafficDensity.PrefsKey, StringComparison.Ordinal));
    }

    [Fact]
    public void A_minute_of_city_fills_the_streets_without_popping_anything_in_or_out_of_view()
    {
        rt.Scenes.Load("FreeModeGame");
        harness.Seconds(60);
        var s = TrafficStats.Of(rt);
        Assert.True(s.liveCars >= 15, $"{s.liveCars} cars");
        Assert.True(s.livePedestrians >= 15, $"{s.livePedestrians} pedestrians");
        Assert.Equal((0, 0), (s.appearedInView, s.vanishedInView));
        Assert.True(s.longestJam < 20, $"a car stood {s.longestJam} s");
        var cars = SceneObject.FindAllWithTag("Car");
        Assert.True(cars.Length >= s.liveCars);
    }
}
