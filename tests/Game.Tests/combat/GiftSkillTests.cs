/*
 * Tests the hero's special skills: black hole, heal, overhead laser, ground pound, energy ball,
 * super laser and rocket salvo. Each test gives the controller a gift or rocket setup, steps a
 * frame so components start, presses the skill through its public method, and then advances time
 * to check state on both sides of a deadline. Effects are bare templates, so what is measured is
 * the controller's own timing, movement and damage. Targets are Dummy objects that log their hits,
 * and locks and lists are read from the shared managers. The last class follows one salvo rocket
 * from launch to blast.
 */
using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests.Combat;

/// <summary>A target with hit points that records its hits and removes itself at 0.</summary>
public sealed class Dummy : Behaviour
{
    public int hp = 100;
    public readonly List<int> hits = new();

    /// <summary>
    /// The hit is logged before the hit points drop, so the killing blow counts too: 30 points
    /// under hits of 10 leave [10, 10, 10]. The list stays readable after the object is destroyed.
    /// </summary>
    public void BeAttack(int damage)
    {
        hits.Add(damage);
        hp -= damage;
        if (hp <= 0) Destroy(SceneObject);
    }
}

public sealed class GiftSkillTests : CombatTest
{
    private static PlayerSkillCtrlBase.GiftSkillInfo Gift(GiftSkillType type, SceneObject? fx) => new() { skillType = type, skillObject = fx };

    private SceneObject Template(string name) => Rt.Scenes.BuildTemplate(() => new SceneObject(name));

    /// <summary>
    /// Builds a target from a tag, a kind and hit points. It has no collider, so the skills tested
    /// with it must reach it without physics contact.
    /// </summary>
    private static Dummy Enemy(string name, EnemyType kind, Vector3 at, int hp = 100)
    {
        var o = new SceneObject(name) { Tag = HitProtocol.TagEnemy };
        o.Transform.Position = at;
        o.AddComponent<ArticalTag>().enemyType = kind;
        var d = o.AddComponent<Dummy>();
        d.hp = hp;
        return d;
    }

    [Fact]
    public void Black_hole_with_nothing_in_range_hurts_nothing_and_is_gone_five_seconds_after_the_press()
    {
        var (_, skills, _, _) = Hero(Gift(GiftSkillType.黑洞, Template("Hole")));
        // At 60 units it is out of the hole's reach, so it must be neither hit nor moved.
        var far = Enemy("Far", EnemyType.普通敌人, new Vector3(0, 0, 60));
        Frames(1);
        skills.InitDarkHole();
        var hole = skills.DarkHole!;
        // The two waits bracket the five-second life: alive at 4.9 s, gone at 5.1 s.
        Seconds(4.9f);
        Assert.True(hole.IsAlive);
        Seconds(0.2f);
        Assert.False(hole.IsAlive);
        Assert.Empty(far.hits);
        Assert.Equal(new Vector3(0, 0, 60), far.Transform.Position);
    }

    [Fact]
    public void Black_hole_pulls_every_kind_and_cars_toward_its_centre_then_hits_them_1000_and_takes_them_with_it()
    {
        var (_, skills, _, _) = Hero(Gift(GiftSkillType.黑洞, Template("Hole")));
        var targets = new[]
        {
            Enemy("Soldier", EnemyType.普通敌人, new Vector3(-4, 0, 12)),
            Enemy("Jeep", EnemyType.装甲车, new Vector3(6, 0, 14)),
            Enemy("Heli", EnemyType.武装直升机, new Vector3(0, 8, 20)),
            Enemy("Tank", EnemyType.坦克, new Vector3(3, 0, 30)),
        }.ToList();
        var car = new SceneObject("Car") { Tag = HitProtocol.TagCar };
        car.Transform.Position = new Vector3(-8, 0, 5);
        targets.Add(car.AddComponent<Dummy>());
        // The car has no ArticalTag. It is known by its tag and by this list.
        Gamemanager.Instance.carList.Add(car);
        // With 5000 points a hit of 1000 leaves 4000, so a Dummy does not remove itself. Their
        // disappearance at the end must therefore come from the hole.
        targets.ForEach(t => t.hp = 5000);
        Frames(1);
        skills.InitDarkHole();
        var centre = skills.DarkHole!.Transform.Position;
        var start = targets.Select(t => Vector3.Distance(t.Transform.Position, centre)).ToList();

        Seconds(1.5f);
        var mid = targets.Select(t => Vector3.Distance(t.Transform.Position, centre)).ToList();
        // This is 3.9 s after the press: still no hits, and each target must be closer than at 1.5
        // s, which in turn must be closer than at the start.
        Seconds(2.4f);
        Assert.All(targets, t => Assert.Empty(t.hits));
        for (var i = 0; i < targets.Count; i++)
            Assert.True(Vector3.Distance(targets[i].Transform.Position, centre) < mid[i] && mid[i] < start[i], targets[i].Name);

        // Crosses the four-second mark, where each target takes a single hit of 1000. The next
        // second passes the end of the hole.
        Seconds(0.2f);
        Assert.All(targets, t => Assert.Equal([1000], t.hits));
        Seconds(1f);
        Assert.All(targets, t => Assert.False(t.IsAlive));
    }

