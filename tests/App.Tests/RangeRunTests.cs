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

    private JsonNode Run(int hero, int frames, string script = "RangeFire.input.txt")
    {
        var dump = Path.Combine(temp.Path, $"range{hero}-{frames}-{script}.json");
        var e = new StringWriter();
        var code = Program.Run(["--headless", "--scene", "Range", "--hero", hero.ToString(CultureInfo.InvariantCulture),
            "--input", Path.Combine(AppContext.BaseDirectory, script), "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--dump", dump, "--data-dir", Path.Combine(temp.Path, "data")], new StringWriter(), e);
        Assert.True(code == 0, e.ToString());
        return JsonNode.Parse(File.ReadAllText(dump))!["state"]!["range"]!;
    }

    [Fact]
    public void Holding_fire_with_the_flyer_takes_the_soldier_down_shot_by_shot()
    {
        // Fire is held from 0.5 s. The flyer's controller fires at the lock it then gets, and the
        // first shot routine finds firing not yet allowed that frame, so it parks in the gate for
        // its 1-s retry; from then on a gatling shot leaves every 0.1 s plus a frame (4 frames at
        // 30 fps) and hits for 11.
        var idle = Run(1, 14);
        Assert.Equal(100, (int)idle["targets"]!["SoldierDummy"]!["hp"]!);
        Assert.Null((string?)idle["locked"]);
        Assert.Equal(1000, (int)idle["blood"]!);
        Assert.Equal("idle", (string?)idle["mode"]);
        var gate = Run(1, 30);
        Assert.Equal("SoldierDummy", (string?)gate["locked"]);
        Assert.Equal("gate", (string?)gate["mode"]);
        Assert.Equal(100, (int)gate["targets"]!["SoldierDummy"]!["hp"]!);

        // The gun keeps the rhythm exactly; each shot then takes its flight time to land, counted in
        // physics steps, so a window of 4 frames lands no hit, one or two.
        var hp = new List<int>();
        var shots = new List<int>();
        for (var frames = 50; frames <= 74; frames += 4)
        {
            var r = Run(1, frames);
            hp.Add((int)r["targets"]!["SoldierDummy"]!["hp"]!);
            shots.Add((int)r["shots"]!);
        }
        Assert.All(shots.Zip(shots.Skip(1), (a, b) => b - a), d => Assert.Equal(1, d));
        Assert.All(hp.Zip(hp.Skip(1), (a, b) => a - b), d => Assert.Equal(0, d % 11));
        Assert.InRange(hp[0] - hp[^1], 55, 77);

        var down = Run(1, 100);
        Assert.Equal(0, (int)down["targets"]!["SoldierDummy"]!["hp"]!);
        Assert.Equal(1, (int)down["targets"]!["SoldierDummy"]!["deaths"]!);
        Assert.NotEqual("SoldierDummy", (string?)down["locked"]);
    }

    [Theory]
    [InlineData(0, "RangeBrawler.input.txt")]
    [InlineData(2, "RangeClimber.input.txt")]
    public void The_attack_key_brings_the_soldier_dummy_down_by_hand(int hero, string script)
    {
        var range = Run(hero, 260, script);
        Assert.True((int)range["targets"]!["SoldierDummy"]!["deaths"]! >= 1, range.ToJsonString());
    }

    [Fact]
    public void A_crate_thrown_by_the_brawler_takes_60_from_the_jeep_dummy()
    {
        var jeep = Run(0, 220, "RangeThrow.input.txt")["targets"]!["JeepDummy"]!;
        Assert.Equal((int)jeep["full"]! - 60, (int)jeep["hp"]!);
    }
}
