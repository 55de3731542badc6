using BenchmarkDotNet.Attributes;
using Metroguard.Engine;

namespace Metroguard.Bench;

/// <summary>
/// Saving a prefs-sized record: the crash-safe write (temp file flushed to disk, folder flushed,
/// rename, folder flushed) beside a temp file renamed over the old one with no flush.
/// </summary>
[MemoryDiagnoser]
public class FileWriteBench
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mg-bench-write-" + Guid.NewGuid().ToString("N"));
    private string path = null!;
    private byte[] record = null!;

    [Params(2 * 1024)]
    public int Size;

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(dir);
        path = Path.Combine(dir, "prefs.json");
        record = new byte[Size];
        File.WriteAllBytes(path, record);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, true);

    [Benchmark(Baseline = true)]
    public void RenameUnflushed()
    {
        File.WriteAllBytes(path + ".tmp", record);
        File.Move(path + ".tmp", path, true);
    }

    [Benchmark]
    public void CrashSafe() => SafeFile.WriteAtomically(path, record);
}
