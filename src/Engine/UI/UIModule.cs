/*
 * Keeps the sorted list of canvases and walks their widget trees to lay out, hit-test, search and
 * draw. FrameStart fits the root canvases to the screen and then routes pointers, which find their
 * targets through Raycast. Raycast and BuildDrawList walk each tree in the same order, parent
 * before children and earlier siblings first, so the last graphic hit is the one drawn on top.
 * Both walks pass clip state by value, so a mask affects its own object and descendants but not
 * its siblings.
 */
using System.Numerics;

namespace Metroguard.Engine;

/// <summary>
/// Lays out the canvases, routes every pointer to the topmost widget under it at the start of
/// the frame (before updates), and lists what to draw. Canvases are taken in sort order; inside
/// one, later siblings lie on top of earlier ones and children on top of their parent.
/// </summary>
public sealed partial class UIModule : EngineModule
{
    /// <summary>
    /// Kept sorted by Before; drawing and hit testing both depend on this order.
    /// </summary>
    private readonly List<Canvas> canvases = new();
    private int canvasSeq;
    /// <summary>
    /// Best hit so far during a Raycast, shared with the recursive walk; null between calls.
    /// </summary>
    private Graphic? hit;

    public override int Order => -100;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>When false, pointers are not routed (a host that routes them itself).</summary>
    public bool RoutePointers { get; set; } = true;

