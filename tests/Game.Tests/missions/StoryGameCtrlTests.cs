/*
 * Exercises StoryGameCtrl from its delayed set-up, through judging, to the result panel. The
 * constructor fills the global mission tables with good and broken rows, and Build picks a level,
 * then creates the controller with its marker and enemy group. Tests meet an objective by moving
 * the hero, emptying the group or setting a driving flag, and read the outcome from the board
 * texts and the panel. Vars is global, so level and completion counts have to be set before the
 * controller starts.
 */
using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.Tests.Ui;
using ScencePanemlType;

namespace Metroguard.Game.Tests;

/// <summary>A four-row roster that spawns when woken; the test empties it.</summary>
public sealed class FakeEnemyGroup : Behaviour, IMessionEnemyGroup
{
    public readonly int[] counts = new int[4];
    public bool spawned;
    public int remaining;

    public int RosterRows => counts.Length;

    public void SetEnemyCount(int row, int count) => counts[row] = count;

    public bool HasSpawned => spawned;

    public int Remaining => remaining;

    /// <summary>
    /// The total is taken once, on waking, so counts set afterwards do not change remaining. Counts
    /// of 3, 0, 0, 0 give 3, and from there only the test lowers it.
    /// </summary>
    protected override void OnStart()
    {
        remaining = counts.Sum();
        spawned = true;
    }
}

public sealed class StoryGameCtrlTests : PanelTest
{
    private readonly List<string> board = new();
    private readonly SceneObject hero;
    private StoryGameCtrl ctrl = null!;
    private SceneObject marker = null!, enemy = null!, road = null!;
    private FakeEnemyGroup group = null!;
    private ProbePanel result = null!;

    public StoryGameCtrlTests()
    {
        // Code 2 has a fourth field that must be ignored. Code 4 has a letter where a number
        // belongs and code 5 gives two counts for four rows, so both must be rejected.
        Vars.messionCode =
        [
            Code(0, "Reach the docks", MessionType.到达指定地点, "12.5,0,-40"),
            Code(1, "Beat three soldiers", MessionType.击杀普通敌人, "3~0~0~0"),
            Code(2, "Reach the tower", MessionType.到达指定地点, "0,0,60,extra"),
            Code(3, "Take a car", MessionType.抢夺目标点车辆, ""),
            Code(4, "Broken place", MessionType.到达指定地点, "1,x,2"),
            Code(5, "Too few counts", MessionType.击杀普通敌人, "3~0"),
        ];
        // A level is a position in this table, not an id: level 0 is the row with id 1. The level
        // past the end is therefore 5.
        Vars.messionSysetm =
        [
            new MessionSysetm { id = 1, messionCode = [0, 1] },
            new MessionSysetm { id = 2, messionCode = [2] },
            new MessionSysetm { id = 3, messionCode = [3] },
            new MessionSysetm { id = 4, messionCode = [4] },
            new MessionSysetm { id = 5, messionCode = [0, 5] },
        ];
        new SceneObject("GM").AddComponent<GameManager>();
        hero = new SceneObject("Hero") { Tag = "Player" };
        hero.Transform.Position = new Vector3(100, 0, 100);
        Modularity.Gamemanager.Instance.player = hero;
        EventCenter.AddListener(EventCentType.MESSION_UI, new CallBack<string>(board.Add));
    }

    private static MessionCode Code(int id, string info, MessionType type, string p) =>
        new() { messionCodeId = id, messionInfo = info, messionType = type, code_Paramer = p };

    /// <summary>
    /// Level and mode go in first and the controller comes last, when its marker, enemy and
    /// sleeping group are already beneath it.
    /// </summary>
    private void Build(int lv, int gameType = 2)
    {
        Vars.storyGameLV = lv;
        Vars.GameType = gameType;
        BuildCanvas();
        result = Panel("MessionLv", ScenceType.GAME, PanelType.MESSION);
        var o = new SceneObject("StoryGameCtrl");
        marker = new SceneObject(StoryGameCtrl.MoveMarkerName, o.Transform);
        enemy = new SceneObject(StoryGameCtrl.EnemyName, o.Transform);
        road = new SceneObject("Road", enemy.Transform);
        group = road.AddComponent<FakeEnemyGroup>();
        // Kept asleep so the controller can set the counts before the group totals them in
        // OnStart.
        road.SetActive(false);
        ctrl = o.AddComponent<StoryGameCtrl>();
    }

