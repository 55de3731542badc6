/*
 * Shared helpers for the UI tests: a component that logs pointer events in order, and a base class
 * that builds canvases, widgets and buttons and feeds pointer input. Tests build the scene first,
 * then call PointerTo or Tap, which set the input state and step the runtime so that the events
 * have been delivered when the call returns.
 */
using System.Numerics;

namespace Metroguard.Engine.Tests.UI;

/// <summary>Records the pointer events one object receives.</summary>
public sealed class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Sum of the deltas of all drag events, so a test can compare the total movement whatever the
    /// number of frames.
    /// </summary>
    public Vector2 DragDelta;

    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e)
    {
        Events.Add("drag");
        DragDelta += e.Delta;
    }
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
}

public abstract class UITest : EngineTest
{
    protected const float Dt = 1f / 30f;

    protected static Canvas MakeCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var o = new SceneObject(name, null, rect: true);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A centred widget at <paramref name="pos"/> (anchored position) with an image.</summary>
    protected static RectTransform Widget(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name, parent, rect: true);
        var rt = (RectTransform)o.Transform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        // The image gives the widget a graphic that pointer hit tests can find.
        o.AddComponent<Image>();
        return rt;
    }

    protected static Button ButtonAt(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var rt = Widget(name, parent, pos, size);
        return rt.SceneObject.AddComponent<Button>();
    }

    /// <summary>
    /// Input is only sampled by a step, so each call is one frame; two states set without a step
    /// between them would lose the first.
    /// </summary>
    protected void PointerTo(Vector2 screen, bool down, int id = 0)
    {
        Rt.Input.SetPointer(id, down, screen);
        Rt.Step(Dt);
    }

    /// <summary>
    /// Press and release need separate frames to be seen as two changes.
    /// </summary>
    protected void Tap(Vector2 screen, int id = 0)
    {
        PointerTo(screen, true, id);
        PointerTo(screen, false, id);
    }
}
