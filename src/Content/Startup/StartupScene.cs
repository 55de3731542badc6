/*
 * Builds the loading screen from code: stage, canvas, loader view, then the components that run
 * it. The view comes first because the title hangs under it and the loader is given its bar and
 * text.
 */
using System.Numerics;
using Metroguard.Content.Scenes;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using ScencePanemlType;

namespace Metroguard.Content.Startup;

/// <summary>The start-up scene: the title over the loading bar, then on to the menu.</summary>
public static class StartupScene
{
    public static void Build()
    {
        SceneKit.Stage(Color.FromBytes(24, 28, 40));
        var canvas = UiBuild.Canvas("Canvas");
        var (view, _, bar, text) = UiBuild.LoaderView(canvas.Transform, "LoadingView", alpha: 1f);
        UiBuild.Text("Title", view, new Vector2(0, 160), new Vector2(900, 120), "METROGUARD", 72, UiBuild.Accent);
        SceneKit.AddLoader(view, bar, text);
        new SceneObject("LoadingScence").AddComponent<LoadingScence>();
        AdOverlay.Create();
    }
}
