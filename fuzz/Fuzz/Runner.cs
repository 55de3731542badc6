using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Metroguard.Fuzz;

/// <summary>What the run found and how fast it went.</summary>
internal sealed class RunStats
{
    public long Inputs;
    public long Refused;
    public long PeakAllocated;
    public int PeakInputLength;
    public double PeakSeconds;
    public readonly Dictionary<string, int> Findings = new(StringComparer.Ordinal);
}

/// <summary>
/// Runs a target over mutated inputs in-process. Each input runs on a worker thread under a
/// watchdog: longer than the slow limit or more bytes allocated than the target allows is a
/// finding; longer than the hang limit stops the run with the input saved. An exception that is
/// not the target's way of refusing an input is a finding. Inputs whose outcome was not seen
/// before join the corpus, so the mutations reach past the first checks of a reader.
/// </summary>
internal sealed partial class Runner
{
    private const int MaxCorpus = 4096;
    private readonly Target target;
    private readonly string findingsDir;
    private readonly TextWriter log;
    private readonly HashSet<string> outcomes = new(StringComparer.Ordinal);
    private readonly HashSet<string> savedFindings = new(StringComparer.Ordinal);
    private long startedAt;
    private volatile byte[] current = [];

    public Runner(Target target, string findingsDir, TextWriter log)
    {
        this.target = target;
        this.findingsDir = findingsDir;
        this.log = log;
        Label = target.Name;
    }

    public TimeSpan SlowLimit { get; init; } = TimeSpan.FromSeconds(2);
    public TimeSpan HangLimit { get; init; } = TimeSpan.FromSeconds(30);
    public RunStats Stats { get; } = new();

    /// <summary>Mutates the seeds <paramref name="inputs"/> times, on the calling thread.</summary>
    public void Fuzz(List<byte[]> seeds, long inputs, int seed)
    {
        var corpus = new List<byte[]>(seeds);
        foreach (var s in seeds) Outcome(s, record: false);
        var mutator = new Mutator(seed, target.Shape, target.Tokens);
        var clock = Stopwatch.StartNew();
        var lastReport = 0L;
        for (long i = 0; i < inputs; i++)
        {
            // Seeds keep a fixed share of the parents, so the corpus's later entries do not crowd them out.
            var parent = mutator.Next(4) == 0 ? seeds[mutator.Next(seeds.Count)] : corpus[mutator.Next(corpus.Count)];
            var input = mutator.Mutate(parent, corpus);
            if (Outcome(input, record: true) && corpus.Count < MaxCorpus) corpus.Add(input);
            if (clock.ElapsedMilliseconds - lastReport >= 30_000)
            {
                lastReport = clock.ElapsedMilliseconds;
                log.WriteLine($"{Label}: {Stats.Inputs} inputs, {Stats.Inputs / clock.Elapsed.TotalSeconds:F0}/s, corpus {corpus.Count}, " +
                    $"findings {Stats.Findings.Values.Sum()}, peak {Stats.PeakAllocated} bytes");
            }
        }
    }

    /// <summary>Runs each input once (a corpus, or findings to check), on the calling thread.</summary>
    public void Replay(IEnumerable<byte[]> inputs)
    {
        foreach (var f in inputs) Outcome(f, record: true);
    }

    /// <summary>Name in progress lines: the target, and the worker when there are several.</summary>
    public string Label { get; init; } = "";

    /// <summary>
    /// Runs <paramref name="work"/> for each runner on a thread of its own and watches them: an
    /// input that runs past the hang limit is saved and the process stops.
    /// </summary>
    public static void Watch(IReadOnlyList<Runner> runners, Action<Runner> work)
    {
        var failed = new Exception?[runners.Count];
        var threads = new Thread[runners.Count];
        for (var k = 0; k < runners.Count; k++)
        {
            var index = k;
            threads[k] = new Thread(() =>
            {
                try { work(runners[index]); }
                catch (Exception e) { failed[index] = e; }
            }, 64 << 20)
            { IsBackground = true, Name = "fuzz " + runners[k].Label };
            threads[k].Start();
        }
        while (!threads.All(t => t.Join(0)))
        {
            Thread.Sleep(200);
            foreach (var r in runners)
            {
                var started = Volatile.Read(ref r.startedAt);
                if (started == 0 || Stopwatch.GetElapsedTime(started) <= r.HangLimit) continue;
                var input = r.current;
                var path = r.Save("hang", input, $"still running after {r.HangLimit.TotalSeconds} s");
                r.log.WriteLine($"{r.Label}: HANG on an input of {input.Length} bytes, saved as {path}");
                r.log.Flush();
                Environment.Exit(3);
            }
        }
        foreach (var e in failed)
            if (e is not null) throw new InvalidOperationException("the fuzz loop itself failed", e);
    }

