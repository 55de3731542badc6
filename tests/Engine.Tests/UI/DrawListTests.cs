/*
 * Builds small canvases, asks the UI module for its draw list and checks the order, colour,
 * geometry and text of the items. The caller owns the list and passes it in again, and each build
 * replaces its contents. Expected screen positions are measured from the centre of a 1280x720
 * screen, (640, 360).
 */
using System.Numerics;

namespace Metroguard.Engine.Tests.UI;

public sealed class DrawListTests : UITest
{
    [Fact]
    public void Items_come_in_draw_order_with_group_alpha_tint_and_fill()
    {
        var back = MakeCanvas("Back", 0);
        var front = MakeCanvas("Front", 10);
        // Created before the panel but expected last, because its canvas has the higher order.
        var top = Widget("top", front.Transform, Vector2.Zero, new(10, 10));
        var panel = Widget("panel", back.Transform, Vector2.Zero, new(400, 300));
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var bar = Widget("bar", panel, new(0, 100), new(200, 20));
        var img = bar.GetComponent<Image>()!;
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        // Out of range on purpose: the draw item must carry it clamped to 1.
        img.FillAmount = 1.7f;
        img.Color = new Color(1, 0, 0, 0.8f);
        var hidden = Widget("hidden", panel, Vector2.Zero, new(5, 5));
        hidden.SceneObject.SetActive(false);
        var label = new SceneObject("label", panel, rect: true);
        var text = label.AddComponent<Text>();
        text.Value = "Score <color=#7AF4FB>12</color>";
        text.FontSize = 20;
        back.SceneObject.Transform.Find("panel")!.SceneObject.AddComponent<Button>();

        var items = new List<UIDrawItem>();
        Rt.Module<UIModule>().BuildDrawList(items);
        Assert.Equal(["panel", "bar", "label", "top"], items.Select(i => i.Graphic.Name));
        var barItem = items[1];
        Assert.Equal(1f, barItem.FillAmount);
        Assert.Equal(ImageType.Filled, barItem.ImageType);
        // The tint's alpha times the group's: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, barItem.Color.A, 4);
        // The centre is (640, 460), so the corner is (640 - 100, 460 - 10).
        Assert.Equal(new UIRect(540, 450, 200, 20), barItem.Rect);
        Assert.Equal(0.5f, items[0].Color.A, 4);
        var textItem = items[2];
        Assert.Equal(UIDrawKind.Text, textItem.Kind);
        Assert.Equal("Score 12", textItem.Text);
        Assert.Equal(text.Version, textItem.TextVersion);
        Assert.Equal(20f, textItem.FontSize);

        // A group at alpha 0 drops its whole subtree from the list, not just the panel.
        panel.GetComponent<CanvasGroup>()!.Alpha = 0;
        Rt.Module<UIModule>().BuildDrawList(items);
        Assert.Equal(["top"], items.Select(i => i.Graphic.Name));
    }

    [Fact]
    public void Rotation_and_flip_are_reported_about_the_pivot()
    {
        var canvas = MakeCanvas();
        var w = Widget("w", canvas.Transform, new(100, 0), new(40, 20));
        w.LocalEulerAngles = new Vector3(0, 0, 30);
        // The negative X scale is split in two: its sign becomes FlipX and its size doubles the
        // width, 40 to 80. Rotation is reported apart, so the rectangle keeps its unrotated size.
        w.LocalScale = new Vector3(-2, 1, 1);
        var items = new List<UIDrawItem>();
        Rt.Module<UIModule>().BuildDrawList(items);
        var it = Assert.Single(items);
        Assert.Equal(30f, it.Rotation, 3);
        Assert.True(it.FlipX);
        Assert.Equal(new Vector2(740, 360), it.Pivot);
        Assert.Equal(80f, it.Rect.Width, 3);
        Assert.Equal(20f, it.Rect.Height, 3);
    }

    [Fact]
    public void Building_the_draw_list_and_routing_allocate_nothing_per_frame()
    {
        var canvas = MakeCanvas();
        for (var i = 0; i < 50; i++)
        {
            var b = ButtonAt("b" + i, canvas.Transform, new(i * 5 - 100, 0), new(40, 40));
            var label = new SceneObject("t", b.Transform, rect: true).AddComponent<Text>();
            label.Value = "<color=red>" + i + "</color>";
        }
        var items = new List<UIDrawItem>();
        var ui = Rt.Module<UIModule>();
        Rt.Input.SetPointer(0, true, new Vector2(600, 360));
        Frames(3);
        // Builds once before measuring, so the list has already grown to hold its 100 items, one
        // image and one text for each of 50 buttons.
        ui.BuildDrawList(items);
        var allocated = Allocations.Steady(() =>
        {
            for (var f = 0; f < 20; f++)
            {
                // The buttons overlap at 5-pixel steps, so this sweep crosses their edges and
                // makes routing do real work.
                Rt.Input.SetPointer(0, true, new Vector2(600 + f, 360));
                Rt.Step(Dt);
                ui.BuildDrawList(items);
            }
        });
        Assert.Equal(0, allocated);
        Assert.Equal(100, items.Count);
    }
}
