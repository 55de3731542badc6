/*
 * Builds a regular grid of blocks, bakes it for navigation, and times searches and agent movement
 * on it. Setup draws the trips and starting points from a fixed seed, so runs can be compared with
 * one another. AgentsFrame carries its state from call to call: the agents keep moving and the
 * frame counter decides when they are sent off again.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Metroguard.Engine;

namespace Metroguard.Bench;

/// <summary>Path searches and agent steering on a 200 x 200 city of blocks.</summary>
[MemoryDiagnoser]
public class NavBenchmarks
{
    private const float Half = 100f;
    private const float Pitch = 20f;
    private const float BlockSize = 12f;
    private Runtime rt = null!;
    private readonly List<Vector3> corners = new(64);
    private readonly List<(Vector3 From, Vector3 To)> trips = new();
    private readonly List<NavAgent> agents = new();
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2 * Half, 1, 2 * Half);
        // Block centres run from -90 to 90 in steps of 20, giving 10 a side and 100 in all. A
        // block 12 wide leaves streets 8 wide, such as -84 to -76.
        for (var x = -Half + Pitch / 2; x < Half; x += Pitch)
            for (var z = -Half + Pitch / 2; z < Half; z += Pitch)
            {
                var b = new SceneObject("Block") { Layer = 8 };
                b.Transform.Position = new Vector3(x, 10, z);
                b.AddComponent<BoxCollider>().Size = new Vector3(BlockSize, 20, BlockSize);
            }
        // Baked after the ground and blocks are in place, as it is told only an area and layers.
        // The blocks' layer 8 is the obstacle layer here, so changing one means changing the
        // other.
        Navigation.Bake(new NavBakeSettings
        {
            Area = Bounds.FromMinMax(new Vector3(-Half, -2, -Half), new Vector3(Half, 30, Half)),
            CellSize = 0.5f,
            AgentRadius = 0.5f,
            WalkableLayers = LayerMask.Of(0),
            ObstacleLayers = LayerMask.Of(8),
        });

        var rand = new RandomSource(7);
        for (var i = 0; i < 100; i++) trips.Add((StreetPoint(rand), StreetPoint(rand)));
        for (var i = 0; i < 200; i++)
        {
            var o = new SceneObject("Agent");
            o.Transform.Position = StreetPoint(rand);
            agents.Add(o.AddComponent<NavAgent>());
        }
        SendAgents();
        for (var i = 0; i < 20; i++) rt.Step(1f / 30f);
    }

    /// <summary>A point on a street crossing's edge, away from the blocks.</summary>
    private static Vector3 StreetPoint(RandomSource rand)
    {
        var ix = rand.Range(1, 10);
        var iz = rand.Range(1, 10);
        var along = rand.Range(-6f, 6f);
        // One coordinate lies on a street's centre line, 4 units from the blocks on either side,
        // and the other runs along a block's face. With ix and iz at 1 and along at 6, the first
        // form gives (-80, -64).
        return rand.Range(0, 2) == 0
            ? new Vector3(-Half + ix * Pitch, 0, -Half + Pitch / 2 + iz * Pitch + along)
            : new Vector3(-Half + Pitch / 2 + ix * Pitch + along, 0, -Half + iz * Pitch);
    }

    private void SendAgents()
    {
        // Each agent walks to the point mirrored through the centre, then back.
        for (var i = 0; i < agents.Count; i++)
        {
            // The grid is symmetric about the origin, so the mirror of a street point is also in a
            // street: (-80, -64) becomes (80, 64).
            var p = agents[i].Transform.Position;
            agents[i].SetDestination(new Vector3(-p.X, 0, -p.Z));
        }
    }

    [Benchmark(Description = "100 path requests")]
    public int PathRequests()
    {
        var total = 0;
        foreach (var (from, to) in trips)
        {
            // The corner list is shared by all the searches, so no new list is made for each trip.
            Navigation.FindPath(from, to, corners);
            total += corners.Count;
        }
        return total;
    }

    [Benchmark(Description = "one frame, 200 agents steering")]
    public void AgentsFrame()
    {
        rt.Step(1f / 30f);
        // Every 900 frames is 30 simulated seconds. The frame that resends also pays for 200
        // SetDestination calls.
        if (++frame % 900 == 0) SendAgents();
    }
}
