/*
 * Tests road traffic from spawning to removal: where TrafficSystem_2 places a car, how TrafficCar
 * drives, waits and resolves jams, and how CarCtrl takes damage, becomes a wreck and disappears.
 * Spawner tests build a Route, mark which points are on screen through isBeLook, and count the
 * children of the car holder. Driving tests skip the spawner and place a Car by hand, which needs
 * its move route and often a moveIndex before any time passes. Positions matter throughout,
 * because blocking depends on a probe just ahead of the bumper.
 */
using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests;

/// <summary>Records what a run-over pedestrian receives.</summary>
public sealed class RunOverProbe : Behaviour
{
    public int hits;

    /// <summary>
    /// Has the same name as the method on FootpathWalker, but it only counts, so the person is not
    /// changed by being hit and the count may pass 1.
    /// </summary>
    public void BeAttackCar() => hits++;
}

public sealed class TrafficTests : GameTest
{
    private readonly GameManager gm;

    /// <summary>
    /// xUnit creates the class anew for each test, so crime values from one test's manager do not
    /// carry over to the next.
    /// </summary>
    public TrafficTests() => gm = new SceneObject("GM").AddComponent<GameManager>();

    /// <summary>A spawner with a straight route of <paramref name="n"/> points 10 apart along +Z.</summary>
    private static (TrafficSystem_2 Spawner, RoadPoint[] Points) Route(int n, SceneObject template)
    {
        // No frame runs in here, so a caller can set the isBeLook flags before the spawner's first
        // update.
        var root = new SceneObject("CarRoute");
        var route = new SceneObject(TrafficSystem_2.RouteName, root.Transform);
        _ = new SceneObject(TrafficSystem_2.CarHolderName, root.Transform);
        var points = new RoadPoint[n];
        for (var i = 0; i < n; i++)
        {
            var p = new SceneObject($"Point_{i}", route.Transform);
            p.Transform.Position = new Vector3(0, 0, i * 10);
            points[i] = p.AddComponent<RoadPoint>();
        }
        var s = root.AddComponent<TrafficSystem_2>();
        s.Car = [template];
        return (s, points);
    }

    /// <summary>
    /// The template carries nothing but TrafficCar: no collider, body or health. That is enough for
    /// the spawn tests, which look only at position, count and moveIndex.
    /// </summary>
    private SceneObject Template() => Rt.Scenes.BuildTemplate(() =>
    {
        var o = new SceneObject("TestCar") { Tag = "Car" };
        o.AddComponent<TrafficCar>();
        return o;
    });

    /// <summary>A car like the city's: a kinematic box with the bumper probe and four damage effects.</summary>
    private static SceneObject Car(Vector3 at, float yaw = 0)
    {
        var o = new SceneObject("Car") { Tag = "Car" };
        o.Transform.SetPositionAndRotation(at, MathX.Euler(0, yaw, 0));
        var box = o.AddComponent<BoxCollider>();
        // The box is 4.4 long, so the nose is 2.2 ahead of the centre and the probe at 2.55 sits
        // 0.35 in front of it. The starting distances in the driving tests are worked out from
        // these numbers.
        box.Size = new Vector3(1.8f, 1.5f, 4.4f);
        box.Center = new Vector3(0, 0.8f, 0);
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 1200;
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var probe = new SceneObject(TrafficCar.ForwardName, o.Transform);
        probe.Transform.LocalPosition = new Vector3(0, 0.7f, 2.55f);
        var export = new SceneObject(CarCtrl.ExportName, o.Transform);
        // The effects start hidden, so any that is active later was switched on by damage.
        for (var i = 0; i < 4; i++) new SceneObject($"Fx{i}", export.Transform).SetActive(false);
        o.AddComponent<ArticalTag>();
        var hp = o.AddComponent<CarCtrl>();
        hp.defcultHP = 100;
        // No renderer: never seen, so kept for the test's length unless a test asks otherwise.
        hp.hideTime = 1000;
        o.AddComponent<TrafficCar>();
        return o;
    }

    /// <summary>A route of two far points along +Z, for a car to drive along.</summary>
    private static Transform Lane(float x = 0)
    {
        var route = new SceneObject("_01");
        // Point 0 lies at +400 and point 1 at -400. A car with yaw 0 and the default moveIndex
        // heads along +Z, while one with yaw 180 needs moveIndex 1, or it would aim for the point
        // behind it. The ends are far enough away that no test reaches them.
        for (var i = 0; i < 2; i++) new SceneObject($"P{i}", route.Transform).Transform.Position = new Vector3(x, 0, i == 0 ? 400 : -400);
        return route.Transform;
    }

