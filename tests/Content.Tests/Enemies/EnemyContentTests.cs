/*
 * Checks the enemy templates of two families and the spawning that uses them. The template tests
 * load a prefab and inspect its tag, collider, health bar, animators or named children without
 * running a frame. The scene tests set GameType, load the free mode scene, run simulated time and
 * then read the live objects and the census. xUnit makes a new instance for each case, so the
 * constructor gives each one its own runtime with assets and scenes registered before anything is
 * loaded.
 */
using System.Numerics;
using Metroguard.Content.Enemies;
using Metroguard.Content.Scenes;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.Tests.Enemies;

public sealed class EnemyContentTests : IDisposable
{
    private readonly RuntimeFixture harness = new(seed: 5, dataFolder: true);
    private readonly Runtime rt;

    public EnemyContentTests()
    {
        rt = harness.Runtime;
        DataAssets.Register(rt);
        GameScenes.Register(rt);
    }

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// Pairs each template path with the enemyType its ArticalTag must carry; a new template needs
    /// a row here to be covered.
    /// </summary>
    public static TheoryData<string, EnemyType> Templates => new()
    {
        { EnemyContent.SoldierTemplate, EnemyType.普通敌人 },
        { EnemyContent.RocketTrooperTemplate, EnemyType.RPG敌人 },
        { EnemyContent.HelicopterTemplate, EnemyType.武装直升机 },
        { EnemyContent.JeepTemplate, EnemyType.装甲车 },
        { EnemyContent.TankTemplate, EnemyType.坦克 },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_is_a_tagged_hittable_unit_with_a_health_bar(string path, EnemyType kind)
    {
        var t = rt.Resources.Load<SceneObject>(path)!;
        Assert.Equal("Enemy", t.Tag);
        Assert.NotNull(t.GetComponent<Collider>());
        Assert.Equal(kind, t.GetComponent<ArticalTag>()!.enemyType);
        var enemy = t.GetComponent<Modularity.BaseEnemy>()!;
        Assert.True(enemy.HP > 0);
        // The bar's fill is looked up by position, so it has to stay the first child of hpCube.
        Assert.Equal("Fill", enemy.hpCube!.Transform.GetChild(0).Name);
    }

    [Theory]
    [InlineData(EnemyContent.SoldierTemplate)]
    [InlineData(EnemyContent.RocketTrooperTemplate)]
    public void Every_soldier_body_carries_the_parameters_its_driver_sets(string path)
    {
        var animators = rt.Resources.Load<SceneObject>(path)!.GetComponentsInChildren<Animator>(true);
        Assert.NotEmpty(animators);
        // Checks each animator under the template, so one body lacking a parameter fails with that
        // body's name even if the others have it.
        foreach (var a in animators)
            foreach (var p in new[] { SoldierEnemyAnimCtrl.MoveSpeed, SoldierEnemyAnimCtrl.AttackType, SoldierEnemyAnimCtrl.DieType })
                Assert.True(a.HasParameter(p), $"{a.SceneObject.Name} lacks {p}");
    }

    public static TheoryData<string, EnemyType> OlderTemplates => new()
    {
        { OlderEnemyContent.SoldierTemplate, EnemyType.普通敌人 },
        { OlderEnemyContent.RocketTrooperTemplate, EnemyType.RPG敌人 },
        { OlderEnemyContent.WatcherTemplate, EnemyType.普通敌人 },
        { OlderEnemyContent.ArmouredCarTemplate, EnemyType.装甲车 },
        { OlderEnemyContent.HelicopterTemplate, EnemyType.武装直升机 },
        { OlderEnemyContent.TankTemplate, EnemyType.坦克 },
    };

    [Theory]
    [MemberData(nameof(OlderTemplates))]
    public void Every_older_template_is_a_tagged_hittable_unit_with_a_hidden_bar(string path, EnemyType kind)
    {
        var t = rt.Resources.Load<SceneObject>(path)!;
        Assert.Equal("Enemy", t.Tag);
        Assert.NotNull(t.GetComponent<Collider>());
        Assert.NotNull(t.GetComponent<RigidBody>());
        Assert.Equal(kind, t.GetComponent<ArticalTag>()!.enemyType);
        // The older units keep their bar on one of two components. Enemy is tried first, and
        // EnemyCtrl is read when Enemy is absent or has no bar; a template with neither fails here
        // with a null reference.
        var bar = t.GetComponent<Enemy>()?.bloodTrans ?? t.GetComponent<EnemyCtrl>()!.bloodTrans!;
        Assert.Equal("Fill", bar.Transform.GetChild(0).Name);
        Assert.False(bar.ActiveSelf); // shown by the unit's own loop
    }

    [Theory]
    [InlineData(OlderEnemyContent.SoldierTemplate)]
    [InlineData(OlderEnemyContent.RocketTrooperTemplate)]
    [InlineData(OlderEnemyContent.WatcherTemplate)]
    public void Every_older_soldier_body_carries_its_parameters_and_fires_from_its_attack_clips(string path)
    {
        var animators = rt.Resources.Load<SceneObject>(path)!.GetComponentsInChildren<Animator>(true);
        Assert.NotEmpty(animators);
        foreach (var a in animators)
        {
            foreach (var p in new[] { "Speed", "Attack", "DieType" })
                Assert.True(a.HasParameter(p), $"{a.SceneObject.Name} lacks {p}");
            // The relay has to sit on the same object as the Animator; one on a parent or child
            // does not satisfy this.
            Assert.NotNull(a.SceneObject.GetComponent<AnimEventRelay>());
        }
    }

    [Fact]
    public void The_older_tank_has_the_turret_muzzle_shell_and_stages_its_controller_looks_for()
    {
        var t = rt.Resources.Load<SceneObject>(OlderEnemyContent.TankTemplate)!;
        var tank = t.GetComponent<TankVehicle>()!;
        // These are lookups by name, so renaming PaoKou, Expore or Explo in the template breaks
        // this test even if the model looks the same.
        Assert.NotNull(tank.muzzleHorGameobject!.Transform.FindDeep("PaoKou"));
        // The shell held by the template stays inactive; only its presence and its hidden state
        // are checked here.
        Assert.False(tank.bullect!.ActiveSelf);
        var expore = t.Transform.Find("Expore")!;
        Assert.True(expore.ChildCount >= 2);
        Assert.NotNull(t.Transform.Find("Expore/Explo"));
    }

    [Fact]
    public void A_soldiers_rocket_leaves_the_launcher_and_flies_at_the_hero()
    {
        ManagerVars.GetManagerVars().GameType = 0;
        rt.Scenes.Load("FreeModeGame");
        harness.Frames(2);
        var hero = GameManager.Instance.player!;
        var launcher = new SceneObject("Launcher");
        // The launcher starts 1 above and 20 along Z from the hero, a distance of about 20.02.
        // Ending below 19.5 therefore takes more than half a unit of approach within six frames.
        launcher.Transform.Position = hero.Transform.Position + new Vector3(0, 1, 20);
        // Spawned as a child of the launcher on purpose: the null parent checked below shows that
        // the rocket detached itself.
        var rocket = SceneObject.Instantiate(rt.Resources.Load<SceneObject>(OlderEnemyContent.RocketTemplate)!, launcher.Transform);
        harness.Frames(6);
        Assert.Null(rocket.Transform.Parent);
        Assert.True(Vector3.Distance(rocket.Transform.Position, hero.Transform.Position) < 19.5f);
        // Its blast is one that shows where it lands.
        Assert.True(rocket.GetComponent<ExplodingProjectile>()!.impactPrefab!.ActiveSelf);
    }

    [Fact]
    public void At_its_third_level_the_older_spawner_sends_its_gunship_out_of_sight()
    {
        ManagerVars.GetManagerVars().GameType = 3;
        rt.Scenes.Load("FreeModeGame");
        harness.Frames(1);
        // The level is raised only after the scene has run a frame, and twelve seconds then leave
        // time for the spawner to react. Exactly one gunship must exist by then, so both none and
        // a second one fail.
        GameManager.Instance.guiltyLv = 3;
        harness.Seconds(12f);
        Assert.Single(SceneObject.FindObjectsOfType<ArmoredHelicopterEnemyCtrl>());
        Assert.Equal(0, (int)EnemyCensus.Describe()["spawnedInView"]!);
    }

    [Fact]
    public void Each_crime_level_keeps_at_least_as_many_of_every_kind_as_the_one_below()
    {
        // Rows are crime levels and columns are unit slots. Comparing each row with the one before
        // is enough to make every column non-decreasing; the message adds 1 because row 0 is level
        // 1.
        for (var l = 1; l < EnemyRosters.Quotas.GetLength(0); l++)
            for (var s = 0; s < EnemyRosters.Quotas.GetLength(1); s++)
                Assert.True(EnemyRosters.Quotas[l, s] >= EnemyRosters.Quotas[l - 1, s], $"level {l + 1} slot {s}");
    }

    [Fact]
    public void Siege_mode_sends_every_kind_at_the_hero_and_none_spawns_in_view()
    {
        ManagerVars.GetManagerVars().GameType = 3;
        rt.Scenes.Load("FreeModeGame");
        harness.Seconds(40f);
        var state = EnemyCensus.Describe();
        Assert.Equal(5, (int)state["cirmeLV"]!);
        Assert.Equal(0, (int)state["spawnedInView"]!);
        // Both ends are inclusive, so the hero must still be alive and below 1000 after the forty
        // seconds.
        Assert.InRange((int)state["blood"]!, 1, 999);
        var live = state["live"]!.AsObject();
        foreach (var kind in new[] { "soldier", "helicopter", "jeep", "tank" })
            Assert.True(live[kind] is not null && (int)live[kind]! > 0, kind);
        // The old guard answers too: the older spawner's soldiers and armoured car, the guards and the rocket post.
        Assert.NotEmpty(SceneObject.FindObjectsOfType<NormalEnemyCtrl>());
        Assert.NotEmpty(SceneObject.FindObjectsOfType<ArmoredCarEnemyCtrl>());
        // Exact counts, unlike the checks above: adding or removing a guard or a rocket post in
        // this mode means updating them.
        Assert.Equal(2, SceneObject.FindObjectsOfType<EnemyCtrl>().Length);
        Assert.Equal(2, SceneObject.FindObjectsOfType<RPGEnemyCtrl>().Length);
        Assert.Empty(harness.Logs.Errors);
    }
}