    /// <summary>
    /// The expected values fit fifty equal ticks. From 960, ticks of 1 end at 1010, above the
    /// starting maximum; from 500, ticks of 10 end at 1000. At full blood nothing is added. With a
    /// companion the blood stays at 960 and the companion takes the fifty hits instead.
    /// </summary>
    [Theory]
    [InlineData(40, 0, 1010, 0)]
    [InlineData(40, 1, 960, 50)]
    [InlineData(0, 0, 1000, 0)]
    [InlineData(500, 0, 1000, 0)]
    public void Heal_restores_in_fifty_ticks_and_companions_eat_them(int missing, int companions, int expectedBlood, int companionHits)
    {
        var (_, skills, _, _) = Hero(Gift(GiftSkillType.回血, Template("Glow")));
        var gm = GameManager.Instance;
        gm.blood = gm.defcultBlood - missing;
        var shields = Enumerable.Range(0, companions).Select(i => new SceneObject("Plane" + i).AddComponent<HitRecorder>()).ToList();
        // Robots selected, so the upkeep loop keeps the companions.
        skills.specialSkillType = SpecialSkillType.机器人;
        foreach (var s in shields) Gamemanager.Instance.liaoJiList.Add(s.SceneObject);
        Frames(1);
        skills.OnGiftRecower();
        // Long enough for all fifty ticks to finish before the blood is read.
        Seconds(6f);
        Assert.Equal(expectedBlood, gm.blood);
        if (companions > 0) Assert.Equal(companionHits, shields[0].hits.Count(h => h == 1));
    }

    [Fact]
    public void Overhead_laser_hits_the_first_target_ten_a_tick_until_it_dies_then_turns_to_the_next_and_ends_after_ten_seconds()
    {
        var (hero, skills, _, _) = Hero(Gift(GiftSkillType.头顶激光, Template("Laser")));
        var first = Enemy("First", EnemyType.普通敌人, new Vector3(0, 0, 10), hp: 30);
        // Far more hit points than ten seconds of ticks can remove, so the laser keeps this target
        // until it ends. The third enemy, 51 units away, must stay untouched.
        var second = Enemy("Second", EnemyType.坦克, new Vector3(10, 0, 0), hp: 100000);
        var outside = Enemy("Outside", EnemyType.普通敌人, new Vector3(0, 0, 51));
        Frames(1);
        skills.OnLayZerClick();
        var laser = skills.OverheadLaser!;
        Assert.Equal(hero.Transform.Position + new Vector3(0, 1.8f, 0), laser.Transform.Position);
        Seconds(1f);
        // Exactly three hits: 30 points are used up and no tick is wasted on the dead target.
        Assert.Equal([10, 10, 10], first.hits);
        Assert.False(first.IsAlive);
        Assert.NotEmpty(second.hits);
        Assert.All(second.hits, h => Assert.Equal(10, h));
        Assert.True(MathX.Angle(laser.Transform.Forward, second.Transform.Position - laser.Transform.Position) < 1f);

        // Brings the total to 10.1 s, just past the laser's life.
        Seconds(9.1f);
        Assert.False(laser.IsAlive);
        // Comparing the count a second later shows that the damage stopped along with the visible
        // beam.
        var total = second.hits.Count;
        Seconds(1f);
        Assert.Equal(total, second.hits.Count);
        Assert.Empty(outside.hits);
    }

