using BenchmarkDotNet.Running;

namespace Metroguard.Bench;

internal static class Program
{
    private static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--enemy-probe")
        {
            if (args.Contains("--phases")) EnemyProbe.Phases();
            else EnemyProbe.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "--enemy-cost")
        {
            EnemyCost.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "--alloc-probe")
        {
            AllocProbe.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 60, 20_000, args.Contains("--mute"));
            return;
        }
        if (args.Length > 0 && args[0] == "--path-quality")
        {
            CityPathProbe.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "--city-probe")
        {
            CityProbe.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "--crowd-probe")
        {
            CrowdProbe.Run(args.Contains("--phases"));
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
