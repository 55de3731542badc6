/*
 * Builds a city of scene objects for a renderer to draw and moves its walkers and vehicles as a
 * function of time. The constructor makes it all in one go and takes its random values from a
 * single seeded generator, so equal arguments give an equal city, and an added or reordered draw
 * changes what comes after it. Cubes go through Box, which gives them a renderer and also lists
 * them in Boxes, so the two ways of drawing stay in step. Animate keeps nothing between calls, so
 * times may be asked for in any order.
 */
using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.RenderBench;

/// <summary>
/// A city block for timing the renderer: 400 buildings, 200 walking ten-box humanoids, 50
/// driving six-box vehicles and 300 particles. Every box is a scaled unit cube, so the bare
/// loop can draw the very same shapes with one cube call each.
/// </summary>
internal sealed class BenchScene
{
    /// <summary>
    /// Fills the 20 by 20 grid exactly; more buildings would go on past CityWidth.
    /// </summary>
    public const int Buildings = 400;
    public const int Humanoids = 200;
    public const int DefaultVehicles = 50;
    /// <summary>Seconds a stop-and-go vehicle drives, then stands.</summary>
    private const float DriveSeconds = 3f, StopSeconds = 3f;
    public const int ParticleSystems = 6;
    public const int ParticlesEach = 50;
    private const float Spacing = 24f;
    private const int Grid = 20;
    private const float CityWidth = Spacing * Grid;

    private static readonly Mesh Cube = Mesh.Box(Vector3.One, "Cube");
    private static readonly Mesh Ground = Mesh.Plane(1, 1, "Ground");

    private readonly List<Walker> walkers = new();
    private readonly bool stopAndGo;
    private readonly List<Driver> drivers = new();

    /// <summary>
    /// Walks a circle about Centre. Phase is in radians, Speed is distance per second along the
    /// circle.
    /// </summary>
    private sealed class Walker
    {
        public required Transform Root;
        /// <summary>
        /// Left shoulder, right shoulder, left hip, right hip; Animate relies on this order.
        /// </summary>
        public required Transform[] Swing;
        public Vector3 Centre;
        public float Radius, Phase, Speed;
    }

    /// <summary>
    /// Drives a straight line from Start along Direction. Offset is the distance it begins at, and
    /// Driven also takes it as a shift in seconds of the stop-and-go cycle.
    /// </summary>
    private sealed class Driver
    {
        public required Transform Root;
        public required Transform[] Wheels;
        public Vector3 Start;
        public Vector3 Direction;
        public float Speed, Offset;
    }

    public int Vehicles { get; }

    /// <summary>Every box with its colour, for the bare loop.</summary>
    public List<(Transform Transform, Color Color)> Boxes { get; } = new();

    public List<ParticleSystem> Particles { get; } = new();

    public Camera Camera { get; }

    public Transform GroundTransform { get; }

    public Color GroundColor { get; } = Color.FromBytes(96, 100, 92);

    /// <summary>Health bar anchors above the humanoids, for the world-space UI hook.</summary>
    public List<Transform> Heads { get; } = new();

