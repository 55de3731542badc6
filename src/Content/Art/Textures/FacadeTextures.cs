/*
 * Paints building surfaces on a Canvas: walls with windows, glass curtain walls, shop fronts and
 * two kinds of roof. Each public method fills or paints a base, adds layers from back to front and
 * ends with ToTexture, so moving a step changes what covers what. Windowed passes its canvas to
 * PaintWall, then to Window once per 64-px cell. Where choices are random they come from a
 * RandomSource built from the seed inside the method, so adding or removing a draw shifts the
 * choices after it.
 */
using Metroguard.Engine;

namespace Metroguard.Content.Art;

/// <summary>
/// Building façades: 256 × 256, four bays by four storeys, tileable both ways. Shop fronts are
/// 256 × 128, one street-level storey, tileable along u. Roofs are 128 × 128, tileable both ways.
/// </summary>
internal static class FacadeTextures
{
    public const int Size = 256;
    /// <summary>
    /// One bay by one storey. Size must stay a multiple of it, or the window grid would leave a
    /// bare strip; 256 / 64 gives 4 × 4 cells.
    /// </summary>
    private const int Cell = 64;

    internal enum Wall { Brick, Concrete, Plaster }

    internal readonly record struct Style(Wall Wall, Color WallColor, Color FrameColor, float LitChance, bool Shutters, int Seed);

    private static readonly Color LitTop = Canvas.Rgb(0xFFE7A8);
    private static readonly Color LitBottom = Canvas.Rgb(0xF2A24E);
    private static readonly Color SkyTop = Canvas.Rgb(0xA9BCD2);
    private static readonly Color SkyBottom = Canvas.Rgb(0x3B4A63);

    public static Texture2D Windowed(string name, Style s)
    {
        var c = new Canvas(Size, Size);
        PaintWall(c, s);
        // One source serves all sixteen windows, bottom row first. A lit window takes two draws
        // and a dark one two or three, so a new LitChance can also change the curtains and blinds
        // of later windows.
        var rng = new RandomSource(s.Seed);
        for (var by = 0; by < Size / Cell; by++)
            for (var bx = 0; bx < Size / Cell; bx++)
                Window(c, bx * Cell, by * Cell, s, rng);
        return c.ToTexture(name);
    }

    private static void PaintWall(Canvas c, Style s)
    {
        c.Fill(s.WallColor);
        switch (s.Wall)
        {
            case Wall.Brick:
                // 8 × 3 bricks on 1-px mortar; 256 is a whole number of bricks and courses.
                var mortar = Color.Lerp(s.WallColor, Canvas.Rgb(0xD8CFC0), 0.7f);
                // A course is 4 px tall, giving 64 of them, an even number, so the half-brick
                // offset still alternates across the top edge. In odd rows the last brick starts
                // at x = 252 and wraps round to x = 3.
                for (var row = 0; row < Size / 4; row++)
                {
                    c.Rect(0, row * 4, Size, row * 4 + 1, mortar);
                    var offset = row % 2 * 4;
                    for (var b = 0; b < Size / 8; b++)
                    {
                        var x = b * 8 + offset;
                        c.Rect(x, row * 4 + 1, x + 1, row * 4 + 4, mortar);
                        var k = 0.86f + 0.26f * TexNoise.Hash(b, row, s.Seed);
                        c.Shade(x + 1, row * 4 + 1, x + 8, row * 4 + 4, k);
                    }
                }
                c.Grain(0.08f, 8, s.Seed + 1);
                break;
            case Wall.Concrete:
                c.Grain(0.12f, 4, s.Seed + 1);
                c.Speckle(0.05f, s.Seed + 2);
                for (var i = 0; i < Size; i += Cell)
                {
                    // Joints go on after the grain so they stay crisp. They lie on the low edge of
                    // each cell only, because the next cell or repeat supplies the other side.
                    c.Rect(0, i, Size, i + 1, Canvas.Scale(s.WallColor, 0.72f));
                    c.Rect(i, 0, i + 1, Size, Canvas.Scale(s.WallColor, 0.78f));
                    // Floor band with a cast shadow under it.
                    c.Rect(0, i + Cell - 6, Size, i + Cell - 2, Canvas.Scale(s.WallColor, 1.12f));
                    c.Rect(0, i + Cell - 8, Size, i + Cell - 6, Canvas.Scale(s.WallColor, 0.8f).WithAlpha(0.6f));
                }
                break;
            default:
                c.Grain(0.1f, 4, s.Seed + 1);
                c.Speckle(0.04f, s.Seed + 2);
                for (var i = 0; i < Size; i += Cell)
                    c.Rect(0, i + Cell - 4, Size, i + Cell - 1, Canvas.Scale(s.WallColor, 1.15f));
                break;
        }
    }

