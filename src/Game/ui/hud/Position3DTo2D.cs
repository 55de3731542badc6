using System.Numerics;
using Metroguard.Engine;

/// <summary>Screen mapping of world points for the overlay. Results are pixels from the screen centre.</summary>
public static class Position3DTo2D
{
    /// <summary>
    /// Where <paramref name="target"/> (+ <paramref name="offSet"/>) sits on screen, or zero when it is
    /// behind the camera or outside the central box; <paramref name="of"/> lifts the result by half its value.
    /// </summary>
    public static Vector2 Reposition(SceneObject? target, Vector3 offSet, Vector2 area, float of) =>
        TryReposition(target, offSet, area, of, out var p) ? p : Vector2.Zero;

    /// <summary>
    /// As <see cref="Reposition(SceneObject?, Vector3, Vector2, float)"/>, but says whether the target
    /// can be shown: a target whose point falls exactly on zero is still on screen.
    /// </summary>
    public static bool TryReposition(SceneObject? target, Vector3 offSet, Vector2 area, float of, out Vector2 point)
    {
        point = Vector2.Zero;
        var cam = Camera.Main;
        if (target == null || cam is null) return false;
        var p = target.Transform.Position + offSet;
        var v = cam.WorldToViewportPoint(p);
        if (v.Z <= 0 || !InBox(v, area)) return false;
        var s = cam.WorldToScreenPoint(p);
        point = new Vector2(s.X - cam.PixelWidth / 2f, s.Y - cam.PixelHeight / 2f + of / 2f);
        return true;
    }

    /// <summary>Viewport point inside the central box of size 1 − <paramref name="area"/>.</summary>
    public static bool InBox(Vector3 viewport, Vector2 area) =>
        viewport.Y >= area.Y / 2 && viewport.Y <= 1 - area.Y / 2 && viewport.X >= area.X / 2 && viewport.X <= 1 - area.X / 2;

    /// <summary>Edge form: zero while the target is well on screen, else its point clamped to the screen edge (mirrored when behind).</summary>
    public static Vector2 Reposition(SceneObject? target)
    {
        var cam = Camera.Main;
        if (target == null || cam is null) return Vector2.Zero;
        var s = cam.WorldToScreenPoint(target.Transform.Position);
        float hw = cam.PixelWidth / 2f, hh = cam.PixelHeight / 2f;
        var p = new Vector2(Math.Clamp(s.X - hw, -hw, hw), Math.Clamp(s.Y - hh, -hh, hh));
        var behind = s.Z < 0;
        if (!behind && MathF.Abs(p.X) < hw * 0.8f && MathF.Abs(p.Y) < hh * 0.8f) return Vector2.Zero;
        return behind ? -p : p;
    }

    /// <summary>Point form: the point from the screen centre, or zero when it is off screen.</summary>
    public static Vector2 Reposition(Vector3 point)
    {
        var cam = Camera.Main;
        if (cam is null) return Vector2.Zero;
        var s = cam.WorldToScreenPoint(point);
        if (s.Z <= 0 || s.X < 0 || s.Y < 0 || s.X > cam.PixelWidth || s.Y > cam.PixelHeight) return Vector2.Zero;
        return new Vector2(s.X - cam.PixelWidth / 2f, s.Y - cam.PixelHeight / 2f);
    }

    /// <summary>Points <paramref name="tar"/>'s right axis at <paramref name="look"/> in the screen plane.</summary>
    public static void RotateLookAt(Transform tar, Transform look)
    {
        var d = look.Position - tar.Position;
        if (d.X == 0 && d.Y == 0) return;
        tar.EulerAngles = new Vector3(0, 0, MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg);
    }
}
