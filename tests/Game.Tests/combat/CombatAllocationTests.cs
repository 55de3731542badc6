/*
 * Checks that a crowded battle runs without allocating managed memory once it has warmed up. The
 * single test fills the scene first, lets it settle, and only then measures, so the cost of
 * spawning stays out of the count.
 */
using System.Numerics;
using Metroguard.Content.Art.Effects;
using Metroguard.Engine;

namespace Metroguard.Game.Tests.Combat;

public sealed class CombatAllocationTests : GameTest
{
    [Fact]
    public void Frames_with_500_projectiles_in_flight_and_100_effects_allocate_nothing()
    {
        CombatKit.Register(Rt);
        var ground = new SceneObject("Ground") { Tag = "Ground", Layer = 9 };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);
        Frames(2);
        var tracer = Rt.Resources.Load<SceneObject>(CombatKit.Tracer)!;
        var boom = Rt.Resources.Load<SceneObject>(CombatKit.Explosion)!;
        var storm = Rt.Resources.Load<SceneObject>(CombatKit.Lightning)!;
        var shots = new List<SceneObject>();
        for (var i = 0; i < 500; i++)
        {
            // Lays the shots out in 10 rows of 50: x runs from -50 to 48 in steps of 2, z from 0
            // to 27 in steps of 3.
            var shot = SceneObject.Instantiate(tracer, new Vector3((i % 50 - 25) * 2f, 2, i / 50 * 3f), Quaternion.Identity);
            shot.GetComponent<RigidBody>()!.AddForce(MathX.Forward * 4500);
            shots.Add(shot);
        }
        for (var i = 0; i < 100; i++)
            SceneObject.Instantiate(i % 2 == 0 ? boom : storm, new Vector3((i % 10 - 5) * 25f, 0, -40 - i / 10 * 25f), Quaternion.Identity);
        // First-frame work of the new objects happens here, before measuring starts.
        Frames(3);

        var bytes = Allocations.Steady(() => Frames(5));

        // A shot that had died early would make the zero below meaningless.
        Assert.All(shots, s => Assert.True(s.IsAlive));
        Assert.True(shots[0].Transform.Position.Z > 5, $"the shots fly: {shots[0].Transform.Position}");
        Assert.Equal(0, bytes);
    }
}
