/*
 * Exercises the main HUD panel by pressing its buttons and advancing simulated frames, then
 * reading the effects back from shared state, the hero's recorded calls and the widgets. The
 * constructor builds one panel and one hero for each test: it fills the panel's public fields
 * while the panel is inactive, then activates it and runs a frame. HeroProbe and SkillProbe sit on
 * the same hero object and note which operations reach it. The SkillButton and Toggle helpers lay
 * out children that the tests later look up by name and by index. Tests that need further widgets
 * build them and assign them to the panel themselves.
 */
using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using Modularity;

namespace Metroguard.Game.Tests.Ui;

/// <summary>Records the hero operations the HUD sends to the registered player.</summary>
public sealed class HeroProbe : Behaviour
{
    /// <summary>
    /// Filled in call order, so a test can compare the whole sequence and catch a missing, repeated
    /// or misrouted call.
    /// </summary>
    public readonly List<string> calls = new();

    public void OnWuDiBtnClick() => calls.Add(nameof(OnWuDiBtnClick));
    public void OnFitGroundClick() => calls.Add(nameof(OnFitGroundClick));
    public void OnFitClick() => calls.Add(nameof(OnFitClick));
    public void OnCatchBtnClick() => calls.Add(nameof(OnCatchBtnClick));
    /// <summary>
    /// Keeps the argument in the entry, so a gift button wired to the wrong skill fails the
    /// comparison even though the same method was called.
    /// </summary>
    public void GetSkilChange(GiftSkillType type) => calls.Add("GetSkilChange " + type);
}

/// <summary>A skill controller that records the operations it shares with the action controllers.</summary>
public sealed class SkillProbe : PlayerSkillCtrlBase
{
    /// <summary>
    /// Must stay empty when an operation is meant for the hero's action controller only; a press
    /// delivered to both components would show up here.
    /// </summary>
    public readonly List<string> calls = new();

    /// <summary>
    /// Hides the base method instead of overriding it, so an entry appears only for calls that bind
    /// to SkillProbe or look the method up on the runtime type. A call through a
    /// PlayerSkillCtrlBase reference runs the base method.
    /// </summary>
    public new void OnWuDiBtnClick() => calls.Add(nameof(OnWuDiBtnClick));
    public new void OnFitGroundClick() => calls.Add(nameof(OnFitGroundClick));
}

/// <summary>A main panel with the buttons the tests use, under a pixel canvas, and a flyer-like hero.</summary>
public sealed class MainUITests : GameTest
{
    private readonly MainUI ui;
    private readonly HeroProbe hero;
    /// <summary>
    /// Held as the base class because the tests read its skill type fields; the one test that needs
    /// the recorded calls casts it back to SkillProbe.
    /// </summary>
    private readonly PlayerSkillCtrlBase skills;

    public MainUITests()
    {
        var canvas = UiBuild.Canvas("Canvas");
        new SceneObject("UIManager").AddComponent<UIManager>();
        var panel = UiBuild.Rect("MainUI", canvas.Transform, Vector2.Zero, UiBuild.PanelSize);
        // Kept inactive until every field below is set, so that activation happens with the
        // buttons, the hero and the panel info already in place.
        panel.SceneObject.SetActive(false);
        ui = panel.SceneObject.AddComponent<MainUI>();
        ui.panelInfo = new PanelInfo { scenceType = ScencePanemlType.ScenceType.GAME, panelType = ScencePanemlType.PanelType.MAIN };
        var heroObj = new SceneObject("Player") { Tag = "Player" };
        hero = heroObj.AddComponent<HeroProbe>();
        skills = heroObj.AddComponent<SkillProbe>();
        ui.eventIRONCtrl = heroObj.AddComponent<IRONEventCtrl>();
        // Gamemanager, with a small m, holds the player and is a different type from GameManager,
        // which holds the crime, lock and driving state. Mixing them up is easy and the tests use
        // both.
        Gamemanager.Instance.player = heroObj;

        // The last argument names the cooldown sweep child: IceFileName for these two, FileName
        // for the gift and mech buttons, and null for a button built without a sweep.
        ui.wuDiBtn = SkillButton(panel, "WuDi", MainUI.IceFileName);
        ui.fitGroundBtn = SkillButton(panel, "FitGround", MainUI.IceFileName);
        ui.giftBtn_01 = SkillButton(panel, "Gift1", MainUI.FileName);
        ui.giftBtn_02 = SkillButton(panel, "Gift2", MainUI.FileName);
        ui.giftBtn_05 = SkillButton(panel, "Gift5", MainUI.FileName);
        ui.ISBtn_05 = SkillButton(panel, "IS5", MainUI.FileName);
        ui.clearCrimeBtn = SkillButton(panel, "Clear", null);
        ui.catchBtn = SkillButton(panel, "Catch", null);
        ui.throwBtn = SkillButton(panel, "Throw", null);
        // Starts hidden, so that seeing it active later proves that pressing catch is what showed
        // it.
        ui.throwBtn.SceneObject.SetActive(false);
        ui.normalSkillBtn = Toggle(panel, "Normal");
        ui.specialSkillBtn = Toggle(panel, "Special");
        var file = UiBuild.Rect("CrimeFill", panel, Vector2.Zero, new Vector2(100, 10));
        ui.cirmeValueFile = UiBuild.Image(file, Color.White);
        ui.cirmeValueFile.Type = ImageType.Filled;
        panel.SceneObject.SetActive(true);
        Frames(1);
    }

