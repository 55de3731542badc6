/*
 * Builds one scene of enemies and a hero with his skills, then times the same 30-frame run in
 * three different states. The benchmark bodies are identical; the state comes from the
 * IterationSetup tied to each by name, which calls Clear and then starts its own skill. With an
 * invocation count of 1, each timed run follows a fresh setup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Metroguard.Content.Art.Effects;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Bench;

/// <summary>
/// Frames of the special skills among 40 tagged enemies: none running (the baseline), the overhead
/// laser re-targeting every 0.05 s, and three companion aircraft hunting and shooting. Each
/// iteration steps 30 frames (1 s); an operation is one frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 12, invocationCount: 1)]
public class SkillBenchmarks
{
    /// <summary>
    /// Both the frames stepped and the OperationsPerInvoke divisor, so the reported figure stays
    /// per frame when this changes.
    /// </summary>
    private const int FramesPerIteration = 30;

    private Runtime rt = null!;
    private PlayerSkillCtrlBase skills = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        rt = new Runtime();
        rt.MakeCurrent();
        CombatKit.Register(rt);
        _ = GameManager.Instance;
        for (var i = 0; i < 40; i++)
        {
            var o = new SceneObject("Enemy" + i) { Tag = HitProtocol.TagEnemy };
            // Five rows of eight: enemy 0 stands at x -12, z 6 and enemy 39 at x 9, z 18.
            o.Transform.Position = new Vector3((i % 8 - 4) * 3f, 0, (i / 8) * 3f + 6);
            o.AddComponent<ArticalTag>().enemyType = EnemyType.普通敌人;
            o.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
            Gamemanager.Instance.AddEnemy(o);
        }
        var hero = new SceneObject("Hero") { Tag = HitProtocol.TagPlayer };
        skills = hero.AddComponent<PlayerSkillCtrlBase>();
        skills.giftSkillInfo = [new PlayerSkillCtrlBase.GiftSkillInfo { skillType = GiftSkillType.头顶激光, skillObject = rt.Resources.Load<SceneObject>(CombatKit.OverheadLaser) }];
        var slots = Enumerable.Range(0, 3).Select(i =>
        {
            var s = new SceneObject("Slot" + i, hero.Transform);
            s.Transform.LocalPosition = new Vector3(i - 1, 2.5f, -1);
            return new PlayerSkillCtrlBase.LiaoJiTrans { liaoJiTran = s.Transform };
        }).ToArray();
        // The shot template is loaded once and repeated, so the ten entries of fireList refer to
        // the same object.
        skills.rebortClass = new PlayerSkillCtrlBase.RebortClass
        {
            rebort = [rt.Resources.Load<SceneObject>(CombatKit.Companion)!],
            fireList = Enumerable.Repeat(rt.Resources.Load<SceneObject>(CombatKit.CompanionShot)!, 10).ToArray(),
            liaoJiTrans = slots,
            rebortBornGroup = new SceneObject("Group", hero.Transform).Transform,
        };
        // Objects start in their first frame, so a few are run before a skill is used.
        rt.Run(3);
    }

    /// <summary>
    /// Switches away from the companions' skill type and destroys a laser that is still alive. The
    /// 70 untimed frames, over 2 s, give leftovers of the last iteration time to run out.
    /// </summary>
    private void Clear()
    {
        skills.specialSkillType = SpecialSkillType.火箭弹;
        if (skills.OverheadLaser is { } l && l.IsAlive) SceneObject.Destroy(l);
        rt.Run(70);
    }

    [IterationSetup(Target = nameof(NoSkillFrame))]
    public void SetupNone() => Clear();

    [IterationSetup(Target = nameof(OverheadLaserFrame))]
    public void SetupLaser()
    {
        Clear();
        skills.OnLayZerClick();
        rt.Run(1);
    }

    /// <summary>
    /// The companions are called up by the skill type alone. The 75 frames (2.5 s) keep their
    /// arrival out of the timing.
    /// </summary>
    [IterationSetup(Target = nameof(CompanionsFrame))]
    public void SetupCompanions()
    {
        Clear();
        skills.specialSkillType = SpecialSkillType.机器人;
        rt.Run(75);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerIteration)]
    public void NoSkillFrame() => rt.Run(FramesPerIteration);

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    public void OverheadLaserFrame() => rt.Run(FramesPerIteration);

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    public void CompanionsFrame() => rt.Run(FramesPerIteration);
}
