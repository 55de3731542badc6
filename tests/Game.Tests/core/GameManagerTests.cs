/*
 * Checks the central game manager: crime level, experience, the two damage paths, coins, effect
 * lookup, the sorted enemy list and a timed achievement. Each test gets a fresh manager on its own
 * scene object, sets its public fields or the shared Vars, makes a call or steps time, and reads
 * the fields back. A time scale of 0 is how the tests see that the game was stopped, by a level-up
 * or by a game over.
 */
using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Game.Tests;

public sealed class GameManagerTests : GameTest
{
    private readonly GameManager gm;

    public GameManagerTests() => gm = new SceneObject("GM").AddComponent<GameManager>();

    /// <summary>
    /// In types 1 and 2 a sum of ten or more raises the level by one, up to 5, and keeps the
    /// remainder over ten: 3 + 25 = 28 leaves 8 and one level, not two. At level 5 the points still
    /// fold, so 9 + 1 gives 0. In type 3 at level 5 the sum is kept: 74 + 2 = 76.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 0, 25, 8, 1)] // one level per call, whatever the amount
    [InlineData(1, 9, 5, 1, 0, 5)]
    [InlineData(2, 9, 5, 1, 0, 5)]
    [InlineData(1, 9, 4, 1, 0, 5)]
    [InlineData(1, 0, 0, 9, 9, 0)]
    [InlineData(1, 5, 2, 5, 0, 3)]
    // The endless siege: the frames' points and a kill's add up, never folded back.
    [InlineData(3, 74, 5, 2, 76, 5)]
    [InlineData(3, 9, 5, 1, 10, 5)]
    public void Crime_points_raise_the_level(int gameType, int value, int level, int add, int expectValue, int expectLevel)
    {
        Vars.GameType = gameType;
        gm.cirmeValue = value;
        gm.cirmeLV = level;
        gm.CirmeValueChange(add);
        Assert.Equal((expectValue, expectLevel), (gm.cirmeValue, gm.cirmeLV));
    }

    /// <summary>
    /// The limit itself does not count: 5 + 5 = 10 changes nothing, while 6 + 5 = 11 raises the
    /// level. Experience then restarts at 0, so the point above ten is lost.
    /// </summary>
    [Theory]
    [InlineData(6, 5, 2, 0, 0f)]
    [InlineData(5, 5, 1, 10, 1f)]
    [InlineData(10, 1, 2, 0, 0f)]
    public void Experience_above_ten_raises_the_level_and_pauses(int exp, int add, int expectLevel, int expectExp, float expectScale)
    {
        Vars.playerInfo.exp = exp;
        gm.AddExp(add);
        Assert.Equal((expectLevel, expectExp), (Vars.playerInfo.leve, Vars.playerInfo.exp));
        Assert.Equal(expectScale, Time.TimeScale);
    }

    /// <summary>
    /// A positive change is damage, a negative one heals. With isLayzer set, a change of 3 takes
    /// 15. Game over comes at 10 or below: 20 - 10 stops the game, 21 - 10 = 11 does not.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1000, 3, 985, false)]
    [InlineData(false, true, 1000, 50, 1000, false)]
    [InlineData(false, true, 500, -100, 600, false)] // healing passes the invincibility
    [InlineData(false, false, 1000, -50, 1000, false)] // capped at full health
    [InlineData(false, false, 20, 10, 10, true)] // ends at 10, not 0
    [InlineData(false, false, 21, 10, 11, false)]
    public void Older_damage_path(bool layzer, bool wuDi, int blood, int change, int expectBlood, bool gameOver)
    {
        // These flags belong to GameManager; Modularity.Gamemanager has flags of the same names,
        // which the skill tests use.
        gm.isLayzer = layzer;
        gm.wuDi = wuDi;
        gm.blood = blood;
        gm.GetBloodChange(change);
        Assert.Equal(expectBlood, gm.blood);
        Assert.Equal(gameOver ? 0f : 1f, Time.TimeScale);
    }

    /// <summary>
    /// Health stops at zero: 30 - 40 gives 0 and game over, not -10. The companion list must be
    /// empty here, since a companion would take the hit.
    /// </summary>
    [Theory]
    [InlineData(1000, 40, 960, false)]
    [InlineData(30, 40, 0, true)]
    [InlineData(1000, -50, 1050, false)] // no cap on this path
    public void Newer_damage_path_without_companions(int blood, int change, int expectBlood, bool gameOver)
    {
        gm.blood = blood;
        gm.BloodChange(change);
        Assert.Equal(expectBlood, gm.blood);
        Assert.Equal(gameOver ? 0f : 1f, Time.TimeScale);
    }

    [Fact]
    public void A_companion_takes_the_hit_as_one_point()
    {
        var companion = new SceneObject("LiaoJi");
        var probe = companion.AddComponent<MessageProbe>();
        Modularity.Gamemanager.Instance.liaoJiList.Add(companion);
        gm.BloodChange(40);
        Assert.Equal(1000, gm.blood);
        Assert.Equal([1], probe.hits);
    }

