/*
 * Checks the survival level's wave cycle: countdown, spawning, the break between waves,
 * advertisements, doors and the wave report, along with how enemies die and attack. The
 * constructor makes an empty level object and an enemy template; a test then builds its waves with
 * Wave and hands them to Start, which adds and activates LvCtrl. From there the tests only advance
 * time, deal hits through HitProtocol and read LvCtrl's state. Spawn points are children of the
 * level object, so they are made after the constructor and before Start.
 */
using System.Numerics;
using Metroguard.Engine;
using SurvivalSpace;

namespace Metroguard.Game.Tests;

public sealed class SurvivalLevelTests : GameTest
{
    private readonly SceneObject level;
    private readonly SceneObject template;

    public SurvivalLevelTests()
    {
        new SceneObject("GM").AddComponent<GameManager>();
        level = new SceneObject("Level");
        // Videos get zero length, so the timings below have to allow only for waves and breaks.
        Rt.Module<LocalAdPlatform>().Settings.VideoSeconds = 0;
        template = Rt.Scenes.BuildTemplate(() =>
        {
            var e = new SceneObject("Zombie") { Tag = HitProtocol.TagEnemy };
            e.AddComponent<SurvivalSpace.EnemyCtrl>();
            return e;
        });
    }

    private Transform Point(string name, Vector3 at)
    {
        var p = new SceneObject(name, level.Transform);
        p.Transform.Position = at;
        return p.Transform;
    }

    /// <summary>
    /// With the defaults a wave has no spawn points and a cap of 0, so nothing spawns and its end
    /// depends on time alone.
    /// </summary>
    private static EnemyConfig Wave(int id, float time, int max = 0, int rate = 0, bool both = false, params Transform[] points) =>
        new() { lvID = id, lvTime = time, enemyMax = max, bornEnemyFrequency = rate, isDoubleBorn = both, bornEnemyTrans = points };

    /// <summary>
    /// Adds LvCtrl to the shared level object, so a test calls it once. The table may hold one
    /// entry or several, in playing order.
    /// </summary>
    private LvCtrl Start(params EnemyConfig[] table)
    {
        // Added inactive so the table is in place before the level's creation step.
        level.SetActive(false);
        var lv = level.AddComponent<LvCtrl>();
        lv.enemy = template;
        lv.enemyConfig = table;
        var text = new SceneObject("Timer", null, rect: true);
        lv.timerShow = text.AddComponent<Text>();
        level.SetActive(true);
        return lv;
    }

    [Fact]
    public void A_one_minute_wave_shows_no_minute_its_first_step_already_counts_down()
    {
        var lv = Start(Wave(1, 60));
        Frames(1);
        // The first frame already takes one second off: 60 becomes 59, so 01:00 is never
        // displayed.
        Assert.Equal("<Color=#7AF4FB>00:59</Color>", lv.timerShow!.Value);
        Seconds(1);
        Assert.Equal("<Color=#7AF4FB>00:58</Color>", lv.timerShow.Value);
    }

    /// <summary>
    /// The first number is the live count after one frame, and each later one is the count a second
    /// after that. With both points, 6 + 6 would be 12, which the cap cuts to 10.
    /// </summary>
    public static TheoryData<bool, int[]> SpawnCases => new()
    {
        // Both points every second: 3 each, up to the cap of 10.
        { true, [6, 10, 10] },
        // One random point a second: 3 a second, up to the cap.
        { false, [3, 6, 9, 10, 10] },
    };

    [Theory]
    [MemberData(nameof(SpawnCases))]
    public void The_live_count_climbs_by_the_spawn_rate_and_stops_at_the_cap(bool both, int[] counts)
    {
        var a = Point("A", new Vector3(-5, 0, 0));
        var b = Point("B", new Vector3(5, 0, 0));
        var lv = Start(Wave(1, 30, max: 10, rate: 3, both: both, a, b));
        Frames(1);
        Assert.Equal(counts[0], lv.LiveCount);
        for (var i = 1; i < counts.Length; i++)
        {
            Seconds(1);
            Assert.Equal(counts[i], lv.LiveCount);
        }
        var first = lv._enemyList[0];
        // A spawned enemy is parented to its spawn point. Either is accepted because the
        // single-point case picks at random.
        Assert.True(first.Transform.Parent == a || first.Transform.Parent == b);
    }

