using Raylib_cs;

namespace Metroguard.Engine.Desktop;

/// <summary>
/// raylib saves its own screenshot when F12 is pressed and has no switch to turn that off. It
/// writes into the working directory as it was when the window opened, so the window is opened
/// from a private scratch directory (the process's directory is put back straight after) and
/// whatever raylib drops there is deleted. Our own F12 handler saves into the data folder.
/// The scratch directory is made fresh under an unpredictable name, readable by its owner only;
/// an existing path (or a link planted there) is never used.
/// </summary>
internal sealed class ScreenshotGuard : IDisposable
{
    internal const string Prefix = "metroguard-window-";
    private string? scratch;
    private string? home;

    /// <summary>Where raylib's own screenshots land; null until <see cref="BeforeInit"/> made it.</summary>
    public string? Scratch => scratch;

    /// <summary>Makes the scratch directory: a new one, owner-only, in the temporary folder.</summary>
    internal string Prepare() => scratch ??= Directory.CreateTempSubdirectory(Prefix).FullName;

    /// <summary>Call right before the window is opened.</summary>
    public void BeforeInit()
    {
        try
        {
            var dir = Prepare();
            home = Directory.GetCurrentDirectory();
            Directory.SetCurrentDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            home = null;
            Log.Warning($"F12 may also leave raylib's own screenshot in the working directory: {e.Message}");
        }
    }

    /// <summary>Call right after the window is opened (or failed to).</summary>
    public void AfterInit()
    {
        if (home is null) return;
        try { Directory.SetCurrentDirectory(home); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"could not return to {home}: {e.Message}"); }
        home = null;
    }

    /// <summary>Ends the frame and removes the screenshot raylib took in it, if any.</summary>
    public void EndDrawing()
    {
        Raylib.EndDrawing();
        // raylib reacts to the press seen by the input poll inside EndDrawing, which is the press
        // reported from now until the next poll.
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) Sweep();
    }

    internal void Sweep()
    {
        if (scratch is null) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(scratch, "screen*")) TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void TryDelete(string f)
    {
        try { File.Delete(f); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        AfterInit();
        if (scratch is null) return;
        try { if (Directory.Exists(scratch)) Directory.Delete(scratch, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
