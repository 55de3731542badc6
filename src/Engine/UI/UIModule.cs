using System.Numerics;

namespace Metroguard.Engine;

/// <summary>
/// Lays out the canvases, routes every pointer to the topmost widget under it at the start of
/// the frame (before updates), and lists what to draw. Canvases are taken in sort order; inside
/// one, later siblings lie on top of earlier ones and children on top of their parent.
/// </summary>
public sealed class UIModule : EngineModule
{
    private static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IDragHandler, PointerEventData> Drag = static (h, e) => h.OnDrag(e);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);
    private static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, e) => h.OnPointerEnter(e);
    private static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, e) => h.OnPointerExit(e);

    private readonly List<Canvas> canvases = new();
    private PointerEventData[] pointers = [];
    private int canvasSeq;
    private Graphic? hit;

    public override int Order => -100;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>When false, pointers are not routed (a host that routes them itself).</summary>
    public bool RoutePointers { get; set; } = true;

    /// <summary>Live, enabled canvases in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The state of pointer <paramref name="id"/> as widgets see it.</summary>
    public PointerEventData Pointer(int id)
    {
        EnsurePointers();
        return pointers[id];
    }

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.order = canvasSeq++;
        canvases.Add(c);
        SortCanvases();
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    internal void SortCanvases()
    {
        // Insertion sort: stable, and no comparer allocated.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.order < b.order;

    public override void FrameStart()
    {
        UpdateLayout();
        if (RoutePointers) Route(Runtime.Input);
    }

    /// <summary>Fits every canvas to the screen; widgets keep their anchored positions.</summary>
    public void UpdateLayout()
    {
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].IsRoot) canvases[i].UpdateLayout();
    }

    // ---- hit testing ----

    /// <summary>The topmost graphic that catches pointers at <paramref name="screen"/>, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        hit = null;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsRoot && c.IsActiveAndEnabled) RaycastWalk(c.SceneObject.Transform, screen, false, default);
        }
        var h = hit;
        hit = null;
        return h;
    }

    private void RaycastWalk(Transform t, Vector2 p, bool hasClip, UIRect clip)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || !o.IsAlive) return;
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.Enabled && !g.BlocksRaycasts:
                    return;
                case Selectable s when s.Enabled && !s.IsInteractable():
                    return;
                case RectMask m when m.Enabled && t is RectTransform mrt:
                    clip = hasClip ? clip.Intersect(UIGeometry.ScreenBounds(mrt)) : UIGeometry.ScreenBounds(mrt);
                    hasClip = true;
                    break;
            }
        }
        if (hasClip && !clip.Contains(p)) return;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsAlive && g.Enabled && g.RaycastTarget && g.Contains(p)) hit = g;
        var ch = t.children;
        for (var i = 0; i < ch.Count; i++) RaycastWalk(ch[i], p, hasClip, clip);
    }

    // ---- pointer routing ----

    private void EnsurePointers()
    {
        var cap = Runtime.Input.PointerCapacity;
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
                    if (!d.IsPressed) Press(d, p.Position);
                    else Move(d, p.Position, p.Delta);
                    break;
                case PointerPhase.Ended:
                    if (d.IsPressed) Release(d, p.Position, p.Delta, id != 0);
                    break;
                default:
                    if (d.IsPressed) Release(d, p.Position, Vector2.Zero, id != 0);
                    else if (id == 0 && p.Position != d.Position)
                    {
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
        UpdateHover(d, target);
        d.RawPointerPress = target;
        var press = Execute(target, d, Down) ?? FindHandler<IPointerClickHandler>(target);
        d.PointerPress = press;
        d.PointerDrag = FindHandler<IDragHandler>(target);
    }

    private void Move(PointerEventData d, Vector2 pos, Vector2 delta)
    {
        d.Position = pos;
        d.Delta = delta;
        if (delta != Vector2.Zero) UpdateHover(d, HitObject(pos));
        ProcessDrag(d);
    }

    private void ProcessDrag(PointerEventData d)
    {
        var drag = d.PointerDrag;
        if (drag is null) return;
        if (!Receives(drag))
        {
            d.PointerDrag = null;
            d.Dragging = false;
            return;
        }
        if (!d.Dragging)
        {
            if ((d.Position - d.PressPosition).LengthSquared() < DragThreshold * DragThreshold) return;
            ExecuteOn(drag, d, BeginDrag);
            d.Dragging = true;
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
        ProcessDrag(d);
        var target = HitObject(pos);
        var press = d.PointerPress;
        if (press is not null && Receives(press))
        {
            ExecuteOn(press, d, Up);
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
        UpdateHover(d, leaves ? null : target);
    }

    private void UpdateHover(PointerEventData d, SceneObject? target)
    {
        var old = d.PointerEnter;
        if (ReferenceEquals(old, target)) return;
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
            if (Receives(o) && HasHandler<T>(o)) return o;
        }
        return null;
    }

    private static SceneObject? Execute<T>(SceneObject? start, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        var o = FindHandler<T>(start);
        if (o is not null) ExecuteOn(o, d, call);
        return o;
    }

    private static void ExecuteOn<T>(SceneObject o, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || !Handles(c)) continue;
            try { call(h, d); }
            catch (Exception e) { Log.Exception(e, c); }
        }
    }

    // ---- finding widgets ----

    /// <summary>
    /// The first active, interactable widget (a button, a slider or any pointer handler) whose
    /// name is <paramref name="nameOrPath"/> or whose path ends with it ("Panel/Start").
    /// </summary>
    public SceneObject? FindWidget(string nameOrPath)
    {
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsRoot || !c.IsActiveAndEnabled) continue;
            var f = FindWidgetIn(c.SceneObject.Transform, nameOrPath);
            if (f is not null) return f;
        }
        return null;
    }

    private static SceneObject? FindWidgetIn(Transform t, string path)
    {
        var o = t.SceneObject;
        if (!o.IsAlive || !o.ActiveInHierarchy) return null;
        if (PathEndsWith(t, path) && IsWidget(o)) return o;
        var ch = t.children;
        for (var i = 0; i < ch.Count; i++)
        {
            var f = FindWidgetIn(ch[i], path);
            if (f is not null) return f;
        }
        return null;
    }

    private static bool IsWidget(SceneObject o)
    {
        if (o.GetComponent<Selectable>() is { } s) return s.IsInteractable();
        return HasHandler<IPointerClickHandler>(o) || HasHandler<IPointerDownHandler>(o);
    }

    private static bool PathEndsWith(Transform t, string path)
    {
        var end = path.Length;
        for (var cur = t; cur is not null; cur = cur.Parent)
        {
            var slash = path.LastIndexOf('/', Math.Max(0, end - 1));
            var start = slash + 1;
            if (end <= 0 || !path.AsSpan(start, end - start).SequenceEqual(cur.SceneObject.Name)) return false;
            if (slash < 0) return true;
            end = slash;
        }
        return false;
    }

    // ---- drawing ----

    /// <summary>Fills <paramref name="items"/> (cleared first) with what to draw, back to front.</summary>
    public void BuildDrawList(List<UIDrawItem> items)
    {
        UpdateLayout();
        items.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsRoot && c.IsActiveAndEnabled) DrawWalk(c, c.SceneObject.Transform, 1f, false, default, items);
        }
    }

    private static void DrawWalk(Canvas canvas, Transform t, float alpha, bool hasClip, UIRect clip, List<UIDrawItem> items)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || !o.IsAlive) return;
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.Enabled:
                    alpha *= g.Alpha;
                    break;
                case RectMask m when m.Enabled && t is RectTransform mrt:
                    clip = hasClip ? clip.Intersect(UIGeometry.ScreenBounds(mrt)) : UIGeometry.ScreenBounds(mrt);
                    hasClip = true;
                    break;
            }
        }
        if (alpha <= 0f) return;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsAlive && g.Enabled && t is RectTransform rt)
                AddItem(canvas, g, rt, alpha, hasClip, clip, items);
        var ch = t.children;
        for (var i = 0; i < ch.Count; i++) DrawWalk(canvas, ch[i], alpha, hasClip, clip, items);
    }

    private static void AddItem(Canvas canvas, Graphic g, RectTransform rt, float alpha, bool hasClip, UIRect clip, List<UIDrawItem> items)
    {
        var color = g.Color * g.Tint;
        color.A *= alpha;
        if (color.A <= 0f) return;
        var m = rt.LocalToWorld;
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        var sx = ax.Length();
        var sy = ay.Length();
        if (sx < 1e-6f || sy < 1e-6f) return;
        var angle = MathF.Atan2(-ay.X, ay.Y);
        var right = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var flip = Vector2.Dot(ax, right) < 0;
        var r = rt.Rect;
        var w = r.Width * sx;
        var h = r.Height * sy;
        var piv = rt.Pivot;
        var px = flip ? 1f - piv.X : piv.X;
        var origin = new Vector2(m.M41, m.M42);
        var item = new UIDrawItem
        {
            Graphic = g,
            Canvas = canvas,
            Rect = new UIRect(origin.X - px * w, origin.Y - piv.Y * h, w, h),
            Pivot = origin,
            Rotation = angle * MathX.Rad2Deg,
            FlipX = flip,
            PixelScale = sy,
            Color = color,
            HasClip = hasClip,
            Clip = clip,
        };
        switch (g)
        {
            case Image img:
                item.Kind = UIDrawKind.Image;
                item.Sprite = img.Sprite;
                item.ImageType = img.Type;
                item.FillMethod = img.FillMethod;
                item.FillOrigin = img.FillOrigin;
                item.FillClockwise = img.FillClockwise;
                item.FillAmount = img.FillAmount;
                item.PreserveAspect = img.PreserveAspect;
                break;
            case Text txt:
                item.Kind = UIDrawKind.Text;
                item.Text = txt.DisplayText;
                item.TextVersion = txt.Version;
                item.FontSize = txt.FontSize * sy;
                item.Alignment = txt.Alignment;
                item.Bold = txt.Bold;
                break;
            default:
                item.Kind = UIDrawKind.Image;
                break;
        }
        items.Add(item);
    }
}
