using System.Globalization;
using Metroguard.Engine;

namespace Metroguard.App.Tests;

public sealed class SoakSummaryTests
{
    /// <summary>"frame objects [scene [heap [tweens]]]".</summary>
    private static Soak.Sample S(string text)
    {
        var p = text.Split(' ');
        return new(int.Parse(p[0], CultureInfo.InvariantCulture), p.Length > 2 ? p[2] : "FreeModeGame", int.Parse(p[1], CultureInfo.InvariantCulture), 20,
            p.Length > 4 ? int.Parse(p[4], CultureInfo.InvariantCulture) : 2, 10, p.Length > 3 ? long.Parse(p[3], CultureInfo.InvariantCulture) : 50_000_000, 0, 0);
    }

    public static TheoryData<string, string[], bool, string> Runs() => new()
    {
        { "steady", ["300 100", "1500 103", "3000 100"], false, "objects 1.000x" },
        { "objects grow", ["300 100", "1500 110", "3000 125"], true, "objects 1.250x" },
        { "the heap grows", ["300 100", "3000 100 FreeModeGame 60000000"], true, "heap 1.200x" },
        { "a count from nothing", ["300 100 FreeModeGame 50000000 0", "3000 100 FreeModeGame 50000000 1"], false, "tweens 0 to 1" },
        // Ends on its first frame in a new scene: the scene it spent the run in is compared.
        { "a last report in another scene", ["300 800 Menu", "1500 800 Menu", "3000 6000"], false, "against frame 300 (Menu)" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_closing_line_compares_the_end_with_a_tenth_of_the_run(string why, string[] samples, bool grew, string shows)
    {
        var soak = new Soak(new Runtime(), every: 1500, frames: 3000, TextWriter.Null);
        foreach (var s in samples) soak.Add(S(s));
        var line = soak.Summary(out var g);
        Assert.NotNull(line);
        Assert.True(g == grew, $"{why}: {line}");
        Assert.Contains(shows, line, StringComparison.Ordinal);
    }
}
