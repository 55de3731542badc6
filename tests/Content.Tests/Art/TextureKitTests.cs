/*
 * Checks the generated textures by measurement, not against stored images: names, size, spread of
 * tone, seams of repeating tiles, transparent sprite borders and the distance between character
 * looks. Expected is the hand-kept list of names behind the per-texture theory and the exact-set
 * test, while the tiling rows come from the kit's own lists. Pixels are read from the shared kit
 * in Kits.Textures, which no test may change; the determinism test builds a second kit to compare
 * with it.
 */
using Metroguard.Content.Art;
using Metroguard.Engine;

namespace Metroguard.Content.Tests.Art;

public class TextureKitTests
{
    /// <summary>
    /// A texture added to or dropped from the kit has to be changed here too, or the exact-set test
    /// fails.
    /// </summary>
    private static readonly string[] Expected =
    [
        "facade_brick_red", "facade_brick_tan", "facade_concrete", "facade_plaster", "facade_glass", "facade_glass_bronze",
        "shopfront_a", "shopfront_b", "roof_gravel", "roof_slab",
        "facade_metal", "facade_far_warm", "facade_far_cool", "water",
        "road_asphalt", "road_lane", "road_crossing", "pavement", "kerb", "grass", "plaza",
        "blob_shadow", "glow", "smoke", "spark",
        "hero_brawler", "hero_flyer", "hero_climber", "hero_climber_alt",
        "soldier_0", "soldier_1", "soldier_2", "rocket_trooper_0", "rocket_trooper_1",
        "pedestrian_0", "pedestrian_1", "pedestrian_2", "pedestrian_3", "pedestrian_4", "pedestrian_5",
    ];

    public static TheoryData<string> AllNames() => [.. Expected];

    [Theory, MemberData(nameof(AllNames))]
    public void Texture_exists_is_small_and_has_detail(string name)
    {
        var t = Kits.Textures.Get(name);
        Assert.Equal(name, t.Name);
        Assert.InRange(t.Width, 32, 256);
        Assert.InRange(t.Height, 32, 256);
        Assert.True(t.Version > 0, "pixels were never applied");
        // Not one flat colour: many distinct pixels and a real spread of light or alpha.
        Assert.True(t.Pixels.Distinct().Count() >= 24, $"{name} has only {t.Pixels.Distinct().Count()} colours");
        static double Sd(double[] v)
        {
            var mean = v.Average();
            return Math.Sqrt(v.Average(x => (x - mean) * (x - mean)));
        }
        // Takes the larger of the brightness spread and the alpha spread, so a sprite of one
        // colour that fades in alpha still counts as detailed.
        var sd = Math.Max(Sd([.. t.Pixels.Select(p => p.R * 0.3 + p.G * 0.59 + p.B * 0.11)]), Sd([.. t.Pixels.Select(p => (double)p.A)]));
        Assert.True(sd > 4, $"{name} is nearly flat (sd {sd:0.0})");
    }

    [Fact]
    public void Kit_holds_exactly_the_documented_names()
    {
        var expected = Expected.ToHashSet();
        Assert.Equal(expected.Order(), Kits.Textures.Names.Order());
        Assert.Throws<KeyNotFoundException>(() => Kits.Textures.Get("no_such_texture"));
        // The group lists may name nothing outside Expected, so a misspelt entry in one of them
        // fails here.
        Assert.Subset(expected, TextureKit.TileBoth.Concat(TextureKit.TileU).Concat(TextureKit.HeroSkins)
            .Concat(TextureKit.Soldiers).Concat(TextureKit.RocketTroopers).Concat(TextureKit.Pedestrians).ToHashSet());
    }

    public static TheoryData<string, bool> Tiling()
    {
        // The flag says whether the v seam is checked as well: TileBoth has to match both ways,
        // TileU along u alone.
        var d = new TheoryData<string, bool>();
        foreach (var n in TextureKit.TileBoth) d.Add(n, true);
        foreach (var n in TextureKit.TileU) d.Add(n, false);
        return d;
    }

    /// <summary>
    /// The step across the wrap seam must look like a step inside the image: within a quarter of
    /// the sharpest interior column (or row) boundary, averaged along the seam. Grout and mortar
    /// lines at the seam vary by tile tone, hence the margin.
    /// </summary>
    [Theory, MemberData(nameof(Tiling))]
    public void Repeating_textures_match_at_their_edges(string name, bool alsoV)
    {
        var t = Kits.Textures.Get(name);
        Assert.Equal(TextureWrap.Repeat, t.Wrap);
        AssertSeamless(t, horizontal: true);
        if (alsoV) AssertSeamless(t, horizontal: false);
    }

