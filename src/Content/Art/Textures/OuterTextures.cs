using Metroguard.Engine;

namespace Metroguard.Content.Art;

/// <summary>
/// Textures of the city's edge: corrugated shed cladding, the far skyline's façade of many
/// windows (a good share lit) and harbour water. All 128², tileable both ways.
/// </summary>
internal static class OuterTextures
{
    public const int Size = 128;

    /// <summary>Corrugated metal: vertical ribs every 4 px and a band of high windows near the top.</summary>
    public static Texture2D Metal(string name, Color cladding, int seed)
    {
        var c = new Canvas(Size, Size);
        c.Fill(cladding);
        for (var x = 0; x < Size; x += 4)
        {
            c.Shade(x, 0, x + 1, Size, 1.18f);
            c.Shade(x + 2, 0, x + 4, Size, 0.84f);
        }
        // Panel seams every 32 px up the wall, and a strip of wired glass under the eaves.
        for (var y = 0; y < Size; y += 32) c.Rect(0, y, Size, y + 1, Canvas.Scale(cladding, 0.6f));
        for (var x = 4; x < Size; x += 32)
        {
            for (var y = 98; y < 118; y++)
                c.Rect(x, y, x + 24, y + 1, Color.Lerp(Canvas.Rgb(0x3F4E5C), Canvas.Rgb(0x8FA6B8), (y - 98) / 20f));
            c.Frame(x, 98, x + 24, 118, Canvas.Rgb(0x4A5056), 1);
        }
        c.Grain(0.1f, 4, seed);
        c.Speckle(0.04f, seed + 1);
        return c.ToTexture(name);
    }

    /// <summary>
    /// The skyline's façade: an 8 × 8 grid of windows on a dark frame, lit windows warm. Seen only
    /// from afar and through the fog, so the windows are large and bright.
    /// </summary>
    public static Texture2D FarWindows(string name, Color wall, float litChance, int seed)
    {
        var c = new Canvas(Size, Size);
        c.Fill(wall);
        var rng = new RandomSource(seed);
        const int cell = Size / 8;
        for (var row = 0; row < 8; row++)
        {
            // Whole floors go dark or light up together more often than single windows do.
            var floorLit = rng.NextFloat() < 0.25f ? 0.85f : litChance;
            for (var col = 0; col < 8; col++)
            {
                int x0 = col * cell + 3, y0 = row * cell + 4, x1 = x0 + cell - 6, y1 = y0 + cell - 7;
                var lit = rng.NextFloat() < floorLit;
                var glass = lit
                    ? Color.Lerp(Canvas.Rgb(0xF6B860), Canvas.Rgb(0xFFE6A6), rng.NextFloat())
                    : Color.Lerp(Canvas.Rgb(0x27303C), Canvas.Rgb(0x4A5868), rng.NextFloat());
                c.Rect(x0, y0, x1, y1, glass);
            }
            c.Rect(0, row * cell, Size, row * cell + 2, Canvas.Scale(wall, 0.75f));
        }
        c.Speckle(0.05f, seed + 3);
        return c.ToTexture(name);
    }

    /// <summary>Water: slow blue-green swell with light ripple streaks.</summary>
    public static Texture2D Water(string name, int seed)
    {
        var c = new Canvas(Size, Size);
        var deep = Canvas.Rgb(0x2E5E74);
        var light = Canvas.Rgb(0x5A93A6);
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var n = TexNoise.Fractal((float)x / Size, (float)y / Size, 4, seed, 3);
                c[x, y] = Color.Lerp(deep, light, n);
            }
        var rng = new RandomSource(seed + 1);
        for (var k = 0; k < 70; k++)
        {
            var x = rng.Range(0, Size);
            var y = rng.Range(0, Size);
            var len = rng.Range(4, 14);
            for (var i = 0; i < len; i++) c.Blend((x + i) % Size, y, Color.White.WithAlpha(0.22f));
        }
        return c.ToTexture(name);
    }
}
