using System.CommandLine;

namespace Metroguard.App;

public static class Program
{
    /// <summary>Exit code for bad arguments, an unknown scene or an unusable input script.</summary>
    public const int UsageError = 2;
    /// <summary>Exit code for a failure while running (a dump that could not be written, a window that would not open).</summary>
    public const int RunError = 1;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Parses the arguments and runs the game; the entry point tests call in-process.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args is [SaveStress.Flag, .. var rest]) return SaveStress.Run(rest, stdout, stderr);
        var root = CommandLine.Build(o => Launcher.Run(o, stdout, stderr));
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) stderr.WriteLine($"metroguard: {e.Message}");
            stderr.WriteLine("metroguard: try --help");
            return UsageError;
        }
        return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr, EnableDefaultExceptionHandler = false });
    }
}
