/*
 * Holds two separate comparisons: file reads at two sizes, and two ways of reaching the key
 * bindings. In each class the baseline is the simpler route, so the ratio shows what the other one
 * adds.
 */
using BenchmarkDotNet.Attributes;
using Metroguard.Engine;

namespace Metroguard.Bench;

/// <summary>Reading a prefs-sized and a script-sized file through the regular-file check, beside the plain read.</summary>
[MemoryDiagnoser]
public class FileReadBench
{
    /// <summary>
    /// The GUID gives each instance its own folder, so the recursive delete in Cleanup removes
    /// nothing from another run.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mg-bench-read-" + Guid.NewGuid().ToString("N"));
    private string path = null!;

    [Params(2 * 1024, 1024 * 1024)]
    public int Size;

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(dir);
        path = Path.Combine(dir, "prefs.json");
        File.WriteAllBytes(path, new byte[Size]);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, true);

    [Benchmark(Baseline = true)]
    public int Plain() => File.ReadAllBytes(path).Length;

    [Benchmark]
    public int Checked() => SafeFile.ReadAllBytes(path, 4 * SafeFile.MiB).Length;
}

/// <summary>The per-frame lookup of the current runtime's key bindings, beside one shared cached field.</summary>
[MemoryDiagnoser]
public class BindingsLookupBench
{
    private Runtime rt = null!;
    private static ControlBindings? shared;
    private static Runtime? sharedFor;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        rt = new Runtime();
        rt.MakeCurrent();
        // Read once here so that any first-access work falls outside the timing.
        _ = ControlBindings.Current;
    }

    [Benchmark(Baseline = true)]
    public Key SharedField()
    {
        var r = Runtime.Current;
        // The cache is valid for one runtime only; a change of Runtime.Current rebuilds it. Here
        // the runtime stays the same, so later calls cost two checks and a field read.
        if (shared is null || !ReferenceEquals(sharedFor, r))
        {
            shared = new ControlBindings();
            sharedFor = r;
        }
        return shared.MoveUp;
    }

    [Benchmark]
    public Key PerRuntime() => ControlBindings.Current.MoveUp;
}
