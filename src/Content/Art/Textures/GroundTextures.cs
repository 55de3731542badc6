/*
 * Paints the street and ground textures pixel by pixel. Each public method fills a Canvas, layers
 * tone, noise and line work over it, and turns it into a named texture with ToTexture. The three
 * road surfaces start from AsphaltBase, and Lane and Crossing then add worn stripes through Paint.
 * The order of the layers matters, because a later fill covers or tints what lies under it. No
 * method keeps state between calls, which lets TextureKit run them in parallel; the seed argument
 * selects the pattern.
 */
using Metroguard.Engine;

namespace Metroguard.Content.Art;

/// <summary>Streets and open ground, 128 px, tileable (the crossing and the kerb along u only).</summary>
internal static class GroundTextures
{
    private const int S = 128;
    private static readonly Color AsphaltTone = Canvas.Rgb(0x4A4947);
    private static readonly Color LinePaint = Canvas.Rgb(0xEDE8DA);

    /// <summary>
    /// Noise coordinates are divided by the canvas's own width and height, so the periodic lattice
    /// closes exactly at the edges and the tar patches meet across the seam. The small seed offsets
    /// give each layer its own pattern.
    /// </summary>
    private static Canvas AsphaltBase(int seed, int height = S)
    {
        var c = new Canvas(S, height);
        c.Fill(AsphaltTone);
        c.Grain(0.14f, 4, seed);
        c.Speckle(0.18f, seed + 1);
        // Patches of newer, darker tar.
        for (var y = 0; y < height; y++)
            for (var x = 0; x < S; x++)
                if (TexNoise.Fractal(x / (float)S, y / (float)height, 2, seed + 3, 3) > 0.63f)
                    c.Blend(x, y, Canvas.Rgb(0x2E2E2E, 0.2f));
        return c;
    }

