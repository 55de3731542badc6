/*
 * Assembles the menu scene in one pass, creating the camera anchor and canvas first because what
 * follows looks them up or hangs under them.
 */
using System.Numerics;
using Metroguard.Content.Scenes;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using ScencePanemlType;

namespace Metroguard.Content.Menu;

/// <summary>The menu scene.</summary>
public static class MenuScene
{
    public static void Build()
    {
        SceneKit.Stage(Color.FromBytes(70, 90, 130));
        // Camera positions of the hero display; the loading panel hides them.
        new SceneObject("CameraTrans");
        var canvas = UiBuild.Canvas("Canvas");
        new SceneObject("UIManager").AddComponent<UIManager>();
        // "CameraTrans" has to exist by now: this call finds it by name and passes null to the
        // panels if it is missing.
        MenuExtraPanels.Build(canvas.Transform);
        var (view, _, bar, text) = UiBuild.LoaderView(canvas.Transform, "LoadingPanel", alpha: 0f);
        SceneKit.AddLoader(view, bar, text);
        var panel = view.SceneObject.AddComponent<LoadingPanel>();
        panel.panelInfo = new PanelInfo { name = "Loading", scenceType = ScenceType.MANUE, panelType = PanelType.LOADING };
        AdOverlay.Create();
    }
}
