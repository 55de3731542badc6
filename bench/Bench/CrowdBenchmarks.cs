using System.Numerics;
using BenchmarkDotNet.Attributes;
using Metroguard.Content.FreeMode;
using Metroguard.Engine;

namespace Metroguard.Bench;

/// <summary>
/// One frame of a street crowd: copies of the pedestrian template (every look under one root,
/// one of them worn) walking back and forth on nav agents with their idle/walk clips, under a
/// camera. Run at several sizes to see how the cost per head grows.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CrowdBenchmarks
{
    private const float Half = 100f;
    private const float Pitch = 20f;
    private const float BlockSize = 12f;
    private Runtime rt = null!;

    [Params(0, 50, 200, 800)]
    public int Pedestrians;

    /// <summary>
    /// Off: every crowd walks the same 10 x 10 blocks, so a bigger crowd is also a denser one.
    /// On: the town grows with the crowd (as many heads per street as 200 on 10 x 10 blocks),
    /// the way the city's footpaths hold theirs.
    /// </summary>
    [Params(false, true)]
    public bool SameDensity;

    /// <summary>Walks its agent between two points and feeds its speed to the worn look's animator.</summary>
    public sealed class Stroller : Behaviour
    {
        public Vector3 a, b;
        private NavAgent? agent;
        private Animator? anim;
        private bool toB;

        protected internal override void OnStart()
        {
            agent = GetComponent<NavAgent>();
            agent!.SetDestination(b);
            toB = true;
        }

        protected internal override void OnUpdate()
        {
            anim ??= SceneObject.GetComponentInChildren<Animator>();
            if (agent is null) return;
            anim?.SetFloat("Speed", agent.Velocity.Length());
            if (!agent.PathPending && agent.RemainingDistance < 0.5f)
            {
                toB = !toB;
                agent.SetDestination(toB ? b : a);
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        rt = new Runtime(new RuntimeOptions { Seed = 1 });
        Townsfolk.Register(rt);
        var half = Half;
        if (SameDensity && Pedestrians > 0)
            half = MathF.Max(Pitch, MathF.Round(Half * MathF.Sqrt(Pedestrians / 200f) / (Pitch / 2)) * (Pitch / 2));
        var blocks = (int)MathF.Round(2 * half / Pitch);
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2 * half, 1, 2 * half);
        for (var x = -half + Pitch / 2; x < half; x += Pitch)
            for (var z = -half + Pitch / 2; z < half; z += Pitch)
            {
                var block = new SceneObject("Block") { Layer = 8 };
                block.Transform.Position = new Vector3(x, 10, z);
                block.AddComponent<BoxCollider>().Size = new Vector3(BlockSize, 20, BlockSize);
            }
        Navigation.Bake(new NavBakeSettings
        {
            Area = Bounds.FromMinMax(new Vector3(-half, -2, -half), new Vector3(half, 30, half)),
            CellSize = 0.5f,
            AgentRadius = 0.4f,
            WalkableLayers = LayerMask.Of(0),
            ObstacleLayers = LayerMask.Of(8),
        });
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.SetPositionAndRotation(new Vector3(0, 40, -half), MathX.Euler(25, 0, 0));

        var template = rt.Resources.Load<SceneObject>(Townsfolk.PedestrianTemplate)!;
        var rand = new RandomSource(7);
        for (var i = 0; i < Pedestrians; i++)
        {
            // Along a street between two blocks, a short walk each way.
            var street = -half + rand.Range(1, blocks) * Pitch;
            var along = -half + Pitch / 2 + rand.Range(0, blocks) * Pitch;
            var side = rand.Range(-3f, 3f);
            var (from, to) = rand.Range(0, 2) == 0
                ? (new Vector3(street + side, 0, along - 6), new Vector3(street + side, 0, along + 6))
                : (new Vector3(along - 6, 0, street + side), new Vector3(along + 6, 0, street + side));
            var ped = SceneObject.Instantiate(template, from, Quaternion.Identity);
            var agent = ped.AddComponent<NavAgent>();
            agent.Radius = 0.35f;
            agent.Speed = 1.5f;
            var walk = ped.AddComponent<Stroller>();
            walk.a = from;
            walk.b = to;
        }
        rt.Run(60);
    }

    [Benchmark]
    public void Frame() => rt.Step(1f / 30f);
}
