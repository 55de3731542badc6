using System.Numerics;

namespace Metroguard.Engine;

/// <summary>The transform of a UI widget: anchors, pivot and size inside its parent's rect, in reference pixels.</summary>
public class RectTransform : Transform
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    internal void CopyRectInto(RectTransform dst)
    {
        dst.AnchorMin = AnchorMin;
        dst.AnchorMax = AnchorMax;
        dst.Pivot = Pivot;
        dst.SizeDelta = SizeDelta;
    }
}
