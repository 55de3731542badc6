/*
 * Tweens that reach their value through delegates, plus one that only fires a callback. Begin
 * calls the getter once, when the delay is over, and Evaluate hands the setter a value computed
 * from that start, so changes made elsewhere meanwhile are overwritten. None sets a Target itself;
 * callers chain SetTarget if kills by target should find the tween.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Metroguard.Engine;

/// <summary>Tweens a float or a 3-vector through a getter and a setter.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly T endValue;
    private T from, change;

    internal ValueTween(Func<T> getter, Action<T> setter, T endValue, float duration) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
    }

    private protected override void Begin()
    {
        from = getter();
        change = IsRelative ? endValue : Difference(endValue, from);
    }

    /// <summary>
    /// Incremental loops add whole passes: from 0 to 10, loop 1 at eased 0.5 sets 15.
    /// </summary>
    private protected override void Evaluate(int loop, float p) => setter(Along(from, change, Cycles(loop) + Progress(loop, p)));

    // The type tests fold away when the JIT specialises the class for a value type.
    private static T Difference(T a, T b)
    {
        // A T other than float or Vector3 compiles, but reaches a throw when the tween first runs.
        if (typeof(T) == typeof(float)) return As(As<float>(a) - As<float>(b));
        if (typeof(T) == typeof(Vector3)) return As(As<Vector3>(a) - As<Vector3>(b));
        throw new NotSupportedException($"no tween for {typeof(T).Name}");
    }

    private static T Along(T from, T change, float k)
    {
        if (typeof(T) == typeof(float)) return As(As<float>(from) + As<float>(change) * k);
        if (typeof(T) == typeof(Vector3)) return As(As<Vector3>(from) + As<Vector3>(change) * k);
        throw new NotSupportedException($"no tween for {typeof(T).Name}");
    }

    /// <summary>
    /// Reinterprets the bits unchecked, so it is valid only where a typeof test has shown TV to be
    /// T.
    /// </summary>
    private static TV As<TV>(T v) => Unsafe.As<T, TV>(ref v);

    private static T As<TV>(TV v) => Unsafe.As<TV, T>(ref v);
}

/// <summary>Tweens a colour through a getter and a setter.</summary>
public sealed class ColorTween : Tween
{
    private readonly Func<Color> getter;
    private readonly Action<Color> setter;
    private readonly Color endValue;
    private Vector4 from, change;

    internal ColorTween(Func<Color> getter, Action<Color> setter, Color endValue, float duration) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
    }

    private protected override void Begin()
    {
        from = getter().ToVector4();
        // Covers all four components, so alpha moves along with the colour.
        change = IsRelative ? endValue.ToVector4() : endValue.ToVector4() - from;
    }

    private protected override void Evaluate(int loop, float p)
    {
        var v = from + change * (Cycles(loop) + Progress(loop, p));
        setter(new Color(v.X, v.Y, v.Z, v.W));
    }
}

/// <summary>A zero-length step of a sequence that runs a callback when reached.</summary>
internal sealed class CallbackTween : Tween
{
    /// <summary>
    /// Duration 0 makes the base class finish at the first step that reaches the delay, and
    /// finishing runs the callback, once even if SetLoops asks for more. A later OnComplete
    /// replaces the callback.
    /// </summary>
    internal CallbackTween(Action callback) : base(0) => this.OnComplete(callback);

    private protected override void Begin() { }

    private protected override void Evaluate(int loop, float p) { }
}
