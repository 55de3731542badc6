/*
 * Builds the hero selection screen as a tree of widgets and wires its buttons and transforms into
 * one ChoseRolePanel component, which is returned to the caller. Build lays out the header, board,
 * action buttons and hero entries, calling Rating and Entry for the repeated rows, and Prompt last
 * so that the overlay lies over everything else. Some parts are handed over through fields;
 * others, such as the ratings and entries, get no field and can be reached only by object name, so
 * renaming them is a breaking change.
 */
using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using ScencePanemlType;
using static Metroguard.Content.Menu.MenuWidgets;

namespace Metroguard.Content.Menu;

/// <summary>
/// The role panel: the hero stands on the left of the screen; on the right its board (name and
/// three ratings) over the fight button or, for a hero not owned, buy and try buttons; the hero
/// entries "Role/Hero0".."Role/Hero3" along the bottom; the stronger-hero prompt "Panel".
/// </summary>
internal static class RolePanelBuilder
{
    /// <summary>
    /// Indexed by hero number in Entry, so it needs at least as many glyphs as the loop in Build
    /// makes entries.
    /// </summary>
    private static readonly string[] Glyphs = ["punch", "fly", "jump", "star"];

    /// <summary>
    /// Needs vars.playerInfo and its skinInfos to be set, since hero names are read from them while
    /// building; cameraTrans is only stored.
    /// </summary>
    public static ChoseRolePanel Build(Transform canvas, Transform cameraTrans, ManagerVars vars)
    {
        var root = Rect("ChoseRolePanel", canvas, Vector2.Zero, UiBuild.PanelSize);
        var panel = root.SceneObject.AddComponent<ChoseRolePanel>();
        panel.panelInfo = new PanelInfo { name = "ChooseRole", scenceType = ScenceType.MANUE, panelType = PanelType.CHOSEROLE };
        panel.cameraPos = cameraTrans;
        panel.rolePos = MenuStage.RolePos;

        panel.backBtn = Button("backBtn", root, new Vector2(-540, 304), new Vector2(170, 60), "BACK", Quiet, "arrow", 26);
        Label("Title", root, new Vector2(0, 304), new Vector2(560, 60), "CHOOSE YOUR HERO", 40, Paper, bold: true);
        CoinPill("Coins", root, new Vector2(485, 304), live: true);

        var board = Panel("InFoBord", root, new Vector2(360, 56), new Vector2(460, 300));
        Label("Name", board, new Vector2(0, 100), new Vector2(420, 56), "", 40, Primary, bold: true);
        Rating(board, "Life", "BloodInFo", "HEALTH", "heart", 20, Color.FromBytes(92, 214, 120));
        Rating(board, "Fit", "FitInFo", "POWER", "punch", -40, Color.FromBytes(255, 140, 70));
        Rating(board, "Speed", "SpeedInFo", "SPEED", "speed", -100, Color.FromBytes(90, 180, 255));

        var fight = Rect("FigntBtn", root, new Vector2(360, -170), new Vector2(460, 96));
        panel.fitBtn = Button("fitBtn", fight, Vector2.Zero, new Vector2(460, 96), "FIGHT", Primary, "crosshair", 40);

        // Takes the same rectangle as "FigntBtn", so the two overlap and only one should show at a
        // time; both are left active here.
        var notHave = Rect("NotHave", root, new Vector2(360, -170), new Vector2(460, 96));
        panel.notHaveTrans = notHave;
        // Two 224-wide halves at -118 and +118 fill the 460-wide row and leave a gap of 12 between
        // them.
        var get = Rect("GetBtn", notHave, new Vector2(-118, 0), new Vector2(224, 96));
        panel.getSkinBtn = Button("getSkinBtn", get, Vector2.Zero, new Vector2(224, 96), "BUY", Primary, null, 30);
        // Button names its label "Text", which is why the lookup can't come back null; renaming it
        // there breaks this cast. The label moves up to leave the lower half for the price.
        var buyLabel = (RectTransform)panel.getSkinBtn.Transform.Find("Text")!;
        buyLabel.AnchoredPosition = new Vector2(0, 18);
        buyLabel.SizeDelta = new Vector2(200, 40);
        Icon("Coin", get, "coin", new Vector2(-48, -20), 28, Ink);
        // The price is a child of "GetBtn", while the BUY caption is a "Text" one level deeper
        // under "getSkinBtn"; a lookup by path must keep the two apart.
        Label("Text", get, new Vector2(28, -20), new Vector2(120, 34), "0", 26, Ink, TextAlignment.MiddleLeft, bold: true);
        var free = Rect("FreeBtn", notHave, new Vector2(118, 0), new Vector2(224, 96));
        panel.doubleSkinBtn = Button("doubleSkinBtn", free, Vector2.Zero, new Vector2(224, 96), "TRY FREE", Secondary, null, 30);
        var tryLabel = (RectTransform)panel.doubleSkinBtn.Transform.Find("Text")!;
        tryLabel.AnchoredPosition = new Vector2(0, 18);
        tryLabel.SizeDelta = new Vector2(200, 40);
        Label("Note", panel.doubleSkinBtn.Transform, new Vector2(0, -20), new Vector2(200, 30), "watch a video", 18, Paper with { A = 0.85f });

        var roles = Rect("Role", root, new Vector2(-300, -290), new Vector2(600, 96));
        // The row has four entries whatever the length of skinInfos: with three skins the last is
        // called "Hero 4", and a fifth skin gets no entry.
        for (var i = 0; i < 4; i++)
        {
            var name = i < vars.playerInfo.skinInfos.Length ? vars.playerInfo.skinInfos[i].name : "Hero " + (i + 1);
            Entry(roles, i, name);
        }

        Prompt(root, panel);
        return panel;
    }

