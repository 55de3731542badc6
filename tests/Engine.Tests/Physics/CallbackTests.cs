/*
 * Checks which contact callbacks reach which object, how often and in what order. ContactLog sits
 * on the objects under test and records each call as a kind and the other object's name: kinds
 * that start with t come from triggers, those with c from collisions, so "center" is a collision
 * enter. Tests move things by walking, by writing transforms or by letting bodies fall, run
 * frames, and count the entries. Where both sides carry a log, the two views of one contact are
 * compared.
 */
using System.Numerics;

namespace Metroguard.Engine.Tests;

public sealed class CallbackTests : PhysicsTest
{
    [Fact]
    public void Mover_walking_through_a_pickup_fires_enter_and_exit_once_each()
    {
        Floor();
        var pickup = Box("Pickup", new Vector3(0, 1, 3), new Vector3(1, 2, 1), trigger: true);
        var seen = pickup.SceneObject.AddComponent<ContactLog>();
        var m = Mover(Vector3.Zero);
        var heroLog = m.SceneObject.AddComponent<ContactLog>();
        // Four units a second for 2.5 seconds covers 10, well past the pickup at z 2.5 to 3.5. The
        // mover is inside it for many frames, yet enter and exit must each come once.
        Walk(m, new Vector3(0, 0, 4), 2.5f);
        Assert.True(m.Transform.Position.Z > 8, "triggers do not block");
        Assert.Equal(1, seen.Count("tenter:Hero"));
        Assert.Equal(1, seen.Count("texit:Hero"));
        Assert.True(seen.Count("tstay:Hero") > 0);
        Assert.Equal(1, heroLog.Count("tenter:Pickup"));
        Assert.Equal(1, heroLog.Count("texit:Pickup"));
        Assert.DoesNotContain(seen.Calls, c => c.Contains("Floor", StringComparison.Ordinal) && c.StartsWith("t", StringComparison.Ordinal) && c.Contains("Hero", StringComparison.Ordinal));
    }