    /// <summary>
    /// Paints one window in the cell at (x0, y0). The glass is 36 × 34 px, and with shutters the
    /// whole spans x0 + 5 to x0 + 59, so it stays inside its own cell.
    /// </summary>
    private static void Window(Canvas c, int x0, int y0, Style s, RandomSource rng)
    {
        int l = x0 + 14, r = x0 + 50, b = y0 + 16, t = y0 + 50;
        var lit = rng.NextFloat() < s.LitChance;

        // Weather stain below the sill, then the sill and lintel.
        for (var y = y0 + 4; y < b - 3; y++)
            c.Rect(l + 2, y, r - 2, y + 1, Color.Black.WithAlpha(0.12f * (y - y0 - 4) / (b - y0 - 7f)));
        c.Rect(l - 3, b - 4, r + 3, b - 1, Canvas.Scale(s.FrameColor, 0.95f));
        c.Rect(l - 3, b - 5, r + 3, b - 4, Color.Black.WithAlpha(0.35f));
        c.Rect(l - 2, t, r + 2, t + 4, Canvas.Scale(s.WallColor, s.Wall == Wall.Brick ? 0.7f : 1.18f));

        // Recess shadow, glass, frame, cross bars.
        c.Rect(l - 1, b - 1, r + 1, t + 1, Color.Black.WithAlpha(0.45f));
        // The glass hides the recess shadow except for a one-pixel rim, which makes the window
        // look set into the wall.
        for (var y = b; y < t; y++)
        {
            var v = (y - b) / (float)(t - b);
            // Squaring v keeps the dark sky colour for longer: halfway up, the mix is 25% instead
            // of 50%.
            var glass = lit ? Color.Lerp(LitBottom, LitTop, v) : Color.Lerp(SkyBottom, SkyTop, v * v);
            c.Rect(l, y, r, y + 1, glass);
        }
        if (lit)
        {
            // A curtain or a lamp shape to break the flat glow.
            var curtain = Color.Lerp(LitBottom, Canvas.Rgb(0xB0603A), 0.5f);
            if (rng.NextFloat() < 0.5f) c.Rect(l, b, l + 7, t, curtain.WithAlpha(0.8f));
            else c.Rect(r - 9, b, r, t, curtain.WithAlpha(0.7f));
        }
        else
        {
            // Diagonal sky highlight.
            for (var y = b; y < t; y++)
            {
                // The band moves one pixel right per row and is clipped to the glass. In the
                // bottom row hx is l - 4, so only two of its six pixels remain.
                var hx = l + (y - b) - 4;
                c.Rect(Math.Max(l, hx), y, Math.Min(r, hx + 6), y + 1, Color.White.WithAlpha(0.16f));
            }
            if (rng.NextFloat() < 0.35f)
            {
                // For a draw between 0 and 1 the blind's lower edge lies 11 to 25 px above the
                // bottom of the glass. The blind is opaque, so it hides the sky highlight above
                // that edge.
                var blind = b + (int)((t - b) * (0.35f + 0.4f * rng.NextFloat()));
                c.Rect(l, blind, r, t, Canvas.Rgb(0xD9CBB0));
                for (var y = blind + 2; y < t; y += 3) c.Rect(l, y, r, y + 1, Canvas.Rgb(0xB8A98E));
            }
        }
        c.Frame(l, b, r, t, s.FrameColor, 2);
        c.Rect((l + r) / 2 - 1, b, (l + r) / 2 + 1, t, s.FrameColor);
        c.Rect(l, t - 11, r, t - 9, s.FrameColor);

        if (s.Shutters)
        {
            var sh = Canvas.Scale(s.FrameColor, 0.8f);
            c.Rect(l - 9, b, l - 2, t, sh);
            c.Rect(r + 2, b, r + 9, t, sh);
            for (var y = b + 2; y < t; y += 3)
            {
                c.Rect(l - 9, y, l - 2, y + 1, Canvas.Scale(sh, 0.75f));
                c.Rect(r + 2, y, r + 9, y + 1, Canvas.Scale(sh, 0.75f));
            }
        }
    }

