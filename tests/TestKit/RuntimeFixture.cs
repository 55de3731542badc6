using Metroguard.Engine;

namespace Metroguard.TestKit;

/// <summary>
/// One engine runtime for a test: current on the test's thread, stepped with a fixed frame time,
/// its log lines captured and, when asked for, its own data folder (deleted on dispose).
/// </summary>
public class RuntimeFixture : IDisposable
{
    public const float DefaultDt = 1f / 30f;

    private readonly TempFolder? folder;
    private readonly RuntimeOptions options;
    private bool disposed;

    /// <param name="seed">Seed of the runtime's random numbers.</param>
    /// <param name="dataFolder">Give the runtime a fresh data folder (prefs, saves); otherwise prefs stay in memory.</param>
    /// <param name="width">Width of the virtual screen.</param>
    /// <param name="height">Height of the virtual screen.</param>
    /// <param name="today">The clock's date, for calendar rules.</param>
    /// <param name="settings">Game options, as the command line gives them.</param>
    public RuntimeFixture(int seed = 7, bool dataFolder = false, int width = 1280, int height = 720, DateTime? today = null,
        IReadOnlyDictionary<string, string>? settings = null)
    {
        Log.ToConsole = false;
        folder = dataFolder ? new TempFolder() : null;
        options = new RuntimeOptions
        {
            Seed = seed,
            DataDir = folder?.Path,
            ScreenWidth = width,
            ScreenHeight = height,
            Today = today,
            Settings = settings ?? new Dictionary<string, string>(StringComparer.Ordinal),
        };
        Runtime = new Runtime(options);
        Logs = Log.Capture();
    }

    /// <summary>The runtime being stepped; a test may swap in another (a restart it built itself).</summary>
    public Runtime Runtime { get; set; }

    /// <summary>Every line logged on the test's thread since the fixture was made.</summary>
    public LogCapture Logs { get; }

    /// <summary>The runtime's data folder, or null when prefs stay in memory.</summary>
    public string? DataDir => folder?.Path;

    /// <summary>The options the fixture's runtimes are made with.</summary>
    public RuntimeOptions Options => options;

    /// <summary>Frame time of the stepping methods unless they are given one.</summary>
    public float Dt { get; set; } = DefaultDt;

    /// <summary>
    /// A new runtime on the same options and data folder (a restart of the game), current from now
    /// on; the screen size can change. <see cref="Runtime"/> stays as it was: see <see cref="Restart"/>.
    /// </summary>
    public Runtime NewRuntime(int? width = null, int? height = null) => new(new RuntimeOptions
    {
        Seed = options.Seed,
        DataDir = options.DataDir,
        ScreenWidth = width ?? options.ScreenWidth,
        ScreenHeight = height ?? options.ScreenHeight,
        Today = options.Today,
        Settings = options.Settings,
    });

    /// <summary>A <see cref="NewRuntime"/> that the fixture steps from now on.</summary>
    public Runtime Restart(int? width = null, int? height = null) => Runtime = NewRuntime(width, height);

    /// <summary>Steps <paramref name="n"/> frames.</summary>
    public void Frames(int n, float? dt = null) => Runtime.Run(n, dt ?? Dt);

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public void Seconds(float seconds, float? dt = null)
    {
        var step = dt ?? Dt;
        Runtime.Run(FramesFor(seconds, step), step);
    }

    /// <summary>Frames of <paramref name="dt"/> that cover <paramref name="seconds"/>.</summary>
    public static int FramesFor(float seconds, float dt = DefaultDt)
    {
        if (!(dt > 0)) throw new ArgumentOutOfRangeException(nameof(dt), dt, "the frame time must be positive");
        return seconds > 0 ? (int)MathF.Ceiling(seconds / dt) : 0;
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds (checked before each frame) or
    /// <paramref name="timeoutSeconds"/> of frame time pass. Returns the frames stepped, or -1 on timeout.
    /// </summary>
    public int TryUntil(Func<bool> condition, float timeoutSeconds = 10f, float? dt = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var step = dt ?? Dt;
        var limit = FramesFor(timeoutSeconds, step);
        for (var i = 0; i <= limit; i++)
        {
            if (condition()) return i;
            if (i < limit) Runtime.Step(step);
        }
        return -1;
    }

    /// <summary>As <see cref="TryUntil"/>, but a condition still false at the timeout throws <see cref="TimeoutException"/>.</summary>
    public int Until(Func<bool> condition, float timeoutSeconds = 10f, float? dt = null, string? what = null)
    {
        var frames = TryUntil(condition, timeoutSeconds, dt);
        if (frames < 0)
            throw new TimeoutException($"{what ?? "the condition"} did not hold within {timeoutSeconds:0.###} s of frames");
        return frames;
    }

    /// <summary>Warnings and errors logged so far, one per line (empty when there were none).</summary>
    public string Complaints => string.Join('\n', Logs.Warnings.Concat(Logs.Errors));

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposed) return;
        disposed = true;
        if (!disposing) return;
        Logs.Dispose();
        folder?.Dispose();
    }
}
