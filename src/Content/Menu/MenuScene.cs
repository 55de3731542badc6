using Metroguard.Content.Scenes;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using ScencePanemlType;

namespace Metroguard.Content.Menu;

/// <summary>
/// The menu scene: the hero display with its camera rig, and the panels on one canvas in draw
/// order — main, level map, role, sign-in, the extra panels, then loading on top of everything.
/// </summary>
public static class MenuScene
{
    public static void Build()
    {
        var cameraTrans = MenuStage.Build();
        // Every scene holds its play state: it sets the frame rate and reads the save record.
        new SceneObject(nameof(GameManager)).AddComponent<GameManager>();
        var vars = ManagerVars.GetManagerVars();
        var canvas = UiBuild.Canvas("Canvas");
        new SceneObject("UIManager").AddComponent<UIManager>();

        var main = MainMenuBuilder.Build(canvas.Transform);
        main.cameraPos = cameraTrans.SceneObject;
        var level = LevelPanelBuilder.Build(canvas.Transform, cameraTrans.SceneObject, vars.messionSysetm.Count);
        var role = RolePanelBuilder.Build(canvas.Transform, cameraTrans, vars);
        SignInPanelBuilder.Build(canvas.Transform, role, cameraTrans);
        main.chooseRole = role;
        main.chooseLevel = level;
        MenuExtraPanels.Build(canvas.Transform);

        var (view, _, bar, text) = UiBuild.LoaderView(canvas.Transform, "LoadingPanel", alpha: 0f);
        SceneKit.AddLoader(view, bar, text);
        var panel = view.SceneObject.AddComponent<LoadingPanel>();
        panel.panelInfo = new PanelInfo { name = "Loading", scenceType = ScenceType.MANUE, panelType = PanelType.LOADING };

        new SceneObject("PanelNavigator").AddComponent<PanelNavigator>();
        // The advertisement manager starts loading its ads with the menu, so the first video asked
        // for is ready; it lives on across loads, and a later copy removes itself.
        new SceneObject(nameof(Orvyn_ADS_GOOGLE)).AddComponent<Orvyn_ADS_GOOGLE>();
        AdOverlay.Create();
    }
}
