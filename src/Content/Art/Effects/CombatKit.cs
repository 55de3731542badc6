/*
 * Files the combat effects under resource paths and turns the projectile templates into the gun's
 * table of kinds. Register has to run first, since GunKinds and the builders that call Load look
 * templates up by path in the current runtime. Timed, Scaled, Tint and WithSparks change the
 * object they are given and return it, so a nested call reads from the inside out. Shot is the
 * shared recipe for slugs, also used for the companion's shot, while LightningStorm and Shock
 * assemble area effects with a trigger.
 */
using System.Numerics;
using AudioSpace;
using Metroguard.Engine;
using Metroguard.Game.World;
using Modularity;
using static Metroguard.Content.Art.Meshes.KitParts;

namespace Metroguard.Content.Art.Effects;

/// <summary>
/// Combat templates built from the effect kit: the gun's projectile kinds, muzzle flashes,
/// impacts, explosions, the lightning storm, the landing shock and the skill auras. Every copy
/// removes itself after its life.
/// </summary>
public static partial class CombatKit
{
    /// <summary>
    /// Resource paths of the combat templates. Tracer doubles as the mark that Register has already
    /// run.
    /// </summary>
    public const string Tracer = "Combat/Tracer";
    public const string HeavyTracer = "Combat/HeavyTracer";
    public const string LaserBolt = "Combat/LaserBolt";
    public const string Muzzle = "Combat/Muzzle";
    public const string LaserMuzzle = "Combat/LaserMuzzle";
    public const string Impact = "Combat/Impact";
    public const string Explosion = "Combat/Explosion";
    public const string Lightning = "Combat/Lightning";
    public const string GroundShock = "Combat/GroundShock";
    public const string SprintTrail = "Combat/SprintTrail";

    /// <summary>Gun kinds: 0–16 gatling (2 is the super-power round), 17–19 the laser bolts.</summary>
    public const int KindCount = 20;

    /// <summary>Launch force range: about 90 units a second for a tracer.</summary>
    public const float MinForce = 1400, MaxForce = 1600;

