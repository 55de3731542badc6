using System.Text.Json.Nodes;
using Metroguard.Engine;

namespace Metroguard.App.Tests;

/// <summary>The survival arena run headless through the command line with the hero standing still.</summary>
public sealed class SurvivalRunTests : IDisposable
{
    private readonly TempFolder temp = new("mg-survival");

    public SurvivalRunTests() => Log.ToConsole = false;

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Standing_still_the_hero_and_the_sentry_clear_two_waves_and_the_third_starts()
    {
        var dump = Path.Combine(temp.Path, "survival.json");
        var e = new StringWriter();
        using var logs = Log.Capture();
        var code = Program.Run(["--headless", "--scene", "SurvivalScene3", "--frames", "4000", "--dump", dump,
            "--data-dir", Path.Combine(temp.Path, "data")], new StringWriter(), e);
        Assert.True(code == 0, e.ToString());
        Assert.DoesNotContain(logs.Lines, l => l.Level >= LogLevel.Warning);
        var root = JsonNode.Parse(File.ReadAllText(dump))!;
        var s = root["state"]!["survival"]!;
        // The crowd in the west lane battered its gate down on the way in.
        var gate = root["objects"]!.AsArray().Single(o => (string?)o!["path"] == "Walls/WoddleDoor (1)")!;
        Assert.False((bool)gate["active"]!);
        Assert.True((int)s["wave"]! >= 3, s.ToJsonString());
        // The break after wave 1 asks for nothing; the one after wave 2 asks for an interstitial.
        var ads = s["ads"]!.AsArray().Select(a => (string?)a).ToList();
        Assert.True(ads.Count >= 1, s.ToJsonString());
        Assert.Equal("interstitial", ads[0]);
        Assert.True((int)s["heroShots"]! > 0 && (int)s["sentryVolleys"]! > 0, s.ToJsonString());
    }
}
