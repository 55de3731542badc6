/*
 * Builds the survival screens in code and handles their keyboard and pad input. Build lays out the
 * HUD on one canvas and the two pop-ups on another, wires the buttons to the panel components and
 * returns the parts that outside code needs in a Built record. The end button and the end key both
 * go through ShowEnd, which fills in the result, opens the end panel and stops time. SurvivalKeys
 * and WaveLabel sit on the HUD object as behaviours; both do nothing until they have been given
 * their references, and WaveLabel also needs a current level.
 */
using System.Numerics;
using Metroguard.Content.Heroes;
using Metroguard.Content.Panels;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using ScencePanemlType;
using SurvivalSpace;
using Canvas = Metroguard.Engine.Canvas;

namespace Metroguard.Content.Survival;

/// <summary>The survival screens: the HUD with its pointers, the reward pop-up and the end panel.</summary>
public static class SurvivalHud
{
    public const string CanvasName = "SurvivalHUD";

    /// <summary>
    /// Hands the caller direct references, so it need not search the scene by name. EndWave is the
    /// label inside the end panel that ShowEnd rewrites, so it has to travel together with End.
    /// </summary>
    public sealed record Built(MainPanel Main, RockGetPanel RockGet, PlayEndPanl End, Joystick Stick, Text Timer, Text Count,
        Transform DoorPointer, Transform EnemyPointer, Text EndWave);

    public static Built Build()
    {
        var hudObj = UiBuild.Canvas(CanvasName, 5).SceneObject;
        // Authored at the reference size like every registered panel: the panel registry scales it to the screen.
        var root = UiBuild.Rect("MainPanel", hudObj.Transform, Vector2.Zero, UiBuild.PanelSize);
        var main = PanelKit.Register<MainPanel>(root, ScenceType.GAME, PanelType.MAIN);

        var (stick, _) = HeroContent.BuildSticks(hudObj, withUpDown: false);
        // The stick is built on the canvas object and then moved under the panel root, so that it
        // belongs to the panel that gets scaled.
        stick.Transform.SetParent(root, true);

        // Top band: the wave number, its clock and the live count.
        var band = UiBuild.Anchored("TopBand", root, new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(500, 76));
        PanelKit.Sliced(band, "panel", new Color(0.08f, 0.1f, 0.14f, 0.78f), catches: false);
        var waveText = UiBuild.Text("Wave", band, new Vector2(-170, 0), new Vector2(140, 60), "WAVE 1", 28, PanelKit.Gold);
        waveText.Bold = true;
        hudObj.AddComponent<WaveLabel>().text = waveText;
        var timer = UiBuild.Text("Timer", band, new Vector2(-10, 0), new Vector2(180, 60), LvCtrl.WaveClock(0), 40, UiBuild.Light);
        timer.RichText = true;
        PanelKit.Glyph("EnemyIcon", band, new Vector2(122, 0), 36, "crosshair", PanelKit.Red);
        var count = UiBuild.Text("EnemyCount", band, new Vector2(180, 0), new Vector2(80, 60), "0", 36, UiBuild.Light);

        // Top left: coins and health.
        var info = UiBuild.Anchored("Info", root, new Vector2(0, 1), new Vector2(24, -24), new Vector2(340, 90));
        PanelKit.Sliced(info, "panel", new Color(0.08f, 0.1f, 0.14f, 0.7f), catches: false);
        PanelKit.Glyph("CoinIcon", info, new Vector2(-135, 18), 34, "coin", PanelKit.Gold);
        var coin = UiBuild.Text("Coin", info, new Vector2(-20, 18), new Vector2(200, 40), "0", 30, PanelKit.Gold, TextAlignment.MiddleLeft);
        PanelKit.Glyph("HeartIcon", info, new Vector2(-135, -22), 30, "heart", PanelKit.Red);
        var barBack = UiBuild.Rect("HpBack", info, new Vector2(20, -22), new Vector2(250, 20));
        UiBuild.Image(barBack, new Color(0, 0, 0, 0.55f), catchesPointer: false);
        var hpRect = UiBuild.Rect("Hp", barBack, Vector2.Zero, new Vector2(246, 16));
        var hp = UiBuild.Image(hpRect, PanelKit.Green, catchesPointer: false);
        // Health is drawn by the fill amount, not by resizing the rectangle: 1 shows the full 246
        // units and 0.5 the left or right half of them.
        hp.Type = ImageType.Filled;
        hp.FillMethod = FillMethod.Horizontal;
        hp.FillAmount = 1;

        // Bottom right: rocket button with its cool-down; top right: settings and the end of the run.
        var rocket = RoundButton("RocketBtn", root, new Vector2(1, 0), new Vector2(-110, 120), 130, "rockets", PanelKit.Blue);
        var iceRect = UiBuild.Rect("Ice", rocket.Transform, Vector2.Zero, new Vector2(130, 130));
        // The overlay has the button's size and sprite, so its radial fill covers exactly the
        // button's shape. It must not catch the pointer, as it lies over the button and would
        // swallow the clicks; a fill of 0 leaves the button uncovered at the start.
        var ice = UiBuild.Image(iceRect, new Color(0.1f, 0.15f, 0.25f, 0.7f), catchesPointer: false);
        ice.Sprite = IconKitSprite("button");
        ice.Type = ImageType.Filled;
        ice.FillMethod = FillMethod.Radial360;
        ice.FillAmount = 0;
        var set = RoundButton("SetBtn", root, new Vector2(1, 1), new Vector2(-60, -56), 76, "settings", PanelKit.Grey);
        var endBtn = RoundButton("EndBtn", root, new Vector2(1, 1), new Vector2(-150, -56), 76, "pause", PanelKit.Red);
        main.coin = coin;
        main.hp = hp;
        main.rocketBtn = rocket;
        set.OnClick.AddListener(main.OnSetBtnDown);

        // Pointers: a full-screen layer whose centre child the arrows turn toward.
        var pointers = UiBuild.Fill("Pointers", root);
        // An invisible mark in the middle of the layer. Its name is taken from LvCtrl's constant,
        // so both sides stay in step if the name changes.
        UiBuild.Rect(LvCtrl.PointCenterName, pointers, Vector2.Zero, new Vector2(4, 4));
        var door = Arrow("DoorPointer", pointers, PanelKit.Gold);
        var enemy = Arrow("EnemyPointer", pointers, PanelKit.Red);

        var popCanvas = UiBuild.Canvas("SurvivalPopups", 8).SceneObject;
        var rockGet = RockGet(popCanvas.Transform);
        var (end, endWave) = End(popCanvas.Transform);
        // The handler captures the end panel and its label, which is why the pop-ups are built
        // before this button is wired.
        endBtn.OnClick.AddListener(() => ShowEnd(end, endWave));
        hudObj.AddComponent<SurvivalKeys>().Set(main, end, endWave, rockGet);
        return new Built(main, rockGet, end, stick, timer, count, door, enemy, endWave);
    }

