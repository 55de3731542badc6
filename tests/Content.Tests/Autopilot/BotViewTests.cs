/*
 * Starts the free-mode game in a Runtime, puts the hero behind the wheel and checks that BotView
 * then reports the car's position as the hero's. The singletons are reset before and after, since
 * state held in statics would otherwise carry over between tests.
 */
using System.Numerics;
using Metroguard.Content.Autopilot;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.Tests.Autopilot;

public sealed class BotViewTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "metroguard-botview", Guid.NewGuid().ToString("N"));

    public BotViewTests() => Log.ToConsole = false;

    public void Dispose()
    {
        SingletonResets.ResetAll();
        // Clean-up is best effort: a missing folder or a file still in use raises an IOException,
        // which must not fail the test.
        try { Directory.Delete(dataDir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void At_the_wheel_the_hero_is_where_the_car_is()
    {
        // The story bot sat 16 minutes in a car: the hero is put away while driving, the bot saw no
        // hero and so never pressed the key that gets out.
        SingletonResets.ResetAll();
        var rt = new Runtime(new RuntimeOptions
        {
            DataDir = dataDir,
            Settings = new Dictionary<string, string>(StringComparer.Ordinal) { ["hero"] = "0" },
        });
        GameContent.Register(rt);
        rt.Scenes.Load("FreeModeGame");
        rt.Run(2);
        var view = new BotView(rt);
        var hero = Gamemanager.Instance.player!;
        Assert.Equal(hero.Transform.Position, view.Hero);

        var car = SceneObject.Find("Car_Sedan")!;
        // The car is named directly instead of walking the hero up to it, and before the button
        // handler runs.
        Gamemanager.Instance.driveCar = car;
        hero.GetComponent<BrakkEventCtrl>()!.OnDriveBtnClick();
        rt.Run(1);
        Assert.True(view.Flag("hero/driving"));
        Assert.False(hero.ActiveSelf);
        var at = view.Hero;
        Assert.NotNull(at);
        Assert.True(Vector3.Distance(car.Transform.Position, at.Value) < 0.01f, $"{at} vs {car.Transform.Position}");
    }
}
