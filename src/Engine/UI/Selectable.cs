/*
 * Turns pointer events into widget state and values. Selectable keeps pressed and hovered flags
 * and maps them to a tint, which the target graphic pulls through its tintSource back-reference
 * when its Tint is read, so no state change has to be pushed to it. Button raises its event on a
 * click, and Slider converts pointer positions to a value. Both call IsInteractable at the moment
 * they act, because enclosing groups can change between events. In Slider, value changes, range
 * changes and pointer input all end in Set, which stores the value, moves the rects and then
 * notifies.
 */
using System.Numerics;

namespace Metroguard.Engine;

/// <summary>Colours a selectable multiplies into its target graphic in each state.</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// A widget the player can use (button, slider). While not interactable, by itself or through
/// a <see cref="CanvasGroup"/>, it takes no pointer events and pointers pass through it.
/// </summary>
public abstract class Selectable : ToggleComponent, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [KeepOnCopy] private bool interactable = true;
    [KeepOnCopy] private Graphic? targetGraphic;
    [KeepOnCopy] private ColorBlock colors = ColorBlock.Default;
    private bool pressed, hovered;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            // Clears the flags so that a press or hover from before does not tint the widget when
            // it is made interactable again.
            if (!value) pressed = hovered = false;
        }
    }

    /// <summary>The graphic tinted by the state; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            // Looked up on first read and cached with its back-reference; while nothing is found,
            // each read searches again. Setting null therefore restores this lookup rather than
            // leaving the widget without a graphic.
            if (targetGraphic is null && IsAlive)
            {
                targetGraphic = SceneObject.GetComponent<Graphic>();
                if (targetGraphic is not null) targetGraphic.tintSource = this;
            }
            return targetGraphic;
        }
        set
        {
            // Another selectable may have claimed the old graphic since, so the link is cut only
            // while it still points here.
            if (targetGraphic is not null && ReferenceEquals(targetGraphic.tintSource, this)) targetGraphic.tintSource = null;
            targetGraphic = value;
            if (value is not null) value.tintSource = this;
        }
    }

    public ColorBlock Colors
    {
        get => colors;
        set => colors = value;
    }

    public bool IsPressed => pressed;

    public bool IsHovered => hovered;

    /// <summary>Interactable, enabled, and not switched off by any enclosing group.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !Enabled || !IsAlive) return false;
        // Starts at the widget's own object and climbs to the root. One enabled group with
        // Interactable false is enough to block, and a group nearer the widget cannot override it.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.Enabled && g.IsAlive && !g.Interactable) return false;
        }
        return true;
    }

    public Color CurrentTint
    {
        get
        {
            // Order sets priority: disabled beats pressed, and pressed beats hovered.
            // OnPointerEnter sets hovered without checking interactability, so this first test is
            // what keeps the disabled tint showing.
            if (!IsInteractable()) return colors.Disabled;
            if (pressed) return colors.Pressed;
            return hovered ? colors.Highlighted : colors.Normal;
        }
    }

    protected internal override void OnLiveChanged(bool live)
    {
        // Read for its side effect: it links the graphic on the same object, which would otherwise
        // stay untinted until something asked for TargetGraphic.
        _ = TargetGraphic;
        if (!live) pressed = hovered = false;
    }

    protected internal override void CopyInto(Component clone, CopyContext ctx)
    {
        base.CopyInto(clone, ctx);
        var c = (Selectable)clone;
        // Claims the graphic only if it lies in the clone's own tree. A reference to a graphic
        // elsewhere is kept, but taking its tintSource would make the clone's state tint a widget
        // that another selectable may drive.
        if (c.targetGraphic is not null && ReferenceEquals(c.targetGraphic.SceneObject.Transform.Root, c.SceneObject.Transform.Root))
            c.targetGraphic.tintSource = c;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) pressed = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => pressed = false;

    public virtual void OnPointerEnter(PointerEventData e) => hovered = true;

    public virtual void OnPointerExit(PointerEventData e) => hovered = false;
}

