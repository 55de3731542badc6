/*
 * Starts the built game as a child process under dotnet, feeds it a scripted input and asserts on
 * the JSON state it dumps. A test instance owns one temporary folder, and its runs share the data
 * subfolder unless Run is given another, so what one process saves the next can read back. Seed
 * therefore has to come before the first Run of a test. Tests of lasting changes end with a
 * two-frame Startup run without a script, so the asserted values come from disk and not from the
 * memory of the process that made them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Metroguard.Engine;

namespace Metroguard.App.Tests;

/// <summary>
/// The main command's road into play, driven headless from a fresh data folder by the committed
/// scripts next to this file, each run a new process; a later process reads what the run saved.
/// </summary>
public sealed class MenuRoadTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mg-menu-" + Guid.NewGuid().ToString("N"));
    private string Data => Path.Combine(dir, "data");

    public MenuRoadTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A folder that is already gone is accepted; any other failure to delete still surfaces as
        // a test error.
        try { Directory.Delete(dir, true); }
        catch (DirectoryNotFoundException) { }
    }

    /// <summary>Runs the game as a process on the test's data folder and returns the dump.</summary>
    private async Task<JsonNode> Run(int frames, string? script = null, string? scene = null, string? data = null)
    {
        // A new name per run keeps the second process of a test from overwriting the first one's
        // dump.
        var dump = Path.Combine(dir, Guid.NewGuid().ToString("N") + ".json");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "metroguard.dll"));
        foreach (var a in new[] { "--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--dump", dump, "--data-dir", data ?? Data })
            psi.ArgumentList.Add(a);
        if (script is not null)
        {
            psi.ArgumentList.Add("--input");
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, script));
        }
        if (scene is not null)
        {
            psi.ArgumentList.Add("--scene");
            psi.ArgumentList.Add(scene);
        }
        using var p = Process.Start(psi)!;
        // Both redirected pipes are read while the child runs, because a child that fills an
        // unread pipe blocks and would never exit. Only the error text is kept, as the message for
        // a failed exit code.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(180));
        await p.WaitForExitAsync(timeout.Token);
        // The exit code comes before the dump is opened, so a failed start reports the game's own
        // error text and not a missing file.
        Assert.True(p.ExitCode == 0, await err);
        return JsonNode.Parse(await File.ReadAllTextAsync(dump))!;
    }

    /// <summary>A save record on the data folder before the first run: coins, the brawler owned, levels passed, no sign-in yet.</summary>
    private void Seed(int coins, int lvMax)
    {
        var prefs = new PrefsStore(Data);
        // Seed(500, 3) stores "500_True-False-False-False_-0_True-True-True-True-True_3 ", with
        // the trailing space as part of the record.
        prefs.SetString(SaveRecord.Key, string.Format(CultureInfo.InvariantCulture,
            "{0}_True-False-False-False_-0_True-True-True-True-True_{1} ", coins, lvMax));
    }

    /// <summary>
    /// Flattens each entry to "scene/panel" in dump order, so comparing the whole list checks the
    /// order of the panels as well as which are open.
    /// </summary>
    private static string[] OpenPanels(JsonNode game) =>
        game["openPanels"]!.AsArray().Select(p => (string)p!["scene"]! + "/" + (string)p["panel"]!).ToArray();

    [Fact]
    public async Task Story_leads_through_role_choice_into_the_city()
    {
        var dump = await Run(600, "MenuStory.input.txt");
        var game = dump["state"]!["game"]!;
        Assert.Equal("FreeModeGame", (string?)dump["scene"]);
        Assert.Equal(2, (int)game["GameType"]!);
        Assert.Equal("skin_ironwall", (string?)game["nowUseMarital"]);
        Assert.Equal(0, (int)dump["state"]!["hero"]!["skin"]!);
    }

    [Fact]
    public async Task Missions_lead_through_the_level_map_with_the_chosen_level()
    {
        // The record holds 3 while the test expects level 1, which tells the level picked on the
        // map apart from the saved progress.
        Seed(500, 3);
        var dump = await Run(600, "MenuMission.input.txt");
        var game = dump["state"]!["game"]!;
        Assert.Equal("FreeModeGame", (string?)dump["scene"]);
        Assert.Equal(1, (int)game["GameType"]!);
        Assert.Equal(1, (int)game["storyGameLV"]!);
    }

    [Fact]
    public async Task Survival_goes_straight_to_the_arena_by_keys_alone()
    {
        var dump = await Run(500, "MenuSurvival.input.txt");
        Assert.Equal("SurvivalScene3", (string?)dump["scene"]);
        Assert.Equal(4, (int)dump["state"]!["game"]!["GameType"]!);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 501 coins buy and leave 1, so the price is
    /// 500, while exactly 500 buys nothing and stays 500.
    /// </summary>
    [Theory]
    [InlineData(501, 1, true)]
    [InlineData(500, 500, false)]
    public async Task Buying_the_flyer_needs_more_coins_than_its_price_and_lasts(int coins, int left, bool owned)
    {
        Seed(coins, 0);
        var played = (await Run(300, "MenuBuy.input.txt"))["state"]!["game"]!;
        Assert.Equal(["MANUE/MAIN", "MANUE/CHOSEROLE"], OpenPanels(played));
        var read = (await Run(2, scene: "Startup"))["state"]!["game"]!;
        Assert.Equal(left, (int)read["coins"]!);
        Assert.Equal([true, owned, false, false], read["skinsOwned"]!.AsArray().Select(x => (bool)x!));
    }

    [Fact]
    public async Task The_first_visit_opens_the_sign_in_and_a_claim_lasts()
    {
        // The look-only visit gets a data folder of its own, so the claiming run below still finds
        // an untouched one and is a first visit too.
        var first = (await Run(130, data: Path.Combine(dir, "look")))["state"]!["game"]!;
        Assert.Equal("ManueScence", (string?)first["activeScene"]);
        Assert.Contains("MANUE/SIGN", OpenPanels(first));

        var claimed = (await Run(200, "MenuSignIn.input.txt"))["state"]!["game"]!;
        Assert.DoesNotContain("MANUE/SIGN", OpenPanels(claimed));
        var read = (await Run(2, scene: "Startup"))["state"]!["game"]!;
        // Nothing was seeded here, so 600 is the total a fresh record holds once the claim is
        // made. The time is matched by shape only, since its digits depend on the day of the run.
        Assert.Equal(600, (int)read["coins"]!);
        Assert.Equal(1, (int)read["signDay"]!);
        Assert.Matches(@"^\d{4}:\d{2}:\d{2}$", (string?)read["signTime"]);
    }
}
