/*
 * Chooses what the bench program runs from its first argument: the performance report, one of its
 * child tasks, a probe, or the BenchmarkDotNet switcher when no branch matches. The branches are
 * tried from top to bottom and the first match returns. The report and its child pass on their own
 * exit codes, the others return 0.
 */
using BenchmarkDotNet.Running;

namespace Metroguard.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--report") return Report.PerfReport.Run(args);
        // With fewer than four arguments this does not match and the call falls through to the
        // switcher.
        if (args.Length > 3 && args[0] == "--report-child" && args[1] == "load")
            return Report.SceneLoads.ChildMain(args[2], int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
        if (args.Length > 0 && args[0] == "--enemy-probe")
        {
            if (args.Contains("--phases")) EnemyProbe.Phases();
            else if (args.Contains("--physics")) EnemyProbe.PhysicsSplit();
            else EnemyProbe.Run();
            return 0;
        }
        if (args.Length > 0 && args[0] == "--enemy-cost")
        {
            EnemyCost.Run();
            return 0;
        }
        // Must stay ahead of the numeric form below: "--alloc-probe menu" finds a mode and runs it
        // with 3000, while "--alloc-probe 120" finds none and is parsed as a number there.
        if (args.Length > 1 && args[0] == "--alloc-probe" && Report.Mode.All.FirstOrDefault(m => m.Name == args[1]) is { } mode)
        {
            AllocProbe.Run(mode, args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 3000);
            return 0;
        }
        if (args.Length > 0 && args[0] == "--alloc-probe")
        {
            AllocProbe.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 60, 20_000, args.Contains("--mute"));
            return 0;
        }
        if (args.Length > 0 && args[0] == "--path-quality")
        {
            CityPathProbe.Run();
            return 0;
        }
        if (args.Length > 0 && args[0] == "--city-probe")
        {
            CityProbe.Run();
            return 0;
        }
        if (args.Length > 0 && args[0] == "--crowd-probe")
        {
            // The command itself holds index 0, so a found option is above 0; without a value
            // after it, the other choices apply.
            var at = Array.IndexOf(args, "--size");
            if (at > 0 && at + 1 < args.Length)
                CrowdProbe.Spin(int.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture));
            else if (args.Contains("--physics")) { CrowdProbe.Physics(200); CrowdProbe.Physics(800); }
            else CrowdProbe.Run(args.Contains("--phases"));
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