/// <summary>A pressable widget whose listeners run on click.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Listeners added at run time. A copy of the button starts with none.</summary>
    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks the button as if the player had (when interactable).</summary>
    public void Press()
    {
        if (IsInteractable() && IsActiveAndEnabled) OnClick.Invoke();
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between <see cref="Min"/> and <see cref="Max"/> shown by a fill rect and set by pressing or dragging.</summary>
public sealed class Slider : Selectable, IDragHandler
{
    [KeepOnCopy] private float min;
    [KeepOnCopy] private float max = 1f;
    [KeepOnCopy] private float value;
    [KeepOnCopy] private bool wholeNumbers;
    [KeepOnCopy] private SliderDirection direction;
    [KeepOnCopy] private RectTransform? fillRect;
    [KeepOnCopy] private RectTransform? handleRect;

    public UIEvent<float> OnValueChanged { get; } = new();

    public float Min
    {
        get => min;
        // Refits the value at once, so the order of range changes matters. From 0..1 with value 0,
        // Min = 2 gives the range 1..2 and value 1; Max = 10 then gives 2..10 and value 2, with an
        // event each time.
        set { min = value; Set(this.value, true); }
    }

    public float Max
    {
        get => max;
        set { max = value; Set(this.value, true); }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; Set(this.value, true); }
    }

    public SliderDirection Direction
    {
        get => direction;
        set { direction = value; UpdateVisuals(); }
    }

    /// <summary>Stretched from the start of its parent's rect to the value.</summary>
    public RectTransform? FillRect
    {
        get => fillRect;
        set { fillRect = value; UpdateVisuals(); }
    }

    /// <summary>Placed at the value along its parent's rect.</summary>
    public RectTransform? HandleRect
    {
        get => handleRect;
        set { handleRect = value; UpdateVisuals(); }
    }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // Works for an inverted range too: min 10, max 0 and value 7.5 give 0.25. A range of
        // almost no width gives 0 instead of dividing by it.
        get => MathF.Abs(max - min) < 1e-9f ? 0f : (value - min) / (max - min);
        set => Value = min + (max - min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the ends are sorted first.
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        var changed = v != value;
        value = v;
        UpdateVisuals();
        // Comes last so that listeners see the stored value and the moved rects.
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        var n = Math.Clamp(NormalizedValue, 0f, 1f);
        var axis = Vertical ? 1 : 0;
        if (fillRect.Alive())
        {
            Vector2 a0 = fillRect.AnchorMin, a1 = fillRect.AnchorMax;
            // The fill spans from the starting edge to the value: at 0.3 it covers 0 to 0.3, or
            // 0.7 to 1 when reversed. The other axis keeps its anchors.
            a0[axis] = Reversed ? 1f - n : 0f;
            a1[axis] = Reversed ? 1f : n;
            fillRect.SetAnchors(a0, a1);
        }
        if (handleRect.Alive())
        {
            Vector2 a0 = handleRect.AnchorMin, a1 = handleRect.AnchorMax;
            a0[axis] = a1[axis] = Reversed ? 1f - n : n;
            handleRect.SetAnchors(a0, a1);
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        // Measures against the parent's rect because the fill and handle themselves move with the
        // value. Without a usable parent, the slider's own rect serves.
        var area = (fillRect?.Parent ?? handleRect?.Parent) as RectTransform ?? Transform as RectTransform;
        if (area is null || !UIGeometry.ScreenPointToLocalPointInRectangle(area, screen, null, out var local)) return;
        var r = area.Rect;
        var axis = Vertical ? 1 : 0;
        var len = r.Size[axis];
        if (len <= 0) return;
        // With a 200-unit area and a centred pivot, Min is -100, so a local position of -50 gives
        // 0.25, or 0.75 when reversed. Points past the ends clamp to them.
        var n = Math.Clamp((local[axis] - r.Min[axis]) / len, 0f, 1f);
        NormalizedValue = Reversed ? 1f - n : n;
    }
}
