/*
 * Turns a character look into a 64 × 64 palette texture and gives meshes the UVs to sample it.
 * Build walks the sixteen slots and has Swatch paint each one in that slot's colour and pattern,
 * while BodyPalette.Uv and UvRect turn a slot into texture coordinates. Painting and lookup both
 * take the slot's position from CellOf, which is what keeps a body part on its own swatch.
 */
using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Content.Art;

/// <summary>
/// Material slots of a character palette texture. The texture is 64 × 64 with a 4 × 4 grid of
/// 16-px swatches; slot 0 is the top-left swatch, slots run left to right, then downwards.
/// Character meshes map each body part's UVs to its slot with <see cref="BodyPalette.Uv"/>.
/// </summary>
public enum BodySlot
{
    /// <summary>
    /// The numeric order is a contract: CellOf turns the value into a grid position and BodyLook's
    /// Colors and Patterns are indexed by it, so inserting or moving a member recolours body parts.
    /// </summary>
    Skin, Hair, Face, Helmet,
    Torso, Trim, Emblem, Belt,
    Arms, Gloves, Legs, Boots,
    Accent, Gear, Metal, Dark,
}

public static class BodyPalette
{
    public const int Size = 64;
    public const int Cell = 16;

    /// <summary>The UV at the centre of a slot's swatch (v up, row 0 at the bottom).</summary>
    public static Vector2 Uv(BodySlot slot)
    {
        var (col, rowFromBottom) = CellOf(slot);
        return new Vector2((col + 0.5f) * Cell / Size, (rowFromBottom + 0.5f) * Cell / Size);
    }

    /// <summary>The UV rectangle (min, max) of a slot's swatch, shrunk by a pixel against bleeding.</summary>
    public static (Vector2 Min, Vector2 Max) UvRect(BodySlot slot)
    {
        var (col, row) = CellOf(slot);
        const float inset = 1f / Size;
        return (new Vector2(col * Cell / (float)Size + inset, row * Cell / (float)Size + inset),
                new Vector2((col + 1) * Cell / (float)Size - inset, (row + 1) * Cell / (float)Size - inset));
    }

    /// <summary>
    /// Slots count rows from the top but the texture counts them from the bottom, hence the 3
    /// minus. Belt is 7: column 3, row 3 - 1 = 2, so Uv gives (0.875, 0.625).
    /// </summary>
    internal static (int Col, int RowFromBottom) CellOf(BodySlot slot) => ((int)slot % 4, 3 - (int)slot / 4);
}

/// <summary>
/// Plain must stay first: it is what untouched elements of a new Pattern array hold, and Swatch has
/// no case for it, which leaves just the shaded base colour.
/// </summary>
internal enum Pattern { Plain, Metal, Camo, Lines, Emblem, Glow, Knit, Stripes }

/// <summary>A character look: one colour and pattern per slot.</summary>
internal sealed record BodyLook(string Name, Color[] Colors, Pattern[] Patterns, Color Line, int Seed);

internal static class BodyTextures
{
    private const int Slots = 16;

    public static Texture2D Build(BodyLook look)
    {
        var c = new Canvas(BodyPalette.Size, BodyPalette.Size);
        for (var s = 0; s < Slots; s++)
        {
            var (col, row) = BodyPalette.CellOf((BodySlot)s);
            Swatch(c, col * BodyPalette.Cell, row * BodyPalette.Cell, look.Colors[s], look.Patterns[s], look.Line, look.Seed + s * 17);
        }
        return c.ToTexture(look.Name, TextureWrap.Clamp);
    }

    private static void Swatch(Canvas c, int x0, int y0, Color baseColor, Pattern p, Color line, int seed)
    {
        const int n = BodyPalette.Cell;
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var u = (x + 0.5f) / n;
                var v = (y + 0.5f) / n;
                var col = Canvas.Scale(baseColor, 0.9f + 0.18f * v);
                var grain = TexNoise.Value(u, v, 4, seed) - 0.5f;
                switch (p)
                {
                    case Pattern.Metal:
                        // The shine is centred on v = 0.68, so it is strongest in row 10 (v =
                        // 0.656), mixed about 44% towards white.
                        var highlight = MathF.Exp(-MathF.Pow((v - 0.68f) * 6f, 2f));
                        col = Color.Lerp(Canvas.Scale(baseColor, 0.65f + 0.45f * v), Color.White, highlight * 0.45f);
                        break;
                    case Pattern.Camo:
                        var a = TexNoise.Fractal(u, v, 2, seed, 2);
                        var b = TexNoise.Fractal(u, v, 2, seed + 9, 2);
                        if (a > 0.58f) col = Canvas.Scale(baseColor, 0.62f);
                        else if (b > 0.6f) col = Color.Lerp(baseColor, Canvas.Rgb(0xC8B888), 0.35f);
                        break;
                    case Pattern.Lines:
                        // Line centres fall between pixels, so the pixels on either side sit at d
                        // = 0.5 and take 80% of the line colour; at d = 1.5 only 13% is left.
                        var d = MathF.Min(MathF.Min(MathF.Abs(y - 3.5f), MathF.Abs(y - 11.5f)), MathF.Abs(x - 7.5f));
                        col = Color.Lerp(col, line, MathF.Exp(-d * d * 0.9f));
                        break;
                    case Pattern.Emblem:
                        var dd = MathF.Abs(u - 0.5f) + MathF.Abs(v - 0.55f);
                        if (dd < 0.3f) col = Color.Lerp(line, Color.White, 0.25f * (0.3f - dd) / 0.3f);
                        else if (dd < 0.36f) col = Canvas.Scale(baseColor, 0.6f);
                        break;
                    case Pattern.Glow:
                        var r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f));
                        // The glow reaches zero at r = 0.45, inside the swatch's half-width of
                        // 0.5, so the edges keep the base colour.
                        col = Color.Lerp(baseColor, Color.White, Math.Clamp(1f - r * 2.2f, 0f, 1f) * 0.8f);
                        break;
                    case Pattern.Knit:
                        if ((x + y) % 4 == 0) col = Canvas.Scale(col, 0.85f);
                        break;
                    case Pattern.Stripes:
                        if (y is 4 or 5 or 10 or 11) col = line;
                        break;
                }
                col = Canvas.Scale(col, 1f + grain * 0.12f);
                c[x0 + x, y0 + y] = col with { A = 1f };
            }
    }
}
