namespace Metroguard.Content.Art;

/// <summary>Hash-based value noise. Every lattice is periodic, so anything built from it tiles.</summary>
internal static class TexNoise
{
    /// <summary>A repeatable value in [0, 1) for an integer cell.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return (h >> 8) * (1f / 16777216f);
        }
    }

    /// <summary>Smooth noise in [0, 1) with <paramref name="period"/> cells across the unit square.</summary>
    public static float Value(float u, float v, int period, int seed)
    {
        var x = u * period;
        var y = v * period;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = Smooth(x - x0);
        var fy = Smooth(y - y0);
        var xa = Mod(x0, period);
        var xb = Mod(x0 + 1, period);
        var ya = Mod(y0, period);
        var yb = Mod(y0 + 1, period);
        var h00 = Hash(xa, ya, seed);
        var h01 = Hash(xa, yb, seed);
        var a = h00 + (Hash(xb, ya, seed) - h00) * fx;
        var b = h01 + (Hash(xb, yb, seed) - h01) * fx;
        return a + (b - a) * fy;
    }

    /// <summary>Four octaves of <see cref="Value"/>, roughly in [0, 1).</summary>
    public static float Fractal(float u, float v, int period, int seed, int octaves = 4)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (var i = 0; i < octaves; i++)
        {
            sum += Value(u, v, period << i, seed + i * 131) * amp;
            norm += amp;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    public static int Mod(int a, int m)
    {
        if ((uint)a < (uint)m) return a;
        var r = a % m;
        return r < 0 ? r + m : r;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
