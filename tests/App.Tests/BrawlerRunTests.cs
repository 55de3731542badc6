/*
 * Plays one input script through the app's entry method and checks the JSON state dumped at its
 * last frame. Run starts the game afresh for a given number of frames, so runs of 45, 136 and 300
 * frames show three moments of the same story. Car, Exists and Vec read values out of those dumps.
 * Runs share one data folder, which Dispose removes with the rest of the temp folder.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Metroguard.Engine;

namespace Metroguard.App.Tests;

/// <summary>The strong man in the city, driven headless by FreeModeDrive.input.txt: a crate picked up and thrown, a parked car driven.</summary>
public sealed class BrawlerRunTests : IDisposable
{
    private readonly TempFolder temp = new("mg-brawler");

    public BrawlerRunTests() => Log.ToConsole = false;

    public void Dispose() => temp.Dispose();

    private JsonNode Run(int frames)
    {
        var dump = Path.Combine(temp.Path, $"drive-{frames}.json");
        var e = new StringWriter();
        var code = Program.Run(["--headless", "--scene", "FreeModeGame", "--hero", "0",
            "--input", Path.Combine(AppContext.BaseDirectory, "FreeModeDrive.input.txt"), "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--dump", dump, "--data-dir", Path.Combine(temp.Path, "data")], new StringWriter(), e);
        Assert.True(code == 0, e.ToString());
        return JsonNode.Parse(File.ReadAllText(dump))!;
    }

    private static Vector3 Vec(JsonNode? n) => new((float)n![0]!, (float)n[1]!, (float)n[2]!);

    /// <summary>
    /// First throws if no car has this name, so a missing car fails the test here.
    /// </summary>
    private static JsonNode Car(JsonNode dump, string name) => dump["state"]!["cars"]!.AsArray().First(c => (string)c!["name"]! == name)!;

    private static bool Exists(JsonNode dump, string name) => dump["objects"]!.AsArray().Any(o => (string)o!["name"]! == name);

    [Fact]
    public void The_brawler_carries_and_throws_a_crate_then_drives_a_parked_car_twenty_units_and_gets_out()
    {
        var carrying = Run(45);
        Assert.Equal("Crate", (string?)carrying["state"]!["hero"]!["carrying"]);

        var driving = Run(136);
        var hero = driving["state"]!["hero"]!;
        Assert.True((bool)hero["driving"]!);
        Assert.Null((string?)hero["carrying"]);
        Assert.False(Exists(driving, "Crate"), "the thrown crate is gone");
        // This is the baseline for the distance check: the car's position at frame 136, with the
        // hero already inside.
        var parkedAt = Vec(Car(driving, "Car_Sedan")["position"]);
        Assert.True((bool)Car(driving, "Car_Sedan")["driven"]!);

        var after = Run(300);
        var car = Car(after, "Car_Sedan");
        Assert.False((bool)car["driven"]!);
        Assert.True((float)car["odometer"]! >= 20, $"odometer {car["odometer"]}");
        // Parked facing south: W drives it south along the kerb.
        var moved = Vec(car["position"]) - parkedAt;
        // South is negative Z, so a move from Z 10 to Z -12 gives moved.Z = -22 and passes as 22
        // units. The X limit rules out swerving off the kerb line.
        Assert.True(-moved.Z >= 20 && MathF.Abs(moved.X) < 1, $"car moved {moved}");
        hero = after["state"]!["hero"]!;
        Assert.False((bool)hero["driving"]!);
        // The hero must stand beside the car, neither inside it nor left behind where he got in.
        Assert.InRange(Vector3.Distance(Vec(hero["position"]), Vec(car["position"])), 1.5f, 3f);
    }
}
