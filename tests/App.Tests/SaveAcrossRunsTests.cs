/*
 * Plays a short session in the test process, edits the save through the live game objects and
 * quits, then starts metroguard.dll as a separate process on the same data folder. Static state
 * such as GameManager.Instance cannot cross into that process, so matching values must have come
 * from the files. The record string read after Quit links the halves: it is parsed for the
 * expected values and at the end compared with what the second run left in the prefs file.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Metroguard.Content;
using Metroguard.Engine;

namespace Metroguard.App.Tests;

/// <summary>A record the game writes in one run is what the next run, a new process on the same data folder, plays with.</summary>
public sealed class SaveAcrossRunsTests : IDisposable
{
    private readonly TempFolder temp = new("mg-save");
    private readonly string dir;

    public SaveAcrossRunsTests() => dir = temp.Path;

    public void Dispose() => temp.Dispose();

    [Fact]
    public async Task A_fresh_process_restores_coins_skins_sign_in_skill_locks_and_level()
    {
        var data = Path.Combine(dir, "data");
        // Log.ToConsole is static and outlives this test, so the finally block puts the earlier
        // value back even when an assertion fails.
        var previous = Log.ToConsole;
        Log.ToConsole = false;
        string written;
        try
        {
            var rt = new Runtime(new RuntimeOptions { DataDir = data });
            GameContent.Register(rt);
            rt.Scenes.Load("Startup");
            rt.Step(1f / 30);
            var vars = ManagerVars.GetManagerVars();
            var coins = vars.playerInfo.playerCoin;
            GameManager.Instance.CoinChange(1234);
            Assert.Equal(coins + 1234, vars.playerInfo.playerCoin);
            // The flag on a skin has the opposite sense to the one on a skill: true here is read
            // back as skinOwned[2] being true, while false on the skill is read back as
            // skillLocked[1] being false.
            vars.playerInfo.skinInfos[2].isLock = true;
            vars.signInfo.signTime = "2026:12:20";
            vars.signInfo.signDay = 3;
            vars.playerInfo.skillS[1].islock = false;
            vars.playerInfo.lvMax = 4;
            rt.Quit();
            written = rt.Prefs.GetString(SaveRecord.Key);
        }
        finally
        {
            Log.ToConsole = previous;
        }
        Assert.EndsWith(" ", written);

        var dump = Path.Combine(dir, "d.json");
        var app = Path.Combine(AppContext.BaseDirectory, "metroguard.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { app, "--headless", "--scene", "Startup", "--frames", "2", "--dump", dump, "--data-dir", data },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using (var p = Process.Start(psi)!)
        {
            // Both streams are drained while the process runs; a full pipe would block the child,
            // and the wait below would only end by its timeout.
            var err = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await p.WaitForExitAsync(timeout.Token);
            Assert.True(p.ExitCode == 0, await err);
        }

        var game = JsonNode.Parse(File.ReadAllText(dump))!["state"]!["game"]!;
        Assert.True(SaveRecord.TryParse(written, out var expected, out var error), error);
        Assert.Equal(expected.playerCoin, (int)game["coins"]!);
        Assert.Equal(expected.skinOwned, game["skinsOwned"]!.AsArray().Select(x => (bool)x!));
        // Checked against the literal as well, because the comparison above would also pass if the
        // edit had been lost before the record was written.
        Assert.True(expected.skinOwned[2]);
        Assert.Equal("2026:12:20", (string?)game["signTime"]);
        Assert.Equal(3, (int)game["signDay"]!);
        Assert.Equal(expected.skillLocked, game["skillsLocked"]!.AsArray().Select(x => (bool)x!));
        Assert.False(expected.skillLocked[1]);
        Assert.Equal(4, (int)game["lvMax"]!);

        // The second run wrote the same record back at its end.
        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(data, PrefsStore.FileName)))!;
        Assert.Equal(written, (string?)prefs[SaveRecord.Key]);
    }
}