    /// <summary>Curtain wall: mullions every 16 px, an opaque spandrel per storey, some panels lit.</summary>
    public static Texture2D Glass(string name, Color tintTop, Color tintBottom, Color spandrel, int seed)
    {
        var c = new Canvas(Size, Size);
        var rng = new RandomSource(seed);
        var mullion = Canvas.Rgb(0x2A3038);
        for (var floor = 0; floor < Size / Cell; floor++)
        {
            var y0 = floor * Cell;
            for (var col = 0; col < Size / 16; col++)
            {
                var x0 = col * 16;
                var lit = rng.NextFloat() < 0.15f;
                for (var y = y0 + 14; y < y0 + Cell; y++)
                {
                    var v = (y - y0 - 14) / (float)(Cell - 14);
                    var g = lit ? Color.Lerp(Canvas.Rgb(0xE0B878), Canvas.Rgb(0xFFE9C0), v) : Color.Lerp(tintBottom, tintTop, v);
                    c.Rect(x0, y, x0 + 16, y + 1, g);
                }
                // Lit panels short-circuit past the second draw, and the height is drawn only when
                // the test passes, so a panel uses one to three draws.
                if (!lit && rng.NextFloat() < 0.4f)
                    c.Rect(x0 + 2, y0 + 14, x0 + 16, y0 + 14 + rng.Range(8, 30), Color.Black.WithAlpha(0.18f));
            }
            // Warm reflection streaks running diagonally across each storey.
            for (var y = y0 + 14; y < y0 + Cell; y++)
                for (var k = 0; k < Size; k += 96)
                {
                    // Two pixels sideways per row give a shallow slant. The streak from k = 192
                    // crosses x = 256 partway up and continues from the left edge through the
                    // canvas wrap.
                    var hx = k + (y - y0) * 2;
                    c.Rect(hx, y, hx + 10, y + 1, Canvas.Rgb(0xFFD9A0, 0.18f));
                }
            c.Rect(0, y0, Size, y0 + 14, spandrel);
            c.Rect(0, y0 + 12, Size, y0 + 14, Canvas.Scale(spandrel, 1.3f));
            c.Rect(0, y0 + 1, Size, y0 + 2, Canvas.Scale(spandrel, 0.7f));
        }
        // Mullions follow the panels and streaks so that they stand in front; every fourth one, on
        // a cell boundary, is darker.
        for (var col = 0; col < Size / 16; col++)
            c.Rect(col * 16, 0, col * 16 + 2, Size, col % 4 == 0 ? Canvas.Scale(mullion, 0.7f) : mullion);
        c.Speckle(0.03f, seed + 5);
        return c.ToTexture(name);
    }

