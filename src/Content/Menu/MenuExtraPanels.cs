using System.Numerics;
using Metroguard.Content.Panels;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using ScencePanemlType;

namespace Metroguard.Content.Menu;

/// <summary>
/// The menu's gift, achievements and settings panels; the main panel's own buttons open them.
/// </summary>
public static class MenuExtraPanels
{
    public static void Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var rt = Runtime.Current;
        PanelKit.RegisterIcons(rt);
        SettingsState.Register(rt);
        var cameraTrans = SceneObject.Find("CameraTrans")?.Transform;
        MenuPanelBuilders.Gift(canvas);
        MenuPanelBuilders.Achievements(canvas, cameraTrans);
        SettingsPanelBuilder.Build(canvas, ScenceType.MANUE, cameraTrans);
        canvas.SceneObject.AddComponent<OpenPanelOnStart>().scene = ScenceType.MANUE;
    }
}