    /// <summary>Runs one input; true when its outcome is new.</summary>
    private bool Outcome(byte[] input, bool record)
    {
        current = input;
        string outcome;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Volatile.Write(ref startedAt, Stopwatch.GetTimestamp());
        try
        {
            target.Run(input);
            outcome = "ok";
        }
        catch (Exception e) when (target.Refusal(e))
        {
            outcome = e.GetType().Name + ": " + Shape(e.Message);
            if (record) Stats.Refused++;
        }
        catch (Exception e)
        {
            outcome = "CRASH " + e.GetType().Name + ": " + Shape(e.Message) + " @ " + TopFrame(e);
            if (record) Finding("crash", outcome, input, e.ToString());
        }
        var elapsed = Stopwatch.GetElapsedTime(Volatile.Read(ref startedAt));
        Volatile.Write(ref startedAt, 0);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (!record) return false;
        Stats.Inputs++;
        if (allocated > Stats.PeakAllocated)
        {
            Stats.PeakAllocated = allocated;
            Stats.PeakInputLength = input.Length;
        }
        Stats.PeakSeconds = Math.Max(Stats.PeakSeconds, elapsed.TotalSeconds);
        if (allocated > target.AllocationLimit(input.Length))
            Finding("alloc", "allocation", input, $"{allocated} bytes for an input of {input.Length} bytes (limit {target.AllocationLimit(input.Length)})");
        if (elapsed > SlowLimit)
            Finding("slow", "slow", input, $"{elapsed.TotalSeconds:F2} s for an input of {input.Length} bytes");
        return outcomes.Add(outcome);
    }

    private void Finding(string kind, string signature, byte[] input, string detail)
    {
        Stats.Findings[kind] = Stats.Findings.GetValueOrDefault(kind) + 1;
        // One file per distinct crash; slow and heavy inputs are kept up to a few of each.
        var key = kind == "crash" ? signature : kind + (savedFindings.Count(k => k.StartsWith(kind, StringComparison.Ordinal)) < 5 ? savedFindings.Count : "");
        if (!savedFindings.Add(key)) return;
        var path = Save(kind, input, detail);
        log.WriteLine($"{Label}: {kind} finding saved as {path}: {detail.Split('\n')[0]}");
    }

    private string Save(string kind, byte[] input, string detail)
    {
        Directory.CreateDirectory(findingsDir);
        var hash = Convert.ToHexStringLower(SHA256.HashData(input))[..12];
        var path = Path.Combine(findingsDir, $"{target.Name}-{kind}-{hash}.bin");
        File.WriteAllBytes(path, input);
        File.WriteAllText(path + ".txt", detail + "\n", Encoding.UTF8);
        return path;
    }

    /// <summary>A message with its numbers and quoted parts blanked, so one kind of refusal counts once.</summary>
    private static string Shape(string message)
    {
        var s = Quoted().Replace(message, "'…'");
        s = Digits().Replace(s, "#");
        return s.Length > 80 ? s[..80] : s;
    }

    private static string TopFrame(Exception e) =>
        new StackTrace(e, false).GetFrames().Select(f => f.GetMethod()).FirstOrDefault(m => m is not null) is { } m
            ? $"{m.DeclaringType?.Name}.{m.Name}"
            : "?";

    [GeneratedRegex("'[^']*'|\"[^\"]*\"")]
    private static partial Regex Quoted();

    [GeneratedRegex("[0-9]+")]
    private static partial Regex Digits();
}
