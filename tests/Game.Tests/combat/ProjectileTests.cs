/*
 * Tests the gun, its projectiles and other things that hurt on contact: thrown props, lightning,
 * damage areas and missiles. Gun builds a one-kind gun firing along +Z, Box from the fixture puts
 * colliders in its path, and HitRecorder logs what arrives, with null for a hit without a value.
 * Other tests move kinematic bodies in and out of triggers and let the physics steps report the
 * contacts. Time must be stepped after every shot or move before the results are read.
 */
using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests.Combat;

public sealed class ProjectileTests : CombatTest
{
    /// <summary>A gun at the origin facing +Z with one kind: a small slug without gravity.</summary>
    private projectileActor Gun(bool isPlayer, int fitPower, bool explodeOnTimer = false)
    {
        // The slug has no gravity, so it keeps the gun's height of 1 and meets the boxes centred
        // there.
        var bullet = Rt.Scenes.BuildTemplate(() =>
        {
            var o = new SceneObject("Slug") { Tag = isPlayer ? HitProtocol.TagPlayerBullect : "Untagged" };
            var rb = o.AddComponent<RigidBody>();
            rb.UseGravity = false;
            o.AddComponent<SphereCollider>().Radius = 0.1f;
            var p = o.AddComponent<ExplodingProjectile>();
            p.explodeOnTimer = explodeOnTimer;
            p.explosionTimer = 1.5f;
            return o;
        });
        var gun = new SceneObject("Gun").AddComponent<projectileActor>();
        gun.Transform.Position = new Vector3(0, 1, 0);
        // Equal min and max leave no spread in the launch value, so flight times repeat from run
        // to run.
        gun.bombList = [new projectileActor.projectile { bombPrefab = bullet.GetComponent<RigidBody>(), min = 600, max = 600 }];
        gun.isPlayer = isPlayer;
        gun.fitPower = fitPower;
        return gun;
    }

    /// <summary>
    /// Counts projectiles in the scene. The template is not among them, as the count of 0 after a
    /// hit shows.
    /// </summary>
    private static int LiveShots() => SceneObject.FindObjectsOfType<ExplodingProjectile>().Length;

    [Fact]
    public void A_shot_whose_sweep_hits_an_enemy_sends_its_damage_plus_one_and_is_gone()
    {
        var gun = Gun(isPlayer: true, fitPower: 10);
        var enemy = Box("Dummy", HitProtocol.TagEnemy, new Vector3(0, 1, 12), new Vector3(2, 2, 1)).AddComponent<HitRecorder>();
        Frames(1);
        gun.FireStart();
        gun.FireEnd();
        Assert.Equal(1, LiveShots());
        Seconds(1.5f);
        // The damage is fitPower plus one: 10 + 1 = 11, sent once.
        Assert.Equal([11], enemy.hits);
        Assert.Equal(0, LiveShots());
    }

    [Fact]
    public void A_timed_shot_flies_on_after_its_sweep_hit_and_its_body_touching_sends_a_hit_without_value()
    {
        var gun = Gun(isPlayer: true, fitPower: 10, explodeOnTimer: true);
        var enemy = Box("Dummy", HitProtocol.TagEnemy, new Vector3(0, 1, 12), new Vector3(2, 2, 1)).AddComponent<HitRecorder>();
        Frames(1);
        gun.FireStart();
        // Stops before the 1.5 s explosion timer runs out, so the hits seen come from the flight
        // and not from the timed end.
        Seconds(1f);
        Assert.True(enemy.hits.Count >= 2);
        // Order matters: the sweep reports first with 11, then the body's touch adds null. Later
        // hits are left open, since the shot lives on.
        Assert.Equal([11, null], enemy.hits.Take(2));
    }

    /// <summary>
    /// The cost is 1 even though fitPower is 10, so the gun's power plays no part in damage to the
    /// hero.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Only_a_shot_of_the_other_side_costs_the_hero_exactly_one_blood(bool isPlayer, int cost)
    {
        var gm = GameManager.Instance;
        var before = gm.blood;
        var gun = Gun(isPlayer, fitPower: 10);
        Box("Hero", HitProtocol.TagPlayer, new Vector3(0, 1, 8), new Vector3(1, 2, 1));
        Frames(1);
        gun.FireStart();
        Seconds(1.5f);
        Assert.Equal(before - cost, gm.blood);
    }

    [Fact]
    public void A_shot_passes_through_effects_to_the_enemy_behind_them()
    {
        var gun = Gun(isPlayer: true, fitPower: 10);
        // This box is solid, not a trigger, and stands right in the line of fire, so its tag is
        // what lets the shot pass.
        Box("Glow", HitProtocol.TagFX, new Vector3(0, 1, 6), new Vector3(2, 2, 0.2f));
        var enemy = Box("Dummy", HitProtocol.TagEnemy, new Vector3(0, 1, 12), new Vector3(2, 2, 1)).AddComponent<HitRecorder>();
        Frames(1);
        gun.FireStart();
        Seconds(1.5f);
        Assert.Equal([11], enemy.hits);
    }

