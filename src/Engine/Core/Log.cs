/*
 * Sends each line first to the captures open on the calling thread, then to the console if the
 * switch and level allow. The shorthand methods all end in Write. Captures live in a per-thread
 * list, so parallel tests do not see each other's lines; the console is shared and guarded by a
 * lock. A capture has to be disposed on the thread that opened it, because that thread's list is
 * the one searched.
 */
namespace Metroguard.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>Info, warning and error lines to the console; tests capture them.</summary>
public static class Log
{
    /// <summary>
    /// Stays null on a thread until its first capture; a thread-static initializer would run on one
    /// thread only.
    /// </summary>
    [ThreadStatic] private static List<LogCapture>? captures;
    private static readonly object consoleLock = new();

    /// <summary>Lowest level written to the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Set false to keep the console quiet (tests, benchmarks).</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Exception(Exception e, EngineObject? context)
    {
        var where = context is null ? "" : $" in '{SafeName(context)}' ({context.GetType().Name})";
        Write(LogLevel.Error, $"{e.GetType().Name}{where}: {e.Message}\n{e.StackTrace}");
    }

    private static string SafeName(EngineObject o)
    {
        // Reading the name can throw, and the exception being reported must still reach the log.
        try { return o.Name; }
        catch (InvalidOperationException) { return "?"; }
    }

    public static void Write(LogLevel level, string text)
    {
        var caps = captures;
        if (caps is not null)
            foreach (var c in caps)
                if (level >= c.minLevel) c.lines.Add(new LogLine(level, text));
        // Captures are already filled here, so a quiet console does not hide lines from tests.
        if (!ToConsole || level < ConsoleLevel) return;
        lock (consoleLock)
        {
            // Info goes to standard output, warnings and errors to standard error.
            var w = level == LogLevel.Info ? Console.Out : Console.Error;
            w.WriteLine(level switch
            {
                LogLevel.Warning => "warning: " + text,
                LogLevel.Error => "error: " + text,
                _ => text,
            });
        }
    }

    /// <summary>Records every line written on this thread until disposed.</summary>
    public static LogCapture Capture() => Capture(LogLevel.Info);

    /// <summary>Records the lines at <paramref name="minLevel"/> or above (a long run keeps only its errors).</summary>
    public static LogCapture Capture(LogLevel minLevel)
    {
        var c = new LogCapture { minLevel = minLevel };
        (captures ??= new()).Add(c);
        return c;
    }

    /// <summary>
    /// Removing a capture that is already gone does nothing, so a second Dispose is harmless. Its
    /// recorded lines stay readable.
    /// </summary>
    internal static void EndCapture(LogCapture c) => captures?.Remove(c);
}

public sealed class LogCapture : IDisposable
{
    internal readonly List<LogLine> lines = new();
    internal LogLevel minLevel;

    public IReadOnlyList<LogLine> Lines => lines;

    public IEnumerable<string> Warnings => lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);
    public IEnumerable<string> Errors => lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public bool Contains(string fragment) => lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Log.EndCapture(this);
}