    [Theory]
    [InlineData(true, true, true, "Sphere (1)")]
    [InlineData(true, true, false, "Sphere (2)")]
    [InlineData(true, false, false, "Sphere (3)")]
    [InlineData(false, false, false, "Sphere (4)")]
    // A fallen middle wall stops the chain there: (4) → (3) only.
    [InlineData(true, false, true, "Sphere (3)")]
    [InlineData(false, true, true, "Sphere (4)")]
    public void Spawning_behind_a_standing_wall_moves_to_the_point_in_front(bool wall16, bool wall11, bool wall8, string expected)
    {
        // The rule finds walls by these names under this group, so the names must match exactly.
        // Standing wall 16 moves a spawn from (4) to (3), wall 11 from (3) to (2), and wall 8 from
        // (2) to (1).
        var group = new SceneObject(LvCtrl.WallGroupName);
        foreach (var (name, up) in new[] { ("AreaWall (16)", wall16), ("AreaWall (11)", wall11), ("AreaWall (8)", wall8) })
            new SceneObject(name, group.Transform).SetActive(up);
        var points = Enumerable.Range(1, 4).Select(i => Point($"Sphere ({i})", new Vector3(0, 0, i * 10))).ToArray();
        var lv = Start(Wave(1, 5, max: 1, rate: 1, both: false, points[3]));
        Frames(1);
        // The rule is checked directly and then through a real spawn, where a cap of 1 leaves a
        // single enemy to look at.
        Assert.Equal(expected, lv.ApplyWallRule(points[3])!.SceneObject.Name);
        Assert.Equal(expected, Assert.Single(lv._enemyList).Transform.Parent!.SceneObject.Name);
    }

    [Fact]
    public void Waves_follow_the_table_with_a_ten_second_break_and_the_last_repeats()
    {
        var lv = Start(Wave(1, 1), Wave(2, 1), Wave(3, 1));
        Frames(1);
        var starts = new List<int> { lv.nowLV.lvID };
        var current = lv.nowLV;
        for (var f = 0; f < RuntimeFixture.FramesFor(50); f++)
        {
            Frames(1);
            // Compares references, not lvID: the repeated last wave has the same number 3 and
            // would otherwise go unnoticed.
            if (ReferenceEquals(current, lv.nowLV)) continue;
            current = lv.nowLV;
            starts.Add(current.lvID);
        }
        // Each wave is 1 s of play and 10 s of break; after the third the third comes again, as a fresh copy.
        Assert.Equal([1, 2, 3, 3, 3], starts);
        // The countdown runs on a copy, so the table entry still holds its full second and can be
        // used again for the repeat.
        Assert.Equal(1f, lv.enemyConfig[2].lvTime);
    }

    [Fact]
    public void The_break_waits_for_the_last_enemy()
    {
        var a = Point("A", Vector3.Zero);
        var lv = Start(Wave(1, 1, max: 1, rate: 1, both: true, a), Wave(2, 5));
        // Wave and break alone would be over after 1 + 10 = 11 s, so at 15 s only the living enemy
        // can be holding the first wave. The break time is still untouched.
        Seconds(15);
        Assert.Equal(1, lv.nowLV.lvID);
        Assert.Equal(LvCtrl.BreakSeconds, lv.preparationTime);
        HitProtocol.Attack(lv._enemyList[0], 1000);
        // The ten-second break starts with the kill, so 11 s is enough to reach the second wave.
        Seconds(11);
        Assert.Equal(2, lv.nowLV.lvID);
    }

    [Fact]
    public void Advertisements_skip_the_first_wave_end_and_every_third_is_a_video()
    {
        var lv = Start(Wave(1, 1));
        // Wave ends at 1 s, then every 11 s: seven ends by 72 s.
        Seconds(73);
        Assert.Equal(7, lv.chapingLV);
        // Seven wave ends less the skipped first give six requests, of which the third and the
        // sixth are videos.
        Assert.Equal(["interstitial", "interstitial", "video", "interstitial", "interstitial", "video"], lv.adRequests);
    }

