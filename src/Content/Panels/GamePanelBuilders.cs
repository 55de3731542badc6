/*
 * Lays out four modal panels of the game scene. Each public builder follows the same path:
 * PanelKit.Frame makes the backdrop and box, PanelKit.Register attaches the panel component with
 * its scene and panel type, and the rest fills the box and stores buttons and texts in the
 * component's fields. No click handler is attached here; the builders only hand over the controls.
 * Positions are offsets from the parent's centre with y pointing up, and amounts in captions such
 * as "+500" are plain text that nothing here ties to a payout.
 */
using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using ScencePanemlType;

namespace Metroguard.Content.Panels;

/// <summary>The game scene's modal panels: level-up, defeat, level result and the coin gift.</summary>
public static class GamePanelBuilders
{
    /// <summary>
    /// Three places of 320 units sit at x -340, 0 and 340 in a box 1080 wide, which leaves gaps of
    /// 20 between the cards and 40 at either side. Four columns are built for those three places.
    /// </summary>
    public static LevelUpPanel LevelUp(Transform canvas)
    {
        var (root, box) = PanelKit.Frame(canvas, "LevelUpPanel", new Vector2(1080, 580), "LEVEL UP!");
        var p = PanelKit.Register<LevelUpPanel>(root, ScenceType.GAME, PanelType.RANKUP);
        PanelKit.Label("Hint", box, new Vector2(0, 186), new Vector2(900, 40), "Pick one reward", 26, PanelKit.Muted);
        p.closeBtn = PanelKit.Close("closeBtn", box);

        var coins = Column(box, "GetMoney", -340, "Coins", "coin", PanelKit.Gold);
        p.getMoneyBtn = PanelKit.Button("getMoneyBtn", coins, new Vector2(0, -70), new Vector2(280, 60), "+500", PanelKit.Gold);
        p.getDoubleMoneyBtn = PanelKit.Button("getDoubleMoneyBtn", coins, new Vector2(0, -146), new Vector2(280, 60), "Watch ad: +1000", PanelKit.Green, 24);

        var skill = Column(box, "GetSkillBtn", 0, "New skill", "lock", PanelKit.Blue);
        // A lone button sits at -108, halfway between the -70 and -146 used where a column has
        // two.
        p.getNewSkillBtn = PanelKit.Button("getNewSkillBtn", skill, new Vector2(0, -108), new Vector2(280, 60), "Watch ad: unlock", PanelKit.Green, 24);
        // This column takes the same place, x 0, as "GetSkillBtn", so only one of the two may be
        // active at a time. It starts asleep and the new-skill offer shows first; whatever
        // switches one on must switch the other off.
        var skillUp = Column(box, "GetSkillLevelUp", 0, "Skill level", "star", PanelKit.Blue);
        p.getLevelUpOneBtn = PanelKit.Button("getLevelUpOneBtn", skillUp, new Vector2(0, -70), new Vector2(280, 60), "+1 level", PanelKit.Gold);
        p.getLevelUpTwoBtn = PanelKit.Button("getLevelUpTwoBtn", skillUp, new Vector2(0, -146), new Vector2(280, 60), "Watch ad: +2 levels", PanelKit.Green, 24);
        skillUp.SceneObject.SetActive(false);

        var attack = Column(box, "GetFitLevelUp", 340, "Attack level", "gatling", PanelKit.Red);
        p.getLevelPuTongUpOneBtn = PanelKit.Button("getLevelPuTongUpOneBtn", attack, new Vector2(0, -70), new Vector2(280, 60), "+1 level", PanelKit.Gold);
        p.getLevelPuTongUpTwoBtn = PanelKit.Button("getLevelPuTongUpTwoBtn", attack, new Vector2(0, -146), new Vector2(280, 60), "Watch ad: +2 levels", PanelKit.Green, 24);
        return p;
    }

    /// <summary>A reward column: its card, a caption and the "MoneyIcon" the panel fills in.</summary>
    private static RectTransform Column(RectTransform box, string name, float x, string caption, string glyph, Color tint)
    {
        // The card hangs 40 below the centre and, at 400 high, covers -240 to 160. That keeps it
        // clear of the level-up hint, whose lower edge is at 166.
        var col = UiBuild.Rect(name, box, new Vector2(x, -40), new Vector2(320, 400));
        PanelKit.Sliced(col, "panel", PanelKit.Inset, catches: false);
        var disc = UiBuild.Rect("IconBack", col, new Vector2(0, 110), new Vector2(120, 120));
        // The with expression makes a faded copy, so the shared PanelKit colour keeps its own
        // alpha.
        UiBuild.Image(disc, tint with { A = 0.35f }, catchesPointer: false).Sprite = Sprite.FromTexture(Art.IconKit.Shared.Get("circle"));
        // The icon has the same name in each column, so it has to be looked up beneath its own
        // column and not from the panel's root.
        PanelKit.Glyph("MoneyIcon", col, new Vector2(0, 110), 88, glyph, PanelKit.Ink);
        PanelKit.Label("Caption", col, new Vector2(0, 22), new Vector2(300, 40), caption, 28, PanelKit.Ink);
        return col;
    }

