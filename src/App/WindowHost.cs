using Metroguard.Engine;
using Metroguard.Engine.Desktop;

namespace Metroguard.App;

/// <summary>Runs the game in a window through the desktop backend.</summary>
internal static class WindowHost
{
    /// <summary>Start of the line written when the desktop host returns a failure code.</summary>
    internal const string StoppedWithCode = "the window host stopped with code ";

    public static int Run(Runtime rt, LaunchOptions o, FrameFeed feed, TextWriter stderr, Action<Runtime>? beforeQuit = null)
    {
        // A screenshot run ends on its frame unless told to run longer.
        var maxFrames = o.Frames ?? (o.ScreenshotPath is not null ? o.ScreenshotAtFrame : null);
        var dt = o.Dt;
        var overlays = DesktopHost.OverlaysOf(rt);
        if (!overlays.OfType<UiDrawer>().Any()) overlays.Add(new UiDrawer());
        var rc = DesktopHost.Run(rt, new DesktopOptions
        {
            Width = o.Width,
            Height = o.Height,
            Fullscreen = o.Fullscreen,
            Title = "Metroguard",
            DataDir = o.DataDir,
            ScreenshotPath = o.ScreenshotPath is null ? null : Path.GetFullPath(o.ScreenshotPath),
            ScreenshotAtFrame = o.ScreenshotAtFrame,
            MaxFrames = maxFrames,
            // The window's frame time is known only after the frame: script events are due by one nominal frame ahead.
            BeforeFrame = r => feed.BeforeFrame(r, dt),
            AfterFrame = _ => feed.AfterFrame(rt.Time.FrameCount),
            BeforeQuit = beforeQuit,
        });
        if (rc == 0) return 0;
        stderr.WriteLine($"metroguard: {StoppedWithCode}{rc}");
        return Program.RunError;
    }
}
