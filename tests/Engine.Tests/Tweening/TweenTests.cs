/*
 * Checks single tweens end to end: a tween is started on a transform or on a getter and setter
 * pair, frames of known length are stepped, and the value is compared with a hand-computed point
 * on the curve. The tests also cover how a tween ends, whether by completion, kill, a destroyed
 * target or a throwing setter, and use the tween module's Count to see that finished or dropped
 * tweens leave it. A second class measures allocations while many endless tweens run.
 */
using System.Numerics;

namespace Metroguard.Engine.Tests.Tweening;

public sealed class TweenTests : EngineTest
{
    private const float Dt = 0.1f;

    private static void Near(float expected, float actual, float tol = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    private Transform Obj(string name = "t") => new SceneObject(name).Transform;

    [Fact]
    public void Moves_reach_their_end_values_and_complete_in_order()
    {
        var a = Obj("a");
        var b = Obj("b");
        b.LocalPosition = new Vector3(1, 2, 3);
        var done = new List<string>();
        a.TweenMove(new Vector3(10, 0, 0), 0.5f).OnComplete(() => done.Add("a"));
        b.TweenLocalMoveY(7, 0.3f).OnComplete(() => done.Add("b"));
        a.TweenScale(2f, 0.2f).OnComplete(() => done.Add("scale"));
        // Tweens finish by duration, not by creation order: the scale, started last, ends at 0.2
        // s, b at 0.3 s and a at 0.5 s. The next four frames reach 0.6 s, one frame past the
        // longest.
        Frames(2, Dt);
        Assert.Equal(["scale"], done);
        Frames(4, Dt);
        Assert.Equal(["scale", "b", "a"], done);
        Near(new Vector3(10, 0, 0), a.Position);
        Near(new Vector3(1, 7, 3), b.LocalPosition);
        Near(new Vector3(2, 2, 2), a.LocalScale);
        Assert.Equal(0, Rt.Module<TweenModule>().Count);
    }

    /// <summary>
    /// The expected values are each curve at half time, for example InQuart 0.5^4 = 0.0625, OutQuad
    /// 1 - 0.5^2 = 0.75 and OutSine sin(45°) = 0.7071.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutSine, 0.70710677f)]
    public void Ease_shapes_the_midpoint(Ease ease, float expected)
    {
        var t = Obj();
        t.TweenMoveX(1, 1f).SetEase(ease);
        Frames(5, Dt);
        Near(expected, t.Position.X, 1e-3f);
    }

    [Fact]
    public void Back_eases_overshoot_and_every_ease_starts_at_0_and_ends_at_1()
    {
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1);
        foreach (var e in Enum.GetValues<Ease>())
        {
            // Compared without tolerance, so an ease whose formula only comes close to 0 or 1 at
            // the ends fails here.
            Assert.Equal(0f, Easing.Evaluate(e, 0f));
            Assert.Equal(1f, Easing.Evaluate(e, 1f));
        }
    }

    [Fact]
    public void Default_ease_is_a_setting()
    {
        // This holds only if the test starts with the default in place; the change below is not
        // put back by the test itself. With OutQuad still in force the midpoint would be 0.75
        // instead of 0.5.
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
        Tweens.DefaultEase = Ease.Linear;
        var t = Obj();
        t.TweenMoveX(1, 1f);
        Frames(5, Dt);
        Near(0.5f, t.Position.X, 1e-3f);
    }

