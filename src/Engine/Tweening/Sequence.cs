namespace Metroguard.Engine;

/// <summary>
/// A tween made of steps placed on a timeline: appended steps run one after another, joined
/// steps run with the previous one. Steps are taken over by the sequence and no longer run on
/// their own.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Step> steps = new();
    private double cursor;
    private double lastStart;
    private double length;

    private struct Step
    {
        public double Start;
        public Tween Tween;
    }

    internal Sequence() : base(0)
    {
        Ease = Ease.Linear;
    }

    public int StepCount => steps.Count;

    /// <summary>Adds a step that starts when everything before it has finished.</summary>
    public Sequence Append(Tween tween)
    {
        Add(cursor, tween);
        return this;
    }

    /// <summary>Adds a step that starts with the previously added one.</summary>
    public Sequence Join(Tween tween)
    {
        Add(lastStart, tween);
        return this;
    }

    /// <summary>Adds a step at <paramref name="time"/> seconds from the start.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        Add(Math.Max(0, time), tween);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (float.IsFinite(seconds) && seconds > 0) cursor += seconds;
        length = Math.Max(length, cursor);
        duration = (float)length;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        Add(cursor, new CallbackTween(callback));
        return this;
    }

    public Sequence InsertCallback(float time, Action callback)
    {
        Add(Math.Max(0, time), new CallbackTween(callback));
        return this;
    }

    private void Add(double start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this) || tween.owner is not null)
            throw new InvalidOperationException("a tween can belong to one sequence only, once");
        for (var s = owner; s is not null; s = s.owner)
            if (ReferenceEquals(s, tween)) throw new InvalidOperationException("a sequence cannot contain itself");
        tween.owner = this;
        tween.playing = true;
        Target ??= tween.Target;
        // Keep steps ordered by start time; equal starts stay in the order they were added.
        var i = steps.Count;
        while (i > 0 && steps[i - 1].Start > start) i--;
        steps.Insert(i, new Step { Start = start, Tween = tween });
        lastStart = start;
        var end = start + tween.SpanInSequence;
        cursor = Math.Max(cursor, end);
        length = Math.Max(length, end);
        duration = (float)length;
    }

    private protected override void Begin() { }

    private protected override void OnLoopChanged(int from, int to)
    {
        // Finish the pass that just ended (its last steps and callbacks) before the next one.
        if (to > from) Evaluate(from, 1f);
        if (LoopType == LoopType.Yoyo || !IsActive) return;
        // A new pass starts from the start values: rewind the latest steps first so the earliest win.
        for (var i = steps.Count - 1; i >= 0; i--) steps[i].Tween.Rewind();
    }

    private protected override void Evaluate(int loop, float p)
    {
        var backward = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        var raw = p >= 1f ? length : Math.Clamp(LoopTime, 0, length);
        if (backward) raw = length - raw;
        var t = Ease == Ease.Linear || length <= 0 ? raw : Easing.Evaluate(Ease, (float)(raw / length)) * length;
        if (backward)
        {
            for (var i = steps.Count - 1; i >= 0; i--) SeekStep(i, t);
        }
        else
        {
            for (var i = 0; i < steps.Count && IsActive; i++) SeekStep(i, t);
        }
    }

    private void SeekStep(int i, double t)
    {
        var s = steps[i];
        var local = t - s.Start;
        if (local < -Slack && s.Tween.Elapsed <= 0) return;
        s.Tween.Seek(Math.Min(Math.Max(local, 0), s.Tween.SpanInSequence));
    }
}
