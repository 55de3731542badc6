using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using ScencePanemlType;

namespace Metroguard.Content.Scenes;

/// <summary>What every scene builder shares: the camera and sun, the game canvas and the loader.</summary>
public static class SceneKit
{
    /// <summary>Sort order of the panels' canvas: above the HUD (5) and its overlay (4), below the ad overlay.</summary>
    public const int PanelSortOrder = 10;

    public static void GameCanvas()
    {
        var canvas = UiBuild.Canvas("Canvas", PanelSortOrder);
        new SceneObject("UIManager").AddComponent<UIManager>();
        // Under the loader view, so a load started from a panel covers it.
        GamePanels.Build(canvas);
        var (view, _, bar, text) = UiBuild.LoaderView(canvas.Transform, "GameLoadingPanel", alpha: 0f);
        AddLoader(view, bar, text);
        var panel = view.SceneObject.AddComponent<GameLoadingPanel>();
        panel.panelInfo = new PanelInfo { name = "Loading", scenceType = ScenceType.GAME, panelType = PanelType.LOADING };
        // Keys and gamepad for the panels opened over play; the HUD itself is left to the game's keys.
        new SceneObject("PanelNavigator").AddComponent<PanelNavigator>();
        AdOverlay.Create();
    }

    /// <summary>
    /// The game mode asked for with <c>--game-type</c> (1 to 4), written into the data asset so
    /// every part of the scene reads it; -1 when none was asked.
    /// </summary>
    public static int ApplyCommandLineMode()
    {
        var rt = Runtime.Current;
        var mode = rt.Options.GetSetting("game-type", -1);
        if (mode is < 1 or > 4) return -1;
        if (rt.Resources.Exists(ManagerVars.ResourcePath)) ManagerVars.GetManagerVars().GameType = mode;
        return mode;
    }

    public static void AddLoader(RectTransform view, Slider bar, Text text)
    {
        var loader = view.SceneObject.AddComponent<ZubrelLoadScene>();
        loader.slider = bar;
        loader.sliderText = text;
    }

    public static void Stage(Color sky)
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