    private static SceneObject Person(Vector3 at, string tag, bool npc)
    {
        var o = new SceneObject("Person") { Tag = tag };
        o.Transform.Position = at;
        var m = o.AddComponent<CharacterMover>();
        m.Height = 1.8f;
        m.Radius = 0.35f;
        m.Center = new Vector3(0, 0.9f, 0);
        // The NPC mark is separate from the tag, which lets a test tag someone as an NPC without
        // marking them as one.
        o.AddComponent<ArticalTag>().isNPC = npc;
        o.AddComponent<RunOverProbe>();
        return o;
    }

    /// <summary>
    /// Each digit of the string is one route point, with 1 meaning on screen. In "1001" points 1
    /// and 2 are hidden and 3 is seen, so the car appears at 2. In "0101" point 0 is already
    /// followed by a seen point, so it wins over point 2.
    /// </summary>
    [Theory]
    [InlineData("1111", 0, -1)] // every point on screen: nothing
    [InlineData("0001", 0, 2)] // the last hidden point before the view
    [InlineData("0000", 0, -1)] // nothing in view: nothing to drive into
    [InlineData("1001", 0, 2)]
    [InlineData("0101", 0, 0)] // the first hidden stretch that meets the view wins
    [InlineData("0001", 3, -1)] // the route's cap
    [InlineData("0001", 2, 2)]
    public void A_car_appears_at_the_last_hidden_point_before_the_view(string seen, int alive, int expectAt)
    {
        var (s, points) = Route(seen.Length, Template());
        for (var i = 0; i < seen.Length; i++) points[i].isBeLook = seen[i] == '1';
        var holder = s.Transform.Find(TrafficSystem_2.CarHolderName)!;
        // The old cars count toward the cap but stand 50 below the road, so they cannot block the
        // spawn point itself.
        for (var i = 0; i < alive; i++) new SceneObject("old", holder).Transform.Position = new Vector3(0, -50, 0);
        // TrySpawn is not called here: the spawner has to act on its own during these frames.
        Frames(2);
        Assert.Equal(alive + (expectAt < 0 ? 0 : 1), holder.ChildCount);
        if (expectAt < 0) return;
        var car = holder.GetChild(holder.ChildCount - 1);
        Assert.Equal(points[expectAt].Transform.Position, car.Position);
        // The car starts with the index of the point it stands on, unlike a pedestrian, which
        // starts with the next one.
        Assert.Equal(expectAt, car.SceneObject.GetComponent<TrafficCar>()!.moveIndex);
    }

    [Fact]
    public void No_car_appears_on_top_of_one_still_standing_at_the_spawn_point()
    {
        var (s, points) = Route(4, Template());
        for (var i = 0; i < 4; i++) points[i].isBeLook = i == 3;
        Frames(2);
        var holder = s.Transform.Find(TrafficSystem_2.CarHolderName)!;
        Assert.Equal(1, holder.ChildCount);
        // One car is below the cap, since the theory above still gets a third car with two alive.
        // The refusal therefore comes from the first car, which still stands at point 2.
        Assert.Null(s.TrySpawn());
        Assert.Equal(1, holder.ChildCount);
    }

    [Fact]
    public void No_car_appears_where_a_camera_sees_the_spawn_point()
    {
        var (s, points) = Route(4, Template());
        for (var i = 0; i < 4; i++) points[i].isBeLook = i == 3;
        // The marker itself counts as unseen, but a camera looks straight at where the car would stand.
        var cam = new SceneObject("Cam").AddComponent<Metroguard.Engine.Camera>();
        // The camera at z 35 looks back along -Z, so point 2 at z 20 is 15 units straight ahead of
        // it.
        cam.Transform.SetPositionAndRotation(new Vector3(0, 2, 35), MathX.Euler(0, 180, 0));
        Frames(1);
        // The flags are set again after the frame, so that TrySpawn works from exactly this
        // pattern whatever the frame did to them.
        points[2].isBeLook = false;
        points[3].isBeLook = true;
        Assert.Null(s.TrySpawn());
    }

