/*
 * Checks that app runs sharing one process do not disturb each other through shared state. Each
 * configuration is first run alone for a reference dump, then all are run again on their own
 * threads, and the two dumps of each are compared as text. The fixed seed makes the comparison
 * meaningful, and separate dump and data names keep the runs from meeting on disk.
 */
using System.Globalization;
using Metroguard.Engine;

namespace Metroguard.App.Tests;

/// <summary>Whole runs of the app side by side in one process, as the test host runs them.</summary>
public sealed class ParallelRunsTests : IDisposable
{
    private readonly TempFolder dir = new("mg-parallel");

    public ParallelRunsTests() => Log.ToConsole = false;

    public void Dispose() => dir.Dispose();

    private string Run(string name, string scene, int frames, string hero)
    {
        var dump = dir.File(name + ".json");
        var e = new StringWriter();
        var code = Program.Run(["--headless", "--scene", scene, "--hero", hero, "--seed", "5",
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--dump", dump, "--data-dir", dir.File(name + "-data")], new StringWriter(), e);
        // Throws instead of asserting; on a worker thread the exception is caught and stored by
        // the test.
        if (code != 0) throw new InvalidOperationException($"{name}: exit {code}: {e}");
        return File.ReadAllText(dump);
    }

    [Fact]
    public void Runs_at_the_same_time_dump_what_each_dumps_alone()
    {
        (string Scene, int Frames, string Hero)[] runs = [("FreeModeGame", 60, "1"), ("FreeModeGame", 60, "2"), ("Sandbox", 90, "0"), ("Startup", 30, "0")];
        var alone = runs.Select((r, i) => Run("alone" + i, r.Scene, r.Frames, r.Hero)).ToArray();

        var together = new string?[runs.Length];
        var failures = new Exception?[runs.Length];
        // Holds each thread until all have arrived, so the runs really overlap.
        using var start = new Barrier(runs.Length);
        var threads = runs.Select((r, i) => new Thread(() =>
        {
            try
            {
                start.SignalAndWait();
                together[i] = Run("together" + i, r.Scene, r.Frames, r.Hero);
            }
            catch (Exception e) { failures[i] = e; }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(120)), "a run did not finish");

        Assert.All(failures, f => Assert.Null(f));
        for (var i = 0; i < runs.Length; i++)
            Assert.True(alone[i] == together[i], $"run {i} ({runs[i].Scene}, hero {runs[i].Hero}) dumped differently beside the others");
    }
}
