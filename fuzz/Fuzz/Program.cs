/*
 * Drives the fuzz targets from the command line. Main either hands one input from standard input
 * to a target for afl-fuzz, or parses the options, gives each chosen target a set of runners and
 * lets Runner.Watch run them on their own threads. Seeds supplies the starting corpus and RepoRoot
 * anchors the default folders. When the threads have ended, their statistics are merged into one
 * summary line per target. The exit code is 0 without findings, 1 with findings, and 2 for a bad
 * argument or a missing corpus; Watch itself ends the process with 3 on a hang.
 */
using System.Diagnostics;
using System.Globalization;
using Metroguard.Engine;

namespace Metroguard.Fuzz;

/// <summary>
/// dotnet run -c Release --project fuzz/Fuzz -- --target gif --inputs 1000000 --seed 1
/// (--target all runs every target in turn; --replay FILE|DIR runs files once, e.g. the findings;
/// --workers N mutates on N threads, each with a seed of its own; --afl TARGET reads one input
/// from standard input for afl-fuzz)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Matches exactly two arguments, so --afl combined with other options falls through to the
        // loop below and is reported as unknown.
        if (args is ["--afl", var aflTarget])
        {
            // One input on standard input per run, for afl-fuzz with the assemblies instrumented by the sharpfuzz tool.
            if (Target.Find(aflTarget) is not { } t0)
            {
                Console.Error.WriteLine($"fuzz: --afl needs one of {string.Join(", ", Target.All.Select(x => x.Name))}");
                return 2;
            }
            Log.ToConsole = false;
            SharpFuzz.Fuzzer.OutOfProcess.Run(stream =>
            {
                using var ms = new MemoryStream();
                stream.CopyTo(ms);
                // A refusal is a normal outcome and is swallowed; any other exception leaves the
                // callback, which is how afl-fuzz gets to see a crash.
                try { t0.Run(ms.ToArray()); }
                catch (Exception e) when (t0.Refusal(e)) { }
            });
            return 0;
        }
        string? name = null, replay = null, findings = null, seeds = null;
        long inputs = 100_000;
        var seed = 1;
        var workers = 1;
        for (var i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index onto the value, so the next pass starts at the following
            // option. At the end of the list the index stays put and the message names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--target": name = Value(); break;
                case "--inputs": inputs = long.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--replay": replay = Value(); break;
                case "--findings": findings = Value(); break;
                case "--seeds": seeds = Value(); break;
                // Zero and negative counts become 1, because the shares below are divided by the
                // number of runners.
                case "--workers": workers = Math.Max(1, int.Parse(Value(), CultureInfo.InvariantCulture)); break;
                default:
                    Console.Error.WriteLine($"fuzz: unknown argument '{args[i]}'");
                    return 2;
            }
        }
        var targets = name == "all" ? Target.All : Target.Find(name ?? "") is { } t ? [t] : null;
        if (targets is null)
        {
            Console.Error.WriteLine($"fuzz: --target must be one of {string.Join(", ", Target.All.Select(x => x.Name))} or all");
            return 2;
        }
        Log.ToConsole = false;
        var root = RepoRoot();
        findings ??= Path.Combine(root, "fuzz", "findings");
        var found = 0;
        foreach (var target in targets)
        {
            // Replay gets a single runner: Watch gives every runner the same work, so more would
            // run and count each file several times.
            var runners = Enumerable.Range(0, replay is null ? workers : 1)
                .Select(k => new Runner(target, findings, Console.Out) { Label = workers > 1 ? $"{target.Name}#{k}" : target.Name })
                .ToArray();
            var clock = Stopwatch.StartNew();
            if (replay is not null)
            {
                // Runner.Save writes a .bin.txt note beside each saved input; skipping the notes
                // lets a findings folder be replayed as it is. A path that is not a folder is
                // taken as one file.
                var files = Directory.Exists(replay) ? Directory.GetFiles(replay).Where(f => !f.EndsWith(".bin.txt", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray() : [replay];
                Runner.Watch(runners, r => r.Replay(files.Select(File.ReadAllBytes)));
            }
            else
            {
                // A --seeds folder replaces the target's own folders and is used as given, not
                // joined to the repository root.
                var corpus = Seeds(target, seeds is null ? target.SeedFolders.Select(f => Path.Combine(root, f)) : [seeds]);
                // Runner.Fuzz picks parents by index from this list, so it needs at least one
                // entry.
                if (corpus.Count == 0)
                {
                    Console.Error.WriteLine($"fuzz: no seed files for {target.Name}");
                    return 2;
                }
                Console.WriteLine($"{target.Name}: {corpus.Count} seeds, {inputs} inputs, seed {seed}, {runners.Length} worker(s)");
                // Each worker mutates its own share with a seed of its own.
                Runner.Watch(runners, r =>
                {
                    var k = Array.IndexOf(runners, r);
                    // The first workers take the remainder: 10 inputs on 4 workers give 3, 3, 2
                    // and 2. With seed 1 the workers get 7919, 7920 and so on, while seed 2 starts
                    // at 15838, which keeps the workers of neighbouring runs apart.
                    r.Fuzz(corpus, inputs / runners.Length + (k < inputs % runners.Length ? 1 : 0), seed * 7919 + k);
                });
            }
            // Watch returns only after every thread has ended, so the runners' statistics can be
            // read here without locking.
            var s = new RunStats();
            foreach (var r in runners.Select(x => x.Stats))
            {
                s.Inputs += r.Inputs;
                s.Refused += r.Refused;
                // The input length moves together with the peak, so the pair describes the same
                // input.
                if (r.PeakAllocated > s.PeakAllocated) (s.PeakAllocated, s.PeakInputLength) = (r.PeakAllocated, r.PeakInputLength);
                s.PeakSeconds = Math.Max(s.PeakSeconds, r.PeakSeconds);
                foreach (var (kind, n) in r.Findings) s.Findings[kind] = s.Findings.GetValueOrDefault(kind) + n;
            }
            // The time includes reading the seeds and their first unrecorded pass, neither of
            // which adds to the input count, so short runs show a lower rate.
            var secs = clock.Elapsed.TotalSeconds;
            var list = s.Findings.Count == 0 ? "none" : string.Join(", ", s.Findings.Select(kv => $"{kv.Key} {kv.Value}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{target.Name}: {s.Inputs} inputs in {secs:F1} s ({s.Inputs / secs:F0}/s), {s.Refused} refused by the reader's own exception; " +
                $"findings: {list}; peak allocation {s.PeakAllocated} bytes (input of {s.PeakInputLength} bytes); slowest input {s.PeakSeconds * 1000:F1} ms"));
            found += s.Findings.Values.Sum();
        }
        return found == 0 ? 0 : 1;
    }

    /// <summary>Every file of the seed folders that belongs to the target (scripts by their suffix, the data asset by its name).</summary>
    private static List<byte[]> Seeds(Target t, IEnumerable<string> folders)
    {
        var list = new List<byte[]>();
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            // Sorted so that a given seed picks the same parents whatever order the file system
            // lists them in.
            foreach (var f in Directory.GetFiles(folder).Order(StringComparer.Ordinal))
            {
                var file = Path.GetFileName(f);
                // The two named folders also hold unrelated files, so the filter applies only
                // there; the same target takes every file of its other folders.
                var fits = t.Name switch
                {
                    "input" => !folder.EndsWith("App.Tests", StringComparison.Ordinal) || file.EndsWith(".input.txt", StringComparison.Ordinal),
                    "data" => !folder.EndsWith("Resources", StringComparison.Ordinal) || file == ManagerVarsLoader.FileName,
                    _ => true,
                };
                if (fits) list.Add(File.ReadAllBytes(f));
            }
        }
        return list;
    }

    /// <summary>
    /// Climbs from the working directory, then from the program's folder, to the nearest parent
    /// holding the solution file. Started in fuzz/Fuzz, it goes up two levels. If neither climb
    /// finds it, the working directory is used.
    /// </summary>
    private static string RepoRoot()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Metroguard.sln"))) return d.FullName;
        }
        return Environment.CurrentDirectory;
    }
}
