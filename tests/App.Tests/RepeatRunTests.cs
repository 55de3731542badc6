/*
 * Guards the determinism of headless runs by comparing whole dump files byte by byte. Args builds
 * one command line with a fixed seed and frame count, and only the dump and data paths differ
 * between the runs compared. One theory calls Program.Run twice in the test process, which would
 * expose state left over from the first run; the other starts three child processes.
 */
using System.Diagnostics;
using Metroguard.Engine;

namespace Metroguard.App.Tests;

/// <summary>The same seed and input give the same dump, byte for byte: in one process and across processes.</summary>
public sealed class RepeatRunTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mg-repeat-" + Guid.NewGuid().ToString("N"));

    public RepeatRunTests()
    {
        Directory.CreateDirectory(dir);
        // Console logging is a static switch, so this affects the in-process runs and not the
        // child processes.
        Log.ToConsole = false;
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); }
        catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// A null input means a run without a script; the scenes with a walk script appear both ways.
    /// </summary>
    public static TheoryData<string, string?> Scenes => new()
    {
        { "Sandbox", null },
        { "Sandbox", "SandboxWalk.input.txt" },
        { "Startup", null },
        { "ManueScence", null },
        { "FreeModeGame", null },
        { "FreeModeGame", "FreeModeWalk.input.txt" },
        { "SurvivalScene3", null },
        { "Gallery", null },
    };

    private string[] Args(string scene, string? input, string dump, string data)
    {
        string[] args = ["--headless", "--scene", scene, "--frames", "300", "--seed", "7", "--dump", dump, "--data-dir", data];
        return input is null ? args : [.. args, "--input", Path.Combine(AppContext.BaseDirectory, input)];
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Two_runs_in_one_process_write_the_same_dump(string scene, string? input)
    {
        byte[] Run(int i)
        {
            var dump = Path.Combine(dir, $"{scene}-{i}.json");
            var e = new StringWriter();
            // Each run gets its own data folder, since a save left by the first would give the
            // second a different start.
            var code = Program.Run(Args(scene, input, dump, Path.Combine(dir, $"data-{i}")), new StringWriter(), e);
            Assert.True(code == 0, e.ToString());
            return File.ReadAllBytes(dump);
        }
        // Run(1) has finished before Run(2) begins, because arguments are evaluated in order.
        Assert.True(Run(1).AsSpan().SequenceEqual(Run(2)), $"{scene}: the second run's dump differs from the first");
    }

    // A process of its own per run: hashing that is seeded per process (the physics broad phase's
    // pair set) only shows here.
    [Theory]
    [InlineData("Sandbox", null)]
    [InlineData("Sandbox", "SandboxWalk.input.txt")]
    public async Task Two_processes_write_the_same_dump(string scene, string? input)
    {
        async Task<byte[]> Run(int i)
        {
            var dump = Path.Combine(dir, $"{scene}-p{i}.json");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "metroguard.dll"));
            foreach (var a in Args(scene, input, dump, Path.Combine(dir, $"data-p{i}"))) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both pipes are drained during the run so that the child cannot stall on a full one.
            var err = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
            await p.WaitForExitAsync(timeout.Token);
            Assert.True(p.ExitCode == 0, await err);
            return await File.ReadAllBytesAsync(dump);
        }
        // The three processes run at the same time, each with its own dump and data folder. The
        // second and third are each compared with the first, which makes all three equal.
        var runs = await Task.WhenAll(Run(1), Run(2), Run(3));
        Assert.True(runs[0].AsSpan().SequenceEqual(runs[1]), $"{scene}: the second process's dump differs from the first");
        Assert.True(runs[0].AsSpan().SequenceEqual(runs[2]), $"{scene}: the third process's dump differs from the first");
    }
}
