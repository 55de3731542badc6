/*
 * Builds the daily reward screen and hands its buttons and layout data to a SignInPanel component.
 * The day cards themselves are not created here: the component receives one hidden template and an
 * array of positions, one per day. The role panel must be built first, because a reference to it
 * is passed in and stored.
 */
using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using ScencePanemlType;
using static Metroguard.Content.Menu.MenuWidgets;

namespace Metroguard.Content.Menu;

/// <summary>The sign-in calendar: six day cards in a row on a card over a shade, two claim buttons and a close button.</summary>
internal static class SignInPanelBuilder
{
    public static SignInPanel Build(Transform canvas, ChoseRolePanel role, Transform cameraTrans)
    {
        var root = Rect("SignInPanel", canvas, Vector2.Zero, UiBuild.PanelSize);
        var panel = root.SceneObject.AddComponent<SignInPanel>();
        panel.panelInfo = new PanelInfo { name = "SignIn", scenceType = ScenceType.MANUE, panelType = PanelType.SIGN };
        panel.chooseRole = role;
        panel.cameraTrans = cameraTrans;
        Shade("Shade", root, 0.5f);

        var box = Panel("Box", root, new Vector2(0, -10), new Vector2(980, 540));
        Label("Title", box, new Vector2(0, 222), new Vector2(700, 56), "DAILY SIGN-IN", 42, Primary, bold: true);
        Label("Subtitle", box, new Vector2(0, 178), new Vector2(760, 32), "Come back every day: a new reward waits each day for six days.", 21, Muted);
        // The empty label leaves the button blank, and the cross is added as a separate icon on
        // top of it.
        panel.closeBtn = Button("closeBtn", box, new Vector2(440, 222), new Vector2(64, 64), "", Quiet, null, 20);
        Icon("Icon", panel.closeBtn.Transform, "close", Vector2.Zero, 34, Paper);

        Rect("SignArea", box, new Vector2(0, 20), new Vector2(900, 220));
        panel.signItem = Template(box);
        var pos = new Vector3[SignInPanel.Days];
        // Centres the row: 2.5 is half of six minus one, so x runs from -370 to 370 and the
        // 132-wide cards stand 16 apart. If SignInPanel.Days changes, 2.5 must change with it or
        // the row sits off centre.
        for (var k = 0; k < pos.Length; k++) pos[k] = new Vector3((k - 2.5f) * 148, 0, 0);
        panel.signItemTransPos = pos;

        panel.getBtn = Button("getBtn", box, new Vector2(-160, -190), new Vector2(290, 84), "CLAIM", Primary, "coin", 32);
        panel.tripleBtn = Button("tripleBtn", box, new Vector2(160, -190), new Vector2(290, 84), "CLAIM x2", Secondary, "star", 32);
        Label("VideoNote", box, new Vector2(160, -248), new Vector2(290, 26), "after a short video", 17, Muted);
        return panel;
    }

    /// <summary>A day card: "SignDay", the coin and "CoinMoney", and the marks "HasGive", "CanSign" and "Defacult".</summary>
    private static SceneObject Template(Transform parent)
    {
        // Creation order is the layering: the "CanSign" border behind the face, then the texts and
        // coin, then the two translucent veils that dim them.
        var rt = Rect("SignItem", parent, Vector2.Zero, new Vector2(132, 196));
        var can = UiBuild.Fill("CanSign", rt);
        // Reaches 6 units past the card on each side, so only a bright rim shows around the face.
        can.Stretch(-6);
        Sliced(can, "panel", Primary, false);
        var face = UiBuild.Fill("Face", rt);
        Sliced(face, "panel", Color.FromBytes(34, 44, 66, 250), false);
        Label("SignDay", rt, new Vector2(0, 70), new Vector2(124, 36), "Day 1", 24, Paper, bold: true);
        Icon("Coin", rt, "coin", new Vector2(0, 6), 62, MenuWidgets.Gold);
        Label("CoinMoney", rt, new Vector2(0, -56), new Vector2(124, 36), "+100", 26, MenuWidgets.Gold, bold: true);
        var future = UiBuild.Fill("Defacult", rt);
        Sliced(future, "panel", new Color(0.05f, 0.06f, 0.1f, 0.45f), false);
        // The badge and check are children of this veil, so switching it on or off takes them
        // along.
        var given = UiBuild.Fill("HasGive", rt);
        Sliced(given, "panel", new Color(0.04f, 0.1f, 0.07f, 0.7f), false);
        Circle("Badge", given, Vector2.Zero, 70, Good);
        Icon("Check", given, "check", Vector2.Zero, 46, Paper);
        // Only the card's root is switched off; the three marks stay active inside it, so a copy
        // needs each one set to suit its day.
        rt.SceneObject.SetActive(false);
        return rt.SceneObject;
    }
}