    [Fact]
    public void Ground_pound_places_its_ring_ahead_after_a_fifth_of_a_second_and_removes_it_three_seconds_later()
    {
        var (hero, skills, _, _) = Hero(Gift(GiftSkillType.捶地板, Template("Ring")));
        hero.Transform.Position = new Vector3(2, 0, 3);
        Frames(1);
        skills.OnFitGroundClick();
        // Three frames are fewer than a fifth of a second, so no ring may exist yet.
        Frames(3);
        Assert.Null(SceneObject.Find("Ring(Clone)") ?? SceneObject.Find("Ring"));
        Seconds(0.2f);
        var ring = (SceneObject.Find("Ring(Clone)") ?? SceneObject.Find("Ring"))!;
        // Without a parent the ring stays where it was placed. From a hero at (2, 0, 3) that is
        // one unit ahead, at (2, 0, 4).
        Assert.Null(ring.Transform.Parent);
        Assert.Equal(new Vector3(2, 0, 4), ring.Transform.Position);
        Seconds(3f);
        Assert.False(ring.IsAlive);
    }

    [Fact]
    public void A_second_energy_ball_press_while_the_ball_lives_makes_no_new_ball()
    {
        var hand = new SceneObject("Hand");
        var (hero, skills, _, _) = Hero(new PlayerSkillCtrlBase.GiftSkillInfo { skillType = GiftSkillType.元气弹, skillObject = Template("Ball"), skillInitTrans = hand.Transform });
        // The hand has to exist before Hero is called, because the gift holds its transform, so it
        // can only be attached to the hero afterwards.
        hand.Transform.SetParent(hero.Transform);
        Frames(1);
        skills.OnGiftAirburstBomb();
        var ball = skills.yuanQidan!;
        Assert.True(skills.lockFit);
        Assert.Equal(hand.Transform, ball.Transform.Parent);
        // By now the ball has left the hand but is still alive, which is the state in which a
        // second press must do nothing.
        Seconds(1.2f);
        Assert.Null(ball.Transform.Parent);
        skills.OnGiftAirburstBomb();
        Assert.Same(ball, skills.yuanQidan);
        // A new ball would start as a child of the hand, so an empty hand rules out one that
        // yuanQidan does not show.
        Assert.Equal(0, hand.Transform.ChildCount);
        // The firing lock ends by 4.2 s, well before the ball, which is only required to be gone
        // by 11.2 s.
        Seconds(3f);
        Assert.False(skills.lockFit);
        Seconds(7f);
        Assert.False(ball.IsAlive);
    }

    [Fact]
    public void Super_laser_refuses_while_locked_and_otherwise_holds_the_locks_for_its_beam()
    {
        var beamObj = new SceneObject("Beam");
        var beam = beamObj.AddComponent<LayzerBeam>();
        var (_, skills, _, _) = Hero(Gift(GiftSkillType.超级激光, beamObj));
        // The gift refers to this scene object itself and not to a template, so it is switched off
        // here to begin with the beam hidden.
        beamObj.SetActive(false);
        Frames(1);
        skills.lockFit = true;
        skills.InitSuperLayzerSkill();
        // Waits longer than the 0.5 s in which the accepted press below turns the beam on, so a
        // delayed start would show up.
        Seconds(1f);
        Assert.False(Gamemanager.Instance.isLayzer);

        skills.lockFit = false;
        skills.InitSuperLayzerSkill();
        Seconds(0.5f);
        Assert.True(beam.IsOn);
        Assert.True(Gamemanager.Instance.isLayzer && Gamemanager.Instance.lockSecoundUI && skills.lockFit);
        // The joystick cuts it short.
        skills.layzerTime = 0;
        Seconds(0.2f);
        Assert.False(beam.IsOn);
        Assert.False(Gamemanager.Instance.isLayzer || Gamemanager.Instance.lockSecoundUI || skills.lockFit);
    }

