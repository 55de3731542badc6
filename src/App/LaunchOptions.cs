namespace Metroguard.App;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public float Dt { get; init; } = 1f / 30f;
    /// <summary>Frames to run; null: until the window closes (headless: <see cref="DefaultHeadlessFrames"/>).</summary>
    public int? Frames { get; init; }
    public int Seed { get; init; } = 1;
    public string? Scene { get; init; }
    public string DataDir { get; init; } = "";
    public string? InputScript { get; init; }
    public string? DumpPath { get; init; }
    public string? ScreenshotPath { get; init; }
    public int ScreenshotAtFrame { get; init; } = 90;
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    /// <summary>--width, --height or --fullscreen was given: the window keeps them over the stored settings.</summary>
    public bool WindowGiven { get; init; }
    /// <summary>Game options handed to the game through the runtime's settings.</summary>
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();

    /// <summary>The bot that plays the run, or null.</summary>
    public string? Bot { get; init; }
    /// <summary>Frames between two soak reports; 0: none.</summary>
    public int SoakEvery { get; init; }
    public string? SoakFile { get; init; }
    public string? RecordPath { get; init; }
    public string? ReplayPath { get; init; }
    public bool FramesGiven { get; init; }
    /// <summary>The calendar's date for the run; null: the clock's.</summary>
    public DateTime? Today { get; init; }

    public const int DefaultHeadlessFrames = 300;

    /// <summary>$XDG_DATA_HOME/metroguard, else ~/.local/share/metroguard.</summary>
    public static string DefaultDataDir() =>
        DefaultDataDir(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>A relative or empty XDG_DATA_HOME is ignored, as the base-directory rules say.</summary>
    public static string DefaultDataDir(string? xdgDataHome, string home) =>
        !string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? Path.Combine(xdgDataHome, "metroguard")
            : Path.Combine(home, ".local", "share", "metroguard");
}
