using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using ScencePanemlType;

namespace Metroguard.Content.Panels;

/// <summary>The settings panel of either scene: tabs for general, display, sound and controls.</summary>
public static class SettingsPanelBuilder
{
    public static readonly Vector2 Size = new(1120, 660);
    public const float RowWidth = 900;
    public static readonly string[] Tabs = ["General", "Display", "Sound", "Controls"];

    public static SetPanel Build(Transform canvas, ScenceType scene, Transform? cameraTrans = null)
    {
        var (root, box) = PanelKit.Frame(canvas, "SetPanel", Size, "SETTINGS");
        var panel = PanelKit.Register<SetPanel>(root, scene, PanelType.SET);
        panel.cameraTrans = cameraTrans;

        for (var i = 0; i < Tabs.Length; i++)
            PanelKit.Button("Tab_" + Tabs[i], box, new Vector2(-345 + i * 230, 210), new Vector2(214, 54), Tabs[i], UiColors.TabOff);
        var pages = UiBuild.Rect("Pages", box, new Vector2(0, -20), new Vector2(Size.X - 60, 400));
        General(panel, UiBuild.Rect("Page_General", pages, Vector2.Zero, pages.SizeDelta));
        Rows(UiBuild.Rect("Page_Display", pages, Vector2.Zero, pages.SizeDelta),
            SettingsOptions.WindowModeRow, SettingsOptions.ResolutionRow, SettingsOptions.VSyncRow, SettingsOptions.FrameCapRow);
        Rows(UiBuild.Rect("Page_Sound", pages, Vector2.Zero, pages.SizeDelta),
            SettingsOptions.MasterRow, SettingsOptions.MusicRow, SettingsOptions.EffectsRow);
        Controls(UiBuild.Rect("Page_Controls", pages, Vector2.Zero, pages.SizeDelta));

        var inGame = scene != ScenceType.MANUE;
        panel.homeBtn = PanelKit.Button("homeBtn", box, new Vector2(-150, -272), new Vector2(260, 62), inGame ? "Main menu" : "Done", PanelKit.Grey);
        panel.closeBtn = PanelKit.Button("closeBtn", box, new Vector2(150, -272), new Vector2(260, 62), inGame ? "Resume" : "Close", PanelKit.Gold);
        return panel;
    }

    private static void General(SetPanel panel, RectTransform page)
    {
        panel.soundBtn = PanelKit.Toggle("soundBtn", page, new Vector2(-228, 160), 444, "Sound");
        panel.movingBtn = PanelKit.Toggle("movingBtn", page, new Vector2(228, 160), 444, "Steady camera");
        Rows(page, 84, SettingsOptions.FovRow, SettingsOptions.SensitivityRow, SettingsOptions.InvertYRow, SettingsOptions.UiScaleRow);
    }

    private static void Rows(RectTransform page, params string[] rows) => Rows(page, 160, rows);

    private static void Rows(RectTransform page, float top, params string[] rows)
    {
        for (var i = 0; i < rows.Length; i++) PanelKit.OptionRow(rows[i], page, new Vector2(0, top - i * 70), RowWidth);
    }

    private static void Controls(RectTransform page)
    {
        var actions = ControlBindingsStore.Actions;
        var half = (actions.Length + 1) / 2;
        for (var i = 0; i < actions.Length; i++)
        {
            var col = i < half ? 0 : 1;
            var row = i < half ? i : i - half;
            var at = new Vector2(col == 0 ? -262 : 262, 170 - row * 56);
            var rt = UiBuild.Rect("Row_" + actions[i], page, at, new Vector2(500, 50));
            PanelKit.Sliced(rt, "panel", PanelKit.Inset, catches: false);
            PanelKit.Label("Title", rt, new Vector2(-130, 0), new Vector2(210, 44), SettingsOptions.ActionTitle(actions[i]), 22, PanelKit.Ink, TextAlignment.MiddleLeft);
            PanelKit.Label("Pad", rt, new Vector2(40, 0), new Vector2(120, 44), "", 18, PanelKit.Muted);
            var key = PanelKit.Button("Key_" + actions[i], rt, new Vector2(176, 0), new Vector2(132, 42), "", PanelKit.Inset, 22);
            key.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Color = PanelKit.Ink;
        }
        PanelKit.Label("KeysStatus", page, new Vector2(-130, -178), new Vector2(740, 40), "", 22, PanelKit.Ink);
        PanelKit.Button("ResetKeys", page, new Vector2(380, -178), new Vector2(250, 48), "Reset to defaults", PanelKit.Blue, 22);
    }
}
