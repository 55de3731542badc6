/*
 * Turns parsed options into one finished run and an exit code. The public entry either passes the
 * options straight on or, for a replay, loads a record, rebuilds the options it was made with in a
 * temporary data folder and passes those on. The private overload then builds the runtime, checks
 * the scene, script, bot and output files, wires them into a frame feed and gives control to the
 * headless or window host. What it writes into a record's header is what the replay path reads
 * back, so the two must change together. Problems found before the run return through a message on
 * stderr.
 */
using System.Globalization;
using Metroguard.Content;
using Metroguard.Content.Autopilot;
using Metroguard.Engine;

namespace Metroguard.App;

/// <summary>Sets up a runtime from the options, opens the scene and hands it to a host.</summary>
internal static class Launcher
{
    public static int Run(LaunchOptions o, TextWriter stdout, TextWriter stderr)
    {
        // An ordinary run keeps the caller's own options and data folder; only a replay gets
        // rebuilt ones.
        if (o.ReplayPath is null) return Run(o, null, stdout, stderr);
        if (o.RecordPath is not null || o.InputScript is not null || o.Bot is not null)
        {
            stderr.WriteLine("metroguard: --replay plays the recorded input alone: leave out --record, --input and --bot");
            return Program.UsageError;
        }
        InputRecord rec;
        // Loaded before the temporary folder is made, so an unreadable record leaves nothing to
        // delete.
        try { rec = InputRecord.Load(o.ReplayPath); }
        catch (InputRecordException e)
        {
            stderr.WriteLine($"metroguard: {e.Message}");
            return Program.UsageError;
        }
        // A replay starts from the data files the recorded run found, in a folder of its own.
        var dir = Directory.CreateTempSubdirectory("metroguard-replay-").FullName;
        // The folder goes away on a bad header, a finished run or an exception alike. The inner
        // run has quit its runtime by then.
        try
        {
            var replayed = Replayed(o, rec, dir, out var problem);
            if (replayed is null)
            {
                stderr.WriteLine($"metroguard: {o.ReplayPath}: {problem}");
                return Program.UsageError;
            }
            return Run(replayed, rec, stdout, stderr);
        }
        finally
        {
            // A folder that cannot be deleted must not replace the run's exit code or hide its
            // exception.
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Files of the data folder a record carries, with the largest size read of each.</summary>
    private static readonly (string Name, long Max)[] RecordedFiles = [("prefs.json", 4 * SafeFile.MiB), ("controls.json", 64 * SafeFile.KiB)];

    /// <summary>
    /// Numbers and dates in a record are written and parsed with this culture, so a record made
    /// under one locale reads the same under another.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The options a record was made with, its data files written into <paramref name="dir"/>; null with a reason when the record's header is bad.</summary>
    internal static LaunchOptions? Replayed(LaunchOptions o, InputRecord rec, string dir, out string problem)
    {
        problem = "";
        // A missing key gives null, which the parsers below refuse, so missing and malformed
        // values share one message.
        string? Meta(string k) => rec.Meta.TryGetValue(k, out var v) ? v : null;
        if (!int.TryParse(Meta("seed"), NumberStyles.Integer, Inv, out var seed)) { problem = "the record has no seed"; return null; }
        // Written as a negated range so that NaN, for which both comparisons are false, is refused
        // along with 0, negatives and anything above 1.
        if (!float.TryParse(Meta("dt"), NumberStyles.Float, Inv, out var dt) || !(dt > 0 && dt <= 1)) { problem = "the record has no frame time"; return null; }
        if (!int.TryParse(Meta("width"), NumberStyles.Integer, Inv, out var w) || w <= 0 || !int.TryParse(Meta("height"), NumberStyles.Integer, Inv, out var h) || h <= 0)
        { problem = "the record has no screen size"; return null; }
        if (!DateTime.TryParseExact(Meta("today"), "yyyy-MM-dd", Inv, DateTimeStyles.None, out var today)) { problem = "the record has no date"; return null; }
        // Undoes the prefix added when recording: "setting.x" becomes "x" again, while keys such
        // as "seed" stay out of the game's settings.
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in rec.Meta)
            if (k.StartsWith("setting.", StringComparison.Ordinal)) settings[k["setting.".Length..]] = v;
        foreach (var (name, data) in rec.Files)
        {
            // The name must equal a listed one exactly, so a name with folder parts is refused and
            // nothing is written outside the folder. A refusal may come after an earlier file was
            // written; the caller deletes the folder anyway.
            if (!RecordedFiles.Any(f => f.Name == name && data.Length <= f.Max)) { problem = $"the record carries an unexpected file '{name}'"; return null; }
            File.WriteAllBytes(Path.Combine(dir, name), data);
        }
        // The record's own length sets the run's length, capped to what an int can hold.
        var frames = (int)Math.Min(rec.FrameCount, int.MaxValue);
        // Options not named here, such as the dump, screenshot and soak ones, stay as the command
        // line gave them. An explicit frame count can only shorten a replay: with 500 recorded
        // frames, 200 asked gives 200 and 900 gives 500.
        return o with
        {
            Headless = true,
            Seed = seed,
            Dt = dt,
            Width = w,
            Height = h,
            Scene = Meta("scene"),
            DataDir = dir,
            Settings = settings,
            Today = today,
            Frames = o.Frames is { } f && o.FramesGiven ? Math.Min(f, frames) : frames,
        };
    }

    /// <summary>
    /// Runs one set of options to its end, with input from the record when one is passed. Refusals
    /// return UsageError and failures RunError.
    /// </summary>
    private static int Run(LaunchOptions o, InputRecord? replay, TextWriter stdout, TextWriter stderr)
    {
        if (o.RecordPath is not null && (!o.Headless || o.ScreenshotPath is not null))
        {
            stderr.WriteLine("metroguard: --record takes down a headless run: add --headless (and no --screenshot)");
            return Program.UsageError;
        }
        // Bots and recorded runs keep one date, so a seed repeats whatever the clock says.
        var today = o.Today ?? (o.Bot is not null || o.RecordPath is not null ? new ClockService(null).Today : (DateTime?)null);
        // Read before the runtime exists, so the record holds the files as they were before the
        // game could write to them.
        var recordedFiles = o.RecordPath is null ? null : ReadDataFiles(o.DataDir);
        var rt = new Runtime(new RuntimeOptions
        {
            Seed = o.Seed,
            DataDir = o.DataDir,
            ScreenWidth = o.Width,
            ScreenHeight = o.Height,
            Settings = o.Settings,
            Today = today,
        });
        rt.Screen.Fullscreen = o.Fullscreen;
        // The window as the command line opens it; the game's stored settings replace what it did not fix.
        var display = DisplaySettings.Of(rt);
        display.Set(o.Fullscreen ? WindowMode.Borderless : WindowMode.Windowed, o.Width, o.Height, true, null, 1f);
        display.WindowFixed = o.WindowGiven;
        try
        {
            GameContent.Register(rt);
            try
            {
                // A broken data asset stops start-up with one message naming the file and the field.
                rt.Resources.Load<ManagerVars>(ManagerVars.ResourcePath);
            }
            catch (DataAssetException e)
            {
                stderr.WriteLine($"metroguard: {e.Message}");
                return Program.RunError;
            }
            // Checked before the record and soak files are opened, so a mistyped scene does not
            // empty an existing one.
            var scene = o.Scene ?? GameContent.DefaultScene(rt);
            if (!rt.Scenes.Exists(scene))
            {
                stderr.WriteLine($"metroguard: unknown scene '{scene}' (scenes: {string.Join(", ", rt.Scenes.BuildList)})");
                return Program.UsageError;
            }

            InputScript? script = null;
            if (o.InputScript is not null)
            {
                try { script = InputScript.Load(o.InputScript); }
                catch (InputScriptException e)
                {
                    stderr.WriteLine($"metroguard: {e.Message}");
                    return Program.UsageError;
                }
            }

            Bot? bot = null;
            if (o.Bot is not null)
            {
                bot = Bot.Create(o.Bot, rt, o.Seed);
                if (bot is null)
                {
                    stderr.WriteLine($"metroguard: unknown bot '{o.Bot}' (bots: {string.Join(", ", Bot.Names)})");
                    return Program.UsageError;
                }
            }

            InputRecordWriter? recorder = null;
            if (o.RecordPath is not null)
            {
                // These keys mirror the ones Replayed parses. "R" keeps the float exact through
                // text, and the date is set because recording forces one above. The frame count is
                // left out, since a replay takes it from the recorded frames.
                var meta = new Dictionary<string, string>(StringComparer.Ordinal)
                {
                    ["seed"] = o.Seed.ToString(Inv),
                    ["dt"] = o.Dt.ToString("R", Inv),
                    ["width"] = o.Width.ToString(Inv),
                    ["height"] = o.Height.ToString(Inv),
                    ["today"] = today!.Value.ToString("yyyy-MM-dd", Inv),
                    ["scene"] = scene,
                };
                foreach (var (k, v) in o.Settings) meta["setting." + k] = v;
                try { recorder = new InputRecordWriter(new FileStream(o.RecordPath, FileMode.Create, FileAccess.Write), meta, recordedFiles!); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    stderr.WriteLine($"metroguard: cannot write the record {o.RecordPath}: {e.Message}");
                    return Program.RunError;
                }
            }

            // Used by the headless host and the soak; the window host receives the options
            // themselves and so can still see that no count was given.
            var frames = o.Frames ?? LaunchOptions.DefaultHeadlessFrames;
            TextWriter? soakFile = null;
            if (o.SoakEvery > 0 && o.SoakFile is not null)
            {
                try { soakFile = new StreamWriter(o.SoakFile, append: false); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    // The feed that would dispose the recorder does not exist yet, so it is closed
                    // by hand.
                    recorder?.Dispose();
                    stderr.WriteLine($"metroguard: cannot write the soak report {o.SoakFile}: {e.Message}");
                    return Program.RunError;
                }
            }
            var soakOut = soakFile ?? stderr;
            var soak = o.SoakEvery > 0 ? new Soak(rt, o.SoakEvery, frames, soakOut) : null;
            using var feed = new FrameFeed { Script = script, Bot = bot, Replay = replay?.Play(), Recorder = recorder, Soak = soak };
            // A bot or soak run fails on any error line, so it keeps only those.
            var watched = bot is not null || soak is not null;
            // Capture starts before the scene loads, so errors logged while loading also fail a
            // watched run.
            using var errors = watched ? Log.Capture(LogLevel.Error) : null;

            rt.Scenes.Load(scene);

            // A window run dumps its last frame before the runtime quits and destroys the scene.
            var dumpRc = 0;
            var dumped = false;
            void Dump(Runtime r)
            {
                // Set before the write is tried, so a failed dump is reported once through dumpRc
                // and not tried again after the host returns.
                dumped = true;
                try { StateDump.Write(r, o.DumpPath!); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    stderr.WriteLine($"metroguard: cannot write the dump {o.DumpPath}: {e.Message}");
                    dumpRc = Program.RunError;
                    return;
                }
                stdout.WriteLine($"dump: {o.DumpPath} (scene {r.Scenes.Active.Name}, frame {r.Time.FrameCount})");
            }

            int rc;
            try
            {
                // A screenshot needs the window host, even when the run is headless.
                rc = o.Headless && o.ScreenshotPath is null
                    ? HeadlessHost.Run(rt, frames, o.Dt, feed)
                    : WindowHost.Run(rt, o, feed, stderr, o.DumpPath is null ? null : Dump);
            }
            catch (Exception e) when (watched || replay is not null)
            {
                stderr.WriteLine($"metroguard: exception at frame {rt.Time.FrameCount}: {e}");
                return Program.RunError;
            }
            finally
            {
                // Disposed ahead of the scope's end, which closes the record and replay before the
                // closing reports. This also happens when the catch above returns.
                feed.Dispose();
                // The summary goes out before its file is closed. It is null with fewer than two
                // reports, and growth shows only in its text, not in the exit code.
                if (soak?.Summary(out _) is { } summary) soakOut.WriteLine(summary);
                soakFile?.Dispose();
            }
            if (bot is not null) stdout.WriteLine($"bot {bot.Name}: {bot.Progress} (frame {rt.Time.FrameCount}, scene {rt.Scenes.Active.Name})");
            // A host's own failure code wins over dump and logged-error results, and skips the
            // late dump.
            if (rc != 0) return rc;
            // The headless host takes no dump callback, so its dump is made here, while the scene
            // still exists: the runtime quits only in the outer finally.
            if (o.DumpPath is not null && !dumped) Dump(rt);
            if (errors is { Lines.Count: > 0 })
            {
                stderr.WriteLine($"metroguard: {errors.Lines.Count} error line(s) during the run; the first: {errors.Lines[0].Text}");
                return Program.RunError;
            }
            if (dumpRc != 0) return dumpRc;
            return 0;
        }
        finally
        {
            rt.Quit();
        }
    }

    /// <summary>The data files a recording carries, as the run finds them (missing or unreadable ones left out).</summary>
    private static Dictionary<string, byte[]> ReadDataFiles(string dataDir)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (name, max) in RecordedFiles)
        {
            var path = Path.Combine(dataDir, name);
            // Stored under the bare name and read with the same size limit that Replayed checks,
            // so a replay accepts what is recorded here.
            try { files[name] = SafeFile.ReadAllBytes(path, max); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
        }
        return files;
    }
}
