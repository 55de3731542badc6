using Metroguard.Engine;

namespace Metroguard.Content.Art;

/// <summary>Soft sprites for shadows and particles, 64 × 64, clamped, fully transparent at the border.</summary>
internal static class EffectTextures
{
    private const int S = 64;

    private static Texture2D Radial(string name, Func<float, float, float, Color> shade)
    {
        var c = new Canvas(S, S);
        for (var y = 0; y < S; y++)
            for (var x = 0; x < S; x++)
            {
                var dx = (x + 0.5f) / S * 2f - 1f;
                var dy = (y + 0.5f) / S * 2f - 1f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                c[x, y] = r >= 1f ? Color.Clear : shade(r, dx, dy);
            }
        return c.ToTexture(name, TextureWrap.Clamp);
    }

    /// <summary>Black, dense in the middle, fading smoothly to nothing at the rim.</summary>
    public static Texture2D BlobShadow(string name) =>
        Radial(name, (r, _, _) => Color.Black.WithAlpha(0.85f * Smooth(1f - r)));

    /// <summary>White additive glow: a hot core and a long soft halo.</summary>
    public static Texture2D Glow(string name) =>
        Radial(name, (r, _, _) =>
        {
            var halo = MathF.Pow(1f - r, 2.2f);
            var core = MathF.Exp(-r * r * 40f);
            return Color.White.WithAlpha(Math.Clamp(halo * 0.75f + core, 0f, 1f));
        });

    /// <summary>A billowy grey puff; the tint comes from the particle colour.</summary>
    public static Texture2D Smoke(string name, int seed) =>
        Radial(name, (r, dx, dy) =>
        {
            var u = dx * 0.5f + 0.5f;
            var v = dy * 0.5f + 0.5f;
            var n = TexNoise.Fractal(u, v, 4, seed, 3);
            var edge = Smooth(Math.Clamp((1f - r) * 1.6f - (1f - n) * 0.7f, 0f, 1f));
            var lum = 0.72f + 0.28f * n - 0.15f * dy;
            return new Color(lum, lum, lum * 0.98f, edge * 0.9f);
        });

    /// <summary>A four-pointed star streak with a warm-white centre.</summary>
    public static Texture2D Spark(string name) =>
        Radial(name, (r, dx, dy) =>
        {
            var ax = MathF.Abs(dx);
            var ay = MathF.Abs(dy);
            var rays = MathF.Exp(-ay * 28f) * (1f - ax) + MathF.Exp(-ax * 28f) * (1f - ay);
            var diag = MathF.Exp(-MathF.Abs(ax - ay) * 30f) * (1f - r) * 0.45f;
            var core = MathF.Exp(-r * r * 60f);
            var a = Math.Clamp(rays + diag + core, 0f, 1f) * Smooth(1f - r);
            return Color.Lerp(Canvas.Rgb(0xFFD27A), Color.White, core + 0.4f).WithAlpha(a);
        });

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
