using BenchmarkDotNet.Attributes;
using Metroguard.Content;
using Metroguard.Engine;

namespace Metroguard.Bench;

/// <summary>
/// One frame of the city as free play (the baseline), as mission level 5 with its clearing group
/// on its way to the hero, and as story level 1 with its group and objective list. An operation
/// is one frame of a 30-frame iteration.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class MissionFrameBench
{
    private const int FramesPerIteration = 30;
    private Runtime rt = null!;

    [Params("free", "mission5", "story1")]
    public string Mode { get; set; } = "free";

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        if (Mode != "free") settings["game-type"] = Mode == "mission5" ? "1" : "2";
        rt = new Runtime(new RuntimeOptions
        {
            Seed = 1,
            DataDir = Path.Combine(Path.GetTempPath(), "mg-bench-mission-" + Guid.NewGuid().ToString("N")),
            Settings = settings,
        });
        GameContent.Register(rt);
        ManagerVars.GetManagerVars().storyGameLV = Mode == "mission5" ? 5 : 1;
        rt.Scenes.Load("FreeModeGame");
        // Past the set-up and the group's spawning: judging runs every frame.
        rt.Run(150, 1f / 30);
    }

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    public void Frame()
    {
        for (var i = 0; i < FramesPerIteration; i++) rt.Step(1f / 30);
    }

    [GlobalCleanup]
    public void Cleanup() => rt.Quit();
}
