/*
 * Builds effect objects in code: particle systems, line renderers and small glowing meshes under a
 * root object. Emitter sets up a particle system, Burst turns one into a one-shot, Child and Line
 * place the parts, and the public builders fill in the numbers. Builders return a fresh object on
 * each call but share the lazily created textures and materials, so a change to such a material
 * shows in other effects too; recolour through StartColor instead. The table named All lists the
 * builders for the gallery, and EffectLoop replays one-shot effects so that they can be watched.
 */
using System.Numerics;
using Metroguard.Content.Art.Vehicles;
using Metroguard.Engine;
using static Metroguard.Content.Art.Meshes.KitParts;

namespace Metroguard.Content.Art.Effects;

/// <summary>
/// Effect templates: configured particle systems (plus lines and glowing meshes) on an object.
/// One-shot effects (shots, impacts, bursts) play once on activation; ambient ones loop.
/// </summary>
public static class EffectKit
{
    /// <summary>
    /// Textures and the materials that use them are created on first use and then shared. The
    /// material factories pull their texture through Value, so the order in which effects are built
    /// doesn't matter.
    /// </summary>
    private static readonly Lazy<Texture2D> GlowTex = new(() => EffectTextures.Glow("fx_glow"));
    private static readonly Lazy<Texture2D> SmokeTex = new(() => EffectTextures.Smoke("fx_smoke", 31));
    private static readonly Lazy<Texture2D> SparkTex = new(() => EffectTextures.Spark("fx_spark"));
    private static readonly Lazy<Material> Additive = new(() => new Material(Material.ParticlesAdditive, "fx_additive") { MainTexture = GlowTex.Value });
    private static readonly Lazy<Material> Sparkle = new(() => new Material(Material.ParticlesAdditive, "fx_sparkle") { MainTexture = SparkTex.Value });
    private static readonly Lazy<Material> Puff = new(() => new Material(Material.ParticlesAlpha, "fx_smoke") { MainTexture = SmokeTex.Value });
    /// <summary>
    /// Has no texture, unlike the other three materials: a beam gets its look from line width and
    /// colour.
    /// </summary>
    private static readonly Lazy<Material> Beam = new(() => new Material(Material.ParticlesAdditive, "fx_beam"));

    /// <summary>Upward: particle cones emit along local +Z.</summary>
    private static readonly Quaternion Up = MathX.Euler(-90, 0, 0);

    /// <summary>
    /// Sets no Loop value, so the ambient effects built on it run with the particle system's
    /// default; Burst is where looping is turned off. In local space the particles move and turn
    /// with their object, which the spinning swirls depend on.
    /// </summary>
    private static ParticleSystem Emitter(SceneObject o, Material m, BlendMode blend)
    {
        var ps = o.AddComponent<ParticleSystem>();
        ps.Material = m;
        ps.Blend = blend;
        ps.SimulationSpace = ParticleSpace.Local;
        return ps;
    }

    /// <summary>
    /// Emits the whole count at time 0 and nothing after, as the emission rate is 0. The blend
    /// follows from the material: Puff is blended by alpha, any other additively, so a new alpha
    /// material would need its own case here.
    /// </summary>
    private static ParticleSystem Burst(SceneObject o, Material m, int count, float duration = 0.5f)
    {
        var ps = Emitter(o, m, m == Puff.Value ? BlendMode.Alpha : BlendMode.Additive);
        ps.Loop = false;
        ps.Duration = duration;
        ps.EmissionRate = 0;
        ps.Bursts.Add(new ParticleBurst(0, count));
        // Twice the count, so a second burst fits while the first is still alive: 14 particles
        // give a cap of 28.
        ps.MaxParticles = count * 2;
        return ps;
    }

    /// <summary>
    /// Without a rotation the child keeps its default one and its cones point along the parent's
    /// +Z; pass Up to send them upward.
    /// </summary>
    private static SceneObject Child(string name, Transform parent, Quaternion? rot = null)
    {
        var o = new SceneObject(name, parent);
        if (rot is { } q) o.Transform.LocalRotation = q;
        return o;
    }

