/*
 * Compares ways of reaching shared state by running the same counting loop over each. Setup puts
 * one Probe both in a static field and in the runtime's services, so those two loops test the same
 * object and differ only in how they get to it. The loops return their counts, which keeps the
 * reads from being optimised away.
 */
using BenchmarkDotNet.Attributes;
using Metroguard.Engine;

namespace Metroguard.Bench;

/// <summary>
/// The cost of reaching per-runtime state through the static faces, against a plain static field:
/// 1,000 reads per call.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ServicesBenchmarks
{
    private const int Reads = 1000;

    private sealed class Probe;

    private static Probe? field;
    private Runtime rt = null!;
    private int heard;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        rt = new Runtime(new RuntimeOptions { Seed = 1 });
        rt.Resources.Register(ManagerVars.ResourcePath, () => new ManagerVars());
        field = new Probe();
        rt.Services.Set(field);
        // Read once here, so that work done on a first access stays out of ManagerInstance.
        _ = AudioManager.Instance;
        EventCenter.AddListener<int>(EventCentType.BLOODCHANGE_UI, n => heard += n);
    }

    [Benchmark(Baseline = true)]
    public int StaticField()
    {
        var n = 0;
        for (var i = 0; i < Reads; i++) n += field is null ? 0 : 1;
        return n;
    }

    [Benchmark]
    public int ServiceSlot()
    {
        var n = 0;
        for (var i = 0; i < Reads; i++) n += Runtime.Current.Services.Get<Probe>() is null ? 0 : 1;
        return n;
    }

    [Benchmark]
    public int ManagerInstance()
    {
        var n = 0;
        for (var i = 0; i < Reads; i++) n += AudioManager.Instance.IsAlive ? 1 : 0;
        return n;
    }

    /// <summary>
    /// The listener adds 1 to heard for each broadcast and nothing resets it, so the result is a
    /// running total.
    /// </summary>
    [Benchmark]
    public int Broadcast()
    {
        for (var i = 0; i < Reads; i++) EventCenter.Broadcast(EventCentType.BLOODCHANGE_UI, 1);
        return heard;
    }
}
