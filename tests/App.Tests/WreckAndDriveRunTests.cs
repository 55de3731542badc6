using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Metroguard.Engine;

namespace Metroguard.App.Tests;

/// <summary>
/// The strong man in the city, driven headless by FreeModeWreck.input.txt: the first traffic car
/// pulls up behind the parked ones beside the start, the hero punches it to a wreck, then gets
/// into the parked sedan in front of it and drives it south down the kerb lane.
/// </summary>
public sealed class WreckAndDriveRunTests : IDisposable
{
    private readonly TempFolder temp = new("mg-wreck");

    public WreckAndDriveRunTests() => Log.ToConsole = false;

    public void Dispose() => temp.Dispose();

    private JsonNode Run(int frames)
    {
        var dump = Path.Combine(temp.Path, $"wreck-{frames}.json");
        var e = new StringWriter();
        var code = Program.Run(["--headless", "--scene", "FreeModeGame", "--hero", "0",
            "--input", Path.Combine(AppContext.BaseDirectory, "FreeModeWreck.input.txt"), "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--dump", dump, "--data-dir", Path.Combine(temp.Path, $"data-{frames}")], new StringWriter(), e);
        Assert.True(code == 0, e.ToString());
        return JsonNode.Parse(File.ReadAllText(dump))!["state"]!;
    }

    private static Vector3 Vec(JsonNode? n) => new((float)n![0]!, (float)n[1]!, (float)n[2]!);

    private static JsonNode[] Cars(JsonNode state) => state["cars"]!.AsArray().Select(c => c!).ToArray();

    [Fact]
    public void The_brawler_punches_a_traffic_car_to_a_wreck_then_drives_a_parked_car_thirty_units_down_the_street()
    {
        // Before the first punch every traffic car is whole and nothing has been earned.
        var before = Run(60);
        Assert.All(Cars(before).Where(c => c["hp"] is not null), c => Assert.Equal(100, (int)c["hp"]!));
        var exp = (int)before["game"]!["exp"]!;
        var crime = (int)before["hud"]!["crimeValue"]!;

        var wrecked = Run(200);
        var wreck = Assert.Single(Cars(wrecked), c => c["hp"] is not null && (int)c["hp"]! == 0);
        Assert.False((bool)wreck["driven"]!);
        Assert.Equal(1, (int)wrecked["traffic"]!["wrecks"]!);
        Assert.Equal(exp + 1, (int)wrecked["game"]!["exp"]!);
        Assert.Equal(crime + 3, (int)wrecked["hud"]!["crimeValue"]!);
        Assert.Equal(crime + 3, (int)wrecked["enemies"]!["cirmeValue"]!);
        var parkedAt = Vec(Cars(wrecked).First(c => (string)c["name"]! == "Car_Sedan")["position"]);

        var driven = Run(420);
        Assert.True((bool)driven["hero"]!["driving"]!);
        var car = Cars(driven).First(c => (string)c["name"]! == "Car_Sedan");
        Assert.True((bool)car["driven"]!);
        Assert.True((float)car["odometer"]! >= 30, $"odometer {car["odometer"]}");
        // Down the street: south, never across it.
        var moved = Vec(car["position"]) - parkedAt;
        Assert.True(-moved.Z >= 30 && MathF.Abs(moved.X) < 3, $"car moved {moved}");
        // The wreck was paid for once.
        Assert.Equal(exp + 1, (int)driven["game"]!["exp"]!);
        Assert.Equal(1, (int)driven["traffic"]!["wrecks"]!);
    }
}
