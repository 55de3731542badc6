using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Metroguard.App.Tests;

/// <summary>
/// Story level 0 played through by a committed script: the soldiers are fought and killed, the
/// result panel's next button pays and moves on, and a new process on the same data folder finds it.
/// </summary>
public sealed class StoryLevelPlayTests : IDisposable
{
    private readonly TempFolder temp = new("mg-story-play");

    public void Dispose() => temp.Dispose();

    private string Data => Path.Combine(temp.Path, "data");

    private async Task<JsonNode> Run(params string[] args)
    {
        var dump = Path.Combine(temp.Path, Guid.NewGuid().ToString("N") + ".json");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "metroguard.dll"));
        foreach (var a in args.Concat(["--headless", "--dump", dump, "--data-dir", Data])) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(240));
        await p.WaitForExitAsync(timeout.Token);
        Assert.True(p.ExitCode == 0, await err);
        return JsonNode.Parse(await File.ReadAllTextAsync(dump))!;
    }

    private static string[] City(int frames, string? script = null) =>
    [
        "--scene", "FreeModeGame", "--hero", "0", "--game-type", "2",
        "--frames", frames.ToString(CultureInfo.InvariantCulture),
        .. script is null ? Array.Empty<string>() : ["--input", Path.Combine(AppContext.BaseDirectory, script)],
    ];

    [Fact]
    public async Task Level_0_is_won_by_killing_its_soldiers_and_next_pays_and_unlocks_level_1()
    {
        // Before the next button: the soldiers have been killed (not lost) and the result panel is up.
        var won = (await Run(City(1000, "StoryLevel0.input.txt")))["state"]!;
        Assert.Equal(2, (int)won["story"]!["complete"]!);
        Assert.Equal(3, (int)won["enemies"]!["kills"]!);
        Assert.True((bool)won["game"]!["panels"]!["GAME/MESSION"]!);
        var before = (int)won["game"]!["coins"]!;
        Assert.Equal(0, (int)won["game"]!["storyGameLV"]!);

        // After it: 100 coins for level 0, the reloaded city runs level 1.
        var next = (await Run(City(1300, "StoryLevel0.input.txt")))["state"]!;
        Assert.Equal(before + 100, (int)next["game"]!["coins"]!);
        Assert.Equal(1, (int)next["game"]!["storyGameLV"]!);
        Assert.Equal(1, (int)next["story"]!["level"]!);
        Assert.False((bool)next["game"]!["panels"]!["GAME/MESSION"]!);

        // A new process reads the coins and the unlocked level back from the save record.
        var read = (await Run("--scene", "Startup", "--frames", "2"))["state"]!["game"]!;
        Assert.Equal(before + 100, (int)read["coins"]!);
        Assert.Equal(1, (int)read["lvMax"]!);
    }
}