    /// <param name="vehicles">How many six-box vehicles drive the streets.</param>
    /// <param name="stopAndGo">Vehicles alternately drive and stand still, long enough to count as still.</param>
    public BenchScene(int seed = 11, int vehicles = DefaultVehicles, bool stopAndGo = false)
    {
        this.stopAndGo = stopAndGo;
        Vehicles = vehicles;
        var rng = new Random(seed);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(CityWidth * 0.5f + 6f, 70f, -50f);
        cam.Transform.LookAt(new Vector3(CityWidth * 0.5f, 0f, 110f));
        Camera = cam.AddComponent<Camera>();
        Camera.FarClip = 600f;

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(48, -35, 0);
        sun.AddComponent<Light>().Color = Color.FromBytes(255, 230, 200);

        var ground = new SceneObject("Ground") { Layer = 9 };
        ground.Transform.Position = new Vector3(CityWidth * 0.5f, 0, CityWidth * 0.5f);
        // Reaches 100 past the city on each side: 480 + 200 = 680, centred on 240.
        ground.Transform.LocalScale = new Vector3(CityWidth + 200, 1, CityWidth + 200);
        Draw(ground, Ground, new Material(Material.Standard, "ground") { Color = GroundColor }).CastShadow = false;
        GroundTransform = ground.Transform;

        var facades = Palette("facade", rng, 8, 0.45f, 0.85f);
        for (var i = 0; i < Buildings; i++)
        {
            // Column and row of the grid cell. Building 45 is in column 5, row 2, so its centre is
            // at x 5 * 24 + 12 = 132, z 2 * 24 + 12 = 60.
            var gx = i % Grid;
            var gz = i / Grid;
            // Sides of 8 to 18 in a cell of 24 leave at least 6 between neighbours. Heights run
            // from 6 to 34, and the centre is set at half of that so the base rests on the ground.
            var size = new Vector3(8 + (float)rng.NextDouble() * 10, 6 + (float)rng.NextDouble() * 28, 8 + (float)rng.NextDouble() * 10);
            var o = new SceneObject($"building {i}");
            o.Transform.Position = new Vector3(gx * Spacing + Spacing * 0.5f, size.Y * 0.5f, gz * Spacing + Spacing * 0.5f);
            o.Transform.LocalScale = size;
            Box(o, facades[rng.Next(facades.Length)]);
        }

        var skin = new Material(Material.Standard, "skin") { Color = Color.FromBytes(222, 178, 140) };
        var shirts = Palette("shirt", rng, 5, 0.2f, 0.9f);
        var trousers = Palette("trousers", rng, 3, 0.1f, 0.4f);
        // Cycling through 5 shirts and 3 trousers gives 15 outfits before one repeats.
        for (var i = 0; i < Humanoids; i++) walkers.Add(MakeWalker(rng, skin, shirts[i % shirts.Length], trousers[i % trousers.Length]));

        var paints = Palette("paint", rng, 5, 0.3f, 0.95f);
        var tyre = new Material(Material.Standard, "tyre") { Color = Color.FromBytes(30, 30, 32) };
        var glass = new Material(Material.Standard, "glass") { Color = Color.FromBytes(60, 80, 100) };
        for (var i = 0; i < vehicles; i++) drivers.Add(MakeDriver(rng, paints[i % paints.Length], glass, tyre));

        var fx = new Material(Material.ParticlesAdditive, "spark") { Color = Color.White };
        for (var i = 0; i < ParticleSystems; i++)
        {
            var o = new SceneObject($"fire {i}");
            o.Transform.Position = new Vector3(CityWidth * 0.5f - 60 + i * 24, 2f, 40f + (i % 3) * 30);
            o.Transform.EulerAngles = new Vector3(-90, 0, 0);
            var ps = o.AddComponent<ParticleSystem>();
            ps.SimulationSpace = ParticleSpace.World;
            // 50 particles a second, each living 1 s, hold about 50 alive per system, which is
            // also the cap; the six systems together make the 300.
            ps.EmissionRate = ParticlesEach;
            ps.StartLifetime = 1f;
            ps.StartSpeed = new FloatRange(3f, 6f);
            ps.StartSize = new FloatRange(0.4f, 0.9f);
            ps.StartColor = Color.FromBytes(255, 170, 60);
            ps.MaxParticles = ParticlesEach;
            ps.Blend = BlendMode.Additive;
            ps.Material = fx;
            Particles.Add(ps);
        }
    }

    private static Material[] Palette(string name, Random rng, int n, float lo, float hi)
    {
        var m = new Material[n];
        for (var i = 0; i < n; i++)
        {
            // A local function, so that red, green and blue are three separate draws between lo
            // and hi.
            float C() => lo + (float)rng.NextDouble() * (hi - lo);
            m[i] = new Material(Material.Standard, $"{name} {i}") { Color = new Color(C(), C(), C()) };
        }
        return m;
    }

