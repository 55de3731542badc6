using Metroguard.Content;
using Metroguard.Engine;

namespace Metroguard.Bench;

/// <summary>Set-up shared by the benchmarks and the report: a runtime holding the whole game.</summary>
internal static class GameRun
{
    private static readonly Dictionary<string, string> NoSettings = new(StringComparer.Ordinal);

    /// <summary>
    /// A fresh runtime with every scene and resource of the game registered, saving into a new
    /// scratch folder named after <paramref name="name"/>, with the command line's game options.
    /// </summary>
    public static Runtime New(string name, IReadOnlyDictionary<string, string>? settings = null, int seed = 1)
    {
        Log.ToConsole = false;
        var rt = new Runtime(new RuntimeOptions
        {
            Seed = seed,
            DataDir = Directory.CreateTempSubdirectory("mg-bench-" + name + "-").FullName,
            Settings = settings ?? NoSettings,
        });
        GameContent.Register(rt);
        return rt;
    }

    /// <summary>Quits a runtime made by <see cref="New"/> and removes its scratch folder.</summary>
    public static void Close(Runtime rt)
    {
        rt.Quit();
        if (rt.Options.DataDir is not { } dir) return;
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