    /// <summary>
    /// The track and its fill are siblings in the row, so the fill is found under fillName beside
    /// "Bar", not inside it. It starts half full until a value is set.
    /// </summary>
    private static void Rating(Transform board, string name, string fillName, string caption, string glyph, float y, Color color)
    {
        var row = Rect(name, board, new Vector2(0, y), new Vector2(420, 44));
        Icon("Icon", row, glyph, new Vector2(-190, 0), 30, Muted);
        Label("Caption", row, new Vector2(-105, 0), new Vector2(120, 36), caption, 22, Muted, TextAlignment.MiddleLeft, bold: true);
        Bar("Bar", fillName, row, new Vector2(95, 0), new Vector2(220, 20), color);
    }

    private static void Entry(Transform roles, int index, string name)
    {
        // Gives centres -225, -75, 75 and 225: 140-wide entries with gaps of 10, centred in the
        // 600-wide row.
        var x = -225 + index * 150;
        var rt = Rect("Hero" + index, roles, new Vector2(x, 0), new Vector2(140, 92));
        var check = UiBuild.Fill("CheckRole", rt);
        // The negative inset makes the highlight 5 units larger than the face on each side;
        // created before the face, it shows only as a border around it.
        check.Stretch(-5);
        Sliced(check, "button", Primary, false);
        check.SceneObject.SetActive(false);
        var face = UiBuild.Fill("Face", rt);
        Sliced(face, "button", Color.FromBytes(30, 38, 58, 235), false);
        // The highlight, face and icon ignore the pointer, so this fully transparent image gives
        // the entry's button an area to hit.
        rt.SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        rt.SceneObject.AddComponent<Button>();
        Icon("Icon", rt, Glyphs[index], new Vector2(0, 14), 40, Paper);
        Label("Name", rt, new Vector2(0, -28), new Vector2(136, 26), name, 17, Paper, bold: true);
    }

    private static void Prompt(RectTransform root, ChoseRolePanel panel)
    {
        // Fills the whole panel, and its shade catches the pointer, so the buttons beneath can't
        // be pressed while the prompt is open.
        var prompt = UiBuild.Fill("Panel", root);
        Shade("Shade", prompt, 0.55f);
        var box = Panel("Box", prompt, new Vector2(0, 0), new Vector2(620, 330));
        Label("Title", box, new Vector2(0, 112), new Vector2(560, 50), "TRY A STRONGER HERO?", 34, Primary, bold: true);
        Label("Message", box, new Vector2(0, 44), new Vector2(560, 70), "The hero made for this mode is still locked.\nWatch a short video to play it this round.", 21, Paper);
        panel.okBtn = Button("okBtn", box, new Vector2(-150, -50), new Vector2(270, 76), "WATCH VIDEO", Primary, null, 26);
        panel.noBtn = Button("noBtn", box, new Vector2(150, -50), new Vector2(270, 76), "PLAY ANYWAY", Secondary, null, 26);
        panel.cancelBtn = Button("cancelBtn", box, new Vector2(0, -130), new Vector2(220, 56), "CANCEL", Quiet, null, 22);
        prompt.SceneObject.SetActive(false);
    }
}
