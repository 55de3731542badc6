using System.Text.Json.Nodes;
using Metroguard.Engine;

namespace Metroguard.App.Tests;

/// <summary>A route challenge run headless from start marker to last checkpoint by a committed script.</summary>
public sealed class RouteRunTests : IDisposable
{
    private readonly TempFolder temp = new("mg-route");

    public RouteRunTests() => Log.ToConsole = false;

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Walking_the_avenue_run_succeeds_and_leaves_the_other_challenges_waiting()
    {
        var dump = Path.Combine(temp.Path, "route.json");
        var e = new StringWriter();
        var code = Program.Run(["--headless", "--scene", "FreeModeGame", "--hero", "0",
            "--input", Path.Combine(AppContext.BaseDirectory, "FreeModeRoute.input.txt"), "--frames", "1100",
            "--dump", dump, "--data-dir", Path.Combine(temp.Path, "data")], new StringWriter(), e);
        Assert.True(code == 0, e.ToString());
        var routes = JsonNode.Parse(File.ReadAllText(dump))!["state"]!["routes"]!;
        Assert.Equal(1, (int)routes["succeeded"]!);
        var copies = routes["copies"]!.AsArray();
        // The finished copy is gone until its 15-s return; the others, their start pads off the avenue's path, still wait.
        Assert.Equal((int)routes["templates"]! - 1, copies.Count);
        Assert.All(copies, c => Assert.Equal("waiting", (string?)c!["stage"]));
        Assert.False((bool)routes["running"]!);
    }
}
