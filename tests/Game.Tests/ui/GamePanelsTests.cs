/*
 * Plays through the level-up, defeat and result panels by pressing their real buttons and checking
 * time scale, coins, skills and level index. The constructor registers Build as a scene and loads
 * it, so when a panel reloads the scene, Build runs again and replaces the panel fields.
 * GameManager opens the defeat and level-up panels when blood or experience changes; the result
 * panel is switched on directly. Opening the defeat or level-up panel sets the time scale to 0,
 * and leaving it has to set it back to 1.
 */
using Metroguard.Content.Panels;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using ScencePanemlType;

namespace Metroguard.Game.Tests.Ui;

/// <summary>The game scene's panels built as the content builds them, in a scene that can be reloaded, driven by presses.</summary>
public sealed class GamePanelsTests : GameTest
{
    private const string Scene = "PanelFixture";
    private readonly LocalAdPlatform ads;
    /// <summary>
    /// Assigned by Build on each load, so after a reload these point to the new scene's panels.
    /// </summary>
    private LevelUpPanel levelUp = null!;
    private DefeatPanel defeat = null!;
    private MessionLv result = null!;
    private SceneObject? hero;

    public GamePanelsTests()
    {
        ads = Rt.Module<LocalAdPlatform>();
        ads.Settings.VideoSeconds = 0;
        _ = Orvyn_ADS_GOOGLE.Instance;
        Rt.Scenes.Register(Scene, _ => Build());
        Rt.Scenes.Load(Scene);
        // The panels need these frames to register with UIManager and hide; until then Open would
        // find nothing.
        Frames(3);
    }

    private void Build()
    {
        var canvas = UiBuild.Canvas("Canvas");
        new SceneObject("UIManager").AddComponent<UIManager>();
        // An authored full health above the default, so a restore is told apart from a fresh scene.
        new SceneObject("GameManager").AddComponent<GameManager>().defcultBlood = 1200;
        hero = new SceneObject("Hero");
        // Two separate managers each hold a player reference, so both are given the same hero.
        GameManager.Instance.player = hero;
        Modularity.Gamemanager.Instance.player = hero;
        levelUp = GamePanelBuilders.LevelUp(canvas.Transform);
        defeat = GamePanelBuilders.Defeat(canvas.Transform);
        result = GamePanelBuilders.Result(canvas.Transform);
        GamePanelBuilders.Gift(canvas.Transform);
        new SceneObject("PanelNavigator").AddComponent<PanelNavigator>();
    }

    /// <summary>
    /// The key is held for one frame and released for another, so that a following call counts as a
    /// new press.
    /// </summary>
    private void Escape()
    {
        Rt.Input.SetKey(Key.Escape, true);
        Frames(1);
        Rt.Input.SetKey(Key.Escape, false);
        Frames(1);
    }

    [Fact]
    public void Esc_closes_the_level_up_panel_and_resumes_play_but_leaves_the_defeat_panel_waiting()
    {
        LevelUp();
        Assert.True(Open(PanelType.RANKUP));
        Escape();
        Assert.False(Open(PanelType.RANKUP));
        Assert.Equal(1, Time.TimeScale);

        // 2000 exceeds the authored health of 1200, so this hit is deadly and opens the defeat
        // panel.
        GameManager.Instance.BloodChange(2000);
        Escape();
        Assert.True(Open(PanelType.GAMEOVER));
        Assert.Equal(0, Time.TimeScale);
    }

    /// <summary>
    /// An unregistered panel makes this throw, so it cannot pass for a closed one.
    /// </summary>
    private static bool Open(PanelType type) => UIManager.Instance.GetPanel(ScenceType.GAME, type)!.SceneObject.ActiveSelf;

    private PlayerInfo Info => Vars.playerInfo;