    [Fact]
    public void Delay_holds_the_start_value_and_reads_it_when_the_delay_ends()
    {
        var t = Obj();
        t.TweenMoveX(10, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetRelative();
        Frames(3, Dt);
        // Moved during the delay, at 0.3 s. The relative tween must read its start at 0.5 s,
        // giving 100 to 110 with 105 at 1.0 s; a start read at creation would give 0 to 10.
        t.Position = new Vector3(100, 0, 0);
        Frames(2, Dt);
        Near(100f, t.Position.X);
        Frames(5, Dt);
        Near(105f, t.Position.X, 1e-3f);
        Frames(6, Dt);
        Near(110f, t.Position.X);
    }

    /// <summary>
    /// At 2.5 s the third loop is half done: Restart and Yoyo both stand at 5, while Incremental
    /// has kept two full loops, 20 + 5 = 25. An odd number of Yoyo loops ends at the far value, so
    /// 3 s gives 10. At 1.5 s Yoyo is halfway back.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 5f)]
    [InlineData(LoopType.Yoyo, 2.5f, 5f)]
    [InlineData(LoopType.Incremental, 2.5f, 25f)]
    [InlineData(LoopType.Restart, 3f, 10f)]
    [InlineData(LoopType.Yoyo, 3f, 10f)]
    [InlineData(LoopType.Incremental, 3f, 30f)]
    [InlineData(LoopType.Yoyo, 1.5f, 5f)]
    public void Loops(LoopType type, float seconds, float expectedX)
    {
        var t = Obj();
        var completed = false;
        t.TweenMoveX(10, 1f).SetEase(Ease.Linear).SetLoops(3, type).OnComplete(() => completed = true);
        // Rounding keeps a quotient just under a whole number from losing a frame in the cast.
        Frames((int)MathF.Round(seconds / Dt), Dt);
        Near(expectedX, t.Position.X, 1e-3f);
        Assert.Equal(seconds >= 3f, completed);
    }

    [Fact]
    public void Endless_loops_never_complete()
    {
        var t = Obj();
        var tw = t.TweenLocalMoveX(1, 0.5f).SetLoops(-1, LoopType.Yoyo);
        // 30 s is 60 loops of 0.5 s.
        Frames(300, Dt);
        Assert.True(tw.IsActive);
        Assert.True(double.IsPositiveInfinity(tw.TotalDuration));
    }

    [Fact]
    public void Pause_freezes_and_play_resumes()
    {
        var t = Obj();
        var tw = t.TweenMoveX(1, 1f).SetEase(Ease.Linear);
        Frames(3, Dt);
        tw.Pause();
        Assert.False(tw.IsPlaying);
        // Ten paused frames would have finished the tween if they counted; the 0.7 s after Play
        // must complete it exactly.
        Frames(10, Dt);
        Near(0.3f, t.Position.X, 1e-3f);
        tw.Play();
        Frames(7, Dt);
        Near(1f, t.Position.X);
        Assert.True(tw.IsComplete);
    }

    [Fact]
    public void Kill_stops_without_callback_unless_asked_to_complete()
    {
        var a = Obj("a");
        var b = Obj("b");
        // The callbacks add different amounts, so a total of 10 means that b's ran once and a's
        // not at all.
        var calls = 0;
        var ta = a.TweenMoveX(10, 1f).SetEase(Ease.Linear).OnComplete(() => calls++);
        var tb = b.TweenMoveX(10, 1f).OnComplete(() => calls += 10);
        Frames(5, Dt);
        ta.Kill();
        // Completing on kill jumps to the end value and runs the callback, whereas a stays at the
        // 5 it had reached.
        tb.Kill(complete: true);
        Frames(10, Dt);
        Near(5f, a.Position.X, 1e-3f);
        Near(10f, b.Position.X);
        Assert.Equal(10, calls);
        Assert.False(ta.IsActive);
        Assert.False(tb.IsActive);
    }

    [Fact]
    public void Kill_by_target_and_kill_all()
    {
        var a = Obj("a");
        var b = Obj("b");
        a.TweenMoveX(10, 1f);
        a.TweenScale(3f, 1f);
        var tb = b.TweenMoveX(10, 1f);
        Assert.Equal(2, Tweens.Kill(a));
        Assert.False(Tweens.IsTweening(a));
        Assert.True(Tweens.IsTweening(b));
        // Returns 1 because a's two tweens are already gone. No frame has run before the kills, so
        // a must still be at zero.
        Assert.Equal(1, Tweens.KillAll());
        Assert.False(tb.IsActive);
        Frames(5, Dt);
        Assert.Equal(Vector3.Zero, a.Position);
    }

    [Fact]
    public void Time_scale_0_freezes_scaled_tweens_but_not_unscaled_ones()
    {
        var scaled = Obj("scaled");
        var real = Obj("real");
        scaled.TweenMoveX(1, 1f).SetEase(Ease.Linear);
        real.TweenMoveX(1, 1f).SetEase(Ease.Linear).SetUnscaled();
        Frames(2, Dt);
        Time.TimeScale = 0;
        Frames(4, Dt);
        Near(0.2f, scaled.Position.X, 1e-3f);
        Near(0.6f, real.Position.X, 1e-3f);
        Time.TimeScale = 0.5f;
        // At half speed four frames add 4 * 0.05 = 0.2 to the 0.2 kept through the freeze.
        Frames(4, Dt);
        Near(0.4f, scaled.Position.X, 1e-3f);
    }

    [Fact]
    public void Destroyed_target_ends_quietly()
    {
        var t = Obj();
        var called = false;
        var tw = t.TweenMoveX(1, 1f).OnComplete(() => called = true);
        var seq = Tweens.Sequence().Append(t.TweenScale(2f, 0.5f)).AppendCallback(() => called = true);
        Frames(2, Dt);
        // Both the tween and the sequence are still running at 0.2 s. The 2 s stepped afterwards
        // pass both end times, so a callback that survived the target would have fired.
        SceneObject.Destroy(t.SceneObject);
        Frames(20, Dt);
        Assert.False(called);
        Assert.False(tw.IsActive);
        Assert.False(seq.IsActive);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void Tween_created_during_a_frame_starts_on_the_next_one()
    {
        var t = Obj();
        var s = t.SceneObject.AddComponent<StartsTween>();
        Frames(1, Dt);
        // OnStart creates the tween inside this frame. If the frame counted towards it, X would
        // already have left 0, and the next ten frames would overrun the end.
        Assert.Equal(0f, t.Position.X);
        Frames(10, Dt);
        Assert.True(s.Done);
        Near(1f, t.Position.X);
    }

    private sealed class StartsTween : Behaviour
    {
        public bool Done;

        /// <summary>
        /// Starts the tween from within the engine's own step, which the test body cannot do
        /// directly.
        /// </summary>
        protected internal override void OnStart() => Transform.TweenMoveX(1, 1f).OnComplete(() => Done = true);
    }

    [Fact]
    public void Rotate_takes_the_shortest_way_and_rotate_by_spins_incrementally()
    {
        var a = Obj("a");
        a.EulerAngles = new Vector3(0, 0, 350);
        a.TweenRotate(new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear);
        Frames(5, Dt);
        // Halfway from 350 to 10 by the short 20° arc is 360, which wraps to 0; the long way round
        // would be at 180.
        Near(0f, MathX.WrapAngle(a.EulerAngles.Z), 0.01f);

        var b = Obj("b");
        b.TweenRotateBy(new Vector3(0, 180, 0), 2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        // 180° per 2 s loop is 90° per second, so 3 s gives 270. A loop that restarted from 0
        // would show 90 here. After 4 s the full turn wraps to 0.
        Frames(30, Dt);
        Near(270f, b.LocalEulerAngles.Y, 0.01f);
        Frames(10, Dt);
        Near(0f, MathX.WrapAngle(b.LocalEulerAngles.Y), 0.01f);

        var c = Obj("c");
        var q = MathX.Euler(0, -90, 0);
        c.TweenRotateQuaternion(q, 1f).SetEase(Ease.Linear);
        Frames(5, Dt);
        // The angle between rotations has no sign, so half of -90° reads as 45.
        Near(45f, MathX.Angle(Quaternion.Identity, c.Rotation), 0.01f);
        Frames(5, Dt);
        Near(0f, MathX.Angle(q, c.Rotation), 0.01f);
    }

    [Fact]
    public void Shake_moves_within_strength_and_returns_to_the_start()
    {
        var t = Obj();
        t.LocalPosition = new Vector3(5, 5, 5);
        var moved = false;
        t.TweenShakePosition(0.5f, 0.5f);
        for (var i = 0; i < 15; i++)
        {
            Rt.Step(1f / 60f);
            var d = Vector3.Distance(t.LocalPosition, new Vector3(5, 5, 5));
            // Each axis may move by the strength of 0.5, so the furthest corner is 0.5 * sqrt(3),
            // about 0.866 away. The flag below guards against a shake that passes by not moving at
            // all.
            Assert.True(d <= 0.5f * MathF.Sqrt(3) + 1e-4f);
            moved |= d > 0.05f;
        }
        Frames(30, 1f / 60f);
        Assert.True(moved);
        Near(new Vector3(5, 5, 5), t.LocalPosition);

        t.TweenShakeScale(0.5f, 0.3f);
        Frames(40, 1f / 60f);
        Near(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void Generic_tweens_drive_any_value()
    {
        float f = 0;
        var v = Vector3.Zero;
        var c = Color.Black;
        Tweens.To(() => f, x => f = x, 4f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => v, x => v = x, new Vector3(1, 2, 3), 1f);
        Tweens.To(() => c, x => c = x, Color.White.WithAlpha(0), 1f).SetEase(Ease.Linear);
        // At half time alpha has gone from 1 to 0.5, which shows that it is blended along with the
        // colour channels. The vector uses the default ease and is checked at its end.
        Frames(5, Dt);
        Near(2f, f, 1e-3f);
        Near(0.5f, c.R, 1e-3f);
        Near(0.5f, c.A, 1e-3f);
        Frames(5, Dt);
        Near(new Vector3(1, 2, 3), v);
        Assert.Equal(Color.White.WithAlpha(0), c);
    }

    [Fact]
    public void A_throwing_setter_is_logged_and_the_tween_dropped()
    {
        Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        // 0.3 s is well short of the 1 s duration, so a Count of 0 comes from the tween being
        // dropped, not from its completion.
        Frames(3, Dt);
        Assert.Contains(Logs.Errors, e => e.Contains("boom"));
        Assert.Equal(0, Rt.Module<TweenModule>().Count);
    }
}

public sealed class TweenAllocationTests : EngineTest
{
    /// <summary>
    /// Builds 100 tweens of each of five kinds, all looping endlessly so that none leaves the
    /// module during the measurement. A sequence counts once and its two inner steps are not
    /// counted, which is why the total stays 500.
    /// </summary>
    [Fact]
    public void Stepping_500_tweens_allocates_nothing()
    {
        var f = 0f;
        for (var i = 0; i < 500; i++)
        {
            var t = new SceneObject("t" + i).Transform;
            switch (i % 5)
            {
                case 0: t.TweenMove(new Vector3(i, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.TweenRotateBy(new Vector3(0, 180, 0), 2f).SetLoops(-1, LoopType.Incremental); break;
                case 2: t.TweenScaleY(2f, 0.5f).SetLoops(-1); break;
                case 3: Tweens.Sequence().Append(t.TweenLocalMoveX(1, 0.3f)).Append(t.TweenScale(0.5f, 0.3f)).SetLoops(-1); break;
                default: Tweens.To(() => f, x => f = x, 1f, 0.7f).SetLoops(-1, LoopType.Yoyo); break;
            }
        }
        // Runs the first frames outside the measurement, so that start-up work is not counted as
        // per-frame cost.
        Frames(3);
        var allocated = Allocations.Steady(() =>
        {
            Frames(60);
        });
        Assert.Equal(0, allocated);
        Assert.Equal(500, Rt.Module<TweenModule>().Count);
    }
}
