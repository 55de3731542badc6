/*
 * Loads the survival arena and checks its named objects, the zombie template, the HUD at several
 * window sizes, the enemy pointer, and the rocket salvo with its crate. Load builds a fixture,
 * registers the content, runs two frames and returns the fixture with SurvivalScene.Current, whose
 * parts give the tests direct access to level, hero, HUD and reward panel. Tests that need an
 * enemy either wait for the first wave or add their own through AddEnemy. Time only advances when
 * a test asks the harness for frames or seconds.
 */
using System.Numerics;
using Metroguard.Content.Survival;
using Metroguard.Engine;
using SurvivalSpace;

namespace Metroguard.Content.Tests.Survival;

public sealed class SurvivalSceneTests
{
    /// <summary>
    /// The caller owns the returned harness and must dispose it; the tests do so with a using
    /// declaration, which also runs when an assertion fails.
    /// </summary>
    private static (RuntimeFixture Harness, SurvivalScene.Parts Parts) Load(int width = 1280, int height = 720)
    {
        var harness = new RuntimeFixture(seed: 5, dataFolder: true, width: width, height: height);
        GameContent.Register(harness.Runtime);
        harness.Runtime.Scenes.Load(SurvivalScene.Name);
        harness.Frames(2);
        return (harness, SurvivalScene.Current!);
    }

    [Fact]
    public void The_arena_holds_what_the_wave_rules_look_up_by_name()
    {
        var (h, p) = Load();
        using var _ = h;
        var level = p.Level;
        // The numbering in these names starts at 1, not 0.
        for (var i = 1; i <= 4; i++) Assert.NotNull(level.Transform.Find($"Sphere ({i})"));
        var walls = SceneObject.Find(LvCtrl.WallGroupName)!;
        foreach (var (_, wall, _) in LvCtrl.WallRule)
        {
            // The middle item of each rule is a wall's name, looked up as a child of the wall
            // group. Renaming a wall in the scene without its rule breaks this.
            var w = walls.Transform.Find(wall)!;
            Assert.NotNull(w.SceneObject.GetComponent<WoddleDoorCtrl>());
            Assert.NotNull(w.SceneObject.GetComponent<AreaDoorCtrl>());
        }
        // The centre point is found through the parent, so it has to stay a sibling of
        // doorYinDaoUI.
        Assert.NotNull(level.doorYinDaoUI!.Parent!.Find(LvCtrl.PointCenterName));
        Assert.NotNull(p.Hero.Transform.Find(PlayerMove.ModelName));
        Assert.NotNull(SceneObject.Find("PosLeft"));
        Assert.NotNull(SceneObject.Find("PosRight"));
        Assert.Same(p.Hero.SceneObject, GameManager.Instance.player);
        // Level and GameManager must hold the very same list, so that an enemy added through one
        // is seen by the other. An equal copy would not do.
        Assert.Same(level._enemyList, GameManager.Instance.gameObjectsE);
        // Wave numbers run 1.. in table order, whole-second lengths, every spawn point set.
        Assert.Equal(Enumerable.Range(1, level.enemyConfig.Length), level.enemyConfig.Select(c => c.lvID));
        Assert.All(level.enemyConfig, c =>
        {
            Assert.Equal(MathF.Round(c.lvTime), c.lvTime);
            Assert.NotEmpty(c.bornEnemyTrans);
            Assert.All(c.bornEnemyTrans, t => Assert.NotNull(t));
        });
        Assert.Empty(h.Logs.Warnings);
        Assert.Empty(h.Logs.Errors);
    }