    /// <summary>Opens the end panel with the wave reached and the time played.</summary>
    public static void ShowEnd(PlayEndPanl end, Text wave)
    {
        // With no current level the label keeps its earlier text, but the panel still opens and
        // time still stops.
        if (LvCtrl.Current is { } lv)
            wave.Value = $"Wave reached: {lv.nowLV.lvID}\nTime survived: {lv.playTime / 60:00}:{lv.playTime % 60:00}";
        end.SceneObject.SetActive(true);
        // Time stays stopped after this returns; nothing in this class starts it again.
        Time.TimeScale = 0;
    }

    private static Sprite IconKitSprite(string name) => Metroguard.Content.Art.IconKit.Shared.Sprite(name);

    /// <summary>
    /// Builds a square button whose background is both the click area and the graphic the button
    /// tints. The icon scales with it at 60 percent, so a 130-unit button gets a 78-unit glyph.
    /// </summary>
    private static Button RoundButton(string name, Transform parent, Vector2 anchor, Vector2 pos, float size, string glyph, Color color)
    {
        var rt = UiBuild.Anchored(name, parent, anchor, pos, new Vector2(size, size));
        var img = PanelKit.Sliced(rt, "button", color, catches: true);
        var b = rt.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        PanelKit.Glyph("Icon", rt, Vector2.Zero, size * 0.6f, glyph, PanelKit.Ink);
        return b;
    }

    private static Transform Arrow(string name, Transform parent, Color color)
    {
        var rt = UiBuild.Rect(name, parent, Vector2.Zero, new Vector2(72, 72));
        // The glyph points up; the arrow's right axis is what turns toward the centre, so the glyph leans outward.
        var g = PanelKit.Glyph("Glyph", rt, Vector2.Zero, 64, "arrow", color);
        // The quarter turn takes the glyph from the arrow's up axis to its negative X axis,
        // opposite the right axis that is aimed at the centre.
        g.Transform.LocalRotation = MathX.Euler(0, 0, 90);
        // Arrows start hidden; the caller gets the transform through Built and switches the object
        // on when there is something to point at.
        rt.SceneObject.SetActive(false);
        return rt;
    }

