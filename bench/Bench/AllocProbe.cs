/*
 * Runs a frame delegate many times and prints bytes per frame, collection counts and a tally of
 * sampled type names. Both Run overloads prepare a workload and hand it to Sample, which warms it
 * up, creates the listener and opens the on gate just around the measured loop. Event callbacks
 * fill seen while the gate is open, and Sample prints it, largest count first.
 */
using System.Diagnostics.Tracing;

namespace Metroguard.Bench;

/// <summary>Names the types allocated during enemy frames or a mode's steady frames, from the runtime's allocation samples (one about every 100 KB).</summary>
internal sealed class AllocProbe : EventListener
{
    private readonly Dictionary<string, int> seen = new();
    private bool on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // Allocation ticks are verbose-level events, so a lower level would leave seen empty.
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // The runtime adds a version suffix to the event name, as in GCAllocationTick_V4, so just
        // the prefix is compared.
        if (!on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        var i = e.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        // The callback can run on whichever thread allocated, hence the lock.
        lock (seen) seen[name] = seen.GetValueOrDefault(name) + 1;
    }

    public static void Run(int enemies, int frames, bool mute)
    {
        var b = new EnemyFrameBenchmarks { Enemies = enemies };
        b.Setup();
        if (mute) AudioManager.Instance.Enabled = false;
        Sample($"{enemies} enemies{(mute ? ", sound off" : "")}", b.Frame, 300, frames);
    }

    /// <summary>The same for the steady frames of a mode of the performance report (after its warm-up).</summary>
    public static void Run(Report.Mode mode, int frames)
    {
        var (rt, before) = mode.Open();
        Sample(mode.Label, () =>
        {
            before();
            rt.Step(Report.FrameTime.Dt);
        }, Report.ReportSettings.Full.ModeWarmup, frames);
        GameRun.Close(rt);
    }

    private static void Sample(string label, Action frame, int warmup, int frames)
    {
        for (var i = 0; i < warmup; i++) frame();
        using var probe = new AllocProbe();
        // The byte total covers the whole process, so allocations by worker threads count towards
        // the frame too.
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var gen0 = GC.CollectionCount(0);
        var gen2 = GC.CollectionCount(2);
        probe.on = true;
        for (var i = 0; i < frames; i++) frame();
        probe.on = false;
        Console.WriteLine($"{label}: {(GC.GetTotalAllocatedBytes(precise: true) - before) / (double)frames:0.0} B/frame, " +
            $"{GC.CollectionCount(0) - gen0} gen-0 and {GC.CollectionCount(2) - gen2} gen-2 collections in {frames} frames");
        lock (probe.seen)
            foreach (var (k, v) in probe.seen.OrderByDescending(kv => kv.Value)) Console.WriteLine($"  {v,5} {k}");
    }
}
