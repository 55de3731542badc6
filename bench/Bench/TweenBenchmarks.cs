/*
 * Starts 500 endless tweens, 100 of each of five kinds, and times the tween module's step alone,
 * without the rest of a runtime frame. Endless loops keep the load the same however many times the
 * benchmark runs.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Metroguard.Engine;

namespace Metroguard.Bench;

/// <summary>One frame of 500 running tweens (moves, spins, scales, sequences, generic values).</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private Runtime rt = null!;
    private TweenModule tweens = null!;
    private float value;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        rt = new Runtime();
        tweens = rt.Module<TweenModule>();
        for (var i = 0; i < 500; i++)
        {
            var t = new SceneObject("t" + i).Transform;
            switch (i % 5)
            {
                case 0: t.TweenMove(new Vector3(i, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.TweenRotateBy(new Vector3(0, 180, 0), 2f).SetLoops(-1, LoopType.Incremental); break;
                case 2: t.TweenScaleY(2f, 0.5f).SetLoops(-1); break;
                case 3: Tweens.Sequence().Append(t.TweenLocalMoveX(1, 0.3f)).Append(t.TweenScale(0.5f, 0.3f)).SetLoops(-1); break;
                // These 100 tweens share the one value field; its number has no meaning, only the
                // getter and setter calls count.
                default: Tweens.To(() => value, x => value = x, 1f, 0.7f).SetLoops(-1, LoopType.Yoyo); break;
            }
        }
        rt.Step(1f / 30f);
        frame = rt.Time.FrameCount;
    }

    [Benchmark]
    public void Step500Tweens()
    {
        rt.MakeCurrent();
        // Each call passes a new frame number, one higher than the last: with frame at 1 after
        // Setup, the calls pass 3, 4, 5.
        tweens.Step(1f / 30f, 1f / 30f, ++frame + 1);
    }
}
