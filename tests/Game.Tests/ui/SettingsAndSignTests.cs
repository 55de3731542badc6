/*
 * Exercises area signs, the settings record, key and pad bindings, achievements, gift panels,
 * window fitting, pausing and muting against a live test runtime. Panel tests create a canvas,
 * then UIManager and GameManager, then the panel, and run frames before driving it with button
 * presses, input or a changed window size. Results are read back from the components and from
 * shared state such as Vars.playerInfo, GameSettings.Current and ControlBindings.Current. Time
 * moves only when a test calls Frames or Seconds, which makes payments and delays countable.
 */
using Metroguard.Engine;
using Metroguard.Game.Ui;

namespace Metroguard.Game.Tests.Ui;

public sealed class AreaSignTests : GameTest
{
    /// <summary>
    /// Puts the sign 2 units from a hero left at the origin, with the door active and the inside
    /// hidden. Both price fields start equal; needCoin is the one that falls as coins are paid.
    /// </summary>
    private PayBuyIsLandUI Sign(int price, int coins, out SceneObject door, out SceneObject shown)
    {
        new SceneObject("GameManager").AddComponent<GameManager>();
        Vars.playerInfo.playerCoin = coins;
        var hero = new SceneObject("Hero");
        GameManager.Instance.player = hero;
        var o = new SceneObject("Sign");
        o.Transform.Position = new System.Numerics.Vector3(2, 0, 0);
        var pay = o.AddComponent<PayBuyIsLandUI>();
        pay.defcultNeedCoin = price;
        pay.needCoin = price;
        door = new SceneObject("Door");
        shown = new SceneObject("Inside");
        shown.SetActive(false);
        pay.OpenDoor = [door];
        pay.showGO = [shown];
        return pay;
    }

