/*
 * Measures the game's performance in four parts and prints each as a table, with an optional
 * markdown copy of the whole. PerfReport.Run picks a ReportSettings, prints the header and then
 * builds the tables one after another: unit costs, headless frames, window frames and scene loads.
 * The measuring is done by other classes; the methods here turn their rows into cells and
 * footnotes. A failure in one part is noted in its table and remembered in a shared flag, so the
 * later parts still run and the exit code tells of it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Metroguard.Bench.Report;

/// <summary>How long each part of the report samples.</summary>
internal sealed record ReportSettings
{
    /// <summary>
    /// Property defaults form the full report; Quick overrides them with smaller numbers.
    /// </summary>
    public int UnitWarmup { get; init; } = 60;
    public int UnitRounds { get; init; } = 15;
    /// <summary>Frames per timed round; below the projectiles' 2-s life at 30 frames a second.</summary>
    public int UnitFrames { get; init; } = 10;
    /// <summary>Frames before the steady frames: 30 s of play, past the spawners' first cycles.</summary>
    public int ModeWarmup { get; init; } = 900;
    /// <summary>
    /// Blocks measured for each mode. An odd number lets Sample.Median return a block's own figure
    /// instead of the mean of two. In full, 9 blocks of 60 give 540 frames per mode.
    /// </summary>
    public int ModeRounds { get; init; } = 9;
    /// <summary>
    /// Also decides what p99 means: the nearest rank for 60 frames is 59.4 rounded up to 60, so a
    /// block's p99 is its slowest frame. With the quick report's 30 frames it is rank 30, again the
    /// slowest.
    /// </summary>
    public int ModeFrames { get; init; } = 60;
    /// <summary>
    /// Each process gives a single cold load, so this is also the number of cold samples behind the
    /// median.
    /// </summary>
    public int LoadProcesses { get; init; } = 3;
    public int LoadReloads { get; init; } = 5;
    public int WindowWarmup { get; init; } = 90;
    public int WindowRounds { get; init; } = 7;
    public int WindowFrames { get; init; } = 60;

    /// <summary>
    /// Shared instances are fine here because the properties can be set only while an object is
    /// being initialised.
    /// </summary>
    public static ReportSettings Full { get; } = new();

    public static ReportSettings Quick { get; } = new()
    {
        UnitWarmup = 20,
        UnitRounds = 5,
        UnitFrames = 4,
        ModeWarmup = 300,
        ModeRounds = 5,
        ModeFrames = 30,
        LoadProcesses = 1,
        LoadReloads = 3,
        WindowWarmup = 30,
        WindowRounds = 3,
        WindowFrames = 30,
    };
}

/// <summary>
/// The performance report: every figure in one run, printed as fixed-width tables headed by the
/// commit, the date and the machine, so that two commits' reports can be diffed.
///   dotnet run -c Release --project bench/Bench -- --report [--quick] [--out report.md] [--no-window]
/// </summary>
internal static class PerfReport
{
    /// <summary>
    /// Keeps decimal points and digits the same whatever the machine's culture, which comparing two
    /// reports depends on.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Returns 0 when the parts succeeded or were skipped, 1 when a measurement failed or the
    /// markdown could not be written, and 2 for an --out without a name.
    /// </summary>
    public static int Run(string[] args)
    {
        var quick = args.Contains("--quick");
        var s = quick ? ReportSettings.Quick : ReportSettings.Full;
        var outIndex = Array.IndexOf(args, "--out");
        var outPath = outIndex >= 0 && outIndex + 1 < args.Length ? args[outIndex + 1] : null;
        // Checked before any measuring, so a mistyped command ends at once and not after the whole
        // run.
        if (outIndex >= 0 && outPath is null)
        {
            Console.Error.WriteLine("--out needs a file name");
            return 2;
        }
        var started = Stopwatch.GetTimestamp();
        // The lambdas below pass this variable by reference. The table methods only ever set it to
        // true, so a later part cannot clear an earlier failure.
        var failed = false;
        var tables = new List<Table>();
        var header = Header(quick);
        Console.Write(header);
        Console.WriteLine();

        // Builds and prints one part. An exception that escapes the builder costs that part all
        // its rows and leaves a table with only the footnote, which is why UnitTable catches
        // errors for each kind itself. Progress goes to stderr, so redirected standard output
        // holds just the report.
        void Part(string name, Func<Table> build)
        {
            Console.Error.WriteLine($"report: {name}...");
            Table t;
            try { t = build(); }
            catch (Exception e)
            {
                failed = true;
                t = new Table(name, "", "part");
                t.Footnotes.Add($"FAILED: {e.GetType().Name}: {e.Message}");
            }
            tables.Add(t);
            Console.Write(t.Fixed());
            Console.WriteLine();
        }

        Part("per-unit simulation cost", () => UnitTable(s, ref failed));
        Part("steady frames headless", () => ModeTable(s, ref failed));
        // The part runs even when windows are not wanted, so the table still appears and says why
        // it is empty.
        var window = !args.Contains("--no-window");
        Part("steady frames in a window", () => WindowTable(s, window, ref failed));
        Part("scene loads", () => LoadTable(s, ref failed));
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        Console.WriteLine($"report took {seconds:F0} s");

        // Uses the tables kept during the run, after they have gone to the console, so a failed
        // write loses only the markdown copy.
        if (outPath is not null)
        {
            var md = new StringBuilder("# Performance report\n\n```\n").Append(header).Append("```\n\n");
            foreach (var t in tables) md.Append(t.Markdown());
            md.Append(CultureInfo.InvariantCulture, $"Report took {seconds:F0} s.\n");
            try
            {
                File.WriteAllText(outPath, md.ToString());
                Console.WriteLine($"markdown: {Path.GetFullPath(outPath)}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"cannot write {outPath}: {e.Message}");
                return 1;
            }
        }
        return failed ? 1 : 0;
    }

    /// <summary>
    /// The text goes to both the console and the markdown file, where a code fence keeps its
    /// columns aligned.
    /// </summary>
    private static string Header(bool quick)
    {
        var sb = new StringBuilder();
        sb.Append(Inv, $"metroguard performance report ({(quick ? "quick" : "full")})\n");
        // Without git the commit reads "unknown". Untracked files are ignored, so a new report
        // saved inside the checkout does not mark it as changed.
        sb.Append(Inv, $"commit   {Git("rev-parse", "--short=12", "HEAD") ?? "unknown"}{(string.IsNullOrEmpty(Git("status", "--porcelain", "--untracked-files=no")) ? "" : " (with local changes)")}\n");
        sb.Append(Inv, $"date     {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC\n");
        sb.Append(Inv, $"machine  {Environment.ProcessorCount} cores, {RuntimeInformation.OSDescription}, {RuntimeInformation.ProcessArchitecture}, .NET {Environment.Version}\n");
        sb.Append("figures  medians of repeated rounds; ratios marked (same run) compare figures timed in turns in one process\n");
        return sb.ToString();
    }

    /// <summary>
    /// Gives git's trimmed output, or null when git cannot be started or exits with an error. Empty
    /// text is a valid answer: for the status call it means no local changes.
    /// </summary>
    private static string? Git(params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo("git") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // The checkout this program was built from, wherever it is run.
            psi.ArgumentList.Add("-C");
            psi.ArgumentList.Add(AppContext.BaseDirectory);
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p is null) return null;
            // Reading to the end comes before waiting, since git could block on a full output pipe
            // if nobody emptied it.
            var text = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            return p.ExitCode == 0 ? text : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    /// <summary>
    /// NaN stands for a figure that could not be measured and is shown as a dash.
    /// </summary>
    private static string F(double v, string format) => double.IsNaN(v) ? "-" : v.ToString(format, Inv);

    private static Table UnitTable(ReportSettings s, ref bool failed)
    {
        // The first entry is the empty scene that the others are compared with, so it gets the
        // "empty ms" column and is skipped among the unit counts.
        var counts = UnitCosts.Counts;
        var headers = new List<string> { "kind", "scene", "empty ms" };
        headers.AddRange(counts.Skip(1).Select(n => n.ToString(Inv)));
        // The exponent spans the smallest and largest counts above the baseline. If the count
        // grows 4 times and the extra time 16 times, log 16 / log 4 gives 2.
        headers.Add($"exp {counts[1]}-{counts[^1]}");
        var t = new Table("per-unit simulation cost",
            $"us per unit per frame over the empty scene, at each count; exp: log(t{counts[^1]}/t{counts[1]})/log({counts[^1] / counts[1]}) of the extra frame time " +
            $"(1 grows with the count, 2 with its square; same run); median of {s.UnitRounds} rounds of {s.UnitFrames} frames, all counts timed in turns",
            headers.ToArray())
        { TextColumns = 2 };
        foreach (var kind in UnitCosts.Kinds)
        {
            Console.Error.WriteLine($"report:   {kind.Name}");
            // One failing kind costs only its own row. The row is added last, so a failure while
            // its cells are being made leaves no partial row.
            try
            {
                var row = UnitCosts.Measure(kind, s);
                // Frame times arrive in microseconds; dividing by 1000 gives the milliseconds the
                // heading promises.
                var cells = new List<string> { row.Kind, row.Scene, F(row.FrameUs[0] / 1000, "F2") };
                for (var k = 1; k < counts.Length; k++) cells.Add(F(row.PerUnit(k), "F2"));
                cells.Add(F(row.Exponent, "F2"));
                t.Add(cells.ToArray());
            }
            catch (Exception e)
            {
                failed = true;
                t.Footnotes.Add($"{kind.Name}: FAILED: {e.GetType().Name}: {e.Message}");
            }
            // Each kind's scenes go before the next kind is built.
            GC.Collect();
            // Waiting here keeps finalizers of the finished kind from running during the next
            // kind's timing.
            GC.WaitForPendingFinalizers();
        }
        return t;
    }

    /// <summary>
    /// Modes that could not be opened come after the measured ones, because ModeFrames.Measure
    /// appends them at the end. An exception in the measured frames is not caught there and reaches
    /// Part.
    /// </summary>
    private static Table ModeTable(ReportSettings s, ref bool failed)
    {
        var t = new Table("steady frames headless",
            $"after {s.ModeWarmup} frames of warm-up, dt 1/30; p50/p99: median of {s.ModeRounds} blocks of {s.ModeFrames} frames, max: the largest frame; " +
            "B/frame: managed bytes allocated per frame (all threads); gc0/gc1/gc2: collections in all measured frames (an older one counts in the younger columns too); " +
            "errors: error lines logged while the mode opened and warmed up",
            "mode", "p50 ms", "p99 ms", "max ms", "B/frame", "frames", "gc0", "gc1", "gc2", "errors");
        foreach (var r in ModeFrames.Measure(Mode.All, s))
        {
            // For a failed row FirstError holds the reason it did not open; for the others it is
            // the first error the game logged.
            if (r.Failed)
            {
                failed = true;
                t.Add(r.Mode, "-", "-", "-", "-", "0", "-", "-", "-", "-");
                t.Footnotes.Add($"{r.Mode}: FAILED to open: {r.FirstError}");
                continue;
            }
            t.Add(r.Mode, F(r.P50Ms, "F2"), F(r.P99Ms, "F2"), F(r.MaxMs, "F2"), F(r.BytesPerFrame, "F0"), r.Frames.ToString(Inv),
                r.Gen0.ToString(Inv), r.Gen1.ToString(Inv), r.Gen2.ToString(Inv), r.ErrorLines.ToString(Inv));
            // Logged errors add a count and a footnote but do not mark the report as failed.
            if (r.FirstError is { } e) t.Footnotes.Add($"{r.Mode}: first error line: {FirstLine(e)}");
        }
        // Clears away the closed runtimes before the next part starts measuring.
        GC.Collect();
        return t;
    }

    /// <summary>
    /// Cuts a message such as a stack trace down to what fits a one-line footnote; text without a
    /// line break comes back whole.
    /// </summary>
    private static string FirstLine(string text)
    {
        var i = text.IndexOf('\n', StringComparison.Ordinal);
        return i < 0 ? text : text[..i];
    }

    private static Table WindowTable(ReportSettings s, bool window, ref bool failed)
    {
        var t = new Table("steady frames in a window",
            $"1280x720, the game's renderer and UI, uncapped, no vsync, {(Child.HasVirtualDisplay ? "under xvfb-run" : "on the display " + Environment.GetEnvironmentVariable("DISPLAY"))}; drawn and bare (window open, nothing drawn, " +
            $"the same frames stepped) alternate in {s.WindowRounds} rounds of {s.WindowFrames} frames after {s.WindowWarmup} of warm-up; ratio: drawn p50 / bare p50 (same run)",
            "mode", "p50 ms", "p99 ms", "max ms", "bare p50", "bare p99", "bare max", "ratio");
        // A null reason means the measurement can go ahead. With --no-window the availability
        // check is not made at all. A skip leaves the failed flag alone.
        if ((window ? WindowFrames.Unavailable() : "asked with --no-window") is { } why)
        {
            t.Footnotes.Add($"SKIPPED: {why}");
            return t;
        }
        foreach (var r in WindowFrames.Measure(Mode.All, s))
        {
            // The exit code is recognised by the start of the error text, which follows the
            // wording built in Child.Run; changing it there would turn skips into failures.
            if (r.Error is not null)
            {
                t.Add(r.Mode, "-", "-", "-", "-", "-", "-", "-");
                t.Footnotes.Add($"{r.Mode}: no window figures: {r.Error}");
                // A host without a usable window is a skip, not a failure.
                if (!r.Error.StartsWith("exit code 3", StringComparison.Ordinal)) failed = true;
                continue;
            }
            t.Add(r.Mode, F(r.P50Ms, "F2"), F(r.P99Ms, "F2"), F(r.MaxMs, "F2"), F(r.BareP50Ms, "F2"), F(r.BareP99Ms, "F2"), F(r.BareMaxMs, "F2"), F(r.Ratio, "F2"));
        }
        return t;
    }

    private static Table LoadTable(ReportSettings s, ref bool failed)
    {
        var t = new Table("scene loads",
            $"ms to build the scene and step its first frame; cold: first load in a fresh process with the game's content registered (median of {s.LoadProcesses}); " +
            $"warm: the same scene loaded again in that runtime (median of {s.LoadReloads} per process)",
            "scene", "cold ms", "warm ms", "cold/warm");
        foreach (var r in SceneLoads.Measure(s))
        {
            // A failed scene keeps its row: figures that are NaN, and the ratio made from them,
            // print as dashes, while the footnote gives the cause.
            if (r.Error is not null)
            {
                failed = true;
                t.Footnotes.Add($"{r.Scene}: FAILED: {r.Error}");
            }
            // The ratio tells how much more the first load costs: 120 ms cold and 40 ms warm give
            // 3.00.
            t.Add(r.Scene, F(r.ColdMs, "F1"), F(r.WarmMs, "F1"), F(r.ColdMs / r.WarmMs, "F2"));
        }
        return t;
    }
}