    /// <summary>
    /// Effects follow the share of the 100 points that is left: 55 shows one, 35 shows two, and a
    /// wreck shows all four. The pair 95 and 30 overshoots by 25 and checks that health stops at 0.
    /// The pair 100 and 100 checks that the second blow pays no second reward.
    /// </summary>
    [Theory]
    [InlineData(new[] { 45 }, "1000", false)] // 0.55
    [InlineData(new[] { 45, 20 }, "1100", false)] // 0.35
    [InlineData(new[] { 45, 20, 40 }, "1111", true)] // a kill shows all four
    [InlineData(new[] { 100 }, "1111", true)]
    [InlineData(new[] { 95, 30 }, "1111", true)]
    [InlineData(new[] { 100, 100 }, "1111", true)] // a wreck takes no more
    public void Damage_effects_and_the_wreck_rewards(int[] hits, string effects, bool wrecked)
    {
        var car = Car(Vector3.Zero);
        car.GetComponent<TrafficCar>()!.move = Lane();
        Frames(1);
        // Both counters start at zero so the rewards can be compared as exact sums, 1 experience
        // and 3 crime for a wreck.
        gm.cirmeValue = 0;
        Vars.playerInfo.exp = 0;
        foreach (var h in hits) car.SendMessage("BeAttack", h);
        var export = car.Transform.Find(CarCtrl.ExportName)!;
        var shown = string.Concat(Enumerable.Range(0, 4).Select(i => export.GetChild(i).SceneObject.ActiveSelf ? '1' : '0'));
        Assert.Equal(effects, shown);
        var ctrl = car.GetComponent<CarCtrl>()!;
        // A blow harder than what is left still leaves the wreck at 0, not below.
        Assert.Equal(Math.Max(0, 100 - hits.Sum()), ctrl.HP);
        Assert.Equal(ctrl.HP, car.GetComponent<ArticalTag>()!.helth);
        Assert.Equal(wrecked ? (1, 3) : (0, 0), (Vars.playerInfo.exp, gm.cirmeValue));
        Assert.Equal(!wrecked, car.GetComponent<TrafficCar>()!.Enabled);
        // A wreck stops driving and its body is handed over to the physics, so it can be pushed
        // about.
        Assert.Equal(!wrecked, car.GetComponent<RigidBody>()!.IsKinematic);
    }

    [Fact]
    public void A_wreck_leaves_the_registry_and_is_not_registered_later()
    {
        var car = Car(Vector3.Zero);
        car.GetComponent<TrafficCar>()!.move = Lane();
        // Registration is not expected at once, so the car gets a little time to enter the list.
        Seconds(0.6f);
        Assert.Contains(car, Gamemanager.Instance.carList);
        car.SendMessage("BeAttack", 500);
        // No frame runs between the blow and this check, so the wreck has to leave the list while
        // the message is being handled.
        Assert.DoesNotContain(car, Gamemanager.Instance.carList);
    }

    /// <summary>
    /// The hero stands at z -4.5, about 1.6 beyond the nearer side's probe at -2.55, so the car may
    /// creep forward a little but must stop before -0.6. Once the hero is deactivated, three
    /// seconds are enough to get past -10.
    /// </summary>
    [Fact]
    public void A_car_drives_its_route_and_waits_while_the_hero_blocks_its_probe()
    {
        var car = Car(new Vector3(0, 0, 0), yaw: 180);
        var drive = car.GetComponent<TrafficCar>()!;
        drive.move = Lane();
        drive.moveIndex = 1;
        var hero = Person(new Vector3(0, 0, -4.5f), "Player", npc: false);
        Seconds(6);
        Assert.InRange(car.Transform.Position.Z, -0.6f, 0.01f);
        Assert.False(drive.canmove);
        Assert.True(drive.blockedByHero);
        hero.SetActive(false);
        Seconds(3);
        Assert.True(drive.canmove);
        Assert.True(car.Transform.Position.Z < -10, $"the car stayed at {car.Transform.Position}");
    }

    [Theory]
    [InlineData("NPC", true, 1)]
    [InlineData("Enemy", true, 1)]
    [InlineData("NPC", false, 0)] // not marked as an NPC: the car does not kill it
    public void Only_pedestrians_marked_as_npcs_are_run_over(string tag, bool npc, int expectHits)
    {
        var car = Car(Vector3.Zero, yaw: 180);
        var drive = car.GetComponent<TrafficCar>()!;
        drive.move = Lane();
        drive.moveIndex = 1;
        var walker = Person(new Vector3(0, 0, -12), tag, npc);
        Seconds(4);
        // One run-over can be reported several times while the bodies overlap, so the count is
        // capped at 1.
        Assert.Equal(expectHits, Math.Min(1, walker.GetComponent<RunOverProbe>()!.hits));
        // The person is not the hero, so the car must not treat them as a reason to wait.
        Assert.False(drive.blockedByHero);
    }

    /// <summary>
    /// The noses are 2.6 apart at the start, at z 2.2 and 4.8. Both cars have stopped after two
    /// seconds, and eight seconds later each must have passed the other.
    /// </summary>
    [Fact]
    public void Cars_nose_to_nose_drive_on_after_a_few_seconds()
    {
        var a = Car(new Vector3(0, 0, 0), yaw: 0);
        var b = Car(new Vector3(0.5f, 0, 7f), yaw: 180);
        var da = a.GetComponent<TrafficCar>()!;
        var db = b.GetComponent<TrafficCar>()!;
        da.move = Lane(0);
        db.move = Lane(0.5f);
        db.moveIndex = 1;
        Seconds(2);
        Assert.False(da.canmove);
        Assert.False(db.canmove);
        Seconds(8);
        Assert.True(a.Transform.Position.Z > 20, $"a stuck at {a.Transform.Position}");
        Assert.True(b.Transform.Position.Z < -15, $"b stuck at {b.Transform.Position}");
        // The recorded jam has to last about JamSeconds: much shorter would mean the cars barely
        // waited, much longer that the release came late.
        Assert.InRange(TrafficStats.Of(Rt).longestJam, TrafficCar.JamSeconds - 0.1f, TrafficCar.JamSeconds + 0.5f);
    }

