using System.Runtime.InteropServices;
using Raylib_cs;

namespace Metroguard.Engine.Desktop;

/// <summary>
/// raylib takes its own screenshot when F12 is pressed, into the working directory, and has no
/// switch to turn that off. While F12 is down or was just released we end the frame inside a private
/// scratch directory and throw away whatever raylib wrote there; our own F12 handler saves the
/// frame into the data folder.
/// </summary>
internal sealed class ScreenshotGuard : IDisposable
{
    private readonly string scratch;
    private bool inScratch;

    public ScreenshotGuard()
    {
        scratch = Path.Combine(Path.GetTempPath(), $"metroguard-{Environment.ProcessId}");
    }

    /// <summary>Ends the frame; raylib's own screenshot, if any, lands in the scratch directory.</summary>
    public void EndDrawing()
    {
        // raylib reacts to the press seen by the input poll inside EndDrawing; a key pressed at
        // any point from here on is down at that poll, so guard whenever F12 is or may go down.
        var guard = Raylib.IsKeyDown(KeyboardKey.F12) || Raylib.IsKeyPressed(KeyboardKey.F12) || Raylib.IsKeyReleased(KeyboardKey.F12) || Armed;
        string? home = null;
        if (guard)
        {
            try
            {
                Directory.CreateDirectory(scratch);
                home = Directory.GetCurrentDirectory();
                Directory.SetCurrentDirectory(scratch);
                inScratch = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                home = null;
            }
        }
        Raylib.EndDrawing();
        if (home is null) return;
        Directory.SetCurrentDirectory(home);
        inScratch = false;
        foreach (var f in Directory.EnumerateFiles(scratch, "screen*")) TryDelete(f);
    }

    /// <summary>Guards every frame (set when the platform reports presses only after the poll).</summary>
    public static bool Armed { get; set; } = Environment.GetEnvironmentVariable("METROGUARD_GUARD_F12") == "1";

    private static void TryDelete(string f)
    {
        try { File.Delete(f); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        if (inScratch) return;
        try { if (Directory.Exists(scratch)) Directory.Delete(scratch, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
