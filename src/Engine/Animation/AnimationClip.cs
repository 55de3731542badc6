/*
 * Holds animation data built up in code: rotation and position keys per bone, and timed events
 * that become messages. Calls on the clip chain; each key call checks its time, finds or creates
 * the bone's curve and hands the key to it, while event calls build a typed event and file it by
 * time. Both kinds of list are kept sorted as entries arrive, because sampling finds its place by
 * binary search and events are exposed in time order. Sampling takes seconds and holds the end
 * keys outside the keyed range; it does not wrap, so looping is left to the caller.
 */
using System.Numerics;

namespace Metroguard.Engine;

/// <summary>Keyed local rotations (slerped) and optional local positions (lerped) of one bone.</summary>
public sealed class BoneCurve
{
    /// <summary>
    /// Paired with rotKeys by index, as posTimes is with posKeys: entry i of both lists is one key.
    /// Insert keeps the times ascending and distinct, which Segment relies on.
    /// </summary>
    internal readonly List<float> rotTimes = new();
    internal readonly List<Quaternion> rotKeys = new();
    internal readonly List<float> posTimes = new();
    internal readonly List<Vector3> posKeys = new();

    internal BoneCurve(string bone) => Bone = bone;

    /// <summary>Bone name, or a slash path below the animator's object.</summary>
    public string Bone { get; }

    public int RotationKeyCount => rotKeys.Count;
    public int PositionKeyCount => posKeys.Count;
    public bool HasPosition => posKeys.Count > 0;

    /// <summary>
    /// Normalised on entry, since Slerp expects unit quaternions and sampling returns stored keys
    /// unchanged.
    /// </summary>
    internal void AddRotation(float time, Quaternion q) => Insert(rotTimes, rotKeys, time, Quaternion.Normalize(q));

    internal void AddPosition(float time, Vector3 p) => Insert(posTimes, posKeys, time, p);

    private static void Insert<T>(List<float> times, List<T> keys, float time, T value)
    {
        // Searches from the end, so keys added in time order go straight to the back. With times
        // 0, 0.5 and 1, a key at 0.7 steps i from 3 to 2 and lands before 1.
        var i = times.Count;
        while (i > 0 && times[i - 1] > time) i--;
        // A second key at exactly the same time replaces the first, so no two neighbours share a
        // time.
        if (i > 0 && times[i - 1] == time)
        {
            keys[i - 1] = value;
            return;
        }
        times.Insert(i, time);
        keys.Insert(i, value);
    }

    /// <summary>
    /// Identity when the bone has no rotation keys. With keys at 0 and 2 s, time 0.5 gives fraction
    /// 0.25 of the way from the first to the second.
    /// </summary>
    public Quaternion SampleRotation(float time)
    {
        var n = rotKeys.Count;
        if (n == 0) return Quaternion.Identity;
        var i = Segment(rotTimes, time, out var f);
        // The last key has no successor to blend with, and a zero fraction needs no blend.
        return i + 1 >= n || f <= 0 ? rotKeys[i] : Quaternion.Slerp(rotKeys[i], rotKeys[i + 1], f);
    }

    /// <summary>
    /// Zero when there are no position keys; check HasPosition to tell that from a bone keyed at
    /// the origin.
    /// </summary>
    public Vector3 SamplePosition(float time)
    {
        var n = posKeys.Count;
        if (n == 0) return Vector3.Zero;
        var i = Segment(posTimes, time, out var f);
        return i + 1 >= n || f <= 0 ? posKeys[i] : Vector3.Lerp(posKeys[i], posKeys[i + 1], f);
    }

    /// <summary>Index of the key at or before <paramref name="time"/> and the fraction toward the next one.</summary>
    private static int Segment(List<float> times, float time, out float fraction)
    {
        fraction = 0;
        var n = times.Count;
        // Needs at least one key, which both samplers check first. Past these two returns, time
        // lies strictly between the first and last keys, so there are at least two.
        if (time <= times[0]) return 0;
        if (time >= times[n - 1]) return n - 1;
        int lo = 0, hi = n - 1;
        // Keeps times[lo] <= time < times[hi] until the two are neighbours. For times 0, 0.5, 1, 2
        // and time 0.8, lo moves to 1, then hi to 2, and the fraction is 0.3 / 0.5 = 0.6.
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        var span = times[hi] - times[lo];
        fraction = span > 0 ? (time - times[lo]) / span : 0;
        return lo;
    }
}

/// <summary>
/// Tells Send which argument property to pass. None is the zero value, so an event built without a
/// Kind sends no argument.
/// </summary>
public enum AnimationEventArgKind { None, Int, Float, String, Bool }

