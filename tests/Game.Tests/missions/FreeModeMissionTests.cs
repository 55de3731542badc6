/*
 * Runs the free-mode missions on simulated time and checks when each step starts, what it posts to
 * the message board and when the result panel opens. The constructor sets up the shared globals,
 * the hero and the panel; Mission then picks the level and adds one mission component with only
 * the steps a test needs. Enemy groups are FakeEnemyGroup objects, which a test clears by setting
 * remaining to 0. Most waits stop just short of a deadline and then step just past it, so changing
 * a delay in a mission breaks the matching pair of waits.
 */
using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.Tests.Ui;
using ScencePanemlType;

namespace Metroguard.Game.Tests;

public sealed class FreeModeMissionTests : PanelTest
{
    private readonly List<string> board = new();
    private readonly SceneObject hero;
    private ProbePanel result = null!;

    /// <summary>
    /// The listener is added before a test creates its mission, so board holds every MESSION_UI
    /// text in order from the first one. GameType is set here too, and a test that needs another
    /// mode overwrites it before calling Mission.
    /// </summary>
    public FreeModeMissionTests()
    {
        Vars.GameType = FreeModeGameMession.MissionMode;
        new SceneObject("GM").AddComponent<GameManager>();
        hero = new SceneObject("Hero") { Tag = "Player" };
        Modularity.Gamemanager.Instance.player = hero;
        EventCenter.AddListener(EventCentType.MESSION_UI, new CallBack<string>(board.Add));
        BuildCanvas();
        result = Panel("MessionLv", ScenceType.GAME, PanelType.MESSION);
    }

    /// <summary>
    /// Pads the array to its full length with blank configs, so a mission can index any step
    /// without meeting null. Steps(entry for 2) leaves the others blank; an index outside the range
    /// throws.
    /// </summary>
    private static MessionFreeModeConfig[] Steps(params (int Index, MessionFreeModeConfig Step)[] filled)
    {
        var steps = Enumerable.Range(0, FreeModeGameMession.Steps).Select(_ => new MessionFreeModeConfig()).ToArray();
        foreach (var (i, s) in filled) steps[i] = s;
        return steps;
    }

    /// <summary>A group root holding "Mession_02Enemy/Road" with a fake roster, asleep.</summary>
    private static (SceneObject Root, FakeEnemyGroup Group) GroupRoot(string name, Transform? parent = null)
    {
        var root = new SceneObject(name, parent);
        var enemy = new SceneObject("Mession_02Enemy", root.Transform);
        var group = new SceneObject("Road", enemy.Transform).AddComponent<FakeEnemyGroup>();
        // The root goes to sleep last, before any frame runs, so the group's OnStart waits until a
        // mission wakes it. The roster is totalled at that moment, which lets the mission set its
        // counts first.
        root.SetActive(false);
        return (root, group);
    }

    /// <summary>
    /// The level is set before the component is added, and the steps before the next frame runs, so
    /// the mission finds both in place when it starts. The caller has to pair T with a level it
    /// handles; otherwise the mission sleeps.
    /// </summary>
    private T Mission<T>(int level, params (int, MessionFreeModeConfig)[] steps) where T : FreeModeGameMession, new()
    {
        Vars.storyGameLV = level;
        var o = new SceneObject("Mission");
        var m = o.AddComponent<T>();
        m.messionFreeModeConfig = Steps(steps);
        return m;
    }

    [Fact]
    public void Level_0_holding_the_stick_up_for_0_6_s_ends_the_first_lesson_and_the_second_follows_4_s_later()
    {
        var stickObj = new SceneObject("Stick");
        var stick = stickObj.AddComponent<Joystick>();
        var knob = new SceneObject("Knob", stickObj.Transform);
        stick.handle = knob.Transform;
        var upHint = new SceneObject("HintUp", Canvas.Transform, rect: true);
        upHint.AddComponent<Image>();
        var upArrow = new SceneObject("ArrowUp", Canvas.Transform, rect: true);
        var downHint = new SceneObject("HintDown", Canvas.Transform, rect: true);
        downHint.AddComponent<Image>();
        var downArrow = new SceneObject("ArrowDown", Canvas.Transform, rect: true);
        foreach (var o in new[] { upHint, upArrow, downHint, downArrow }) o.SetActive(false);
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0, 0, 40);
        var m = Mission<FreeModeGameMession_01>(0,
            (0, new MessionFreeModeConfig { finishInfo = "Take off", specialGo_01 = upHint, specialGo_03 = upArrow }),
            (1, new MessionFreeModeConfig { finishInfo = "Come down", specialGo_01 = downHint, specialGo_03 = downArrow }),
            (2, new MessionFreeModeConfig { finishInfo = "Reach it", specialGo_01 = target }));
        m._messionJoyStick01 = stick;

