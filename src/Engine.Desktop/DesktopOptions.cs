namespace Metroguard.Engine.Desktop;

/// <summary>How repeated and still geometry reaches the GPU.</summary>
public enum RenderPath
{
    /// <summary>Still opaque renderers merged per material and area, repeated meshes instanced.</summary>
    Batched,
    /// <summary>One draw per renderer and submesh.</summary>
    Plain,
}

/// <summary>Edge smoothing of the window's frame buffer.</summary>
public enum Antialiasing
{
    /// <summary>4x multisampling on a GPU; off where GL is rendered in software (every sample is shaded on the CPU).</summary>
    Auto,
    Off,
    Msaa4x,
}

/// <summary>How the desktop host opens its window and when it closes on its own.</summary>
public sealed class DesktopOptions
{
    /// <summary>Set to "plain" or "batched" to override <see cref="RenderPath"/>.</summary>
    public const string RenderPathVariable = "METROGUARD_RENDER";

    /// <summary>Set to "off" / "0" or "4x" / "on" to override <see cref="Antialiasing"/>.</summary>
    public const string MsaaVariable = "METROGUARD_MSAA";

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string Title { get; init; } = "Metroguard";
    public bool VSync { get; init; } = true;
    public RenderPath RenderPath { get; init; } = RenderPath.Batched;
    public Antialiasing Antialiasing { get; init; } = Antialiasing.Auto;
    public SceneLook Look { get; init; } = SceneLook.LateAfternoon;
    /// <summary>Shows the frame-time overlay from the start (F3 toggles it).</summary>
    public bool ShowFrameStats { get; init; }
    /// <summary>Where F12 screenshots go (the working directory when null).</summary>
    public string? DataDir { get; init; }
    /// <summary>Saves the frame drawn at <see cref="ScreenshotAtFrame"/> here, then closes.</summary>
    public string? ScreenshotPath { get; init; }
    public int ScreenshotAtFrame { get; init; } = 90;
    /// <summary>Closes after this many frames.</summary>
    public int? MaxFrames { get; init; }
    /// <summary>Runs each frame after input is read, before the runtime steps (scripted input, bots).</summary>
    public Action<Runtime>? BeforeFrame { get; init; }
    /// <summary>Runs after each frame is shown with its frame time in seconds (benchmarks).</summary>
    public Action<float>? AfterFrame { get; init; }

    /// <summary>Runs once after the last frame, before the runtime quits (a state dump of the final frame).</summary>
    public Action<Runtime>? BeforeQuit { get; init; }

    /// <summary>The render path after the environment override.</summary>
    public RenderPath EffectiveRenderPath
    {
        get
        {
            var v = Environment.GetEnvironmentVariable(RenderPathVariable);
            if (string.Equals(v, "plain", StringComparison.OrdinalIgnoreCase)) return RenderPath.Plain;
            if (string.Equals(v, "batched", StringComparison.OrdinalIgnoreCase)) return RenderPath.Batched;
            return RenderPath;
        }
    }

    /// <summary>Whether the window asks for 4x multisampling, after the environment override.</summary>
    public bool UseMsaa => ResolveMsaa(Antialiasing, Environment.GetEnvironmentVariable(MsaaVariable), SoftwareGl.Likely());

    internal static bool ResolveMsaa(Antialiasing setting, string? env, bool softwareGl)
    {
        if (env is not null)
        {
            var v = env.Trim();
            if (v is "0" || v.Equals("off", StringComparison.OrdinalIgnoreCase)) return false;
            if (v is "1" or "4" || v.Equals("on", StringComparison.OrdinalIgnoreCase) || v.Equals("4x", StringComparison.OrdinalIgnoreCase)) return true;
        }
        return setting switch
        {
            Antialiasing.Off => false,
            Antialiasing.Msaa4x => true,
            _ => !softwareGl,
        };
    }
}

/// <summary>Guesses, before a window exists, whether GL will be drawn by the CPU.</summary>
internal static class SoftwareGl
{
    public static bool Likely()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } v && v != "0") return true;
        if (!OperatingSystem.IsLinux()) return false;
        // Mesa falls back to its software rasteriser when there is no DRM device to render on.
        try { return !Directory.Exists("/dev/dri") || !Directory.EnumerateFileSystemEntries("/dev/dri").Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
