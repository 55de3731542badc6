/*
 * Exercises the mech suit through a scene built by hand: BuildSuit assembles the suit and its
 * parts, and Hero adds a player and registers it with both manager singletons. Tests then call the
 * controller directly or move objects through the trigger, step frames, and read back effects,
 * guns, missiles and manager state. GameManager.IS holds the current suit; the buttons and
 * boarding depend on it, so tests either set it or let the trigger do so. The hostile behaviour
 * needs no current suit: a hit starts it, and it goes for the registered hero.
 */
using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests.Mech;

/// <summary>The mech suit: damage stages and bar, the gated buttons, the salvo, the hostile bursts, boarding and its trigger.</summary>
public sealed class IsCtrlTests : GameTest
{
    /// <summary>
    /// Bar is the scaled fill inside the bar, not the bar object given to the controller as hpCube.
    /// </summary>
    private sealed record Suit(IsCtrl Ctrl, SceneObject Smoke, SceneObject Fire, SceneObject Blast, Transform Bar);

    /// <summary>A suit with a trigger, a bar, the three damage effects, gun mounts, three-waypoint racks and a missile template.</summary>
    private static Suit BuildSuit(Vector3 at)
    {
        var suit = new SceneObject("MechSuit") { Tag = HitProtocol.TagIS };
        suit.Transform.Position = at;
        var trigger = suit.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(3, 4, 3);
        trigger.Center = new Vector3(0, 2, 0);
        suit.AddComponent<RigidBody>().IsKinematic = true;
        var bar = new SceneObject("HpBar", suit.Transform);
        var fill = new SceneObject("Fill", bar.Transform);
        fill.Transform.LocalScale = new Vector3(100, 2, 3);
        var expore = new SceneObject(IsCtrl.ExporeChild, suit.Transform);
        // The effects start inactive, so an active one later proves that a hit switched it on. The
        // order of the names matters, as the record below takes them by index.
        var stages = new[] { "Smoke", "Fire", "Blast" }.Select(n =>
        {
            var o = new SceneObject(n, expore.Transform);
            o.SetActive(false);
            return o;
        }).ToArray();
        // The innermost constructor runs first, so the chain hangs root, hips, spine, model under
        // the suit. The names must match IsCtrl.ModelPath, by which the boarding test finds the
        // model, and it starts hidden so that boarding has something to show.
        new SceneObject("model", new SceneObject("Mech_Walker_Spine_1", new SceneObject("Mech_Walker_Hips", new SceneObject("Mech_Walker_ROOT", suit.Transform).Transform).Transform).Transform).SetActive(false);

        var ctrl = suit.AddComponent<IsCtrl>();
        ctrl.hpCube = bar;
        ctrl.leftShootTrans = Mount(suit, "LeftGun", -1);
        ctrl.rightShootTrans = Mount(suit, "RightGun", 1);
        ctrl.leftFeiDanTrans = Rack(suit, "LeftRack", -1);
        ctrl.rightFeiDanTrans = Rack(suit, "RightRack", 1);
        // The missile template belongs at index 1; index 0 is left empty.
        ctrl.BullectData = [null, Missile()];
        return new Suit(ctrl, stages[0], stages[1], stages[2], fill.Transform);
    }

    /// <summary>
    /// Side is -1 for left and 1 for right. The gun must be the mount's first child, because the
    /// tests reach it with GetChild(0), and it starts inactive so that firing can be seen to switch
    /// it on.
    /// </summary>
    private static Transform Mount(SceneObject suit, string name, int side)
    {
        var mount = new SceneObject(name, suit.Transform);
        mount.Transform.LocalPosition = new Vector3(side, 2, 1);
        var gun = new SceneObject("Gun", mount.Transform);
        gun.AddComponent<projectileActor>().bombList = [new projectileActor.projectile { name = "k0" }];
        gun.SetActive(false);
        return mount.Transform;
    }