/// <summary>A message sent to the animator's object when playback crosses <see cref="Time"/> (normalised, 0–1).</summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float time, string function)
    {
        Time = time;
        Function = function;
    }

    public float Time { get; }
    public string Function { get; }
    public AnimationEventArgKind Kind { get; internal init; }
    public int IntArg { get; internal init; }
    public float FloatArg { get; internal init; }
    public string? StringArg { get; internal init; }
    public bool BoolArg { get; internal init; }

    internal void Send(SceneObject target)
    {
        switch (Kind)
        {
            case AnimationEventArgKind.Int: target.SendMessage(Function, IntArg); break;
            case AnimationEventArgKind.Float: target.SendMessage(Function, FloatArg); break;
            // A null string argument goes out as an empty string, so the receiver still gets an
            // argument.
            case AnimationEventArgKind.String: target.SendMessage(Function, StringArg ?? ""); break;
            case AnimationEventArgKind.Bool: target.SendMessage(Function, BoolArg); break;
            default: target.SendMessage(Function); break;
        }
    }
}

/// <summary>
/// A clip authored in code: per-bone curves of local rotations and positions over
/// <see cref="Length"/> seconds, plus events at normalised times. Once a controller that uses the
/// clip is bound to an animator, new bones can no longer be added.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<BoneCurve> curves = new();
    private readonly List<AnimationEvent> events = new();
    /// <summary>
    /// Checked only when a bone has no curve yet: keys on existing bones and new events are still
    /// accepted while it is set.
    /// </summary>
    internal bool frozen;

    public AnimationClip(string name, float length, bool loop = true)
    {
        // Written as a negation so that NaN is rejected along with zero and negative lengths.
        if (!(length > 0)) throw new ArgumentOutOfRangeException(nameof(length), length, "a clip lasts longer than 0 s");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<BoneCurve> Curves => curves;

    /// <summary>Events in order of time.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>
    /// Exact, case-sensitive match; a bone's short name and its slash path count as different
    /// curves.
    /// </summary>
    public BoneCurve? FindCurve(string bone)
    {
        for (var i = 0; i < curves.Count; i++)
            if (curves[i].Bone == bone) return curves[i];
        return null;
    }

    /// <summary>Keys a local rotation given as Euler angles in degrees at <paramref name="time"/> seconds.</summary>
    public AnimationClip AddRotationKey(string bone, float time, Vector3 euler) => AddQuaternionKey(bone, time, MathX.Euler(euler));

    public AnimationClip AddQuaternionKey(string bone, float time, Quaternion rotation)
    {
        Curve(bone).AddRotation(CheckTime(time), rotation);
        return this;
    }

    /// <summary>Keys the same Euler rotation at the start and the end: a held pose.</summary>
    public AnimationClip AddPose(string bone, Vector3 euler) =>
        AddRotationKey(bone, 0, euler).AddRotationKey(bone, Length, euler);

    public AnimationClip AddPositionKey(string bone, float time, Vector3 localPosition)
    {
        Curve(bone).AddPosition(CheckTime(time), localPosition);
        return this;
    }

    public AnimationClip AddEvent(float normalizedTime, string function) =>
        Add(new AnimationEvent(CheckNormalized(normalizedTime), function));

    /// <summary>
    /// The argument's static type picks the overload, so 2 is sent as an int and 2f as a float.
    /// Kind and the filled property must agree, as Send reads only the one Kind names.
    /// </summary>
    public AnimationClip AddEvent(float normalizedTime, string function, int arg) =>
        Add(new AnimationEvent(CheckNormalized(normalizedTime), function) { Kind = AnimationEventArgKind.Int, IntArg = arg });

    public AnimationClip AddEvent(float normalizedTime, string function, float arg) =>
        Add(new AnimationEvent(CheckNormalized(normalizedTime), function) { Kind = AnimationEventArgKind.Float, FloatArg = arg });

    public AnimationClip AddEvent(float normalizedTime, string function, string arg) =>
        Add(new AnimationEvent(CheckNormalized(normalizedTime), function) { Kind = AnimationEventArgKind.String, StringArg = arg });

    public AnimationClip AddEvent(float normalizedTime, string function, bool arg) =>
        Add(new AnimationEvent(CheckNormalized(normalizedTime), function) { Kind = AnimationEventArgKind.Bool, BoolArg = arg });

    /// <summary>
    /// The strict comparison places an event after others at the same time, so ties keep the order
    /// they were added in.
    /// </summary>
    private AnimationClip Add(AnimationEvent e)
    {
        var i = events.Count;
        while (i > 0 && events[i - 1].Time > e.Time) i--;
        events.Insert(i, e);
        return this;
    }

    private BoneCurve Curve(string bone)
    {
        ArgumentException.ThrowIfNullOrEmpty(bone);
        var c = FindCurve(bone);
        if (c is not null) return c;
        if (frozen) throw new InvalidOperationException($"clip '{Name}' is in use: no new bone '{bone}' can be added");
        c = new BoneCurve(bone);
        curves.Add(c);
        return c;
    }

    /// <summary>
    /// Both ends are allowed, which AddPose needs to key at Length. NaN fails both comparisons and
    /// throws.
    /// </summary>
    private float CheckTime(float t) =>
        t >= 0 && t <= Length ? t : throw new ArgumentOutOfRangeException(nameof(t), t, $"key time outside clip '{Name}' (0–{Length} s)");

    private static float CheckNormalized(float t) =>
        t >= 0 && t <= 1 ? t : throw new ArgumentOutOfRangeException(nameof(t), t, "event time is normalised (0–1)");
}
