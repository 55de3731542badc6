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
        // The menu bot: the city visited now in one mode, now in another; the menu is where it spends the run.
        { "the scene most reported", ["300 800 Menu", "600 9000", "1500 800 Menu", "2700 800 Menu", "3000 9900"], false, "frame 2700 against frame 300 (Menu)" },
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

    /// <summary>A 30,000-frame run reported every 500 frames: objects and routines outside units, and those in units, by frame.</summary>
    private static Soak Run(Func<int, int> free, Func<int, int> units, Func<int, int>? unitRoutines = null)
    {
        var soak = new Soak(new Runtime(), every: 500, frames: 30_000, TextWriter.Null);
        for (var f = 500; f <= 30_000; f += 500)
        {
            var ur = unitRoutines?.Invoke(f) ?? 0;
            soak.Add(new Soak.Sample(f, "FreeModeGame", free(f) + units(f), 40 + ur, 2, 10 + units(f) / 10, 50_000_000, 0, 0,
                units(f), ur, 0, units(f) / 10));
        }
        return soak;
    }

    public static TheoryData<string, Func<int, int>, Func<int, int>, Func<int, int>?, bool, string> PlayRuns() => new()
    {
        // A survival wave in the ring at the end: the raw counts rise, the rest of the scene does not.
        { "a wave at the end", f => 1000, f => f > 27_000 ? 600 : 100, f => f > 27_000 ? 60 : 10, false, "all objects 1.455x" },
        { "one busy report in the last tenth", f => f == 29_000 ? 1400 : 1000, f => 0, null, false, "objects 1.000x" },
        { "fights come and go", f => 1000, f => f / 500 % 2 == 0 ? 0 : 300, null, false, "objects 1.000x" },
        { "a steady leak outside units", f => 1000 + f / 100, f => 100, null, true, "objects 1.230x" },
        { "compared windows", f => 1000, f => 0, null, false, "frames 27000-30000 against frames 3000-6000" },
    };

    [Theory]
    [MemberData(nameof(PlayRuns))]
    public void Play_that_comes_and_goes_is_not_growth_but_a_steady_rise_outside_units_is(string why, Func<int, int> free, Func<int, int> units, Func<int, int>? unitRoutines, bool grew, string shows)
    {
        var line = Run(free, units, unitRoutines).Summary(out var g);
        Assert.NotNull(line);
        Assert.True(g == grew, $"{why}: {line}");
        Assert.Contains(shows, line, StringComparison.Ordinal);
    }
}