    /// <summary>
    /// Not turned upward: the narrow cone of 14 degrees leaves along the root's +Z, so the root has
    /// to face the way the gun fires.
    /// </summary>
    public static SceneObject MuzzleFlash()
    {
        var root = new SceneObject("MuzzleFlash") { Tag = "FX" };
        var ps = Burst(root, Additive.Value, 14, 0.15f);
        ps.StartLifetime = new FloatRange(0.06f, 0.12f);
        ps.StartSpeed = new FloatRange(1.5f, 5f);
        ps.StartSize = new FloatRange(0.15f, 0.4f);
        ps.StartColor = Hex(0xFFC860);
        ps.ShapeAngle = 14;
        ps.ShapeRadius = 0.03f;
        ps.SizeOverLifetime = LifetimeCurve.Linear(1.2f, 0.2f);
        return root;
    }

    /// <summary>
    /// The upward turn sits on the two children, so the root's own rotation stays free for whoever
    /// places the effect. Dust swells and fades slowly while the chips fly faster, die sooner and
    /// fall.
    /// </summary>
    public static SceneObject Impact()
    {
        var root = new SceneObject("Impact") { Tag = "FX" };
        var dust = Burst(Child("Dust", root.Transform, Up), Puff.Value, 10, 0.6f);
        dust.StartLifetime = new FloatRange(0.4f, 0.8f);
        dust.StartSpeed = new FloatRange(0.5f, 2f);
        dust.StartSize = new FloatRange(0.3f, 0.6f);
        dust.StartColor = Hex(0xB8A890).WithAlpha(0.8f);
        dust.ShapeAngle = 60;
        dust.ShapeRadius = 0.1f;
        dust.SizeOverLifetime = LifetimeCurve.Linear(0.6f, 1.8f);
        dust.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0));
        var chips = Burst(Child("Chips", root.Transform, Up), Sparkle.Value, 12, 0.6f);
        chips.StartLifetime = new FloatRange(0.2f, 0.45f);
        chips.StartSpeed = new FloatRange(3f, 7f);
        chips.StartSize = new FloatRange(0.08f, 0.18f);
        chips.StartColor = Hex(0xFFE0A0);
        chips.ShapeAngle = 50;
        chips.GravityModifier = 1.5f;
        return root;
    }

    /// <summary>
    /// Three bursts start together and end one after another: the fireball by 0.8, the debris by
    /// 1.2 and the smoke by 2.4. The last figure decides how long a copy must be kept.
    /// </summary>
    public static SceneObject Explosion()
    {
        var root = new SceneObject("Explosion") { Tag = "FX" };
        var fire = Burst(Child("Fireball", root.Transform), Additive.Value, 40, 1f);
        // A sphere throws particles out in all directions, so this child needs no upward turn,
        // unlike the cones of smoke and debris.
        fire.Shape = ParticleShape.Sphere;
        fire.ShapeRadius = 0.6f;
        fire.StartLifetime = new FloatRange(0.35f, 0.8f);
        fire.StartSpeed = new FloatRange(1.5f, 5f);
        fire.StartSize = new FloatRange(1.0f, 2.2f);
        fire.StartColor = Hex(0xFFB040);
        fire.ColorOverLifetime = new ColorGradient((0, Color.White), (0.4f, Hex(0xFF6020)), (1, Hex(0x401008).WithAlpha(0)));
        fire.SizeOverLifetime = LifetimeCurve.Linear(0.6f, 1.5f);
        var smoke = Burst(Child("Smoke", root.Transform, Up), Puff.Value, 22, 1f);
        smoke.ShapeRadius = 0.8f;
        smoke.ShapeAngle = 40;
        smoke.StartLifetime = new FloatRange(1.4f, 2.4f);
        smoke.StartSpeed = new FloatRange(1f, 2.5f);
        smoke.StartSize = new FloatRange(1.2f, 2f);
        smoke.StartColor = Hex(0x4A4440).WithAlpha(0.85f);
        smoke.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0));
        smoke.SizeOverLifetime = LifetimeCurve.Linear(0.8f, 2.4f);
        // Negative gravity lets the smoke drift up, while the debris below has a positive value
        // and drops.
        smoke.GravityModifier = -0.05f;
        var debris = Burst(Child("Debris", root.Transform, Up), Sparkle.Value, 18, 1f);
        debris.ShapeAngle = 55;
        debris.StartLifetime = new FloatRange(0.6f, 1.2f);
        debris.StartSpeed = new FloatRange(5f, 10f);
        debris.StartSize = new FloatRange(0.15f, 0.3f);
        debris.StartColor = Hex(0xFFA040);
        debris.GravityModifier = 1.6f;
        return root;
    }

    /// <summary>
    /// Here the root itself is turned upward, so overwriting the root's rotation on placing also
    /// turns the plume; put it under a parent to keep it upright.
    /// </summary>
    public static SceneObject Smoke()
    {
        var root = new SceneObject("Smoke") { Tag = "FX" };
        root.Transform.LocalRotation = Up;
        var ps = Emitter(root, Puff.Value, BlendMode.Alpha);
        ps.Duration = 3;
        ps.EmissionRate = 10;
        ps.StartLifetime = new FloatRange(2f, 3f);
        ps.StartSpeed = new FloatRange(0.6f, 1.4f);
        ps.StartSize = new FloatRange(0.5f, 0.9f);
        ps.StartColor = Hex(0x5A5652).WithAlpha(0.7f);
        ps.ShapeAngle = 12;
        ps.ShapeRadius = 0.3f;
        ps.SizeOverLifetime = LifetimeCurve.Linear(0.7f, 2.6f);
        // Fades in over the first 15 percent of a particle's life, so that puffs don't pop into
        // view, and then out to nothing.
        ps.ColorOverLifetime = new ColorGradient((0, Color.White.WithAlpha(0)), (0.15f, Color.White), (1, Color.White.WithAlpha(0)));
        // Ten a second for at most 3 seconds means about 30 puffs alive, half of the cap.
        ps.MaxParticles = 60;
        return root;
    }

    /// <summary>
    /// Turned upward at the root like Smoke. CombatKit reuses it for shot trails and the rocket's
    /// flame, so a change to its numbers shows there as well.
    /// </summary>
    public static SceneObject Sparks()
    {
        var root = new SceneObject("Sparks") { Tag = "FX" };
        root.Transform.LocalRotation = Up;
        var ps = Burst(root, Sparkle.Value, 30, 0.8f);
        ps.StartLifetime = new FloatRange(0.3f, 0.7f);
        ps.StartSpeed = new FloatRange(3f, 8f);
        ps.StartSize = new FloatRange(0.08f, 0.18f);
        ps.StartColor = Hex(0xFFE8A0);
        ps.ShapeAngle = 45;
        ps.ShapeRadius = 0.05f;
        ps.GravityModifier = 1.3f;
        ps.ColorOverLifetime = ColorGradient.Between(Color.White, Hex(0xFF6010).WithAlpha(0));
        return root;
    }

    /// <summary>A beam along local +Z, <paramref name="length"/> long: a wide glow, a white core and glows at both ends.</summary>
    public static SceneObject LaserBeam(float length = 10f)
    {
        var root = new SceneObject("LaserBeam") { Tag = "FX" };
        // The wide glow is on the root and the core on a child named "Core". CombatKit's overhead
        // laser tells the two lines apart by that name.
        Line(root, length, 0.35f, Hex(0x40C8FF).WithAlpha(0.6f));
        Line(Child("Core", root.Transform), length, 0.1f, Color.White);
        // The same emitter at both ends, smaller at the source. Particle size runs from 0.6 × size
        // up to size, so 0.36 to 0.6 at the start and 0.6 to 1 at the far end.
        foreach (var (name, z, size) in new[] { ("StartGlow", 0f, 0.6f), ("HitGlow", length, 1.0f) })
        {
            var o = Child(name, root.Transform);
            o.Transform.LocalPosition = new Vector3(0, 0, z);
            var ps = Emitter(o, Additive.Value, BlendMode.Additive);
            ps.Shape = ParticleShape.Sphere;
            ps.ShapeRadius = 0.05f;
            ps.Duration = 1;
            ps.EmissionRate = 30;
            ps.StartLifetime = new FloatRange(0.1f, 0.2f);
            ps.StartSpeed = new FloatRange(0.2f, 1.2f);
            ps.StartSize = new FloatRange(size * 0.6f, size);
            ps.StartColor = Hex(0x80E0FF);
            ps.MaxParticles = 16;
        }
        return root;
    }

    /// <summary>
    /// Positions are local, so the line follows its object when that moves or turns. The width
    /// tapers by a fifth toward the end: 0.35 becomes 0.28.
    /// </summary>
    private static void Line(SceneObject o, float length, float width, Color c)
    {
        var l = o.AddComponent<LineRenderer>();
        l.UseWorldSpace = false;
        l.SetPositions([Vector3.Zero, new Vector3(0, 0, length)]);
        l.StartWidth = width;
        l.EndWidth = width * 0.8f;
        l.StartColor = c;
        l.EndColor = c;
        l.SharedMaterial = Beam.Value;
        l.CastShadow = false;
    }

    /// <summary>
    /// A solid core of radius 0.32 inside a shell of particles born around radius 0.45. The shell
    /// turns through its Spin, and because the particles are in local space they are carried round
    /// with it.
    /// </summary>
    public static SceneObject EnergyBall()
    {
        var root = new SceneObject("EnergyBall") { Tag = "FX" };
        var core = Part("Core", root.Transform, Mesh("energy_core", b => b.Sphere(Vector3.Zero, 0.32f, Color.White, 14, 10)), default, Glow(Hex(0x7A8CFF)));
        core.GetComponent<MeshRenderer>()!.CastShadow = false;
        var shell = Child("Crackle", root.Transform);
        shell.AddComponent<Spin>().degreesPerSecond = 240;
        var ps = Emitter(shell, Additive.Value, BlendMode.Additive);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.45f;
        ps.Duration = 1;
        // At most 60 × 0.4 = 24 particles are alive at once, so the cap of 40 is not reached.
        ps.EmissionRate = 60;
        ps.StartLifetime = new FloatRange(0.2f, 0.4f);
        ps.StartSpeed = new FloatRange(0.1f, 0.6f);
        ps.StartSize = new FloatRange(0.2f, 0.45f);
        ps.StartColor = Hex(0x9AA8FF);
        ps.MaxParticles = 40;
        return root;
    }

    /// <summary>
    /// A dark unlit sphere in a tilted disc, with particles drawn in from outside. Disc and swirl
    /// are separate children because the disc keeps its tilt while the swirl spins.
    /// </summary>
    public static SceneObject BlackHole()
    {
        var root = new SceneObject("BlackHole") { Tag = "FX" };
        var dark = new Material(Material.Unlit, "void") { Color = Hex(0x06030A) };
        Part("Void", root.Transform, Mesh("void_sphere", b => b.Sphere(Vector3.Zero, 0.55f, Color.White, 16, 10)), default, dark);
        var disc = Part("Disc", root.Transform, Mesh("void_disc", b =>
        {
            b.Cylinder(Vector3.Zero, 1.5f, 1.5f, 0.02f, Hex(0x3A1060), 24);
            // Raised by 0.01 so that its top face lies above the larger disc's; at the same height
            // the two faces would coincide and flicker.
            b.Cylinder(new Vector3(0, 0.01f, 0), 1.0f, 1.0f, 0.02f, Hex(0xB050FF), 24);
        }), default, Glow(Hex(0x9040E0)));
        disc.Transform.LocalRotation = MathX.Euler(18, 0, 8);
        disc.GetComponent<MeshRenderer>()!.CastShadow = false;
        var swirl = Child("Swirl", root.Transform);
        swirl.AddComponent<Spin>().degreesPerSecond = 160;
        var ps = Emitter(swirl, Additive.Value, BlendMode.Additive);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 2.6f;
        ps.Duration = 2;
        ps.EmissionRate = 70;
        // Negative speed pulls each particle toward the centre; the spinning parent swirls them.
        ps.StartSpeed = new FloatRange(-2.2f, -1.2f);
        // Life and speed fit the shape's radius: the fastest and longest-lived particle covers 2.2
        // × 1.2 = 2.64, so from the edge at 2.6 it ends about at the centre. Raise either and
        // particles shoot out on the far side.
        ps.StartLifetime = new FloatRange(0.8f, 1.2f);
        ps.StartSize = new FloatRange(0.15f, 0.35f);
        ps.StartColor = Hex(0xC080FF);
        // Particles begin transparent and are fully visible after 30 percent of their life, which
        // hides where they are born.
        ps.ColorOverLifetime = new ColorGradient((0, Color.White.WithAlpha(0)), (0.3f, Color.White), (1, Hex(0x6020C0)));
        ps.MaxParticles = 120;
        return root;
    }

    /// <summary>
    /// Made to stand at a figure's feet: the origin is at ground level, the cross hangs at 2.1 and
    /// the glow rises between.
    /// </summary>
    public static SceneObject HealAura()
    {
        var root = new SceneObject("HealAura") { Tag = "FX" };
        var ring = new Material(Material.ParticlesAdditive, "heal_ring") { Color = Hex(0x50FF90).WithAlpha(0.5f) };
        // Lifted 0.03 off the ground so that the flat disc doesn't share a plane with the floor.
        var disc = Part("Ring", root.Transform, Mesh("heal_disc", b => b.Cylinder(Vector3.Zero, 1.0f, 1.0f, 0.01f, Color.White, 24)), new Vector3(0, 0.03f, 0), ring);
        disc.GetComponent<MeshRenderer>()!.CastShadow = false;
        var rise = Child("Rise", root.Transform, Up);
        var ps = Emitter(rise, Additive.Value, BlendMode.Additive);
        // An angle of 0 makes the particles go straight up as a column. Its radius of 0.9 keeps
        // them inside the ring's 1.0, and 1.6 × 1.4 = 2.24 takes the highest just past the cross.
        ps.ShapeAngle = 0;
        ps.ShapeRadius = 0.9f;
        ps.Duration = 1;
        ps.EmissionRate = 26;
        ps.StartLifetime = new FloatRange(0.8f, 1.4f);
        ps.StartSpeed = new FloatRange(0.8f, 1.6f);
        ps.StartSize = new FloatRange(0.15f, 0.35f);
        ps.StartColor = Hex(0x70FFA0);
        ps.ColorOverLifetime = new ColorGradient((0, Color.White), (1, Color.White.WithAlpha(0)));
        ps.MaxParticles = 50;
        var plus = Part("Cross", root.Transform, Mesh("heal_cross", b =>
        {
            b.Box(Vector3.Zero, new Vector3(0.12f, 0.4f, 0.12f), Color.White);
            b.Box(Vector3.Zero, new Vector3(0.4f, 0.12f, 0.12f), Color.White);
        }), new Vector3(0, 2.1f, 0), Glow(Hex(0x60FF90)));
        plus.AddComponent<Spin>().degreesPerSecond = 90;
        return root;
    }

    /// <summary>
    /// Two one-shot bursts at once: sparkles flying out to all sides, and a straight column of
    /// glow, again by an angle of 0.
    /// </summary>
    public static SceneObject LevelUpBurst()
    {
        var root = new SceneObject("LevelUpBurst") { Tag = "FX" };
        var burst = Burst(Child("Burst", root.Transform), Sparkle.Value, 40, 1.2f);
        burst.Shape = ParticleShape.Sphere;
        burst.ShapeRadius = 0.2f;
        burst.StartLifetime = new FloatRange(0.6f, 1.0f);
        burst.StartSpeed = new FloatRange(3f, 6f);
        burst.StartSize = new FloatRange(0.2f, 0.4f);
        burst.StartColor = Hex(0xFFE060);
        burst.ColorOverLifetime = ColorGradient.Between(Color.White, Hex(0xFF9020).WithAlpha(0));
        burst.SizeOverLifetime = LifetimeCurve.Linear(1, 0.3f);
        var column = Burst(Child("Column", root.Transform, Up), Additive.Value, 30, 1.2f);
        column.ShapeAngle = 0;
        column.ShapeRadius = 0.6f;
        column.StartLifetime = new FloatRange(0.8f, 1.2f);
        column.StartSpeed = new FloatRange(2f, 4f);
        column.StartSize = new FloatRange(0.3f, 0.6f);
        column.StartColor = Hex(0xFFD040);
        column.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0));
        return root;
    }

    /// <summary>A star of glowing cracks on the ground with a dust ring thrown out.</summary>
    public static SceneObject GroundCrack()
    {
        var root = new SceneObject("FX_GroundCrack_Blast_01") { Tag = "FX" };
        // Both meshes draw from their own generator with the same seed, so the glow follows
        // exactly the path of the dark cracks. One shared generator would have moved on after the
        // first mesh, and the second star would not match.
        var rng = new RandomSource(77);
        Part("Cracks", root.Transform, Mesh("ground_cracks", b => Cracks(b, rng, Hex(0x1A1410), 0.22f, 0.01f)));
        // Thinner (0.08 against 0.22) and 0.01 higher than the dark strips, so it shows as a
        // bright seam lying in the middle of each crack.
        Part("Glow", root.Transform, Mesh("ground_cracks_glow", b => Cracks(b, new RandomSource(77), Color.White, 0.08f, 0.02f)), default, Glow(Hex(0xFF7A20)));
        var dust = Burst(Child("Dust", root.Transform, MathX.Euler(-10, 0, 0)), Puff.Value, 36, 1.5f);
        dust.Shape = ParticleShape.Sphere;
        dust.ShapeRadius = 0.5f;
        dust.StartLifetime = new FloatRange(0.6f, 1.2f);
        dust.StartSpeed = new FloatRange(2f, 4f);
        dust.StartSize = new FloatRange(0.5f, 1f);
        dust.StartColor = Hex(0xA89880).WithAlpha(0.8f);
        dust.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0));
        dust.SizeOverLifetime = LifetimeCurve.Linear(0.6f, 2f);
        return root;
    }

    /// <summary>
    /// Draws nine winding arms from the centre, each made of four strips. The random draws must not
    /// depend on width, colour or height: GroundCrack calls this twice with the same seed and needs
    /// the same path both times.
    /// </summary>
    private static void Cracks(Meshes.MeshBuilder b, RandomSource rng, Color c, float width, float y)
    {
        for (var i = 0; i < 9; i++)
        {
            // Arms are 40 degrees apart, shifted by up to 0.2 radians (about 11 degrees) to break
            // the regular star.
            var angle = i * MathF.Tau / 9 + rng.Range(-0.2f, 0.2f);
            var p = new Vector3(0, y, 0);
            var w = width;
            for (var seg = 0; seg < 4; seg++)
            {
                // The bend adds to the previous direction, so an arm wanders on and doesn't swing
                // back to its first heading. With four steps of at most 0.9 it ends no more than
                // 3.6 from the centre.
                angle += rng.Range(-0.5f, 0.5f);
                var len = rng.Range(0.5f, 0.9f);
                var q = p + new Vector3(MathF.Cos(angle) * len, 0, MathF.Sin(angle) * len);
                b.Strip(p, q, w, c);
                p = q;
                // Narrows toward the tip: a width of 0.22 goes to 0.154, 0.108 and 0.075.
                w *= 0.7f;
            }
        }
    }

    /// <summary>
    /// A thin, steady twinkle: about nine sparkles a second that hardly move.
    /// </summary>
    public static SceneObject CoinGlitter()
    {
        var root = new SceneObject("CoinGlitter") { Tag = "FX" };
        var ps = Emitter(root, Sparkle.Value, BlendMode.Additive);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.45f;
        ps.Duration = 1;
        ps.EmissionRate = 9;
        ps.StartLifetime = new FloatRange(0.3f, 0.6f);
        ps.StartSpeed = new FloatRange(0f, 0.2f);
        ps.StartSize = new FloatRange(0.15f, 0.3f);
        ps.StartColor = Hex(0xFFF4C0);
        // Grows from nothing to full size and back to nothing, so a sparkle neither pops in nor
        // out.
        ps.SizeOverLifetime = new LifetimeCurve((0, 0), (0.4f, 1), (1, 0));
        ps.MaxParticles = 12;
        return root;
    }

    /// <summary>A spinning gold coin with a raised star, bobbing in its own glitter.</summary>
    public static SceneObject Coin()
    {
        var root = new SceneObject("Coin");
        // Spin and Bob act on this child, so the root stays where the coin is placed and can be
        // positioned freely.
        var spin = new SceneObject("Spin", root.Transform);
        spin.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        spin.AddComponent<Spin>().degreesPerSecond = 180;
        spin.AddComponent<Bob>().height = 0.08f;
        var gold = Hex(0xF0B830);
        Part("Face", spin.Transform, Mesh("coin", b =>
        {
            // Turns the cylinders from lying flat to standing upright, with their faces toward +Z
            // and -Z.
            var edge = Rot(90, 0, 0);
            b.Cylinder(Vector3.Zero, 0.32f, 0.32f, 0.07f, gold, 20, edge);
            // Smaller but thicker than the rim disc, 0.09 against 0.07, so it stands out by 0.01
            // on either face.
            b.Cylinder(Vector3.Zero, 0.24f, 0.24f, 0.09f, Shade(gold, 0.82f), 20, edge);
            // Once for each face: 0.045 is half the inner disc's thickness, so the bars sit on its
            // surface and rise 0.01 above it. A bar passes through the centre and makes two
            // points, so five bars at steps of 36 degrees give a star of ten.
            for (var s = -1; s <= 1; s += 2)
                for (var k = 0; k < 5; k++)
                    b.Box(new Vector3(0, 0, s * 0.045f), new Vector3(0.05f, 0.28f, 0.02f), Hex(0xFFE27A), 0, Rot(0, 0, k * 36));
        }), default, new Material(Material.Standard, "coin_gold") { EmissionColor = Hex(0x4A3008) });
        var glitter = CoinGlitter();
        // Placed under the spinning child, so the glitter turns and bobs with the coin.
        glitter.Transform.SetParent(spin.Transform, false);
        return root;
    }

    /// <summary>Effect template names and builders, in gallery order.</summary>
    public static readonly (string Name, Func<SceneObject> Build)[] All =
    [
        ("MuzzleFlash", MuzzleFlash), ("Impact", Impact), ("Explosion", Explosion), ("Smoke", Smoke), ("Sparks", Sparks),
        ("LaserBeam", () => LaserBeam()), ("EnergyBall", EnergyBall), ("BlackHole", BlackHole), ("HealAura", HealAura),
        ("LevelUpBurst", LevelUpBurst), ("GroundCrack", GroundCrack), ("CoinGlitter", CoinGlitter), ("Coin", Coin),
    ];
}

