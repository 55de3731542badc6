/*
 * Checks the icons that IconKit generates: that the expected names exist, that glyphs are white
 * masks which differ clearly from one another, and that the stretchable backgrounds survive
 * 9-slicing. The tests read the shared kit in Kits.Icons, so none of them may change its pixels;
 * the determinism test builds a second kit and compares it with that one.
 */
using Metroguard.Content.Art;
using Metroguard.Engine;

namespace Metroguard.Content.Tests.Art;

public class IconKitTests
{
    /// <summary>
    /// Rows come from the kit's own list, so a new glyph is put through the shape test without an
    /// edit here.
    /// </summary>
    public static TheoryData<string> GlyphNames() => [.. IconKit.Glyphs];

    [Fact]
    public void Kit_has_a_glyph_for_every_skill_and_button()
    {
        string[] wanted =
        [
            "gatling", "laser", "rockets", "drones", "punch", "kick", "grab", "throw", "jump", "fly", "cruise", "up_down",
            "drive", "drive_exit", "mech_enter", "mech_exit", "mech_missiles", "clear_crime", "settings", "pause", "close",
            "coin", "lock", "check", "star", "heart", "arrow", "crosshair", "panel", "button", "bar_fill", "circle",
        ];
        foreach (var n in wanted.Concat(IconKit.GiftSkills).Concat(IconKit.NormalSkills).Concat(IconKit.SpecialSkills))
            Assert.True(Kits.Icons.TryGet(n, out _), $"missing icon {n}");
        Assert.Equal(8, IconKit.GiftSkills.Distinct().Count());
        // Presence alone would miss extras: the totals must match too, so an icon that neither
        // list names fails here.
        Assert.Equal(IconKit.Glyphs.Length + IconKit.Backgrounds.Length, Kits.Icons.All.Count);
    }

    [Theory, MemberData(nameof(GlyphNames))]
    public void Glyph_is_white_fits_its_sprite_and_is_neither_empty_nor_a_blob(string name)
    {
        var t = Kits.Icons.Get(name);
        Assert.Equal(IconKit.GlyphSize, t.Width);
        Assert.Equal(IconKit.GlyphSize, t.Height);
        var coverage = t.Pixels.Average(p => p.A / 255.0);
        Assert.InRange(coverage, 0.06, 0.6);
        // The expected colour borrows the pixel's own alpha, so this compares RGB alone. Fully
        // transparent pixels are left out because their colour cannot be seen.
        Assert.All(t.Pixels.Where(p => p.A > 0), p => Assert.Equal(new Color32(255, 255, 255, p.A), p));
        // Nothing touches the border, so no part of the drawing is cut off.
        for (var i = 0; i < t.Width; i++)
        {
            Assert.True(t.GetPixel(i, 0).A == 0 && t.GetPixel(i, t.Height - 1).A == 0, $"{name} touches the top or bottom at x={i}");
            Assert.True(t.GetPixel(0, i).A == 0 && t.GetPixel(t.Width - 1, i).A == 0, $"{name} touches a side at y={i}");
        }
        // Edges are anti-aliased: some partial coverage exists.
        Assert.Contains(t.Pixels, p => p.A is > 20 and < 235);
    }

    /// <summary>Share of alpha that differs between two masks: 0 when identical, 1 when disjoint.</summary>
    private static double Difference(Texture2D a, Texture2D b)
    {
        // Divides the summed |p - q| by the summed max(p, q). Alphas 255, 0 against 255, 255 give
        // 255 / 510 = 0.5. Both masks need the same size, and at least one needs some alpha, or
        // the division is 0 / 0.
        double diff = 0, union = 0;
        for (var i = 0; i < a.Pixels.Length; i++)
        {
            int p = a.Pixels[i].A, q = b.Pixels[i].A;
            diff += Math.Abs(p - q);
            union += Math.Max(p, q);
        }
        return diff / union;
    }

    [Fact]
    public void No_two_glyphs_are_nearly_identical()
    {
        var glyphs = IconKit.Glyphs.Select(Kits.Icons.Get).ToList();
        var alike = new List<string>();
        for (var i = 0; i < glyphs.Count; i++)
            for (var j = i + 1; j < glyphs.Count; j++)
            {
                var d = Difference(glyphs[i], glyphs[j]);
                // Pairs are gathered before the assert, so one failure names them all.
                if (d < 0.3) alike.Add($"{glyphs[i].Name}~{glyphs[j].Name} ({d:0.00})");
            }
        Assert.True(alike.Count == 0, string.Join(", ", alike));
    }

    /// <summary>A 9-slice stretches the middle band, so it must not change along the stretch.</summary>
    [Theory]
    [InlineData("panel")]
    [InlineData("button")]
    [InlineData("bar_fill")]
    public void Backgrounds_are_uniform_between_their_slice_borders(string name)
    {
        var t = Kits.Icons.Get(name);
        var (bx, by) = IconKit.SliceBorder(name);
        // Staying below half the width leaves a middle band to stretch; by may be 0, but bx may
        // not.
        Assert.InRange(bx, 1, t.Width / 2 - 1);
        Assert.InRange(by, 0, t.Height / 2 - 1);
        for (var y = 0; y < t.Height; y++)
            for (var x = bx; x < t.Width - bx; x++)
                Assert.Equal(t.GetPixel(bx, y), t.GetPixel(x, y));
        // A vertical border of 0 means no slicing from top to bottom, so the checks after this
        // apply just to backgrounds sliced both ways.
        if (by == 0) return;
        for (var x = 0; x < t.Width; x++)
            for (var y = by; y < t.Height - by; y++)
                Assert.Equal(t.GetPixel(x, by), t.GetPixel(x, y));
        Assert.Equal(255, t.GetPixel(t.Width / 2, t.Height / 2).A);
        Assert.Equal(0, t.GetPixel(0, 0).A);
        Assert.Equal((0, 0), IconKit.SliceBorder("gatling"));
    }

    [Fact]
    public void Generation_is_deterministic()
    {
        var again = new IconKit();
        foreach (var t in Kits.Icons.All)
            Assert.True(t.Pixels.AsSpan().SequenceEqual(again.Get(t.Name).Pixels), $"{t.Name} differs between builds");
    }
}
