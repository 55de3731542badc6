using System.Numerics;

namespace Metroguard.Engine.Desktop;

/// <summary>Screen-space shape maths for the UI drawer, free of any GPU call.</summary>
public static class UiShapes
{
    /// <summary>Most points <see cref="RadialFill"/> writes.</summary>
    public const int MaxRadialPoints = 8;

    /// <summary>
    /// The part of <paramref name="rect"/> a radial 360 fill covers, as a fan: the centre first,
    /// then boundary points in sweep order. Angles are measured in the rect's own unit square, so
    /// a quarter fill covers a quarter of any rect. Origin 0 bottom, 1 right, 2 top, 3 left (y up).
    /// Returns the number of points written; 0 for an empty fill.
    /// </summary>
    public static int RadialFill(UIRect rect, int origin, bool clockwise, float amount, Span<Vector2> points)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || points.Length < MaxRadialPoints) return 0;
        var start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        var sweep = amount * 360f * (clockwise ? -1f : 1f);
        var n = 0;
        points[n++] = rect.Center;
        points[n++] = OnSquare(rect, start);
        // Corners of the unit square sit at 45 + 90k degrees.
        var step = clockwise ? -1 : 1;
        var k = clockwise ? (int)MathF.Ceiling((start - 45f) / 90f) - 1 : (int)MathF.Floor((start - 45f) / 90f) + 1;
        for (; ; k += step)
        {
            var corner = 45f + 90f * k;
            var done = clockwise ? corner <= start + sweep : corner >= start + sweep;
            if (done) break;
            points[n++] = OnSquare(rect, corner);
        }
        points[n++] = OnSquare(rect, start + sweep);
        return n;
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> (counter-clockwise from +x) leaves the rect.</summary>
    public static Vector2 OnSquare(UIRect rect, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        d /= m;
        return rect.Center + d * rect.Size * 0.5f;
    }

    /// <summary>The part of a rect a horizontal or vertical fill covers (origin 0 left/bottom, 1 right/top).</summary>
    public static UIRect LinearFill(UIRect rect, FillMethod method, int origin, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.Horizontal)
        {
            var w = rect.Width * amount;
            return new UIRect(origin == FillOrigin.Right ? rect.XMax - w : rect.X, rect.Y, w, rect.Height);
        }
        var h = rect.Height * amount;
        return new UIRect(rect.X, origin == FillOrigin.Top ? rect.YMax - h : rect.Y, rect.Width, h);
    }

    /// <summary>The largest rect of the given aspect (width / height) centred in <paramref name="rect"/>.</summary>
    public static UIRect Fit(UIRect rect, float aspect)
    {
        if (aspect <= 0f || rect.Height <= 0f) return rect;
        var w = rect.Width;
        var h = w / aspect;
        if (h > rect.Height)
        {
            h = rect.Height;
            w = h * aspect;
        }
        return new UIRect(rect.Center.X - w * 0.5f, rect.Center.Y - h * 0.5f, w, h);
    }

    /// <summary>
    /// Top-left corner (y up, so the top edge's y) of a text block of <paramref name="block"/>
    /// size placed in <paramref name="rect"/> by <paramref name="alignment"/>.
    /// </summary>
    public static Vector2 AlignBlock(UIRect rect, Vector2 block, TextAlignment alignment)
    {
        var col = (int)alignment % 3;
        var row = (int)alignment / 3;
        var x = col switch { 0 => rect.X, 1 => rect.Center.X - block.X * 0.5f, _ => rect.XMax - block.X };
        var top = row switch { 0 => rect.YMax, 1 => rect.Center.Y + block.Y * 0.5f, _ => rect.Y + block.Y };
        return new Vector2(x, top);
    }

    /// <summary>Corner radius of a rounded panel: about 8 UI units, never past half the short side.</summary>
    public static float PanelRadius(UIRect rect, float pixelScale) =>
        MathF.Min(8f * MathF.Max(pixelScale, 0f), MathF.Min(rect.Width, rect.Height) * 0.5f);
}
