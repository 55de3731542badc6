using System.Numerics;

namespace Metroguard.Engine;

/// <summary>Tweens a float through a getter and a setter.</summary>
public sealed class FloatTween : Tween
{
    private readonly Func<float> getter;
    private readonly Action<float> setter;
    private readonly float endValue;
    private float from, change;

    internal FloatTween(Func<float> getter, Action<float> setter, float endValue, float duration) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
    }

    private protected override void Begin()
    {
        from = getter();
        change = IsRelative ? endValue : endValue - from;
    }

    private protected override void Evaluate(int loop, float p) => setter(from + change * (Cycles(loop) + Progress(loop, p)));
}

/// <summary>Tweens a 3-vector through a getter and a setter.</summary>
public sealed class Vector3Tween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3 endValue;
    private Vector3 from, change;

    internal Vector3Tween(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
    }

    private protected override void Begin()
    {
        from = getter();
        change = IsRelative ? endValue : endValue - from;
    }

    private protected override void Evaluate(int loop, float p) => setter(from + change * (Cycles(loop) + Progress(loop, p)));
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
    internal CallbackTween(Action callback) : base(0) => this.OnComplete(callback);

    private protected override void Begin() { }

    private protected override void Evaluate(int loop, float p) { }
}