    [Theory]
    [InlineData(EnemyType.普通敌人, 0)]
    [InlineData(EnemyType.RPG敌人, 0)]
    [InlineData(EnemyType.装甲车, 2)]
    [InlineData(EnemyType.武装直升机, 2)]
    [InlineData(EnemyType.坦克, 2)]
    [InlineData(null, 0)]
    public void Rocket_salvo_launches_only_at_vehicles_and_holds_its_lock_for_the_fire_time(EnemyType? kind, int rockets)
    {
        var (hero, skills, _, _) = Hero();
        var points = Enumerable.Range(0, 2).Select(i =>
        {
            var rack = new SceneObject("Rack" + i, hero.Transform);
            var p = new SceneObject("P" + i, rack.Transform);
            p.Transform.Position = new Vector3(i * 2 - 1, 3, 0);
            return p.Transform;
        }).ToArray();
        skills.rocletInfo = new PlayerSkillCtrlBase.RocketClass { rocketMovePosList = points, rocket = Template("Rocket"), rocktFireTime = 2f };
        // For the null case outPos is left unset, which covers pressing with no target at all.
        if (kind is { } k) GameManager.Instance.outPos = Enemy("Target", k, new Vector3(0, 0, 30)).SceneObject;
        Frames(1);
        // Counts what already matches the name, so only newly launched rockets remain after
        // subtracting.
        var before = Rt.Scenes.FindAllWithTag("Untagged").Count(o => o.Name.StartsWith("Rocket", StringComparison.Ordinal));
        skills.RocketStart();
        // The second press falls inside the lock. With two launch points the vehicle cases must
        // still give 2 rockets, not 4.
        skills.RocketStart();
        Frames(1);
        var launched = Rt.Scenes.FindAllWithTag("Untagged").Count(o => o.Name.StartsWith("Rocket", StringComparison.Ordinal)) - before;
        Assert.Equal(rockets, launched);
        // The lock is held even when nothing was launched, as for soldiers or no target. It ends
        // between 1.9 and 2.1 s, around the fire time of 2.
        Assert.True(skills.isRocket);
        Seconds(1.9f);
        Assert.True(skills.isRocket);
        Seconds(0.2f);
        Assert.False(skills.isRocket);
    }
}

public sealed class SalvoRocketTests : CombatTest
{
    [Fact]
    public void Salvo_rockets_rise_to_their_points_then_home_on_the_tank_and_blast_on_contact()
    {
        var (hero, skills, _, _) = Hero();
        var rack = new SceneObject("Rack", hero.Transform);
        var point = new SceneObject("P", rack.Transform);
        point.Transform.Position = new Vector3(0, 3, 1);
        // Child order matters: the body with its trigger and RocketMoce is child 0, the blast is
        // child 1, and the test reads both by index. The blast starts inactive, so its activation
        // marks the explosion.
        var template = Rt.Scenes.BuildTemplate(() =>
        {
            var root = new SceneObject("Rocket");
            var body = new SceneObject("Body", root.Transform);
            var col = body.AddComponent<SphereCollider>();
            col.Radius = 0.3f;
            col.IsTrigger = true;
            body.AddComponent<RocketMoce>();
            var blast = new SceneObject("Blast", root.Transform);
            blast.SetActive(false);
            return root;
        });
        skills.rocletInfo = new PlayerSkillCtrlBase.RocketClass { rocketMovePosList = [point.Transform], rocket = template, rocktFireTime = 1f };
        var tank = Box("Tank", HitProtocol.TagEnemy, new Vector3(0, 1, 25), new Vector3(3, 2, 5));
        tank.AddComponent<ArticalTag>().enemyType = EnemyType.坦克;
        GameManager.Instance.outPos = tank;
        Frames(1);
        skills.RocketStart();
        Frames(1);
        var rocket = SceneObject.Find("Rocket(Clone)") ?? SceneObject.Find("Rocket");
        Assert.NotNull(rocket);
        var homing = rocket!.Transform.GetChild(0).SceneObject.GetComponent<RocketMoce>()!;
        // While the rocket is still rising to its point it has no target yet.
        Assert.Null(homing.flloow);
        Seconds(0.55f);
        // At its point, and already homing.
        Assert.True(Vector3.Distance(point.Transform.Position, rocket.Transform.Position) < 0.5f, $"{rocket.Transform.Position}");
        Assert.Same(tank, homing.flloow);

        // Taken before the explosion, because the blast is then detached from the rocket and could
        // no longer be found as child 1.
        var blast = rocket.Transform.GetChild(1).SceneObject;
        // Stops at the first frame with a blast, or after 150 frames so that a rocket that misses
        // fails the test and does not hang it.
        for (var i = 0; i < 150 && !blast.ActiveSelf; i++) Frames(1);
        Assert.True(blast.ActiveSelf, $"the rocket reached {rocket.Transform.Position}");
        Assert.Null(blast.Transform.Parent);
        Assert.False(rocket.Transform.GetChild(0).SceneObject.ActiveSelf);
        Seconds(10f);
        Assert.False(rocket.IsAlive);
    }
}
