/*
 * Tests the strong man's BrakkEventCtrl in a small world: combos, strikes, carrying and throwing
 * crates, ramming, and getting in and out of cars. The constructor builds the world and hero once
 * for each test, and the tests add targets, crates or a parked car. Input comes either from direct
 * calls or from Press, which goes through the real key bindings. Results are read from the
 * animator, from probes that record messages, and from the shared Gamemanager, where foes and cars
 * must be registered before a strike can find them.
 */
using System.Numerics;
using Metroguard.Content.Art.Vehicles;
using Metroguard.Content.FreeMode;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests.Hero;

/// <summary>Answers the car messages the strong man sends at a door.</summary>
public sealed class CarProbe : Behaviour
{
    public int stops, restarts;
    /// <summary>
    /// Keeps each damage value in order of arrival, so a test can check both the amount and the
    /// number of hits.
    /// </summary>
    public readonly List<int> hits = new();

    public void StopCar() => stops++;

    public void ReStart() => restarts++;

    public void BeAttack(int damage) => hits.Add(damage);
}

public sealed class BrawlerTests : HeroTest
{
    private readonly SceneObject hero;
    private readonly BrakkEventCtrl ctrl;
    private readonly Animator anim;

    /// <summary>
    /// The world must exist before the hero is created, and two frames pass before the components
    /// are used.
    /// </summary>
    public BrawlerTests()
    {
        World();
        hero = Hero(0, Vector3.Zero);
        Frames(2);
        ctrl = hero.GetComponent<BrakkEventCtrl>()!;
        anim = hero.GetComponent<Animator>()!;
    }

