using System.Numerics;
using Metroguard.Content.Art;
using Metroguard.Engine;
using static Metroguard.Content.Art.Meshes.KitParts;

namespace Metroguard.Content.Enemies;

/// <summary>
/// The enemies' own fire and damage effects, built once per template and switched on and off
/// with their parent: streams of tracer rounds along local +Z, flames and black smoke for a
/// burning hull, and the charred paint of a wreck. Nothing here is created per shot.
/// </summary>
public static class EnemyEffects
{
    private static readonly Lazy<Material> Glow = new(() =>
        new Material(Material.ParticlesAdditive, "enemy_fx_glow") { MainTexture = EffectTextures.Glow("enemy_fx_glow") });
    private static readonly Lazy<Material> Soot = new(() =>
        new Material(Material.ParticlesAlpha, "enemy_fx_soot") { MainTexture = EffectTextures.Smoke("enemy_fx_soot", 17) });

    /// <summary>Dark paint over the kit's vertex colours: what is left of a burnt-out vehicle.</summary>
    public static readonly Material Charred = new(Material.Standard, "enemy_wreck") { Color = Color.FromBytes(58, 52, 48) };

    /// <summary>Upward: particle cones emit along local +Z.</summary>
    private static readonly Quaternion Up = MathX.Euler(-90, 0, 0);

    private static ParticleSystem Emitter(SceneObject o, Material m, BlendMode blend)
    {
        var ps = o.AddComponent<ParticleSystem>();
        ps.Material = m;
        ps.Blend = blend;
        ps.Loop = true;
        return ps;
    }

    /// <summary>
    /// Rounds streaking along local +Z while the object is active: <paramref name="rate"/> a second,
    /// <paramref name="reach"/> units before they fade.
    /// </summary>
    public static SceneObject Tracer(Color color, float rate = 14f, float reach = 24f, float size = 0.12f)
    {
        var root = new SceneObject("Tracer") { Tag = "FX" };
        var ps = Emitter(root, Glow.Value, BlendMode.Additive);
        ps.SimulationSpace = ParticleSpace.World;
        ps.Duration = 1f;
        ps.EmissionRate = rate;
        const float speed = 80f;
        ps.StartSpeed = new FloatRange(speed * 0.9f, speed * 1.1f);
        ps.StartLifetime = new FloatRange(reach / speed * 0.8f, reach / speed);
        // Glows read at a distance only a few times wider than the round itself.
        ps.StartSize = new FloatRange(size * 2.2f, size * 3f);
        ps.StartColor = color;
        ps.ShapeAngle = 1.5f;
        ps.ShapeRadius = 0.02f;
        ps.ColorOverLifetime = ColorGradient.Between(Color.White, color.WithAlpha(0.2f));
        ps.MaxParticles = (int)MathF.Ceiling(rate * reach / speed) + 4;
        return root;
    }

    /// <summary>A burning hull: flames licking up and a column of black smoke.</summary>
    public static SceneObject Burning(float scale = 1f)
    {
        var root = new SceneObject("Burning") { Tag = "FX" };
        var flames = new SceneObject("Flames", root.Transform);
        flames.Transform.LocalRotation = Up;
        var f = Emitter(flames, Glow.Value, BlendMode.Additive);
        f.SimulationSpace = ParticleSpace.World;
        f.EmissionRate = 26;
        f.StartLifetime = new FloatRange(0.35f, 0.7f);
        f.StartSpeed = new FloatRange(1.2f * scale, 2.6f * scale);
        f.StartSize = new FloatRange(0.5f * scale, 0.9f * scale);
        f.StartColor = Hex(0xFF9A30);
        f.ShapeAngle = 18;
        f.ShapeRadius = 0.35f * scale;
        f.ColorOverLifetime = new ColorGradient((0, Color.White), (0.5f, Hex(0xFF5A18)), (1, Hex(0x501008).WithAlpha(0)));
        f.SizeOverLifetime = LifetimeCurve.Linear(1f, 0.35f);
        f.MaxParticles = 30;
        var smoke = new SceneObject("BlackSmoke", root.Transform);
        smoke.Transform.LocalRotation = Up;
        smoke.Transform.LocalPosition = new Vector3(0, 0.4f * scale, 0);
        var s = Emitter(smoke, Soot.Value, BlendMode.Alpha);
        s.SimulationSpace = ParticleSpace.World;
        s.EmissionRate = 9;
        s.StartLifetime = new FloatRange(2f, 3.2f);
        s.StartSpeed = new FloatRange(1.4f * scale, 2.4f * scale);
        s.StartSize = new FloatRange(0.8f * scale, 1.3f * scale);
        s.StartColor = Hex(0x201C1A).WithAlpha(0.8f);
        s.ShapeAngle = 10;
        s.ShapeRadius = 0.3f * scale;
        s.SizeOverLifetime = LifetimeCurve.Linear(0.7f, 3f);
        s.ColorOverLifetime = new ColorGradient((0, Color.White.WithAlpha(0)), (0.1f, Color.White), (1, Color.White.WithAlpha(0)));
        s.MaxParticles = 36;
        return root;
    }

    /// <summary>A rocket's exhaust: a hot glow and a grey trail left behind in the world.</summary>
    public static SceneObject Exhaust()
    {
        var root = new SceneObject("Exhaust") { Tag = "FX" };
        root.Transform.LocalRotation = MathX.Euler(0, 180, 0);
        var g = Emitter(root, Glow.Value, BlendMode.Additive);
        g.SimulationSpace = ParticleSpace.World;
        g.EmissionRate = 40;
        g.StartLifetime = new FloatRange(0.08f, 0.15f);
        g.StartSpeed = new FloatRange(2f, 4f);
        g.StartSize = new FloatRange(0.3f, 0.45f);
        g.StartColor = Hex(0xFFC060);
        g.ShapeAngle = 8;
        g.ShapeRadius = 0.04f;
        g.MaxParticles = 12;
        var trail = new SceneObject("Trail", root.Transform);
        var t = Emitter(trail, Soot.Value, BlendMode.Alpha);
        t.SimulationSpace = ParticleSpace.World;
        t.EmissionRate = 30;
        t.StartLifetime = new FloatRange(0.6f, 1f);
        t.StartSpeed = new FloatRange(0.2f, 0.6f);
        t.StartSize = new FloatRange(0.25f, 0.4f);
        t.StartColor = Hex(0x9A9490).WithAlpha(0.7f);
        t.ShapeAngle = 20;
        t.ShapeRadius = 0.05f;
        t.SizeOverLifetime = LifetimeCurve.Linear(0.6f, 2.2f);
        t.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0));
        t.MaxParticles = 36;
        return root;
    }
}