    private static RockGetPanel RockGet(Transform canvas)
    {
        var (root, box) = PanelKit.Frame(canvas, "RockGetPanel", new Vector2(560, 360), "Rockets found!");
        PanelKit.Glyph("Icon", box, new Vector2(0, 20), 110, "rockets", PanelKit.Blue);
        PanelKit.Label("Hint", box, new Vector2(0, -60), new Vector2(500, 40), "Your rocket salvo is ready.", 26, PanelKit.Muted);
        // Registering yields the panel component, so it has to come before the button whose
        // handler is a method of that component.
        var p = PanelKit.Register<RockGetPanel>(root, ScenceType.GAME, SurvivalPanelTypes.RockGet);
        PanelKit.Button("GetBtn", box, new Vector2(0, -130), new Vector2(220, 70), "TAKE", PanelKit.Green).OnClick.AddListener(p.OnGetBtnDown);
        return p;
    }

    /// <summary>
    /// Returns the wave label along with the panel because ShowEnd writes the result into it each
    /// time the panel opens.
    /// </summary>
    private static (PlayEndPanl Panel, Text Wave) End(Transform canvas)
    {
        var (root, box) = PanelKit.Frame(canvas, "PlayEndPanl", new Vector2(640, 420), "Survival over");
        PanelKit.Glyph("Icon", box, new Vector2(0, 70), 80, "star", PanelKit.Gold);
        var wave = PanelKit.Label("Wave", box, new Vector2(0, -20), new Vector2(560, 90), "Wave reached: 1", 30, PanelKit.Ink);
        var p = PanelKit.Register<PlayEndPanl>(root, ScenceType.GAME, SurvivalPanelTypes.PlayEnd);
        PanelKit.Button("HomeBtn", box, new Vector2(-130, -140), new Vector2(220, 70), "HOME", PanelKit.Grey).OnClick.AddListener(p.OnHomeBtnDown);
        PanelKit.Button("PlayBtn", box, new Vector2(130, -140), new Vector2(220, 70), "PLAY AGAIN", PanelKit.Green).OnClick.AddListener(p.OnPlayBtnDown);
        return (p, wave);
    }
}

/// <summary>Keyboard and pad for the survival HUD: R / pad north fires the rockets, Tab / Select ends the run, Enter / pad south takes a reward.</summary>
public sealed class SurvivalKeys : Behaviour
{
    private MainPanel? main;
    private PlayEndPanl? end;
    private Text? wave;
    private RockGetPanel? rockGet;

    /// <summary>
    /// Supplies all the references at once; until this has run, OnUpdate leaves the keys unread.
    /// </summary>
    public void Set(MainPanel m, PlayEndPanl e, Text w, RockGetPanel r)
    {
        main = m;
        end = e;
        wave = w;
        rockGet = r;
    }

    protected override void OnUpdate()
    {
        if (main == null || end == null || wave == null) return;
        // The reward pop-up goes first and ends the update, so while it is open the rocket and end
        // keys do nothing and only the take key counts.
        if (rockGet != null && rockGet.SceneObject.ActiveSelf)
        {
            if (Input.GetKeyDown(Key.Enter) || Input.GetButtonDown(GamepadButton.South)) rockGet.OnGetBtnDown();
            return;
        }
        // An open end panel blocks the keys too, so Tab cannot run ShowEnd a second time and
        // rockets cannot be fired behind it.
        if (end.SceneObject.ActiveSelf) return;
        if (Input.GetKeyDown(Key.R) || Input.GetButtonDown(GamepadButton.North)) main.OnRocketBtnDown();
        if (Input.GetKeyDown(Key.Tab) || Input.GetButtonDown(GamepadButton.Select)) SurvivalHud.ShowEnd(end, wave);
    }
}

/// <summary>The wave number on the HUD's top band, rewritten only when the wave changes.</summary>
public sealed class WaveLabel : Behaviour
{
    public Text? text;
    /// <summary>
    /// Holds the last wave number written; -1 makes the first real wave count as a change, so the
    /// label is filled at once.
    /// </summary>
    private int shown = -1;

    protected override void OnUpdate()
    {
        if (text is null || LvCtrl.Current is not { } lv || lv.nowLV.lvID == shown) return;
        shown = lv.nowLV.lvID;
        text.Value = "WAVE " + shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