    /// <summary>Live, enabled canvases in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        // A canvas that is removed and added again gets a new, higher number, so it moves behind
        // its equals in the list and is drawn over them.
        c.order = canvasSeq++;
        canvases.Add(c);
        SortCanvases();
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    /// <summary>
    /// Must run again when a canvas's SortOrder changes, as the walks read the list as it stands.
    /// </summary>
    internal void SortCanvases()
    {
        // Insertion sort: stable, and no comparer allocated.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            // Shifts larger entries right until c fits: for sort orders 0, 5, 2 the 5 moves to the
            // last slot and 2 lands between.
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
        // Layout comes first so that pointers are tested against rects fitted to the current
        // screen.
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
            // Nested canvases are reached through their root's tree, so starting from them too
            // would visit them twice.
            if (c.IsRoot && c.IsActiveAndEnabled && !c.WorldSpace) RaycastWalk(c.SceneObject.Transform, screen, false, default);
        }
        var h = hit;
        // Cleared again so the module doesn't hold on to a graphic after the call.
        hit = null;
        return h;
    }

    private void RaycastWalk(Transform t, Vector2 p, bool hasClip, UIRect clip)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || !o.IsAlive) return;
        // Components are scanned twice: a group, widget or mask may be listed after a graphic on
        // the same object and must still apply to it.
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.Enabled && !g.BlocksRaycasts:
                    // Leaves out the whole subtree, so the pointer can reach whatever lies behind
                    // it.
                    return;
                case Selectable s when s.Enabled && !s.IsInteractable():
                    return;
                case RectMask m when m.Enabled && t is RectTransform mrt:
                    // Nested masks narrow the clip to their overlap. A turned mask clips to its
                    // axis-aligned screen bounds, not to its exact outline.
                    clip = hasClip ? clip.Intersect(UIGeometry.ScreenBounds(mrt)) : UIGeometry.ScreenBounds(mrt);
                    hasClip = true;
                    break;
            }
        }
        if (hasClip && !clip.Contains(p)) return;
        // Overwrites any earlier hit, and children are walked afterwards, so the topmost graphic
        // wins without a depth comparison.
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsAlive && g.Enabled && g.RaycastTarget && g.Contains(p)) hit = g;
        var ch = t.children;
        for (var i = 0; i < ch.Count; i++) RaycastWalk(ch[i], p, hasClip, clip);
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

    /// <summary>
    /// Depth-first, parent before children. A matching name that isn't a usable widget doesn't end
    /// the search; its descendants and later siblings are still tried.
    /// </summary>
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
        // A Selectable decides alone: when it can't be interacted with, the object is refused even
        // if it has click or press handlers.
        if (o.GetComponent<Selectable>() is { } s) return s.IsInteractable();
        return HasHandler<IPointerClickHandler>(o) || HasHandler<IPointerDownHandler>(o);
    }

    /// <summary>
    /// Compares segments from the right while climbing the parents. For "Panel/Start", end is 11
    /// and the slash is at 5, so "Start" is checked against this object; end then becomes 5 and
    /// "Panel" is checked against the parent. Names must match exactly, including case.
    /// </summary>
    private static bool PathEndsWith(Transform t, string path)
    {
        var end = path.Length;
        for (var cur = t; cur is not null; cur = cur.Parent)
        {
            var slash = path.LastIndexOf('/', Math.Max(0, end - 1));
            var start = slash + 1;
            // An empty path, or one with a leading slash, runs out of characters here and never
            // matches.
            if (end <= 0 || !path.AsSpan(start, end - start).SequenceEqual(cur.SceneObject.Name)) return false;
            if (slash < 0) return true;
            end = slash;
        }
        // The path has more segments than the object has ancestors.
        return false;
    }

    // ---- drawing ----

    /// <summary>Fills <paramref name="items"/> (cleared first) with what to draw, back to front.</summary>
    public void BuildDrawList(List<UIDrawItem> items)
    {
        // Laid out again because widgets may have changed since FrameStart.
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
                    // Nested groups multiply: 0.5 inside 0.5 draws at 0.25.
                    alpha *= g.Alpha;
                    break;
                case Selectable s:
                    // Links the target graphic to the state tint if it was added after the widget.
                    _ = s.TargetGraphic;
                    break;
                case RectMask m when m.Enabled && t is RectTransform mrt:
                    clip = hasClip ? clip.Intersect(UIGeometry.ScreenBounds(mrt)) : UIGeometry.ScreenBounds(mrt);
                    hasClip = true;
                    break;
            }
        }
        // Alpha only shrinks by multiplication on the way down, so an invisible group ends the
        // walk for its whole subtree.
        if (alpha <= 0f) return;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsAlive && g.Enabled && t is RectTransform rt)
                AddItem(canvas, g, rt, alpha, hasClip, clip, items);
        var ch = t.children;
        for (var i = 0; i < ch.Count; i++) DrawWalk(canvas, ch[i], alpha, hasClip, clip, items);
    }

    /// <summary>
    /// Splits the widget's world matrix into the unrotated rect, angle and mirror flag that a draw
    /// item carries. Nothing is added when the result would be fully transparent or collapsed.
    /// </summary>
    private static void AddItem(Canvas canvas, Graphic g, RectTransform rt, float alpha, bool hasClip, UIRect clip, List<UIDrawItem> items)
    {
        var color = g.Color * g.Tint;
        color.A *= alpha;
        if (color.A <= 0f) return;
        var m = rt.LocalToWorld;
        // The matrix transforms row vectors: its first two rows are the widget's x and y axes on
        // screen, their lengths are the scales, and the fourth row is the pivot's position.
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        var sx = ax.Length();
        var sy = ay.Length();
        if (sx < 1e-6f || sy < 1e-6f) return;
        // A turn by θ sends up to (-sin θ, cos θ), so the angle is read back from the y axis: ay =
        // (-1, 0) gives 90 degrees.
        var angle = MathF.Atan2(-ay.X, ay.Y);
        var right = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // The x axis points against the turned right direction only when the widget is mirrored. A
        // negative y scale also ends up here, as a half turn plus a left-right flip.
        var flip = Vector2.Dot(ax, right) < 0;
        var r = rt.Rect;
        var w = r.Width * sx;
        var h = r.Height * sy;
        var piv = rt.Pivot;
        // Mirroring swaps the sides of the pivot: at pivot 0.2 and width 100, a flipped rect
        // starts 80 pixels left of the pivot instead of 20.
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
            // Other graphics go out as images with no sprite, carrying just the colour and rect.
            default:
                item.Kind = UIDrawKind.Image;
                break;
        }
        items.Add(item);
    }
}
