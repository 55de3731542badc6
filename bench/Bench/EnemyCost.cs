using System.Diagnostics;

namespace Metroguard.Bench;

/// <summary>
/// Cost of an enemy over the empty city's frame at 15, 60 and 240 enemies, the scaling exponent of
/// that extra cost, and allocation per frame after warm-up. Best of a few rounds, as the machine is shared.
/// Run: <c>dotnet run -c Release --project bench/Bench -- --enemy-cost</c>.
/// </summary>
internal static class EnemyCost
{
    public static void Run()
    {
        int[] counts = [0, 15, 60, 240];
        var us = new double[counts.Length];
        Array.Fill(us, double.MaxValue);
        var bytes = new double[counts.Length];
        for (var pass = 0; pass < 3; pass++)
            for (var k = 0; k < counts.Length; k++)
            {
                var b = new EnemyFrameBenchmarks { Enemies = counts[k] };
                b.Setup();
                for (var i = 0; i < 300; i++) b.Frame();
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < 600; i++) b.Frame();
                bytes[k] = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;
                var best = us[k];
                for (var round = 0; round < 5; round++)
                {
                    var sw = Stopwatch.StartNew();
                    for (var i = 0; i < 200; i++) b.Frame();
                    best = Math.Min(best, sw.Elapsed.TotalMicroseconds / 200);
                }
                us[k] = best;
            }
        Console.WriteLine($"empty city: {us[0]:0.0} us/frame, {bytes[0]:0.0} B/frame");
        for (var k = 1; k < counts.Length; k++)
            Console.WriteLine($"{counts[k],4} enemies: {us[k]:0.0} us/frame, {(us[k] - us[0]) / counts[k]:0.00} us per enemy, {bytes[k]:0.0} B/frame");
        var exponent = Math.Log((us[3] - us[0]) / (us[1] - us[0])) / Math.Log(counts[3] / (double)counts[1]);
        Console.WriteLine($"exponent (15 to 240): {exponent:0.00}");
    }
}
