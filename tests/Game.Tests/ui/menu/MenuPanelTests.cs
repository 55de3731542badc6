/*
 * Opens the menu scene and works its panels through button presses, keys and gamepad buttons, then
 * checks the shared player data, the save and which panels are open. A test sets up its data
 * before calling Open, because the panels take their state from it. The sign-in calendar opens on
 * a new day and covers the main menu, so tests of other panels close it first. Choose presses a
 * button, closes the interstitial it may bring and waits for the next panel, while Press alone
 * runs a single frame.
 */
using Metroguard.Engine;
using ScencePanemlType;

namespace Metroguard.Game.Tests.Ui.Menu;

/// <summary>
/// Skin entries use isLock with the sense of owned: it turns true when a hero is bought. Skill
/// entries work the other way round, with islock true for a skill that is still locked.
/// </summary>
public sealed class RolePanelTests : MenuTest
{
    /// <summary>
    /// The fixture prices hero 1 at 500 and the comparison is strict: 500 coins buy nothing, while
    /// 501 buy the hero and leave 1.
    /// </summary>
    [Theory]
    [InlineData(500, 500, false)]
    [InlineData(501, 1, true)]
    public void Buying_needs_more_coins_than_the_price_and_always_saves(int coins, int left, bool bought)
    {
        Vars.playerInfo.playerCoin = coins;
        Open();
        CloseSignIn();
        Choose("storyBtn");
        var role = Panel<ChoseRolePanel>(PanelType.CHOSEROLE);
        Assert.Equal(1, role.index);
        Press("getSkinBtn");

        Assert.Equal(left, Vars.playerInfo.playerCoin);
        Assert.Equal(bought, Vars.playerInfo.skinInfos[1].isLock);
        Assert.Equal(bought, Vars.achievementInfos[1].isFinish);
        Assert.Equal(bought, Shown(role.Transform, "FigntBtn"));
        Assert.Equal(!bought, role.notHaveTrans!.SceneObject.ActiveSelf);
        // Read back after a refused purchase as well, when it must hold the unchanged 500 coins
        // and the hero as not owned.
        var saved = Saved();
        Assert.Equal(left, saved.playerCoin);
        Assert.Equal(bought, saved.skinOwned[1]);
    }

    [Fact]
    public void Siege_opens_on_hero_2_and_fighting_with_hero_0_shown_asks_for_the_stronger_hero()
    {
        Open();
        CloseSignIn();
        Choose("siegeBtn");
        var role = Panel<ChoseRolePanel>(PanelType.CHOSEROLE);
        Assert.Equal(2, role.index);
        Assert.Equal(2, role.skin);
        // Hero 0 differs from the siege mode's hero 2, and that difference makes the fight button
        // ask first instead of opening the loading panel.
        Press("Role/Hero0");
        Press("fitBtn");
        Assert.True(Shown(role.Transform, "Panel"));
        Assert.True(IsOpen(PanelType.CHOSEROLE));
        Assert.False(IsOpen(PanelType.LOADING));
        // The prompt shows the mode's hero; Esc answers "cancel" and leaves the panel open on hero 0.
        Assert.Equal(2, role.index);
        // The enum needs its namespace here because the inherited Key method hides the plain name
        // inside the class.
        Key(Engine.Key.Escape);
        Assert.False(Shown(role.Transform, "Panel"));
        Assert.True(IsOpen(PanelType.CHOSEROLE));
        Assert.Equal(0, role.index);
    }

    [Fact]
    public void Entering_with_hero_2_unlocks_the_laser_gift_skill_and_opens_loading()
    {
        Vars.playerInfo.skinInfos[2].isLock = true;
        Open();
        CloseSignIn();
        Choose("siegeBtn");
        // Still locked with the panel open, so the change checked below comes from entering play
        // and not from showing the hero.
        Assert.True(Vars.playerInfo.skillS[4].islock);
        Press("fitBtn");
        Assert.False(Vars.playerInfo.skillS[4].islock);
        Assert.True(Vars.achievementInfos[0].isFinish);
        Assert.Equal(Vars.playerInfo.skinInfos[2].spriteMaritalTexture, Vars.playerInfo.nowUseMarital);
        Assert.True(IsOpen(PanelType.LOADING));
        Assert.False(IsOpen(PanelType.CHOSEROLE));
    }