        Seconds(2.1f);
        Assert.Equal(["Take off"], board);
        Assert.True(upHint.ActiveSelf && upArrow.ActiveSelf);
        // The handle up for 0.6 s in all: two pushes of 0.3 s.
        knob.Transform.LocalPosition = new Vector3(0, 100, 0);
        Seconds(0.3f);
        knob.Transform.LocalPosition = Vector3.Zero;
        // The second at rest must neither add to the held time nor reset it: 0.3 s before it and
        // 0.3 s after it make up the 0.6 s needed.
        Seconds(1);
        Assert.Single(board);
        knob.Transform.LocalPosition = new Vector3(0, 100, 0);
        Seconds(0.3f);
        knob.Transform.LocalPosition = Vector3.Zero;
        Frames(1);
        Assert.Equal("Finsh  Take off", board[^1]);
        Assert.False(upArrow.ActiveSelf);
        Assert.Equal(0, m.messionIndex);

        // 3.8 s stays inside the 4 s pause between lessons, and the next 0.3 s brings the total to
        // 4.1 s and crosses it.
        Seconds(3.8f);
        Assert.Equal(0, m.messionIndex);
        Seconds(0.3f);
        Assert.Equal(1, m.messionIndex);
        Assert.Equal("Come down", board[^1]);
        Assert.True(downArrow.ActiveSelf);
        Assert.False(upHint.ActiveSelf);
        // The second arrow bobs downward.
        var y0 = downArrow.Transform.LocalPosition.Y;
        Frames(2);
        Assert.True(downArrow.Transform.LocalPosition.Y < y0);
    }

    [Theory]
    [InlineData(2.5f, true)]
    [InlineData(3.5f, false)]
    public void Level_0_last_step_needs_the_hero_within_3_of_the_target_after_3_s(float distance, bool done)
    {
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0, 0, 40);
        var m = Mission<FreeModeGameMession_01>(0, (2, new MessionFreeModeConfig { finishInfo = "Reach it", specialGo_01 = target }));
        // Setting the index directly skips the two stick lessons, whose steps are blank here.
        m.messionIndex = 2;
        hero.Transform.Position = new Vector3(0, 0, 40 - distance);
        // The lessons start 2 s in; the step's 3 s run from there.
        Seconds(4.9f);
        // At 4.9 s the step is not judged yet even with the hero close enough, since 2 s of delay
        // and 3 s in the step make 5 s. The next wait reaches 5.1 s, where 2.5 units passes and
        // 3.5 does not.
        Assert.False(result.SceneObject.ActiveSelf);
        Seconds(0.2f);
        Assert.Equal(done, result.SceneObject.ActiveSelf);
        Assert.Equal(done, m.isFinish);
    }

    /// <summary>
    /// The places repeat every four levels. With n = (level - 4) % 4, the place number is 3 + n and
    /// the soldier count 5 - n, so level 6 gives place 05 with 3 soldiers, and level 8 is back at
    /// place 03 with 5.
    /// </summary>
    public static TheoryData<int, string, int> ClearingCases => new()
    {
        { 4, "FreeModeMession_03Pos", 5 },
        { 5, "FreeModeMession_04Pos", 4 },
        { 6, "FreeModeMession_05Pos", 3 },
        { 7, "FreeModeMession_06Pos", 2 },
        { 8, "FreeModeMession_03Pos", 5 },
    };

    [Theory]
    [MemberData(nameof(ClearingCases))]
    public void The_clearing_mission_takes_the_four_places_in_turn_with_a_shrinking_count(int level, string place, int soldiers)
    {
        Vars.storyGameLV = level;
        var o = new SceneObject("FreeModeGameMession_05");
        // Each place gets its own x, from 300 to 600, so the root's position alone shows which one
        // the mission chose.
        for (var d = 3; d <= 6; d++)
            new SceneObject($"FreeModeMession_0{d}Pos", o.Transform).Transform.Position = new Vector3(d * 100, 0, 7);
        var (root, group) = GroupRoot("Clearing");
        var m = o.AddComponent<FreeModeGameMession_05>();
        m.messionFreeModeConfig = Steps((5, new MessionFreeModeConfig { specialGo_01 = root }));

        Seconds(2.1f);
        Assert.Equal(o.Transform.Find(place)!.Position, root.Transform.Position);
        // Only the first row shrinks with the level; the third stays at 2.
        Assert.Equal([soldiers, 0, 2, 0], group.counts);
        Assert.True(root.ActiveSelf);
        Assert.Equal(["Destory Enemy"], board);

        // This passes the 3 s wait with soldiers still alive, so the panel stays shut because of
        // them and not the timer. Emptying the group then opens it on the next frame.
        Seconds(3.1f);
        Assert.False(result.SceneObject.ActiveSelf);
        group.remaining = 0;
        Frames(1);
        Assert.True(result.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Level_1_group_is_judged_only_after_3_s_in_the_step()
    {
        var place = new SceneObject("Place");
        place.Transform.Position = new Vector3(50, 0, 0);
        var (root, group) = GroupRoot("Group");
        // Without a count here the group would wake with nothing remaining and already look
        // beaten.
        group.counts[0] = 3;
        Mission<FreeModeGameMession_02>(1, (2, new MessionFreeModeConfig { finishInfo = "Clear them", specialGo_01 = root, specialGo_02 = place }));
        Seconds(2.1f);
        Assert.Equal(new Vector3(50, 0, 0), root.Transform.Position);
        Assert.Equal(["Clear them"], board);
        // The group is emptied about 0.1 s into the step. At 4.9 s overall the panel must still be
        // closed, and at 5.2 s, past 2 + 3, it must be open.
        group.remaining = 0;
        Seconds(2.8f);
        Assert.False(result.SceneObject.ActiveSelf);
        Seconds(0.3f);
        Assert.True(result.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The board time is the later of 8 s and five seconds after the mech falls, counted from the
    /// step's start: down at 1 gives max(8, 6) = 8, down at 6 gives max(8, 11) = 11.
    /// </summary>
    [Theory]
    [InlineData(1f, 8f)]
    [InlineData(6f, 11f)]
    public void Level_3_board_shows_5_s_after_the_mech_is_down_never_before_8_s(float downAt, float boardAt)
    {
        var mech = new SceneObject("Mech");
        var ctrl = mech.AddComponent<IsCtrl>();
        mech.SetActive(false);
        var wreck = new SceneObject("Wreck");
        wreck.SetActive(false);
        Mission<FreeModeGameMession_04>(3, (4, new MessionFreeModeConfig { finishInfo = "Destroy the mech", specialGo_01 = mech, specialGo_02 = wreck }));
        Seconds(2f);
        Frames(1);
        Assert.True(mech.ActiveSelf);
        Seconds(downAt);
        ctrl.HP = 0;
        // Stops 0.15 s before the expected time, then the 0.3 s wait lands 0.15 s after it. Mech
        // and wreck must swap no earlier than the board, so the dead mech is still active here.
        Seconds(boardAt - downAt - 0.15f);
        Assert.False(result.SceneObject.ActiveSelf);
        Assert.True(mech.ActiveSelf);
        Seconds(0.3f);
        Assert.True(result.SceneObject.ActiveSelf);
        Assert.False(mech.ActiveSelf);
        Assert.True(wreck.ActiveSelf);
    }

    [Fact]
    public void Level_2_search_ends_2_s_after_only_one_child_is_left_at_the_site()
    {
        var site = new SceneObject("Site");
        var beacon = new SceneObject("Beacon", site.Transform);
        var crates = Enumerable.Range(0, 2).Select(i => new SceneObject($"Crate_{i}", site.Transform)).ToArray();
        crates[0].Transform.Position = new Vector3(30, 0, 0);
        crates[1].Transform.Position = new Vector3(0, 0, 30);
        foreach (var c in crates) c.AddComponent<MessionSearchItem>();
        site.SetActive(false);
        // The hero starts far from both crates, so the five seconds that follow show that time
        // alone does not finish the search.
        hero.Transform.Position = new Vector3(-50, 0, 0);
        Mission<FreeModeGameMession_03>(2, (0, new MessionFreeModeConfig { finishInfo = "Search", specialGo_01 = site, specialGo_02 = beacon }));
        Seconds(2.1f);
        Assert.True(site.ActiveSelf);
        Seconds(5);
        Assert.False(result.SceneObject.ActiveSelf);
        // This is about 1.4 units from the first crate and 41 from the second, so only the first
        // is picked up. The beacon and the second crate remain.
        hero.Transform.Position = new Vector3(29, 0, 1);
        Frames(2);
        Assert.Equal(2, site.Transform.ChildCount);
        // The second crate goes by being attacked instead of approached, which leaves the beacon
        // as the one child that ends the search.
        crates[1].SendMessage("BeAttack", 1);
        Frames(2);
        Assert.Equal(1, site.Transform.ChildCount);
        Seconds(1.8f);
        Assert.False(result.SceneObject.ActiveSelf);
        Seconds(0.3f);
        Assert.True(result.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(1, 1)]
    [InlineData(1, 3)]
    public void A_lesson_that_is_not_for_the_mode_or_level_sleeps(int mode, int level)
    {
        Vars.GameType = mode;
        var m = Mission<FreeModeGameMession_01>(level, (0, new MessionFreeModeConfig { finishInfo = "Take off" }));
        Seconds(3);
        // Three seconds is past the 2 s at which a running lesson posts its text, so an empty
        // board means the lesson is off and not merely late.
        Assert.False(m.Enabled);
        Assert.Empty(board);
    }

    [Fact]
    public void The_board_opens_once_and_not_again_after_the_player_has_answered_it()
    {
        // The counts stay at zero, so the group wakes with nothing remaining and the step is won
        // as soon as its 3 s are over.
        var (root, group) = GroupRoot("Group");
        Mission<FreeModeGameMession_02>(1, (2, new MessionFreeModeConfig { specialGo_01 = root }));
        Seconds(5.5f);
        Assert.True(result.SceneObject.ActiveSelf);
        // Hiding the panel stands for the player's answer. The group is still empty, so a mission
        // that opened the board whenever its condition held would show it again within the next
        // second.
        result.SceneObject.SetActive(false);
        Seconds(1);
        Assert.False(result.SceneObject.ActiveSelf);
        Assert.Equal(0, group.remaining);
    }

    [Fact]
    public void Judging_a_group_and_tracking_the_objective_allocate_nothing_per_frame()
    {
        Vars.storyGameLV = 5;
        var o = new SceneObject("FreeModeGameMession_05");
        new SceneObject("FreeModeMession_04Pos", o.Transform);
        var (root, group) = GroupRoot("Clearing");
        var m = o.AddComponent<FreeModeGameMession_05>();
        m.messionFreeModeConfig = Steps((5, new MessionFreeModeConfig { specialGo_01 = root }));
        var text = new SceneObject("Lines", Canvas.Transform, rect: true).AddComponent<Text>();
        new SceneObject("Tracker").AddComponent<MessionTracker>().text = text;
        // Six seconds goes past the start delay and the 3 s in the step, so the measured frames
        // include the group check and not just the waiting.
        Seconds(6);
        Assert.Equal("<Color=#FFC440>Destory Enemy</Color>", text.Value);

        var bytes = Allocations.Steady(() => Frames(30));
        Assert.True(bytes == 0, $"30 mission frames allocated {bytes} bytes");
        // Level 5 spawns 4 + 2 enemies and none are removed, so the step was still being judged
        // during the measurement.
        Assert.True(group.remaining > 0);
    }

    [Fact]
    public void The_objective_list_shows_the_running_level_step_and_how_far_its_place_is()
    {
        var place = new SceneObject("Place");
        place.Transform.Position = new Vector3(50, 0, 0);
        var (root, _) = GroupRoot("Group");
        // A lesson that sleeps on this level sits beside the one that runs.
        Mission<FreeModeGameMession_01>(1);
        // The tracker has two missions to choose from and must take its line from this one, not
        // from the lesson asleep beside it.
        Mission<FreeModeGameMession_02>(1, (2, new MessionFreeModeConfig { finishInfo = "Clear them", specialGo_01 = root, specialGo_02 = place }));
        var text = new SceneObject("Lines", Canvas.Transform, rect: true).AddComponent<Text>();
        new SceneObject("Tracker").AddComponent<MessionTracker>().text = text;
        Seconds(2.2f);
        // The distance runs from the hero at the origin to specialGo_02, not to the enemy group.
        Assert.Equal("<Color=#FFC440>Clear them  50 m</Color>", text.Value);
        hero.Transform.Position = new Vector3(20, 0, 0);
        Frames(1);
        Assert.Equal("<Color=#FFC440>Clear them  30 m</Color>", text.Value);
        // Five metres away the distance is left out altogether. The test only shows that 5 m is
        // near enough for that and 30 m is not.
        hero.Transform.Position = new Vector3(45, 0, 0);
        Frames(1);
        Assert.Equal("<Color=#FFC440>Clear them</Color>", text.Value);
    }
}
