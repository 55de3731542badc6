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
        Assert.Equal("Fill", enemy.hpCube!.Transform.GetChild(0).Name);
    }

    [Theory]
    [InlineData(EnemyContent.SoldierTemplate)]
    [InlineData(EnemyContent.RocketTrooperTemplate)]
    public void Every_soldier_body_carries_the_parameters_its_driver_sets(string path)
    {
        var animators = rt.Resources.Load<SceneObject>(path)!.GetComponentsInChildren<Animator>(true);
        Assert.NotEmpty(animators);
        foreach (var a in animators)
            foreach (var p in new[] { SoldierEnemyAnimCtrl.MoveSpeed, SoldierEnemyAnimCtrl.AttackType, SoldierEnemyAnimCtrl.DieType })
                Assert.True(a.HasParameter(p), $"{a.SceneObject.Name} lacks {p}");
    }

    [Fact]
    public void Each_crime_level_keeps_at_least_as_many_of_every_kind_as_the_one_below()
    {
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
        Assert.InRange((int)state["blood"]!, 1, 999);
        var live = state["live"]!.AsObject();
        foreach (var kind in new[] { "soldier", "helicopter", "jeep", "tank" })
            Assert.True(live[kind] is not null && (int)live[kind]! > 0, kind);
        Assert.Empty(harness.Logs.Errors);
    }
}