    [Fact]
    public void Trying_a_hero_for_a_video_plays_it_without_buying_it()
    {
        Open();
        CloseSignIn();
        Seconds(1f);
        Choose("storyBtn");
        Press("doubleSkinBtn");
        // Long enough for the video to run to its end. Nothing is pressed meanwhile, so it is the
        // finished video that opens the loading panel; the hero stays unowned and the coins
        // untouched.
        Seconds(8f);
        Assert.True(IsOpen(PanelType.LOADING));
        Assert.Equal(Vars.playerInfo.skinInfos[1].spriteMaritalTexture, Vars.playerInfo.nowUseMarital);
        Assert.False(Vars.playerInfo.skinInfos[1].isLock);
        Assert.Equal(500, Vars.playerInfo.playerCoin);
    }

    [Fact]
    public void The_fourth_hero_shows_its_own_board_from_the_third_display_position()
    {
        // Chosen to give an empty, a partial and a full bar out of 13. 13 / 2 is an integer
        // division and gives 6, hence the expected speed fill of 6 / 13.
        var info = Vars.playerInfo.skinInfos[3];
        (info.bloodStength, info.fitStength, info.speedStength) = (13, 0, 13 / 2);
        Open();
        CloseSignIn();
        Choose("storyBtn");
        var role = Panel<ChoseRolePanel>(PanelType.CHOSEROLE);
        Press("Role/Hero3");
        Assert.Equal(3, role.index);
        Assert.Equal("Hero3", role.Transform.Find("InFoBord/Name")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal("3000", role.notHaveTrans!.Find("GetBtn/Text")!.SceneObject.GetComponent<Text>()!.Value);
        float Fill(string path) => role.Transform.Find(path)!.SceneObject.GetComponent<Image>()!.FillAmount;
        Assert.Equal([1f, 0f, 6f / 13], new[] { Fill("InFoBord/Life/BloodInFo"), Fill("InFoBord/Fit/FitInFo"), Fill("InFoBord/Speed/SpeedInFo") });
        var cams = role.cameraPos!;
        // There are three display positions and the hero's index is 3, so using the index directly
        // would run past the end; this hero uses the last position, index 2.
        Assert.Equal([false, false, true], Enumerable.Range(0, cams.ChildCount).Select(i => cams.GetChild(i).SceneObject.ActiveSelf));
        Assert.True(Shown(role.Transform, "Role/Hero3/CheckRole"));
        Assert.False(Shown(role.Transform, "Role/Hero1/CheckRole"));
    }
}

/// <summary>
/// lvMax is the number of levels passed, storyGameLV is the selected level counted from 0, and the
/// labels count from 1. With lvMax at 3 the selection is index 3, shown as "LEVEL 4".
/// </summary>
public sealed class LevelPanelTests : MenuTest
{
    private static string Number(Transform item) => item.Find("Text")!.SceneObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// Returns the first mark that is active, in this order, so an item with several marks reads as
    /// the earliest one. "none" makes an item without a mark fail the comparison instead of passing
    /// unnoticed.
    /// </summary>
    private static string Look(Transform item) =>
        Shown(item, "LvOld") ? "old" : Shown(item, "LvNew") ? "new" : Shown(item, "Lock") ? "lock" : "none";

