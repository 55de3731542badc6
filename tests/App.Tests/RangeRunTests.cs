using System.Globalization;
using System.Text.Json.Nodes;
using Metroguard.Engine;

namespace Metroguard.App.Tests;

/// <summary>The training yard driven headless through the command line.</summary>
public sealed class RangeRunTests : IDisposable
{
    private readonly TempFolder temp = new("mg-range");

    public RangeRunTests() => Log.ToConsole = false;

    public void Dispose() => temp.Dispose();

    private JsonNode Run(int hero, int frames)
    {
        var dump = Path.Combine(temp.Path, $"range{hero}-{frames}.json");
        var e = new StringWriter();
        var code = Program.Run(["--headless", "--scene", "Range", "--hero", hero.ToString(CultureInfo.InvariantCulture),
            "--input", Path.Combine(AppContext.BaseDirectory, "RangeFire.input.txt"), "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--dump", dump, "--data-dir", Path.Combine(temp.Path, "data")], new StringWriter(), e);
        Assert.True(code == 0, e.ToString());
        return JsonNode.Parse(File.ReadAllText(dump))!["state"]!["range"]!;
    }

    [Fact]
    public void Holding_fire_with_the_flyer_takes_the_soldier_down_shot_by_shot()
    {
        // Fire is held from 0.5 s; a gatling shot leaves every 0.1 s plus a frame (4 frames at 30 fps) and hits for 11.
        var idle = Run(1, 14);
        Assert.Equal(100, (int)idle["targets"]!["SoldierDummy"]!["hp"]!);
        Assert.Equal("SoldierDummy", (string?)idle["locked"]);
        Assert.Equal(1000, (int)idle["blood"]!);
        Assert.Equal("idle", (string?)idle["mode"]);

        var hp = new List<int>();
        for (var frames = 22; frames <= 46; frames += 4)
            hp.Add((int)Run(1, frames)["targets"]!["SoldierDummy"]!["hp"]!);
        var drops = hp.Zip(hp.Skip(1), (a, b) => a - b).ToList();
        Assert.All(drops, d => Assert.Equal(11, d));

        var down = Run(1, 75);
        Assert.Equal(0, (int)down["targets"]!["SoldierDummy"]!["hp"]!);
        Assert.Equal(1, (int)down["targets"]!["SoldierDummy"]!["deaths"]!);
        Assert.NotEqual("SoldierDummy", (string?)down["locked"]);
    }
}
