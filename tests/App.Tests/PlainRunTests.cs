/*
 * Launches the game in a child process and judges it by its exit code and by what reaches standard
 * error. Run collects both; the tests choose the scene, the frame count and the state of the data
 * folder beforehand. A plain run has to leave standard error empty, while a null save record has
 * to give exactly one warning line and still exit with 0.
 */
using System.Diagnostics;

namespace Metroguard.App.Tests;

/// <summary>Runs the game as its own process, as a player would, and reads what it prints.</summary>
public sealed class PlainRunTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mg-plain-" + Guid.NewGuid().ToString("N"));

    public PlainRunTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); }
        catch (DirectoryNotFoundException) { }
    }

    private async Task<(int Code, string Err)> Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "metroguard.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Reading both pipes during the run keeps the child from blocking on a full one; standard
        // output is drained and dropped.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        await p.WaitForExitAsync(timeout.Token);
        return (p.ExitCode, await err);
    }

    [Theory]
    [InlineData("Startup")]
    [InlineData("ManueScence")]
    [InlineData("FreeModeGame")]
    [InlineData("SurvivalScene3")]
    [InlineData("Sandbox")]
    [InlineData("Gallery")]
    public async Task A_plain_headless_run_of_a_scene_prints_no_warning(string scene)
    {
        var (code, err) = await Run("--headless", "--scene", scene, "--frames", "200", "--data-dir", Path.Combine(dir, "data"));
        Assert.True(code == 0, err);
        // Exit code 0 alone would let a warning pass, so the error text itself must be empty.
        Assert.Equal("", err);
    }

    [Fact]
    public async Task A_null_save_record_is_one_warning_naming_the_prefs_file_and_play_goes_on()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var prefs = Path.Combine(data, "prefs.json");
        File.WriteAllText(prefs, "{\"archiveSign\": null}");
        var (code, err) = await Run("--headless", "--scene", "FreeModeGame", "--frames", "30", "--data-dir", data);
        Assert.True(code == 0, err);
        // Dropping empty entries removes the piece after the last line break, so one printed
        // warning counts as one line.
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("warning: Save record 'archiveSign' in " + prefs, line, StringComparison.Ordinal);
        // The file is read again after the run: by then it must hold a key for the unreadable
        // record.
        Assert.Contains("\"archiveSign.unreadable\"", File.ReadAllText(prefs), StringComparison.Ordinal);
    }
}
