/*
 * Builds the vehicles, other non-character models and effects of the kit, runs them for a number
 * of frames and checks what can be seen. Two tests are fed by the kit's own lists, so new entries
 * are covered by being listed. The rest look up children by fixed names and compare their pose,
 * mesh or particle count before and after the frames. Those names and the axes, with +Z forward
 * and +X right, are what a change to a model has to keep.
 */
using System.Numerics;
using Metroguard.Content.Art.Effects;
using Metroguard.Content.Art.Meshes;
using Metroguard.Content.Art.Vehicles;
using Metroguard.Engine;

namespace Metroguard.Content.Tests.Kit;

public class VehicleAndEffectTests : KitTestBase
{
    /// <summary>
    /// Every category except characters, whatever it is, so a new category is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Models() => [.. ModelKit.Entries.Where(e => e.Category != KitCategory.Character).Select(e => e.Name)];

    [Theory, MemberData(nameof(Models))]
    public void Model_builds_valid_meshes_and_stays_quiet_for_a_second(string name)
    {
        var o = ModelKit.Entries.Single(e => e.Name == name).Build();
        var renderers = o.GetComponentsInChildren<Renderer>(true);
        var systems = o.GetComponentsInChildren<ParticleSystem>(true);
        // An entry made of particles alone is allowed; only one with neither renderers nor
        // particle systems fails.
        Assert.True(renderers.Length + systems.Length > 0, $"{name} shows nothing");
        foreach (var r in renderers)
        {
            Assert.NotNull(r.SharedMaterial);
            // Other kinds of renderer need only a material, as the mesh checks apply to
            // MeshRenderer alone.
            if (r is MeshRenderer mr)
            {
                Assert.NotNull(mr.Mesh);
                Assert.True(mr.Mesh!.Validate(out var problem), problem);
                Assert.True(mr.Mesh.Indices.Length > 0, $"{name}: {mr.Name} has no triangles");
            }
        }
        // These thirty frames are the second in the test's name.
        Frames(30);
        AssertNoWarnings();
    }

    [Fact]
    public void Traffic_bodies_differ_and_every_car_has_wheels_and_a_door()
    {
        var bodies = new HashSet<Mesh>();
        foreach (var body in Enum.GetValues<CarBody>())
        {
            // The paint is the same for each body, so a difference between meshes can come only
            // from the body.
            var car = VehicleKit.Car(body, 2);
            Assert.Equal("Car", car.Tag);
            Assert.NotNull(car.Transform.Find("Door"));
            foreach (var w in new[] { "Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR" }) Assert.NotNull(car.Transform.Find(w));
            bodies.Add(car.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!.Mesh!);
            var size = car.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Size;
            Assert.InRange(size.Z, 3.4f, 5.2f);
            // The ratio catches a car built sideways: one 1.8 wide must be longer than 3.06.
            Assert.True(size.Z > size.X * 1.7f, $"{body} is a car, long along +Z");
        }
        // Two bodies sharing a mesh would leave the set smaller than the enum.
        Assert.Equal(Enum.GetValues<CarBody>().Length, bodies.Count);
        // Paints give different meshes; the same paint shares one.
        Assert.NotSame(Body(VehicleKit.Car(CarBody.Sedan, 0)), Body(VehicleKit.Car(CarBody.Sedan, 1)));
        // Two separate calls must return the very same mesh object, so editing the mesh of one car
        // would change others with that body and paint.
        Assert.Same(Body(VehicleKit.Car(CarBody.Sedan, 1)), Body(VehicleKit.Car(CarBody.Sedan, 1)));
        static Mesh Body(SceneObject car) => car.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!.Mesh!;
    }

