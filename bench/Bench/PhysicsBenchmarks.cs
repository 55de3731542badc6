/*
 * Times ray casts through the engine's physics against a plain loop over the same boxes, and times
 * character movers walking between those boxes. Setup fills the scene and the bounds array from
 * the same positions and sizes, so both ray methods work on one city. The ray methods only read
 * the shared arrays, while MoverFrame changes the walkers' places and directions, so each call
 * goes on from the state the last one left. The returned counts keep the measured work from being
 * dropped as unused.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Metroguard.Engine;

namespace Metroguard.Bench;

/// <summary>
/// One frame's worth of physics queries in a city of 400 boxes: 2,000 ray casts through the
/// world's tree, the same rays tested against every box by brute force, and 100 mover moves.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int Rays = 2000;
    private Runtime rt = null!;
    private Bounds[] boxes = null!;
    private Vector3[] origins = null!, directions = null!;
    private CharacterMover[] movers = null!;
    private Vector3[] moves = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        rt = new Runtime();
        var floor = new SceneObject("Ground") { Layer = 9 };
        // One unit thick and centred at -0.5, so the top of the ground lies at y = 0, the height
        // the brute force test assumes.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        boxes = new Bounds[400];
        var rand = rt.Random;
        for (var i = 0; i < 400; i++)
        {
            var size = new Vector3(4 + rand.Range(0f, 6f), 5 + rand.Range(0f, 30f), 4 + rand.Range(0f, 6f));
            // A grid of 20 by 20 with 18 units between centres; box 45 is column 5, row 2, at x =
            // -90, z = -144. Half the height as Y stands the box on the ground.
            var pos = new Vector3((i % 20 - 10) * 18f, size.Y / 2, (i / 20 - 10) * 18f);
            // RaycastsBruteForce repeats this every-third rule by index, so the two must change
            // together.
            var o = new SceneObject("Building" + i) { Layer = i % 3 == 0 ? 8 : 0 };
            o.Transform.Position = pos;
            o.AddComponent<BoxCollider>().Size = size;
            boxes[i] = new Bounds(pos, size / 2);
        }
        origins = new Vector3[Rays];
        directions = new Vector3[Rays];
        for (var i = 0; i < Rays; i++)
        {
            origins[i] = new Vector3(rand.Range(-180f, 180f), rand.Range(0.5f, 20f), rand.Range(-180f, 180f));
            // Unit length makes hit distances true lengths, comparable with the 500 limit.
            directions[i] = Vector3.Normalize(new Vector3(rand.Range(-1f, 1f), rand.Range(-0.3f, 0.1f), rand.Range(-1f, 1f)));
        }
        movers = new CharacterMover[100];
        moves = new Vector3[100];
        for (var i = 0; i < 100; i++)
        {
            var o = new SceneObject("Walker" + i);
            // The offset of 9 is half the grid spacing, which puts walkers midway between building
            // centres.
            o.Transform.Position = new Vector3((i % 10 - 5) * 18f + 9, 0.05f, (i / 10 - 5) * 18f + 9);
            var m = o.AddComponent<CharacterMover>();
            m.Center = new Vector3(0, 1, 0);
            movers[i] = m;
            var a = i * 0.7f;
            moves[i] = new Vector3(MathF.Cos(a) * 0.2f, -0.3f, MathF.Sin(a) * 0.2f);
        }
        rt.Step(1f / 30);
        for (var k = 0; k < 30; k++) MoverFrame();
    }

    [Benchmark(Baseline = true)]
    public int RaycastsThroughTree()
    {
        var hits = 0;
        // The mask -257 has every bit set except bit 8, so layer 8 is left out.
        for (var i = 0; i < Rays; i++)
            if (Physics.Raycast(origins[i], directions[i], out _, 500, -257)) hits++;
        return hits;
    }

    [Benchmark]
    public int RaycastsBruteForce()
    {
        var hits = 0;
        for (var i = 0; i < Rays; i++)
        {
            var ray = new Ray(origins[i], directions[i]);
            // Starting at the cast's own limit makes boxes at 500 or beyond count as misses.
            var best = 500f;
            var any = false;
            for (var b = 0; b < boxes.Length; b++)
            {
                if (b % 3 == 0) continue;  // layer 8 is masked out
                if (boxes[b].IntersectRay(ray, out var d) && d < best)
                {
                    best = d;
                    any = true;
                }
            }
            // Height over downward slope is the distance to y = 0: from height 10 with Y = -0.25
            // it is 40, a hit. Level and rising rays skip the division.
            if (ray.Direction.Y < 0 && origins[i].Y / -ray.Direction.Y < best) any = true;  // the ground
            if (any) hits++;
        }
        return hits;
    }

    [Benchmark]
    public int MoverFrame()
    {
        var grounded = 0;
        for (var i = 0; i < movers.Length; i++)
        {
            // The flags are read before this frame's move, so a wall touched in one frame turns
            // the walker round in the next.
            var m = movers[i];
            // Walk back and forth so the walkers stay among the buildings.
            if (m.Transform.Position.X > 170 || m.Transform.Position.X < -170 || (m.CollisionFlags & CollisionFlags.Sides) != 0)
                moves[i] = new Vector3(-moves[i].X, moves[i].Y, -moves[i].Z);
            m.Move(moves[i]);
            if (m.IsGrounded) grounded++;
        }
        return grounded;
    }
}
