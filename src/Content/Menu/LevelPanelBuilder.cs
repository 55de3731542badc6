/*
 * Builds the mission selection panel in code and fills the fields of ChoseLevelPanel with the
 * widgets it needs. Build lays out the map and the information board, makes one hidden level item
 * as a pattern, and passes on a list of positions. The item's connecting line depends on
 * neighbours being exactly one Step apart, which Positions guarantees. Texts such as the level
 * name and the reward are left empty here.
 */
using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using ScencePanemlType;
using static Metroguard.Content.Menu.MenuWidgets;

namespace Metroguard.Content.Menu;

/// <summary>
/// The level map: items on a snaking path across a city map on the left, joined by lines, and the
/// information board with the start button on the right.
/// </summary>
internal static class LevelPanelBuilder
{
    /// <summary>
    /// Six items a step of 128 apart span 5 * 128 = 640 between the outer centres, plus one item
    /// width, which fits the 820 wide map. Check that sum before changing these numbers.
    /// </summary>
    public const int PerRow = 6;
    public const float Step = 128f;
    public const float ItemSize = 84f;

    public static ChoseLevelPanel Build(Transform canvas, SceneObject cameraTrans, int levelCount)
    {
        var root = Rect("ChoseLevelPanel", canvas, Vector2.Zero, UiBuild.PanelSize);
        var panel = root.SceneObject.AddComponent<ChoseLevelPanel>();
        panel.panelInfo = new PanelInfo { name = "ChooseLevel", scenceType = ScenceType.MANUE, panelType = PanelType.CHOOSELEVEL };
        panel.cameraPos = cameraTrans;
        Shade("Backdrop", root, 0.72f);

        panel.backBtn = Button("backBtn", root, new Vector2(-540, 304), new Vector2(170, 60), "BACK", Quiet, "arrow", 26);
        Label("Title", root, new Vector2(0, 304), new Vector2(560, 60), "MISSIONS", 40, Paper, bold: true);
        CoinPill("Coins", root, new Vector2(485, 304), live: true);

        var map = Panel("Map", root, new Vector2(-205, -30), new Vector2(820, 560), Color.FromBytes(26, 40, 58, 240));
        Grid(map);
        var levels = Rect("LevelMap", map, Vector2.Zero, new Vector2(ChoseLevelPanel.ItemWidth, 480));
        panel.levelTrans = levels;
        // The pattern hangs under the root, not in the level map, so the map holds no item of its
        // own at this point.
        panel.levelItem = Template(root);
        // Two more positions than levels are made: 10 levels give 12, which is two full rows.
        panel.levelPos = Positions(levelCount + 2);

        var board = Panel("LevelInfo", root, new Vector2(420, -30), new Vector2(400, 560));
        panel.levelInfoBord = board;
        Label("LevelShow", board, new Vector2(0, 226), new Vector2(360, 60), "", 46, Primary, bold: true);
        var reward = Rect("Reward", board, new Vector2(0, 170), new Vector2(360, 44));
        Label("Caption", reward, new Vector2(-90, 0), new Vector2(160, 40), "REWARD", 22, Muted, TextAlignment.MiddleLeft, bold: true);
        Icon("Coin", reward, "coin", new Vector2(30, 0), 34, Gold);
        Label("RewardGift", board, new Vector2(110, 170), new Vector2(140, 44), "", 30, Gold, TextAlignment.MiddleLeft, bold: true);
        Label("Objectives", board, new Vector2(0, 112), new Vector2(360, 34), "OBJECTIVES", 22, Muted, TextAlignment.MiddleLeft, bold: true);
        Label("InfoBord", board, new Vector2(0, -10), new Vector2(368, 200), "", 19, Paper, TextAlignment.UpperLeft);
        panel.startBtn = Button("startBtn", board, new Vector2(0, -212), new Vector2(330, 90), "START", Primary, "crosshair", 38);
        return panel;
    }

