using System.Numerics;

namespace Metroguard.Content.Art;

/// <summary>
/// A signed distance field in icon units (negative inside) with a bounding box. Icons are drawn
/// in a square from −1 to 1 on both axes, y up.
/// </summary>
internal readonly record struct Shape(Func<Vector2, float> Distance, Vector2 Min, Vector2 Max)
{
    public static Shape Circle(Vector2 c, float r) =>
        new(p => Vector2.Distance(p, c) - r, c - new Vector2(r), c + new Vector2(r));

    public static Shape Circle(float x, float y, float r) => Circle(new Vector2(x, y), r);

    public static Shape Ring(float x, float y, float r, float width) => Circle(x, y, r).Stroke(width);

    /// <summary>A rectangle of half size (hx, hy) with corner radius r.</summary>
    public static Shape RoundRect(float x, float y, float hx, float hy, float r)
    {
        var c = new Vector2(x, y);
        var b = new Vector2(hx - r, hy - r);
        return new(p =>
        {
            var q = Vector2.Abs(p - c) - b;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        }, c - new Vector2(hx, hy), c + new Vector2(hx, hy));
    }

    /// <summary>A line from a to b with round caps.</summary>
    public static Shape Line(Vector2 a, Vector2 b, float width)
    {
        var h = width / 2f;
        return new(p =>
        {
            var pa = p - a;
            var ba = b - a;
            var t = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(ba.LengthSquared(), 1e-8f), 0f, 1f);
            return (pa - ba * t).Length() - h;
        }, Vector2.Min(a, b) - new Vector2(h), Vector2.Max(a, b) + new Vector2(h));
    }

    public static Shape Line(float x0, float y0, float x1, float y1, float width) => Line(new(x0, y0), new(x1, y1), width);

    /// <summary>A filled polygon (any winding, simple outline) from x, y pairs.</summary>
    public static Shape Polygon(params float[] xy)
    {
        var v = new Vector2[xy.Length / 2];
        for (var i = 0; i < v.Length; i++) v[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        var min = v.Aggregate(Vector2.Min);
        var max = v.Aggregate(Vector2.Max);
        return new(p =>
        {
            var d = Vector2.DistanceSquared(p, v[0]);
            var inside = false;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
                d = MathF.Min(d, b.LengthSquared());
                if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < e.X * (p.Y - v[i].Y) / e.Y + v[i].X) inside = !inside;
            }
            return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
        }, min, max);
    }

    /// <summary>An arc of radius r from angle a0 to a1 (degrees, counter-clockwise from +x), round caps.</summary>
    public static Shape Arc(float x, float y, float r, float a0, float a1, float width)
    {
        var c = new Vector2(x, y);
        var s = a0 * MathF.PI / 180f;
        var span = (a1 - a0) * MathF.PI / 180f;
        var e0 = c + r * new Vector2(MathF.Cos(s), MathF.Sin(s));
        var e1 = c + r * new Vector2(MathF.Cos(s + span), MathF.Sin(s + span));
        var h = width / 2f;
        return new(p =>
        {
            var q = p - c;
            var ang = MathF.Atan2(q.Y, q.X) - s;
            ang -= MathF.Floor(ang / MathF.Tau) * MathF.Tau;
            if (ang <= span) return MathF.Abs(q.Length() - r) - h;
            return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - h;
        }, c - new Vector2(r + h), c + new Vector2(r + h));
    }

    /// <summary>A polyline with round joints.</summary>
    public static Shape Path(float width, params float[] xy)
    {
        var parts = new List<Shape>();
        for (var i = 0; i + 3 < xy.Length; i += 2) parts.Add(Line(xy[i], xy[i + 1], xy[i + 2], xy[i + 3], width));
        return Union([.. parts]);
    }

    public static Shape Union(params Shape[] shapes)
    {
        var min = shapes.Select(s => s.Min).Aggregate(Vector2.Min);
        var max = shapes.Select(s => s.Max).Aggregate(Vector2.Max);
        return new(p =>
        {
            var d = float.MaxValue;
            foreach (var s in shapes) d = MathF.Min(d, s.Distance(p));
            return d;
        }, min, max);
    }

    /// <summary>The outline of this shape, <paramref name="width"/> thick, centred on its edge.</summary>
    public Shape Stroke(float width)
    {
        var f = Distance;
        var h = width / 2f;
        return new(p => MathF.Abs(f(p)) - h, Min - new Vector2(h), Max + new Vector2(h));
    }

    /// <summary>Grows (positive) or shrinks the shape by <paramref name="r"/>.</summary>
    public Shape Offset(float r)
    {
        var f = Distance;
        return new(p => f(p) - r, Min - new Vector2(MathF.Max(r, 0)), Max + new Vector2(MathF.Max(r, 0)));
    }

    /// <summary>Rotated by <paramref name="degrees"/> counter-clockwise around (x, y).</summary>
    public Shape Rotate(float degrees, float x = 0f, float y = 0f)
    {
        var f = Distance;
        var c = new Vector2(x, y);
        var a = -degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(a);
        var corners = new[] { Min, Max, new Vector2(Min.X, Max.Y), new Vector2(Max.X, Min.Y) }
            .Select(k => Turn(k - c, -sin, cos) + c).ToArray();
        return new(p => f(Turn(p - c, sin, cos) + c), corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }

    /// <summary>Moved by (dx, dy).</summary>
    public Shape Move(float dx, float dy)
    {
        var f = Distance;
        var d = new Vector2(dx, dy);
        return new(p => f(p - d), Min + d, Max + d);
    }

    /// <summary>Mirrored across the vertical axis x = 0.</summary>
    public Shape MirrorX()
    {
        var f = Distance;
        return new(p => f(new Vector2(-p.X, p.Y)), new Vector2(-Max.X, Min.Y), new Vector2(-Min.X, Max.Y));
    }

    private static Vector2 Turn(Vector2 v, float sin, float cos) => new(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
}
