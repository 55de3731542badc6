using System.Diagnostics;
using System.Text.Json;
using Metroguard.Engine;
using Xunit.Abstractions;

namespace Metroguard.App.Tests;

/// <summary>
/// Kills the game with SIGKILL at random moments while it saves (the record and the settings in
/// prefs.json, the keys in controls.json) and checks after each kill that every file left is a
/// whole record, old or new, and that the next start loads the last good one.
/// METROGUARD_SAVE_KILLS sets the number of kills (the long run: 500).
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    private readonly TempFolder temp = new("mg-kills");
    private readonly ITestOutputHelper output;

    public SaveKillTests(ITestOutputHelper output)
    {
        this.output = output;
        Log.ToConsole = false;
    }

    public void Dispose() => temp.Dispose();

    private string Dir => temp.File("data");
    private string PrefsPath => Path.Combine(Dir, PrefsStore.FileName);
    private string ControlsPath => Path.Combine(Dir, ControlBindings.FileName);

    /// <summary>What prefs.json holds: the round of its record and whether that round's settings are in.</summary>
    private readonly record struct PrefsState(int Round, bool SettingsDone) : IComparable<PrefsState>
    {
        public PrefsState Next() => SettingsDone ? new(Round + 1, false) : new(Round, true);

        public int CompareTo(PrefsState o) => Round != o.Round ? Round.CompareTo(o.Round) : SettingsDone.CompareTo(o.SettingsDone);
    }

    [Fact]
    public void Killing_the_game_while_it_saves_never_leaves_a_torn_or_empty_record()
    {
        if (!OperatingSystem.IsLinux()) return;
        var kills = int.TryParse(Environment.GetEnvironmentVariable("METROGUARD_SAVE_KILLS"), out var k) && k > 0 ? k : 50;
        var rand = new RandomSource(17);
        var last = new PrefsState(-1, false);
        int tornTemps = 0, wholeTemps = 0, controlTemps = 0, rounds = 0;
        var started = Environment.TickCount64;
        for (var i = 0; i < kills; i++)
        {
            using (var p = StartWriter())
            {
                WaitForReady(p);
                // Past start-up the writer does nothing but save, so any delay lands in or between writes.
                Thread.Sleep(rand.Range(0, 25));
                p.Kill();
                p.WaitForExit();
            }

            var state = CheckPrefs(out var tempState);
            if (tempState is null && File.Exists(PrefsPath + ".tmp")) tornTemps++;
            if (tempState is not null) wholeTemps++;
            if (File.Exists(ControlsPath + ".tmp")) controlTemps++;
            CheckControls(state);
            var loaded = StartUp(tempState ?? state);
            Assert.True(loaded.CompareTo(last) >= 0, $"kill {i}: went back from {last} to {loaded}");
            rounds += Math.Max(0, loaded.Round - last.Round);
            last = loaded;
        }
        var seconds = (Environment.TickCount64 - started) / 1000.0;
        output.WriteLine($"{kills} kills in {seconds:F1} s: {rounds} rounds saved, {tornTemps} torn and {wholeTemps} whole prefs temp files, " +
            $"{controlTemps} controls temp files left; no torn or empty record");
    }

    private Process StartWriter()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "metroguard.dll"));
        psi.ArgumentList.Add(SaveStress.Flag);
        psi.ArgumentList.Add(Dir);
        return Process.Start(psi)!;
    }

    private static void WaitForReady(Process p)
    {
        var line = p.StandardOutput.ReadLineAsync();
        var started = line.Wait(TimeSpan.FromSeconds(60));
        if (started && line.Result == "ready") return;
        try { p.Kill(); }
        catch (InvalidOperationException) { }
        p.WaitForExit();
        Assert.Fail($"the writer did not start: '{(started ? line.Result : "(nothing within 60 s)")}' {p.StandardError.ReadToEnd()}");
    }

    /// <summary>prefs.json is a whole record; a whole temp file beside it is the same or the next one.</summary>
    private PrefsState CheckPrefs(out PrefsState? tempState)
    {
        var state = ReadPrefs(PrefsPath) ?? throw new Xunit.Sdk.XunitException($"{PrefsPath} is torn or empty: {Describe(PrefsPath)}");
        tempState = ReadPrefs(PrefsPath + ".tmp");
        if (tempState is { } t)
            Assert.True(t == state || t == state.Next(), $"the temp file holds {t} beside {state}");
        if (File.Exists(PrefsPath + ".bak"))
            Assert.True(ReadPrefs(PrefsPath + ".bak") is not null, $"the backup is torn: {Describe(PrefsPath + ".bak")}");
        return state;
    }

    /// <summary>The state a prefs file holds, or null when it is not a whole record. A whole record of the wrong content fails.</summary>
    private static PrefsState? ReadPrefs(string path)
    {
        if (!File.Exists(path)) return null;
        Dictionary<string, string>? d;
        try { d = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(path)); }
        catch (JsonException) { return null; }
        Assert.NotNull(d);
        Assert.Equal(new[] { SaveRecord.Key, GameSettings.Key, SaveStress.PaddingKey }, d.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(SaveStress.Padding, d[SaveStress.PaddingKey]);
        Assert.True(SaveRecord.TryParse(d[SaveRecord.Key], out var rec, out var error), error);
        var r = rec.playerCoin;
        Assert.Equal(SaveStress.Record(r), d[SaveRecord.Key]);
        GameSettings.Parse(d[GameSettings.Key], out var problem);
        Assert.Null(problem);
        if (d[GameSettings.Key] == SaveStress.Settings(r)) return new PrefsState(r, true);
        Assert.Equal(SaveStress.Settings(r - 1), d[GameSettings.Key]);
        return new PrefsState(r, false);
    }

    /// <summary>controls.json loads without a warning and holds the keys of the round before or of this one.</summary>
    private void CheckControls(PrefsState state)
    {
        var text = File.ReadAllText(ControlsPath);
        Assert.False(string.IsNullOrWhiteSpace(text), $"{ControlsPath} is empty");
        ControlBindings loaded;
        using (var logs = Log.Capture())
        {
            loaded = ControlBindings.Load(Dir);
            Assert.Empty(logs.Lines);
        }
        var candidates = state.SettingsDone ? new[] { state.Round, state.Round - 1 } : [state.Round - 1];
        Assert.True(candidates.Any(r => SameKeys(SaveStress.Controls(r), loaded)), $"{ControlsPath} holds no round of {state}: {text}");
    }

    private static bool SameKeys(ControlBindings a, ControlBindings b) =>
        a.StickDeadZone == b.StickDeadZone && ControlBindingsStore.Actions.All(x => ControlBindingsStore.Get(a, x) == ControlBindingsStore.Get(b, x));

    /// <summary>The next start: the temp file is promoted or dropped without a word, and the last good record loads.</summary>
    private PrefsState StartUp(PrefsState expected)
    {
        using var logs = Log.Capture();
        var prefs = new PrefsStore(Dir);
        Assert.Empty(logs.Lines);
        Assert.False(File.Exists(PrefsPath + ".tmp"), "the temp file is still there after start-up");
        Assert.Equal(SaveStress.Record(expected.Round), prefs.GetString(SaveRecord.Key));
        Assert.Equal(SaveStress.Settings(expected.SettingsDone ? expected.Round : expected.Round - 1), prefs.GetString(GameSettings.Key));
        Assert.Equal(expected, ReadPrefs(PrefsPath));
        return expected;
    }

    private static string Describe(string path)
    {
        var bytes = File.ReadAllBytes(path);
        return $"{bytes.Length} bytes";
    }
}
