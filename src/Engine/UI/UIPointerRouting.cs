/*
 * Turns each pointer's phase into press, move, release and hover steps, and calls the matching
 * handlers on widgets. Route runs once per frame; each step hit-tests through Raycast, and
 * FindHandler climbs from the hit object to one that can respond. What must last between frames,
 * such as the pressed object, the drag target and the hovered object, lives in one
 * PointerEventData per pointer. Handlers may disable or destroy widgets, so Receives is asked
 * again before later calls in the same step.
 */
using System.Numerics;

namespace Metroguard.Engine;

// Pointer routing: presses, drags, releases, clicks and hover sent to the topmost widget under
// each pointer, or to the nearest ancestor that handles them.
public sealed partial class UIModule
{
    /// <summary>
    /// Cached static delegates let the generic Execute methods call any handler interface without
    /// allocating per event.
    /// </summary>
    private static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IDragHandler, PointerEventData> Drag = static (h, e) => h.OnDrag(e);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);
    private static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, e) => h.OnPointerEnter(e);
    private static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, e) => h.OnPointerExit(e);

    /// <summary>
    /// Indexed by pointer id; the same objects are reused for every event, so a handler that keeps
    /// one will see it change.
    /// </summary>
    private PointerEventData[] pointers = [];

    /// <summary>The state of pointer <paramref name="id"/> as widgets see it.</summary>
    public PointerEventData Pointer(int id)
    {
        EnsurePointers();
        return pointers[id];
    }


    private void EnsurePointers()
    {
        var cap = Runtime.Input.PointerCapacity;
        // A change of capacity replaces every entry; presses and hover held in the old ones are
        // not carried over.
        if (pointers.Length == cap) return;
        pointers = new PointerEventData[cap];
        for (var i = 0; i < cap; i++)
            pointers[i] = new PointerEventData { PointerId = i, Button = i switch { 1 => PointerButton.Right, 2 => PointerButton.Middle, _ => PointerButton.Left } };
    }

    private void Route(InputState input)
    {
        EnsurePointers();
        for (var id = 0; id < pointers.Length; id++)
        {
            ref readonly var p = ref input.GetPointer(id);
            var d = pointers[id];
            switch (p.Phase)
            {
                case PointerPhase.Began:
                    Press(d, p.Position);
                    break;
                case PointerPhase.Moved:
                case PointerPhase.Stationary:
                    // A pointer already down but not yet pressed here, for example because
                    // RoutePointers was off when it began, is pressed now.
                    if (!d.IsPressed) Press(d, p.Position);
                    else Move(d, p.Position, p.Delta);
                    break;
                case PointerPhase.Ended:
                    // Pointer 0 keeps hovering after release; the others leave the screen and lose
                    // their hover.
                    if (d.IsPressed) Release(d, p.Position, p.Delta, id != 0);
                    break;
                default:
                    // A pressed pointer with any other phase is released through the same path, so
                    // that no press is left hanging.
                    if (d.IsPressed) Release(d, p.Position, Vector2.Zero, id != 0);
                    else if (id == 0 && p.Position != d.Position)
                    {
                        // Only pointer 0 hovers unpressed, and it is tested again only when it has
                        // moved.
                        d.Position = p.Position;
                        UpdateHover(d, HitObject(p.Position));
                    }
                    break;
            }
        }
    }

    private SceneObject? HitObject(Vector2 screen) => Raycast(screen)?.SceneObject;

    private void Press(PointerEventData d, Vector2 pos)
    {
        d.Position = pos;
        d.PressPosition = pos;
        d.Delta = Vector2.Zero;
        d.IsPressed = true;
        d.Dragging = false;
        d.EligibleForClick = true;
        var target = HitObject(pos);
        // Hover is updated first, so Enter arrives before Down.
        UpdateHover(d, target);
        d.RawPointerPress = target;
        // The object that takes Down owns the press; without one, the nearest click handler does,
        // so widgets that only handle clicks still work. Both lookups start at the hit object and
        // climb.
        var press = Execute(target, d, Down) ?? FindHandler<IPointerClickHandler>(target);
        d.PointerPress = press;
        d.PointerDrag = FindHandler<IDragHandler>(target);
    }

    private void Move(PointerEventData d, Vector2 pos, Vector2 delta)
    {
        d.Position = pos;
        d.Delta = delta;
        // A still pointer skips the hit test, but the drag check below still runs.
        if (delta != Vector2.Zero) UpdateHover(d, HitObject(pos));
        ProcessDrag(d);
    }

    /// <summary>
    /// Starts a drag once the pointer has moved far enough from the press, then sends Drag for each
    /// step with movement. The step that begins a drag can also send its first Drag.
    /// </summary>
    private void ProcessDrag(PointerEventData d)
    {
        var drag = d.PointerDrag;
        if (drag is null) return;
        // A drag target that was destroyed or deactivated is dropped without an EndDrag.
        if (!Receives(drag))
        {
            d.PointerDrag = null;
            d.Dragging = false;
            return;
        }
        if (!d.Dragging)
        {
            // Squared lengths avoid a root: with the default threshold of 10, a move of (6, 8)
            // gives 100, which is not below 100, so the drag begins.
            if ((d.Position - d.PressPosition).LengthSquared() < DragThreshold * DragThreshold) return;
            ExecuteOn(drag, d, BeginDrag);
            d.Dragging = true;
            // Dragging a parent, such as a list around a button, takes the press away from the
            // button: it gets Up and no click. When one object handles both, it keeps its click.
            if (d.PointerPress is { } press && !ReferenceEquals(press, drag))
            {
                if (Receives(press)) ExecuteOn(press, d, Up);
                d.EligibleForClick = false;
                d.PointerPress = null;
            }
        }
        if (d.Delta != Vector2.Zero && Receives(drag)) ExecuteOn(drag, d, Drag);
    }

    private void Release(PointerEventData d, Vector2 pos, Vector2 delta, bool leaves)
    {
        d.Position = pos;
        d.Delta = delta;
        // Delivers the last movement before the release, and may even begin the drag here.
        ProcessDrag(d);
        var target = HitObject(pos);
        var press = d.PointerPress;
        if (press is not null && Receives(press))
        {
            ExecuteOn(press, d, Up);
            // A click needs the release to resolve to the same object as the press. Receives is
            // checked again because the Up handler may have destroyed or deactivated it.
            if (d.EligibleForClick && ReferenceEquals(FindHandler<IPointerClickHandler>(target), press) && Receives(press))
                ExecuteOn(press, d, Click);
        }
        if (d.Dragging && d.PointerDrag is { } drag && Receives(drag)) ExecuteOn(drag, d, EndDrag);
        d.PointerPress = null;
        d.PointerDrag = null;
        d.RawPointerPress = null;
        d.Dragging = false;
        d.EligibleForClick = false;
        d.IsPressed = false;
        // Runs after the reset, so Enter and Exit handlers see the pointer as no longer pressed.
        UpdateHover(d, leaves ? null : target);
    }

    private void UpdateHover(PointerEventData d, SceneObject? target)
    {
        var old = d.PointerEnter;
        if (ReferenceEquals(old, target)) return;
        // Stored before the calls so handlers already see the new target. Moving from Panel/A to
        // Panel/B sends Exit to A and Enter to B, and nothing to Panel, which holds both.
        d.PointerEnter = target;
        // Exit from the old object up to the first ancestor that also holds the new one; enter likewise.
        for (var t = old is not null && old.IsAlive ? old.Transform : null; t is not null; t = t.Parent)
        {
            if (target is not null && target.IsAlive && target.Transform.IsChildOf(t)) break;
            if (Receives(t.SceneObject)) ExecuteOn(t.SceneObject, d, Exit);
        }
        for (var t = target?.Transform; t is not null; t = t.Parent)
        {
            if (old is not null && old.IsAlive && old.Transform.IsChildOf(t)) break;
            if (Receives(t.SceneObject)) ExecuteOn(t.SceneObject, d, Enter);
        }
    }

    private static bool Receives(SceneObject o) => o.IsAlive && o.ActiveInHierarchy;

    /// <summary>
    /// Components without an enabled flag count as on; a Selectable must also be interactable.
    /// </summary>
    private static bool Handles(Component c)
    {
        if (!c.IsAlive) return false;
        var on = c switch
        {
            Behaviour b => b.Enabled,
            ToggleComponent tc => tc.Enabled,
            _ => true,
        };
        return on && (c is not Selectable s || s.IsInteractable());
    }

    private static bool HasHandler<T>(SceneObject o) where T : class
    {
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T && Handles(comps[i])) return true;
        return false;
    }

    /// <summary>The object itself or the nearest ancestor with an enabled handler of <typeparamref name="T"/>.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            // An inactive or unsuitable object doesn't stop the climb; its ancestors are still
            // tried.
            if (Receives(o) && HasHandler<T>(o)) return o;
        }
        return null;
    }

    private static SceneObject? Execute<T>(SceneObject? start, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        var o = FindHandler<T>(start);
        if (o is not null) ExecuteOn(o, d, call);
        // Returns the object found even if its handler threw, so a press is still tracked after a
        // failed Down.
        return o;
    }

    private static void ExecuteOn<T>(SceneObject o, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Checked right before each call, so a component disabled by an earlier handler on the
            // same object is skipped. An exception in one handler doesn't stop the others.
            if (c is not T h || !Handles(c)) continue;
            try { call(h, d); }
            catch (Exception e) { Log.Exception(e, c); }
        }
    }
}
