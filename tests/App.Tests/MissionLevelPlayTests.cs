using System.Globalization;
using System.Text.Json.Nodes;
using Metroguard.Engine;

namespace Metroguard.App.Tests;

/// <summary>Mission level 0 played by a committed script of the flyer's stick keys alone.</summary>
public sealed class MissionLevelPlayTests : IDisposable
{
    private readonly TempFolder temp = new("mg-mission-play");

    public MissionLevelPlayTests() => Log.ToConsole = false;

    public void Dispose() => temp.Dispose();

    private JsonNode Run(int frames)
    {
        var dump = Path.Combine(temp.Path, $"mission{frames}.json");
        var e = new StringWriter();
        string[] args = ["--headless", "--scene", "FreeModeGame", "--hero", "1", "--game-type", "1",
            "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--input", Path.Combine(AppContext.BaseDirectory, "MissionLevel0.input.txt"),
            "--dump", dump, "--data-dir", Path.Combine(temp.Path, $"data{frames}")];
        var code = Program.Run(args, new StringWriter(), e);
        Assert.True(code == 0, e.ToString());
        return JsonNode.Parse(File.ReadAllText(dump))!["state"]!;
    }

    [Fact]
    public void Level_0_lessons_are_passed_with_the_stick_keys_and_the_result_panel_leads_to_level_1()
    {
        // Before the next button: the lessons and the walk are done and the result panel is up.
        var won = Run(700);
        var mission = won["mission"]!;
        Assert.Equal(2, (int)mission["step"]!);
        Assert.True((bool)mission["done"]!);
        Assert.True((bool)won["game"]!["panels"]!["GAME/MESSION"]!);
        var coins = (int)won["game"]!["coins"]!;

        // After it: 100 coins for level 0, and the reloaded city runs mission level 1 against its group.
        var next = Run(1000);
        Assert.Equal(coins + 100, (int)next["game"]!["coins"]!);
        var level1 = next["mission"]!;
        Assert.Equal(1, (int)level1["level"]!);
        Assert.Equal("FreeModeGameMession_02", (string?)level1["kind"]);
        Assert.Equal(3, (int)level1["enemiesLeft"]!);
        Assert.NotNull(level1["target"]);
    }
}