    private static MeshRenderer Draw(SceneObject o, Mesh mesh, Material m)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = m;
        return r;
    }

    /// <summary>
    /// The ground is a plane and goes through Draw only, so it is not in Boxes and is exposed by
    /// GroundTransform and GroundColor instead.
    /// </summary>
    private void Box(SceneObject o, Material m)
    {
        Draw(o, Cube, m);
        Boxes.Add((o.Transform, m.Color));
    }

    /// <summary>
    /// The scale sits on the box itself and nothing is parented to a box, so it never distorts
    /// another part.
    /// </summary>
    private SceneObject Part(string name, Transform parent, Vector3 pos, Vector3 scale, Material m)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = scale;
        Box(o, m);
        return o;
    }

    /// <summary>
    /// An empty, unscaled pivot. Boxes hung below it swing about its origin, as an arm does about
    /// the shoulder.
    /// </summary>
    private static Transform Joint(string name, Transform parent, Vector3 pos)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = pos;
        return o.Transform;
    }

    private Walker MakeWalker(Random rng, Material skin, Material shirt, Material trousers)
    {
        var root = new SceneObject("walker");
        var t = root.Transform;
        Part("torso", t, new Vector3(0, 1.3f, 0), new Vector3(0.5f, 0.6f, 0.28f), shirt);
        Part("head", t, new Vector3(0, 1.8f, 0), new Vector3(0.26f, 0.28f, 0.26f), skin);
        var swing = new Transform[4];
        for (var side = 0; side < 2; side++)
        {
            var x = side == 0 ? -0.34f : 0.34f;
            var shoulder = Joint("shoulder", t, new Vector3(x, 1.58f, 0));
            Part("upper arm", shoulder, new Vector3(0, -0.17f, 0), new Vector3(0.14f, 0.34f, 0.14f), shirt);
            Part("lower arm", shoulder, new Vector3(0, -0.5f, 0), new Vector3(0.12f, 0.32f, 0.12f), skin);
            // Hips sit closer in than shoulders: 0.34 * 0.4 = 0.136 from the middle.
            var hip = Joint("hip", t, new Vector3(x * 0.4f, 1.0f, 0));
            Part("upper leg", hip, new Vector3(0, -0.25f, 0), new Vector3(0.18f, 0.5f, 0.18f), trousers);
            Part("lower leg", hip, new Vector3(0, -0.72f, 0), new Vector3(0.16f, 0.46f, 0.16f), trousers);
            swing[side] = shoulder;
            swing[side + 2] = hip;
        }
        var head = Joint("bar", t, new Vector3(0, 2.3f, 0));
        Heads.Add(head);
        var street = rng.Next(Grid) * Spacing;
        return new Walker
        {
            Root = t,
            Swing = swing,
            Centre = new Vector3(street, 0, 20 + (float)rng.NextDouble() * (CityWidth - 40)),
            Radius = 2f + (float)rng.NextDouble() * 8f,
            Phase = (float)rng.NextDouble() * MathF.Tau,
            Speed = 0.8f + (float)rng.NextDouble() * 0.8f,
        };
    }

    private Driver MakeDriver(Random rng, Material paint, Material glass, Material tyre)
    {
        var root = new SceneObject("vehicle");
        var t = root.Transform;
        Part("body", t, new Vector3(0, 0.75f, 0), new Vector3(1.9f, 0.8f, 4.2f), paint);
        Part("cabin", t, new Vector3(0, 1.45f, -0.3f), new Vector3(1.6f, 0.6f, 2.2f), glass);
        var wheels = new Transform[4];
        // Wheels 0 and 1 are the front pair, 2 and 3 the rear, with even ones on the left. The
        // centre height of 0.38 is half the 0.76 diameter, so they touch the ground; Animate uses
        // the same 0.38 as the rolling radius.
        for (var k = 0; k < 4; k++)
            wheels[k] = Part("wheel", t, new Vector3(k % 2 == 0 ? -0.95f : 0.95f, 0.38f, k < 2 ? 1.4f : -1.4f), new Vector3(0.3f, 0.76f, 0.76f), tyre).Transform;
        // The order of these draws is part of what the seed fixes: direction, lane, speed, offset.
        var alongX = rng.Next(2) == 0;
        var lane = rng.Next(Grid) * Spacing + 2f;
        return new Driver
        {
            Root = t,
            Wheels = wheels,
            Start = alongX ? new Vector3(0, 0, lane) : new Vector3(lane, 0, 0),
            Direction = alongX ? Vector3.UnitX : Vector3.UnitZ,
            Speed = 6f + (float)rng.NextDouble() * 8f,
            Offset = (float)rng.NextDouble() * CityWidth,
        };
    }

    /// <summary>Moves every unit to where it is at time <paramref name="t"/>.</summary>
    public void Animate(float t)
    {
        foreach (var w in walkers)
        {
            // Distance walked over the radius gives the angle: at speed 1 and radius 5 that is 0.2
            // radians a second, about 31 s a lap.
            var a = w.Phase + t * w.Speed / w.Radius;
            w.Root.Position = w.Centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * w.Radius;
            // A yaw of -a turns the +Z front to (-sin a, 0, cos a), the direction of travel on the
            // circle.
            w.Root.Rotation = Quaternion.CreateFromYawPitchRoll(-a, 0, 0);
            // Swings up to 0.6 radians each way, faster for faster walkers. The left arm moves
            // with the right leg and against the left one.
            var s = MathF.Sin(t * 6f * w.Speed + w.Phase) * 0.6f;
            w.Swing[0].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, s);
            w.Swing[1].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -s);
            w.Swing[2].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -s);
            w.Swing[3].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, s);
        }
        foreach (var d in drivers)
        {
            // Wraps at the far edge of the city: from offset 470, after 2 s of driving at speed
            // 10, the vehicle is at 490 % 480 = 10.
            var along = (d.Offset + Driven(t, d.Offset) * d.Speed) % CityWidth;
            d.Root.Position = d.Start + d.Direction * along;
            // Vehicles are modelled with their length along Z, so driving along X needs a quarter
            // turn. The exact comparison holds because Direction is only set to one of two
            // constants.
            d.Root.Rotation = d.Direction == Vector3.UnitX ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.5f) : Quaternion.Identity;
            // Distance rolled over the wheel radius, so the wheels turn at road speed and stand
            // still when the vehicle does.
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Driven(t, d.Offset) * d.Speed / 0.38f);
            foreach (var w in d.Wheels) w.LocalRotation = spin;
        }
    }

    /// <summary>Seconds spent driving by time <paramref name="t"/>: all of it, or only the driving part of each stop-and-go cycle.</summary>
    private float Driven(float t, float phase)
    {
        if (!stopAndGo) return t;
        // Shifts each vehicle within the cycle, so they don't all stop at once. With phase 10 the
        // result is 6 at t = 0, still 6 at t = 2 while it stands, and 7 at t = 3.
        t += phase;
        var cycle = DriveSeconds + StopSeconds;
        var whole = MathF.Floor(t / cycle);
        // Full cycles count 3 s of driving each; the current one counts up to 3 s and then holds,
        // which is the stop.
        return whole * DriveSeconds + MathF.Min(t - whole * cycle, DriveSeconds);
    }
}
