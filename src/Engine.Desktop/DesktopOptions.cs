namespace Metroguard.Engine.Desktop;

/// <summary>How repeated and still geometry reaches the GPU.</summary>
public enum RenderPath
{
    /// <summary>Still opaque renderers merged per material and area, repeated meshes instanced.</summary>
    Batched,
    /// <summary>One draw per renderer and submesh.</summary>
    Plain,
}

/// <summary>How the desktop host opens its window and when it closes on its own.</summary>
public sealed class DesktopOptions
{
    /// <summary>Set to "plain" or "batched" to override <see cref="RenderPath"/>.</summary>
    public const string RenderPathVariable = "METROGUARD_RENDER";

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string Title { get; init; } = "Metroguard";
    public bool VSync { get; init; } = true;
    public RenderPath RenderPath { get; init; } = RenderPath.Batched;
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
}
