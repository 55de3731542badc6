using System.Numerics;
using Metroguard.Content.FreeMode;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using ScencePanemlType;

namespace Metroguard.Content.Scenes;

/// <summary>
/// The game's scenes in build order: 0 the start-up scene, 1 the menu, 2 the city, 3 the survival
/// arena. Each holds a camera, a light, its canvas with the panel registry and the loader view; the
/// city is built by <see cref="FreeModeScene"/>.
/// </summary>
public static class GameScenes
{
    public const string Startup = "Startup";
    public const string Menu = "ManueScence";
    public const string FreeMode = "FreeModeGame";
    public const string Survival = "SurvivalScene3";

    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        SoundResources.Register(rt);
        rt.Scenes.Register(Startup, _ => BuildStartup());
        rt.Scenes.Register(Menu, _ => BuildMenu());
        FreeModeScene.Register(rt);
        rt.Scenes.Register(FreeMode, scene =>
        {
            // The city brings its own sun and main camera.
            new SceneObject(nameof(GameManager)).AddComponent<GameManager>();
            FreeModeScene.Build(scene);
            GameCanvas();
        });
        rt.Scenes.Register(Survival, _ => BuildGameScene(Color.FromBytes(150, 120, 100)));
        GameStateProvider.Register(rt);
    }

    private static void BuildStartup()
    {
        Stage(Color.FromBytes(24, 28, 40));
        var canvas = UiBuild.Canvas("Canvas");
        var (view, _, bar, text) = UiBuild.LoaderView(canvas.Transform, "LoadingView", alpha: 1f);
        UiBuild.Text("Title", view, new Vector2(0, 160), new Vector2(900, 120), "METROGUARD", 72, UiBuild.Accent);
        AddLoader(view, bar, text);
        new SceneObject("LoadingScence").AddComponent<LoadingScence>();
        AdOverlay.Create();
    }

    private static void BuildMenu()
    {
        Stage(Color.FromBytes(70, 90, 130));
        // Camera positions of the hero display; the loading panel hides them.
        new SceneObject("CameraTrans");
        var canvas = UiBuild.Canvas("Canvas");
        new SceneObject("UIManager").AddComponent<UIManager>();
        var (view, _, bar, text) = UiBuild.LoaderView(canvas.Transform, "LoadingPanel", alpha: 0f);
        AddLoader(view, bar, text);
        var panel = view.SceneObject.AddComponent<LoadingPanel>();
        panel.panelInfo = new PanelInfo { name = "Loading", scenceType = ScenceType.MANUE, panelType = PanelType.LOADING };
        AdOverlay.Create();
    }

    private static void BuildGameScene(Color sky)
    {
        Stage(sky);
        GameCanvas();
    }

    /// <summary>The game scenes' canvas: the panel registry, the loader view and the ad overlay.</summary>
    private static void GameCanvas()
    {
        var canvas = UiBuild.Canvas("Canvas");
        new SceneObject("UIManager").AddComponent<UIManager>();
        var (view, _, bar, text) = UiBuild.LoaderView(canvas.Transform, "GameLoadingPanel", alpha: 0f);
        AddLoader(view, bar, text);
        var panel = view.SceneObject.AddComponent<GameLoadingPanel>();
        panel.panelInfo = new PanelInfo { name = "Loading", scenceType = ScenceType.GAME, panelType = PanelType.LOADING };
        AdOverlay.Create();
    }

    private static void AddLoader(RectTransform view, Slider bar, Text text)
    {
        var loader = view.SceneObject.AddComponent<ZubrelLoadScene>();
        loader.slider = bar;
        loader.sliderText = text;
    }

    private static void Stage(Color sky)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.LocalPosition = new Vector3(0, 3, -10);
        camera.Transform.LookAt(new Vector3(0, 1, 0));
        camera.AddComponent<Camera>().ClearColor = sky;
        var sun = new SceneObject("Directional Light");
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<Light>().Color = Color.FromBytes(255, 236, 210);
        // Every scene holds its play state: it sets the frame rate and reads the save record.
        new SceneObject(nameof(GameManager)).AddComponent<GameManager>();
    }
}
