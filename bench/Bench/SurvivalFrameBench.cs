using BenchmarkDotNet.Attributes;
using Metroguard.Content;
using Metroguard.Content.Survival;
using Metroguard.Engine;

namespace Metroguard.Bench;

/// <summary>
/// One frame of the survival arena in a running wave: the level's pointers and spawning, the
/// zombies' chase, the hero's auto-fire and the sentry, with a small and a large crowd.
/// </summary>
[MemoryDiagnoser]
public class SurvivalFrameBench
{
    private Runtime rt = null!;

    [Params(0, 4, 16)]
    public int Crowd { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        rt = GameRun.New("survival");
        rt.Scenes.Load(SurvivalScene.Name);
        rt.Run(3, 1f / 30);
        var lv = SurvivalScene.Current!.Level;
        // A wave that never ends, spawning the crowd at the far yard so it stays alive on its way in.
        lv.nowLV.lvTime = 1_000_000;
        lv.nowLV.enemyMax = Crowd;
        lv.nowLV.bornEnemyFrequency = Crowd;
        rt.Run(300, 1f / 30);
    }

    [Benchmark]
    public void Frame() => rt.Step(1f / 30);

    [GlobalCleanup]
    public void Cleanup() => GameRun.Close(rt);
}
