using System.Numerics;

namespace Metroguard.Engine;

/// <summary>Conversions between screen pixels (origin bottom-left) and widget rects.</summary>
public static class UIGeometry
{
    /// <summary>
    /// The point of <paramref name="rect"/>'s local space (pivot at the origin) under
    /// <paramref name="screenPoint"/>. <paramref name="camera"/> is unused for overlay canvases.
    /// False when the rect is collapsed (a zero scale).
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, object? camera, out Vector2 localPoint)
    {
        if (!Matrix4x4.Invert(rect.LocalToWorld, out var inv))
        {
            localPoint = default;
            return false;
        }
        var p = Vector3.Transform(new Vector3(screenPoint, 0), inv);
        localPoint = new Vector2(p.X, p.Y);
        return float.IsFinite(p.X) && float.IsFinite(p.Y);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, object? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>The screen pixel of a point in <paramref name="rect"/>'s local space.</summary>
    public static Vector2 LocalPointToScreenPoint(RectTransform rect, Vector2 localPoint)
    {
        var p = Vector3.Transform(new Vector3(localPoint, 0), rect.LocalToWorld);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The screen pixel of a rect's pivot.</summary>
    public static Vector2 ScreenPosition(RectTransform rect)
    {
        var p = rect.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The screen pixel at the centre of a rect.</summary>
    public static Vector2 ScreenCenter(RectTransform rect) => LocalPointToScreenPoint(rect, rect.Rect.Center);

    /// <summary>Axis-aligned bounds of the rect on screen.</summary>
    public static UIRect ScreenBounds(RectTransform rect)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rect.GetScreenCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return UIRect.FromMinMax(min, max);
    }
}
