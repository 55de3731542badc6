/*
 * Starts getter and setter tweens on UI objects. Each method names its object as Target, which
 * such tweens do not do themselves; without it, Tweens.Kill and IsTweening would not find them by
 * that object.
 */
using System.Numerics;

namespace Metroguard.Engine;

/// <summary>Tweens of widget colours, group fades and rect positions.</summary>
public static class UITweenExtensions
{
    public static ColorTween TweenColor(this Graphic g, Color to, float duration) =>
        Tweens.To(() => g.Color, c => g.Color = c, to, duration).SetTarget(g);

    public static ValueTween<float> TweenFade(this Graphic g, float alpha, float duration) =>
        Tweens.To(() => g.Color.A, a => g.Alpha = a, alpha, duration).SetTarget(g);

    public static ValueTween<float> TweenFade(this CanvasGroup group, float alpha, float duration) =>
        Tweens.To(() => group.Alpha, a => group.Alpha = a, alpha, duration).SetTarget(group);

    public static ValueTween<float> TweenFillAmount(this Image image, float to, float duration) =>
        Tweens.To(() => image.FillAmount, f => image.FillAmount = f, to, duration).SetTarget(image);

    /// <summary>
    /// Widened to a Vector3 because Tweens.To has no Vector2 overload; Z runs from 0 to 0 and is
    /// dropped on writing.
    /// </summary>
    public static ValueTween<Vector3> TweenAnchorPos(this RectTransform rt, Vector2 to, float duration) =>
        Tweens.To(() => new Vector3(rt.AnchoredPosition, 0), v => rt.AnchoredPosition = new Vector2(v.X, v.Y), new Vector3(to, 0), duration).SetTarget(rt);

    /// <summary>
    /// Widened like TweenAnchorPos. With SetRelative the end value is added to the starting size.
    /// </summary>
    public static ValueTween<Vector3> TweenSizeDelta(this RectTransform rt, Vector2 to, float duration) =>
        Tweens.To(() => new Vector3(rt.SizeDelta, 0), v => rt.SizeDelta = new Vector2(v.X, v.Y), new Vector3(to, 0), duration).SetTarget(rt);
}