    /// <summary>
    /// The destroyed object stands first in the list, so it has to be skipped and removed before
    /// the live one takes the hit. Once no live companion is left, the same call that empties the
    /// list also costs the hero 1000 - 40 = 960.
    /// </summary>
    [Fact]
    public void A_destroyed_companion_is_dropped_and_shields_nothing()
    {
        var dead = new SceneObject("gone");
        var live = new SceneObject("LiaoJi");
        var probe = live.AddComponent<MessageProbe>();
        var list = Modularity.Gamemanager.Instance.liaoJiList;
        list.Add(dead);
        list.Add(live);
        SceneObject.Destroy(dead);
        gm.BloodChange(40);
        Assert.Equal(1000, gm.blood);
        Assert.Equal([1], probe.hits);
        Assert.Equal([live], list);

        SceneObject.Destroy(live);
        gm.BloodChange(40);
        Assert.Equal(960, gm.blood);
        Assert.Empty(list);
    }

    [Fact]
    public void Coins_refuse_an_overdraft_and_coin_change_saves()
    {
        Assert.False(gm.GetCoin(-501));
        // The smallest int has no positive counterpart, so a check that negated the amount would
        // overflow and could let this through.
        Assert.False(gm.GetCoin(int.MinValue));
        Assert.Equal(500, gm.GetCoin());
        Assert.True(gm.GetCoin(-500));
        Assert.Equal(0, gm.GetCoin());
        // GetCoin with an amount changes the balance without saving. CoinChange writes the record,
        // which begins with the coin count, and unlike GetCoin it may go below zero.
        Assert.False(Prefs.HasKey(SaveRecord.Key));
        gm.CoinChange(-10);
        Assert.Equal(-10, gm.GetCoin());
        Assert.StartsWith("-10_", Prefs.GetString(SaveRecord.Key), StringComparison.Ordinal);
    }

    [Fact]
    public void Effect_lookup_returns_the_first_template_of_the_type()
    {
        var a = Rt.Scenes.BuildTemplate(() => new SceneObject("heal_a"));
        var b = Rt.Scenes.BuildTemplate(() => new SceneObject("heal_b"));
        Rt.Resources.Register("Effects/heal_a", () => a);
        Rt.Resources.Register("Effects/heal_b", () => b);
        // The template itself is returned, not a copy, so whoever places the effect must not treat
        // the result as a fresh object.
        Assert.Same(a, gm.InsEffect(JinnegEffectType.恢复效果));
        Assert.Null(gm.InsEffect(JinnegEffectType.黑洞));
        Assert.Null(gm.InsEffect(JinnegEffectType.激光特效)); // its template is not in the content
    }

    /// <summary>
    /// Places the object on the x axis, so with the hero at 0 the x value is its distance.
    /// </summary>
    private static SceneObject At(string name, float x)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, 0, 0);
        return o;
    }

    [Fact]
    public void Enemies_are_sorted_nearest_first_and_destroyed_ones_dropped()
    {
        gm.player = At("hero", 0);
        var far = At("far", 30);
        var near = At("near", 10);
        var mid = At("mid", 20);
        var gone = At("gone", 5);
        foreach (var e in new[] { far, gone, near, mid }) gm.AddGameObjectsEnemy(e);
        // Adding the same enemy again is ignored, hence 4 entries and not 5 before the sort.
        gm.AddGameObjectsEnemy(far);
        SceneObject.Destroy(gone);
        // The list is left alone until about 2 s: at 1.9 s the destroyed enemy is still in it, at
        // 2.1 s it is gone. As the nearest at 5, it would otherwise come first.
        Seconds(1.9f);
        Assert.Equal(4, gm.gameObjectsE.Count);
        Seconds(0.2f);
        Assert.Equal([near, mid, far], gm.gameObjectsE);
    }

    [Fact]
    public void Sorting_without_a_hero_keeps_the_order_and_keeps_running()
    {
        var a = At("a", 30);
        var b = At("b", 10);
        gm.AddGameObjectsEnemy(a);
        gm.AddGameObjectsEnemy(b);
        Seconds(3f);
        Assert.Equal([a, b], gm.gameObjectsE);
        // A pass without a hero must not end the repeating sort: the hero appears after 3 s, and
        // the list is in order by 4.1 s.
        gm.player = At("hero", 0);
        Seconds(1.1f);
        Assert.Equal([b, a], gm.gameObjectsE);
    }

    [Fact]
    public void Three_minutes_in_a_scene_finish_achievement_two()
    {
        Frames(1);
        // Quarter-second steps keep three minutes cheap to simulate. The two checks stand at about
        // 179 s and 180.5 s, either side of the limit.
        Seconds(179f, 0.25f);
        Assert.False(Vars.achievementInfos[2].isFinish);
        Seconds(1.5f, 0.25f);
        Assert.True(Vars.achievementInfos[2].isFinish);
    }

    [Fact]
    public void Creation_asks_for_thirty_frames_a_second()
    {
        Assert.Equal(30, Time.TargetFrameRate);
        Assert.Same(Vars, gm.manager);
    }
}
