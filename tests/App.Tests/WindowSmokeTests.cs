/*
 * Runs the built app as a separate dotnet process and judges it from outside, by exit code,
 * stderr, screenshot and state dump. One run must end with code 0, a varied 1280 by 720 picture
 * and a dump of frame 60; the other is pointed at a display it cannot open and must stop with the
 * no-window code. NoWindow decides both the skip of the first test and the verdict of the second,
 * so its own cases check that a crash is not taken for a missing display. Both runs keep their
 * data under the test instance's temp folder.
 */
using System.Diagnostics;
using Metroguard.Engine.Desktop;
using StbImageSharp;

namespace Metroguard.App.Tests;

/// <summary>
/// Opens the real window under the virtual display, draws 60 frames and checks the screenshot.
/// The app runs as a child process: a native window failure must not take the test host down.
/// It skips only when the host reports that no window could be opened; a crash fails it.
/// </summary>
public sealed class WindowSmokeTests : IDisposable
{
    private readonly TempFolder temp = new("mg-smoke");
    private readonly string dir;

    public WindowSmokeTests() => dir = temp.Path;

    public void Dispose() => temp.Dispose();

    [SkippableFact]
    public void Window_draws_a_sandbox_frame_that_is_not_blank()
    {
        var shot = Path.Combine(dir, "shot.png");
        var dump = Path.Combine(dir, "state.json");
        var app = Path.Combine(AppContext.BaseDirectory, "metroguard.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { app, "--scene", "Sandbox", "--frames", "60", "--screenshot", shot, "--at-frame", "60", "--data-dir", Path.Combine(dir, "data"), "--dump", dump },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(psi)!;
        // Both pipes are read while the child runs. A child that fills an unread pipe blocks on
        // its next write, would never exit and would look like a timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            // Passing true kills the child's whole process tree, so that nothing it started
            // outlives the test.
            p.Kill(true);
            Assert.Fail("the window run did not finish within 90 s");
        }
        var err = stderr.Result;
        // Only the host's own "no window" codes skip; any other failure (a crash, an exception) fails.
        Skip.If(p.ExitCode == Program.RunError && NoWindow(err),
            $"no window could be opened ({FirstLine(err)}): run under xvfb-run for the window smoke test");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {err}{stdout.Result}");
        Assert.True(File.Exists(shot), "no screenshot written");

        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        var colours = new HashSet<int>();
        double min = 255, max = 0;
        // Samples one pixel in seven: the step is 21 bytes, a multiple of 3, so i stays on a red
        // byte. At 1280 by 720 that is 2,764,800 bytes and 131,658 samples.
        for (var i = 0; i < img.Data.Length; i += 3 * 7)
        {
            int r = img.Data[i], g = img.Data[i + 1], b = img.Data[i + 2];
            colours.Add((r << 16) | (g << 8) | b);
            // The weights add up to 1, so luminance stays within 0 to 255, and the spread asked
            // for below is 40 on that scale.
            var lum = 0.2126 * r + 0.7152 * g + 0.0722 * b;
            min = Math.Min(min, lum);
            max = Math.Max(max, lum);
        }
        Assert.True(colours.Count >= 16, $"only {colours.Count} colours: the frame looks blank");
        Assert.True(max - min >= 40, $"luminance spans only {max - min:0}: the frame looks blank");

        // The dump is of the last frame, written before the run's objects are destroyed.
        var state = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(dump))!;
        Assert.Equal(60, (int)state["frame"]!);
        Assert.True(state["objects"]!.AsArray().Count > 20, "the window run's dump holds no scene objects");
    }

    [Fact]
    public async Task A_display_that_cannot_be_opened_stops_with_the_no_window_code_not_a_crash()
    {
        // On other systems the test returns here and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux()) return;
        var app = Path.Combine(AppContext.BaseDirectory, "metroguard.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { app, "--scene", "Sandbox", "--frames", "10", "--data-dir", Path.Combine(dir, "data") },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment["DISPLAY"] = ":987";
        // With WAYLAND_DISPLAY left in place the child could open its window there and never meet
        // the bad DISPLAY. Both changes touch the child's environment, not the test host's.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var stderrRead = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try { await p.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(true);
            Assert.Fail("the run did not finish within 60 s");
        }
        var stderr = await stderrRead;
        Assert.True(p.ExitCode == Program.RunError && NoWindow(stderr), $"exit {p.ExitCode}: {stderr}");
        Assert.Contains("':987' could not be opened", stderr);
    }

    /// <summary>True when the app's stderr says its window host stopped because no window could be had.</summary>
    internal static bool NoWindow(string stderr) =>
        stderr.Split('\n', StringSplitOptions.TrimEntries).Any(line =>
            line == $"metroguard: {WindowHost.StoppedWithCode}{DesktopHost.NoWindow}"
            || line == $"metroguard: {WindowHost.StoppedWithCode}{DesktopHost.NoGraphicsLibrary}");

    /// <summary>
    /// The literal lines pin the text and the codes that NoWindow builds from constants. Whole
    /// lines are compared, so code 34 does not pass as code 3, and trimming lets the \r\n case
    /// match.
    /// </summary>
    [Theory]
    [InlineData("error: no display to open a window on\nmetroguard: the window host stopped with code 3\n", true)]
    [InlineData("error: the graphics library could not be loaded\r\nmetroguard: the window host stopped with code 4\r\n", true)]
    [InlineData("metroguard: the window host stopped with code 34\n", false)]
    [InlineData("metroguard: the window host stopped with code 1\n", false)]
    [InlineData("Unhandled exception. System.NullReferenceException: Object reference not set\n", false)]
    [InlineData("", false)]
    public void Only_the_hosts_no_window_codes_count_as_no_window(string stderr, bool skip) =>
        Assert.Equal(skip, NoWindow(stderr));

    private static string FirstLine(string s)
    {
        var lines = s.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? "(no message)" : lines[0];
    }
}
