/*
 * Runs the Sandbox scene through Program.Run inside the test process and asserts on the JSON state
 * that the run dumps at its end. Each call to Sandbox is a complete run from the first frame, so a
 * test that compares moments in time replays the same script for different frame counts. The runs
 * of one test share a temporary folder, which Dispose removes.
 */
using System.Text.Json.Nodes;
using Metroguard.Engine;

namespace Metroguard.App.Tests;

/// <summary>The sandbox driven headless through the command line by the walk script next to this file.</summary>
public sealed class SandboxWalkTests : IDisposable
{
    private readonly TempFolder temp = new("mg-sbwalk");
    private readonly string dir;
    private static readonly string Script = Path.Combine(AppContext.BaseDirectory, "SandboxWalk.input.txt");

    public SandboxWalkTests()
    {
        dir = temp.Path;
        Log.ToConsole = false;
    }

    public void Dispose() => temp.Dispose();

    private JsonNode Sandbox(int frames, params string[] extra)
    {
        // The frame count in the name keeps the dumps of one test apart; the data folder below is
        // shared by its runs.
        var dump = Path.Combine(dir, $"state-{frames}.json");
        var o = new StringWriter();
        var e = new StringWriter();
        using var log = Log.Capture();
        var code = Program.Run(["--headless", "--scene", "Sandbox", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--dump", dump, "--data-dir", Path.Combine(dir, "data"), .. extra], o, e);
        // The exit code is checked first, with the error text as the message, so a failed run
        // explains itself before the dump is read.
        Assert.True(code == 0, e.ToString());
        Assert.Equal("", e.ToString());
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
        return JsonNode.Parse(File.ReadAllText(dump))!["state"]!["sandbox"]!;
    }

    private static float[] Floats(JsonNode? n) => [.. n!.AsArray().Select(x => (float)x!)];

    [Fact]
    public void A_plain_run_reports_the_walker_the_chasers_and_the_crates()
    {
        var s = Sandbox(600);
        Assert.Equal(3, s["walker"]!.AsArray().Count);
        Assert.True((bool)s["walkerGrounded"]!);
        Assert.Equal("Base Layer.Idle", (string?)s["walkerState"]);
        // Nobody touched the keys: the chasers walked up to the walker, the crates still stand.
        Assert.All(Floats(s["agentDistances"]), d => Assert.InRange(d, 0.8f, 3f));
        Assert.Equal(0, (int)s["cratesKnockedOver"]!);
    }

    [Fact]
    public void The_walk_script_moves_the_walker_and_the_chasers_follow()
    {
        var before = Sandbox(1, "--input", Script);
        var walking = Sandbox(90, "--input", Script);
        var after = Sandbox(240, "--input", Script);

        var z0 = Floats(before["walker"])[2];
        var z1 = Floats(walking["walker"])[2];
        Assert.True(z1 - z0 > 8f, $"walked from z {z0} to {z1}");
        Assert.Equal("Base Layer.Walk", (string?)walking["walkerState"]);
        Assert.True((int)walking["cratesKnockedOver"]! >= 2);

        var d0 = Floats(before["agentDistances"]);
        var d1 = Floats(walking["agentDistances"]);
        var d2 = Floats(after["agentDistances"]);
        // Entries are paired by index, so this relies on agentDistances listing the chasers in the
        // same order in every dump. The walker has moved over 8 units by frame 90, so a chaser
        // that stood still would fall behind.
        for (var i = 0; i < d0.Length; i++)
        {
            Assert.True(d1[i] <= d0[i], $"chaser {i + 1}: {d0[i]} -> {d1[i]} while the walker walked away");
            Assert.InRange(d2[i], 0.8f, 3f);
        }
    }
}