    [Fact]
    public void Move_then_three_soldiers_places_both_shows_both_lines_and_finishes_once_the_group_is_gone()
    {
        Build(0);
        Seconds(0.4f);
        Assert.Empty(board);
        // Set-up happens at about 0.5 s: nothing is posted at 0.4 s, and by 0.6 s the hero has
        // been moved to the origin.
        Seconds(0.2f);
        Assert.Equal(Vector3.Zero, hero.Transform.Position);
        Assert.Equal(["Reach the docks\nBeat three soldiers\n"], board);
        Assert.Equal(new Vector3(12.5f, 0, -40), marker.Transform.LocalPosition);
        Assert.Equal(new Vector3(12.5f, 0, -40), enemy.Transform.LocalPosition);
        Assert.True(road.ActiveSelf);
        Assert.Equal([3, 0, 0, 0], group.counts);
        // Two objectives: the move is met on the first judged frame, the hero nowhere near.
        Frames(2);
        Assert.Equal(1, Vars.messionSysetm[0].messionComplete);
        Assert.False(marker.ActiveSelf);
        // With one objective of two met, the wait must not post a finish message or open the
        // panel.
        Seconds(3);
        Assert.Single(board);
        group.remaining = 0;
        Frames(1);
        Assert.Equal(["Reach the docks\nBeat three soldiers\n", "Finish\nReach the docks\nBeat three soldiers\n"], board);
        Assert.False(result.SceneObject.ActiveSelf);
        Seconds(2.1f);
        Assert.True(result.SceneObject.ActiveSelf);
        Seconds(1);
        Assert.Equal(2, board.Count);
    }

    /// <summary>
    /// The marker stands at z = 60, so a distance of 21 puts the hero at z = 39, just outside the
    /// limit, and 19 at z = 41, just inside.
    /// </summary>
    [Theory]
    [InlineData(21f, false)]
    [InlineData(19f, true)]
    public void A_single_move_objective_needs_the_hero_within_20_of_the_marker(float distance, bool done)
    {
        Build(1);
        Seconds(0.6f);
        Assert.Equal(new Vector3(0, 0, 60), marker.Transform.Position);
        hero.Transform.Position = new Vector3(0, 0, 60 - distance);
        Seconds(0.5f);
        Assert.Equal(done, !marker.ActiveSelf);
        Assert.Equal(done ? 2 : 1, board.Count);
        Seconds(2.1f);
        Assert.Equal(done, result.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(9)]
    public void A_level_index_past_the_table_starts_level_0(int lv)
    {
        // A leftover count of 2 would already equal the level's two objectives. The count of 1
        // after the first judged frame shows that set-up cleared it.
        Vars.messionSysetm[0].messionComplete = 2;
        Build(lv);
        Seconds(0.6f);
        Assert.Equal(0, Vars.storyGameLV);
        Assert.Equal(["Reach the docks\nBeat three soldiers\n"], board);
        Frames(1);
        Assert.Equal(1, Vars.messionSysetm[0].messionComplete);
    }

    /// <summary>
    /// The two flags live in different singletons, one for cars and one for the mech, and either is
    /// enough alone.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Seizing_a_car_finishes_when_the_hero_drives_a_car_or_boards_the_mech(bool car, bool mech)
    {
        Build(2);
        Seconds(1);
        Assert.Single(board);
        Modularity.Gamemanager.Instance.isDriving = car;
        GameManager.Instance.isDriving = mech;
        Frames(1);
        Assert.Equal("Finish\nTake a car\n", board[^1]);
    }

    /// <summary>
    /// In the second case the first objective is valid and only the second is broken, yet nothing
    /// is posted: one bad parameter stops the whole level.
    /// </summary>
    [Theory]
    [InlineData(3, "messionCode[4].code_Paramer")]
    [InlineData(4, "messionCode[5].code_Paramer")]
    public void A_bad_parameter_stops_the_set_up_with_a_message_naming_the_field(int lv, string field)
    {
        Build(lv);
        Seconds(3);
        Assert.Empty(board);
        Assert.False(ctrl.messionStart);
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("MangerVars.json", StringComparison.Ordinal) && l.Text.Contains(field, StringComparison.Ordinal));
        Assert.False(result.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Mode 3 has to switch the object off before set-up, which would otherwise move the hero to
    /// the origin.
    /// </summary>
    [Fact]
    public void The_siege_switches_the_controller_off_and_leaves_the_hero_where_it_stands()
    {
        Build(0, gameType: 3);
        Seconds(1);
        Assert.False(ctrl.SceneObject.ActiveSelf);
        Assert.Empty(board);
        Assert.Equal(new Vector3(100, 0, 100), hero.Transform.Position);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Judging_an_unmet_objective_allocates_nothing(int lv)
    {
        Build(lv);
        Seconds(1);
        // Guards the measurement, since judging a level that failed to set up might do no work and
        // pass for nothing.
        Assert.True(ctrl.messionStart);
        var bytes = Allocations.Steady(() =>
        {
            for (var i = 0; i < 100; i++) ctrl.JudgeMessionIsFinish();
        });
        Assert.Equal(0, bytes);
    }
}