    /// <summary>
    /// The wait has to pass from the front car to the one behind it, which never meets the hero
    /// itself. Twelve seconds is longer than the whole nose-to-nose test, so a queued car that used
    /// the jam release would have pushed on by now.
    /// </summary>
    [Fact]
    public void A_car_queued_behind_one_that_waits_for_the_hero_waits_too()
    {
        var front = Car(new Vector3(0, 0, 0), yaw: 180);
        var back = Car(new Vector3(0, 0, 6.5f), yaw: 180);
        foreach (var c in new[] { front, back })
        {
            var d = c.GetComponent<TrafficCar>()!;
            d.move = Lane();
            d.moveIndex = 1;
        }
        _ = Person(new Vector3(0, 0, -4.5f), "Player", npc: false);
        Seconds(12);
        Assert.True(back.GetComponent<TrafficCar>()!.blockedByHero);
        // Two cars 4.4 long touch when their centres are 4.4 apart. The limit of 4 leaves room for
        // the front car creeping toward the hero.
        Assert.True(back.Transform.Position.Z > 4, $"the queued car pushed on to {back.Transform.Position}");
    }

    [Fact]
    public void A_car_goes_once_out_of_view_and_a_watched_wreck_stays()
    {
        // The wreck's body is no longer kinematic, so the ground gives it something to rest on in
        // front of the camera.
        var ground = new SceneObject("Ground").AddComponent<BoxCollider>();
        ground.Size = new Vector3(200, 1, 200);
        ground.Center = new Vector3(0, -0.5f, 0);
        var car = Car(Vector3.Zero);
        var body = new SceneObject("Body", car.Transform);
        // The car needs a renderer here, because being seen is what keeps it alive.
        body.AddComponent<MeshRenderer>().Mesh = Mesh.Box(Vector3.One, "box");
        car.GetComponent<TrafficCar>()!.Enabled = false;
        car.GetComponent<CarCtrl>()!.hideTime = 5;
        var cam = new SceneObject("Cam").AddComponent<Metroguard.Engine.Camera>();
        cam.Transform.SetPositionAndRotation(new Vector3(0, 2, -10), Quaternion.Identity);
        Frames(2);
        car.SendMessage("BeAttack", 1000);
        // Eight seconds is more than the hideTime of 5, so only being watched can explain that the
        // wreck is still there.
        Seconds(8);
        Assert.True(car.Alive());
        cam.Transform.Rotation = MathX.Euler(0, 180, 0);
        // The countdown starts when the camera turns away: the wreck remains after 4.5 seconds and
        // is gone after 5.5.
        Seconds(4.5f);
        Assert.True(car.Alive());
        Seconds(1);
        Assert.False(car.Alive());
        Assert.Equal(0, TrafficStats.Of(Rt).vanishedInView);
    }

    [Fact]
    public void Driving_waiting_and_walking_allocate_nothing_per_frame()
    {
        // The hero blocks only the car at x 0. Those at x 8 and 16 drive freely and the walker has
        // its own lane at x 30, so one measurement covers waiting, driving and walking.
        Gamemanager.Instance.player = Person(new Vector3(0, 0, -4.5f), "Player", npc: false);
        for (var k = 0; k < 3; k++)
        {
            var car = Car(new Vector3(k * 8, 0, 0), yaw: 180);
            var d = car.GetComponent<TrafficCar>()!;
            d.move = Lane(k * 8);
            d.moveIndex = 1;
        }
        var route = Lane(30);
        var walker = new SceneObject("Walker");
        walker.Transform.Position = new Vector3(30, 0, 0);
        var w = walker.AddComponent<FootpathWalker>();
        w.route = route;
        w.hideTime = 1000;
        var cam = new SceneObject("Cam").AddComponent<Metroguard.Engine.Camera>();
        cam.Transform.SetPositionAndRotation(new Vector3(0, 5, 30), MathX.Euler(20, 180, 0));
        // Runs the scene first so that one-time setup costs are not counted as per-frame
        // allocation.
        Seconds(2);
        var allocated = Metroguard.Engine.Tests.Allocations.Steady(() => Frames(30));
        Assert.Equal(0, allocated);
    }
}
