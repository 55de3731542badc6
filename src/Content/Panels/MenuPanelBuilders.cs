/*
 * Lays out two panels of the menu scene with PanelKit, which supplies the frame, the registration
 * and the controls. Gift reads the hero's name from the data asset, while Achievements prepares an
 * empty grid, its spacing values and one sleeping entry that ItemTemplate builds. The finished
 * controls are stored in the panel components' fields, and no click handler is attached here.
 */
using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using ScencePanemlType;

namespace Metroguard.Content.Panels;

/// <summary>The menu's gift (a free hero) and achievements panels.</summary>
public static class MenuPanelBuilders
{
    public static GiftPanel Gift(Transform canvas)
    {
        var (root, box) = PanelKit.Frame(canvas, "GiftPanel", new Vector2(680, 440), "FREE HERO");
        var p = PanelKit.Register<GiftPanel>(root, ScenceType.MANUE, PanelType.GIFT);
        p.closeBtn = PanelKit.Close("closeBtn", box);
        PanelKit.Glyph("Icon", box, new Vector2(0, 76), 100, "star", PanelKit.Gold);
        // The asset is asked for only if it exists, so the panel can also be built without game
        // data.
        var vars = Runtime.Current.Resources.Exists(ManagerVars.ResourcePath) ? ManagerVars.GetManagerVars() : null;
        // Index 1 is the second skin, hence the test for a length above 1. With no data, or a
        // single skin, the sentence reads "a new hero".
        var hero = vars is { } v && v.playerInfo.skinInfos.Length > 1 ? v.playerInfo.skinInfos[1].name : "a new hero";
        PanelKit.Label("Info", box, new Vector2(0, -8), new Vector2(600, 40), "Watch one ad and " + hero + " is yours.", 26, PanelKit.Ink);
        p.getBtn = PanelKit.Button("getBtn", box, new Vector2(0, -120), new Vector2(320, 64), "Watch ad", PanelKit.Green);
        return p;
    }

    public static AchievenmentPanel Achievements(Transform canvas, Transform? cameraTrans)
    {
        var (root, box) = PanelKit.Frame(canvas, "AchievenmentPanel", new Vector2(960, 620), "ACHIEVEMENTS");
        var p = PanelKit.Register<AchievenmentPanel>(root, ScenceType.MANUE, PanelType.ACHIEVEMENT);
        p.cameraTrans = cameraTrans;
        p.backBtn = PanelKit.Button("backBtn", box, new Vector2(0, -254), new Vector2(260, 62), "Back", PanelKit.Gold);
        var grid = UiBuild.Rect("Grid", box, new Vector2(0, 16), new Vector2(880, 420));
        // A step of 92 is the entry's height of 84 plus a gap of 8. Counting down from 164, the
        // centres 164, 72, -20 and -112 lie inside the grid's 420 units; a fifth at -204 would
        // pass its lower edge at -210.
        p.itemSpacing = 92;
        p.firstItemY = 164;
        p.achievementGrideTrans = grid;
        // The template hangs under the box and not the grid, so the grid itself starts with no
        // children.
        p.achievement = ItemTemplate(box);
        return p;
    }

    /// <summary>One list entry: "Info", and the states "IsGet", "CanGet" (button "Get") and "NotGet" (button "Get").</summary>
    private static SceneObject ItemTemplate(Transform parent)
    {
        var rt = UiBuild.Rect("AchievementItem", parent, Vector2.Zero, new Vector2(860, 84));
        var card = PanelKit.Sliced(rt, "panel", PanelKit.Inset, catches: false);
        card.Color = PanelKit.Inset;
        PanelKit.Glyph("Medal", rt, new Vector2(-384, 0), 52, "star", PanelKit.Gold);
        PanelKit.Label("Info", rt, new Vector2(-90, 0), new Vector2(520, 70), "", 24, PanelKit.Ink, TextAlignment.MiddleLeft);
        // The three states lie on the same spot and are all left active in the template, so an
        // entry has to show one and hide the other two. Both buttons are called "Get" and can only
        // be told apart through their state's object.
        var isGet = UiBuild.Rect("IsGet", rt, new Vector2(320, 0), new Vector2(200, 60));
        PanelKit.Glyph("Check", isGet, new Vector2(-60, 0), 44, "check", PanelKit.Green);
        PanelKit.Label("Text", isGet, new Vector2(30, 0), new Vector2(130, 50), "Taken", 24, PanelKit.Green, TextAlignment.MiddleLeft);
        var canGet = UiBuild.Rect("CanGet", rt, new Vector2(320, 0), new Vector2(200, 60));
        PanelKit.Button("Get", canGet, Vector2.Zero, new Vector2(196, 56), "Take +100", PanelKit.Gold, 24);
        var notGet = UiBuild.Rect("NotGet", rt, new Vector2(320, 0), new Vector2(200, 60));
        PanelKit.Button("Get", notGet, Vector2.Zero, new Vector2(196, 56), "Go play", PanelKit.Grey, 24);
        rt.SceneObject.AddComponent<AchievementItem>();
        // Asleep, the template does not show up as a blank entry in the middle of the box.
        rt.SceneObject.SetActive(false);
        return rt.SceneObject;
    }
}
