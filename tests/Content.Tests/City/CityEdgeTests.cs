using System.Numerics;
using Metroguard.Content.City;
using Metroguard.Content.FreeMode;
using Metroguard.Content.Scenes;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.Tests.City;

/// <summary>The flyer in the free-mode city (no traffic) cruising straight out toward each side.</summary>
public sealed class CityEdgeTests : IDisposable
{
    private readonly RuntimeFixture harness = new(seed: 3, dataFolder: true,
        settings: new Dictionary<string, string>(StringComparer.Ordinal) { ["hero"] = "1" });

    public CityEdgeTests()
    {
        DataAssets.Register(harness.Runtime);
        GameScenes.Register(harness.Runtime);
        TrafficDensity.Write(TrafficDensityLevel.Off);
    }

    public void Dispose() => harness.Dispose();

    /// <summary>Yaw of the camera: north (+z), east (+x, the harbour), south, west.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    public void Cruising_out_for_a_minute_stops_at_the_edge_and_never_over_empty_ground(float yaw)
    {
        harness.Runtime.Scenes.Load("FreeModeGame");
        harness.Frames(2);
        var parts = FreeModeScene.Current!;
        var hero = parts.Hero;
        var ctrl = hero.GetComponent<PlayerMoveCtrl>()!;
        // Above the highest roof, so nothing but the edge stands in the way.
        hero.Transform.Position += new Vector3(0, 75, 0);
        ctrl.isFly = true;
        parts.RigTarget.rotateY = yaw;
        parts.RigTarget.CameraRotate(Vector2.Zero);
        // Let the rig swing round before the cruise begins.
        harness.Seconds(2);
        ctrl.isFlyCruises = true;
        var edge = WorldEdge.Current!;
        var heading = new Vector3(MathF.Sin(yaw * MathX.Deg2Rad), 0, MathF.Cos(yaw * MathX.Deg2Rad));
        var start = hero.Transform.Position;
        var last = start;
        for (var f = 0; f < 60 * 30; f++)
        {
            harness.Frames(1);
            var p = hero.Transform.Position;
            Assert.True(edge.Contains(p), $"frame {f}: the flyer is past the edge at {p}");
            Assert.True(Physics.Raycast(p, MathX.Down, out var below, Physics.Infinity), $"frame {f}: nothing under the flyer at {p}");
            Assert.NotNull(below.Collider);
            if (f == 60 * 30 - 31) last = p;
        }
        var end = hero.Transform.Position;
        Assert.True(Vector3.Dot(end - start, heading) > CityPlan.HalfSize - 60, $"cruised only from {start} to {end}");
        // Stopped: it barely moves over the last second, within a few units of the edge.
        Assert.True(Vector3.Distance(end, last) < 0.5f, $"still moving: {last} to {end}");
        var reach = MathF.Abs(Vector3.Dot(end, heading));
        Assert.InRange(reach, CityPlan.HalfSize, CityPlan.HalfSize + CityEdge.FlightMargin + 0.01f);
    }
}