    /// <summary>
    /// Can be called again without harm to the set: once Tracer exists the method returns. Effects
    /// that others load, such as Impact and Explosion, are filed before the shots that name them,
    /// and the skills come last.
    /// </summary>
    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        if (rt.Resources.Exists(Tracer)) return;
        // Builders give the look, Timed the end. A flash particle lives at most 0.12, so 0.4
        // leaves it time to fade out.
        rt.Resources.Register(Muzzle, () => rt.Scenes.BuildTemplate(() => Timed(Scaled(EffectKit.MuzzleFlash(), 3f), 0.4f, null)));
        rt.Resources.Register(LaserMuzzle, () => rt.Scenes.BuildTemplate(() => Timed(Tint(EffectKit.MuzzleFlash(), Hex(0x60D8FF)), 0.4f, null)));
        // Scaled wraps WithSparks, so the added sparks and flash grow along with the dust.
        rt.Resources.Register(Impact, () => rt.Scenes.BuildTemplate(() => Timed(Scaled(WithSparks(EffectKit.Impact()), 1.6f), 1.2f, SoundType.攻击)));
        // Smoke is the longest part of an explosion, up to 2.4, so the life has to stay above that
        // or the plume is cut off.
        rt.Resources.Register(Explosion, () => rt.Scenes.BuildTemplate(() => Timed(EffectKit.Explosion(), 3f, SoundType.飞弹爆炸)));
        rt.Resources.Register(Tracer, () => rt.Scenes.BuildTemplate(() => Shot("Tracer", Hex(0xFFD070), 0.06f, 1.5f, Impact)));
        rt.Resources.Register(HeavyTracer, () => rt.Scenes.BuildTemplate(() => Shot("HeavyTracer", Hex(0xFF7A30), 0.14f, 1.6f, Explosion)));
        rt.Resources.Register(LaserBolt, () => rt.Scenes.BuildTemplate(() => Shot("LaserBolt", Hex(0x50D8FF), 0.08f, 2.4f, Impact)));
        rt.Resources.Register(Lightning, () => rt.Scenes.BuildTemplate(LightningStorm));
        rt.Resources.Register(GroundShock, () => rt.Scenes.BuildTemplate(Shock));
        rt.Resources.Register(SprintTrail, () => rt.Scenes.BuildTemplate(() => Timed(EffectKit.Sparks(), 10f, null)));
        RegisterSkills(rt);
    }

    /// <summary>
    /// Reads Runtime.Current, not the runtime handed to Register, so both must be the same. The
    /// null-forgiving mark makes no check: a missing path is not reported here.
    /// </summary>
    private static SceneObject Load(string path) => Runtime.Current.Resources.Load<SceneObject>(path)!;

    /// <summary>The gun's kinds, indexed by <c>bombType</c>.</summary>
    public static projectileActor.projectile[] GunKinds()
    {
        // The kinds refer to a projectile by its RigidBody, so the component is taken from the
        // loaded template. It exists because Shot adds one.
        var tracer = Load(Tracer).GetComponent<RigidBody>();
        var heavy = Load(HeavyTracer).GetComponent<RigidBody>();
        var laser = Load(LaserBolt).GetComponent<RigidBody>();
        var muzzle = Load(Muzzle);
        var laserMuzzle = Load(LaserMuzzle);
        var kinds = new projectileActor.projectile[KindCount];
        for (var i = 0; i < KindCount; i++)
        {
            var isLaser = i >= PlayerSkillCtrlBase.LaserKindOffset;
            // Two kinds are heavy, the super-power round and its laser twin. With the ranges noted
            // at KindCount these are 2 and 2 + 17 = 19, the last index. Kind 19 is therefore named
            // "Laser" and has the laser muzzle, but fires the heavy projectile.
            var isHeavy = i == PlayerSkillCtrlBase.SuperPowerLevel || i == PlayerSkillCtrlBase.SuperPowerLevel + PlayerSkillCtrlBase.LaserKindOffset;
            kinds[i] = new projectileActor.projectile
            {
                name = isLaser ? "Laser" : isHeavy ? "Heavy" : "Gatling",
                bombPrefab = isLaser ? (isHeavy ? heavy : laser) : isHeavy ? heavy : tracer,
                muzzleflare = isLaser ? laserMuzzle : muzzle,
                min = MinForce,
                max = MaxForce,
            };
        }
        return kinds;
    }

    /// <summary>
    /// Sets how long a copy lives and, if a sound is given, the one it plays; null adds no
    /// EffectSound component.
    /// </summary>
    private static SceneObject Timed(SceneObject fx, float life, SoundType? sound)
    {
        fx.AddComponent<RemoveAfter>().life = life;
        if (sound is { } s) fx.AddComponent<EffectSound>().sound = s;
        return fx;
    }

    /// <summary>
    /// Sets the root's scale outright and does not multiply what was there; children scale with it.
    /// </summary>
    private static SceneObject Scaled(SceneObject fx, float scale)
    {
        fx.Transform.LocalScale = new Vector3(scale);
        return fx;
    }

    /// <summary>
    /// Changes the start colour of particle systems and nothing else. Lines, meshes and
    /// colour-over-lifetime gradients keep theirs, which is why Overhead recolours its lines
    /// itself.
    /// </summary>
    private static SceneObject Tint(SceneObject fx, Color c)
    {
        foreach (var ps in fx.GetComponentsInChildren<ParticleSystem>(true)) ps.StartColor = c;
        return fx;
    }

    /// <summary>Sparks and a bright flash on top of the dust.</summary>
    private static SceneObject WithSparks(SceneObject fx)
    {
        var sparks = EffectKit.Sparks();
        sparks.Transform.SetParent(fx.Transform, false);
        var flash = EffectKit.MuzzleFlash();
        flash.Name = "Flash";
        flash.Transform.SetParent(fx.Transform, false);
        // Multiplies with the scale of the effect it hangs on: in the Impact template 2.5 × 1.6
        // makes the flash 4 times its kit size.
        flash.Transform.LocalScale = new Vector3(2.5f);
        return fx;
    }

    /// <summary>A glowing slug with a short trail: a rigid body without gravity and the projectile sweep.</summary>
    private static SceneObject Shot(string name, Color color, float radius, float length, string impact)
    {
        var root = new SceneObject(name) { Tag = HitProtocol.TagPlayerBullect, Layer = GameLayers.ShotPass };
        // The slug is shifted back by half its length so that its nose is at the root's origin,
        // where the collider sits. A tracer of length 1.5 spans z from -1.5 to 0. The mesh is
        // white and gets its colour from the glow material.
        var body = Part("Slug", root.Transform, Mesh($"shot_{name}", b => b.Box(Vector3.Zero, new Vector3(radius * 2, radius * 2, length), Color.White)),
            new Vector3(0, 0, -length * 0.5f), Glow(color));
        body.GetComponent<MeshRenderer>()!.CastShadow = false;
        body.Layer = GameLayers.ShotPass;
        var trail = EffectKit.Sparks();
        trail.Name = "Trail";
        trail.Transform.SetParent(root.Transform, false);
        trail.Layer = GameLayers.ShotPass;
        // Turns the one-shot spark burst into a running trail. At 40 a second and an average life
        // of 0.5 about 20 sparks are alive, just under the cap of 24.
        foreach (var ps in trail.GetComponentsInChildren<ParticleSystem>(true))
        {
            ps.StartColor = color;
            ps.Loop = true;
            ps.EmissionRate = 40;
            ps.MaxParticles = 24;
        }
        var rb = root.AddComponent<RigidBody>();
        rb.UseGravity = false;
        // The launch force acts on this mass, so changing it changes the speed that MinForce and
        // MaxForce produce.
        rb.Mass = 1;
        var col = root.AddComponent<SphereCollider>();
        col.Radius = radius;
        var p = root.AddComponent<ExplodingProjectile>();
        // Loads the hit effect while the shot is being built, so its path must be filed by then.
        p.impactPrefab = Load(impact);
        p.LookRotation = true;
        return root;
    }

    /// <summary>The energy ball's storm: bolts and a crackling cloud; a box trigger that hurts for 0.5 s.</summary>
    private static SceneObject LightningStorm()
    {
        var root = new SceneObject("LightningStorm") { Tag = HitProtocol.TagFX };
        var burst = EffectKit.Explosion();
        burst.Transform.SetParent(root.Transform, false);
        // Tints the burst alone; the crackle added next keeps its own colours.
        Tint(burst, Hex(0x9AB0FF));
        var crackle = EffectKit.EnergyBall();
        crackle.Transform.SetParent(root.Transform, false);
        crackle.Transform.LocalScale = new Vector3(4);
        var box = root.AddComponent<BoxCollider>();
        // Full edge lengths, centred on the storm: it reaches 5 to the sides and 3 up and down.
        box.Size = new Vector3(10, 6, 10);
        box.IsTrigger = true;
        root.AddComponent<LightingCtrl>();
        root.AddComponent<EffectSound>().sound = SoundType.超级激光;
        return root;
    }

    /// <summary>The landing shock: a ground crack whose trigger hurts what it touches.</summary>
    private static SceneObject Shock()
    {
        var root = new SceneObject("GroundShock") { Tag = HitProtocol.TagFX };
        var crack = EffectKit.GroundCrack();
        crack.Transform.SetParent(root.Transform, false);
        var dust = EffectKit.Explosion();
        dust.Transform.SetParent(root.Transform, false);
        dust.Transform.LocalScale = new Vector3(0.6f);
        var ball = root.AddComponent<SphereCollider>();
        // Just wider than the cracks, whose arms end at most 3.6 from the centre.
        ball.Radius = 4;
        ball.IsTrigger = true;
        root.AddComponent<EffectCtrl>();
        // Copies start switched off and have to be activated by the code that places them.
        root.SetActive(false);
        return root;
    }
}
