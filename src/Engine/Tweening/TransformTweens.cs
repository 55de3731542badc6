/*
 * Tweens that write straight to a Transform to move, scale, turn or shake it. The base class calls
 * Begin once, after the delay, to capture the start state, then Evaluate with a loop number and a
 * progress. Evaluate computes from that captured start, not from the last frame's result, so a
 * sequence can seek back to the same pose. IsRelative must be set before the tween first runs,
 * because Begin reads it.
 */
using System.Numerics;

namespace Metroguard.Engine;

/// <summary>Moves or scales a transform, all axes or one.</summary>
public sealed class TransformTween : Tween
{
    internal enum Channel { Position, LocalPosition, Scale }

    private readonly Transform transform;
    private readonly Channel channel;
    /// <summary>
    /// Component index 0 to 2, or a negative value for all three.
    /// </summary>
    private readonly int axis;
    private readonly Vector3 endValue;
    private Vector3 from, change;

    internal TransformTween(Transform transform, Channel channel, int axis, Vector3 endValue, float duration) : base(duration)
    {
        this.transform = transform;
        this.channel = channel;
        this.axis = axis;
        this.endValue = endValue;
        Target = transform;
    }

    private Vector3 Read() => channel switch
    {
        Channel.Position => transform.Position,
        Channel.LocalPosition => transform.LocalPosition,
        _ => transform.LocalScale,
    };

    private void Write(Vector3 v)
    {
        switch (channel)
        {
            case Channel.Position: transform.Position = v; break;
            case Channel.LocalPosition: transform.LocalPosition = v; break;
            default: transform.LocalScale = v; break;
        }
    }

    private protected override void Begin()
    {
        from = Read();
        // A relative end value is already the offset; otherwise from 2 to 5 gives 3. In a one-axis
        // tween the other components of change go unused.
        change = IsRelative ? endValue : endValue - from;
    }

    private protected override void Evaluate(int loop, float p)
    {
        // Incremental loops add the passes already played: loop 2 at eased 0.5 gives 2.5, so each
        // pass carries on where the last ended. Other loop types add 0.
        var k = Cycles(loop) + Progress(loop, p);
        if (axis < 0)
        {
            Write(from + change * k);
            return;
        }
        // Reads the current value afresh so that the other two axes keep what other tweens gave
        // them; X and Y tweens can run together.
        var v = Read();
        v[axis] = from[axis] + change[axis] * k;
        Write(v);
    }
}

/// <summary>Turns a transform toward a rotation by the shortest way, or by Euler angles relative to its start.</summary>
public sealed class RotationTween : Tween
{
    private readonly Transform transform;
    private readonly bool local;
    private readonly bool byEuler;
    private readonly Quaternion endRotation;
    private readonly Vector3 endEuler;
    private Quaternion from;
    private Vector3 axisOfTurn;
    private float angle;

    /// <param name="euler">The end as Euler angles: used as an offset when the tween is relative.</param>
    /// <param name="byEuler">Always turn by <paramref name="euler"/> from the start (incremental spins).</param>
    internal RotationTween(Transform transform, bool local, Quaternion endRotation, Vector3 euler, bool byEuler, float duration) : base(duration)
    {
        this.transform = transform;
        this.local = local;
        this.endRotation = endRotation;
        this.byEuler = byEuler;
        endEuler = euler;
        IsRelative = byEuler;
        Target = transform;
    }