    /// <summary>
    /// Has no close button, so the two buttons stored on the panel, retry and main menu, are the
    /// controls it offers for leaving.
    /// </summary>
    public static DefeatPanel Defeat(Transform canvas)
    {
        var (root, box) = PanelKit.Frame(canvas, "DefeatPanel", new Vector2(760, 440), "DEFEATED");
        var p = PanelKit.Register<DefeatPanel>(root, ScenceType.GAME, PanelType.GAMEOVER);
        PanelKit.Glyph("Icon", box, new Vector2(0, 72), 96, "heart", PanelKit.Red);
        PanelKit.Label("Info", box, new Vector2(0, -10), new Vector2(680, 40), "Your hero has fallen.", 28, PanelKit.Ink);
        PanelKit.Label("Hint", box, new Vector2(0, -52), new Vector2(680, 36), "Retry at once; watch an ad to come back at full health.", 20, PanelKit.Muted);
        p.againgBtn = PanelKit.Button("againgBtn", box, new Vector2(-150, -140), new Vector2(260, 64), "Retry", PanelKit.Gold);
        p.homeBTn = PanelKit.Button("homeBTn", box, new Vector2(150, -140), new Vector2(260, 64), "Main menu", PanelKit.Grey);
        return p;
    }

    /// <summary>
    /// Both amounts start as empty labels kept on the panel, so the layout can be built before any
    /// reward is known.
    /// </summary>
    public static MessionLv Result(Transform canvas)
    {
        var (root, box) = PanelKit.Frame(canvas, "MessionLv", new Vector2(820, 480), "MISSION COMPLETE");
        var p = PanelKit.Register<MessionLv>(root, ScenceType.GAME, PanelType.MESSION);
        PanelKit.Glyph("Star", box, new Vector2(0, 108), 84, "star", PanelKit.Gold);
        PanelKit.Glyph("CoinIcon", box, new Vector2(-250, 20), 48, "coin", PanelKit.Gold);
        PanelKit.Label("RewardCaption", box, new Vector2(-80, 20), new Vector2(260, 48), "Reward", 28, PanelKit.Ink, TextAlignment.MiddleLeft);
        p.gameGift = PanelKit.Label("gameGift", box, new Vector2(200, 20), new Vector2(200, 48), "", 34, PanelKit.Gold, TextAlignment.MiddleRight);
        p.doubleGiftBtn = PanelKit.Button("doubleGiftBtn", box, new Vector2(0, -60), new Vector2(520, 64), "Watch ad for more", PanelKit.Green);
        // The amount is a child of the button, so it moves and hides with it. At x 190 and 120
        // wide it covers 130 to 250, inside the button's half width of 260.
        p.gameGiftTrouble = PanelKit.Label("gameGiftTrouble", p.doubleGiftBtn.Transform, new Vector2(190, 2), new Vector2(120, 48), "", 28, PanelKit.DarkInk);
        // Reaches the caption that PanelKit.Button creates under the name "Text" and gives it a
        // colon to lead into the amount. Renaming that child in the kit would make this lookup
        // fail with a null reference.
        p.doubleGiftBtn.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Value = "Watch ad for more:";
        p.nextLVBtn = PanelKit.Button("nextLVBtn", box, new Vector2(150, -160), new Vector2(260, 64), "Next level", PanelKit.Gold);
        p.homeLVBtn = PanelKit.Button("homeLVBtn", box, new Vector2(-150, -160), new Vector2(260, 64), "Main menu", PanelKit.Grey);
        return p;
    }

    /// <summary>
    /// Unlike the defeat and result panels, this one can be dismissed: it has a close button beside
    /// its two ways to take the coins.
    /// </summary>
    public static GiftPanelGame Gift(Transform canvas)
    {
        var (root, box) = PanelKit.Frame(canvas, "GiftPanelGame", new Vector2(680, 420), "GIFT");
        var p = PanelKit.Register<GiftPanelGame>(root, ScenceType.GAME, PanelType.GIFT);
        p.closeBtn = PanelKit.Close("closeBtn", box);
        PanelKit.Glyph("Icon", box, new Vector2(0, 70), 100, "coin", PanelKit.Gold);
        PanelKit.Label("Info", box, new Vector2(0, -14), new Vector2(600, 40), "You found a box of coins!", 28, PanelKit.Ink);
        p.getBtn = PanelKit.Button("getBtn", box, new Vector2(-150, -118), new Vector2(260, 64), "Take 500", PanelKit.Gold);
        p.doubleBtn = PanelKit.Button("doubleBtn", box, new Vector2(150, -118), new Vector2(260, 64), "Watch ad: 1000", PanelKit.Green, 24);
        return p;
    }
}
