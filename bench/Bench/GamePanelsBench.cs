/*
 * Times one frame of three runtimes that Make builds from the same scene recipe and seed. They
 * differ only in whether the panels and props exist and whether Esc was pressed, so the gaps
 * between the results are the cost of those differences. Setup brings all three to a settled
 * state, and each benchmark then steps its own runtime.
 */
using BenchmarkDotNet.Attributes;
using Metroguard.Content.Panels;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using ScencePanemlType;

namespace Metroguard.Bench;

/// <summary>
/// What the game scene's panels cost a frame: a bare canvas with the play state, the same with
/// every game panel built (hidden), an area sign, a gift box and the pause key, and with the
/// settings panel open over paused play.
/// </summary>
[MemoryDiagnoser]
public class GamePanelsBench
{
    private Runtime bare = null!, panels = null!, settingsOpen = null!;

    private static Runtime Make(bool withPanels, bool open)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        rt.Resources.Register(ManagerVars.ResourcePath, () => new ManagerVars());
        rt.Scenes.Register("Bench", _ =>
        {
            var canvas = UiBuild.Canvas("Canvas");
            new SceneObject("UIManager").AddComponent<UIManager>();
            new SceneObject("GameManager").AddComponent<GameManager>().player = new SceneObject("Hero");
            // The canvas and both managers are made before this exit, so the bare scene has them
            // too and their cost cancels out in the comparison.
            if (!withPanels) return;
            PanelKit.RegisterIcons(rt);
            GamePanelBuilders.LevelUp(canvas.Transform);
            GamePanelBuilders.Defeat(canvas.Transform);
            GamePanelBuilders.Result(canvas.Transform);
            GamePanelBuilders.Gift(canvas.Transform);
            SettingsPanelBuilder.Build(canvas.Transform, ScenceType.GAME);
            canvas.SceneObject.AddComponent<PauseMenuKey>();
            var sign = new SceneObject("Sign");
            sign.Transform.Position = new System.Numerics.Vector3(40, 0, 0);
            sign.AddComponent<PayBuyIsLandUI>();
            var box = new SceneObject("Box");
            box.Transform.Position = new System.Numerics.Vector3(0, 0, 40);
            box.AddComponent<GiftBox>();
        });
        rt.Scenes.Load("Bench");
        rt.Run(5);
        if (open)
        {
            // The key is held for one frame so that the scene can see it, then released so that it
            // is not still down during the measured frames.
            rt.Input.SetKey(Key.Escape, true);
            rt.Run(1);
            rt.Input.SetKey(Key.Escape, false);
        }
        // Two seconds' worth of frames at 30 a second, run untimed so that start-up and opening
        // work is over before measuring.
        rt.Run(60);
        return rt;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        bare = Make(false, false);
        panels = Make(true, false);
        settingsOpen = Make(true, true);
        // A time scale of zero is the sign that play is paused. Without this check a missed key
        // press would go unnoticed and SettingsOpen would time hidden panels.
        if (settingsOpen.Time.TimeScale != 0) throw new InvalidOperationException("Esc did not open the settings");
    }

    [Benchmark(Baseline = true)]
    public void BareCanvas() => bare.Step(1f / 30f);

    [Benchmark]
    public void PanelsHidden() => panels.Step(1f / 30f);

    [Benchmark]
    public void SettingsOpen() => settingsOpen.Step(1f / 30f);
}
