/*
 * Builds the special skills' templates from EffectKit pieces and adds the tags, layers, colliders,
 * lights and behaviours they need in combat. RegisterSkills ties the builders to resource paths;
 * Register calls it last, after the impact, explosion and lightning paths that Ball, Rocket and
 * the companion's shot load. SuperLaser stands apart: it has no path and is built straight under
 * the hero it is given. Some objects are returned switched off or with disabled parts, to be woken
 * by the code that uses them.
 */
using System.Numerics;
using Metroguard.Content.Art.Vehicles;
using Metroguard.Engine;
using Metroguard.Game.World;
using Modularity;
using static Metroguard.Content.Art.Meshes.KitParts;

namespace Metroguard.Content.Art.Effects;

// The special skills' looks: the energy ball, the black hole, the beams, the heal glow, the
// ground-pound ring, the companion drone with its shots and the salvo rocket.
public static partial class CombatKit
{
    /// <summary>
    /// Resource paths of the skill templates. Callers load by the same strings that RegisterSkills
    /// files them under, so refer to the constants and don't repeat the text.
    /// </summary>
    public const string EnergyBall = "Combat/EnergyBall";
    public const string BlackHole = "Combat/BlackHole";
    public const string OverheadLaser = "Combat/OverheadLaser";
    public const string HealGlow = "Combat/HealGlow";
    public const string GroundPound = "Combat/GroundPound";
    public const string Companion = "Combat/Companion";
    public const string CompanionShot = "Combat/CompanionShot";
    public const string SalvoRocket = "Combat/SalvoRocket";

    /// <summary>Reach of the super laser's beam and its damage area.</summary>
    public const float SuperLaserLength = 40f;
    /// <summary>
    /// Used twice in Pound, as the scale the ring grows to and as the trigger's radius, so the
    /// visible sweep and the area it covers stay equal.
    /// </summary>
    public const float PoundRadius = 7f;
    public const int CompanionShotPower = 9;

    /// <summary>
    /// Relies on Register having filed Impact, Explosion and Lightning first, because builders
    /// below load them by path.
    /// </summary>
    private static void RegisterSkills(Runtime rt)
    {
        rt.Resources.Register(EnergyBall, () => rt.Scenes.BuildTemplate(Ball));
        rt.Resources.Register(BlackHole, () => rt.Scenes.BuildTemplate(Hole));
        rt.Resources.Register(OverheadLaser, () => rt.Scenes.BuildTemplate(Overhead));
        rt.Resources.Register(HealGlow, () => rt.Scenes.BuildTemplate(Heal));
        rt.Resources.Register(GroundPound, () => rt.Scenes.BuildTemplate(Pound));
        rt.Resources.Register(CompanionShot, () => rt.Scenes.BuildTemplate(() =>
        {
            // The companion's shot reuses the gun's slug with a smaller body (radius 0.05, length
            // 0.8) and then adds what sets it apart: its own power and a LaunchForward that gives
            // it its speed.
            var shot = Shot("CompanionShot", Hex(0x5CE8FF), 0.05f, 0.8f, Impact);
            // Shot adds the ExplodingProjectile itself, so this lookup finds one.
            shot.GetComponent<ExplodingProjectile>()!.fitPower = CompanionShotPower;
            shot.AddComponent<LaunchForward>().speed = 60;
            return shot;
        }));
        rt.Resources.Register(Companion, () => rt.Scenes.BuildTemplate(Drone));
        rt.Resources.Register(SalvoRocket, () => rt.Scenes.BuildTemplate(Rocket));
    }

    /// <summary>The ball that grows in the hand: its mover and collider wake when it is thrown.</summary>
    private static SceneObject Ball()
    {
        var root = EffectKit.EnergyBall();
        // Replaces the "FX" tag set by the effect kit, so that the ball counts as a player
        // projectile.
        root.Tag = HitProtocol.TagPlayerBullect;
        // Starts at a tenth of its size; the core's radius of 0.32 is then 0.032. The collider
        // radius below is local too and scales along with it.
        root.Transform.LocalScale = new Vector3(0.1f);
        var col = root.AddComponent<SphereCollider>();
        col.Radius = 0.5f;
        // Collider and mover are both disabled here. Code that throws the ball must enable the two
        // of them, or it neither moves by its mover nor collides.
        col.Enabled = false;
        var mover = root.AddComponent<ProjectileMoverPlayer>();
        mover.leightStorm = Load(Lightning);
        mover.hit = Load(Explosion);
        mover.Enabled = false;
        return root;
    }