    [Fact]
    public void A_price_of_1000_is_paid_50_a_frame_and_the_20th_frame_opens_the_area()
    {
        var pay = Sign(1000, 2000, out var door, out var inside);
        // 19 frames of 50 pay 950, which leaves 50 of the price and 2000 - 950 = 1050 coins.
        Frames(19);
        Assert.Equal(50, pay.needCoin);
        Assert.Equal(1050, Vars.playerInfo.playerCoin);
        Assert.False(pay.opened);
        Frames(1);
        Assert.True(pay.opened);
        Assert.Equal(1000, Vars.playerInfo.playerCoin);
        Assert.True(inside.ActiveSelf);
        Assert.False(pay.SceneObject.ActiveSelf);
        // The sign is already inactive here, so whatever raises the door must not rely on the sign
        // still being updated.
        Seconds(1);
        Assert.Equal(PayBuyIsLandUI.OpenDoorHeight, door.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void With_120_coins_the_sign_takes_50_50_20_and_then_nothing()
    {
        // The purse caps the last payment: 120 - 50 - 50 leaves 20, so the price goes 950, 900,
        // 880 and then stands still at zero coins.
        var pay = Sign(1000, 120, out _, out _);
        Frames(1);
        Assert.Equal(950, pay.needCoin);
        Frames(1);
        Assert.Equal(900, pay.needCoin);
        Frames(1);
        Assert.Equal(880, pay.needCoin);
        Frames(5);
        Assert.Equal(880, pay.needCoin);
        Assert.Equal(0, Vars.playerInfo.playerCoin);
        Assert.False(pay.opened);
    }

    [Fact]
    public void A_hero_five_units_away_pays_nothing()
    {
        var pay = Sign(1000, 2000, out _, out _);
        // Replaces the distance of 2 set by Sign. A sign takes coins at 2 units and none at 5, so
        // the paying range ends between them.
        pay.Transform.Position = new System.Numerics.Vector3(5, 0, 0);
        Frames(5);
        Assert.Equal(1000, pay.needCoin);
    }
}

public sealed class SettingsRecordTests : GameTest
{
    /// <summary>
    /// The rows cover text that is not JSON, JSON that is not an object, numbers that are refused
    /// (45 and 3), values of the wrong type, a quoted number among them, and a name that is not a
    /// setting.
    /// </summary>
    [Theory]
    [InlineData("{not json", "cannot be read")]
    [InlineData("[1,2]", "expected an object")]
    [InlineData("""{"frameCap": 45}""", "'frameCap'")]
    [InlineData("""{"uiScale": 3}""", "'uiScale'")]
    [InlineData("""{"windowMode": "2"}""", "'windowMode'")]
    [InlineData("""{"vSync": "yes"}""", "'vSync'")]
    [InlineData("""{"volume": 1}""", "unknown setting 'volume'")]
    public void A_record_that_cannot_be_used_gives_the_defaults_and_names_the_problem(string text, string problem)
    {
        var s = GameSettings.Parse(text, out var why);
        Assert.Contains(problem, why);
        // Comparing the serialized text checks all the settings that ToJson writes in one go.
        Assert.Equal(new GameSettings().ToJson(), s.ToJson());
    }

    [Fact]
    public void A_record_reads_back_as_written_and_a_bad_one_warns_once()
    {
        // A frameCap of 0 has to survive the round trip, unlike the 45 refused above.
        var s = new GameSettings { windowMode = WindowMode.Borderless, width = 1920, height = 1080, frameCap = 0, uiScale = 1.25f, invertY = true, musicVolume = 0.3f };
        Assert.Equal(s.ToJson(), GameSettings.Parse(s.ToJson(), out var why).ToJson());
        Assert.Null(why);

        // Stored before NewRuntime, so the bad text is what the new runtime finds when Current is
        // first read.
        Rt.Prefs.SetString(GameSettings.Key, "garbage");
        var restarted = NewRuntime();
        // Read twice on purpose: the single warning expected below shows that the second read does
        // not report the problem again.
        _ = GameSettings.Current;
        _ = GameSettings.Current;
        Assert.Single(Logs.Warnings, w => w.Contains("default settings", StringComparison.Ordinal));
        Assert.Equal(30, GameSettings.Current.frameCap);
        // The defaults apply in memory only; the unreadable text stays in the store and is not
        // overwritten by reading it.
        Assert.Equal("garbage", restarted.Prefs.GetString(GameSettings.Key));
    }

    /// <summary>
    /// Each row starts from fresh defaults. The frame cap defaults to 30, so one step up shows 60
    /// fps and one step down shows Uncapped.
    /// </summary>
    [Theory]
    [InlineData(SettingsOptions.FrameCapRow, 1, "60 fps")]
    [InlineData(SettingsOptions.FrameCapRow, -1, "Uncapped")]
    [InlineData(SettingsOptions.UiScaleRow, -1, "95 %")]
    [InlineData(SettingsOptions.ResolutionRow, -1, "2560 x 1440")]
    [InlineData(SettingsOptions.WindowModeRow, -1, "Full screen")]
    public void Arrows_step_through_the_offered_values(string row, int dir, string shown)
    {
        var s = SettingsOptions.Step(new GameSettings(), row, dir);
        Assert.Equal(shown, SettingsOptions.Value(s, row));
        // Passes only if Parse returns settings and no complaint, so whatever Step produces must
        // also be a value that Parse accepts. A null result would turn into the text "unreadable"
        // and fail.
        Assert.Null(GameSettings.Parse(s.ToJson(), out var why) is null ? "unreadable" : why);
    }

    [Fact]
    public void Steps_stop_at_the_ends_of_a_range()
    {
        // Both values already sit at an end, so one more step outward must return them unchanged
        // and not wrap round.
        var s = new GameSettings { masterVolume = 1f, uiScale = GameSettings.MinUiScale };
        Assert.Equal(1f, SettingsOptions.Step(s, SettingsOptions.MasterRow, 1).masterVolume);
        Assert.Equal(GameSettings.MinUiScale, SettingsOptions.Step(s, SettingsOptions.UiScaleRow, -1).uiScale);
    }

    [Fact]
    public void Applying_sets_the_window_request_the_mixer_and_the_camera_feel()
    {
        // Created before Apply, because the camera values must reach a component already in the
        // scene; no frame runs between Apply and the checks.
        var area = new SceneObject("Area").AddComponent<CameraRotate>();
        var s = new GameSettings { frameCap = 60, vSync = false, masterVolume = 0.5f, musicVolume = 0.25f, cameraSensitivity = 2f, invertY = true };
        s.Apply(Rt);
        var d = DisplaySettings.Of(Rt);
        // 30 is the cap offered by the caller, and the 60 from the settings must win over it.
        Assert.Equal(60, d.EffectiveFrameCap(30));
        Assert.False(d.VSync);
        var audio = AudioSystem.Of(Rt);
        Assert.Equal(0.5f, audio.ListenerVolume);
        // The music group keeps its own 0.25 and is not multiplied by the master volume, which
        // would give 0.125.
        Assert.Equal(0.25f, audio.GroupVolume(AudioGroup.Music));
        Assert.Equal(2f, area.sensitivity);
        Assert.True(area.invertY);
    }
}

public sealed class RebindingTests : GameTest
{
    [Fact]
    public void A_rebound_key_shows_its_conflicts_is_saved_and_resets_to_the_defaults()
    {
        // J already belongs to Attack. The rebind still succeeds, and the clash is only reported
        // through Conflicts.
        Assert.True(ControlBindingsStore.Rebind("Jump", Key.J));
        Assert.Equal(["Attack"], ControlBindingsStore.Conflicts(ControlBindings.Current, "Jump"));
        // Loading from DataDir again shows that Rebind wrote the file and did not just change
        // Current.
        Assert.Equal(Key.J, ControlBindings.Load(DataDir).Jump);
        // Escape is refused as a binding, and a refused rebind leaves the earlier J in place.
        Assert.False(ControlBindingsStore.Rebind("Jump", Key.Escape));
        Assert.Equal(Key.J, ControlBindings.Current.Jump);

        ControlBindingsStore.ResetToDefaults();
        Assert.Equal(Key.Space, ControlBindings.Load(DataDir).Jump);
        // The default keys must not clash with each other, whichever action is asked about.
        Assert.All(ControlBindingsStore.Actions, a => Assert.Empty(ControlBindingsStore.Conflicts(ControlBindings.Current, a)));
    }
}

public sealed class AchievementsTests : GameTest
{
    [Fact]
    public void A_finished_reward_is_taken_once_and_then_shows_as_taken()
    {
        var canvas = UiBuild.Canvas("Canvas");
        new SceneObject("UIManager").AddComponent<UIManager>();
        new SceneObject("GameManager").AddComponent<GameManager>();
        // Prepares three states before the panel is built: entry 0 finished but not taken, entry 1
        // finished and taken, entry 2 untouched. They should show CanGet, IsGet and NotGet in
        // turn.
        Vars.achievementInfos[0].isFinish = true;
        Vars.achievementInfos[1].isFinish = true;
        Vars.achievementInfos[1].isGet = true;
        var panel = Metroguard.Content.Panels.MenuPanelBuilders.Achievements(canvas.Transform, null);
        Frames(1);
        panel.SceneObject.SetActive(true);
        Frames(1);
        Assert.Equal(Vars.achievementInfos.Length, panel.items.Count);

        static bool Shown(AchievementItem item, string part) => item.Transform.Find(part)!.SceneObject.ActiveSelf;
        var taken = panel.items[1];
        Assert.True(Shown(taken, "IsGet"));
        Assert.False(Shown(taken, "CanGet"));
        Assert.False(Shown(taken, "NotGet"));
        Assert.True(Shown(panel.items[2], "NotGet"));

        var coins = Vars.playerInfo.playerCoin;
        var get = panel.items[0].Transform.Find("CanGet/Get")!.SceneObject.GetComponent<Button>()!;
        // The second press must pay nothing, so the coins rise by one Reward and not two.
        get.Press();
        get.Press();
        Assert.Equal(coins + AchievementItem.Reward, Vars.playerInfo.playerCoin);
        Assert.True(Shown(panel.items[0], "IsGet"));

        // On an unfinished achievement the button closes the panel.
        panel.items[2].Transform.Find("NotGet/Get")!.SceneObject.GetComponent<Button>()!.Press();
        Assert.False(panel.SceneObject.ActiveSelf);
    }
}

public sealed class PanelFrameCostTests : GameTest
{
    [Fact]
    public void Signs_gift_boxes_and_the_pause_key_allocate_nothing_per_frame()
    {
        var canvas = UiBuild.Canvas("Canvas");
        new SceneObject("UIManager").AddComponent<UIManager>();
        new SceneObject("GameManager").AddComponent<GameManager>();
        GameManager.Instance.player = new SceneObject("Hero");
        Metroguard.Content.Panels.GamePanelBuilders.Gift(canvas.Transform);
        Metroguard.Content.Panels.SettingsPanelBuilder.Build(canvas.Transform, ScencePanemlType.ScenceType.GAME);
        canvas.SceneObject.AddComponent<PauseMenuKey>();
        var sign = new SceneObject("Sign").AddComponent<PayBuyIsLandUI>();
        // At 40 units the hero is well outside the sign's paying range, so the sign's idle path is
        // what gets measured.
        sign.Transform.Position = new System.Numerics.Vector3(40, 0, 0);
        var box = new SceneObject("Box");
        box.Transform.Position = new System.Numerics.Vector3(0, 0, 40);
        box.AddComponent<GiftBox>();
        var corner = UiBuild.Button("Corner", canvas.Transform, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 50), "x", UiBuild.Accent);
        corner.SceneObject.AddComponent<MenuButton>();
        // Lets first-use work allocate before counting starts.
        Frames(10);

        // Keeps the smallest of three runs of 30 frames. A stray allocation in one run is
        // forgiven, while a real per-frame cost appears in all three and lifts the minimum above
        // zero.
        var least = long.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frames(30);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}

public sealed class GiftPanelsTests : GameTest
{
    private readonly LocalAdPlatform ads;

    public GiftPanelsTests()
    {
        ads = Rt.Module<LocalAdPlatform>();
        // Zero-length videos let the reward arrive within the five frames that the tests run after
        // a press.
        ads.Settings.VideoSeconds = 0;
        _ = Orvyn_ADS_GOOGLE.Instance;
        UiBuild.Canvas("Canvas");
        new SceneObject("UIManager").AddComponent<UIManager>();
        new SceneObject("GameManager").AddComponent<GameManager>();
    }

    /// <summary>
    /// The plain button pays 500 and the video button twice that.
    /// </summary>
    [Theory]
    [InlineData(false, 500)]
    [InlineData(true, 1000)]
    public void The_city_gift_shows_its_buttons_after_two_seconds_and_pays(bool video, int coins)
    {
        // Picks up the canvas made in the constructor.
        var canvas = SceneObject.Find("Canvas")!.Transform;
        var gift = Metroguard.Content.Panels.GamePanelBuilders.Gift(canvas);
        Frames(2);
        gift.SceneObject.SetActive(true);
        Frames(1);
        Assert.False(gift.getBtn!.SceneObject.ActiveSelf);
        // Goes just past the two-second delay; the check above has shown that getBtn is still
        // hidden one frame after opening.
        Seconds(2.1f);
        Assert.True(gift.getBtn.SceneObject.ActiveSelf);
        Assert.True(gift.closeBtn!.SceneObject.ActiveSelf);
        var before = Vars.playerInfo.playerCoin;
        (video ? gift.doubleBtn! : gift.getBtn).Press();
        // The reward is not expected on the press itself, so a few frames pass before the coins
        // are compared.
        Frames(5);
        Assert.Equal(before + coins, Vars.playerInfo.playerCoin);
        Assert.False(gift.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_menu_gift_gives_hero_one_for_a_watched_video()
    {
        var canvas = SceneObject.Find("Canvas")!.Transform;
        var gift = Metroguard.Content.Panels.MenuPanelBuilders.Gift(canvas);
        Frames(2);
        gift.SceneObject.SetActive(true);
        // isLock turns true when the hero is granted, so false here means that it has not been
        // given yet.
        Assert.False(Vars.playerInfo.skinInfos[1].isLock);
        gift.getBtn!.Press();
        Frames(5);
        Assert.True(Vars.playerInfo.skinInfos[1].isLock);
        Assert.False(gift.getBtn.SceneObject.ActiveSelf);
        Seconds(2.1f);
        gift.closeBtn!.Press();
        Assert.False(gift.SceneObject.ActiveSelf);
    }
}

public sealed class PadBindingTests : GameTest
{
    [Fact]
    public void A_bound_pad_button_holds_its_actions_key_for_as_long_as_it_is_held()
    {
        // Puts the current settings, which hold the pad map, into force before any button goes
        // down.
        GameSettings.Current.Apply(Rt);
        var input = Rt.Input;
        input.GamepadConnected = true;
        // South is the default pad button of FlyUp, so holding it must make that action's keyboard
        // key read as held.
        input.SetButton(GamepadButton.South, true);
        Frames(1);
        Assert.True(input.GetKey(ControlBindings.Current.FlyUp));
        // Further frames tell a held key from one that is only pulsed on the first frame.
        Frames(3);
        Assert.True(input.GetKey(ControlBindings.Current.FlyUp));
        input.SetButton(GamepadButton.South, false);
        Frames(1);
        Assert.False(input.GetKey(ControlBindings.Current.FlyUp));

        // A pad that goes away while a button is held lets the key go.
        input.SetButton(GamepadButton.East, true);
        Frames(1);
        Assert.True(input.GetKey(ControlBindings.Current.FlyDown));
        // East is never released here; only the connection flag changes.
        input.GamepadConnected = false;
        Frames(1);
        Assert.False(input.GetKey(ControlBindings.Current.FlyDown));
    }

    /// <summary>
    /// A good name replaces the default, and an action may also end up with no button at all
    /// without a complaint. Refused entries leave FlyUp on its default South, and the message names
    /// the offending entry.
    /// </summary>
    [Theory]
    [InlineData("""{"pad": {"Jump": "North"}}""", "Jump", GamepadButton.North, null)]
    [InlineData("""{"pad": {"FlyUp": ""}}""", "FlyUp", null, null)]
    [InlineData("""{"pad": {"FlyUp": "Start"}}""", "FlyUp", GamepadButton.South, "'pad.FlyUp'")]
    [InlineData("""{"pad": {"Dance": "North"}}""", "FlyUp", GamepadButton.South, "unknown action 'Dance'")]
    [InlineData("""{"pad": 3}""", "FlyUp", GamepadButton.South, "'pad' must be an object")]
    public void Pad_entries_read_as_written_and_bad_ones_are_named(string text, string action, GamepadButton? button, string? problem)
    {
        var s = GameSettings.Parse(text, out var why);
        Assert.Equal(button, s.pad.Get(action));
        if (problem is null) Assert.Null(why);
        else Assert.Contains(problem, why);
        // Even after a bad entry, the settings that remain must write and read back unchanged.
        Assert.Equal(s.ToJson(), GameSettings.Parse(s.ToJson(), out _).ToJson());
    }

    [Fact]
    public void The_controls_page_takes_a_pad_button_and_flags_the_clash()
    {
        var canvas = UiBuild.Canvas("Canvas");
        new SceneObject("UIManager").AddComponent<UIManager>();
        new SceneObject("GameManager").AddComponent<GameManager>();
        var panel = Metroguard.Content.Panels.SettingsPanelBuilder.Build(canvas.Transform, ScencePanemlType.ScenceType.GAME);
        Frames(2);
        panel.SceneObject.SetActive(true);
        panel.Transform.FindDeep("Tab_Controls")!.SceneObject.GetComponent<Button>()!.Press();
        // Starts a capture: listening holds the action's name until a button arrives, then returns
        // to null.
        panel.Transform.FindDeep("Key_Attack")!.SceneObject.GetComponent<Button>()!.Press();
        Assert.Equal("Attack", panel.listening);
        Rt.Input.GamepadConnected = true;
        Rt.Input.SetButton(GamepadButton.South, true);
        Frames(1);
        Assert.Null(panel.listening);
        Assert.Equal(GamepadButton.South, GameSettings.Current.pad.Get("Attack"));
        // FlyUp has South by default, so Attack gets the button anyway and the clash is shown as a
        // conflict.
        Assert.Equal(["FlyUp"], GameSettings.Current.pad.Conflicts("Attack"));
        Assert.Contains("Attack", panel.Transform.FindDeep("KeysStatus")!.SceneObject.GetComponent<Text>()!.Value);
        // The choice must reach the stored record as well as the settings in memory.
        Assert.Contains("South", Prefs.GetString(GameSettings.Key));
    }
}

public sealed class ScreenFitTests : GameTest
{
    [Fact]
    public void Panels_are_refitted_when_the_window_changes_size()
    {
        var canvas = UiBuild.Canvas("Canvas");
        new SceneObject("UIManager").AddComponent<UIManager>();
        new SceneObject("GameManager").AddComponent<GameManager>();
        var panel = Metroguard.Content.Panels.GamePanelBuilders.Defeat(canvas.Transform);
        canvas.SceneObject.AddComponent<ScreenFit>();
        Frames(2);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 4);
        Rt.Screen.Width = 1920;
        Rt.Screen.Height = 1080;
        Frames(1);
        // The window grows from 1280x720 to 1920x1080, and 1920 / 1280 = 1080 / 720 = 1.5, so both
        // axes scale alike.
        Assert.Equal(1.5f, panel.Transform.LocalScale.X, 4);
        Assert.Equal(1.5f, panel.Transform.LocalScale.Y, 4);
    }
}

/// <summary>
/// Checks how PauseMenuKey shares Escape between the settings panel, a key capture inside it and
/// another open panel. Both panels are built before the key component, and one frame pair runs
/// before any input.
/// </summary>
public sealed class PauseKeyTests : GameTest
{
    private readonly SetPanel set;
    private readonly LevelUpPanel levelUp;

    public PauseKeyTests()
    {
        var canvas = UiBuild.Canvas("Canvas");
        new SceneObject("UIManager").AddComponent<UIManager>();
        new SceneObject("GameManager").AddComponent<GameManager>();
        levelUp = Metroguard.Content.Panels.GamePanelBuilders.LevelUp(canvas.Transform);
        set = Metroguard.Content.Panels.SettingsPanelBuilder.Build(canvas.Transform, ScencePanemlType.ScenceType.GAME);
        canvas.SceneObject.AddComponent<PauseMenuKey>();
        Frames(2);
    }

    /// <summary>
    /// Press and release fall on separate frames, so consecutive calls are separate presses.
    /// </summary>
    private void Esc()
    {
        Rt.Input.SetKey(Key.Escape, true);
        Frames(1);
        Rt.Input.SetKey(Key.Escape, false);
        Frames(1);
    }

    [Fact]
    public void Esc_leaves_another_open_panel_alone()
    {
        levelUp.SceneObject.SetActive(true);
        // Sets the paused state by hand beside the open panel; Esc must then neither open the
        // settings nor close the level-up panel.
        Time.TimeScale = 0;
        Esc();
        Assert.False(set.SceneObject.ActiveSelf);
        Assert.True(levelUp.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Esc_during_a_key_capture_cancels_it_and_keeps_the_settings_open()
    {
        // Three presses do three things: the first opens the settings and stops time, the second
        // only ends the capture, and the third closes the panel and restores a time scale of 1.
        // Jump keeps Space, so the cancelling Escape is not taken as its new key.
        Esc();
        Assert.True(set.SceneObject.ActiveSelf);
        Assert.Equal(0, Time.TimeScale);
        set.Listen("Jump");
        Esc();
        Assert.Null(set.listening);
        Assert.True(set.SceneObject.ActiveSelf);
        Assert.Equal(Key.Space, ControlBindings.Current.Jump);
        Esc();
        Assert.False(set.SceneObject.ActiveSelf);
        Assert.Equal(1, Time.TimeScale);
    }

    [Fact]
    public void The_pad_start_button_opens_and_closes_the_settings()
    {
        Rt.Input.SetButton(GamepadButton.Start, true);
        Frames(1);
        Rt.Input.SetButton(GamepadButton.Start, false);
        Frames(1);
        Assert.True(set.SceneObject.ActiveSelf);
        Rt.Input.SetButton(GamepadButton.Start, true);
        // Start is still down at the checks, so closing has to happen on the press and not on the
        // release.
        Frames(1);
        Assert.False(set.SceneObject.ActiveSelf);
        Assert.Equal(1, Time.TimeScale);
    }
}

public sealed class SoundToggleTests : GameTest
{
    [Fact]
    public void A_mute_that_outlived_its_scene_shows_as_muted_and_the_toggle_brings_the_sound_back()
    {
        var canvas = UiBuild.Canvas("Canvas");
        new SceneObject("UIManager").AddComponent<UIManager>();
        new SceneObject("GameManager").AddComponent<GameManager>();
        // Only AudioManager is told to mute, before the panel exists; GameManager's flag must
        // agree once the frames have run.
        AudioManager.Instance.AudioMute(0f);
        var set = Metroguard.Content.Panels.SettingsPanelBuilder.Build(canvas.Transform, ScencePanemlType.ScenceType.MANUE);
        Frames(2);
        Assert.True(GameManager.Instance.audioMute);
        set.SceneObject.SetActive(true);
        // The check mark stands for sound being on, so it is hidden while muted.
        Assert.False(set.soundBtn!.Transform.Find("Check")!.SceneObject.ActiveSelf);
        set.soundBtn.Press();
        Assert.False(GameManager.Instance.audioMute);
        // Unmuting sets the background music to the fixed UnmutedVolume.
        Assert.Equal(SetPanel.UnmutedVolume, AudioManager.Instance.bgAduio.Volume);
        Assert.True(set.soundBtn.Transform.Find("Check")!.SceneObject.ActiveSelf);

        // In the menu the home button only closes the panel.
        set.homeBtn!.Press();
        Assert.False(set.SceneObject.ActiveSelf);
    }
}
