/*
 * Replays scripts for walking, flying and turning the camera, and compares the hero's dumped state
 * at chosen frames. Each call to Run plays its script from the beginning and stops at the given
 * frame, so two calls with different frame counts act as an earlier and a later snapshot of one
 * session. This relies on the script playing out the same way each time. The tests then compare
 * positions, camera values and flags between snapshots.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Metroguard.Engine;

namespace Metroguard.App.Tests;

/// <summary>The city scene driven headless through the command line by the scripts next to this file.</summary>
public sealed class FreeModeRunTests : IDisposable
{
    private readonly TempFolder temp = new("mg-freemode");
    private readonly string dir;

    public FreeModeRunTests()
    {
        dir = temp.Path;
        Log.ToConsole = false;
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Returns only the hero part of the dump. The dump's name holds the hero and frame count but
    /// not the script, and it is read straight after the run, before another run can reuse the
    /// name.
    /// </summary>
    private JsonNode Run(int hero, string script, int frames)
    {
        var dump = Path.Combine(dir, $"hero{hero}-{frames}.json");
        var e = new StringWriter();
        var code = Program.Run(["--headless", "--scene", "FreeModeGame", "--hero", hero.ToString(CultureInfo.InvariantCulture),
            "--input", Path.Combine(AppContext.BaseDirectory, script), "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--dump", dump, "--data-dir", Path.Combine(dir, "data")], new StringWriter(), e);
        Assert.True(code == 0, e.ToString());
        return JsonNode.Parse(File.ReadAllText(dump))!["state"]!["hero"]!;
    }

    private static Vector3 Vec(JsonNode? n) => new((float)n![0]!, (float)n[1]!, (float)n[2]!);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Holding_forward_for_three_seconds_walks_each_hero_along_the_camera(int hero)
    {
        // Frame 10 is the baseline, a third of a second in at 1/30 s per frame. Frame 150 is at 5
        // s.
        var before = Run(hero, "FreeModeWalk.input.txt", 10);
        var after = Run(hero, "FreeModeWalk.input.txt", 150);
        Assert.Equal(hero, (int)after["skin"]!);
        var forward = Vec(after["cameraForward"]);
        // The height is removed before normalising, so a camera that looks down at the hero does
        // not shorten the measured distance.
        forward = Vector3.Normalize(forward with { Y = 0 });
        var moved = Vec(after["position"]) - Vec(before["position"]);
        // With a unit direction the dot product is the distance covered along it: a move of (3, 0,
        // 12) along (0, 0, 1) counts as 12. Sideways movement adds nothing.
        Assert.True(Vector3.Dot(moved, forward) > 10, $"hero {hero} moved {moved} along {forward}");
        Assert.False((bool)after["flying"]!);
        // The hero must still be at street level, neither sunk into the ground nor standing on
        // something.
        Assert.InRange(Vec(after["position"]).Y, -0.05f, 0.3f);
        Assert.InRange((float)after["cameraDistance"]!, 4f, 9f);
    }

    [Fact]
    public void The_flyer_takes_off_climbs_cruises_and_hovers()
    {
        // The snapshots fall at about 0.3, 2.7, 5.5, 8 and 9 s of the same flight.
        var start = Vec(Run(1, "FreeModeFly.input.txt", 10)["position"]);
        var climbed = Run(1, "FreeModeFly.input.txt", 80);
        var cruised = Run(1, "FreeModeFly.input.txt", 165);
        var hover = Run(1, "FreeModeFly.input.txt", 240);
        var hover2 = Run(1, "FreeModeFly.input.txt", 270);

        Assert.True((bool)climbed["flying"]!);
        Assert.Equal("Base Layer.Fly", (string?)climbed["animatorState"]);
        var up = Vec(climbed["position"]);
        Assert.True(up.Y - start.Y > 8, $"climbed only to {up.Y}");
        // Only X and Z are compared, so the height gained does not count as drift.
        Assert.True(Vector2.Distance(new(up.X, up.Z), new(start.X, start.Z)) < 1, "the climb drifted");

        Assert.True((bool)cruised["cruising"]!);
        var forward = Vector3.Normalize(Vec(cruised["cameraForward"]) with { Y = 0 });
        // Distance is measured from the end of the climb at frame 80, not from the start, and
        // along the level camera direction.
        Assert.True(Vector3.Dot(Vec(cruised["position"]) - up, forward) > 40, "the cruise did not carry the flyer forward");
        // The wide rig takes over in flight.
        Assert.InRange((float)cruised["cameraDistance"]!, 7f, 14f);

        Assert.False((bool)hover["cruising"]!);
        Assert.True((bool)hover["flying"]!);
        // The two hover snapshots are 30 frames, or one second, apart.
        Assert.True(Vector3.Distance(Vec(hover["position"]), Vec(hover2["position"])) < 0.5f, "the flyer drifts while hovering");
    }

    [Fact]
    public void Turning_the_camera_behind_the_tower_fades_it()
    {
        var walked = Run(0, "FreeModeTower.input.txt", 240);
        // Nothing may be faded before the turn, so the fade found at frame 300 comes from the time
        // after frame 240.
        Assert.Empty(walked["faded"]!.AsArray());
        var turned = Run(0, "FreeModeTower.input.txt", 300);
        var faded = turned["faded"]!.AsArray().Select(n => (string?)n).ToList();
        // Block (3, 4) of the old eight-by-eight centre: the grid grew by two blocks on every side.
        Assert.Contains("Building_5_6_0", faded);
        // Confirms that the camera has turned to look between negative X and positive Z. A level
        // view exactly halfway would give about -0.71 and 0.71.
        var forward = Vec(turned["cameraForward"]);
        Assert.True(forward.X < -0.5f && forward.Z > 0.5f, $"camera looks along {forward}");
    }
}