    /// <summary>The black hole, large enough to swallow a jeep, with a violet light.</summary>
    private static SceneObject Hole()
    {
        // The wrapper stays at scale 1 and carries the tag and the light, while the scale sits on
        // the child. The disc's radius of 1.5 thus becomes 3.6 and the dark sphere's 0.55 becomes
        // 1.32.
        var root = new SceneObject("DarkHole") { Tag = HitProtocol.TagFX };
        var hole = EffectKit.BlackHole();
        hole.Transform.SetParent(root.Transform, false);
        hole.Transform.LocalScale = new Vector3(2.4f);
        var light = root.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = Hex(0xA050FF);
        light.Intensity = 3f;
        light.Range = 14f;
        return root;
    }

    /// <summary>The super laser on a hero: a long beam from the chest with sparks where it ends, off until the skill starts it.</summary>
    public static SceneObject SuperLaser(Transform hero)
    {
        // A null hero is refused at once, before any object is created.
        ArgumentNullException.ThrowIfNull(hero);
        var root = new SceneObject("SuperLaser", hero) { Tag = HitProtocol.TagFX, Layer = GameLayers.ShotPass };
        // Chest height and slightly ahead of the hero. Beam, sparks and box are all placed
        // relative to this point, so the far end lies 40.4 ahead of the hero's origin.
        root.Transform.LocalPosition = new Vector3(0, 1.3f, 0.4f);
        var beam = EffectKit.LaserBeam(SuperLaserLength);
        beam.Transform.SetParent(root.Transform, false);
        // Widens the lines and leaves the transform's scale alone, since scaling the object would
        // stretch the length as well. The outer line goes from 0.35 to 1.4 at its start, the core
        // from 0.1 to 0.4.
        foreach (var l in beam.GetComponentsInChildren<LineRenderer>(true))
        {
            l.StartWidth *= 4;
            l.EndWidth *= 4;
        }
        var sparks = WithSparks(EffectKit.Impact());
        sparks.Name = "Impact";
        sparks.Transform.SetParent(root.Transform, false);
        sparks.Transform.LocalPosition = new Vector3(0, 0, SuperLaserLength);
        sparks.Transform.LocalScale = new Vector3(3.5f);
        // The impact's systems are one-shot bursts; looping keeps them going for as long as the
        // beam is on.
        foreach (var ps in sparks.GetComponentsInChildren<ParticleSystem>(true)) ps.Loop = true;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.6f, 1.6f, SuperLaserLength);
        // A box is centred on its middle, so half the length moves it to span z from 0 to 40, the
        // same stretch as the visible beam.
        box.Center = new Vector3(0, 0, SuperLaserLength / 2);
        box.IsTrigger = true;
        root.AddComponent<MagicFit>();
        root.AddComponent<LayzerBeam>();
        // Gets the same constant as the beam, the sparks and the box. A different length in one of
        // these places would part the look from the reach.
        root.AddComponent<BeamReach>().length = SuperLaserLength;
        root.SetActive(false);
        return root;
    }

    /// <summary>The overhead laser: a thin red beam that the skill turns to its target.</summary>
    private static SceneObject Overhead()
    {
        var root = new SceneObject("OverheadLaser") { Tag = HitProtocol.TagFX };
        var beam = EffectKit.LaserBeam(12f);
        beam.Transform.SetParent(root.Transform, false);
        // Recolours the outer glow and leaves the white line alone, recognised by the child name
        // "Core" given in EffectKit.LaserBeam. Renaming that child would turn the core red too.
        foreach (var l in beam.GetComponentsInChildren<LineRenderer>(true))
            if (l.SceneObject.Name != "Core") l.StartColor = l.EndColor = Hex(0xFF3040).WithAlpha(0.7f);
        foreach (var ps in beam.GetComponentsInChildren<ParticleSystem>(true)) ps.StartColor = Hex(0xFF6070);
        var eye = EffectKit.MuzzleFlash();
        eye.Transform.SetParent(root.Transform, false);
        Tint(eye, Hex(0xFF3040));
        // The muzzle flash is a single burst of 0.15; looped, it becomes a steady glow at the
        // beam's source.
        foreach (var ps in eye.GetComponentsInChildren<ParticleSystem>(true)) ps.Loop = true;
        return root;
    }

    /// <summary>
    /// The scale of 1.3 on the root enlarges the whole aura: the ring's radius becomes 1.3 and the
    /// cross rises from 2.1 to 2.73.
    /// </summary>
    private static SceneObject Heal()
    {
        var root = EffectKit.HealAura();
        root.Name = "HealGlow";
        root.Transform.LocalScale = new Vector3(1.3f);
        var light = root.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = Hex(0x60FF90);
        light.Intensity = 2f;
        light.Range = 5f;
        return root;
    }

    /// <summary>The ground pound: the crack, a dust burst and a shock ring that sweeps out to its reach.</summary>
    private static SceneObject Pound()
    {
        var root = new SceneObject("GroundPound") { Tag = HitProtocol.TagFX };
        var crack = EffectKit.GroundCrack();
        crack.Transform.SetParent(root.Transform, false);
        // Crack arms reach at most 3.6 from the centre, so 5.76 at this scale, which stays inside
        // PoundRadius.
        crack.Transform.LocalScale = new Vector3(1.6f);
        var dust = EffectKit.Explosion();
        dust.Transform.SetParent(root.Transform, false);
        var ringMat = new Material(Material.ParticlesAdditive, "pound_ring") { Color = Hex(0xFFC070).WithAlpha(0.8f) };
        var ring = Part("Ring", root.Transform, Mesh("pound_ring", b =>
        {
            // Forty boxes stand on a circle of radius 1, turned 9 degrees from one to the next.
            // The gap between centres is about 0.157 and a box is 0.17 wide, so they overlap into
            // a closed ring. The unit radius makes the object's x and z scale equal to the ring's
            // radius.
            const int n = 40;
            for (var i = 0; i < n; i++)
            {
                var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.Tau / n);
                b.Box(Vector3.Transform(new Vector3(0, 0, 1), q), new Vector3(0.17f, 0.12f, 0.06f), Color.White, 0, q);
            }
        }), new Vector3(0, 0.15f, 0), ringMat);
        ring.GetComponent<MeshRenderer>()!.CastShadow = false;
        ring.Transform.LocalScale = new Vector3(0.5f, 1, 0.5f);
        var grow = ring.AddComponent<GrowOnStart>();
        // From a radius of 0.5 out to 7 while the height triples; y needs its own value because
        // the ring must not grow as tall as it is wide.
        grow.to = new Vector3(PoundRadius, 3f, PoundRadius);
        grow.time = 0.45f;
        var ball = root.AddComponent<SphereCollider>();
        ball.Radius = PoundRadius;
        ball.IsTrigger = true;
        root.AddComponent<EffectCtrl>();
        // Switched off last, when the object is complete; a spawned copy has to be activated.
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// A kinematic body without gravity, so physics doesn't pull the companion down and its
    /// position is left to code. The box and the explosion child start off and must be switched on
    /// when needed.
    /// </summary>
    private static SceneObject Drone()
    {
        var root = new SceneObject("Companion");
        // The spawn scales a companion to 0.3: the model is drawn large enough to read at that size.
        var model = VehicleKit.Drone();
        model.Transform.SetParent(root.Transform, false);
        // With the spawn scale of 0.3 the model ends at 3 × 0.3 = 0.9 of the kit's size.
        model.Transform.LocalScale = new Vector3(3f);
        // The kit's drone sits 1.4 up on its own origin; centre it.
        if (model.Transform.Find("Body") is { } body) body.LocalPosition = Vector3.Zero;
        var fire = new SceneObject("Player_2017FeiDan", root.Transform);
        fire.Transform.LocalPosition = new Vector3(0, -0.1f, 0.5f);
        var boom = EffectKit.Explosion();
        boom.Name = "Explosion";
        boom.Transform.SetParent(root.Transform, false);
        boom.SetActive(false);
        var rb = root.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.IsKinematic = true;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.8f, 0.4f, 0.8f);
        box.Enabled = false;
        return root;
    }

    /// <summary>The salvo rocket: child 0 the body with the homing, child 1 the blast shown on contact.</summary>
    private static SceneObject Rocket()
    {
        var root = new SceneObject("SalvoRocket") { Layer = GameLayers.ShotPass };
        // Must be the first child made under the root, and the blast the second, as the summary's
        // indices say. Anything else belongs below one of the two, as the flame does, or the
        // numbering shifts.
        var body = Part("Body", root.Transform, Mesh("salvo_rocket", b =>
        {
            // Cylinders stand along Y; the quarter turn about X lays this one along Z, the
            // direction of flight. The fins and the flame sit at negative z, behind it.
            b.Cylinder(Vector3.Zero, 0.09f, 0.09f, 0.7f, Hex(0xD8DCE0), 10, Rot(90, 0, 0));
            b.Box(new Vector3(0, 0, -0.3f), new Vector3(0.34f, 0.02f, 0.12f), Hex(0x404448));
        }), Vector3.Zero, null);
        var flame = EffectKit.Sparks();
        flame.Transform.SetParent(body.Transform, false);
        flame.Transform.LocalPosition = new Vector3(0, 0, -0.45f);
        var col = body.AddComponent<SphereCollider>();
        col.Radius = 0.3f;
        col.IsTrigger = true;
        var homing = body.AddComponent<RocketMoce>();
        homing.expor = Load(Explosion);
        var blast = EffectKit.Explosion();
        blast.Name = "Blast";
        blast.Transform.SetParent(root.Transform, false);
        blast.SetActive(false);
        return root;
    }
}
