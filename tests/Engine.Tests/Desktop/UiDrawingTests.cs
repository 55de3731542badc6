/*
 * Checks nine-slice geometry, world canvas placement, text layout and the antialiasing choice by
 * calling UiShapes, UiDrawer.TextEntry and DesktopOptions directly. The nine-slice calls write
 * into buffers the test owns and return how many entries are filled, so only the first n are read.
 * The text test needs a Runtime alive while its scene object is in use.
 */
using System.Numerics;
using Metroguard.Engine.Desktop;

namespace Metroguard.Engine.Tests.Desktop;

public sealed class UiDrawingTests
{
    [Fact]
    public void Nine_slice_keeps_corners_tiles_the_rect_and_maps_the_source_grid()
    {
        var rect = new UIRect(100, 50, 300, 120);
        var src = new UIRect(0, 0, 64, 64);
        Span<UIRect> d = stackalloc UIRect[9];
        Span<UIRect> s = stackalloc UIRect[9];
        var n = UiShapes.NineSlice(rect, src, new Vector4(20), 1.5f, d, s);
        Assert.Equal(9, n);
        var area = 0f;
        for (var k = 0; k < n; k++) area += d[k].Width * d[k].Height;
        // The patch areas must add up to 300 x 120 = 36000; a gap or an overlap would change the
        // sum.
        Assert.Equal(rect.Width * rect.Height, area, 1);
        // Bottom-left corner: 20 sprite pixels at 1.5 screen pixels each; centre source is the middle 24 pixels.
        Assert.Equal(new UIRect(100, 50, 30, 30), d[0]);
        Assert.Equal(new UIRect(0, 0, 20, 20), s[0]);
        Assert.Equal(new UIRect(20, 20, 24, 24), s[4]);
        // Index 4 is the centre patch. Borders of 20 x 1.5 = 30 leave 300 - 60 = 240 by 120 - 60 =
        // 60.
        Assert.Equal(new UIRect(130, 80, 240, 60), d[4]);
    }

    [Fact]
    public void Nine_slice_shrinks_borders_that_do_not_fit_and_skips_empty_patches()
    {
        Span<UIRect> d = stackalloc UIRect[9];
        Span<UIRect> s = stackalloc UIRect[9];
        // 20 px borders in a 30 px wide rect: both shrink to 15, leaving no middle column.
        var n = UiShapes.NineSlice(new UIRect(0, 0, 30, 100), new UIRect(0, 0, 64, 64), new Vector4(20), 1f, d, s);
        // Two columns by three rows remain; the empty middle column is not written.
        Assert.Equal(6, n);
        for (var k = 0; k < n; k++) Assert.Equal(15f, d[k].Width, 3);
        // A bar sliced only along its length.
        n = UiShapes.NineSlice(new UIRect(0, 0, 200, 16), new UIRect(0, 0, 64, 16), new Vector4(8, 0, 8, 0), 1f, d, s);
        // With no top or bottom border there is one row of three patches, and the middle one is
        // 200 - 8 - 8 = 184 wide. The buffers still hold entries of the previous call beyond the
        // third.
        Assert.Equal(3, n);
        Assert.Equal(184f, d[1].Width, 3);
    }

    [Fact]
    public void World_canvas_items_scale_about_the_projected_anchor()
    {
        var screen = new Vector2(1280, 720);
        // An item centred on the canvas lands centred on the anchor, at half size.
        var r = UiShapes.WorldCanvasRect(new UIRect(590, 350, 100, 20), screen, new Vector2(300, 200), 0.5f);
        // The item's centre is (640, 360), the middle of the screen, so it maps to the anchor
        // (300, 200). Its size halves to 50 x 10, which puts the corner at (300 - 25, 200 - 5).
        Assert.Equal(new UIRect(275, 195, 50, 10), r);
    }

    [Fact]
    public void Text_entry_splits_lines_and_keeps_colour_runs_per_code_point()
    {
        var runtime = new Runtime();
        var o = new SceneObject("t", null, rect: true);
        var text = o.AddComponent<Text>();
        // The last character is a surrogate pair, two chars but one code point. The tags and the
        // line break take no slot, so RunOf has six entries to check: a, b, c, d, e and the pair.
        text.Value = "ab<color=red>c\nd</color>e\U0001F600";
        var e = new UiDrawer.TextEntry();
        e.Build(text.DisplayText, text.Runs);
        Assert.Equal(2, e.LineCount);
        Assert.Equal([97, 98, 99], e.Line(0).ToArray());
        Assert.Equal([100, 101, 0x1F600], e.Line(1).ToArray());
        int[] runs = [e.RunOf[0], e.RunOf[1], e.RunOf[2], e.RunOf[3], e.RunOf[4], e.RunOf[5]];
        Assert.Equal(-1, runs[0]);
        Assert.Equal(-1, runs[1]);
        // The red run carries over the line break: c ends the first line and d starts the second,
        // yet both share one run. Text outside a colour tag has run -1.
        Assert.True(runs[2] >= 0 && runs[2] == runs[3]);
        Assert.Equal(Color.Red, e.RunColors[runs[2]]);
        Assert.Equal(-1, runs[4]);
        Assert.Equal(-1, runs[5]);

        // Rebuilding the same-sized text again allocates nothing.
        e.Build(text.DisplayText, text.Runs);
        var allocated = Allocations.Steady(() =>
        {
            for (var i = 0; i < 10; i++) e.Build(text.DisplayText, text.Runs);
        });
        Assert.Equal(0, allocated);
        // Nothing else here refers to the runtime after its construction, so this keeps it from
        // being collected while the text is in use.
        GC.KeepAlive(runtime);
    }

    /// <summary>
    /// Auto turns multisampling on except under software GL, while an explicit Msaa4x holds there
    /// too. The environment value "off" beats Msaa4x and "4x" beats Auto under software GL; "junk"
    /// does not turn it on when the setting is Off.
    /// </summary>
    [Theory]
    [InlineData(Antialiasing.Auto, null, false, true)]
    [InlineData(Antialiasing.Auto, null, true, false)]
    [InlineData(Antialiasing.Msaa4x, null, true, true)]
    [InlineData(Antialiasing.Off, null, false, false)]
    [InlineData(Antialiasing.Msaa4x, "off", false, false)]
    [InlineData(Antialiasing.Auto, "4x", true, true)]
    [InlineData(Antialiasing.Off, "junk", false, false)]
    public void Msaa_follows_the_setting_the_environment_and_software_gl(Antialiasing setting, string? env, bool software, bool expected) =>
        Assert.Equal(expected, DesktopOptions.ResolveMsaa(setting, env, software));
}