    [Fact]
    public void Death_on_either_path_and_a_level_up_open_their_panels_over_paused_play()
    {
        var gm = GameManager.Instance;
        gm.BloodChange(2000);
        Assert.True(Open(PanelType.GAMEOVER));
        Assert.Equal(0, Time.TimeScale);

        // Hides the panel and restarts time by hand, so the second path has to open it again for
        // the check to pass.
        defeat.SceneObject.SetActive(false);
        Time.TimeScale = 1;
        gm.blood = 100;
        gm.GetBloodChange(90);
        Assert.True(Open(PanelType.GAMEOVER));

        Time.TimeScale = 1;
        Info.exp = 6;
        gm.AddExp(5);
        Assert.True(Open(PanelType.RANKUP));
        Assert.Equal(0, Time.TimeScale);
    }

    /// <summary>
    /// Ten experience plus one is enough for a level-up. Setting the value first lets a test call
    /// this more than once, and the frame gives the panel time to work out its rewards.
    /// </summary>
    private void LevelUp()
    {
        Info.exp = 10;
        GameManager.Instance.AddExp(1);
        Frames(1);
    }

    /// <summary>
    /// -1 means that kind of reward has no target. In the first row the lowest level, 1, is held by
    /// skills 1 and 2, and the earlier one wins; in the second a locked skill takes precedence over
    /// levelling.
    /// </summary>
    public static TheoryData<int[], bool[], int, int> SkillTargets => new()
    {
        // levels, locked, new skill offered, skill levelled
        { [3, 1, 1, 2, 4], [false, false, false, false, false], -1, 1 },
        { [1, 1, 1, 1, 1], [false, false, true, true, true], 2, -1 },
        { [2, 2, 2, 2, 2], [false, false, false, false, false], -1, 0 },
    };