    [Fact]
    public void Tank_turret_carries_the_barrel_round_and_rotors_spin()
    {
        var tank = VehicleKit.Tank();
        var turret = tank.Transform.Find("Turret")!;
        var barrel = turret.Find("Barrel")!;
        var muzzle = barrel.Find("Muzzle")!;
        // Taken in the rest pose and used by both checks below. The second still holds with the
        // turret turned, because yaw does not change height.
        var before = muzzle.Position;
        turret.LocalRotation = MathX.Euler(0, 90, 0);
        Assert.True(muzzle.Position.X > before.X + 2, "turning the turret swings the barrel to the right");
        barrel.LocalRotation = MathX.Euler(-15, 0, 0);
        // A point on the barrel's axis rises by its distance from the pivot times sin 15°, about
        // 0.26, so 0.5 needs a muzzle roughly 2 units out.
        Assert.True(muzzle.Position.Y > before.Y + 0.5f, "a negative pitch raises the barrel");

        var heli = VehicleKit.Helicopter();
        var main = heli.Transform.Find("MainRotor")!;
        var tail = heli.Transform.Find("TailRotor")!;
        var drone = VehicleKit.Drone();
        var rotor = drone.Transform.Find("Body/Rotor_0")!;
        // Quaternion is a value type, so these stay as they were while the rotors turn.
        Quaternion m0 = main.LocalRotation, t0 = tail.LocalRotation, r0 = rotor.LocalRotation;
        Frames(5);
        // The angle between two rotations ignores whole turns, so a rotor making exact full turns
        // in five frames would read as still.
        Assert.True(MathX.Angle(m0, main.LocalRotation) > 10);
        Assert.True(MathX.Angle(t0, tail.LocalRotation) > 10);
        Assert.True(MathX.Angle(r0, rotor.LocalRotation) > 10);
        // A dot product of 0.99 allows a tilt of about 8 degrees.
        Assert.True(Vector3.Dot(main.Up, Vector3.UnitY) > 0.99f, "the main rotor spins about the vertical");
    }

    public static TheoryData<string> Effects() => [.. EffectKit.All.Select(e => e.Name)];

    [Theory, MemberData(nameof(Effects))]
    public void Effect_shows_something_once_played(string name)
    {
        var fx = EffectKit.All.Single(e => e.Name == name).Build();
        var particles = 0;
        // The highest count over ten frames is kept, so a burst that starts late or dies early is
        // still seen.
        for (var f = 0; f < 10; f++)
        {
            Frames(1);
            particles = Math.Max(particles, fx.GetComponentsInChildren<ParticleSystem>().Sum(p => p.ParticleCount));
        }
        var lines = fx.GetComponentsInChildren<LineRenderer>().Length;
        var glows = fx.GetComponentsInChildren<MeshRenderer>().Length;
        // Particles or a line must be present; the mesh count only helps to read a failure.
        Assert.True(particles > 0 || lines > 0, $"{name}: {particles} particles, {lines} lines, {glows} meshes in the first 10 frames");
        // One-shot effects finish; looping ones keep going.
        Frames(90);
        // By now 100 frames have run. The equality works both ways: a looping system must still
        // have particles and a one-shot system must have none.
        foreach (var ps in fx.GetComponentsInChildren<ParticleSystem>())
            Assert.Equal(ps.Loop, ps.ParticleCount > 0);
        AssertNoWarnings();
    }

    [Fact]
    public void Effect_loop_replays_one_shot_bursts()
    {
        var fx = EffectKit.Sparks();
        var loop = fx.AddComponent<EffectLoop>();
        loop.interval = 1f;
        var ps = fx.GetComponent<ParticleSystem>()!;
        // At thirty frames a second this is 0.9 s: the first burst has died and the 1 s interval
        // has not passed. Six more frames reach 1.1 s, just after the replay.
        Frames(27);
        Assert.Equal(0, ps.ParticleCount);
        Frames(6);
        Assert.True(ps.ParticleCount > 0, "the burst played again after the interval");
    }

    [Fact]
    public void Coin_spins_and_glitters()
    {
        var coin = EffectKit.Coin();
        var face = coin.Transform.Find("Spin/Face")!;
        // World rotation is read, so a turn of the parent Spin object counts for the face.
        var yaw0 = face.Rotation;
        Frames(10);
        Assert.True(MathX.Angle(yaw0, face.Rotation) > 20);
        Assert.True(coin.GetComponentInChildren<ParticleSystem>()!.ParticleCount > 0);
    }
}
