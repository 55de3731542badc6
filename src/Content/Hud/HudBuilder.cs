/*
 * Builds the in-game interface in code and reports its state for the dump. Build picks a layout
 * from the skin, makes the targeting overlay on a canvas one step below the main one, then fills
 * an inactive main panel with status widgets, the mission banner and the button groups. Each
 * widget is stored in a field of MainUI, and each button is bound to an action through HudKeys.
 * The panel is activated last, once those references are set. Positions are measured from the
 * centre of the layout, and Corner then ties widgets or whole groups to a screen corner. Describe
 * later finds the live panel and reads it back.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Metroguard.Content.Art;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using ScencePanemlType;

namespace Metroguard.Content.Hud;

/// <summary>
/// The game HUD: the main panel (status, mission banner, every hero's buttons, of which the
/// hero's own are shown) on a canvas above the sticks, and the targeting overlay below it. Laid
/// out for 1280x720 and fitted to the screen by the panel registry.
/// </summary>
public static class HudBuilder
{
    public const string CanvasName = "MainUICanvas";
    public const string PanelName = "MainUI";
    public const string OverlayCanvasName = "SecoundUiCanvas";
    public const string OverlayName = "SecoundUi";
    public const string SkillGroupName = "Jinneg_Btn";
    /// <summary>
    /// Size of the marker pool that BuildOverlay creates up front, all hidden.
    /// </summary>
    public const int Markers = 12;
    /// <summary>The HUD's canvases keep 720 units of height on every screen, as the sticks' canvas does.</summary>
    public const float FitHeight = 1f;

    /// <summary>Which buttons a hero shows.</summary>
    public enum Layout { Brawler, Flyer, Climber }

    /// <summary>
    /// Any skin other than 1, 2 or 3, including 0 and negative numbers, falls back to the brawler's
    /// buttons.
    /// </summary>
    public static Layout LayoutOf(int skin) => skin switch
    {
        1 => Layout.Flyer,
        2 or 3 => Layout.Climber,
        _ => Layout.Brawler,
    };

    private static readonly Color Face = Color.FromBytes(22, 27, 38, 210);
    private static readonly Color Rim = Color.FromBytes(235, 240, 250, 200);
    private static readonly Color Ice = Color.FromBytes(8, 10, 16, 170);
    private static readonly Color BadgeFace = Color.FromBytes(12, 14, 20, 235);
    private static readonly Color Gold = Color.FromBytes(255, 196, 64);
    private static readonly Color Blood = Color.FromBytes(232, 62, 62);
    private static readonly Color Crime = Color.FromBytes(255, 122, 40);
    private static readonly Color Sky = Color.FromBytes(80, 180, 255);

    /// <summary>
    /// Read on each use instead of being stored at type initialisation, so the icon kit is not
    /// touched until a widget is built.
    /// </summary>
    private static IconKit Icons => IconKit.Shared;

    /// <summary>A button that cannot be used (cooling down, locked, nothing in reach) shows a dim icon.</summary>
    private static readonly ColorBlock Dimmed = ColorBlock.Default with { Disabled = new Color(0.45f, 0.45f, 0.45f, 0.45f) };

    /// <summary>
    /// Registers the method itself, so the "hud" section is computed when the provider is called
    /// and not at registration.
    /// </summary>
    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.StateProviders.Register("hud", Describe);
    }

    /// <summary>Builds the HUD for the hero of <paramref name="skin"/>; <paramref name="hero"/> is its scene object.</summary>
    public static MainUI Build(int skin, SceneObject? hero)
    {
        var layout = LayoutOf(skin);
        // The overlay's canvas sorts at 4 and the main one at 5, so buttons and status draw over
        // the sight and the markers.
        var overlay = BuildOverlay(crosshair: layout == Layout.Flyer);
        // Reference units fitted to the screen by the canvas; each cluster keeps to its corner on any shape of screen.
        var canvas = UiBuild.Canvas(CanvasName, sortOrder: 5);
        canvas.Scaling = CanvasScaling.ScaleWithScreen;
        canvas.Match = FitHeight;
        var panelRect = UiBuild.Fill(PanelName, canvas.Transform);
        var root = panelRect.SceneObject;
        // Set up before the components start: the panel registers and binds on its first frame.
        root.SetActive(false);
        var ui = root.AddComponent<MainUI>();
        ui.panelInfo = new PanelInfo { name = "Main", scenceType = ScenceType.GAME, panelType = PanelType.MAIN };
        // Null for a missing hero and for heroes without this component; among the hero templates,
        // the flyer's adds it.
        ui.eventIRONCtrl = hero?.GetComponent<Modularity.IRONEventCtrl>();
        var keys = root.AddComponent<HudKeys>();

        Status(ui, panelRect, keys);
        Banner(ui, panelRect);

        // The group is a full panel-sized rectangle shifted as a whole, so its children keep
        // centre-based coordinates and need no Corner call of their own. On a view 1600 units wide
        // instead of 1280, the whole cluster moves 160 units right.
        var skills = Corner(UiBuild.Rect(SkillGroupName, panelRect, Vector2.Zero, UiBuild.PanelSize), BottomRight);
        ui.jinengTrans = skills.SceneObject;
        // The mech's and the vehicle's groups start hidden, so their buttons can be built as shown
        // and appear together when the group is activated.
        var mech = Corner(UiBuild.Rect("ISJineng", panelRect, Vector2.Zero, UiBuild.PanelSize), BottomRight);
        ui.iSJinengTrans = mech.SceneObject;
        mech.SceneObject.SetActive(false);
        var drive = Corner(UiBuild.Rect("DriveUI", panelRect, Vector2.Zero, UiBuild.PanelSize), BottomRight);
        drive.SceneObject.SetActive(false);

        // Every hero's buttons exist; the hero's own are shown.
        var attackAt = new Vector2(515, -235);
        // The other round buttons are placed around this one with Arc. The climber's controller
        // reads the attack key itself, hence the flag; the flyer has the button built but hidden.
        ui.fitBtn = RoundButton(skills, "FitBtn", attackAt, 150, "punch", keys, HudKeys.AttackAction, heroReadsKey: layout == Layout.Climber);
        ui.fitBtn.SceneObject.SetActive(layout != Layout.Flyer);
        if (layout == Layout.Climber)
        {
            // The climber's own moves: the controller reads their keys, the HUD offers the touch buttons.
            var jump = RoundButton(skills, "JumpBtn", Arc(attackAt, 190, 98), 92, "jump", keys, "Jump", heroReadsKey: true);
            // The player is looked up at the moment of the click, so the button follows a replaced
            // player and does nothing when there is none.
            jump.OnClick.AddListener(static () => Modularity.Gamemanager.Instance.player?.SendMessage("OnJump"));
            var swing = RoundButton(skills, "SwingBtn", Arc(attackAt, 190, 140), 92, "fly", keys, "Swing", heroReadsKey: true);
            swing.OnClick.AddListener(static () => Modularity.Gamemanager.Instance.player?.SendMessage("IsFlyOnclick"));
        }

        var brawler = layout == Layout.Brawler;
        // Four skills sit 28 degrees apart on a circle of radius 188 around the attack button.
        // Neighbouring centres are then 2 * 188 * sin(14°), about 91 units, apart, which leaves
        // roughly 5 units between buttons 86 wide. A larger size or a smaller step makes them
        // overlap.
        ui.wuDiBtn = SkillButton(skills, "WuDiBtn", Arc(attackAt, 188, 90), "gift_invincible_sprint", MainUI.IceFileName, keys, "Skill1", brawler);
        ui.layzerBtn = SkillButton(skills, "LayzerBtn", Arc(attackAt, 188, 118), "gift_overhead_laser", MainUI.IceFileName, keys, "Skill2", brawler);
        ui.darkHoleBtn = SkillButton(skills, "DarkHoleBtn", Arc(attackAt, 188, 146), "gift_black_hole", MainUI.IceFileName, keys, "Skill3", brawler);
        ui.fitGroundBtn = SkillButton(skills, "FitGroundBtn", Arc(attackAt, 188, 174), "gift_ground_pound", MainUI.IceFileName, keys, "Skill4", brawler);
        // Grab and throw share one spot and one action, so they are alternatives: throw starts
        // hidden, and showing both would stack them.
        ui.catchBtn = SkillButton(skills, "CatchBtn", Arc(attackAt, 188, 203), "grab", null, keys, "Grab", brawler);
        ui.throwBtn = SkillButton(skills, "ThrowBtn", Arc(attackAt, 188, 203), "throw", null, keys, "Grab", false);
        // Shown once something is in reach.
        ui.catchBtn.Interactable = false;
        // A child of the panel, not of the skills group, because it belongs at the top left; it
        // therefore needs its own anchoring on the next line.
        ui.reCoverBtn = SkillButton(panelRect, "ReCoverBtn", new Vector2(-585, 218), "gift_heal", null, keys, "Recover", brawler, size: 72);
        Corner(ui.reCoverBtn, TopLeft);
        // Four pills use this position and the "Drive" action: get in, get out, leave and board.
        // Each starts hidden, by itself or through its group, so that they do not cover one
        // another.
        ui.driveBtn = PillButton(panelRect, "EnterDrive", new Vector2(430, 40), "drive", "Get in", keys, "Drive");
        Corner(ui.driveBtn, BottomRight);
        ui.driveBtn.SceneObject.SetActive(false);
        // No Corner call here: the parent group is already anchored, and a second shift would push
        // the button off its place.
        ui.driveDownBtn = PillButton(drive, "DriveDownBtn", new Vector2(430, 40), "drive_exit", "Get out", keys, "Drive");

        var flyer = layout == Layout.Flyer;
        var handle = new Vector2(440, -160);
        // The index sets both the button number and the "Skill" action number, for the flyer and
        // for the mech below. The flyer template passes its gifts to HeroWeapons.Arm in another
        // order, so a position in one list does not carry over to the other.
        string[] gifts = ["gift_energy_ball", "gift_super_power", "gift_heal", "gift_black_hole", "gift_super_laser"];
        var giftButtons = new Button[5];
        // Angles run 115, 140, 165, 190, 215 degrees around the handle. The first button lands at
        // about (349, 35) and the last at about (264, -283), a fan opening to the left.
        for (var i = 0; i < 5; i++)
            giftButtons[i] = SkillButton(skills, $"GiftBtn_0{i + 1}", Arc(handle, 215, 115 + 25 * i), gifts[i], MainUI.FileName, keys, $"Skill{i + 1}", flyer);
        (ui.giftBtn_01, ui.giftBtn_02, ui.giftBtn_03, ui.giftBtn_04, ui.giftBtn_05) = (giftButtons[0], giftButtons[1], giftButtons[2], giftButtons[3], giftButtons[4]);
        // Both switches are built for every hero so that the fields are set, but are shown for the
        // flyer alone.
        ui.normalSkillBtn = Toggle(skills, "NormalSkillBtn", new Vector2(470, 122), IconKit.NormalSkills, keys, "PrimaryMode", flyer);
        ui.specialSkillBtn = Toggle(skills, "SpecialSkillBtn", new Vector2(470, 196), IconKit.SpecialSkills, keys, "SecondaryMode", flyer);

        // The mech reuses the gift icons and action names, but fans them around the attack
        // position at 90 to 202 degrees, where its rocket button takes the place of the punch.
        var isButtons = new Button[5];
        for (var i = 0; i < 5; i++)
            isButtons[i] = SkillButton(mech, $"ISBtn_0{i + 1}", Arc(attackAt, 188, 90 + 28 * i), gifts[i], MainUI.FileName, keys, $"Skill{i + 1}", true);
        (ui.ISBtn_01, ui.ISBtn_02, ui.ISBtn_03, ui.ISBtn_04, ui.ISBtn_05) = (isButtons[0], isButtons[1], isButtons[2], isButtons[3], isButtons[4]);
        ui.exitIsBtn = PillButton(mech, "ExitIsBtn", new Vector2(430, 40), "mech_exit", "Leave", keys, "Drive");
        ui.rocketIsBtn = RoundButton(mech, "RocketIsBtn", attackAt, 150, "mech_missiles", keys, HudKeys.AttackAction);
        ui.upIsBtn = PillButton(panelRect, "UpIsBtn", new Vector2(430, 40), "mech_enter", "Board", keys, "Drive");
        Corner(ui.upIsBtn, BottomRight);
        ui.upIsBtn.SceneObject.SetActive(false);

        // The other heroes leave aimOverlay unset; their overlay still exists, with the sight's
        // image disabled.
        if (flyer) keys.aimOverlay = overlay;
        // The brawler's controller reads its attack, grab and drive keys itself.
        if (layout == Layout.Brawler) keys.LeaveKeysToHero(HudKeys.AttackAction, "Grab", "Drive");
        root.SetActive(true);
        return ui;
    }

    private static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), BottomRight = new(1, 0);

    /// <summary>
    /// Anchors a widget placed for the 1280x720 layout (from its centre) to a corner of the screen,
    /// keeping its place at 16:9 and its distance from that corner on other shapes.
    /// </summary>
    private static RectTransform Corner(RectTransform rt, Vector2 corner)
    {
        // Expects a position still measured from the parent's centre, so call it once per widget.
        // With the 1280x720 panel, (-585, 218) at the top left becomes (-585 + 640, 218 - 360) =
        // (55, -142): 55 units in from the left edge and 142 below the top.
        var pos = rt.AnchoredPosition;
        rt.AnchorMin = corner;
        rt.AnchorMax = corner;
        rt.AnchoredPosition = pos - (corner - new Vector2(0.5f)) * UiBuild.PanelSize;
        return rt;
    }

    /// <summary>
    /// The cast relies on the button having been made on a RectTransform, as the widget builders
    /// below do.
    /// </summary>
    private static void Corner(Button b, Vector2 corner) => Corner((RectTransform)b.Transform, corner);

    private static Vector2 Arc(Vector2 centre, float radius, float degrees)
    {
        // Zero degrees points right and angles grow counterclockwise, so 90 is straight above the
        // centre and 180 to its left.
        var a = degrees * MathX.Deg2Rad;
        return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
    }

    // ---- status: level, blood, crime, coins, settings ----

    private static void Status(MainUI ui, RectTransform panel, HudKeys keys)
    {
        // Level: experience ring around the level number.
        var lv = Corner(UiBuild.Rect("LvTrans", panel, new Vector2(-585, 305), new Vector2(88, 88)), TopLeft);
        ui.lvTrans = lv;
        Img(lv, "circle", Face);
        // The sweep is a full disc of 88 units; the inner disc of 70, added after it, covers the
        // middle and leaves a ring 9 units wide.
        var rank = Img(UiBuild.Rect("RankFile", lv, Vector2.Zero, new Vector2(88, 88)), "circle", Sky);
        Radial(rank);
        Img(UiBuild.Rect("Inner", lv, Vector2.Zero, new Vector2(70, 70)), "circle", Color.FromBytes(16, 20, 30, 255));
        UiBuild.Text("LVCaption", lv, new Vector2(0, 17), new Vector2(60, 18), "LV", 14, Sky).Bold = true;
        var lvText = UiBuild.Text("LV", lv, new Vector2(0, -6), new Vector2(70, 36), "1", 30, UiBuild.Light);
        lvText.Bold = true;

        // Blood: the bar's grandparent holds the texts.
        var hp = Corner(UiBuild.Rect("HP", panel, new Vector2(-380, 322), new Vector2(300, 30)), TopLeft);
        Img(UiBuild.Rect("Heart", hp, new Vector2(-168, 0), new Vector2(30, 30)), "heart", Blood);
        var back = Img(UiBuild.Rect("HpBack", hp, Vector2.Zero, new Vector2(300, 26)), "bar_fill", Color.FromBytes(20, 22, 30, 220));
        back.Type = ImageType.Sliced;
        // Two units smaller than its back on each side, which leaves a dark border. Its width
        // stays fixed and FillAmount, from 0 to 1, sets how much of it shows.
        var fill = Img(UiBuild.Rect("HpFill", back.RectTransform!, Vector2.Zero, new Vector2(296, 22)), "bar_fill", Blood);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1;
        ui.hpValueFile = fill;
        // A dark copy one unit down and right, added first so that it serves as the shadow of the
        // text below. Both hold the same string, so an update has to write both.
        UiBuild.Text("HPVal_Back", hp, new Vector2(1, -1), new Vector2(120, 26), "100", 20, Color.FromBytes(0, 0, 0, 200)).Bold = true;
        UiBuild.Text("HPVal", hp, Vector2.Zero, new Vector2(120, 26), "100", 20, UiBuild.Light).Bold = true;

        // Crime: a meter of five levels with the clear button beside it.
        var crime = Corner(UiBuild.Rect("Crime", panel, new Vector2(-380, 284), new Vector2(300, 24)), TopLeft);
        Img(UiBuild.Rect("Star", crime, new Vector2(-168, 0), new Vector2(28, 28)), "star", Crime);
        var cback = Img(UiBuild.Rect("CrimeBack", crime, Vector2.Zero, new Vector2(300, 20)), "bar_fill", Color.FromBytes(20, 22, 30, 220));
        cback.Type = ImageType.Sliced;
        var cfill = Img(UiBuild.Rect("CrimeFill", cback.RectTransform!, Vector2.Zero, new Vector2(296, 16)), "bar_fill", Crime);
        cfill.Type = ImageType.Filled;
        cfill.FillMethod = FillMethod.Horizontal;
        cfill.FillAmount = 0;
        ui.cirmeValueFile = cfill;
        // Puts the dividers at -90, -30, 30 and 90, which cuts the 300-unit bar into five levels
        // of 60.
        for (var i = 1; i < 5; i++)
            UiBuild.Image(UiBuild.Rect($"Tick{i}", cback.RectTransform!, new Vector2(-150 + 60 * i, 0), new Vector2(2, 16)), Color.FromBytes(10, 12, 18, 200), false);

        var clear = Corner(UiBuild.Rect("CirClear", panel, new Vector2(-150, 284), new Vector2(130, 40)), TopLeft);
        ui.cirClearTrans = clear.SceneObject;
        // Fills its holder exactly; the caption is just the starting text.
        ui.clearCrimeBtn = PillButton(clear, "ClearCrimeBtn", Vector2.Zero, "clear_crime", "1000", keys, "ClearCrime", width: 130, height: 40);

        // Coins and settings, top right.
        var coins = Corner(UiBuild.Rect("CoinBack", panel, new Vector2(455, 318), new Vector2(180, 46)), TopRight);
        var coinFace = Img(coins, "button", Face);
        coinFace.Type = ImageType.Sliced;
        coinFace.RaycastTarget = false;
        Img(UiBuild.Rect("Coin", coins, new Vector2(-62, 0), new Vector2(34, 34)), "coin", Gold);
        var count = UiBuild.Text("CoinCount", coins, new Vector2(16, 0), new Vector2(130, 40), "0", 26, Gold, TextAlignment.MiddleCenter);
        count.Bold = true;
        ui.coinCount = count;
        ui.setBtn = RoundButton(panel, "SetBtn", new Vector2(582, 318), 58, "settings", keys, "Settings");
        Corner(ui.setBtn, TopRight);
    }

    private static void Banner(MainUI ui, RectTransform panel)
    {
        // Tall enough for "Finish" and three objective lines.
        var bord = UiBuild.Rect("MessionBord", panel, new Vector2(0, 190), new Vector2(660, 150));
        var face = Img(bord, "panel", Color.FromBytes(16, 20, 30, 220));
        face.Type = ImageType.Sliced;
        face.RaycastTarget = false;
        // The board is hidden twice, by zero alpha and by being inactive, so showing it takes
        // both. Raycasts stay off so that it does not swallow touches while visible.
        var group = bord.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        UiBuild.Text("Info", bord, Vector2.Zero, new Vector2(620, 136), "", 26, Gold).Bold = true;
        bord.SceneObject.SetActive(false);
        ui.messionBord = bord;

        var marquee = UiBuild.Rect("MessionTrans", panel, new Vector2(0, 250), new Vector2(560, 36));
        var strip = Img(marquee, "bar_fill", Color.FromBytes(16, 20, 30, 180));
        strip.Type = ImageType.Sliced;
        strip.RaycastTarget = false;
        marquee.SceneObject.AddComponent<RectMask>();
        // The text box is 520 wide and centred at 533, so its left edge starts at 273, just inside
        // the strip's right edge at 280. The mask clips the rest, ready for the line to run in
        // from the right. The string is the value of nowMess at build time.
        UiBuild.Text("Mession", marquee, new Vector2(533, 0), new Vector2(520, 32), ui.nowMess, 22, UiBuild.Light, TextAlignment.MiddleLeft);
        marquee.SceneObject.SetActive(false);
        ui.messionTrans = marquee;
    }

    // ---- the overlay ----

    /// <summary>The lock box: the margin left out on each axis, as a fraction of the view.</summary>
    public static readonly Vector2 LockArea = new(0.6f, 0.6f);

    private static SecoundUi BuildOverlay(bool crosshair)
    {
        // Reference units, so the sight and the markers grow with the screen; the overlay converts its pixels.
        var canvas = UiBuild.Canvas(OverlayCanvasName, sortOrder: 4);
        canvas.Scaling = CanvasScaling.ScaleWithScreen;
        canvas.Match = FitHeight;
        var o = new SceneObject(OverlayName, canvas.Transform, rect: true);
        ((RectTransform)o.Transform).SizeDelta = Vector2.Zero;
        var overlay = o.AddComponent<SecoundUi>();
        // A generous lock: the central 40 % of the view (about 12° up and down, 20° aside).
        overlay.Arear = LockArea;
        // These repeat the sight's starting position (0, 40) given below; change them together.
        overlay.zhunXingZongXiangPos = 40;
        overlay.zhunXingHorzontalPos = 0;
        var cross = UiBuild.Rect(SecoundUi.CrosshairName, o.Transform, new Vector2(0, 40), new Vector2(64, 64));
        // Only the flyer aims; the other heroes keep the lock without the sight.
        Img(cross, "crosshair", Color.FromBytes(255, 255, 255, 230)).Enabled = crosshair;
        var kuang = UiBuild.Rect("Kuang", o.Transform, Vector2.Zero, Vector2.Zero);
        overlay.kuangTrans = kuang;
        // Order matters to whoever indexes this: the arrow is 0 and the lock is 1.
        overlay.localSgin = [Icons.Sprite("arrow"), Icons.Sprite("lock")];
        overlay.posOF = new Vector3(0, 2.4f, 0);
        overlay.arrowSize = new Vector2(40, 40);
        // Markers are made once and kept hidden instead of being created per target, so this loop
        // sets how many signs exist.
        for (var i = 0; i < Markers; i++)
        {
            var m = UiBuild.Rect($"Marker{i}", kuang, Vector2.Zero, new Vector2(34, 34));
            Img(m, "lock", Crime);
            // Above the sign, clear of the crosshair on a locked target.
            UiBuild.Text("Dis", m, new Vector2(0, 30), new Vector2(100, 24), "", 18, UiBuild.Light).Bold = true;
            m.SceneObject.SetActive(false);
        }
        var flash = UiBuild.Fill("AttackImg", o.Transform);
        // Oversized so that the flash reaches past the edges of any usual screen shape. It stays
        // active and is invisible through the group's zero alpha, which scales the image's own
        // alpha.
        flash.SizeDelta = new Vector2(4000, 4000);
        UiBuild.Image(flash, Color.FromBytes(200, 20, 20, 90), catchesPointer: false);
        var g = flash.SceneObject.AddComponent<CanvasGroup>();
        g.Alpha = 0;
        g.BlocksRaycasts = false;
        overlay.attackImg = g;
        return overlay;
    }

    // ---- widgets ----

    private static Image Img(RectTransform rt, string icon, Color color)
    {
        // Decorations ignore the pointer, so a touch on an icon or a face reaches the button's
        // backing image.
        var img = UiBuild.Image(rt, color, catchesPointer: false);
        img.Sprite = Icons.Sprite(icon);
        return img;
    }

    private static void Radial(Image img)
    {
        // Starts empty and sweeps clockwise from the top as FillAmount rises to 1; the experience
        // ring and the cooldown sweep share this.
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = FillOrigin.RadialTop;
        img.FillClockwise = true;
        img.FillAmount = 0;
    }

    /// <summary>A round button: rim, face, icon, an optional cooldown sweep and the key badge.</summary>
    private static Button RoundButton(RectTransform parent, string name, Vector2 pos, float size, string icon, HudKeys? keys, string action,
        string? ice = null, bool heroReadsKey = false)
    {
        // Layers are added from back to front: rim, face, icon, sweep, badge. The face is 6 units
        // smaller than the rim and so leaves a 3-unit edge. At size 150 the icon is 87 units wide
        // and the badge sits at (54, -54).
        var rt = UiBuild.Rect(name, parent, pos, new Vector2(size, size));
        var rim = UiBuild.Image(rt, Rim);
        rim.Sprite = Icons.Sprite("circle");
        Img(UiBuild.Rect("Face", rt, Vector2.Zero, new Vector2(size - 6, size - 6)), "circle", Face);
        var glyph = Img(UiBuild.Rect("Icon", rt, Vector2.Zero, new Vector2(size * 0.58f, size * 0.58f)), icon, Color.White);
        // The sweep's name is chosen by the caller, and null leaves it out. It lies over the icon,
        // so a cooldown darkens it.
        if (ice is not null) Radial(Img(UiBuild.Rect(ice, rt, Vector2.Zero, new Vector2(size - 6, size - 6)), "circle", Ice));
        var b = rt.SceneObject.AddComponent<Button>();
        // The icon is the tinted graphic, so a disabled button dims its icon while rim and face
        // keep their colours.
        b.TargetGraphic = glyph;
        b.Colors = Dimmed;
        Badge(rt, new Vector2(size * 0.36f, -size * 0.36f));
        keys?.Bind(b, action, heroReadsKey);
        return b;
    }

    private static Button SkillButton(RectTransform parent, string name, Vector2 pos, string icon, string? ice, HudKeys keys, string action,
        bool shown, float size = 86)
    {
        var b = RoundButton(parent, name, pos, size, icon, keys, action, ice);
        // The sweep's name also marks the kind of button: those passing FileName get a padlock,
        // while the brawler's IceFileName skills and the buttons without a sweep do not.
        if (ice == MainUI.FileName)
        {
            // Gift skills can be locked: a padlock over the dimmed icon until they are bought.
            var lockRt = UiBuild.Rect(MainUI.LockName, b.Transform, new Vector2(-size * 0.3f, size * 0.3f), new Vector2(30, 30));
            Img(UiBuild.Rect("Back", lockRt, Vector2.Zero, new Vector2(30, 30)), "circle", BadgeFace);
            Img(UiBuild.Rect("Glyph", lockRt, Vector2.Zero, new Vector2(20, 20)), "lock", Gold);
            lockRt.SceneObject.SetActive(false);
        }
        // Hidden only after binding, so a button that starts hidden already has its action when it
        // is shown.
        b.SceneObject.SetActive(shown);
        return b;
    }

    /// <summary>A wide button with an icon and a caption.</summary>
    private static Button PillButton(RectTransform parent, string name, Vector2 pos, string icon, string caption, HudKeys? keys, string action,
        float width = 170, float height = 56)
    {
        var rt = UiBuild.Rect(name, parent, pos, new Vector2(width, height));
        var face = UiBuild.Image(rt, Face);
        face.Sprite = Icons.Sprite("button");
        face.Type = ImageType.Sliced;
        // Everything scales from the height. At 170 by 56 the icon is 39.2 wide and starts 10
        // units from the left edge, the caption gets 170 - 39.2 - 24 = 106.8 units, and its font
        // size is 25.2 cut down to 25.
        var iconSize = height * 0.7f;
        var glyph = Img(UiBuild.Rect("Icon", rt, new Vector2(-width / 2 + iconSize / 2 + 10, 0), new Vector2(iconSize, iconSize)), icon, Gold);
        UiBuild.Text("Caption", rt, new Vector2(iconSize / 2 + 4, 0), new Vector2(width - iconSize - 24, height), caption, (int)(height * 0.45f), UiBuild.Light).Bold = true;
        var b = rt.SceneObject.AddComponent<Button>();
        b.TargetGraphic = glyph;
        b.Colors = Dimmed;
        Badge(rt, new Vector2(width / 2 - 6, -height / 2 + 2));
        keys?.Bind(b, action);
        return b;
    }

    /// <summary>A fire-mode switch: a knob "Skill" sliding behind two icon holders, whose first child is the lit icon.</summary>
    private static Button Toggle(RectTransform parent, string name, Vector2 pos, string[] icons, HudKeys keys, string action, bool shown)
    {
        var rt = UiBuild.Rect(name, parent, pos, new Vector2(250, 64));
        var face = UiBuild.Image(rt, Face);
        face.Sprite = Icons.Sprite("button");
        face.Type = ImageType.Sliced;
        // Added before the icon holders so that it draws behind them. It starts on the left,
        // matching the first mode's lit icon.
        var knob = UiBuild.Rect(MainUI.SkillKnobName, rt, new Vector2(MainUI.KnobLeft, 0), new Vector2(112, 52));
        var knobImg = Img(knob, "button", Sky);
        knobImg.Type = ImageType.Sliced;
        // Exactly two entries of the icon array are used, and a shorter array throws. The faint
        // "Off" image stays active in both holders, so switching modes means toggling "On" and
        // moving the knob.
        for (var i = 0; i < 2; i++)
        {
            var x = i == 0 ? MainUI.KnobLeft : MainUI.KnobRight;
            var holder = UiBuild.Rect(i == 0 ? "ModeA" : "ModeB", rt, new Vector2(x, 0), new Vector2(46, 46));
            var lit = Img(UiBuild.Rect("On", holder, Vector2.Zero, new Vector2(46, 46)), icons[i], Color.White);
            lit.SceneObject.SetActive(i == 0);
            Img(UiBuild.Rect("Off", holder, Vector2.Zero, new Vector2(46, 46)), icons[i], Color.FromBytes(255, 255, 255, 90));
        }
        var b = rt.SceneObject.AddComponent<Button>();
        b.TargetGraphic = face;
        Badge(rt, new Vector2(125 - 4, -32 + 2));
        keys.Bind(b, action);
        rt.SceneObject.SetActive(shown);
        return b;
    }

    private static void Badge(RectTransform button, Vector2 at)
    {
        // Each widget builder adds the badge before it calls Bind, so the text already exists when
        // the key controls look for it. It starts empty.
        var rt = UiBuild.Rect(HudKeys.BadgeBackName, button, at, new Vector2(44, 26));
        var back = Img(rt, "button", BadgeFace);
        back.Type = ImageType.Sliced;
        // The badge text sits on the button itself, so the key controls find it by name.
        UiBuild.Text(HudKeys.BadgeName, button, at, new Vector2(44, 26), "", 17, Gold).Bold = true;
    }

    // ---- state dump ----

    /// <summary>The "hud" section: coins, crime, the shown buttons with their badges and the lock.</summary>
    public static JsonObject? Describe()
    {
        // Without a live panel there is nothing to report, so the result is null instead of an
        // object full of zeros.
        var ui = SceneObject.FindObjectOfType<MainUI>();
        if (ui is null) return null;
        var gm = GameManager.Instance;
        var o = new JsonObject
        {
            ["coins"] = gm.manager?.playerInfo.playerCoin ?? 0,
            ["crimeLevel"] = gm.cirmeLV,
            ["crimeValue"] = gm.cirmeValue,
            ["crimeFill"] = ui.cirmeValueFile?.FillAmount ?? 0,
            ["blood"] = gm.blood,
            ["locked"] = gm.isLoackEnemy,
            ["lockTarget"] = gm.outPos != null ? gm.outPos.Name : null,
        };
        // Covers the buttons that HudKeys reports as shown; without that component the array is
        // still written, but empty.
        var buttons = new JsonArray();
        if (ui.SceneObject.GetComponent<HudKeys>() is { } keys)
            foreach (var (button, action, badge) in keys.Shown())
                buttons.Add(new JsonObject { ["name"] = button, ["action"] = action, ["key"] = badge });
        o["buttons"] = buttons;
        return o;
    }
}
