using Metroguard.Content.Panels;
using Metroguard.Engine;
using ScencePanemlType;

namespace Metroguard.Content.Scenes;

/// <summary>
/// The game scene's panels on its canvas: level-up, defeat, level result, the coin gift and the
/// settings, with Esc (pad Start) opening the settings over paused play.
/// </summary>
public static class GamePanels
{
    public static void Build(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var rt = Runtime.Current;
        PanelKit.RegisterIcons(rt);
        SettingsState.Register(rt);
        var t = canvas.Transform;
        GamePanelBuilders.LevelUp(t);
        GamePanelBuilders.Defeat(t);
        GamePanelBuilders.Result(t);
        GamePanelBuilders.Gift(t);
        SettingsPanelBuilder.Build(t, ScenceType.GAME);
        canvas.SceneObject.AddComponent<PauseMenuKey>();
        canvas.SceneObject.AddComponent<ScreenFit>();
        canvas.SceneObject.AddComponent<OpenPanelOnStart>().scene = ScenceType.GAME;
    }
}
