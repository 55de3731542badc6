using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Metroguard.Engine;

namespace Metroguard.App.Tests;

/// <summary>The brawler and the parked mech suit in the training yard, driven headless by a committed input script.</summary>
public sealed class RangeMechTests : IDisposable
{
    private readonly TempFolder temp = new("mg-range-mech");

    public RangeMechTests() => Log.ToConsole = false;

    public void Dispose() => temp.Dispose();

    private JsonNode Run(int frames)
    {
        var dump = Path.Combine(temp.Path, $"mech-{frames}.json");
        var e = new StringWriter();
        var code = Program.Run(["--headless", "--scene", "Range", "--hero", "0",
            "--input", Path.Combine(AppContext.BaseDirectory, "RangeMech.input.txt"), "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--dump", dump, "--data-dir", Path.Combine(temp.Path, "data")], new StringWriter(), e);
        Assert.True(code == 0, e.ToString());
        return JsonNode.Parse(File.ReadAllText(dump))!["state"]!;
    }

    private static Vector3 At(JsonNode? p) => new((float)p![0]!, (float)p[1]!, (float)p[2]!);

    [Fact]
    public void The_brawler_boards_the_suit_by_its_key_walks_fires_its_missiles_at_the_tank_and_leaves()
    {
        // Before the Board key the suit is only offered.
        var offered = Run(44)["mech"]!;
        Assert.True((bool)offered["offered"]!);
        Assert.False((bool)offered["boarded"]!);
        var parked = At(offered["position"]);

        // Boarded: the suit rides on the hero, whose body is hidden, ten units south, then north past the squad.
        var south = Run(100)["mech"]!;
        Assert.True((bool)south["boarded"]!);
        Assert.True((bool)south["heroHidden"]!);
        Assert.Equal(At(south["heroPosition"]), At(south["position"]));
        Assert.True(parked.Z - At(south["position"]).Z > 9.5f, $"south at {At(south["position"])}");
        var back = Run(195);
        Assert.True(At(back["mech"]!["position"]).Z - At(south["position"]).Z > 9.5f, $"back at {At(back["mech"]!["position"])}");
        Assert.Equal("TankDummy", (string?)back["range"]!["locked"]);

        // The salvo's two missiles reach the locked tank; the guns add their shots.
        var fired = Run(320);
        Assert.Equal(1, (int)fired["mech"]!["salvos"]!);
        Assert.True((int)fired["range"]!["targets"]!["TankDummy"]!["hp"]! <= 400 - 2 * 100);

        // The Board key again: out of the suit, the body shows, the suit stands two units ahead.
        Assert.True((bool)fired["mech"]!["boarded"]!);
        var leftRun = Run(340);
        var left = leftRun["mech"]!;
        Assert.False((bool)left["boarded"]!);
        Assert.False((bool)left["heroHidden"]!);
        Assert.Equal(2f, Vector3.Distance(At(left["position"]), At(left["heroPosition"])), 1);
        Assert.Equal(1000, (int)leftRun["range"]!["blood"]!);
    }
}
