using System.Numerics;

namespace Metroguard.Engine;

public enum PointerButton { Left, Right, Middle }

/// <summary>What a widget is told about a pointer. One instance per pointer, reused every frame.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The camera that sees the pressed canvas; null for overlay canvases.</summary>
    public object? PressEventCamera { get; internal set; }
    public PointerButton Button { get; internal set; }
    /// <summary>The object under the pointer when it went down, before looking for handlers.</summary>
    public SceneObject? RawPointerPress { get; internal set; }
    /// <summary>The object that took the press (got the down event, or will get the click).</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The object that takes drag events for this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }
    /// <summary>The object under the pointer now.</summary>
    public SceneObject? PointerEnter { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public bool IsPressed { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