/// <summary>Replays every particle system below its object at a steady interval (previews of one-shot effects).</summary>
public sealed class EffectLoop : Behaviour
{
    public float interval = 1.5f;
    /// <summary>
    /// Head start on the first interval, to stagger several previews: with 0.5 the first replay
    /// comes after 1.0 instead of 1.5.
    /// </summary>
    public float offset;
    /// <summary>
    /// Time since the last replay, counted from the offset at the start.
    /// </summary>
    private float t;
    private readonly List<ParticleSystem> systems = new();

    protected override void OnStart()
    {
        // Collected once, so particle systems added below the object later are not replayed.
        SceneObject.GetComponentsInChildren(systems);
        t = offset;
    }

    /// <summary>
    /// Replays at most once per frame.
    /// </summary>
    protected override void OnUpdate()
    {
        t += Time.DeltaTime;
        if (t < interval) return;
        // Subtracts the interval and doesn't reset to zero, so the overshoot carries over and the
        // rhythm doesn't drift. After a long frame with t at 3.2, 1.7 is left and the next frame
        // replays again.
        t -= interval;
        // Looping systems run on by themselves and are skipped; playing them again is of use for
        // the one-shot kind.
        foreach (var ps in systems)
            if (!ps.Loop) ps.Play();
    }
}
