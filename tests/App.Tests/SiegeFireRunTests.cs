using System.Globalization;
using System.Text.Json.Nodes;
using Metroguard.Engine;

namespace Metroguard.App.Tests;

/// <summary>
/// The flyer in the endless siege, driven headless by FreeModeSiegeFire.input.txt: Fire held for
/// a minute while the camera is dragged toward each squad; the gun fires at what it locks.
/// </summary>
public sealed class SiegeFireRunTests : IDisposable
{
    private readonly TempFolder temp = new("mg-siege");

    public SiegeFireRunTests() => Log.ToConsole = false;

    public void Dispose() => temp.Dispose();

    private JsonNode Run(int frames)
    {
        var dump = Path.Combine(temp.Path, $"siege-{frames}.json");
        var e = new StringWriter();
        var code = Program.Run(["--headless", "--scene", "FreeModeGame", "--game-type", "3", "--hero", "1",
            "--input", Path.Combine(AppContext.BaseDirectory, "FreeModeSiegeFire.input.txt"), "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--dump", dump, "--data-dir", Path.Combine(temp.Path, $"data-{frames}")], new StringWriter(), e);
        Assert.True(code == 0, e.ToString());
        return JsonNode.Parse(File.ReadAllText(dump))!["state"]!;
    }

    [Fact]
    public void Holding_fire_for_a_minute_kills_rise_and_the_crime_value_rises_with_them()
    {
        // 10, 20, 30 and 60 s at 30 frames a second.
        int[] frames = [300, 600, 900, 1800];
        var runs = frames.Select(Run).ToArray();
        var kills = runs.Select(r => (int)r["enemies"]!["kills"]!).ToArray();
        var crime = runs.Select(r => (int)r["hud"]!["crimeValue"]!).ToArray();
        var summary = $"kills {string.Join(' ', kills)}, crime {string.Join(' ', crime)}";

        Assert.True(kills[0] > 0, summary);
        Assert.True(kills[1] > kills[0] && kills[2] > kills[1] && kills[3] > kills[2], summary);
        foreach (var r in runs)
        {
            Assert.Equal(5, (int)r["enemies"]!["cirmeLV"]!);
            Assert.Equal((int)r["hud"]!["crimeValue"]!, (int)r["enemies"]!["cirmeValue"]!);
            Assert.DoesNotContain(r["game"]!["openPanels"]!.AsArray(), p => (string?)p!["panel"] == "GAMEOVER");
        }
        // The siege adds a point every frame and every kill adds its own: no kill folds the
        // run's points back below 10.
        for (var i = 1; i < runs.Length; i++)
            Assert.True(crime[i] - crime[i - 1] >= frames[i] - frames[i - 1], summary);
    }
}
