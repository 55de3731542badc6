using Metroguard.Engine;

namespace Metroguard.Game.Tests;

/// <summary>A fresh engine runtime per test with its own data folder; its managers and event hub are its own.</summary>
public abstract class GameTest : IDisposable
{
    protected readonly RuntimeFixture Harness;
    protected ManagerVars Vars;

    protected GameTest()
    {
        Vars = TestData.Vars();
        Harness = new RuntimeFixture(seed: 7, dataFolder: true, today: new DateTime(2026, 1, 31));
        Harness.Runtime.Resources.Register(ManagerVars.ResourcePath, () => Vars);
    }

    protected string DataDir => Harness.DataDir!;

    /// <summary>The runtime the test steps; a test may swap in a restarted one.</summary>
    protected Runtime Rt
    {
        get => Harness.Runtime;
        set => Harness.Runtime = value;
    }

    protected LogCapture Logs => Harness.Logs;

    /// <summary>A new runtime on the same data folder (a restart), with the test's asset registered.</summary>
    protected Runtime NewRuntime()
    {
        var rt = Harness.NewRuntime();
        rt.Resources.Register(ManagerVars.ResourcePath, () => Vars);
        return rt;
    }

    protected void Frames(int n, float dt = 1f / 30f) => Harness.Frames(n, dt);

    protected void Seconds(float s, float dt = 1f / 30f) => Harness.Seconds(s, dt);

    public virtual void Dispose()
    {
        Harness.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A small data asset built in code.</summary>
internal static class TestData
{
    public static ManagerVars Vars()
    {
        var v = new ManagerVars { GameType = 2 };
        v.res.effectInfo =
        [
            new EffectInfo { effect = "Effects/heal_a", effectType = JinnegEffectType.恢复效果 },
            new EffectInfo { effect = "Effects/heal_b", effectType = JinnegEffectType.恢复效果 },
            new EffectInfo { effect = "Effects/laser", effectType = JinnegEffectType.激光特效 },
        ];
        var pi = v.playerInfo;
        pi.leve = 1;
        pi.playerCoin = 500;
        pi.skillS = Enumerable.Range(0, 5).Select(i => new SkillS { lv = 1, islock = i > 0 }).ToArray();
        pi.SkillP = [new SkillP { lv = 1 }, new SkillP { lv = 1 }];
        pi.skinInfos = Enumerable.Range(0, 4).Select(i => new SkinInfo { name = "Hero" + i, isLock = i == 0, coinPay = 1000 * i }).ToArray();
        pi.lvMax = 0;
        v.signInfo = new SignInfo { signTime = "2026:01:01", signDay = 1 };
        v.achievementInfos = Enumerable.Range(0, 3).Select(i => new AchievementInfo { achievenmentInfo = "A" + i }).ToArray();
        return v;
    }
}

/// <summary>Records the messages a scene object receives.</summary>
public sealed class MessageProbe : Behaviour
{
    public readonly List<int> hits = new();

    public void BeAttack(int damage) => hits.Add(damage);
}
