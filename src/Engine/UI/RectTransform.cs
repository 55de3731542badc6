using System.Numerics;

namespace Metroguard.Engine;

public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// The transform of a UI widget: anchors, pivot and size inside its parent's rect, in canvas
/// units. The local origin is the pivot. <see cref="AnchoredPosition"/> is the pivot's offset from
/// the anchor reference point and is read from <see cref="Transform.LocalPosition"/>; when the
/// parent's rect changes (a resize, a new size or anchors) children are moved so that their
/// anchored positions stay the same.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100, 100);
    // The anchor reference point this rect was last laid out against, and for which parent.
    private Vector2 laidRef;
    private Transform? laidParent;
    private bool laid;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => ChangeShape(ref anchorMin, value, true);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => ChangeShape(ref anchorMax, value, true);
    }

    /// <summary>The point (0..1 of the rect) that the rect is placed, scaled and turned about.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => ChangeShape(ref pivot, value, true);
    }

    /// <summary>Size beyond the span of the anchors (the size itself when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => ChangeShape(ref sizeDelta, value, false);
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            var p = LocalPosition;
            return new Vector2(p.X - laidRef.X, p.Y - laidRef.Y);
        }
        set
        {
            laidRef = AnchorReference();
            laidParent = parent;
            laid = true;
            LocalPosition = new Vector3(laidRef.X + value.X, laidRef.Y + value.Y, LocalPosition.Z);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - OffsetMin;
            var a = AnchoredPosition;
            SizeDelta = sizeDelta - d;
            AnchoredPosition = a + d * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - OffsetMax;
            var a = AnchoredPosition;
            SizeDelta = sizeDelta + d;
            AnchoredPosition = a + d * pivot;
        }
    }

    /// <summary>The size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (parent is RectTransform p) return (anchorMax - anchorMin) * p.Size + sizeDelta;
            var c = SceneObject.GetComponent<Canvas>();
            return c is not null ? c.Size : sizeDelta;
        }
    }

    /// <summary>The rect in local space (the pivot is the origin).</summary>
    public UIRect Rect
    {
        get
        {
            var s = Size;
            return new UIRect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var ps = parent is RectTransform p ? p.Size : Vector2.Zero;
        var sd = sizeDelta;
        var i = (int)axis;
        sd[i] = size - ps[i] * (anchorMax[i] - anchorMin[i]);
        SizeDelta = sd;
    }

    /// <summary>Sets both anchors at once (one layout step instead of two).</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        var a = AnchoredPosition;
        SyncSubtree();
        anchorMin = min;
        anchorMax = max;
        AnchoredPosition = a;
        RelayoutChildren();
    }

    /// <summary>Fills the parent's rect, inset by <paramref name="inset"/> on each side.</summary>
    public void Stretch(float inset = 0)
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Corners in world space (screen pixels under an overlay canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>Corners in screen pixels (origin bottom-left), in the same order as <see cref="GetWorldCorners"/>.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        Span<Vector3> w = stackalloc Vector3[4];
        GetWorldCorners(w);
        for (var i = 0; i < 4 && i < corners.Length; i++) corners[i] = new Vector2(w[i].X, w[i].Y);
    }

    /// <summary>The anchor reference point in the parent's local space, from the parent's current rect.</summary>
    private Vector2 AnchorReference()
    {
        if (parent is not RectTransform p) return Vector2.Zero;
        var ps = p.Size;
        var min = -p.pivot * ps;
        return min + ps * Vector2.Lerp(anchorMin, anchorMax, pivot);
    }

    /// <summary>Records the current layout as the one to keep, unless already recorded for this parent.</summary>
    private void Sync()
    {
        if (laid && ReferenceEquals(laidParent, parent)) return;
        laidRef = AnchorReference();
        laidParent = parent;
        laid = true;
    }

    private void ChangeShape(ref Vector2 field, Vector2 value, bool keepAnchored)
    {
        if (field == value) return;
        var a = AnchoredPosition;
        SyncSubtree();
        field = value;
        if (keepAnchored) AnchoredPosition = a;
        RelayoutChildren();
    }

    /// <summary>Records the layout of every descendant before this rect changes shape.</summary>
    internal void SyncSubtree()
    {
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform c) continue;
            c.Sync();
            c.SyncSubtree();
        }
    }

    /// <summary>Moves descendants so that their anchored positions stay as recorded.</summary>
    internal void RelayoutChildren()
    {
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform c) continue;
            c.Relayout();
        }
    }

    private void Relayout()
    {
        if (!laid || !ReferenceEquals(laidParent, parent))
        {
            Sync();
        }
        else
        {
            var r = AnchorReference();
            if (r != laidRef)
            {
                var p = LocalPosition;
                LocalPosition = new Vector3(p.X + r.X - laidRef.X, p.Y + r.Y - laidRef.Y, p.Z);
                laidRef = r;
            }
        }
        RelayoutChildren();
    }

    internal void CopyRectInto(RectTransform dst)
    {
        dst.anchorMin = anchorMin;
        dst.anchorMax = anchorMax;
        dst.pivot = pivot;
        dst.sizeDelta = sizeDelta;
    }
}
