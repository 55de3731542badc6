using System.Numerics;
using Metroguard.Engine;

/// <summary>
/// A linear turn of a transform's world yaw over a fixed time, stepped by its owner each frame.
/// Pitch and roll become 0. Unlike a tween it keeps no object, so a turret can be re-aimed every
/// frame for nothing.
/// </summary>
public struct TurretTurn
{
    private float fromYaw, toYaw, duration;
    private double start;

    /// <summary>A turn is under way.</summary>
    public bool IsTurning { get; private set; }

    /// <summary>The yaw the running (or last) turn ends on, in degrees.</summary>
    public readonly float TargetYaw => toYaw;

    /// <summary>Starts turning <paramref name="t"/> from its current yaw to <paramref name="yaw"/> over <paramref name="seconds"/>.</summary>
    public void Begin(Transform t, float yaw, float seconds, double now)
    {
        fromYaw = t.EulerAngles.Y;
        toYaw = fromYaw + DeltaAngle(fromYaw, yaw);
        duration = float.IsFinite(seconds) && seconds > 0 ? seconds : 0;
        start = now;
        IsTurning = true;
        Step(t, now);
    }

    /// <summary>Moves the turn on to <paramref name="now"/>; the last step lands on the target yaw.</summary>
    public void Step(Transform t, double now)
    {
        if (!IsTurning) return;
        var p = duration > 0 ? (float)Math.Clamp((now - start + 1e-6) / duration, 0, 1) : 1f;
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (fromYaw + (toYaw - fromYaw) * p) * MathX.Deg2Rad);
        if (p >= 1f) IsTurning = false;
    }

    /// <summary>Stops where it is.</summary>
    public void Stop() => IsTurning = false;

    /// <summary>Signed shortest turn from <paramref name="a"/> to <paramref name="b"/>, in (−180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        var d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>World yaw, in degrees, of the bearing from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float Bearing(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
    }
}