    /// <summary>
    /// Three waypoints that climb and move forward. On the left they are (-1, 2, 0), (-1, 3, 2) and
    /// (-1, 4, 4), relative to the rack.
    /// </summary>
    private static Transform Rack(SceneObject suit, string name, int side)
    {
        var rack = new SceneObject(name, suit.Transform);
        rack.Transform.LocalPosition = new Vector3(side * 0.7f, 3, -0.5f);
        for (var i = 0; i < 3; i++) new SceneObject("P" + i, rack.Transform).Transform.LocalPosition = new Vector3(side, 2 + i, i * 2);
        return rack.Transform;
    }

    /// <summary>
    /// An inactive template with its collider off; the salvo test checks that launched missiles
    /// have theirs on. The damage of 100 is what the homing test expects from each hit.
    /// </summary>
    private static SceneObject Missile()
    {
        var m = new SceneObject("ISBullect") { Tag = HitProtocol.TagBullects };
        m.AddComponent<RigidBody>().UseGravity = false;
        var box = m.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Enabled = false;
        m.AddComponent<ISBullect>().dimage = 100;
        m.SetActive(false);
        return m;
    }

    /// <summary>
    /// Each call makes the new object the player in both managers, so a test that adds a second
    /// hero must restore whatever it still needs.
    /// </summary>
    private static SceneObject Hero(Vector3 at)
    {
        var hero = new SceneObject("Hero") { Tag = HitProtocol.TagPlayer };
        hero.Transform.Position = at;
        hero.AddComponent<SphereCollider>().Radius = 0.4f;
        hero.AddComponent<RigidBody>().IsKinematic = true;
        new SceneObject("Body", hero.Transform).AddComponent<MeshRenderer>();
        Gamemanager.Instance.player = hero;
        GameManager.Instance.player = hero;
        return hero;
    }

