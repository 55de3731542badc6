/*
 * Starts the city with a prepared save and checks the HUD part of the dump. Run writes the save
 * file first, then starts the app on that data folder and returns the HUD state after 60 frames.
 * One test compares button names and key labels per hero, and the other checks what the crime
 * clear key does to the coins. The name passed to Run must differ between cases sharing a temp
 * folder, because it picks both the data folder and the dump.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Metroguard.Engine;

namespace Metroguard.App.Tests;

/// <summary>The city's HUD driven headless: each hero's buttons with their keys, and the crime clear by key.</summary>
public sealed class HudRunTests : IDisposable
{
    private readonly TempFolder temp = new("mg-hud");

    public HudRunTests() => Log.ToConsole = false;

    public void Dispose() => temp.Dispose();

    private JsonNode Run(int hero, int coins, string? script, string name)
    {
        var data = Path.Combine(temp.Path, name);
        Directory.CreateDirectory(data);
        // The record is turned into text and stored as one string value inside the preferences
        // JSON, under SaveRecord.Key. The coins the HUD starts with come from here.
        var record = new SaveRecord { playerCoin = coins, signTime = "2026:01:01", signDay = 1 }.ToString();
        // The file has to exist before the app starts, since the run takes its save from this
        // folder.
        File.WriteAllText(Path.Combine(data, PrefsStore.FileName), JsonSerializer.Serialize(new Dictionary<string, string> { [SaveRecord.Key] = record }));
        var dump = Path.Combine(temp.Path, name + ".json");
        List<string> args = ["--headless", "--scene", "FreeModeGame", "--hero", hero.ToString(CultureInfo.InvariantCulture), "--frames", "60",
            "--dump", dump, "--data-dir", data];
        // Without a script the hero gets no input, and the HUD is seen as it first appears.
        if (script is not null) args.AddRange(["--input", Path.Combine(AppContext.BaseDirectory, script)]);
        var e = new StringWriter();
        var code = Program.Run([.. args], new StringWriter(), e);
        Assert.True(code == 0, e.ToString());
        return JsonNode.Parse(File.ReadAllText(dump))!["state"]!["hud"]!;
    }

    /// <summary>
    /// Maps each button's name to its key label. ToDictionary throws on a repeated name, so a
    /// button listed twice fails the test.
    /// </summary>
    private static Dictionary<string, string> Buttons(JsonNode hud) =>
        hud["buttons"]!.AsArray().ToDictionary(b => (string)b!["name"]!, b => (string)b!["key"]!);

    /// <summary>
    /// The first text holds name=key pairs and the second holds names that must be absent, both
    /// split at spaces. A button that appears in neither list is not checked, so add new buttons to
    /// the rows.
    /// </summary>
    [Theory]
    [InlineData(0, "FitBtn=J WuDiBtn=1 LayzerBtn=2 DarkHoleBtn=3 FitGroundBtn=4 CatchBtn=G ReCoverBtn=H ClearCrimeBtn=B SetBtn=Esc", "GiftBtn_01 NormalSkillBtn JumpBtn")]
    [InlineData(1, "GiftBtn_01=1 GiftBtn_02=2 GiftBtn_03=3 GiftBtn_04=4 GiftBtn_05=5 NormalSkillBtn=X SpecialSkillBtn=Z ClearCrimeBtn=B SetBtn=Esc", "FitBtn WuDiBtn CatchBtn")]
    [InlineData(2, "FitBtn=J JumpBtn=Space SwingBtn=K ClearCrimeBtn=B SetBtn=Esc", "WuDiBtn GiftBtn_01 CatchBtn")]
    public void Each_hero_shows_its_own_buttons_with_the_bound_keys(int hero, string shown, string notShown)
    {
        var buttons = Buttons(Run(hero, 500, null, $"buttons{hero}"));
        foreach (var pair in shown.Split(' '))
        {
            // "FitBtn=J" becomes the name FitBtn and the key J.
            var (name, key) = (pair.Split('=')[0], pair.Split('=')[1]);
            Assert.True(buttons.TryGetValue(name, out var badge), $"hero {hero} does not show {name}");
            Assert.Equal(key, badge);
        }
        foreach (var name in notShown.Split(' ')) Assert.False(buttons.ContainsKey(name), $"hero {hero} shows {name}");
    }

    /// <summary>
    /// The rows sit on both sides of the price: 1000 coins are spent down to 0, while 999 is one
    /// short and stays untouched.
    /// </summary>
    [Theory]
    [InlineData(1000, 0)]
    [InlineData(999, 999)]
    public void The_crime_clear_key_spends_exactly_1000_coins_and_clears_the_crime_level(int coins, int after)
    {
        var hud = Run(0, coins, "FreeModeClearCrime.input.txt", $"clear{coins}");
        Assert.Equal(after, (int)hud["coins"]!);
        Assert.Equal(0, (int)hud["crimeLevel"]!);
        Assert.Equal(0f, (float)hud["crimeFill"]!);
    }
}
