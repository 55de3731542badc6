/*
 * Plants a link at a guessable scratch path, runs two ScreenshotGuard instances beside it, and
 * checks that each gets its own new folder directly under the temp path. The paths are kept
 * outside the using block, so the folders' removal can be checked once both guards are disposed.
 * The file behind the link must survive it all.
 */
using Metroguard.Engine.Desktop;

namespace Metroguard.Engine.Tests.Desktop;

public sealed class ScreenshotGuardTests : IDisposable
{
    private readonly string victim = Path.Combine(Path.GetTempPath(), "mg-victim-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> planted = new();

    public void Dispose()
    {
        // The list holds only links this test made, so a path that was there beforehand stays.
        foreach (var p in planted)
        {
            try { File.Delete(p); }
            catch (IOException) { }
        }
        try { Directory.Delete(victim, true); }
        catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void The_scratch_folder_is_new_private_and_not_a_path_planted_in_advance()
    {
        // Someone else's folder, linked where a guessable scratch name would be.
        Directory.CreateDirectory(victim);
        var keep = Path.Combine(victim, "screenshot000.png");
        File.WriteAllText(keep, "not ours");
        var guessed = Path.Combine(Path.GetTempPath(), ScreenshotGuard.Prefix + Environment.ProcessId);
        if (!Path.Exists(guessed))
        {
            Directory.CreateSymbolicLink(guessed, victim);
            planted.Add(guessed);
        }

        string a, b;
        using (var first = new ScreenshotGuard())
        using (var second = new ScreenshotGuard())
        {
            a = first.Prepare();
            b = second.Prepare();
            Assert.NotEqual(a, b);
            Assert.NotEqual(Path.GetFullPath(guessed), a);
            // GetTempPath ends with a separator and GetDirectoryName drops it, so one is added
            // back before comparing.
            Assert.Equal(Path.GetFullPath(Path.GetTempPath()), Path.GetFullPath(Path.GetDirectoryName(a)!) + Path.DirectorySeparatorChar);
            Assert.Null(new DirectoryInfo(a).LinkTarget);
            // File.GetUnixFileMode throws on Windows, so the owner-only mode is checked elsewhere
            // only.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(a));
            Assert.Empty(Directory.EnumerateFileSystemEntries(a));
            File.WriteAllText(Path.Combine(a, "screenshot000.png"), "raylib's");
            first.Sweep();
            Assert.Empty(Directory.EnumerateFileSystemEntries(a));
        }
        // Both guards are disposed by now.
        Assert.False(Path.Exists(a));
        Assert.False(Path.Exists(b));
        Assert.True(File.Exists(keep));
    }
}