    /// <summary>
    /// The suit starts with 1000 points and the bar shows them as a share of 100, so 700 left gives
    /// 70. Smoke is absent at 900 and present at 700, fire joins by 400, and the blast comes at 0.
    /// The fourth row hits a dead suit, whose points must stay at 0 rather than go negative.
    /// </summary>
    public static TheoryData<int[], int, float, bool, bool, bool> Stages => new()
    {
        // Hits, hit points left, bar x, smoke, fire, blast.
        { [300], 700, 70, true, false, false },
        { [300, 300], 400, 40, true, true, false },
        { [300, 300, 400], 0, 0, true, true, true },
        { [300, 300, 400, 50], 0, 0, true, true, true },
        { [100], 900, 90, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void Hits_show_smoke_then_fire_then_the_blast_and_scale_the_bar(int[] hits, int hp, float barX, bool smoke, bool fire, bool blast)
    {
        Hero(new Vector3(0, 0, 20));
        var s = BuildSuit(Vector3.Zero);
        Frames(1);
        foreach (var h in hits) s.Ctrl.BeAttack(h);
        Assert.Equal(hp, s.Ctrl.HP);
        Assert.Equal(barX, s.Bar.LocalScale.X, 3);
        // Only the bar's length may change; its other two scales keep the values BuildSuit gave
        // them.
        Assert.Equal(new Vector2(2, 3), new Vector2(s.Bar.LocalScale.Y, s.Bar.LocalScale.Z));
        Assert.Equal((smoke, fire, blast), (s.Smoke.ActiveSelf, s.Fire.ActiveSelf, s.Blast.ActiveSelf));
        // Alive it turns on the hero and shoots; dead it stops.
        Assert.Equal(hp > 0, s.Ctrl.canFit);
        Assert.Equal(hp > 0, s.Ctrl.isShootTrue);
    }

    [Fact]
    public void The_bar_at_full_hit_points_is_100_wide()
    {
        var s = BuildSuit(Vector3.Zero);
        // Starts from a wrong length so that the call has to write 100 itself.
        s.Bar.LocalScale = new Vector3(1, 2, 3);
        s.Ctrl.BloodShow();
        Assert.Equal(new Vector3(100, 2, 3), s.Bar.LocalScale);
    }

    [Fact]
    public void A_hit_turns_the_suit_on_the_hero_and_each_burst_costs_five_blood()
    {
        // The hero stands to the side along +x, so the suit has to turn a quarter circle from its
        // starting direction.
        Hero(new Vector3(10, 0, 0));
        var s = BuildSuit(Vector3.Zero);
        Frames(1);
        s.Ctrl.BeAttack(100);
        // Bursts at 0, 0.3, 0.6 and 0.9 s.
        Seconds(1f);
        Assert.Equal(1000 - 4 * IsCtrl.HostileBurstCost, GameManager.Instance.blood);
        Assert.True(MathX.Angle(s.Ctrl.Transform.Forward, MathX.Right) < 1f);
        // All thirty bursts, then the guns stop and two hostile missiles go for the hero.
        Seconds(9.5f);
        // Thirty bursts 0.3 s apart end 29 * 0.3 = 8.7 s after the hit. By now 10.5 s have passed,
        // which leaves time for the salvo to launch.
        Assert.False(s.Ctrl.isShootTrue);
        var (l, r) = s.Ctrl.LastSalvo;
        Assert.NotNull(l);
        Assert.NotNull(r);
        Assert.False(l!.isPlayer);
        Assert.False(r!.isPlayer);
    }

    [Fact]
    public void Fire_and_missile_buttons_act_only_on_the_current_suit()
    {
        var s = BuildSuit(Vector3.Zero);
        Frames(1);
        // No suit is current yet, so both calls must leave the suit idle.
        s.Ctrl.ShootStart();
        s.Ctrl.OnFeiDanBtnClick();
        Frames(10);
        Assert.False(s.Ctrl.isShootTrue);
        Assert.Equal(0, s.Ctrl.SalvoCount);

        GameManager.Instance.IS = s.Ctrl.SceneObject;
        s.Ctrl.ShootStart();
        Assert.True(s.Ctrl.isShootTrue);
        Assert.True(s.Ctrl.leftShootTrans!.GetChild(0).SceneObject.ActiveSelf);
        Frames(20);
        var gun = s.Ctrl.leftShootTrans.GetChild(0).SceneObject.GetComponent<projectileActor>()!;
        Assert.True(gun.ShotCount >= 1);
        Assert.Equal(IsCtrl.GunPower, gun.fitPower);
        s.Ctrl.ShootEnd();
        Assert.False(s.Ctrl.isShootTrue);
        Assert.False(s.Ctrl.leftShootTrans.GetChild(0).SceneObject.ActiveSelf);
        Assert.False(gun.firing);
    }

    [Fact]
    public void A_salvo_with_no_target_still_launches_both_missiles_straight_ahead()
    {
        var s = BuildSuit(Vector3.Zero);
        GameManager.Instance.IS = s.Ctrl.SceneObject;
        Frames(1);
        s.Ctrl.OnFeiDanBtnClick();
        // A second press while the salvo climbs its racks launches nothing more.
        s.Ctrl.OnFeiDanBtnClick();
        // One step for each of the three waypoints, plus a small margin for the frame in which the
        // launch lands.
        Seconds(3 * IsCtrl.RackStep + 0.05f);
        Assert.Equal(1, s.Ctrl.SalvoCount);
        Assert.False(s.Ctrl.isShooting);
        foreach (var m in new[] { s.Ctrl.LastSalvo.Left, s.Ctrl.LastSalvo.Right })
        {
            Assert.NotNull(m);
            // Nothing was locked, so the missile has no target to follow and keeps its heading.
            Assert.Null(m!.flloow);
            Assert.True(m.GetComponent<BoxCollider>()!.Enabled);
            var v = m.GetComponent<RigidBody>()!.Velocity;
            Assert.True(v.Length() > 1f, $"velocity {v}");
            // The nose must point along the flight path, within about 8 degrees.
            Assert.True(Vector3.Dot(Vector3.Normalize(v), m.Transform.Forward) > 0.99f);
        }
        // With nothing to hit, the missiles must go by themselves once their lifetime runs out.
        Seconds(ISBullect.Life);
        Assert.False(s.Ctrl.LastSalvo.Left.Alive());
        Assert.False(s.Ctrl.LastSalvo.Right.Alive());
    }

    [Fact]
    public void A_salvo_homes_on_the_lock_and_hurts_it()
    {
        var s = BuildSuit(Vector3.Zero);
        var target = new SceneObject("Tank") { Tag = HitProtocol.TagEnemy };
        target.Transform.Position = new Vector3(0, 1, 30);
        target.AddComponent<BoxCollider>().Size = new Vector3(4, 3, 4);
        var hits = target.AddComponent<Combat.HitRecorder>();
        GameManager.Instance.IS = s.Ctrl.SceneObject;
        // This is the lock the salvo reads. The target stands 30 ahead, and the 3 s must cover
        // both the climb up the racks and the flight.
        GameManager.Instance.outPos = target;
        Frames(1);
        s.Ctrl.OnFeiDanBtnClick();
        Seconds(3f);
        // One entry for each missile, so both have to reach the target.
        Assert.Equal([100, 100], hits.hits);
        Assert.False(s.Ctrl.LastSalvo.Left.Alive());
    }

    public static TheoryData<bool> Boarded => new() { false, true };

    [Theory]
    [MemberData(nameof(Boarded))]
    public void Leaving_the_trigger_clears_the_suit_only_when_not_boarded(bool boarded)
    {
        // The trigger reaches 1.5 either side of the suit, so the hero starts outside at z = -8
        // and the move to 0 counts as entering.
        var hero = Hero(new Vector3(0, 1, -8));
        var s = BuildSuit(Vector3.Zero);
        var gm = GameManager.Instance;
        Frames(1);
        hero.Transform.Position = new Vector3(0, 1, 0);
        Frames(2);
        Assert.Equal(s.Ctrl.SceneObject, gm.IS);
        Assert.True(IsBoarding.Current.offered);
        if (boarded) Assert.True(IsBoarding.Enter());
        // Another object tagged as the player walks out of the trigger.
        var other = Hero(new Vector3(0, 1, 0.5f));
        // Creating the second hero made it the player; this hands the role back to the first, who
        // stays inside the trigger throughout.
        Gamemanager.Instance.player = hero;
        Frames(2);
        other.Transform.Position = new Vector3(0, 1, -20);
        Frames(2);
        // The leaving object carries the player tag, which is enough to clear the current suit,
        // unless the suit is being driven.
        Assert.Equal(boarded ? s.Ctrl.SceneObject : null, gm.IS);
        Assert.Equal(boarded, gm.isDriving);
    }

    [Fact]
    public void Boarding_rides_on_the_hero_hiding_its_body_and_leaving_puts_the_suit_two_units_ahead()
    {
        var hero = Hero(new Vector3(0, 0, 0));
        var body = hero.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!;
        var s = BuildSuit(new Vector3(0, 0, 1));
        var gm = GameManager.Instance;
        // No frame has run, so the trigger has not offered the suit and there is nothing to board.
        Assert.False(IsBoarding.Enter());
        gm.IS = s.Ctrl.SceneObject;
        Assert.True(IsBoarding.Enter());
        Assert.True(gm.isDriving);
        Assert.Equal(hero.Transform, s.Ctrl.Transform.Parent);
        Assert.Equal(Vector3.Zero, s.Ctrl.Transform.LocalPosition);
        Assert.True(s.Ctrl.Transform.Find(IsCtrl.ModelPath)!.SceneObject.ActiveSelf);
        Assert.False(body.Enabled);
        // Boarding twice is refused, as is leaving twice at the end.
        Assert.False(IsBoarding.Enter());

        hero.Transform.Position = new Vector3(5, 0, 0);
        hero.Transform.Rotation = MathX.Euler(0, 90, 0);
        Assert.True(IsBoarding.Exit());
        Assert.False(gm.isDriving);
        Assert.Null(s.Ctrl.Transform.Parent);
        // The hero at x = 5 now faces +x, so two units ahead is x = 7. The turn brings rounding,
        // hence the tolerance.
        Assert.Equal(new Vector3(7, 0, 0), s.Ctrl.Transform.Position, new Vector3Comparer(1e-3f));
        Assert.False(s.Ctrl.Transform.Find(IsCtrl.ModelPath)!.SceneObject.ActiveSelf);
        Assert.True(body.Enabled);
        Assert.Equal(s.Ctrl.SceneObject, gm.IS);
        Assert.False(IsBoarding.Exit());
    }

    private sealed class Vector3Comparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and nearby values could hash
        /// differently, so all get the same one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
