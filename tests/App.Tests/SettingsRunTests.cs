/*
 * Starts the game as a separate process for each run, feeds it a timed input script where one is
 * needed, and checks the dumped state together with the console text. Runs of one test share the
 * data folder, so a later process sees what an earlier one saved. The tests cover pausing with
 * Escape, settings carried into the next process, and a settings record that cannot be parsed.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Metroguard.Engine;

namespace Metroguard.App.Tests;

/// <summary>Esc pauses into the settings panel, and what the panel changes is what the next process plays with.</summary>
public sealed class SettingsRunTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mg-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsRunTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); }
        catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// The constructor creates only the parent folder, so a test that plants a file here has to
    /// create this one first.
    /// </summary>
    private string Data => Path.Combine(dir, "data");

    /// <summary>
    /// The dump and the script have fixed names and are overwritten by the next run, so the dump is
    /// parsed before returning. The output joins both streams, letting a test look for a log line
    /// without knowing which one carried it.
    /// </summary>
    private async Task<(JsonNode State, string Output)> Run(string scene, int frames, string? script)
    {
        var dump = Path.Combine(dir, "dump.json");
        var app = Path.Combine(AppContext.BaseDirectory, "metroguard.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { app, "--headless", "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--dump", dump, "--data-dir", Data },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (script is not null)
        {
            var path = Path.Combine(dir, "input.txt");
            File.WriteAllText(path, script);
            psi.ArgumentList.Add("--input");
            psi.ArgumentList.Add(path);
        }
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var outText = p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        await p.WaitForExitAsync(timeout.Token);
        var output = await outText + await err;
        Assert.True(p.ExitCode == 0, output);
        return (JsonNode.Parse(File.ReadAllText(dump))!["state"]!, output);
    }

    [Theory]
    [InlineData(1, 0.0, true)]
    [InlineData(2, 1.0, false)]
    public async Task Escape_in_the_city_pauses_into_the_settings_and_a_second_resumes(int presses, double timeScale, bool open)
    {
        // Script times are in seconds. At 30 frames a second the 90 frames cover 3 seconds, so the
        // second press, released at 2.1, still falls inside the run.
        var script = "1.0 key Escape down\n1.1 key Escape up\n";
        if (presses > 1) script += "2.0 key Escape down\n2.1 key Escape up\n";
        var (state, _) = await Run("FreeModeGame", 90, script);
        var game = state["game"]!;
        Assert.Equal(timeScale, (double)game["timeScale"]!);
        Assert.Equal(open, (bool)game["panels"]!["GAME/SET"]!);
    }

    [Fact]
    public async Task Frame_cap_and_a_key_chosen_in_the_panel_hold_in_the_next_process()
    {
        // Order matters: each tab is opened before its control is pressed, and Key_Jump is pressed
        // before X so that X is taken as the new key. One press of Next takes the cap from the
        // default 30 to 60. The last event at 3.6 fits in the 4 seconds that 120 frames last.
        var script = """
            1.0 key Escape down
            1.1 key Escape up
            1.5 press Tab_Display
            2.0 press FrameCap/Next
            2.5 press Tab_Controls
            3.0 press Key_Jump
            3.5 key X down
            3.6 key X up
            """;
        var (during, _) = await Run("FreeModeGame", 120, script);
        Assert.Equal(60, (int)during["settings"]!["frameCap"]!);
        Assert.Equal("X", (string?)during["settings"]!["keys"]!["Jump"]);

        // Another scene and no script: nothing in this run sets the cap or the key, so both must
        // come from the data folder.
        var (after, output) = await Run("ManueScence", 3, null);
        var settings = after["settings"]!;
        Assert.Equal(60, (int)settings["frameCap"]!);
        Assert.Equal(60, (int)settings["display"]!["frameCap"]!);
        Assert.Equal("X", (string?)settings["keys"]!["Jump"]);
        Assert.DoesNotContain("default settings", output);
    }

    [Fact]
    public async Task A_garbage_settings_record_starts_with_defaults_one_warning_and_the_save_kept()
    {
        Directory.CreateDirectory(Data);
        // The file itself is valid JSON and only the settings value inside it is broken, so the
        // save record beside it, with its 777 coins, must still load.
        var prefs = new JsonObject { ["settings"] = "{not json", ["archiveSign"] = "777_True-False-False-False_2026:01:01-1_True-True-True-True-True_0 " };
        File.WriteAllText(Path.Combine(Data, PrefsStore.FileName), prefs.ToJsonString());

        var (state, output) = await Run("FreeModeGame", 10, null);
        var settings = state["settings"]!;
        Assert.Equal(30, (int)settings["frameCap"]!);
        Assert.Equal(1.0, (double)settings["masterVolume"]!);
        Assert.Equal(777, (int)state["game"]!["coins"]!);
        // Splitting on the phrase gives one piece more than its occurrences, so one warning yields
        // two pieces and a count of 1.
        Assert.Equal(1, output.Split("using the default settings").Length - 1);
    }
}