    /// <summary>Road paint worn by the hash, so lines read as painted, not printed.</summary>
    private static void Paint(Canvas c, int x0, int y0, int x1, int y1, Color paint, int seed)
    {
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var wear = TexNoise.Fractal(x / (float)c.Width, y / (float)c.Height, 16, seed, 2);
                var chip = TexNoise.Hash(x, y, seed) < 0.08f ? 0.4f : 0f;
                // Alpha is 0.9 where wear is 0.36 or more and falls to 0.4 at about 0.19 and
                // below. Roughly 8% of pixels lose another 0.4 to a chip, so a chip in a fully
                // worn spot leaves almost no paint. For example, wear 0.26 without a chip gives
                // 0.9 - 0.5 * 0.6 = 0.6.
                c.Blend(x, y, paint.WithAlpha(0.9f - 0.5f * Math.Clamp((0.36f - wear) * 6f, 0f, 1f) - chip));
            }
    }

    public static Texture2D Asphalt(string name, int seed) => AsphaltBase(seed).ToTexture(name);

    /// <summary>Lane: a dashed centre line along v (x = 64) and solid edge lines near both sides.</summary>
    public static Texture2D Lane(string name, int seed)
    {
        var c = AsphaltBase(seed);
        // Dashes cover rows 16 to 47 and 80 to 111. The 16 bare rows at either end join into one
        // 32-row gap, so the rhythm carries on across the tile seam.
        for (var y = 0; y < S; y += 64)
            Paint(c, 62, y + 16, 66, y + 48, LinePaint, seed + 7);
        Paint(c, 5, 0, 8, S, LinePaint, seed + 8);
        Paint(c, 120, 0, 123, S, LinePaint, seed + 9);
        return c.ToTexture(name);
    }

    /// <summary>Zebra crossing: bars along v, repeating every 32 px along u.</summary>
    public static Texture2D Crossing(string name, int seed)
    {
        var c = AsphaltBase(seed);
        // Bars and gaps are both 16 px wide: the last bar ends at 116, and 12 px here plus 4 px of
        // the next tile complete the gap.
        for (var x = 0; x < S; x += 32)
            Paint(c, x + 4, 14, x + 20, 114, LinePaint, seed + 7);
        return c.ToTexture(name);
    }

    public static Texture2D Pavement(string name, int seed)
    {
        var c = new Canvas(S, S);
        c.Fill(Canvas.Rgb(0xB3AA9C));
        for (var j = 0; j < 4; j++)
            for (var i = 0; i < 4; i++)
            {
                // Each slab gets one brightness factor, from 0.9 up to just under 1.06.
                c.Shade(i * 32, j * 32, i * 32 + 32, j * 32 + 32, 0.9f + 0.16f * TexNoise.Hash(i, j, seed));
                c.Rect(i * 32 + 1, j * 32 + 30, i * 32 + 31, j * 32 + 31, Color.White.WithAlpha(0.12f));
            }
        c.Grain(0.08f, 8, seed + 1);
        c.Speckle(0.1f, seed + 2);
        // Joints are drawn after the grain and speckle, so they keep one flat colour. They sit
        // only on the first row and column of a slab; the far edge of the tile is closed by the
        // next tile's joint.
        for (var i = 0; i < S; i += 32)
        {
            c.Rect(0, i, S, i + 1, Canvas.Rgb(0x7D766C));
            c.Rect(i, 0, i + 1, S, Canvas.Rgb(0x7D766C));
        }
        return c.ToTexture(name);
    }

    /// <summary>Kerb stones, 128 × 32: top face above row 20, the street-facing side below.</summary>
    public static Texture2D Kerb(string name, int seed)
    {
        var c = new Canvas(S, 32);
        c.Fill(Canvas.Rgb(0xC4BDB0));
        c.Rect(0, 0, S, 20, Canvas.Rgb(0x9E978B));
        // This light lip overlaps the last row of the side and the first row of the top face, so
        // it must follow the fill above.
        c.Rect(0, 19, S, 21, Canvas.Rgb(0xE2DCD0));
        for (var i = 0; i < 2; i++)
            c.Shade(i * 64, 0, i * 64 + 64, 32, 0.92f + 0.12f * TexNoise.Hash(i, 0, seed));
        c.Grain(0.1f, 8, seed + 1);
        c.Speckle(0.08f, seed + 2);
        c.Rect(0, 0, 1, 32, Canvas.Rgb(0x6E685F));
        c.Rect(64, 0, 65, 32, Canvas.Rgb(0x6E685F));
        c.Rect(0, 0, S, 2, Color.Black.WithAlpha(0.35f));
        return c.ToTexture(name);
    }

    public static Texture2D Grass(string name, int seed)
    {
        var c = new Canvas(S, S);
        for (var y = 0; y < S; y++)
            for (var x = 0; x < S; x++)
            {
                var n = TexNoise.Fractal(x / (float)S, y / (float)S, 4, seed);
                c[x, y] = Color.Lerp(Canvas.Rgb(0x4F7A2E), Canvas.Rgb(0x8DAA45), n);
            }
        // Short blades: two-pixel strokes lighter at the tip.
        var rng = new RandomSource(seed + 1);
        // Both loops draw from the same generator, so changing the blade count or the draws per
        // blade also moves the flowers.
        for (var i = 0; i < 900; i++)
        {
            int x = rng.Range(0, S), y = rng.Range(0, S);
            var tone = rng.NextFloat();
            c.Blend(x, y, Canvas.Rgb(0x3B5F22, 0.6f));
            c.Blend(x, y + 1, Color.Lerp(Canvas.Rgb(0x6E9A38), Canvas.Rgb(0xB7C865), tone).WithAlpha(0.8f));
        }
        for (var i = 0; i < 14; i++)
        {
            int x = rng.Range(0, S), y = rng.Range(0, S);
            var petal = i % 2 == 0 ? Canvas.Rgb(0xF4EFD8) : Canvas.Rgb(0xF2C84B);
            c.Blend(x, y, petal);
            c.Blend(x + 1, y, petal.WithAlpha(0.6f));
        }
        return c.ToTexture(name);
    }

    /// <summary>Plaza: running bond of 32 × 16 warm stones.</summary>
    public static Texture2D Plaza(string name, int seed)
    {
        var c = new Canvas(S, S);
        c.Fill(Canvas.Rgb(0xCDB896));
        for (var row = 0; row < S / 16; row++)
        {
            var off = row % 2 * 16;
            for (var i = 0; i < S / 32; i++)
            {
                var x = i * 32 + off;
                // One hash sets both the stone's colour and its brightness: 0.1 picks the dark
                // stone at factor 0.95, 0.9 the pale one at 1.03.
                var tone = TexNoise.Hash(i, row, seed);
                var stone = tone < 0.2f ? Canvas.Rgb(0xB89E7C) : tone > 0.85f ? Canvas.Rgb(0xD9CDB4) : Canvas.Rgb(0xCDB896);
                c.Rect(x, row * 16, x + 32, row * 16 + 16, Canvas.Scale(stone, 0.94f + 0.1f * tone));
                c.Rect(x, row * 16 + 1, x + 1, row * 16 + 16, Canvas.Rgb(0x8C7B62));
                c.Rect(x + 1, row * 16 + 14, x + 32, row * 16 + 15, Color.White.WithAlpha(0.15f));
            }
            // Drawn after the row's stones, whose rectangles start on this same pixel row and
            // would cover the joint.
            c.Rect(0, row * 16, S, row * 16 + 1, Canvas.Rgb(0x8C7B62));
        }
        c.Grain(0.08f, 8, seed + 1);
        c.Speckle(0.07f, seed + 2);
        return c.ToTexture(name);
    }
}
