/*
 * Builds the main menu panel and hands its buttons and coin text to ManueMainPane, which is
 * returned to the caller. No click handlers are attached here; the pane receives the widgets
 * through its fields. Everything visible sits under one "Content" object, so it can be hidden
 * without disabling the pane. Mode makes the four large buttons, reshaping the standard button to
 * fit an icon and a second line of text.
 */
using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using ScencePanemlType;
using static Metroguard.Content.Menu.MenuWidgets;

namespace Metroguard.Content.Menu;

/// <summary>
/// The main panel: the title over the hero on the left, the coins and the small round buttons
/// (sign-in, gifts, achievements, settings) at the top right, and the four ways into play down the right.
/// </summary>
internal static class MainMenuBuilder
{
    public static ManueMainPane Build(Transform canvas)
    {
        var root = Rect("ManueMainPane", canvas, Vector2.Zero, UiBuild.PanelSize);
        var pane = root.SceneObject.AddComponent<ManueMainPane>();
        pane.panelInfo = new PanelInfo { name = "Main", scenceType = ScenceType.MANUE, panelType = PanelType.MAIN };
        var content = UiBuild.Fill("Content", root);
        pane.content = content.SceneObject;

        Label("Title", content, new Vector2(-330, 292), new Vector2(580, 80), "METROGUARD", 66, Primary, TextAlignment.MiddleLeft, bold: true);
        Label("Tagline", content, new Vector2(-330, 238), new Vector2(580, 34), "The city needs a guardian.", 24, Paper, TextAlignment.MiddleLeft);

        // Unlike the level map's pill, this one is built with live off and its text is kept by the
        // pane.
        pane.cointext = CoinPill("Coins", content, new Vector2(485, 304), live: false);

        // The four icons stand 100 apart and symmetric about the row's centre, so another one
        // means moving them all.
        var row = Rect("Shortcuts", content, new Vector2(400, 205), new Vector2(420, 110));
        pane.signBtn = IconButton("signBtn", row, new Vector2(-150, 10), "check", "Sign-in", Good);
        pane.giftBtn = IconButton("giftBtn", row, new Vector2(-50, 10), "star", "Gifts", Secondary);
        pane.achievementBtn = IconButton("achievementBtn", row, new Vector2(50, 10), "heart", "Awards", Secondary);
        pane.setBtn = IconButton("setBtn", row, new Vector2(150, 10), "settings", "Settings", Quiet);

        // Buttons 84 high sit 100 apart, leaving gaps of 16. The outer ones reach 192 from the
        // centre, inside the area's 210.
        var modes = Rect("Modes", content, new Vector2(400, -120), new Vector2(420, 420));
        pane.storyBtn = Mode(modes, "storyBtn", 150, "STORY", "Free the city district by district", Primary, "star");
        pane.messionBtn = Mode(modes, "messionBtn", 50, "MISSIONS", "Pick a level from the map", Secondary, "crosshair");
        pane.siegeBtn = Mode(modes, "siegeBtn", -50, "SIEGE", "Endless waves at the top crime level", Color.FromBytes(214, 78, 64), "gatling");
        pane.newGameRootBtn = Mode(modes, "newGameRootBtn", -150, "SURVIVAL", "Hold the arena against the waves", Quiet, "heart");

        Label("Hint", content, new Vector2(-330, -330), new Vector2(600, 28), "Arrows or Tab: choose    Enter: select    Esc: back", 18, Muted,
            TextAlignment.MiddleLeft);
        return pane;
    }

    private static Button Mode(Transform parent, string name, float y, string title, string line, Color color, string glyph)
    {
        // No glyph is passed, because the icon is placed by hand below at its own size.
        var b = Button(name, parent, new Vector2(0, y), new Vector2(400, 84), title, color, null, 32);
        // Glyph on the left; the title on the upper half and the mode's one-line description under it.
        var text = b.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!;
        var rt = (RectTransform)text.Transform;
        // Width 300 around x = 36 spans -114 to 186, within the button's 200 to each side. That
        // leaves the icon, -180 to -132, clear on the left.
        rt.SizeDelta = new Vector2(300, 40);
        // The title covers y from -7 to 33 and the description below covers -31 to -7, so they
        // meet without overlapping. Move or resize one and the other has to follow.
        rt.AnchoredPosition = new Vector2(36, 13);
        text.Alignment = TextAlignment.MiddleLeft;
        // Taken from the title so that icon and description match the text colour the button was
        // given; the description is only made slightly fainter.
        var ink = text.Color;
        Icon("Icon", b.Transform, glyph, new Vector2(-156, 0), 48, ink);
        Label("Line", b.Transform, new Vector2(36, -19), new Vector2(300, 24), line, 16, ink with { A = 0.85f }, TextAlignment.MiddleLeft);
        return b;
    }
}
