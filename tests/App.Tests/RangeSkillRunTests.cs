/*
 * Plays a key script in the training yard and reads the result from the JSON dump written by an
 * in-process run. A dump is a single snapshot, so a test that needs several moments replays the
 * same script from the start with different frame counts and compares the dumps. That works only
 * because equal arguments lead to equal play. Range, Damaged, Objects and Pos pull the compared
 * values out of a dump, and the Skills table supplies hero, script, moment and expected victim to
 * the main theory.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Metroguard.Engine;

namespace Metroguard.App.Tests;

/// <summary>Every skill of the training yard fired by its key, headless, read back from state dumps.</summary>
public sealed class RangeSkillRunTests : IDisposable
{
    /// <summary>
    /// These numbers are passed as the --hero argument.
    /// </summary>
    private const int Brawler = 0, Flyer = 1;
    /// <summary>The key goes down at 0.5 s: frame 14 is the yard before any skill.</summary>
    private const int Before = 14;
    /// <summary>Long after every effect's life and every fallen dummy's stand-up.</summary>
    private const int After = 540;

    private readonly TempFolder temp = new("mg-range-skills");

    public RangeSkillRunTests() => Log.ToConsole = false;

    public void Dispose() => temp.Dispose();

    private JsonNode Run(int hero, string script, int frames)
    {
        // Script, hero and frame count together name the dump, so the replays within one test keep
        // separate files.
        var dump = Path.Combine(temp.Path, $"{script}{hero}-{frames}.json");
        var e = new StringWriter();
        var code = Program.Run(["--headless", "--scene", "Range", "--hero", hero.ToString(CultureInfo.InvariantCulture),
            "--input", Path.Combine(AppContext.BaseDirectory, script + ".input.txt"), "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--dump", dump, "--data-dir", Path.Combine(temp.Path, "data")], new StringWriter(), e);
        Assert.True(code == 0, e.ToString());
        return JsonNode.Parse(File.ReadAllText(dump))!;
    }

    private static JsonNode Range(JsonNode dump) => dump["state"]!["range"]!;

    /// <summary>Scene objects, less the audio manager that the first sound of a run creates.</summary>
    private static int Objects(JsonNode dump) =>
        dump["objects"]!.AsArray().Count(o => !((string?)o!["path"] ?? "").StartsWith("AudioManager", StringComparison.Ordinal));

    /// <summary>
    /// Deaths count as well as missing health: a dummy that fell and stood up again with full
    /// health would look untouched by its hp alone. The values are the health left, keyed by dummy
    /// name.
    /// </summary>
    private static Dictionary<string, int> Damaged(JsonNode dump) =>
        Range(dump)["targets"]!.AsObject()
            .Where(t => (int)t.Value!["hp"]! < (int)t.Value!["full"]! || (int)t.Value!["deaths"]! > 0)
            .ToDictionary(t => t.Key, t => (int)t.Value!["hp"]!);

    private static Vector3 Pos(JsonNode n) => new((float)n[0]!, (float)n[1]!, (float)n[2]!);

    /// <summary>
    /// Columns are hero, script name without its ".input.txt" ending, the frame at which to look
    /// for damage, and the expected victim. The frame differs per skill because each takes its own
    /// time to hurt: the ground pound is read at 30, the black hole at 150.
    /// </summary>
    public static TheoryData<int, string, int, string?> Skills => new()
    {
        { Flyer, "RangeEnergyBall", 100, null },
        { Flyer, "RangeSuperPower", 75, "SoldierDummy" },
        { Flyer, "RangeHeal", 100, "" },
        { Flyer, "RangeBlackHole", 150, "SquadDummy0" },
        { Flyer, "RangeSuperLaser", 100, "SoldierDummy" },
        { Brawler, "RangeHeal", 100, "" },
        { Brawler, "RangeBlackHole", 150, "JeepDummy" },
        { Brawler, "RangeOverheadLaser", 60, "SoldierDummy" },
        { Brawler, "RangeGroundPound", 30, "SquadDummy0" },
        { Brawler, "RangeSprint", 100, "" },
    };

    /// <summary>
    /// <paramref name="hit"/>: the dummy the skill must have hurt by <paramref name="midFrames"/>;
    /// null for any dummy, "" for a skill that hurts nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Skills))]
    public void A_skill_key_hurts_what_the_skill_reaches_and_its_effects_are_gone_after_their_life(int hero, string script, int midFrames, string? hit)
    {
        // Serves twice: it proves that nothing is hurt before the key goes down, and it gives the
        // starting positions for the last check.
        var before = Run(hero, script, Before);
        Assert.Empty(Damaged(before));
        var mid = Run(hero, script, midFrames);
        var damaged = Damaged(mid);
        Assert.NotEmpty((string?)Range(mid)["skillKey"] ?? "");
        // Three cases: null accepts any victim, the empty string demands none, and a name must be
        // among the hurt, where further victims are allowed.
        if (hit is null) Assert.NotEmpty(damaged);
        else if (hit == "") Assert.Empty(damaged);
        else Assert.Contains(hit, damaged.Keys);
        Assert.Equal(1000, (int)Range(mid)["blood"]!);

        // The yard makes a few objects of its own early on: compare with an untouched run.
        var after = Run(hero, script, After);
        // Both counts are taken at frame 540 with the same hero, so an effect object left behind
        // by the skill shows up as a difference.
        Assert.Equal(Objects(Run(hero, "RangeIdle", After)), Objects(after));
        Assert.False((bool)Range(after)["layzer"]!);
        Assert.False((bool)Range(after)["lockFit"]!);
        // Every dummy the skill felled stands again where it stood.
        Assert.All(Range(after)["targets"]!.AsObject(), t =>
        {
            Assert.True((int)t.Value!["hp"]! > 0, t.Key);
            Assert.Equal(Pos(Range(before)["targets"]![t.Key]!["pos"]!), Pos(t.Value!["pos"]!));
        });
    }

    [Fact]
    public void The_black_hole_pulls_the_squad_toward_its_centre_before_it_hurts_them()
    {
        // Frames 50 and 120 both fall before the damage, so the pull can be measured while the
        // dummies still have full health.
        var early = Run(Flyer, "RangeBlackHole", 50);
        var late = Run(Flyer, "RangeBlackHole", 120);
        // The centre is read once, from the early dump, and both distances are measured to it.
        // First throws if no hole exists at frame 50.
        var hole = early["objects"]!.AsArray().First(o => (string?)o!["name"] == "DarkHole(Clone)")!;
        var centre = Pos(hole["position"]!);
        for (var i = 0; i < 5; i++)
        {
            var name = "SquadDummy" + i;
            var a = Range(early)["targets"]![name]!;
            var b = Range(late)["targets"]![name]!;
            // Each dummy must have come more than one unit closer; a dummy 6 units away at frame
            // 50 has to be nearer than 5 at frame 120.
            Assert.True(Vector3.Distance(Pos(b["pos"]!), centre) < Vector3.Distance(Pos(a["pos"]!), centre) - 1f, name);
            Assert.Equal(100, (int)b["hp"]!);
        }
        // Twenty frames after the late dump all five are at 0, which places the damage between
        // frames 120 and 140.
        var hurt = Run(Flyer, "RangeBlackHole", 140);
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(0, (int)Range(hurt)["targets"]!["SquadDummy" + i]!["hp"]!));
    }

    [Fact]
    public void With_companions_selected_the_flyer_has_three_after_three_seconds_and_they_kill_a_soldier_without_the_hero_firing()
    {
        var three = Range(Run(Flyer, "RangeCompanions", 100));
        Assert.Equal("机器人", (string?)three["special"]);
        Assert.Equal(3, (int)three["companions"]!);

        var later = Range(Run(Flyer, "RangeCompanions", 360));
        // With no shot from the hero, the death found below cannot be credited to the hero's gun.
        Assert.Equal(0, (int)later["shots"]!);
        var soldiers = later["targets"]!.AsObject().Where(t => t.Key == "SoldierDummy" || t.Key.StartsWith("SquadDummy", StringComparison.Ordinal));
        // Deaths are checked rather than hp, because a fallen dummy stands up again and its health
        // alone would not show the kill.
        Assert.Contains(soldiers, t => (int)t.Value!["deaths"]! > 0);
    }
}
