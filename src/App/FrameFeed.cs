using Metroguard.Content.Autopilot;
using Metroguard.Engine;

namespace Metroguard.App;

/// <summary>
/// What feeds a run's input before each frame, in order: the input script, the bot, or a recorded
/// replay; then the recorder takes down the input the frame will read.
/// </summary>
internal sealed class FrameFeed : IDisposable
{
    private readonly InputFrame frame = new();

    public InputScript? Script { get; init; }
    public Bot? Bot { get; init; }
    public InputRecordPlayer? Replay { get; init; }
    public InputRecordWriter? Recorder { get; init; }
    public Soak? Soak { get; init; }

    /// <summary>Sets the input for the coming frame; returns the frame time to step (a replay's own).</summary>
    public float BeforeFrame(Runtime rt, float dt)
    {
        Script?.Apply(rt, rt.Time.UnscaledNow + dt);
        if (Bot is not null)
        {
            rt.MakeCurrent();
            Bot.Tick();
        }
        if (Replay is not null && Replay.TryNext(frame))
        {
            frame.ApplyTo(rt.Input);
            dt = frame.Dt;
        }
        if (Recorder is not null)
        {
            frame.Capture(rt.Input, dt);
            Recorder.Add(frame);
        }
        return dt;
    }

    public void AfterFrame(int framesDone) => Soak?.AfterFrame(framesDone);

    public void Dispose()
    {
        Recorder?.Dispose();
        Replay?.Dispose();
    }
}
