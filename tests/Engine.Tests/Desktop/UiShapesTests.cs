/*
 * Checks UiShapes against shapes worked out by hand, with rectangles whose Y grows upward, and
 * FrameStats over a window that has wrapped round. Radial fills are measured with the Area helper,
 * which relies on the fan's centre being its first point. The other tests compare results with
 * plain numbers.
 */
using System.Numerics;
using Metroguard.Engine.Desktop;

namespace Metroguard.Engine.Tests.Desktop;

public sealed class UiShapesTests
{
    /// <summary>
    /// Sums the triangles between the first point and each following pair. The absolute value makes
    /// the turning direction irrelevant, and fewer than three points give 0.
    /// </summary>
    private static float Area(ReadOnlySpan<Vector2> fan)
    {
        var a = 0f;
        for (var k = 1; k + 1 < fan.Length; k++)
        {
            var u = fan[k] - fan[0];
            var v = fan[k + 1] - fan[0];
            a += MathF.Abs(u.X * v.Y - u.Y * v.X) * 0.5f;
        }
        return a;
    }

    [Theory]
    [InlineData(0, true, 0.25f)]
    [InlineData(1, false, 0.5f)]
    [InlineData(2, true, 0.75f)]
    [InlineData(3, false, 1f)]
    [InlineData(0, false, 0.125f)]
    public void Radial_fill_covers_its_share_of_the_rect(int origin, bool clockwise, float amount)
    {
        var rect = new UIRect(10, 20, 200, 100);
        Span<Vector2> pts = stackalloc Vector2[UiShapes.MaxRadialPoints];
        var n = UiShapes.RadialFill(rect, origin, clockwise, amount, pts);
        Assert.InRange(n, 3, UiShapes.MaxRadialPoints);
        Assert.Equal(rect.Center, pts[0]);
        // For example, 200 x 100 at 0.25 must cover 5000, give or take 1.
        Assert.Equal(rect.Width * rect.Height * amount, Area(pts[..n]), 1f);
    }

    [Fact]
    public void Radial_fill_starts_at_its_origin_and_turns_the_asked_way()
    {
        var rect = new UIRect(0, 0, 100, 100);
        Span<Vector2> pts = stackalloc Vector2[UiShapes.MaxRadialPoints];
        UiShapes.RadialFill(rect, FillOrigin.RadialTop, true, 0.1f, pts);
        Assert.True(Vector2.Distance(new Vector2(50, 100), pts[1]) < 1e-3f);
        Assert.True(pts[2].X > 50, "clockwise from the top heads right");
        // An empty fill returns no points at all.
        Assert.Equal(0, UiShapes.RadialFill(rect, 0, true, 0f, pts));
    }

    /// <summary>
    /// Origin 0 keeps the left or bottom edge and origin 1 the right or top one: a quarter of 100
    /// from the right starts at 75. An amount of 2 is held to the full rectangle.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0, 0, 25, 40)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 75, 0, 25, 40)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0, 0, 100, 20)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0, 20, 100, 20)]
    [InlineData(FillMethod.Horizontal, 0, 2f, 0, 0, 100, 40)]
    public void Linear_fill_keeps_the_origin_edge(FillMethod m, int origin, float amount, float x, float y, float w, float h) =>
        Assert.Equal(new UIRect(x, y, w, h), UiShapes.LinearFill(new UIRect(0, 0, 100, 40), m, origin, amount));

    /// <summary>
    /// The block is 20 x 40 and the result gives its left and top edges. Centred, that is (100 -
    /// 20) / 2 = 40 and 50 + 40 / 2 = 70.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0, 100)]
    [InlineData(TextAlignment.MiddleCenter, 40, 70)]
    [InlineData(TextAlignment.LowerRight, 80, 40)]
    public void Text_blocks_align_inside_the_rect(TextAlignment a, float x, float top) =>
        Assert.Equal(new Vector2(x, top), UiShapes.AlignBlock(new UIRect(0, 0, 100, 100), new Vector2(20, 20) * new Vector2(1, 2), a));

    [Fact]
    public void Fit_and_panel_radius_stay_inside_the_rect()
    {
        Assert.Equal(new UIRect(25, 0, 50, 50), UiShapes.Fit(new UIRect(0, 0, 100, 50), 1f));
        // The radius is capped at half the shorter side, 10 / 2 = 5; the larger rectangle below
        // has room for 8.
        Assert.Equal(5f, UiShapes.PanelRadius(new UIRect(0, 0, 100, 10), 2f));
        Assert.Equal(8f, UiShapes.PanelRadius(new UIRect(0, 0, 100, 100), 1f));
    }

    [Fact]
    public void Frame_stats_give_median_and_p99_of_the_last_window()
    {
        var s = new FrameStats(100);
        Assert.Equal(0f, s.Median);
        for (var i = 1; i <= 150; i++) s.Add(i);
        // The window holds 51..150.
        Assert.Equal(100, s.Count);
        // In the sorted window 51..150 the median is the 50th value, 100, and P99 the 99th, 149.
        Assert.Equal(100f, s.Median);
        Assert.Equal(149f, s.P99);
        var before = GC.GetAllocatedBytesForCurrentThread();
        s.Add(1000f);
        _ = s.P99;
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // The new sample pushed out the oldest one, 51, and is now the largest.
        Assert.Equal(1000f, s.Percentile(100));
    }
}
