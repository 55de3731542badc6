using Metroguard.Engine;

namespace Metroguard.App;

/// <summary>Runs the game in a window.</summary>
internal static class WindowHost
{
    public static int Run(Runtime rt, LaunchOptions o, InputScript? script, TextWriter stderr)
    {
        stderr.WriteLine("metroguard: this build has no window host yet; run with --headless");
        return Program.RunError;
    }
}