    [Fact]
    public void The_zombie_template_plays_every_state_the_enemy_asks_for_and_carries_its_coin()
    {
        var (h, p) = Load();
        using var _ = h;
        var zombie = p.Level.enemy!;
        Assert.Equal(HitProtocol.TagEnemy, zombie.Tag);
        var ctrl = zombie.GetComponent<SurvivalSpace.EnemyCtrl>()!;
        Assert.NotEmpty(ctrl.skin);
        // Each skin has an Animator of its own, so all six states are required of every skin. The
        // death states are DieState with "0" or "1" appended.
        foreach (var skin in ctrl.skin)
        {
            var anim = skin.GetComponent<Animator>()!;
            foreach (var state in new[] { SurvivalSpace.EnemyCtrl.WalkState, SurvivalSpace.EnemyCtrl.RunState, SurvivalSpace.EnemyCtrl.AttackState, SurvivalSpace.EnemyCtrl.HitState, SurvivalSpace.EnemyCtrl.DieState + "0", SurvivalSpace.EnemyCtrl.DieState + "1" })
                Assert.True(anim.HasState(state), $"{skin.Name} lacks {state}");
        }
        Assert.NotNull(zombie.Transform.Find("Coin")!.SceneObject.GetComponent<Prop_Money>());
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void The_hud_stays_on_screen_at_every_window_size(int width, int height)
    {
        var (h, p) = Load(width, height);
        using var _ = h;
        var root = p.Hud.Transform;
        foreach (var name in new[] { "TopBand", "Info", "RocketBtn", "SetBtn", "EndBtn" })
        {
            var rt = (RectTransform)root.Find(name)!;
            var b = UIGeometry.ScreenBounds(rt);
            // The right and top limits allow half a pixel for rounding, so on a 1280 wide screen
            // an edge at 1280.5 passes. The lower limits allow none.
            Assert.True(b.X >= 0 && b.Y >= 0 && b.X + b.Width <= width + 0.5f && b.Y + b.Height <= height + 0.5f, $"{name}: {b} off a {width}x{height} screen");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    public void The_enemy_pointer_stays_on_screen_at_every_window_size(int width, int height)
    {
        var (h, p) = Load(width, height);
        using var _ = h;
        // The pointer is shown only for enemies out of view, so each case needs exactly one enemy
        // in a known place.
        var pointer = (RectTransform)p.Level.enemyDaoUI!;
        // Only the test's enemy: none spawned in view hides the pointer.
        p.Level.nowLV.enemyMax = 0;
        // Walking a copy keeps the loop valid even if destroying an enemy changes the list. The
        // list is then cleared so that no destroyed enemy stays in it.
        foreach (var z in p.Level._enemyList.ToList()) SceneObject.Destroy(z);
        p.Level._enemyList.Clear();
        // Off screen to the right, behind the camera, and far ahead.
        foreach (var offset in new[] { new Vector3(40, 0, 0), new Vector3(-3, 0, -40), new Vector3(0, 0, 90) })
        {
            // A bare tagged object is enough for the pointer, and having no enemy script it stays
            // where it is put.
            var e = new SceneObject("Zombie") { Tag = HitProtocol.TagEnemy };
            e.Transform.Position = p.Hero.Transform.Position + offset;
            p.Level.AddEnemy(e);
            // One frame lets the level place the pointer for the new enemy before it is measured.
            h.Frames(1);
            Assert.True(pointer.SceneObject.ActiveInHierarchy, $"no pointer for {offset}");
            var b = UIGeometry.ScreenBounds(pointer);
            Assert.True(b.X >= 0 && b.Y >= 0 && b.X + b.Width <= width && b.Y + b.Height <= height, $"{offset}: {b} off a {width}x{height} screen");
            // The enemy leaves the list before it is destroyed, so the level never holds a dead
            // object and the next offset starts with none.
            p.Level.RemoveEnemy(e);
            SceneObject.Destroy(e);
        }
    }

    [Fact]
    public void The_rocket_button_launches_the_heros_missile_salvo_at_the_survival_enemies()
    {
        var (h, p) = Load();
        using var _ = h;
        // Wait for the first wave's first enemy.
        h.Until(() => p.Level._enemyList.Count > 0, 30f);
        var main = SceneObject.FindObjectOfType<MainPanel>()!;

        main.rocketBtn!.Press();
        // Three frames give the press time to put rockets into the scene.
        h.Frames(3);

        Assert.NotEmpty(SceneObject.FindObjectsOfType<RocketMoce>());
        // Launching uses up the salvo, so the button must refuse another press.
        Assert.False(main.rocketBtn.Interactable);
    }

    [Fact]
    public void Walking_onto_the_rocket_crate_readies_the_salvo_and_pauses_for_the_reward_until_it_is_taken()
    {
        var (h, p) = Load();
        using var _ = h;
        h.Until(() => p.Level._enemyList.Count > 0, 30f);
        var rocket = p.Hud.rocketBtn!;
        // The salvo is spent first so that the crate's effect can be seen: the button has to go
        // from disabled back to enabled.
        rocket.Press();
        h.Frames(3);
        Assert.False(rocket.Interactable);

        var crate = SceneObject.Find(RocketCrate.ObjectName)!;
        var at = crate.Transform.Position;
        // The hero is put half a unit from the crate in z. His height comes from
        // PlayerMove.Height, not from the crate, so he stands on the ground as in play.
        p.Hero.Transform.Position = new Vector3(at.X, PlayerMove.Height, at.Z + 0.5f);
        h.Frames(2);
        Assert.True(rocket.Interactable);
        // Only the crate's body is hidden; the crate object itself remains in the scene.
        Assert.False(crate.Transform.Find("Body")!.SceneObject.ActiveSelf);
        Assert.True(p.RockGet.SceneObject.ActiveSelf);
        // The pause is checked a second after the panel opens, not at once, so it need not begin
        // in the opening frame.
        h.Seconds(1f);
        Assert.Equal(0f, Time.TimeScale);

        // Taking the reward is what restores TimeScale to 1; the frames that follow run at normal
        // speed with the hero still on the spot.
        p.RockGet.OnGetBtnDown();
        Assert.Equal(1f, Time.TimeScale);
        h.Frames(30);
        // Taken once a wave: standing on the spot does not open it again.
        Assert.False(p.RockGet.SceneObject.ActiveSelf);
    }
}
