using System.Numerics;
using BenchmarkDotNet.Attributes;
using Metroguard.Content.Hud;
using Metroguard.Engine;

namespace Metroguard.Bench;

/// <summary>
/// A frame of the flyer's HUD (main panel, keys, targeting overlay) in a scene of <see cref="Targets"/>
/// tagged targets in front of the camera, beside a frame with none, so the cost per target shows.
/// </summary>
[MemoryDiagnoser]
public class HudBenchmarks
{
    private Runtime rt = null!;

    [Params(0, 100)]
    public int Targets;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        rt = new Runtime(new RuntimeOptions { Seed = 1 });
        rt.Resources.Register(ManagerVars.ResourcePath, () => new ManagerVars());
        rt.Scenes.Register("Bench", _ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            new SceneObject(nameof(GameManager)).AddComponent<GameManager>();
            new SceneObject("UIManager").AddComponent<UIManager>();
            var hero = new SceneObject("Player") { Tag = "Player" };
            Modularity.Gamemanager.Instance.player = hero;
            for (var i = 0; i < Targets; i++)
            {
                var t = new SceneObject("Target" + i) { Tag = i % 4 == 0 ? "Car" : "Enemy" };
                t.Transform.Position = new Vector3(i % 20 - 10, 0, 5 + i / 20 * 8);
            }
            HudBuilder.Build(1, hero);
        });
        rt.Scenes.Load("Bench");
        rt.Run(120);
    }

    [Benchmark]
    public void Frame() => rt.Step(1f / 30f);
}
