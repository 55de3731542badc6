/*
 * Checks where rect transforms land on screen, given their anchors, pivots, offsets and the canvas
 * scale. Widgets are placed on a canvas, the screen or a parent is resized, and the results are
 * read back through UIGeometry or the transform itself. Canvas units are multiplied by the scale
 * factor to get screen pixels, measured from the bottom left.
 */
using System.Numerics;

namespace Metroguard.Engine.Tests.UI;

public sealed class LayoutTests : UITest
{
    private static void Near(Vector2 expected, Vector2 actual, float tol = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    private static (Vector2 Min, Vector2 Max) ScreenRect(RectTransform rt)
    {
        var b = UIGeometry.ScreenBounds(rt);
        return (b.Min, b.Max);
    }

    [Theory]
    [InlineData(2400, 1080)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void Widgets_keep_their_anchored_places_when_the_screen_changes(int w, int h)
    {
        var canvas = MakeCanvas();
        var corner = Widget("corner", canvas.Transform, Vector2.Zero, new(100, 50));
        corner.SetAnchors(Vector2.One, Vector2.One);
        corner.Pivot = Vector2.One;
        // Set after the anchors and pivot, so that it is the final word on the position.
        corner.AnchoredPosition = new(-20, -20);
        var panel = Widget("panel", canvas.Transform, Vector2.Zero, Vector2.Zero);
        panel.Stretch(10);
        var left = Widget("left", panel, Vector2.Zero, new(40, 40));
        left.SetAnchors(new(0, 0.5f), new(0, 0.5f));
        left.AnchoredPosition = new(30, 0);
        left.LocalScale = new Vector3(0.5f, 0.5f, 1);

        Rt.Screen.Width = w;
        Rt.Screen.Height = h;
        // The screen size changed after the widgets were placed; the layout is checked after one
        // frame.
        Frames(1);

        // The scale is the geometric mean of the width and height ratios to 1280x720. For
        // 1920x1080 both are 1.5, so s = 1.5; for 1024x768 it is sqrt(0.8 * 1.0667), about 0.924.
        var s = MathF.Sqrt(w / 1280f * (h / 720f));
        Assert.Equal(s, canvas.ScaleFactor, 4);
        Near(new Vector2(w / s, h / s), canvas.Size, 0.05f);
        Near(new Vector2(-20, -20), corner.AnchoredPosition);
        var (cmin, cmax) = ScreenRect(corner);
        Near(new Vector2(w - 20 * s, h - 20 * s), cmax);
        // The pivot is the top right corner, so the 100x50 box extends left and down from the
        // 20-unit margin: 20 + 100 and 20 + 50.
        Near(new Vector2(w - 120 * s, h - 70 * s), cmin);
        var (pmin, pmax) = ScreenRect(panel);
        Near(new Vector2(10 * s, 10 * s), pmin);
        Near(new Vector2(w - 10 * s, h - 10 * s), pmax);
        // The panel's inset of 10 plus the offset of 30 gives 40. Scaling by 0.5 about the centred
        // pivot halves the size to 20 but leaves the centre in place.
        Near(new Vector2(40 * s, h / 2f), UIGeometry.ScreenCenter(left));
        var (lmin, lmax) = ScreenRect(left);
        Near(new Vector2(20 * s, 20 * s), lmax - lmin);
    }

    [Fact]
    public void Parent_size_changes_move_anchored_children_and_native_size_follows_the_sprite()
    {
        var canvas = MakeCanvas();
        var bar = Widget("bar", canvas.Transform, Vector2.Zero, new(216, 40));
        bar.Pivot = new Vector2(0, 0.5f);
        var end = Widget("end", bar, Vector2.Zero, new(10, 10));
        end.SetAnchors(new(1, 0.5f), new(1, 0.5f));
        end.AnchoredPosition = new Vector2(-5, 0);
        // With the bar's pivot on its left edge, its right edge is at local x 216, and 216 - 5 =
        // 211. Tripling the width moves the child to 643 while its anchored offset stays -5, with
        // no frame stepped in between.
        Assert.Equal(211, end.LocalPosition.X, 3);
        bar.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 216 * 3);
        Assert.Equal(new Vector2(-5, 0), end.AnchoredPosition);
        Assert.Equal(216 * 3 - 5, end.LocalPosition.X, 3);

        var img = end.GetComponent<Image>()!;
        // The sprite covers 48x24 of a 64x32 texture, and native size must follow the sprite's
        // region.
        img.Sprite = new Sprite(new Texture2D(64, 32), new UIRect(0, 0, 48, 24), "part");
        img.SetNativeSize();
        Assert.Equal(new Vector2(48, 24), end.Size);
    }

    [Fact]
    public void Offsets_and_stretch_anchors_size_the_rect()
    {
        var canvas = MakeCanvas();
        var panel = Widget("p", canvas.Transform, Vector2.Zero, new(400, 200));
        var child = Widget("c", panel, Vector2.Zero, Vector2.Zero);
        // Stretched along the parent's bottom edge: the width is the parent's 400 less 10 on each
        // side, and the height comes from the offsets alone, 30 - 0.
        child.SetAnchors(new(0, 0), new(1, 0));
        child.OffsetMin = new Vector2(10, 0);
        child.OffsetMax = new Vector2(-10, 30);
        Assert.Equal(new Vector2(380, 30), child.Size);
        var b = UIGeometry.ScreenBounds(child);
        Near(new Vector2(640 - 190, 360 - 100), b.Min);
    }

    [Fact]
    public void Pixel_perfect_canvas_maps_local_positions_from_the_screen_centre()
    {
        Rt.Screen.Width = 1920;
        Rt.Screen.Height = 1080;
        var overlay = MakeCanvas("Overlay", 5);
        overlay.Scaling = CanvasScaling.PixelPerfect;
        var arrow = Widget("arrow", overlay.Transform, Vector2.Zero, new(32, 32));
        arrow.LocalPosition = new Vector3(100, -50, 0);
        // At scale 1 the centre is (960, 540), so the offset (100, -50) lands on (1060, 490)
        // without being multiplied by 1.5.
        Near(new Vector2(1060, 490), UIGeometry.ScreenPosition(arrow));
        Assert.Equal(1f, overlay.ScaleFactor);
        Near(new Vector2(100, -50), overlay.ScreenToCanvas(new Vector2(1060, 490)));
        Assert.True(UIGeometry.ScreenPointToLocalPointInRectangle(arrow, new Vector2(1070, 480), null, out var local));
        Near(new Vector2(10, -10), local);
        // The arrow reaches 16 pixels from its centre: 10 to the right is inside, 30 is outside.
        Assert.True(UIGeometry.RectangleContainsScreenPoint(arrow, new Vector2(1070, 480)));
        Assert.False(UIGeometry.RectangleContainsScreenPoint(arrow, new Vector2(1090, 480)));
    }

    [Fact]
    public void A_copied_widget_keeps_its_layout()
    {
        var canvas = MakeCanvas();
        var w = Widget("w", canvas.Transform, new(30, 40), new(50, 60));
        w.SetAnchors(new(0, 0), new(0, 0));
        w.AnchoredPosition = new(30, 40);
        // The copy must carry over the non-default anchors' layout as well as the components.
        var copy = SceneObject.Instantiate(w.SceneObject, canvas.Transform);
        var ct = (RectTransform)copy.Transform;
        Assert.Equal(w.AnchoredPosition, ct.AnchoredPosition);
        Assert.Equal(w.Size, ct.Size);
        Assert.NotNull(copy.GetComponent<Image>());
    }
}