    [Fact]
    public void A_lethal_hit_kills_once_drops_the_coin_and_a_second_hit_is_ignored()
    {
        var lv = Start(Wave(1, 100));
        var e = new SceneObject("Zombie") { Tag = HitProtocol.TagEnemy };
        var coin = new SceneObject("Coin", e.Transform);
        // The coin waits as a hidden child of the enemy. Death must detach and show it, or it
        // would be destroyed along with its parent.
        coin.SetActive(false);
        var ctrl = e.AddComponent<SurvivalSpace.EnemyCtrl>();
        Frames(1);
        // This enemy was not spawned by the level, yet it is in the list after one frame, so
        // enemies enter it themselves.
        Assert.Contains(e, lv._enemyList);
        HitProtocol.Attack(e, 150);
        // Enemy health starts at 100 and may go below zero: 100 - 150 = -50. The second hit must
        // not lower it further.
        Assert.Equal(-50, ctrl.blood);
        Assert.True(ctrl.IsDead);
        Assert.DoesNotContain(e, lv._enemyList);
        Assert.Null(coin.Transform.Parent);
        Assert.True(coin.ActiveSelf);
        HitProtocol.Attack(e, 150);
        Assert.Equal(-50, ctrl.blood);
        // The body stays for two seconds: present at 1.9 s and gone at 2.1 s.
        Seconds(1.9f);
        Assert.True(e.IsAlive);
        Seconds(0.2f);
        Assert.False(e.IsAlive);
        Assert.True(coin.IsAlive);
    }

    [Fact]
    public void An_enemy_close_to_the_hero_hits_it_for_one_every_three_seconds()
    {
        Start(Wave(1, 100));
        var hero = new SceneObject("Hero");
        var probe = hero.AddComponent<MessageProbe>();
        // Enemies find their target through GameManager, so a plain object with a probe that
        // records hits can stand for the hero.
        GameManager.Instance.player = hero;
        var e = new SceneObject("Zombie") { Tag = HitProtocol.TagEnemy };
        e.Transform.Position = new Vector3(1, 0, 0);
        e.AddComponent<SurvivalSpace.EnemyCtrl>();
        // The first hit comes after a full interval, not on contact: none at 2.9 s, one at 3.1 s,
        // two at 6.1 s.
        Seconds(2.9f);
        Assert.Empty(probe.hits);
        Seconds(0.2f);
        Assert.Equal([1], probe.hits);
        Seconds(3f);
        Assert.Equal([1, 1], probe.hits);
    }

    [Fact]
    public void A_fallen_door_leaves_the_pointer_list()
    {
        var door = new SceneObject("AreaWall (8)");
        door.AddComponent<AreaDoorCtrl>();
        door.SetActive(false);
        var wave = Wave(1, 100);
        wave.lvShows = [door];
        wave.openDoor = door;
        var lv = Start(wave);
        Seconds(1.5f);
        Assert.True(door.ActiveSelf);
        Assert.Equal([door.Transform], lv.doorYinDaoS);
        door.SetActive(false);
        // No frame runs between hiding the door and this check, so the list has to change as part
        // of the door being switched off.
        Assert.Empty(lv.doorYinDaoS);
    }

    [Fact]
    public void The_wave_reached_is_reported_once_on_pause_and_not_again_on_quit()
    {
        var lv = Start(Wave(1, 1), Wave(2, 30));
        // The first wave and its break take 11 s, so the second has been running for about one
        // second.
        Seconds(12);
        Assert.Equal(2, lv.nowLV.lvID);
        var played = lv.playTime;
        Rt.SetPaused(true);
        Seconds(3);
        // The play-time counter stops with the pause.
        Assert.Equal(played, lv.playTime);
        Rt.SetPaused(false);
        // Destroying the level plays the part of quitting. The pause has already sent the report,
        // so there must still be a single record afterwards.
        SceneObject.Destroy(level);
        Frames(1);
        var analytics = (LocalAnalytics)Orvyn_ADS_GOOGLE.Instance.analyticsPlatform!;
        var r = Assert.Single(analytics.Records, a => a.Name == LvCtrl.StatsEvent);
        Assert.Equal("摘要：2", r.Values[LvCtrl.StatsKey]);
        Assert.Contains(Logs.Lines, l => l.Text == "chapingLV:1");
    }
}
