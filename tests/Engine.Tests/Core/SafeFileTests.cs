/*
 * Exercises SafeFile against real files: atomic replacement, size limits, kinds of file, byte
 * order marks and missing paths. OddFiles owns a temporary folder and makes the awkward entries in
 * it; SafeFileTests holds one instance, and since xUnit constructs the test class anew for each
 * case, no two cases share a folder. Calls that could block on a pipe go through Within, which
 * runs them on another thread under a time limit. Checks that need pipes, devices or /proc do
 * nothing outside Linux.
 */
using System.Diagnostics;

namespace Metroguard.Engine.Tests;

/// <summary>Files in odd places: a test folder and helpers that make pipes, links and big files in it.</summary>
public sealed class OddFiles : IDisposable
{
    /// <summary>
    /// The GUID gives each instance a folder of its own, so tests running in parallel cannot
    /// collide.
    /// </summary>
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "mg-odd-" + Guid.NewGuid().ToString("N"));

    public OddFiles() => Directory.CreateDirectory(Dir);

    public string PathOf(string name) => Path.Combine(Dir, name);

    /// <summary>Puts something of the named kind at <paramref name="path"/>: "pipe", "zero" (a link to /dev/zero), "folder", "big" (over <paramref name="limit"/>).</summary>
    public static void Make(string what, string path, long limit = 0)
    {
        switch (what)
        {
            case "pipe":
                // The exit code is not read; the existence check after it is what reports a failed
                // mkfifo.
                using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
                Assert.True(File.Exists(path), "mkfifo failed");
                break;
            case "zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "big":
                // The JSON around the filler adds 8 bytes, so a limit of 100 gives a file of 108
                // bytes, just over it.
                File.WriteAllText(path, "{\"k\":\"" + new string('x', (int)limit) + "\"}");
                break;
            default:
                throw new ArgumentException(what);
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> on its own thread and fails if it blocks (a pipe opened for
    /// reading waits for a writer forever); returns its result and the warnings it logged.
    /// </summary>
    public static (T Value, string[] Warnings) Within<T>(Func<T> action, double seconds = 20)
    {
        // LongRunning asks for a dedicated thread, so an action that blocks does not tie up a pool
        // thread. The log capture opens inside the task, and the warnings are copied to an array
        // before it is disposed.
        var task = Task.Factory.StartNew(() =>
        {
            using var log = Log.Capture();
            var value = action();
            return (value, log.Warnings.ToArray());
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        // Wait rethrows a failure of the action wrapped in an AggregateException, so callers that
        // want the bare exception record it inside the action. After a timeout the task is
        // abandoned, not cancelled.
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), $"still running after {seconds} s");
        return task.Result;
    }

    public static string[] Within(Action action, double seconds = 20) => Within(() => { action(); return 0; }, seconds).Warnings;

    public void Dispose()
    {
        // Cleaning up is best effort: a folder that cannot be deleted is left behind rather than
        // failing the test.
        try { Directory.Delete(Dir, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

public sealed class SafeFileTests : IDisposable
{
    private readonly OddFiles files = new();

    public void Dispose() => files.Dispose();

    [Theory]
    [InlineData("nothing")]
    [InlineData("torn")]
    [InlineData("link")]
    [InlineData("pipe")]
    public void An_atomic_write_replaces_the_file_whatever_holds_the_temp_name(string atTemp)
    {
        var path = files.PathOf("prefs.json");
        var temp = path + ".tmp";
        var victim = files.PathOf("victim.txt");
        File.WriteAllText(path, "old");
        File.WriteAllText(victim, "keep");
        // "nothing" matches no case and leaves the temp name free; "pipe" does the same outside
        // Linux, because of its guard.
        switch (atTemp)
        {
            case "torn": File.WriteAllText(temp, "{\"half"); break;
            case "link": File.CreateSymbolicLink(temp, victim); break;
            case "pipe" when OperatingSystem.IsLinux(): OddFiles.Make("pipe", temp); break;
        }
        // Opening a leftover pipe for writing would wait for a reader, hence the time limit. The
        // last argument names the backup, which must receive the previous content.
        OddFiles.Within(() => SafeFile.WriteAtomically(path, "new"u8, path + ".bak"));
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal("old", File.ReadAllText(path + ".bak"));
        // Writing through the link instead of replacing it would have overwritten the victim.
        Assert.Equal("keep", File.ReadAllText(victim));
        Assert.False(Path.Exists(temp));
    }

    [Theory]
    [InlineData("pipe", "not a regular file but a named pipe")]
    [InlineData("zero", "not a regular file but a device")]
    [InlineData("folder", "not a regular file but a folder")]
    [InlineData("big", "larger than 64 KiB")]
    public void Anything_but_a_small_regular_file_fails_at_once(string what, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = files.PathOf("settings.json");
        OddFiles.Make(what, path, 64 * SafeFile.KiB);
        // The exception is recorded inside the task, so it comes back as a plain value that IsType
        // can match exactly.
        var (e, _) = OddFiles.Within(() => Record.Exception(() => SafeFile.ReadAllBytes(path, 64 * SafeFile.KiB)));
        var unsafeFile = Assert.IsType<UnsafeFileException>(e);
        Assert.Equal(message, unsafeFile.Message);
    }

    [Fact]
    public void Kinds_are_told_apart_without_opening()
    {
        if (!OperatingSystem.IsLinux()) return;
        OddFiles.Make("pipe", files.PathOf("p"));
        File.WriteAllText(files.PathOf("f"), "x");
        File.CreateSymbolicLink(files.PathOf("l"), files.PathOf("f"));
        // A link reports the kind of its target, so "l" counts as regular. The time limit catches
        // a check that opens the pipe and hangs.
        var (kinds, _) = OddFiles.Within(() => new[] { "p", "f", "l", "nothing" }.Select(n => SafeFile.KindOf(files.PathOf(n))).ToArray());
        Assert.Equal([FileKind.NamedPipe, FileKind.Regular, FileKind.Regular, FileKind.Missing], kinds);
        Assert.Equal(FileKind.Device, SafeFile.KindOf("/dev/zero"));
        Assert.Equal(FileKind.Directory, SafeFile.KindOf(files.Dir));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(1000)]
    [InlineData(5000)]
    public void A_regular_file_up_to_the_limit_is_read_whole(int size)
    {
        var path = files.PathOf("data.bin");
        // The values depend on position and wrap at 256 (index 37 gives 259, stored as 3), so
        // shifted or missing bytes show up in the comparison.
        var bytes = Enumerable.Range(0, size).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(path, bytes);
        // The limit is inclusive: a file of exactly that size is read, and one byte less must
        // throw. Size 0 skips the second check, where the limit would be -1.
        Assert.Equal(bytes, SafeFile.ReadAllBytes(path, size));
        if (size > 0) Assert.Throws<UnsafeFileException>(() => SafeFile.ReadAllBytes(path, size - 1));
    }

    [Fact]
    public void Text_drops_the_byte_order_mark_and_a_link_to_a_file_is_followed()
    {
        var path = files.PathOf("a.txt");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);
        Assert.Equal("hi", SafeFile.ReadAllText(path, 100));
        if (!OperatingSystem.IsLinux()) return;
        File.CreateSymbolicLink(files.PathOf("b.txt"), path);
        Assert.Equal("hi", SafeFile.ReadAllText(files.PathOf("b.txt"), 100));
    }

    [Fact]
    public void A_file_that_reports_no_size_is_still_read_to_its_end_within_the_limit()
    {
        // Kernel files say they are empty and are not.
        if (!OperatingSystem.IsLinux()) return;
        Assert.Contains("Name:", SafeFile.ReadAllText("/proc/self/status", 64 * SafeFile.KiB), StringComparison.Ordinal);
        // The reported size cannot trip the limit here, so it has to be enforced on the bytes
        // actually read.
        Assert.Equal("larger than 16 bytes", Assert.Throws<UnsafeFileException>(() => SafeFile.ReadAllBytes("/proc/self/status", 16)).Message);
    }

    /// <summary>
    /// A missing parent folder counts as a missing file, but a path that runs through a regular
    /// file gives DirectoryNotFoundException. IsType compares the exact type, so a subclass would
    /// not pass.
    /// </summary>
    [Theory]
    [InlineData("missing.json", typeof(FileNotFoundException))]
    [InlineData("no-folder/missing.json", typeof(FileNotFoundException))]
    [InlineData("file.txt/below", typeof(DirectoryNotFoundException))]
    public void A_missing_file_reads_as_missing(string name, Type expected)
    {
        File.WriteAllText(files.PathOf("file.txt"), "x");
        var e = Record.Exception(() => SafeFile.ReadAllBytes(files.PathOf(name), 100));
        Assert.IsType(expected, e);
    }
}