    /// <summary>
    /// With 20 kinds the valid indices are 0 to 19: stepping -1 from 0 gives 19, and +1 from 19
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 19)]
    [InlineData(19, 1, 0)]
    [InlineData(5, 2, 7)]
    public void Switch_steps_the_kind_and_wraps_at_both_ends(int from, int by, int expected)
    {
        var gun = new SceneObject("Gun").AddComponent<projectileActor>();
        gun.bombList = Enumerable.Range(0, KindCount).Select(_ => new projectileActor.projectile()).ToArray();
        gun.bombType = from;
        gun.Switch(by);
        Assert.Equal(expected, gun.bombType);
    }

    [Fact]
    public void A_kind_the_gun_does_not_have_holds_fire_with_one_warning()
    {
        var gun = Gun(isPlayer: true, fitPower: 10);
        // The gun has a single kind at index 0, so 17 is out of range. Two presses must give no
        // shot and just one warning.
        gun.bombType = 17;
        Frames(1);
        gun.FireStart();
        gun.FireStart();
        Frames(1);
        Assert.Equal(0, gun.ShotCount);
        Assert.Single(Logs.Warnings, w => w.Contains("bombType 17", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null damage means that no hit at all is expected, unlike the null entries in HitRecorder.
    /// </summary>
    public static TheoryData<bool, string, int?> ThrownCases => new()
    {
        { true, HitProtocol.TagEnemy, ArticalTag.ThrownEnemyDamage },
        { true, HitProtocol.TagCar, ArticalTag.ThrownCarDamage },
        { true, HitProtocol.TagNPC, null },
        { false, HitProtocol.TagEnemy, null },
    };

    [Theory]
    [MemberData(nameof(ThrownCases))]
    public void A_thrown_object_deals_60_to_an_enemy_and_1050_to_a_car_on_every_entry(bool thrown, string tag, int? damage)
    {
        var target = Box("Target", tag, new Vector3(0, 1, 5), new Vector3(2, 2, 2)).AddComponent<HitRecorder>();
        var prop = Box("Pole", "Untagged", new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        var body = prop.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var tagComp = prop.AddComponent<ArticalTag>();
        tagComp.isFit = thrown;
        Frames(1);
        // In, out and in again.
        foreach (var z in new[] { 5f, 0f, 5f })
        {
            // Moves the prop into the target, out and in again. The target spans z 4 to 6, so z 0
            // is clear of it, and the frames after each move let physics notice the change.
            body.MovePosition(new Vector3(0, 1, z));
            Frames(3);
        }
        // Two entries give two equal hits, so the damage is not limited to the first contact.
        Assert.Equal(damage is { } d ? [d, d] : [], target.hits);
    }

    [Fact]
    public void Lightning_hurts_only_what_enters_during_its_first_half_second()
    {
        // The trigger reaches 3 units each way from the origin, well short of the movers waiting
        // at z 40.
        var storm = Box("Storm", HitProtocol.TagFX, Vector3.Zero, new Vector3(6, 6, 6), trigger: true);
        storm.AddComponent<LightingCtrl>();
        var early = Mover("Early");
        var late = Mover("Late");
        Frames(1);
        early.MovePosition(Vector3.Zero);
        // The late one enters at 0.7 s, after the harmful half second. The early one stays inside
        // throughout and still takes only one hit of 400.
        Seconds(0.7f);
        late.MovePosition(Vector3.Zero);
        Seconds(0.3f);
        Assert.Equal([400], early.GetComponent<HitRecorder>()!.hits);
        Assert.Empty(late.GetComponent<HitRecorder>()!.hits);
    }

    [Fact]
    public void An_area_hurts_what_stays_inside_on_every_third_physics_step()
    {
        var area = Box("Area", HitProtocol.TagFX, Vector3.Zero, new Vector3(6, 6, 6), trigger: true);
        area.AddComponent<MagicFit>();
        var inside = Mover("Inside");
        inside.MovePosition(Vector3.Zero);
        // 0.02-s steps: 30 steps of stay.
        Seconds(0.6f, dt: 0.02f);
        var hits = inside.GetComponent<HitRecorder>()!.hits;
        // 30 steps divided by 3 give 10 hits. 9 is accepted too, since the first step or so goes
        // into entering the area.
        Assert.InRange(hits.Count, 9, 10);
        Assert.All(hits, h => Assert.Equal(MagicFit.Damage, h));
    }

    [Theory]
    [InlineData("Car", 10)]
    [InlineData("Enemy", null)]
    public void A_missile_blasts_on_contact_and_sends_10_only_to_a_car(string tag, int? damage)
    {
        var target = Box("Target", tag, new Vector3(0, 1, 6), new Vector3(3, 3, 1)).AddComponent<HitRecorder>();
        var missile = new SceneObject("Missile");
        missile.Transform.Position = new Vector3(0, 1, 0);
        // Body and blast are separate children, so the checks can see one switched off and the
        // other on at contact.
        var body = new SceneObject("Body", missile.Transform);
        var blast = new SceneObject("Blast", missile.Transform);
        blast.SetActive(false);
        missile.AddComponent<RigidBody>().UseGravity = false;
        var col = missile.AddComponent<SphereCollider>();
        col.Radius = 0.2f;
        col.IsTrigger = true;
        // The test applies no force, so this component has to carry the missile the 6 units to the
        // target.
        missile.AddComponent<FeiDan>();
        Seconds(1.5f);
        Assert.Equal(damage is { } d ? [d] : [], target.hits);
        Assert.True(blast.ActiveSelf);
        Assert.False(body.ActiveSelf);
        // With its collider off, the spent missile cannot hit again during the seconds before it
        // is removed.
        Assert.False(col.Enabled);
        Seconds(4f);
        Assert.False(missile.IsAlive);
    }

    /// <summary>A kinematic enemy box parked away from the origin.</summary>
    private static RigidBody Mover(string name)
    {
        var o = Box(name, HitProtocol.TagEnemy, new Vector3(0, 0, 40), Vector3.One);
        o.AddComponent<HitRecorder>();
        var rb = o.AddComponent<RigidBody>();
        // Kinematic, so it moves only when a test calls MovePosition and is not pushed or pulled
        // down by physics.
        rb.IsKinematic = true;
        return rb;
    }
}
