/*
 * Plays the climb and swing scripts at two frame times and checks that the hero ends up in nearly
 * the same place. Run takes a time in seconds and turns it into a frame count, so the same moment
 * can be compared at both steps. Each test first checks the stages of the move at one step, then
 * stores the displacement in ends. After the loop the two displacements must agree within five
 * percent.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Metroguard.Engine;

namespace Metroguard.App.Tests;

/// <summary>The climber's wall climb and line swing in the city, headless, at two frame times.</summary>
public sealed class FreeModeTraversalTests : IDisposable
{
    /// <summary>
    /// Z positions of the two tower walls. The climber comes from the lower Z side, so face minus
    /// hero Z is the distance left to the wall.
    /// </summary>
    private const float ClimbFace = -43, SwingFace = -23;
    private readonly TempFolder temp = new("mg-traversal");

    public FreeModeTraversalTests() => Log.ToConsole = false;

    public void Dispose() => temp.Dispose();

    private JsonNode Run(string script, float seconds, string dt)
    {
        // 15 s gives 450 frames at 0.0333 and 898 at 0.0167. Rounding to whole frames makes the
        // simulated times differ slightly, by less than one frame.
        var frames = (int)MathF.Round(seconds / float.Parse(dt, CultureInfo.InvariantCulture));
        var dump = Path.Combine(temp.Path, $"{script}-{dt}-{frames}.json");
        var e = new StringWriter();
        var code = Program.Run(["--headless", "--scene", "FreeModeGame", "--hero", "2", "--dt", dt,
            "--input", Path.Combine(AppContext.BaseDirectory, script), "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--dump", dump, "--data-dir", Path.Combine(temp.Path, "data")], new StringWriter(), e);
        Assert.True(code == 0, e.ToString());
        return JsonNode.Parse(File.ReadAllText(dump))!["state"]!["hero"]!;
    }

    private static Vector3 Vec(JsonNode? n) => new((float)n![0]!, (float)n[1]!, (float)n[2]!);

    [Fact]
    public void Jumping_at_a_tower_and_holding_W_climbs_it_and_tops_out_on_the_roof_at_either_frame_time()
    {
        var ends = new List<Vector3>();
        foreach (var dt in new[] { "0.0333", "0.0167" })
        {
            var start = Vec(Run("FreeModeClimb.input.txt", 0.5f, dt)["position"]);
            var low = Run("FreeModeClimb.input.txt", 15, dt);
            var high = Run("FreeModeClimb.input.txt", 30, dt);
            foreach (var on in new[] { low, high })
            {
                Assert.True((bool)on["climbing"]!, $"dt {dt}: on the wall");
                // At Z -43.4 the climber is 0.4 from the wall and passes. A negative result would
                // mean being past the face.
                Assert.InRange(ClimbFace - Vec(on["position"]).Z, 0, 1);
            }
            // Both snapshots are on the wall, so the gain of more than 8 units between 15 s and 30
            // s has to come from climbing.
            Assert.True(Vec(high["position"]).Y > Vec(low["position"]).Y + 8, $"dt {dt}: climbs");
            var end = Run("FreeModeClimb.input.txt", 40, dt);
            var p = Vec(end["position"]);
            Assert.False((bool)end["climbing"]!);
            Assert.InRange(p.Y, 22.3f, 22.7f);
            // Z must lie between -42.5 and -30, which is past the wall's face and over the roof,
            // not still hanging at its edge.
            Assert.InRange(p.Z, ClimbFace + 0.5f, ClimbFace + 13);
            ends.Add(p - start);
        }
        // ends[0] belongs to the step 0.0333 and ends[1] to 0.0167. If the coarse run rises 22
        // units, the fine run must rise between 20.9 and 23.1.
        Assert.InRange(ends[1].Y / ends[0].Y, 0.95f, 1.05f);
        Assert.InRange(ends[1].Length() / ends[0].Length(), 0.95f, 1.05f);
    }

    [Fact]
    public void The_line_carries_the_climber_across_the_plaza_to_the_tower_and_it_catches_the_wall_at_either_frame_time()
    {
        var ends = new List<Vector3>();
        foreach (var dt in new[] { "0.0333", "0.0167" })
        {
            var before = Vec(Run("FreeModeSwing.input.txt", 7.9f, dt)["position"]);
            var mid = Run("FreeModeSwing.input.txt", 9.2f, dt);
            // The camera is checked in the middle of the move, at 9.2 s, where it must be far back
            // from the hero.
            Assert.InRange((float)mid["cameraDistance"]!, 18, 23);
            var end = Run("FreeModeSwing.input.txt", 12, dt);
            var p = Vec(end["position"]);
            Assert.True((bool)end["climbing"]!, $"dt {dt}: caught the wall at {p}");
            Assert.InRange(SwingFace - p.Z, 0, 1);
            // The hero must start below Z -53. Otherwise reaching the wall would not prove a
            // crossing of more than 30 units.
            Assert.True(SwingFace - before.Z > 30, $"from {before}");
            ends.Add(p - before);
        }
        Assert.InRange(ends[1].Length() / ends[0].Length(), 0.95f, 1.05f);
        Assert.InRange(ends[1].Y / ends[0].Y, 0.95f, 1.05f);
    }
}
