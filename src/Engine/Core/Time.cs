namespace Metroguard.Engine;

/// <summary>The engine clock. Everything reads this, never the wall clock.</summary>
public sealed class TimeState
{
    public const float DefaultFixedStep = 0.02f;
    /// <summary>Longest scaled frame the fixed steps catch up on.</summary>
    public const float MaxDelta = 1f / 3f;

    internal double time, unscaledTime, fixedTime;
    internal float delta, unscaledDelta;
    private double accumulator;
    internal bool inFixedStep;
    internal int fixedSteps;
    private float timeScale = 1f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? 0 : value;
    }

    public float FixedDeltaTime { get; set; } = DefaultFixedStep;
    public int FrameCount { get; private set; }
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Scaled seconds since start.</summary>
    public double Now => inFixedStep ? fixedTime : time;
    public double UnscaledNow => unscaledTime;
    /// <summary>Scaled seconds of the frame, also inside fixed steps (timed routine waits count from it).</summary>
    public double FrameNow => time;
    public float Delta => inFixedStep ? FixedDeltaTime : delta;
    public float UnscaledDelta => unscaledDelta;
    public bool InFixedStep => inFixedStep;

    internal void BeginFrame(float unscaled)
    {
        if (unscaled < 0 || float.IsNaN(unscaled)) unscaled = 0;
        FrameCount++;
        unscaledDelta = unscaled;
        delta = MathF.Min(unscaled, MaxDelta) * timeScale;
        unscaledTime += unscaled;
        time += delta;
        accumulator += delta;
    }

    internal bool TakeFixedStep()
    {
        // A little slack so that 0.1 s of frames at 1/30 gives exactly 5 steps despite rounding.
        if (accumulator + 1e-7 < FixedDeltaTime || fixedSteps >= 20) return false;
        accumulator -= FixedDeltaTime;
        fixedTime += FixedDeltaTime;
        fixedSteps++;
        return true;
    }
}

/// <summary>Frame time of the current runtime.</summary>
public static class Time
{
    private static TimeState S => Runtime.Current.Time;

    /// <summary>Scaled seconds of this frame (the fixed step inside a fixed step).</summary>
    public static float DeltaTime => S.Delta;
    public static float UnscaledDeltaTime => S.UnscaledDelta;
    /// <summary>Scaled seconds since start.</summary>
    public static float Now => (float)S.Now;
    public static float UnscaledNow => (float)S.UnscaledNow;
    public static float FixedDeltaTime => S.FixedDeltaTime;
    public static int FrameCount => S.FrameCount;

    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value;
    }

    public static int TargetFrameRate
    {
        get => S.TargetFrameRate;
        set => S.TargetFrameRate = value;
    }
}

/// <summary>Today's date for the calendar; tests set it.</summary>
public sealed class ClockService
{
    private DateTime? fixedToday;

    public ClockService(DateTime? today) => fixedToday = today?.Date;

#pragma warning disable RS0030 // the clock service is the one place that reads the wall clock
    public DateTime Today => fixedToday ?? DateTime.Now.Date;
    public DateTime Now => fixedToday ?? DateTime.Now;
#pragma warning restore RS0030

    public void SetToday(DateTime? today) => fixedToday = today?.Date;
}

public static class Clock
{
    public static DateTime Today => Runtime.Current.Clock.Today;
    public static DateTime Now => Runtime.Current.Clock.Now;
}

public sealed class ScreenState
{
    public ScreenState(int w, int h) { Width = w; Height = h; }
    public int Width { get; set; }
    public int Height { get; set; }
    public bool Fullscreen { get; set; }
}

/// <summary>Size of the game's window (or of the virtual screen when headless), in pixels.</summary>
public static class Screen
{
    public static int Width => Runtime.Current.Screen.Width;
    public static int Height => Runtime.Current.Screen.Height;
}
