/*
 * Runs the city scene for 60 frames inside the test process and checks which level controller the
 * --game-type value brings up: 2 a story level, 1 a mission, 3 or no value no story. The modes are
 * told apart by the story and mission sections of the dump and by the hero's position, which a
 * story level moves to the origin.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Metroguard.Engine;

namespace Metroguard.App.Tests;

/// <summary>The level controller in the city, by the mode the command line asks for.</summary>
public sealed class StoryRunTests : IDisposable
{
    private readonly TempFolder temp = new("mg-story");

    public StoryRunTests() => Log.ToConsole = false;

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// One dump name is enough because each test case makes a single run in its own new folder,
    /// which also means no earlier save can raise the level above 0.
    /// </summary>
    private JsonNode Run(params string[] extra)
    {
        var dump = Path.Combine(temp.Path, "story.json");
        var e = new StringWriter();
        string[] args = ["--headless", "--scene", "FreeModeGame", "--hero", "0", "--frames", "60",
            "--dump", dump, "--data-dir", Path.Combine(temp.Path, "data"), .. extra];
        var code = Program.Run(args, new StringWriter(), e);
        Assert.True(code == 0, e.ToString());
        return JsonNode.Parse(File.ReadAllText(dump))!["state"]!;
    }

    [Theory]
    [InlineData(2)]
    public void A_level_mode_sets_up_level_0_moves_the_hero_to_the_origin_and_meets_its_move_objective(int mode)
    {
        var state = Run("--game-type", mode.ToString(CultureInfo.InvariantCulture));
        var story = state["story"]!;
        Assert.Equal(0, (int)story["level"]!);
        Assert.True((bool)story["started"]!);
        // Only the first of the two objectives on the board is met at this point; the soldiers are
        // still to be cleared.
        Assert.Equal(1, (int)story["complete"]!);
        Assert.Equal("Head up City Hall Avenue\nClear the soldiers on the avenue\n", (string?)story["board"]);
        var at = state["hero"]!["position"]!;
        // Sums the distances along x and z and leaves height out: 0.3 and 0.1 pass with 0.4, 0.4
        // and 0.2 fail with 0.6.
        Assert.InRange(MathF.Abs((float)at[0]!) + MathF.Abs((float)at[2]!), 0, 0.5f);
    }

    [Fact]
    public void Mission_levels_run_their_own_lesson_and_leave_the_hero_at_its_start()
    {
        var state = Run("--game-type", "1");
        Assert.Null(state["story"]);
        var mission = state["mission"]!;
        Assert.Equal(1, (int)mission["mode"]!);
        Assert.Equal(0, (int)mission["level"]!);
        Assert.Equal("FreeModeGameMession_01", (string?)mission["kind"]);
        Assert.Equal(0, (int)mission["step"]!);
        var at = state["hero"]!["position"]!;
        // This works because the hero's start in the scene lies more than 10 units from the origin
        // along x.
        Assert.True(MathF.Abs((float)at[0]!) > 10, "the hero was moved off its start");
    }

    [Theory]
    [InlineData("--game-type", "3")]
    [InlineData()]
    public void The_siege_and_free_play_run_no_level(params string[] extra)
    {
        var state = Run(extra);
        Assert.Null(state["story"]);
        var at = state["hero"]!["position"]!;
        Assert.True(MathF.Abs((float)at[0]!) > 10, "the hero was moved off its start");
    }
}
