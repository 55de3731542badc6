/*
 * Drives simulated pointers through a stepped runtime and checks which UI object receives each
 * event. The tests build canvases and widgets with the UITest helpers, then move, press and
 * release the pointer, each call advancing one frame so that routing runs before the asserts.
 * Results are read from click lists, PointerLog components or widget state. Two tests work without
 * pointer input: one calls Raycast directly, the other invokes a UIEvent by itself.
 */
using System.Numerics;

namespace Metroguard.Engine.Tests.UI;

public sealed class PointerRoutingTests : UITest
{
    // At 1280x720 the canvas scale is 1 and its centre is the screen pixel (640, 360).
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// Each value names one change made to the same two overlapping buttons. TopWins and
    /// LowerCanvasOnTop have no case in the switch, as the first changes nothing and the second
    /// acts while the canvases are built.
    /// </summary>
    public enum Setup { TopWins, TopNotInteractable, TopGroupNotBlocking, TopInactive, TopNotRaycastTarget, TopButtonDisabled, GroupNotInteractable, LowerCanvasOnTop }

    [Theory]
    [InlineData(Setup.TopWins, "top")]
    [InlineData(Setup.TopNotInteractable, "bottom")]
    [InlineData(Setup.TopGroupNotBlocking, "bottom")]
    [InlineData(Setup.TopInactive, "bottom")]
    [InlineData(Setup.TopNotRaycastTarget, "bottom")]
    [InlineData(Setup.TopButtonDisabled, "bottom")]
    [InlineData(Setup.GroupNotInteractable, "bottom")]
    [InlineData(Setup.LowerCanvasOnTop, "bottom")]
    public void Click_goes_to_the_topmost_interactable_widget(Setup setup, string expected)
    {
        var low = MakeCanvas("Low");
        // Order -1 puts this canvas below Low's 0 although it is created later, so the sort order
        // and not the creation order has to decide.
        var high = setup == Setup.LowerCanvasOnTop ? MakeCanvas("High", -1) : low;
        var bottom = ButtonAt("bottom", low.Transform, Vector2.Zero, new(200, 200));
        // The extra parent lets a CanvasGroup affect the top button alone; on the canvas it would
        // cover the bottom button as well.
        var holder = new SceneObject("holder", high.Transform, rect: true);
        var top = ButtonAt("top", holder.Transform, new(50, 0), new(200, 200));
        var clicks = new List<string>();
        bottom.OnClick.AddListener(() => clicks.Add("bottom"));
        top.OnClick.AddListener(() => clicks.Add("top"));
        switch (setup)
        {
            case Setup.TopNotInteractable: top.Interactable = false; break;
            case Setup.TopGroupNotBlocking: holder.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case Setup.TopInactive: top.SceneObject.SetActive(false); break;
            case Setup.TopNotRaycastTarget: top.GetComponent<Image>()!.RaycastTarget = false; break;
            // The image goes off together with the button, so no enabled graphic of the top widget
            // is left over the bottom one.
            case Setup.TopButtonDisabled: top.Enabled = false; top.GetComponent<Image>()!.Enabled = false; break;
            case Setup.GroupNotInteractable: holder.AddComponent<CanvasGroup>().Interactable = false; break;
        }
        // The bottom button spans x -100 to 100 around the centre and the top one -50 to 150, so x
        // = 20 lies inside both and only the routing rules choose between them.
        Tap(Centre + new Vector2(20, 0));
        // Comparing the whole list also fails if both buttons, or neither, were clicked.
        Assert.Equal([expected], clicks);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_inactive_handlers_get_nothing()
    {
        var canvas = MakeCanvas();
        var panel = Widget("panel", canvas.Transform, Vector2.Zero, new(400, 400));
        var log = panel.SceneObject.AddComponent<PointerLog>();
        // The icon covers the tapped centre but has no pointer handler, so the events must climb
        // to its parent panel.
        Widget("icon", panel, Vector2.Zero, new(50, 50));
        Tap(Centre);
        Assert.Equal(["enter", "down", "up", "click"], log.Events);

        // The pointer still rests over the panel from the first tap, so only the disabled state of
        // the log keeps the second tap out of it.
        log.Enabled = false;
        log.Events.Clear();
        Tap(Centre);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void Drag_and_up_go_to_the_pressed_object_and_no_click_when_released_elsewhere()
    {
        var canvas = MakeCanvas();
        var a = Widget("a", canvas.Transform, new(-200, 0), new(100, 100)).SceneObject.AddComponent<PointerLog>();
        var b = Widget("b", canvas.Transform, new(200, 0), new(100, 100)).SceneObject.AddComponent<PointerLog>();
        // This is a's centre, x = 440 on screen; a reaches from 390 to 490, and b, centred at 840,
        // from 790 to 890.
        var start = Centre + new Vector2(-200, 0);
        PointerTo(start, true);
        PointerTo(start + new Vector2(5, 0), true);
        Assert.Equal(["enter", "down"], a.Events);
        // At x = 540 the pointer has left a and passed the drag threshold, so this one frame
        // yields exit, begin and the first drag.
        PointerTo(start + new Vector2(100, 0), true);
        PointerTo(start + new Vector2(400, 0), true);
        // Releasing at the same spot adds no drag. The up and end still go to a, which was
        // pressed, and no click follows because the pointer is now over b.
        PointerTo(start + new Vector2(400, 0), false);
        Assert.Equal(["enter", "down", "exit", "begin", "drag", "drag", "up", "end"], a.Events);
        Assert.Equal(new Vector2(395, 0), a.DragDelta); // the first 5 px were under the drag threshold
        Assert.Equal(["enter"], b.Events);
        // Hover is tracked apart from the press, so the pointer's entered object is b even though
        // b saw no down or up.
        Assert.Equal(b.SceneObject, Rt.Module<UIModule>().Pointer(0).PointerEnter);
    }

    [Fact]
    public void Button_clicks_only_when_released_over_it_and_tints_while_pressed()
    {
        var canvas = MakeCanvas();
        var button = ButtonAt("b", canvas.Transform, Vector2.Zero, new(100, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var image = button.GetComponent<Image>()!;

        PointerTo(Centre, true);
        Assert.True(button.IsPressed);
        Assert.Equal(button.Colors.Pressed, image.Tint);
        // The button reaches only 50 px from its centre, so 300 px is well outside and the release
        // there must cancel the click.
        PointerTo(Centre + new Vector2(300, 0), true);
        PointerTo(Centre + new Vector2(300, 0), false);
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);

        Tap(Centre);
        Assert.Equal(1, clicks);
        button.Interactable = false;
        // No frame runs between the setter and this check, so the tint has to change inside the
        // setter.
        Assert.Equal(button.Colors.Disabled, image.Tint);
        Tap(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Hit_tests_honour_scale_and_roll()
    {
        var canvas = MakeCanvas();
        var w = Widget("w", canvas.Transform, Vector2.Zero, new(100, 20));
        var ui = Rt.Module<UIModule>();
        // The widget covers 50 px to each side and 10 px up and down, so 45 across hits and 30
        // along y misses.
        Assert.NotNull(ui.Raycast(Centre + new Vector2(45, 0)));
        Assert.Null(ui.Raycast(Centre + new Vector2(0, 30)));
        // A quarter turn swaps the extents to 10 across and 50 along y, which reverses the two
        // results. No frame is stepped, so Raycast must use the current transform.
        w.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.Null(ui.Raycast(Centre + new Vector2(45, 0)));
        Assert.NotNull(ui.Raycast(Centre + new Vector2(0, 45)));
        // Scale applies on the widget's own x axis, which now runs along screen y: the reach there
        // is 50 * 2 = 100, and 95 hits.
        w.LocalScale = new Vector3(2, 1, 1);
        Assert.NotNull(ui.Raycast(Centre + new Vector2(0, 95)));
        // A zero scale cannot be inverted to map the point back into the widget, so the hit test
        // must answer with a miss.
        w.LocalScale = Vector3.Zero;
        Assert.Null(ui.Raycast(Centre));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_routing_goes_on()
    {
        var canvas = MakeCanvas();
        var button = ButtonAt("b", canvas.Transform, Vector2.Zero, new(100, 100));
        var after = 0;
        // The throwing listener is added first, so the counter in the second one moves only if the
        // event carries on after the exception.
        button.OnClick.AddListener(() => throw new InvalidOperationException("bad listener"));
        button.OnClick.AddListener(() => after++);
        Tap(Centre);
        Assert.Equal(1, after);
        Assert.Contains(Logs.Errors, e => e.Contains("bad listener"));
    }

    [Fact]
    public void Slider_follows_the_pointer_and_reports_changes()
    {
        var canvas = MakeCanvas();
        var root = Widget("slider", canvas.Transform, Vector2.Zero, new(200, 20));
        var fill = Widget("fill", root, Vector2.Zero, Vector2.Zero);
        var slider = root.SceneObject.AddComponent<Slider>();
        slider.Min = 0;
        slider.Max = 10;
        slider.FillRect = fill;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The track runs from -100 to 100, so -50 is a quarter of the way: (-50 + 100) / 200 * 10
        // = 2.5.
        PointerTo(Centre + new Vector2(-50, 0), true);
        Assert.Equal(2.5f, slider.Value, 3);
        // 150 lies past the end of the track, so the value is clamped to Max. The release at the
        // same place changes nothing and therefore reports nothing.
        PointerTo(Centre + new Vector2(150, 0), true);
        PointerTo(Centre + new Vector2(150, 0), false);
        Assert.Equal(10f, slider.Value);
        Assert.Equal([2.5f, 10f], values);
        Assert.Equal(200f, fill.Width, 3);
        // Setting Value from code notifies too and adds the third entry, while
        // SetValueWithoutNotify leaves the count at 3. The fill follows as 5 / 10 * 200 = 100.
        slider.Value = 5;
        Assert.Equal(100f, fill.Width, 3);
        slider.SetValueWithoutNotify(1);
        Assert.Equal(3, values.Count);
    }

    [Fact]
    public void Listeners_can_be_removed_while_the_event_runs()
    {
        var ev = new UIEvent<int>();
        var seen = new List<string>();
        // Declared before the first listener because that lambda captures the variable and reads
        // it only when the event runs, after it has been assigned.
        Action<int>? second = null;
        ev.AddListener(v => { seen.Add($"a{v}"); ev.RemoveListener(second!); });
        second = v => seen.Add($"b{v}");
        ev.AddListener(second);
        ev.Invoke(1);
        ev.Invoke(2);
        // b1 is present because a removal during an invoke does not affect the listeners of that
        // invoke; it shows in the second one, where only a runs.
        Assert.Equal(["a1", "b1", "a2"], seen);
        ev.RemoveAllListeners();
        Assert.Equal(0, ev.ListenerCount);
    }
}