    /// <summary>
    /// The map has two items more than there are levels: 3 passed, 1 open and 8 locked make 12. A
    /// locked item shows its position counted from 0 and the others show it counted from 1, so the
    /// number 4 appears twice in a row.
    /// </summary>
    [Fact]
    public void Ten_levels_with_three_passed_show_three_passed_the_fourth_open_and_eight_locked()
    {
        Vars.playerInfo.lvMax = 3;
        Open();
        var panel = Panel<ChoseLevelPanel>(PanelType.CHOOSELEVEL);
        var items = panel.levelTrans!.Children.ToList();
        Assert.Equal(12, items.Count);
        Assert.Equal(["old", "old", "old", "new", "lock", "lock", "lock", "lock", "lock", "lock", "lock", "lock"], items.Select(Look));
        Assert.Equal(["1", "2", "3", "4", "4", "5", "6", "7", "8", "9", "10", "11"], items.Select(Number));
        Assert.Equal(3, Vars.storyGameLV);
        Assert.Equal("LEVEL 4", panel.levelInfoBord!.Find("LevelShow")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal("+400", panel.levelInfoBord.Find("RewardGift")!.SceneObject.GetComponent<Text>()!.Value);
        // Level 4 (index 3) has 1 + 3 % 3 = 1 step.
        Assert.Equal("Step 30\n", panel.levelInfoBord.Find("InfoBord")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal(2160f, panel.levelTrans.Width);
        // Every item after the first joins the one before with a line a step long.
        Assert.All(items.Skip(1), i => Assert.True(Shown(i, "Line")));
        Assert.False(Shown(items[0], "Line"));
    }

    [Fact]
    public void Pressing_a_passed_level_selects_it_and_the_old_selection_turns_passed()
    {
        Vars.playerInfo.lvMax = 3;
        Open();
        CloseSignIn();
        Choose("messionBtn");
        Assert.True(IsOpen(PanelType.CHOOSELEVEL));
        Press("LevelMap/Level2");
        var panel = Panel<ChoseLevelPanel>(PanelType.CHOOSELEVEL);
        var items = panel.levelTrans!.Children;
        Assert.Equal(1, Vars.storyGameLV);
        Assert.Equal("new", Look(items[1]));
        // Level 4 was open but not yet passed, and still takes the passed look once it loses the
        // selection. "new" therefore marks the selected level.
        Assert.Equal("old", Look(items[3]));
        // Level 2 (index 1) has two steps: two lines on the board.
        Assert.Equal("Step 10\nStep 11\n", panel.levelInfoBord!.Find("InfoBord")!.SceneObject.GetComponent<Text>()!.Value);
        // A null result means there is nothing to press at that path, so a locked level cannot be
        // selected.
        Assert.Null(Ui.FindWidget("LevelMap/Locked5"));

        Press("startBtn");
        Assert.True(IsOpen(PanelType.CHOSEROLE));
        Assert.False(IsOpen(PanelType.CHOOSELEVEL));
        Assert.True(panel.cameraPos!.ActiveSelf);
    }

    /// <summary>
    /// With ten levels, both 10 and 14 end up as an lvMax of 10 and a selection of index 9. Using
    /// lvMax directly as the index, as for a smaller count, would point past the last level.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(14)]
    public void A_stored_level_count_past_the_last_level_keeps_the_last_level_open(int stored)
    {
        Vars.playerInfo.lvMax = stored;
        Open();
        var panel = Panel<ChoseLevelPanel>(PanelType.CHOOSELEVEL);
        Assert.Equal(10, Vars.playerInfo.lvMax);
        Assert.Equal(9, Vars.storyGameLV);
        var items = panel.levelTrans!.Children;
        Assert.Equal("new", Look(items[9]));
        Assert.Equal("LEVEL 10", panel.levelInfoBord!.Find("LevelShow")!.SceneObject.GetComponent<Text>()!.Value);
    }
}

/// <summary>
/// signDay counts the claims made in the current cycle, which makes it the index, from 0, of the
/// next day to claim. The coins start at 500 in these tests.
/// </summary>
public sealed class SignInPanelTests : MenuTest
{
    /// <summary>
    /// Takes a day counted from 0 while the widgets are named from 1: Day(0) finds "Day1".
    /// </summary>
    private Transform Day(int k) => Panel<SignInPanel>(PanelType.SIGN).Transform.FindDeep("Day" + (k + 1))!;

    [Fact]
    public void The_first_visit_of_a_day_opens_the_calendar_and_a_claim_pays_100_and_lasts()
    {
        Vars.signInfo.signDay = 0;
        Open();
        Assert.True(IsOpen(PanelType.SIGN));
        Assert.Equal("2026:01:31", Vars.signInfo.signTime);
        Assert.True(Shown(Day(0), "CanSign"));
        Assert.False(Shown(Day(0), "HasGive"));
        Assert.True(Shown(Day(1), "Defacult"));
        Press("getBtn");
        Assert.Equal(600, Vars.playerInfo.playerCoin);
        Assert.Equal(1, Vars.signInfo.signDay);
        Assert.False(IsOpen(PanelType.SIGN));
        Assert.True(Shown(Day(0), "HasGive"));
        Assert.False(Shown(Day(0), "CanSign"));

        // Restart puts a freshly authored data asset in place, so the claim count and the 600
        // coins seen afterwards can only have come from the save.
        Restart();
        Assert.Equal(1, Vars.signInfo.signDay);
        Assert.Equal(600, Vars.playerInfo.playerCoin);
        // The same day: the calendar stays shut and, opened, offers nothing.
        Assert.False(IsOpen(PanelType.SIGN));
        Press("signBtn");
        Assert.True(IsOpen(PanelType.SIGN));
        Assert.Null(Ui.FindWidget("getBtn"));
        Assert.Null(Ui.FindWidget("tripleBtn"));
    }

    /// <summary>
    /// The calendar has six days, indexes 0 to 5, so a count of 6 has no day to offer and is set
    /// back to 0 on opening. The first day can then be claimed and the other five show their
    /// default look.
    /// </summary>
    [Fact]
    public void After_six_claims_the_cycle_starts_over()
    {
        Vars.signInfo.signDay = 6;
        Open();
        Assert.Equal(0, Vars.signInfo.signDay);
        Assert.True(Shown(Day(0), "CanSign"));
        Assert.All(Enumerable.Range(1, 5), k => Assert.True(Shown(Day(k), "Defacult")));
    }

    [Fact]
    public void Coming_back_the_same_day_after_claiming_day_2_shows_the_claimed_days_and_disables_the_claims()
    {
        Vars.signInfo.signDay = 1;
        Open();
        Press("getBtn");
        Assert.Equal(2, Vars.signInfo.signDay);
        // Reloads the scene within the same runtime, so the claim is still in memory; Restart is
        // the way to test what the save brings back.
        Rt.Scenes.Load(Scene);
        Frames(2);
        Assert.False(IsOpen(PanelType.SIGN));
        Press("signBtn");
        Assert.Equal([true, true, true, false, false, false], Enumerable.Range(0, 6).Select(k => Shown(Day(k), "HasGive")));
        Assert.Equal([false, false, false, true, true, true], Enumerable.Range(0, 6).Select(k => Shown(Day(k), "Defacult")));
        Assert.Null(Ui.FindWidget("getBtn"));
        Assert.Null(Ui.FindWidget("tripleBtn"));
    }

    /// <summary>
    /// The coins stay at 500 right after the press and rise only once the video has ended. The
    /// button is named tripleBtn, but it pays 200, twice the plain claim.
    /// </summary>
    [Fact]
    public void The_video_claim_pays_200_after_the_video_and_returns_to_the_main_panel()
    {
        Vars.signInfo.signDay = 0;
        Open();
        Seconds(1f);
        Press("tripleBtn");
        Assert.Equal(500, Vars.playerInfo.playerCoin);
        Seconds(8f);
        Assert.Equal(700, Vars.playerInfo.playerCoin);
        Assert.Equal(1, Saved().signDay);
        Assert.False(IsOpen(PanelType.SIGN));
        Assert.True(IsOpen(PanelType.MAIN));
        Assert.True(Shown(Day(0), "HasGive"));
    }

    /// <summary>
    /// Counts from a starting value because opening the menu may already have recorded requests.
    /// The total rises by exactly one, so reopening the calendar must not request an interstitial
    /// either.
    /// </summary>
    [Fact]
    public void Only_the_second_close_of_a_visit_requests_an_interstitial()
    {
        Open();
        var before = Interstitials();
        Press("closeBtn");
        Assert.Equal(before, Interstitials());
        Press("signBtn");
        Press("closeBtn");
        Assert.Equal(before + 1, Interstitials());
    }
}

public sealed class MenuNavigationTests : MenuTest
{
    /// <summary>
    /// Looked up at each use instead of being stored, since the navigator exists only after Open
    /// has loaded the scene.
    /// </summary>
    private PanelNavigator Navigator => SceneObject.FindObjectOfType<PanelNavigator>()!;

    [Fact]
    public void Arrows_walk_the_focus_and_Enter_presses_while_Esc_backs_out()
    {
        Open();
        Key(Engine.Key.Escape);
        Assert.False(IsOpen(PanelType.SIGN));
        // Esc on the main menu stays there.
        Key(Engine.Key.Escape);
        Assert.True(IsOpen(PanelType.MAIN));

        // The first arrow press lands on the first button instead of moving on from it.
        Key(Engine.Key.Down);
        Assert.Equal("signBtn", Navigator.focused!.Name);
        Assert.True(Navigator.focused.Transform.Find("FocusFrame")!.SceneObject.ActiveSelf);
        Assert.Equal("signBtn", (string?)GameStateProvider.Describe(Rt)["focus"]);
        Key(Engine.Key.Right);
        Assert.Equal("giftBtn", Navigator.focused!.Name);
        Key(Engine.Key.Down);
        Assert.Equal("storyBtn", Navigator.focused!.Name);
        Key(Engine.Key.Enter);
        // The interstitial on top takes the keys: nothing to press until it may be closed, then Esc closes it.
        Assert.Null(Navigator.focused);
        Key(Engine.Key.Escape);
        Assert.True(Rt.FindModule<LocalAdPlatform>()!.Showing);
        // Outlasts the time for which the interstitial refuses to close; until then nothing on it
        // takes the focus and Esc has no effect.
        Seconds(2.1f);
        Assert.Equal("Close", Navigator.focused!.Name);
        Key(Engine.Key.Escape);
        Assert.False(Rt.FindModule<LocalAdPlatform>()!.Showing);
        Assert.True(IsOpen(PanelType.CHOSEROLE));
        Assert.Equal(2, Vars.GameType);
        // The focus follows onto the panel on top.
        Assert.True(Navigator.focused!.Transform.IsChildOf(Panel<ChoseRolePanel>(PanelType.CHOSEROLE).Transform));
        Key(Engine.Key.Escape);
        Assert.False(IsOpen(PanelType.CHOSEROLE));
        Assert.True(IsOpen(PanelType.MAIN));
    }

    [Fact]
    public void Tab_cycles_in_reading_order_and_the_gamepad_presses_and_backs_out()
    {
        Open();
        Pad(GamepadButton.East);
        Assert.False(IsOpen(PanelType.SIGN));
        var seen = new List<string>();
        // One press more than the eight buttons: the ninth lands on signBtn again and shows that
        // the cycle wraps round.
        for (var i = 0; i < 9; i++)
        {
            Key(Engine.Key.Tab);
            seen.Add(Navigator.focused!.Name);
        }
        Assert.Equal(["signBtn", "giftBtn", "achievementBtn", "setBtn", "storyBtn", "messionBtn", "siegeBtn", "newGameRootBtn", "signBtn"], seen);
        // The focus is back on signBtn, so South opens the calendar, and East then closes it as
        // Esc would.
        Pad(GamepadButton.South);
        Assert.True(IsOpen(PanelType.SIGN));
        Pad(GamepadButton.East);
        Assert.False(IsOpen(PanelType.SIGN));
    }

    /// <summary>
    /// Backing out must restore more than the panel: the camera object has to be active again and
    /// the time scale back at 1, or the menu would be left blank or paused.
    /// </summary>
    [Theory]
    [InlineData("giftBtn", PanelType.GIFT)]
    [InlineData("achievementBtn", PanelType.ACHIEVEMENT)]
    [InlineData("setBtn", PanelType.SET)]
    public void Main_menu_buttons_open_their_panels_and_Esc_backs_out_to_the_menu(string button, PanelType panel)
    {
        Open();
        CloseSignIn();
        // Some of them bring an interstitial first.
        Choose(button);
        Assert.True(IsOpen(panel));

        Key(Engine.Key.Escape);
        Seconds(0.6f);

        Assert.False(IsOpen(panel));
        Assert.True(IsOpen(PanelType.MAIN));
        Assert.True(SceneObject.Find("CameraTrans")!.ActiveSelf);
        Assert.Equal(1f, Rt.Time.TimeScale);
    }
}

public sealed class MenuFrameCostTests : MenuTest
{
    /// <summary>
    /// The second of running lets allocations made on first use, such as showing the focus frame,
    /// settle before measuring. The 30 measured frames must then add up to zero, so even one small
    /// allocation in each frame fails the test.
    /// </summary>
    [Fact]
    public void A_menu_frame_with_the_focus_shown_allocates_nothing()
    {
        Open();
        CloseSignIn();
        Key(Engine.Key.Down);
        Seconds(1f);
        var allocated = Metroguard.Engine.Tests.Allocations.Steady(() => Frames(30));
        Assert.Equal(0, allocated);
    }
}
