using System.Numerics;
using Metroguard.Content.Panels;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using ScencePanemlType;

namespace Metroguard.Content.Menu;

/// <summary>
/// The menu's gift, achievements and settings panels, and the two corner buttons that open the
/// gift and the settings while the main panel shows.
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
        // Laid out on the panels' 1280x720 frame and fitted to the screen as they are.
        var corner = UiBuild.Rect("MenuCorner", canvas, Vector2.Zero, UiBuild.PanelSize);
        // The scene's own manager, not the singleton lookup (which would pin it while the scene is
        // still loading); its creation step may not have run yet either.
        var ui = SceneObject.Find("UIManager")?.GetComponent<UIManager>();
        ui?.InitPanel();
        var fit = ui?.scaledo ?? System.Numerics.Vector2.One;
        corner.LocalScale = new Vector3(fit.X, fit.Y, 1);
        canvas.SceneObject.AddComponent<ScreenFit>().extra = [corner];
        Corner(corner, "giftBtn", 0, "star", "Gift", PanelType.GIFT);
        Corner(corner, "setBtn", 1, "settings", "Settings", PanelType.SET);
    }

    private static void Corner(Transform canvas, string name, int slot, string glyph, string label, PanelType target)
    {
        var b = PanelKit.Button(name, canvas, new Vector2(560 - slot * 150, 300), new Vector2(136, 92), "", PanelKit.Gold);
        PanelKit.Glyph("Icon", b.Transform, new Vector2(0, 12), 46, glyph, PanelKit.DarkInk);
        var text = b.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!;
        text.Value = label;
        text.FontSize = 20;
        ((RectTransform)text.Transform).AnchoredPosition = new Vector2(0, -28);
        var m = b.SceneObject.AddComponent<MenuButton>();
        m.target = target;
        m.button = b;
    }
}
