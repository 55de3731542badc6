namespace Metroguard.Engine.Desktop;

/// <summary>How the desktop host opens its window and when it closes on its own.</summary>
public sealed class DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string Title { get; init; } = "Metroguard";
    /// <summary>Where F12 screenshots go (the working directory when null).</summary>
    public string? DataDir { get; init; }
    /// <summary>Saves the frame drawn at <see cref="ScreenshotAtFrame"/> here, then closes.</summary>
    public string? ScreenshotPath { get; init; }
    public int ScreenshotAtFrame { get; init; } = 90;
    /// <summary>Closes after this many frames.</summary>
    public int? MaxFrames { get; init; }
    /// <summary>Runs each frame after input is read, before the runtime steps (scripted input, bots).</summary>
    public Action<Runtime>? BeforeFrame { get; init; }
}