    private static void AssertSeamless(Texture2D t, bool horizontal)
    {
        var n = horizontal ? t.Width : t.Height;
        // Mean, along the seam, of the summed R, G and B differences between two columns or two
        // rows, so 0 to 765. Alpha is not compared.
        double Step(int a, int b)
        {
            double sum = 0;
            var m = horizontal ? t.Height : t.Width;
            for (var k = 0; k < m; k++)
            {
                var p = horizontal ? t.GetPixel(a, k) : t.GetPixel(k, a);
                var q = horizontal ? t.GetPixel(b, k) : t.GetPixel(k, b);
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
            }
            return sum / m;
        }
        // n lines have n - 1 inner boundaries; the wrap from line n - 1 back to 0 is measured
        // apart. If the sharpest inner step is 40, a seam step of up to 50 passes.
        var worstInside = Enumerable.Range(0, n - 1).Max(i => Step(i, i + 1));
        var seam = Step(n - 1, 0);
        Assert.True(seam <= worstInside * 1.25, $"{t.Name}: {(horizontal ? "u" : "v")} seam step {seam:0.0} > worst interior {worstInside:0.0}");
    }

    [Theory]
    [InlineData("blob_shadow")]
    [InlineData("glow")]
    [InlineData("smoke")]
    [InlineData("spark")]
    public void Sprites_fade_out_before_their_border(string name)
    {
        var t = Kits.Textures.Get(name);
        Assert.Equal(TextureWrap.Clamp, t.Wrap);
        for (var i = 0; i < t.Width; i++)
        {
            // i serves as column and as row, so the sprite must be square for its four sides to be
            // covered in full.
            Assert.Equal(0, t.GetPixel(i, 0).A);
            Assert.Equal(0, t.GetPixel(i, t.Height - 1).A);
            Assert.Equal(0, t.GetPixel(0, i).A);
            Assert.Equal(0, t.GetPixel(t.Width - 1, i).A);
        }
        Assert.True(t.GetPixel(t.Width / 2, t.Height / 2).A > 150, $"{name} is faint in the middle");
    }

    [Fact]
    public void Body_palette_slots_cover_the_grid_once()
    {
        // Maps each slot to its cell in a 4 by 4 grid by truncating uv times 4: (0.1, 0.9) becomes
        // (0, 3), and row 3 is the top because v grows upwards. GetValues returns the slots in
        // order of value, which lets a slot's number index this list below.
        var cells = Enum.GetValues<BodySlot>().Select(s =>
        {
            var uv = BodyPalette.Uv(s);
            var (min, max) = BodyPalette.UvRect(s);
            Assert.InRange(uv.X, min.X, max.X);
            Assert.InRange(uv.Y, min.Y, max.Y);
            return ((int)(uv.X * 4), (int)(uv.Y * 4));
        }).ToList();
        Assert.Equal(16, cells.Distinct().Count());
        // Slot 0 is the top-left swatch.
        Assert.Equal((0, 3), cells[(int)BodySlot.Skin]);
    }

    [Fact]
    public void Character_looks_differ_from_each_other()
    {
        var looks = TextureKit.HeroSkins.Concat(TextureKit.Soldiers).Concat(TextureKit.RocketTroopers).Concat(TextureKit.Pedestrians)
            .Select(Kits.Textures.Get).ToList();
        for (var i = 0; i < looks.Count; i++)
            for (var j = i + 1; j < looks.Count; j++)
            {
                // Mean RGB difference per pixel, again out of 765, so two looks must differ over
                // much of the image or strongly in part of it.
                var diff = looks[i].Pixels.Zip(looks[j].Pixels, (p, q) => Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B)).Average();
                Assert.True(diff > 20, $"{looks[i].Name} and {looks[j].Name} look alike ({diff:0.0})");
            }
    }

    [Fact]
    public void Generation_is_deterministic()
    {
        var again = new TextureKit();
        foreach (var t in Kits.Textures.All)
            Assert.True(t.Pixels.AsSpan().SequenceEqual(again.Get(t.Name).Pixels), $"{t.Name} differs between builds");
    }
}