    /// <summary>Item positions in the map: rows of six, left to right then back, one step apart everywhere.</summary>
    public static List<Vector3> Positions(int count)
    {
        // Division rounded up, so a partly filled row counts: 14 items give 19 / 6 = 3 rows. A
        // count of zero gives no rows and an empty list.
        var rows = (count + PerRow - 1) / PerRow;
        // Centres the rows on y = 0: three rows lie at 128, 0 and -128.
        var top = (rows - 1) * Step / 2;
        var list = new List<Vector3>(count);
        for (var k = 0; k < count; k++)
        {
            var row = k / PerRow;
            var col = k % PerRow;
            // Odd rows run backwards, so the path turns straight down at the edge. Item 5 ends row
            // 0 in column 5, and item 6 has column 0 turned into 5, one step below it.
            if (row % 2 == 1) col = PerRow - 1 - col;
            // The half must be a float: 5 / 2f = 2.5 puts the columns from -320 to 320, while
            // whole division would shift the row off centre.
            list.Add(new Vector3((col - (PerRow - 1) / 2f) * Step, top - row * Step, 0));
        }
        return list;
    }

    /// <summary>Faint street lines across the map.</summary>
    private static void Grid(Transform map)
    {
        var lines = Rect("Streets", map, Vector2.Zero, new Vector2(800, 540));
        var c = new Color(0.55f, 0.7f, 0.9f, 0.08f);
        // Seven lines each way, named 0 to 6. The small offsets keep the grid from being centred:
        // x runs from -334 to 374 and y from -244 to 224, inside the 800 by 540 area.
        for (var i = -3; i <= 3; i++)
        {
            UiBuild.Image(Rect("V" + (i + 3), lines, new Vector2(i * 118 + 20, 0), new Vector2(10, 540)), c, false);
            UiBuild.Image(Rect("H" + (i + 3), lines, new Vector2(0, i * 78 - 10), new Vector2(800, 6)), c, false);
        }
    }

    /// <summary>The level item: "Line" (pivot on the item, a bar between the rims), the three looks, the number.</summary>
    private static SceneObject Template(Transform parent)
    {
        var rt = Rect("LevelItem", parent, Vector2.Zero, new Vector2(ItemSize, ItemSize));
        // Fully transparent: the item's visible looks are its child circles.
        rt.SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        rt.SceneObject.AddComponent<Button>();
        var line = Rect("Line", rt, Vector2.Zero, new Vector2(4, 10));
        // With the pivot at the middle of its left edge, the line turns and stretches from the
        // item's centre. The position is set again afterwards so that this pivot lies on the
        // centre.
        line.Pivot = new Vector2(0, 0.5f);
        line.AnchoredPosition = Vector2.Zero;
        var bar = UiBuild.Fill("Bar", line);
        // The bar leaves out the two items' rims: the line runs one step, the rims take a radius at each end.
        var rim = (ItemSize / 2 + 8) / Step;
        // Anchors are fractions of the line's length: (42 + 8) / 128 = 0.39, so the bar covers
        // 0.39 to 0.61 of it, 28 units on a full step. The 8 extra units also clear the larger
        // LvNew circle, whose radius is 49.
        bar.SetAnchors(new Vector2(rim, 0), new Vector2(1 - rim, 1));
        // With stretched anchors, a zero delta makes the bar exactly as large as the anchored
        // span.
        bar.SizeDelta = Vector2.Zero;
        UiBuild.Image(bar, Color.FromBytes(255, 206, 120, 200), false);

        // All three looks are built active on top of each other, so a copy has to be reduced to
        // the one that matches its level.
        var old = Circle("LvOld", rt, Vector2.Zero, ItemSize, Color.FromBytes(70, 170, 120));
        Circle("Ring", old.Transform, Vector2.Zero, ItemSize - 12, Color.FromBytes(40, 110, 80));
        Icon("Check", old.Transform, "check", new Vector2(28, -28), 30, Paper);
        var open = Circle("LvNew", rt, Vector2.Zero, ItemSize + 14, Primary);
        Circle("Ring", open.Transform, Vector2.Zero, ItemSize - 6, Color.FromBytes(200, 110, 30));
        var locked = Circle("Lock", rt, Vector2.Zero, ItemSize, Color.FromBytes(70, 78, 96));
        Circle("Ring", locked.Transform, Vector2.Zero, ItemSize - 12, Color.FromBytes(48, 54, 70));
        Icon("Padlock", locked.Transform, "lock", new Vector2(28, -28), 28, Muted);
        Label("Text", rt, Vector2.Zero, new Vector2(ItemSize, ItemSize), "1", 34, Paper, bold: true);
        // The pattern itself stays hidden; copies start inactive too and need switching on.
        rt.SceneObject.SetActive(false);
        return rt.SceneObject;
    }
}