    private protected override void Begin()
    {
        from = local ? transform.LocalRotation : transform.Rotation;
        if (byEuler || IsRelative) return;
        // Shortest turn from the start to the end rotation, as an angle about one axis.
        var d = Quaternion.Normalize(endRotation * Quaternion.Inverse(from));
        // A quaternion and its negative are the same rotation, and a negative W means a turn
        // beyond 180 degrees; negating makes 270 one way into 90 the other.
        if (d.W < 0) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var s = MathF.Sqrt(MathF.Max(0f, 1f - d.W * d.W));
        angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f)) * MathX.Rad2Deg;
        // With almost no turn there is no axis to normalise, so an arbitrary unit axis serves and
        // the angle becomes 0.
        axisOfTurn = s < 1e-6f ? MathX.Up : new Vector3(d.X, d.Y, d.Z) / s;
        if (s < 1e-6f) angle = 0;
    }

    private protected override void Evaluate(int loop, float p)
    {
        var e = Progress(loop, p);
        var cycles = Cycles(loop);
        Quaternion q;
        if (byEuler || IsRelative)
        {
            var turn = endEuler * e + WrappedTimes(endEuler, cycles);
            // The right-hand factor applies first, so this turns about the start's own axes.
            q = from * MathX.Euler(turn);
        }
        else
        {
            var a = angle * e + (float)((double)angle * cycles % 360.0);
            // The turn goes on the left to match how Begin derived it: the full angle times the
            // start gives endRotation.
            q = Quaternion.CreateFromAxisAngle(axisOfTurn, a * MathX.Deg2Rad) * from;
        }
        if (local) transform.LocalRotation = q;
        else transform.Rotation = q;
    }

    /// <summary>
    /// Degrees of n whole passes, wrapped in double so that endless spins keep their precision: 90
    /// degrees times 5 is 450, wrapped to 90.
    /// </summary>
    private static Vector3 WrappedTimes(Vector3 v, int n)
    {
        if (n == 0) return Vector3.Zero;
        return new Vector3((float)((double)v.X * n % 360.0), (float)((double)v.Y * n % 360.0), (float)((double)v.Z * n % 360.0));
    }
}

/// <summary>Shakes a transform's local position or scale around its start value, settling back on it.</summary>
public sealed class ShakeTween : Tween
{
    private readonly Transform transform;
    private readonly bool scale;
    private readonly Vector3 strength;
    private readonly int vibrato;
    private readonly float randomness;
    private readonly bool fadeOut;
    private Vector3 origin;
    private Vector3[] points = [];

    internal ShakeTween(Transform transform, bool scale, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut) : base(duration)
    {
        this.transform = transform;
        this.scale = scale;
        this.strength = strength;
        this.vibrato = Math.Max(1, vibrato);
        this.randomness = Math.Clamp(randomness, 0f, 180f);
        this.fadeOut = fadeOut;
        Ease = Ease.Linear;
        Target = transform;
    }

    private protected override void Begin()
    {
        origin = scale ? transform.LocalScale : transform.LocalPosition;
        // Number of path segments: vibrato counts them per second, so 10 over 0.5 s gives 5. The
        // minimum of 2 keeps one displaced point between the resting ends.
        var n = Math.Max(2, (int)MathF.Round(vibrato * MathF.Max(duration, 0.01f)));
        // Slots 0 and n stay zero, so the path starts and ends on origin.
        points = new Vector3[n + 1];
        var rnd = Runtime.Current.Random;
        var dir = RandomDirection(rnd);
        for (var i = 1; i < n; i++)
        {
            var fade = fadeOut ? (float)(n - i) / n : 1f;
            points[i] = dir * strength * fade;
            // Swing back across the start, turned by up to 'randomness' degrees.
            var axis = Vector3.Cross(dir, RandomDirection(rnd));
            var turn = rnd.Range(-randomness, randomness);
            dir = axis.LengthSquared() > 1e-6f
                ? Vector3.Transform(-dir, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), turn * MathX.Deg2Rad))
                : -dir;
        }
    }

    /// <summary>
    /// Draws from a cube and keeps only points inside the unit ball, so that corners are not
    /// favoured, and drops those too short to normalise. After 16 misses it settles for a fixed
    /// direction.
    /// </summary>
    private static Vector3 RandomDirection(RandomSource rnd)
    {
        for (var i = 0; i < 16; i++)
        {
            var v = new Vector3(rnd.Range(-1f, 1f), rnd.Range(-1f, 1f), rnd.Range(-1f, 1f));
            var l2 = v.LengthSquared();
            if (l2 is > 1e-4f and <= 1f) return v / MathF.Sqrt(l2);
        }
        return MathX.Right;
    }

    private protected override void Evaluate(int loop, float p)
    {
        var e = Progress(loop, p);
        var n = points.Length - 1;
        var x = e * n;
        // At full progress x equals n; the clamp then picks the last segment with a fraction of 1,
        // which lands on origin.
        var i = Math.Clamp((int)x, 0, n - 1);
        var offset = Vector3.Lerp(points[i], points[i + 1], x - i);
        if (scale) transform.LocalScale = origin + offset;
        else transform.LocalPosition = origin + offset;
    }
}
