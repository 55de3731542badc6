using System.Diagnostics;

namespace Metroguard.Bench.Report;

/// <summary>Runs a part of the report in a fresh process of this program and collects what it prints.</summary>
internal static class Child
{
    /// <summary>
    /// The virtual display a window child runs under whenever it is installed, even beside a real
    /// display: the same software GL on every machine keeps two reports comparable.
    /// </summary>
    public static readonly string[] VirtualDisplay = ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24"];

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Whether xvfb-run is on the PATH.</summary>
    public static bool HasVirtualDisplay =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(d => File.Exists(Path.Combine(d, "xvfb-run")));

    /// <summary>
    /// Starts this program with <paramref name="args"/> (under the virtual display when
    /// <paramref name="display"/> asks for a display and xvfb-run is installed) and waits for it. Not ok on a
    /// non-zero exit or a time-out; the error then holds the last line it wrote on stderr.
    /// </summary>
    public static (bool Ok, IReadOnlyList<string> Lines, string Error) Run(IReadOnlyList<string> args, bool display, TimeSpan timeout) =>
        Run(typeof(Child).Assembly.Location, args, display, timeout);

    /// <summary>As <see cref="Run(IReadOnlyList{string}, bool, TimeSpan)"/> for another program of ours, by its assembly.</summary>
    public static (bool Ok, IReadOnlyList<string> Lines, string Error) Run(string assembly, IReadOnlyList<string> args, bool display, TimeSpan timeout)
    {
        var command = new List<string>();
        if (display && HasVirtualDisplay) command.AddRange(VirtualDisplay);
        // Through the dotnet host that runs this process, else the one on the PATH.
        var host = Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        command.Add(host);
        command.Add(assembly);
        command.AddRange(args);

        var psi = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        var lines = new List<string>();
        var errors = new List<string>();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.Add(e.Data); };
        try { p.Start(); }
        catch (System.ComponentModel.Win32Exception e) { return (false, lines, $"{command[0]}: {e.Message}"); }
        p.StandardInput.Close();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (false, lines, $"timed out after {timeout.TotalSeconds:F0} s");
        }
        p.WaitForExit();
        string last;
        lock (errors) last = errors.LastOrDefault(l => l.Trim().Length > 0) ?? "";
        if (p.ExitCode == 0) return (true, lines, "");
        // A shell reports a process killed by signal N as 128 + N.
        var signal = p.ExitCode > 128 && p.ExitCode < 160 ? $" (killed by signal {p.ExitCode - 128})" : "";
        return (false, lines, $"exit code {p.ExitCode}{signal}{(last.Length > 0 ? ": " + last : "")}");
    }
}