    /// <summary>
    /// A target with a probe that records its hits. Strikes work from the Gamemanager lists and
    /// need no collider; solid adds a unit box for tests that depend on bodily contact.
    /// </summary>
    private static SceneObject Target(string name, string tag, Vector3 at, bool solid = false)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = at;
        if (solid) o.AddComponent<BoxCollider>().Size = Vector3.One;
        o.AddComponent<MessageProbe>();
        return o;
    }

    private static List<int> Hits(SceneObject o) => o.GetComponent<MessageProbe>()!.hits;

    /// <summary>
    /// Holds the key for one frame and releases it for another, so repeated calls count as separate
    /// presses. Each call therefore advances time by two frames.
    /// </summary>
    private void Press(Key key)
    {
        Rt.Input.SetKey(key, true);
        Frames(1);
        Rt.Input.SetKey(key, false);
        Frames(1);
    }

    [Fact]
    public void Presses_half_a_second_apart_keep_one_combo_window_that_closes_a_second_after_the_last()
    {
        ctrl.OnFitClick();
        Seconds(0.5f);
        ctrl.OnFitClick();
        Seconds(0.5f);
        ctrl.OnFitClick();
        Assert.Equal(3, ctrl.fitIndex);
        // Presses came at 0, 0.5 and 1 s. At 1.7 s the windows of the first two would be over, so
        // only the third press can be holding this one open; it closes by 2.05 s.
        Seconds(0.7f);
        Assert.True(ctrl.isNextFit);
        // Put in by hand so that the zeros below prove that closing the window resets the
        // animator.
        anim.SetInteger("FitType", 1);
        anim.SetInteger("FitIndex", 3);
        Seconds(0.35f);
        Assert.False(ctrl.isNextFit);
        Assert.Equal(0, ctrl.isFit);
        Assert.Equal(0, anim.GetInteger("FitType"));
        Assert.Equal(0, anim.GetInteger("FitIndex"));
    }

    [Theory]
    // Foes: reach 3 with fists, 6 swinging a carried object.
    [InlineData("Enemy", 2.5f, false, true)]
    [InlineData("Enemy", 5f, false, false)]
    [InlineData("Enemy", 5f, true, true)]
    [InlineData("Enemy", 6.5f, true, false)]
    // Cars, tried when no foe is in reach: 4 with fists, 8 with an object.
    [InlineData("Car", 3.5f, false, true)]
    [InlineData("Car", 4.5f, false, false)]
    [InlineData("Car", 7.5f, true, true)]
    public void A_strike_reaches_the_nearest_registered_foe_or_car(string kind, float distance, bool carrying, bool hit)
    {
        var target = Target("Target", kind, new Vector3(0, 0, distance));
        var world = Gamemanager.Instance;
        if (kind == "Enemy") world.AddEnemy(target);
        else world.AddCar(target);
        // A catch with nothing in reach still switches to the carried style.
        if (carrying) ctrl.OnPick();
        ctrl.OnFit();
        // A reached target takes exactly one hit of attackIdamage, and one out of reach takes
        // none.
        Assert.Equal(hit ? [ctrl.attackIdamage] : Array.Empty<int>(), Hits(target));
        // The controller remembers its target in enemy or car only when the strike reached it.
        Assert.Equal(hit, ReferenceEquals(kind == "Enemy" ? ctrl.enemy : ctrl.car, target));
    }

    [Fact]
    public void A_foe_out_of_reach_leaves_the_strike_to_a_car_in_reach()
    {
        // At 5 the foe is beyond the bare-fist reach of 3, while the car at 3.5 is within the car
        // reach of 4. The registered foe must not block the search for a car.
        var foe = Target("Foe", "Enemy", new Vector3(0, 0, 5));
        var car = Target("Car", "Car", new Vector3(0, 0, 3.5f));
        Gamemanager.Instance.AddEnemy(foe);
        Gamemanager.Instance.AddCar(car);
        ctrl.OnFit();
        Assert.Empty(Hits(foe));
        Assert.Single(Hits(car));
    }

    [Fact]
    public void The_attack_key_strikes_through_the_animation_until_the_dummy_has_taken_every_hit()
    {
        var foe = Target("Dummy", "Enemy", new Vector3(0, 0, 2));
        Gamemanager.Instance.AddEnemy(foe);
        for (var i = 0; i < 4; i++)
        {
            Press(ControlBindings.Current.Attack);
            // Leaves time for the animation to deliver its strike, yet is shorter than the
            // one-second combo window, so the four presses form one combo. Each must land once.
            Seconds(0.6f);
        }
        Assert.Equal(4, Hits(foe).Count);
        Assert.All(Hits(foe), h => Assert.Equal(ctrl.attackIdamage, h));
    }

    [Fact]
    public void A_crate_in_reach_is_picked_up_carried_and_thrown_solid_after_a_fifth_and_gone_after_1_4_seconds()
    {
        var couch = new List<bool>();
        // Subscribed before the crate exists, so the list holds every offer (true) and withdrawal
        // (false) from the start.
        EventCenter.AddListener<bool>(EventCentType.COUCH, couch.Add);
        var crate = ParkedCars.Crate(0);
        crate.Transform.Position = new Vector3(0, 0, 1.2f);
        // A few frames let the hold object detect the crate before it is read.
        Frames(3);
        var hold = ctrl.holdGameObject!;
        Assert.Same(crate, hold.BeGrabable);
        Assert.Equal([true], couch);

        Press(ControlBindings.Current.Grab);
        // Once picked up, the crate moves from BeGrabable to HasGrabable, hangs under
        // catchTargetPos and is no longer grabbable.
        Seconds(1);
        Assert.Same(crate, hold.HasGrabable);
        Assert.Null(hold.BeGrabable);
        Assert.Same(ctrl.catchTargetPos, crate.Transform.Parent);
        Assert.Equal(BrakkEventCtrl.FitType.持有道具, ctrl.fitType);
        Assert.Equal(1, anim.GetLayerWeight(BrakkEventCtrl.CarryLayer));
        var tag = crate.GetComponent<ArticalTag>()!;
        Assert.False(tag.isGrabable);

        ctrl.Throw();
        var box = crate.GetComponent<BoxCollider>()!;
        Assert.Null(crate.Transform.Parent);
        // The crate leaves the hand as a trigger. Counting from the throw, the checks fall at 0.15
        // s (still a trigger), 0.25 s (solid), 1.3 s (still there) and 1.5 s (gone), on either
        // side of 0.2 s and 1.4 s.
        Assert.True(box.IsTrigger);
        Assert.True(tag.isFit);
        Assert.Equal(BrakkEventCtrl.FitType.出拳, ctrl.fitType);
        Seconds(0.15f);
        Assert.True(box.IsTrigger);
        Seconds(0.1f);
        Assert.False(box.IsTrigger);
        Seconds(1.05f);
        Assert.True(crate.IsAlive);
        Seconds(0.2f);
        Assert.False(crate.IsAlive);
    }

    [Fact]
    public void A_crate_with_a_solid_and_a_trigger_box_is_offered_once_and_withdrawn_when_both_leave_reach()
    {
        var couch = new List<bool>();
        EventCenter.AddListener<bool>(EventCentType.COUCH, couch.Add);
        var crate = ParkedCars.Crate(0);
        // A second, larger box on the same crate, set as a trigger. It reaches 0.8 from the
        // centre, so it still touches after the solid one has left.
        var outer = crate.AddComponent<BoxCollider>();
        outer.Size = new Vector3(1.6f, 1, 1.6f);
        outer.Center = new Vector3(0, 0.5f, 0);
        outer.IsTrigger = true;
        crate.Transform.Position = new Vector3(0, 0, 1.2f);
        Frames(3);
        Assert.Same(crate, ctrl.holdGameObject!.BeGrabable);
        Assert.Equal([true], couch);
        // Out of the solid box's reach, still inside the outer trigger's.
        crate.Transform.Position = new Vector3(0, 0, 2.1f);
        Frames(3);
        Assert.Same(crate, ctrl.holdGameObject.BeGrabable);
        crate.Transform.Position = new Vector3(0, 0, 5);
        Frames(3);
        Assert.Null(ctrl.holdGameObject.BeGrabable);
        // Two colliders entered and two left, but only one offer and one withdrawal were sent.
        // Reacting to each collider alone would add duplicates or withdraw the crate too early.
        Assert.Equal([true, false], couch);
    }

    [Fact]
    public void The_throw_key_lets_a_carried_crate_fly_forward_and_throwing_empty_handed_only_changes_the_style()
    {
        ctrl.Throw();
        // With nothing in hand, a throw does no more than return to the fist style.
        Assert.Equal(BrakkEventCtrl.FitType.出拳, ctrl.fitType);

        var crate = ParkedCars.Crate(1);
        crate.Transform.Position = new Vector3(0, 0, 1.2f);
        Frames(3);
        Press(ControlBindings.Current.Grab);
        Seconds(1);
        Assert.NotNull(ctrl.holdGameObject!.HasGrabable);
        // The same key that picked the crate up now throws it, because something is being carried.
        Press(ControlBindings.Current.Grab);
        Seconds(0.6f);
        Assert.Null(ctrl.holdGameObject.HasGrabable);
        // From 1.2 the crate has to be past 4 after 0.6 s, so it really flew and was not just
        // dropped.
        Assert.True(crate.Transform.Position.Z > 4, $"crate at {crate.Transform.Position}");
    }

    /// <summary>
    /// Speed 2 needs both a carried object and a full push of the stick; any other combination
    /// shows 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0.3f, 1f)]
    [InlineData(false, 1f, 1f)]
    [InlineData(true, 0.3f, 1f)]
    [InlineData(true, 1f, 2f)]
    public void Running_shows_speed_2_only_while_carrying(bool carrying, float stick, float speed)
    {
        if (carrying)
        {
            var crate = ParkedCars.Crate(0);
            crate.Transform.Position = new Vector3(0, 0, 1.2f);
            Frames(3);
            ctrl.OnPick();
        }
        hero.GetComponent<PlayerMoveCtrl>()!.Move(new Vector3(0, stick, 0));
        Assert.Equal(speed, anim.GetFloat("Speed"));
    }

    [Theory]
    [InlineData("Enemy", true, 1)]
    [InlineData("Car", true, 1)]
    [InlineData("Enemy", false, 0)]
    [InlineData("Building", true, 0)]
    public void Running_invincible_into_a_foe_or_car_deals_1000_once(string tag, bool invincible, int hits)
    {
        // Set before the target appears, so the first contact already falls under the wanted
        // state.
        Gamemanager.Instance.wuDiTime = invincible;
        var target = Target("Rammed", tag, new Vector3(0, 0.9f, 1.0f), solid: true);
        // Contact may last many frames, yet the target must be hit only once. An expected count of
        // 0 compares with an empty list.
        Seconds(0.5f);
        Assert.Equal(Enumerable.Repeat(BrakkEventCtrl.RamDamage, hits), Hits(target));
    }

    /// <summary>
    /// Builds the interface branch in which the controller looks for its enter button, hidden at
    /// first, and a sedan standing with its door at the hero. The probe on the car records the stop
    /// and restart messages.
    /// </summary>
    private (SceneObject Car, CarProbe Probe, SceneObject EnterDrive) ParkedCar()
    {
        var hud = new SceneObject("MainUI");
        var panel = new SceneObject("Panel", hud.Transform);
        var button = new SceneObject(BrakkEventCtrl.EnterDriveName, panel.Transform);
        button.SetActive(false);
        ctrl.mainUITrans = hud.Transform;
        var car = ParkedCars.Car(CarBody.Sedan, 0);
        // Facing +Z beside the hero: its door (left side) is toward the hero at x = 0.
        car.Transform.Position = new Vector3(2.6f, 0, 0);
        var probe = car.AddComponent<CarProbe>();
        return (car, probe, button);
    }

    [Fact]
    public void Standing_at_a_door_offers_the_car_and_stops_it_and_walking_away_restarts_it()
    {
        var (car, probe, button) = ParkedCar();
        // Three frames at the door, and still a single stop message: it is sent on arrival, not
        // every frame.
        Frames(3);
        Assert.Same(car, Gamemanager.Instance.driveCar);
        Assert.True(button.ActiveSelf);
        Assert.Equal(1, probe.stops);

        // Leaving undoes all of it: no car on offer, the button hidden, one restart sent.
        hero.Transform.Position = new Vector3(-10, 0, 0);
        Frames(3);
        Assert.Null(Gamemanager.Instance.driveCar);
        Assert.False(button.ActiveSelf);
        Assert.Equal(1, probe.restarts);
    }

    [Fact]
    public void The_drive_key_gets_in_the_move_key_drives_and_attacks_are_off_until_the_drive_key_gets_out()
    {
        var (car, _, _) = ParkedCar();
        // Straight ahead of the car on the same x, and without a collider, so the car can pass it.
        // Any hit recorded here would come from the attack key.
        var foe = Target("Dummy", "Enemy", new Vector3(2.6f, 0, 12));
        Gamemanager.Instance.AddEnemy(foe);
        Frames(3);
        var keys = ControlBindings.Current;
        Press(keys.Drive);
        var drive = car.GetComponent<DrivableCar>()!;
        Assert.True(Gamemanager.Instance.isDriving);
        // The hero object is switched off while driving and the car's own component takes over the
        // keys; getting out reverses both.
        Assert.False(hero.ActiveSelf);
        Assert.True(drive.Enabled);

        var start = car.Transform.Position;
        Rt.Input.SetKey(keys.MoveUp, true);
        Seconds(2.5f);
        Rt.Input.SetKey(keys.MoveUp, false);
        Press(keys.Attack);
        // With the move key up, the car still gets 1.5 s before the distance is measured. It must
        // have gone more than 20 forward and at most 0.5 sideways.
        Seconds(1.5f);
        var driven = car.Transform.Position - start;
        Assert.True(driven.Z > 20, $"drove {driven}");
        Assert.InRange(MathF.Abs(driven.X), 0, 0.5f);
        Assert.Empty(Hits(foe));

        Press(keys.Drive);
        Seconds(0.3f);
        Assert.False(Gamemanager.Instance.isDriving);
        Assert.True(hero.ActiveSelf);
        Assert.False(drive.Enabled);
        // Height is zeroed on both sides, so only the distance on the ground to the door counts.
        Assert.InRange(Vector3.Distance(hero.Transform.Position with { Y = 0 }, drive.DoorPosition with { Y = 0 }), 0, 0.3f);
        // Once left, the car must not move at all, so the positions are compared exactly.
        var parked = car.Transform.Position;
        Seconds(1);
        Assert.Equal(parked, car.Transform.Position);
    }

    [Fact]
    public void Frames_of_standing_and_of_driving_allocate_nothing()
    {
        var (car, _, _) = ParkedCar();
        // Warm-up frames, so that one-time allocations are over before measuring. The same is done
        // again after getting in, since driving runs different code.
        Frames(30);
        Assert.Equal(0, Allocations.Steady(() => Frames(5)));
        Press(ControlBindings.Current.Drive);
        Rt.Input.SetKey(ControlBindings.Current.MoveUp, true);
        Frames(30);
        // Makes sure the car is really moving; otherwise the second measurement would only cover
        // standing still.
        Assert.True(car.GetComponent<DrivableCar>()!.Speed > 0);
        Assert.Equal(0, Allocations.Steady(() => Frames(5)));
    }
}
