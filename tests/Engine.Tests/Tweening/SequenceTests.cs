/*
 * Drives tween sequences by stepping the engine a fixed number of frames and comparing transforms,
 * callback logs and active state with values worked out by hand. Each test builds its steps on new
 * scene objects, advances the clock through Frames or Rt.Step, then asserts. The builder calls lay
 * down a schedule, so the expected times depend on the order of those calls.
 */
using System.Numerics;

namespace Metroguard.Engine.Tests.Tweening;

public sealed class SequenceTests : EngineTest
{
    private const float Dt = 0.1f;

    private static void Near(float expected, float actual, float tol = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Join starts together with the step before it, so the scale runs 0 to 0.2 s and the move 0 to
    /// 0.4 s. The longer move decides where the next Append begins: 0.4 to 0.6 s, then the interval
    /// up to 0.9 s, where the callback fires.
    /// </summary>
    [Fact]
    public void Steps_run_in_order_with_joins_intervals_and_callbacks()
    {
        var t = new SceneObject("t").Transform;
        var log = new List<string>();
        var seq = Tweens.Sequence()
            .Append(t.TweenScale(1.1f, 0.2f).OnComplete(() => log.Add("up")))
            .Join(t.TweenMoveX(2, 0.4f).SetEase(Ease.Linear).OnComplete(() => log.Add("moved")))
            .Append(t.TweenScale(1f, 0.2f).OnComplete(() => log.Add("down")))
            .AppendInterval(0.3f)
            .AppendCallback(() => log.Add("callback"));
        seq.OnComplete(() => log.Add("sequence"));
        Assert.Equal(0.9f, seq.Duration, 4);

        Frames(2, Dt);
        Assert.Equal(["up"], log);
        Near(1.1f, t.LocalScale.X);
        Near(1f, t.Position.X);
        Frames(4, Dt);
        Assert.Equal(["up", "moved", "down"], log);
        Near(1f, t.LocalScale.X);
        Frames(3, Dt);
        Assert.Equal(["up", "moved", "down", "callback", "sequence"], log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_big_frame_runs_every_step_in_order()
    {
        var t = new SceneObject("t").Transform;
        Tweens.Sequence()
            .Append(t.TweenScale(1f, 0.1f))
            .Append(t.TweenScale(3f, 0.1f))
            .Append(t.TweenScale(0f, 0.1f).SetRelative().SetEase(Ease.Linear));
        // At 0.25 s two steps are over and the third is half done. It adds 0 to its start value,
        // so 3 shows that the start was read after the second step ended; read before that step,
        // it would be 1.
        Rt.Step(0.25f);
        Near(3f, t.LocalScale.X);
        Rt.Step(0.25f);
        Near(3f, t.LocalScale.X);
    }

    [Fact]
    public void Insert_places_a_step_at_a_time()
    {
        var t = new SceneObject("t").Transform;
        var seq = Tweens.Sequence()
            .Append(t.TweenMoveX(1, 1f).SetEase(Ease.Linear))
            .Insert(0.5f, t.TweenMoveY(1, 0.5f).SetEase(Ease.Linear));
        Frames(5, Dt);
        Near(0.5f, t.Position.X);
        Near(0f, t.Position.Y);
        Frames(3, Dt);
        // 0.8 s is 0.3 s into the inserted 0.5 s step: 0.3 / 0.5 = 0.6.
        Near(0.6f, t.Position.Y);
        Assert.True(seq.IsActive);
    }

    [Fact]
    public void Restart_loops_rewind_to_the_start_and_yoyo_plays_back()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var count = 0;
        Tweens.Sequence()
            .Append(a.TweenMoveX(1, 0.5f).SetEase(Ease.Linear))
            .Append(a.TweenMoveY(1, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => count++)
            .SetLoops(3);
        Tweens.Sequence()
            .Append(b.TweenMoveX(1, 0.5f).SetEase(Ease.Linear))
            .Append(b.TweenMoveY(1, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        // At 1.3 s both are 0.3 s into loop two: a has restarted with Y back at 0, while b plays
        // backwards at local time 0.7, where X is still 1 and Y is 0.4.
        Frames(13, Dt);
        Near(0.6f, a.Position.X);
        Near(0f, a.Position.Y);
        Near(1f, b.Position.X);
        Near(0.4f, b.Position.Y);
        Frames(10, Dt);
        Assert.Equal(2, count);
        Near(0f, b.Position.X);
        Near(0f, b.Position.Y);
        Frames(10, Dt);
        Assert.Equal(3, count);
        Near(1f, a.Position.Y);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_steps_and_steps_cannot_be_shared()
    {
        var t = new SceneObject("t").Transform;
        var step = t.TweenMoveX(1, 1f);
        var seq = Tweens.Sequence().Append(step);
        // The step already belongs to seq, so a second owner is refused.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(step));
        Assert.Throws<InvalidOperationException>(() => seq.Append(seq));
        Frames(2, Dt);
        seq.Kill();
        var x = t.Position.X;
        Frames(10, Dt);
        Assert.Equal(x, t.Position.X);
        Assert.Equal(Vector3.One, t.LocalScale);
    }
}