    /// <summary>Two shop units: display window, door, awning and a sign band. Street at row 0.</summary>
    public static Texture2D ShopFront(string name, Color wall, int seed)
    {
        const int w = Size, h = 128;
        var c = new Canvas(w, h);
        c.Fill(wall);
        c.Grain(0.1f, 4, seed);
        var rng = new RandomSource(seed);
        Color[] signs = [Canvas.Rgb(0x2E6E8E), Canvas.Rgb(0xB8412F), Canvas.Rgb(0x3C7A4A), Canvas.Rgb(0xD89A2B), Canvas.Rgb(0x6A3D7A), Canvas.Rgb(0x1F2F4F)];
        for (var unit = 0; unit < 2; unit++)
        {
            var ux = unit * 128;
            var sign = signs[rng.Range(0, signs.Length)];
            // Display window with warm interior and shelf silhouettes.
            for (var y = 8; y < 80; y++)
            {
                var v = (y - 8) / 72f;
                c.Rect(ux + 8, y, ux + 88, y + 1, Color.Lerp(Canvas.Rgb(0xE9A860), Canvas.Rgb(0xFFE4B0), v));
            }
            for (var i = 0; i < 5; i++)
            {
                var sx = ux + 12 + rng.Range(0, 64);
                var sh = rng.Range(10, 34);
                c.Rect(sx, 14, sx + rng.Range(4, 10), 14 + sh, Color.Lerp(sign, Color.Black, 0.4f).WithAlpha(0.75f));
            }
            c.Rect(ux + 8, 40, ux + 88, 42, Canvas.Rgb(0x5A4030, 0.7f));
            for (var y = 8; y < 80; y++)
            {
                // No clipping is needed: in the top row, y = 79, the streak ends at ux + 87, just
                // inside the window's right edge at ux + 88.
                var hx = ux + 8 + (y - 8);
                c.Rect(hx, y, hx + 8, y + 1, Color.White.WithAlpha(0.14f));
            }
            c.Frame(ux + 6, 6, ux + 90, 82, Canvas.Rgb(0x30302E), 2);
            c.Rect(ux + 47, 8, ux + 49, 80, Canvas.Rgb(0x30302E));
            // Door.
            c.Rect(ux + 98, 6, ux + 122, 84, Canvas.Rgb(0x30302E));
            c.Rect(ux + 101, 8, ux + 119, 78, Color.Lerp(Canvas.Rgb(0xC98B50), Canvas.Rgb(0x6B4A32), 0.3f));
            c.Rect(ux + 104, 30, ux + 116, 74, Canvas.Rgb(0xFFDCA0));
            c.Rect(ux + 114, 40, ux + 116, 46, Canvas.Rgb(0xD0C080));
            // Striped awning with a shadow beneath.
            c.Rect(ux + 4, 80, ux + 124, 84, Color.Black.WithAlpha(0.3f));
            for (var x = ux + 4; x < ux + 124; x++)
            {
                var stripe = (x - ux) / 8 % 2 == 0 ? sign : Canvas.Rgb(0xF2EBDC);
                c.Rect(x, 84, x + 1, 94, stripe);
                // Six of every eight columns hang two pixels lower, which scallops the edge. The
                // shadow had to be painted first to show in the gaps.
                if ((x - ux) % 8 < 6) c.Rect(x, 82, x + 1, 84, Canvas.Scale(stripe, 0.8f));
            }
            c.Rect(ux + 4, 93, ux + 124, 94, Canvas.Scale(sign, 0.6f));
            // Sign band with blocky lettering.
            c.Rect(ux + 10, 98, ux + 118, 116, Canvas.Scale(sign, 0.9f));
            c.Frame(ux + 10, 98, ux + 118, 116, Canvas.Scale(sign, 0.6f));
            var letters = rng.Range(4, 8);
            // Centres the word: each letter takes 10 px, so half its width is letters * 5. Six
            // letters start at ux + 34 and end at ux + 91, within the band's 10 to 118.
            var lx = ux + 64 - letters * 5;
            for (var i = 0; i < letters; i++)
            {
                c.Rect(lx + i * 10, 102, lx + i * 10 + 7, 112, Canvas.Rgb(0xFFF3D8));
                c.Rect(lx + i * 10 + 2, 104 + rng.Range(0, 4), lx + i * 10 + 5, 106 + rng.Range(2, 5), Canvas.Scale(sign, 0.9f));
            }
        }
        // The plinth and cornice are painted once across the full width, so they run unbroken from
        // one unit to the next.
        c.Rect(0, 0, w, 6, Canvas.Rgb(0x4A4642));
        c.Rect(0, 5, w, 6, Canvas.Rgb(0x6A6662));
        c.Rect(0, 122, w, 125, Canvas.Scale(wall, 1.15f));
        return c.ToTexture(name);
    }

    /// <summary>
    /// Grain and a stronger per-pixel speckle break up a flat grey, then a separate noise field
    /// picks the tar: pixels above 0.66 are blended 45% towards a dark tone, so a higher threshold
    /// shrinks the patches.
    /// </summary>
    public static Texture2D RoofGravel(string name, int seed)
    {
        var c = new Canvas(128, 128);
        c.Fill(Canvas.Rgb(0x77716A));
        c.Grain(0.18f, 4, seed);
        c.Speckle(0.22f, seed + 1);
        // A few tar patches.
        for (var y = 0; y < 128; y++)
            for (var x = 0; x < 128; x++)
                if (TexNoise.Fractal(x / 128f, y / 128f, 3, seed + 2, 3) > 0.66f)
                    c.Blend(x, y, Canvas.Rgb(0x403C38, 0.45f));
        return c.ToTexture(name);
    }

    /// <summary>
    /// Sixteen 32-px slabs, each scaled by its own random brightness before the joints and the
    /// final speckle go on.
    /// </summary>
    public static Texture2D RoofSlab(string name, int seed)
    {
        var c = new Canvas(128, 128);
        c.Fill(Canvas.Rgb(0xA49C8F));
        c.Grain(0.1f, 4, seed);
        var rng = new RandomSource(seed);
        for (var j = 0; j < 4; j++)
            for (var i = 0; i < 4; i++)
                c.Shade(i * 32 + 1, j * 32 + 1, i * 32 + 32, j * 32 + 32, 0.92f + 0.14f * rng.NextFloat());
        // A joint takes only pixel 0 of each slab, so at a repeat the last slab meets the next
        // tile's joint and the seam is no wider than the others.
        for (var i = 0; i < 128; i += 32)
        {
            c.Rect(0, i, 128, i + 1, Canvas.Rgb(0x6C665E));
            c.Rect(i, 0, i + 1, 128, Canvas.Rgb(0x6C665E));
        }
        c.Speckle(0.06f, seed + 1);
        return c.ToTexture(name);
    }
}