    /// <summary>
    /// Builds an 80 by 80 button. A non-null ice name adds an equally large filled image as a child
    /// of that name, starting at 0, so a higher reading after a press comes from the cooldown.
    /// </summary>
    private static Button SkillButton(RectTransform parent, string name, string? ice)
    {
        var rt = UiBuild.Rect(name, parent, Vector2.Zero, new Vector2(80, 80));
        UiBuild.Image(rt, Color.White);
        if (ice is not null)
        {
            var img = UiBuild.Image(UiBuild.Rect(ice, rt, Vector2.Zero, new Vector2(80, 80)), Color.Black, false);
            img.Type = ImageType.Filled;
            img.FillAmount = 0;
        }
        return rt.SceneObject.AddComponent<Button>();
    }

    /// <summary>
    /// Child order matters: the knob is child 0 and the two mode holders are children 1 and 2, each
    /// with its "On" mark as child 0. The fire mode test reads them by index, so a child inserted
    /// earlier would shift them.
    /// </summary>
    private static Button Toggle(RectTransform parent, string name)
    {
        var rt = UiBuild.Rect(name, parent, Vector2.Zero, new Vector2(250, 60));
        UiBuild.Image(rt, Color.White);
        UiBuild.Rect(MainUI.SkillKnobName, rt, new Vector2(MainUI.KnobLeft, 0), new Vector2(100, 50));
        for (var i = 0; i < 2; i++)
        {
            var holder = UiBuild.Rect("Mode" + i, rt, Vector2.Zero, new Vector2(40, 40));
            // Lights mode 0 alone, which agrees with the knob starting at KnobLeft.
            UiBuild.Rect("On", holder, Vector2.Zero, new Vector2(40, 40)).SceneObject.SetActive(i == 0);
        }
        return rt.SceneObject.AddComponent<Button>();
    }

    /// <summary>
    /// A missing child or image ends in an exception rather than a 0, so a wrong sweep name cannot
    /// pass for a drained sweep.
    /// </summary>
    private static float Fill(Button b, string child) => b.Transform.Find(child)!.SceneObject.GetComponent<Image>()!.FillAmount;