    [Theory]
    [MemberData(nameof(SkillTargets))]
    public void The_skill_reward_targets_the_first_locked_skill_else_the_weakest(int[] levels, bool[] locked, int newSkill, int levelled)
    {
        for (var i = 0; i < 5; i++) (Info.skillS[i].lv, Info.skillS[i].islock) = (levels[i], locked[i]);
        LevelUp();
        Assert.Equal(newSkill, levelUp.skilLockIndex);
        Assert.Equal(levelled, levelUp.skiLevelUpIndex);
        // Exactly one of the two skill buttons is visible, depending on whether a locked skill was
        // found.
        Assert.Equal(newSkill < 0, levelUp.Transform.FindDeep("GetSkillLevelUp")!.SceneObject.ActiveSelf);
        Assert.Equal(newSkill >= 0, levelUp.Transform.FindDeep("GetSkillBtn")!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(3, 2, 1)]
    [InlineData(2, 5, 0)]
    public void The_attack_reward_targets_the_weaker_normal_attack_ties_to_the_first(int lv0, int lv1, int target)
    {
        Info.SkillP[0].lv = lv0;
        Info.SkillP[1].lv = lv1;
        LevelUp();
        levelUp.getLevelPuTongUpOneBtn!.Press();
        // Only the target gains a level. Levels 3 and 2 choose the second attack, giving 3 and 3;
        // equal levels choose the first.
        Assert.Equal(target == 0 ? lv0 + 1 : lv0, Info.SkillP[0].lv);
        Assert.Equal(target == 1 ? lv1 + 1 : lv1, Info.SkillP[1].lv);
        Assert.Equal(1, Time.TimeScale);
        Assert.False(levelUp.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_video_unlocks_the_new_skill_and_the_plain_coins_are_saved()
    {
        LevelUp();
        Assert.Equal(1, levelUp.skilLockIndex);
        levelUp.getNewSkillBtn!.Press();
        Assert.True(Info.skillS[1].islock); // not before the video reports
        // Even a video of zero length reports in a later frame, so the unlock cannot be checked
        // right after the press.
        Frames(5);
        Assert.False(Info.skillS[1].islock);
        Assert.Equal(1, Time.TimeScale);

        LevelUp();
        var coins = Info.playerCoin;
        levelUp.getMoneyBtn!.Press();
        Assert.Equal(coins + LevelUpPanel.Coins, Info.playerCoin);
        // The saved record begins with the coin total and an underscore, so this shows that the
        // press itself wrote the save.
        Assert.StartsWith((coins + LevelUpPanel.Coins) + "_", Prefs.GetString(SaveRecord.Key));
    }

    [Fact]
    public void Closing_the_level_up_resumes_without_a_reward()
    {
        LevelUp();
        var coins = Info.playerCoin;
        var skills = Info.skillS.Select(s => s.lv).ToArray();
        levelUp.closeBtn!.Press();
        Assert.Equal(1, Time.TimeScale);
        Assert.False(levelUp.SceneObject.ActiveSelf);
        Assert.Equal(coins, Info.playerCoin);
        Assert.Equal(skills, Info.skillS.Select(s => s.lv));
        Assert.Null(levelUp.par);
    }

    /// <summary>
    /// A watched video restores the authored 1200 after the reload; without it the fresh scene
    /// keeps the default of 1000.
    /// </summary>
    [Theory]
    [InlineData(true, 1200)]
    [InlineData(false, 1000)]
    public void Retry_reloads_the_scene_whether_or_not_the_video_is_watched(bool watched, int blood)
    {
        // Five seconds keep the video open across the reload, so that Close below can end it
        // before it is watched through.
        if (!watched) ads.Settings.VideoSeconds = 5;
        GameManager.Instance.BloodChange(5000);
        var before = GameManager.Instance;
        defeat.againgBtn!.Press();
        Frames(2);
        // A different GameManager proves that the scene was really rebuilt, not just the panel
        // hidden.
        Assert.NotSame(before, GameManager.Instance);
        Assert.Equal(1, Time.TimeScale);
        Assert.False(Open(PanelType.GAMEOVER));
        if (!watched) Assert.True(ads.Close());
        Seconds(1);
        Assert.Equal(blood, GameManager.Instance.blood);
    }

    /// <summary>
    /// The level index counts from 0. Index 8 of 10 goes back to 0 instead of on to 9, and a best
    /// level of 5 is not lowered by that. For index 2 the video pays 900, three times the plain
    /// 300.
    /// </summary>
    [Theory]
    [InlineData(2, 10, 0, false, 300, 3, 3)]
    [InlineData(8, 10, 5, false, 900, 0, 5)]
    [InlineData(2, 10, 0, true, 900, 3, 3)]
    public void The_result_pays_for_the_level_just_played_and_moves_the_index_on(int level, int levels, int lvMax, bool video, int coins, int nextIndex, int nextMax)
    {
        Vars.messionSysetm = Enumerable.Range(0, levels).Select(i => new MessionSysetm { id = i }).ToList();
        Vars.storyGameLV = level;
        Info.lvMax = lvMax;
        result.SceneObject.SetActive(true);
        // The result panel takes about two seconds to present its rewards, so the texts are read
        // and the buttons pressed after that.
        Seconds(2.2f);
        Assert.Equal("+" + MessionLv.PlainReward(level), result.gameGift!.Value);
        Assert.Equal("+" + MessionLv.VideoReward(level), result.gameGiftTrouble!.Value);
        var before = Info.playerCoin;
        (video ? result.doubleGiftBtn : result.nextLVBtn)!.Press();
        Frames(3);
        Assert.Equal(before + coins, Info.playerCoin);
        Assert.Equal(nextIndex, Vars.storyGameLV);
        Assert.Equal(nextMax, Info.lvMax);
    }

    [Fact]
    public void Home_from_the_result_moves_the_index_on_without_coins()
    {
        // Home leads to this scene, so it has to be registered; it can stay empty because only the
        // saved values are checked.
        Rt.Scenes.Register("Startup", _ => { });
        Vars.messionSysetm = Enumerable.Range(0, 10).Select(i => new MessionSysetm { id = i }).ToList();
        Vars.storyGameLV = 4;
        result.SceneObject.SetActive(true);
        Seconds(2.2f);
        var before = Info.playerCoin;
        result.homeLVBtn!.Press();
        Seconds(0.5f);
        Assert.Equal(before, Info.playerCoin);
        // Leaving through home counts as finishing the level: index 4 becomes 5, and the best
        // level follows.
        Assert.Equal(5, Vars.storyGameLV);
        Assert.Equal(5, Info.lvMax);
    }
}
