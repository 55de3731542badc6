/*
 * Runs the game as headless child processes and judges each by its exit code, its console text and
 * the JSON state dump it leaves. Each test builds a command line, mostly through `Bot`, and hands
 * it to `Run`, which adds the dump and data paths and returns everything captured in a `Result`.
 * One test soaks the listed modes in parallel, one replays a recording twice, and one compares
 * seeds. The last two rest on the dump's `stateHash`. Exit codes are asserted before dumps are
 * read, so a crashed run reports its own error text.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Metroguard.App.Tests;

/// <summary>
/// The bots as a short soak: every mode at once, each in its own process, with its live counts
/// reported; then a recorded bot run replayed to the same state hash.
/// </summary>
public sealed class BotRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so tests don't share this folder;
    /// within one test the run names keep the subfolders apart.
    /// </summary>
    private readonly TempFolder temp = new("mg-bots");

    public void Dispose() => temp.Dispose();

    private sealed record Result(int Code, string Out, string Err, JsonNode? Dump);

    /// <summary>
    /// `name` becomes the run's subfolder, so runs of one test need distinct names, above all when
    /// they run at the same time.
    /// </summary>
    private async Task<Result> Run(string name, params string[] args)
    {
        var dir = Path.Combine(temp.Path, name);
        Directory.CreateDirectory(dir);
        var dump = Path.Combine(dir, "dump.json");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "metroguard.dll"));
        foreach (var a in args.Concat(["--dump", dump, "--data-dir", Path.Combine(dir, "data")])) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained before the exit is awaited: a child that fills an unread pipe
        // blocks on its next write and would never exit.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        // A run that hangs fails the test after 300 seconds, because the cancelled wait throws.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(300));
        await p.WaitForExitAsync(timeout.Token);
        // The dump is read only after the exit, when it is no longer being written. Without a file
        // `Dump` is null, which lets a failed run still return its code and error text.
        return new Result(p.ExitCode, await output, await err, File.Exists(dump) ? JsonNode.Parse(await File.ReadAllTextAsync(dump)) : null);
    }

    private static string[] Bot(string bot, int frames, int seed, params string[] more) =>
    [
        "--headless", "--bot", bot, "--frames", frames.ToString(CultureInfo.InvariantCulture),
        "--seed", seed.ToString(CultureInfo.InvariantCulture), "--soak-every", "500", .. more,
    ];

    /// <summary>Each mode's bot, where it starts, and its frames: enough for the goal the test checks.</summary>
    private static readonly (string Bot, int Frames, string[] Args)[] Modes =
    [
        ("roam", 3000, ["--scene", "FreeModeGame", "--hero", "2"]),
        ("siege", 3000, ["--scene", "FreeModeGame", "--game-type", "3", "--hero", "1"]),
        ("story", 3000, ["--scene", "FreeModeGame", "--game-type", "2", "--hero", "0"]),
        ("mission", 3000, ["--scene", "FreeModeGame", "--game-type", "1", "--hero", "0"]),
        ("survival", 6000, ["--scene", "SurvivalScene3"]),
        ("menu", 3000, []),
    ];

    [Fact]
    public async Task Every_mode_s_bot_plays_a_short_soak_without_errors_or_anything_popping_up_in_view()
    {
        // `WhenAll` keeps the order of its tasks, so `results[i]` belongs to `Modes[i]`; the
        // checks below and the lookups by bot name depend on that.
        var runs = Modes.Select(m => Run(m.Bot, Bot(m.Bot, m.Frames, 3, m.Args))).ToArray();
        var results = await Task.WhenAll(runs);
        for (var i = 0; i < Modes.Length; i++)
        {
            var (bot, frames, _) = Modes[i];
            var r = results[i];
            Assert.True(r.Code == 0, $"{bot}: exit {r.Code}\n{r.Err}");
            Assert.DoesNotContain("error: ", r.Err, StringComparison.Ordinal);
            // The soak reports: every 500 frames and a closing comparison.
            var reports = r.Err.Split('\n').Where(l => l.StartsWith("soak frame ", StringComparison.Ordinal)).ToArray();
            // 3000 frames call for at least 6 reports, and survival's 6000 for at least 12.
            Assert.True(reports.Length >= frames / 500, $"{bot}: {reports.Length} soak reports\n{r.Err}");
            Assert.Contains("soak: ", r.Err, StringComparison.Ordinal);
            Assert.Contains($"bot {bot}: ", r.Out, StringComparison.Ordinal);

            var state = r.Dump!["state"]!;
            Assert.Equal(frames, (int)r.Dump["frame"]!);
            // A section missing from the dump skips its checks, so a mode need not have enemies or
            // traffic.
            if (state["enemies"] is { } enemies) Assert.True((int)enemies["spawnedInView"]! == 0, $"{bot}: enemies spawned in view");
            if (state["traffic"] is { } traffic)
            {
                Assert.True((int)traffic["appearedInView"]! == 0, $"{bot}: traffic appeared in view");
                Assert.True((int)traffic["vanishedInView"]! == 0, $"{bot}: traffic vanished in view");
            }
        }

        JsonNode State(string bot) => results[Array.FindIndex(Modes, m => m.Bot == bot)].Dump!["state"]!;
        string Out(string bot) => results[Array.FindIndex(Modes, m => m.Bot == bot)].Out;
        // The goals: story level 0 won and the next one running, the survival arena held to wave 5,
        // the menus walked through, the siege fought.
        Assert.Contains("levels finished [0", Out("story"), StringComparison.Ordinal);
        Assert.True((int)State("story")["game"]!["storyGameLV"]! >= 1, Out("story"));
        Assert.True((int)State("survival")["survival"]!["wave"]! >= 5, Out("survival"));
        Assert.True((int)State("siege")["enemies"]!["kills"]! > 0, Out("siege"));
        foreach (var screen in new[] { "MANUE/SIGN", "MANUE/SET", "MANUE/GIFT", "MANUE/CHOSEROLE", "MANUE/CHOOSELEVEL", "MANUE/ACHIEVEMENT" })
            Assert.Contains(screen, Out("menu"), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_recorded_bot_run_replays_to_the_same_state_hash_and_so_does_a_second_replay()
    {
        // Kept beside the run folders, not in one, since three separate processes use it.
        var record = Path.Combine(temp.Path, "story.mgir");
        var played = await Run("played", Bot("story", 1500, 5, "--scene", "FreeModeGame", "--game-type", "2", "--hero", "0", "--record", record));
        Assert.True(played.Code == 0, played.Err);
        var first = await Run("replay1", "--replay", record);
        var second = await Run("replay2", "--replay", record);
        Assert.True(first.Code == 0, first.Err);
        Assert.True(second.Code == 0, second.Err);

        var hash = (string)played.Dump!["stateHash"]!;
        // Checks the hash's form first, so that two missing or empty hashes can't pass as equal.
        Assert.Matches("^[0-9a-f]{32}$", hash);
        // The replay command names no frame count, so the 1500 must come from the recording.
        Assert.Equal(1500, (int)first.Dump!["frame"]!);
        Assert.Equal(hash, (string)first.Dump["stateHash"]!);
        Assert.Equal(hash, (string)second.Dump!["stateHash"]!);
        // The replay ran in a throwaway folder: the data folder named on its command line is untouched.
        Assert.False(File.Exists(Path.Combine(temp.Path, "replay1", "data", "prefs.json")));
    }

    [Fact]
    public async Task The_same_seed_gives_the_same_game_and_another_seed_another()
    {
        var args = (int seed) => Bot("siege", 600, seed, "--scene", "FreeModeGame", "--game-type", "3", "--hero", "1");
        var runs = await Task.WhenAll(Run("a", args(11)), Run("b", args(11)), Run("c", args(12)));
        Assert.All(runs, r => Assert.True(r.Code == 0, r.Err));
        Assert.Equal((string)runs[0].Dump!["stateHash"]!, (string)runs[1].Dump!["stateHash"]!);
        // Guards the equality above: a hash that ignored the game's state would pass that one but
        // fail here.
        Assert.NotEqual((string)runs[0].Dump!["stateHash"]!, (string)runs[2].Dump!["stateHash"]!);
    }
}
