namespace Metroguard.Engine;

public enum WindowMode { Windowed, Borderless, Fullscreen }

/// <summary>
/// How the window should look, as the game last asked: mode, size, vsync, frame cap and UI scale.
/// The game writes it; a window host applies it whenever <see cref="Version"/> moves. Headless it
/// is only recorded.
/// </summary>
public sealed class DisplaySettings : EngineModule
{
    public const int MinWidth = 640, MinHeight = 360;

    private WindowMode mode = WindowMode.Windowed;
    private int width = 1280, height = 720;
    private bool vSync = true;
    private int? frameCap;
    private float uiScale = 1f;

    public static DisplaySettings Of(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return rt.Module<DisplaySettings>();
    }

    /// <summary>Moves on every change; hosts compare it with the one they applied.</summary>
    public int Version { get; private set; }

    public WindowMode Mode => mode;
    public int Width => width;
    public int Height => height;
    public bool VSync => vSync;

    /// <summary>Frames a second the host holds to; 0 uncapped; null leaves the time's target frame rate.</summary>
    public int? FrameCap => frameCap;

    public float UiScale => uiScale;

    /// <summary>The command line fixed the window for this run: hosts keep its mode and size and apply the rest.</summary>
    public bool WindowFixed { get; set; }

    /// <summary>The frame cap in force: the cap when set, else <paramref name="targetFrameRate"/>.</summary>
    public int EffectiveFrameCap(int targetFrameRate) => frameCap ?? targetFrameRate;

    public void Set(WindowMode windowMode, int w, int h, bool vsync, int? cap, float scale)
    {
        var nw = Math.Max(MinWidth, w);
        var nh = Math.Max(MinHeight, h);
        int? ncap = cap is { } c ? Math.Max(0, c) : null;
        var ns = float.IsFinite(scale) ? Math.Clamp(scale, 0.5f, 2f) : 1f;
        if (windowMode == mode && nw == width && nh == height && vsync == vSync && ncap == frameCap && ns == uiScale) return;
        mode = windowMode;
        width = nw;
        height = nh;
        vSync = vsync;
        frameCap = ncap;
        uiScale = ns;
        Version++;
    }
}