    [Fact]
    public void Static_collider_moved_by_code_and_a_falling_body_fire_triggers()
    {
        var zone = Sphere("Zone", new Vector3(0, 0, 0), 1, trigger: true);
        var log = zone.SceneObject.AddComponent<ContactLog>();
        var pushed = Box("Pushed", new Vector3(5, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        Frames(2);
        Assert.Empty(log.Calls);
        // Neither object has a body, so the frame must notice the overlap from the written
        // transform alone. The box then sits inside the zone's radius of 1.
        pushed.Transform.Position = new Vector3(0.5f, 0, 0);
        Frames(1);
        Assert.Equal(1, log.Count("tenter:Pushed"));
        pushed.Transform.Position = new Vector3(5, 0, 0);
        Frames(1);
        Assert.Equal(1, log.Count("texit:Pushed"));

        // A body on a child collider: the trigger reaches the body's object as well.
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(0, 4, 0);
        var carLog = car.AddComponent<ContactLog>();
        var hull = new SceneObject("Hull", car.Transform).AddComponent<BoxCollider>();
        car.AddComponent<RigidBody>();
        // There is no floor, so the car drops from 4 right through the zone within these frames.
        // The zone names the hull, whose collider touched it, while the car's log hears of the
        // zone through its body.
        Frames(45);
        Assert.Equal(1, log.Count("tenter:Hull"));
        Assert.Equal(1, carLog.Count("tenter:Zone"));
        Assert.Equal(1, carLog.Count("texit:Zone"));
        Assert.Same(hull, hull.SceneObject.GetComponent<BoxCollider>());
    }

    [Fact]
    public void Toggling_is_trigger_at_run_time_switches_between_blocking_and_reporting()
    {
        Floor();
        var gate = Box("Gate", new Vector3(0, 1, 2), new Vector3(10, 2, 0.5f));
        var log = gate.SceneObject.AddComponent<ContactLog>();
        var m = Mover(Vector3.Zero);
        Walk(m, new Vector3(0, 0, 3), 1f);
        // The gate's near face is at 1.75 and the mover stops a radius of 0.5 before it, at about
        // 1.25.
        Assert.True(m.Transform.Position.Z < 1.3f);
        gate.IsTrigger = true;
        Walk(m, new Vector3(0, 0, 3), 1f);
        Assert.True(m.Transform.Position.Z > 2.5f);
        Assert.Equal(1, log.Count("tenter:Hero"));
    }

    [Fact]
    public void Destroying_or_deactivating_one_side_ends_its_pairs_quietly()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var log = zone.SceneObject.AddComponent<ContactLog>();
        var a = Sphere("A", Vector3.Zero, 0.5f);
        var aLog = a.SceneObject.AddComponent<ContactLog>();
        var b = Sphere("B", new Vector3(1, 0, 0), 0.5f);
        Frames(2);
        Assert.Equal(1, log.Count("tenter:A"));
        Assert.Equal(1, log.Count("tenter:B"));
        SceneObject.Destroy(a.SceneObject);
        // One partner is destroyed and the other switched off before the same frame. The zone must
        // hear an exit for both, the destroyed object's own log must stay without one, and no pair
        // may be left in the world.
        b.SceneObject.SetActive(false);
        Frames(2);
        Assert.Equal(1, log.Count("texit:A"));
        Assert.Equal(1, log.Count("texit:B"));
        Assert.Equal(0, aLog.Count("texit"));
        Assert.Equal(0, World.TriggerPairCount);
        Assert.DoesNotContain(Logs.Lines, l => l.Level == LogLevel.Error);
        b.SceneObject.SetActive(true);
        Frames(1);
        // Coming back inside the zone starts a new pair, so the enter count goes from 1 to 2.
        Assert.Equal(2, log.Count("tenter:B"));
    }

    [Fact]
    public void Falling_box_reports_collision_with_contact_points_once()
    {
        var floor = Floor();
        var floorLog = floor.SceneObject.AddComponent<ContactLog>();
        var box = Box("Crate", new Vector3(0, 3, 0), Vector3.One);
        var log = box.SceneObject.AddComponent<ContactLog>();
        Dynamic(box);
        Frames(60);
        Assert.Equal(1, log.Count("center:Floor"));
        Assert.Equal(1, floorLog.Count("center:Crate"));
        // Enter comes once on landing, and the frames at rest after it are reported as stay.
        Assert.True(log.Count("cstay:Floor") > 10);
        Assert.Equal(0f, log.FirstPoint.Y, 1);
        Assert.InRange(log.FirstPoint.X, -0.6f, 0.6f);
        // Each side gets the normal that points towards itself, so one contact reads as up for the
        // crate and down for the floor.
        Assert.True(log.FirstNormal.Y > 0.9f, $"normal points at the box: {log.FirstNormal} {floorLog.FirstNormal} {log.FirstPoint}");
        Assert.True(floorLog.FirstNormal.Y < -0.9f, $"and at the floor for the floor: {floorLog.FirstNormal}");
        var c = log.Collisions[0];
        Assert.Same(floor, c.Collider);
        // Velocity is that of the other object as seen from the receiver. The crate falls 2.5 and
        // lands at about 7 downwards, so it sees the floor rise and the floor sees it sink; 3
        // leaves a wide margin.
        Assert.True(log.FirstRelativeVelocity.Y > 3, $"the floor comes at the box: {log.FirstRelativeVelocity}");
        Assert.True(floorLog.FirstRelativeVelocity.Y < -3, $"{floorLog.FirstRelativeVelocity}");

        // Lifting the crate by its transform must end the contact just as moving away would.
        box.Transform.Position = new Vector3(0, 5, 0);
        Frames(2);
        Assert.Equal(1, log.Count("cexit:Floor"));
    }

    [Fact]
    public void Contacts_of_one_step_call_back_in_the_order_the_colliders_were_made()
    {
        // The world's own contact list follows a hash seeded per process; the callbacks must not.
        var floor = Floor();
        var log = floor.SceneObject.AddComponent<ContactLog>();
        var names = new List<string>();
        for (var i = 0; i < 16; i++)
        {
            // Two rows of eight, 1.5 apart so that unit boxes do not touch; crate 9 stands at x =
            // -4.5, z = 1.5. All start 0.1 above the floor and so land in the same step.
            var crate = Box($"Crate {i}", new Vector3((i % 8 - 4) * 1.5f, 0.6f, (i / 8) * 1.5f), Vector3.One);
            Dynamic(crate);
            names.Add(crate.Name);
        }
        Frames(30);
        // Compares whole sequences, so a missing, repeated or swapped enter call fails.
        Assert.Equal(names.Select(n => "center:" + n), log.Calls.Where(c => c.StartsWith("center:", StringComparison.Ordinal)));
    }
}