    /// <summary>
    /// 999 is one coin short, so nothing is spent and the level stays at 3. 1000 is just enough and
    /// leaves 0, while 2500 leaves 1500; both bring the level down to 0.
    /// </summary>
    [Theory]
    [InlineData(999, 999, 3)]
    [InlineData(1000, 0, 0)]
    [InlineData(2500, 1500, 0)]
    public void Crime_clear_costs_1000_coins_and_needs_them_all(int coins, int coinsAfter, int levelAfter)
    {
        var gm = GameManager.Instance;
        Vars.playerInfo.playerCoin = coins;
        gm.cirmeLV = 3;
        gm.cirmeValue = 4;
        // Both objects carry the Enemy tag and only the second is marked isNPC, so the tag alone
        // must not decide who is hit.
        var soldier = new SceneObject("Soldier") { Tag = "Enemy" }.AddComponent<MessageProbe>();
        var walker = new SceneObject("Walker") { Tag = "Enemy" };
        var npc = walker.AddComponent<MessageProbe>();
        walker.AddComponent<ArticalTag>().isNPC = true;

        ui.clearCrimeBtn!.Press();

        Assert.Equal(coinsAfter, Vars.playerInfo.playerCoin);
        Assert.Equal(levelAfter, gm.cirmeLV);
        // The 1000 expected here is the single hit recorded on the soldier, not the coins spent.
        Assert.Equal(coins >= 1000 ? [1000] : Array.Empty<int>(), soldier.hits);
        Assert.Empty(npc.hits);
        if (coins >= 1000)
        {
            Assert.Equal(0, gm.cirmeValue);
            Assert.Equal(0, ui.cirmeValueFile!.FillAmount);
            // The spend is saved at once.
            Assert.StartsWith(coinsAfter + "_", Prefs.GetString(SaveRecord.Key), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The rows follow (level * 10 + value) / 50, capped at 1. Level 2 with value 5 gives 25 / 50 =
    /// 0.5, level 4 with value 9 gives 49 / 50 = 0.98, and level 5 with value 9 would be 1.18 but
    /// shows as 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(2, 5, 0.5f)]
    [InlineData(4, 9, 0.98f)]
    [InlineData(5, 0, 1f)]
    [InlineData(5, 9, 1f)]
    public void The_crime_meter_fills_by_level_and_value_and_shows_full_beyond(int level, int value, float fill)
    {
        var gm = GameManager.Instance;
        gm.cirmeLV = level;
        gm.cirmeValue = value;
        Frames(1);
        Assert.Equal(fill, ui.cirmeValueFile!.FillAmount, 3);
    }

    /// <summary>
    /// 333 of 1000 is 33.3 and shows as "33". 1500 of 1000 shows as "150", so blood above the full
    /// amount is not clamped.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, "100")]
    [InlineData(333, 1000, "33")]
    [InlineData(0, 1000, "0")]
    [InlineData(1500, 1000, "150")]
    public void Blood_text_is_the_percentage_with_no_decimals(int blood, int full, string text) =>
        Assert.Equal(text, MainUI.BloodText(blood, full));

    /// <summary>
    /// The mode switches at the press itself, while the button stays disabled until the knob has
    /// arrived, within 0.3 seconds. If the second press counted, the mode would be back at 加特林 when
    /// the slide ends.
    /// </summary>
    [Fact]
    public void The_fire_mode_toggle_slides_its_knob_and_switches_the_mode_and_twice_returns()
    {
        var b = ui.normalSkillBtn!;
        var knob = b.Transform.Find(MainUI.SkillKnobName)!;
        b.Press();
        Assert.False(b.Interactable);
        Assert.Equal(NormalSkillType.激光, skills.normalSkillType);
        // A press while the knob slides is refused.
        b.Press();
        Seconds(0.3f);
        Assert.True(b.Interactable);
        Assert.Equal(MainUI.KnobRight, knob.LocalPosition.X, 2);
        Assert.Equal(NormalSkillType.激光, skills.normalSkillType);
        Assert.True(b.Transform.GetChild(2).GetChild(0).SceneObject.ActiveSelf);
        Assert.False(b.Transform.GetChild(1).GetChild(0).SceneObject.ActiveSelf);

        b.Press();
        Seconds(0.3f);
        Assert.Equal(MainUI.KnobLeft, knob.LocalPosition.X, 2);
        Assert.Equal(NormalSkillType.加特林, skills.normalSkillType);
        Assert.True(b.Transform.GetChild(1).GetChild(0).SceneObject.ActiveSelf);

        // The two toggles are independent: switching the special skill must leave the normal skill
        // as the second press set it.
        ui.specialSkillBtn!.Press();
        Assert.Equal(SpecialSkillType.机器人, skills.specialSkillType);
        Assert.Equal(NormalSkillType.加特林, skills.normalSkillType);
    }

    /// <summary>
    /// Follows one cooldown through its middle and both sides of its end. For WuDi at 5 seconds the
    /// sweep is about half at 2.5, the button is still disabled at 4.9, and at 5.1 it is usable
    /// again with the sweep all but empty.
    /// </summary>
    [Theory]
    [InlineData("WuDi", 5f)]
    [InlineData("FitGround", 1f)]
    [InlineData("Gift1", 1f)]
    [InlineData("Gift5", 15f)]
    public void A_skill_button_cools_down_for_its_time_while_its_sweep_drains(string name, float seconds)
    {
        // Opens the skill behind Gift5 first, because locked skills switch their buttons off about
        // half a second after the start. Waiting 0.6 seconds lets that step pass, so it cannot
        // fall into the cooldown being measured.
        Vars.playerInfo.skillS[4].islock = false;
        Seconds(0.6f);
        var b = ui.Transform.Find(name)!.SceneObject.GetComponent<Button>()!;
        var sweep = name.StartsWith("Gift", StringComparison.Ordinal) ? MainUI.FileName : MainUI.IceFileName;
        if (b.Transform.Find(sweep) is null)
        {
            var img = UiBuild.Image(UiBuild.Rect(sweep, b.Transform, Vector2.Zero, new Vector2(80, 80)), Color.Black, false);
            img.Type = ImageType.Filled;
        }
        b.Press();
        Assert.False(b.Interactable);
        Seconds(seconds / 2);
        Assert.InRange(Fill(b, sweep), 0.4f, 0.6f);
        Seconds(seconds / 2 - 0.1f);
        Assert.False(b.Interactable);
        Seconds(0.2f);
        Assert.True(b.Interactable);
        Assert.InRange(Fill(b, sweep), 0f, 0.02f);
    }

    [Fact]
    public void Skill_buttons_reach_their_hero_operations()
    {
        ui.wuDiBtn!.Press();
        ui.fitGroundBtn!.Press();
        ui.giftBtn_01!.Press();
        ui.catchBtn!.Press();
        Assert.Equal(["OnWuDiBtnClick", "OnFitGroundClick", "GetSkilChange 元气弹", "OnCatchBtnClick"], hero.calls);
        // The action controller passes them on itself; the skill controller is not told twice.
        Assert.Empty(((SkillProbe)skills).calls);
        // Catching shows the throw button and waits for the next object in reach.
        Assert.True(ui.throwBtn!.SceneObject.ActiveSelf);
        Assert.False(ui.catchBtn.Interactable);
        // No frame runs between the broadcast and the check, so the panel has to enable the button
        // inside the event handler itself.
        EventCenter.Broadcast(EventCentType.COUCH, true);
        Assert.True(ui.catchBtn.Interactable);
    }

    /// <summary>
    /// Gift1 belongs to the open skill and stays usable, which shows that the step picks out locked
    /// skills instead of switching the whole row off.
    /// </summary>
    [Fact]
    public void Locked_skills_leave_their_gift_and_mech_buttons_unusable_after_half_a_second()
    {
        // The test asset: skill 0 open, the rest locked.
        Seconds(0.6f);
        Assert.True(ui.giftBtn_01!.Interactable);
        Assert.False(ui.giftBtn_02!.Interactable);
        Assert.False(ui.giftBtn_05!.Interactable);
        Assert.False(ui.ISBtn_05!.Interactable);
    }

    /// <summary>
    /// The wait comes first so that the locked buttons are already off. Then all skills are
    /// unlocked, so a number wrongly matched to a skill row could turn a button back on, and a
    /// button that stays off shows the number was ignored.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(0)]
    [InlineData(10)]
    public void Types_without_a_skill_row_change_no_button(int type)
    {
        Seconds(0.6f);
        Vars.playerInfo.skillS = Vars.playerInfo.skillS.Select(_ => new SkillS { islock = false }).ToArray();
        // Casting an int to an enum is unchecked, so a number with no named member also reaches
        // the method and has to be ignored without an exception.
        ui.InintJiNenngBtn((JinnegEffectType)type);
        Assert.False(ui.giftBtn_02!.Interactable);
        Assert.False(ui.giftBtn_05!.Interactable);
    }

    /// <summary>
    /// Only a speed of exactly 4 goes up to 8. A speed of 5 drops to 4 just as 8 does, so one press
    /// brings any odd value back to a known step.
    /// </summary>
    [Theory]
    [InlineData(4f, 8f)]
    [InlineData(8f, 4f)]
    [InlineData(5f, 4f)]
    public void The_speed_switch_goes_from_4_to_8_and_from_anything_else_to_4(float before, float after)
    {
        // Added after the panel has started and with no frame before the click, so the click has
        // to find the controller on the registered player at that moment.
        var ctrl = Gamemanager.Instance.player!.AddComponent<PlayerCtrl>();
        ctrl.speed = before;
        ui.OnSpeedSwichBtnClick();
        Assert.Equal(after, ctrl.speed);
    }

    /// <summary>
    /// This fixture registers no settings panel. Setting the time scale to 0 here would freeze play
    /// with no panel open to resume it from.
    /// </summary>
    [Fact]
    public void Settings_without_a_settings_panel_do_not_pause_play()
    {
        ui.OnSetBtnClick();
        Assert.Equal(1f, Rt.Time.TimeScale);
    }

    /// <summary>
    /// The flag and the text are set during the broadcast, before any frame runs. The banner is
    /// fully opaque by 0.6 seconds, and by 2.9 seconds in total it has faded out and the flag is
    /// cleared.
    /// </summary>
    [Fact]
    public void The_mission_banner_fades_in_shows_its_text_and_hides_again()
    {
        var bord = UiBuild.Rect("MessionBord", ui.Transform, Vector2.Zero, new Vector2(400, 60));
        bord.SceneObject.AddComponent<CanvasGroup>().Alpha = 0;
        var info = UiBuild.Text("Info", bord, Vector2.Zero, new Vector2(400, 60), "", 20, Color.White);
        bord.SceneObject.SetActive(false);
        // Assigned after activation, so the handler must read the field when the message arrives
        // rather than keep a copy from the start.
        ui.messionBord = bord;
        EventCenter.Broadcast(EventCentType.MESSION_UI, "Reach the tower");
        Assert.True(ui.messionShow);
        Assert.Equal("Reach the tower", info.Value);
        Seconds(0.6f);
        Assert.Equal(1f, bord.SceneObject.GetComponent<CanvasGroup>()!.Alpha, 2);
        Seconds(2.3f);
        Assert.False(ui.messionShow);
        Assert.Equal(0f, bord.SceneObject.GetComponent<CanvasGroup>()!.Alpha, 2);
    }

    [Fact]
    public void Driving_swaps_the_skill_group_for_the_drive_group_and_back()
    {
        // Neither group is assigned to a field of the panel, so the panel finds them by these
        // names and renaming either one breaks the swap.
        var skillsGroup = UiBuild.Rect("Jinneg_Btn", ui.Transform, Vector2.Zero, new Vector2(10, 10)).SceneObject;
        var driveUi = UiBuild.Rect("DriveUI", ui.Transform, Vector2.Zero, new Vector2(10, 10)).SceneObject;
        driveUi.SetActive(false);
        ui.driveBtn = SkillButton((RectTransform)ui.Transform, "EnterDrive", null);
        ui.driveDownBtn = SkillButton((RectTransform)driveUi.Transform, "DriveDown", null);
        // The two drive buttons were created after the panel was activated, so they have to be
        // hooked up by calling InitBtn by hand before they are pressed.
        ui.InitBtn();
        ui.driveBtn.Press();
        Assert.False(skillsGroup.ActiveSelf);
        Assert.True(driveUi.ActiveSelf);
        Assert.False(ui.driveBtn.SceneObject.ActiveSelf);
        ui.driveDownBtn.Press();
        Assert.True(skillsGroup.ActiveSelf);
        Assert.False(driveUi.ActiveSelf);
        Assert.False(ui.driveDownBtn.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Calls the three handlers directly. The skill group staying active and isDriving staying
    /// false show that none of them began or ended a ride in a suit.
    /// </summary>
    [Fact]
    public void Without_a_mech_suit_its_buttons_change_nothing()
    {
        var group = UiBuild.Rect("Skills", ui.Transform, Vector2.Zero, new Vector2(10, 10)).SceneObject;
        ui.jinengTrans = group;
        ui.OnUpIsButtonDown();
        ui.OnDownIsButtonDown();
        ui.OnRocketIsBtnDown();
        Assert.True(group.ActiveSelf);
        Assert.False(GameManager.Instance.isDriving);
    }
}
