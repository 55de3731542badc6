/*
 * Writes small input records to a temporary folder and passes them to the command line in-process,
 * checking exit code and error text. Record turns a header and optional embedded files into a
 * recording of three frames, and Run adds a data folder and captures the errors. GoodMeta is the
 * valid header that the refused cases spoil in one place each. One test replays the unspoiled
 * record, which shows that the refusals come from the spoiled part.
 */
using Metroguard.Engine;

namespace Metroguard.App.Tests;

/// <summary>Records and replays refused before they run, in-process.</summary>
public sealed class ReplayCliTests : IDisposable
{
    private readonly TempFolder temp = new("mg-replay-cli");

    public ReplayCliTests() => Log.ToConsole = false;

    public void Dispose() => temp.Dispose();

    private (int Code, string Err) Run(params string[] args)
    {
        var e = new StringWriter();
        var code = Program.Run([.. args, "--data-dir", temp.File("data")], new StringWriter(), e);
        return (code, e.ToString());
    }

    private string Record(Dictionary<string, string> meta, Dictionary<string, byte[]>? files = null)
    {
        var path = temp.File(Guid.NewGuid().ToString("N") + ".mgir");
        // The writer is disposed as the method returns, so the recording is closed before a caller
        // hands its path to a replay.
        using var w = new InputRecordWriter(File.Create(path), meta, files ?? new Dictionary<string, byte[]>());
        var f = new InputFrame { Dt = 1f / 30f };
        // Three equal frames of 1/30 s; the replay test at the end relies on this count.
        for (var i = 0; i < 3; i++) w.Add(f);
        return path;
    }

    /// <summary>
    /// Builds a new dictionary on each call, so a case can remove or change a key without touching
    /// the others.
    /// </summary>
    private static Dictionary<string, string> GoodMeta() => new()
    {
        ["seed"] = "4",
        ["dt"] = "0.033333335",
        ["width"] = "1280",
        ["height"] = "720",
        ["today"] = "2026-12-24",
        ["scene"] = "Sandbox",
    };

    [Theory]
    [InlineData("--record", "--headless needed")]
    [InlineData("--bot", "--replay alone")]
    [InlineData("--input", "--replay alone")]
    public void Conflicting_options_exit_2(string option, string why)
    {
        var rec = Record(GoodMeta());
        // Each arm forms a pair that must be refused: recording without --headless, and a replay
        // combined with another source of input.
        var (code, err) = option switch
        {
            "--record" => Run("--scene", "Sandbox", "--frames", "1", "--record", temp.File("r.mgir")),
            "--bot" => Run("--replay", rec, "--bot", "roam"),
            _ => Run("--replay", rec, "--input", rec),
        };
        // The reason text is only the message of a failed assertion; what the game must print is
        // its own prefix and the name of the option.
        Assert.True(code == Program.UsageError, why);
        Assert.StartsWith("metroguard: ", err, StringComparison.Ordinal);
        Assert.Contains(option, err, StringComparison.Ordinal);
    }

    /// <summary>
    /// Columns are a label for failure messages, the header, the embedded files and the text the
    /// error must contain. The last two rows keep a good header, so only the embedded file can
    /// cause the refusal.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string>, Dictionary<string, byte[]>?, string> BadHeaders()
    {
        Dictionary<string, string> Without(string k)
        {
            var m = GoodMeta();
            m.Remove(k);
            return m;
        }
        var badDt = GoodMeta();
        badDt["dt"] = "-1";
        return new()
        {
            { "no seed", Without("seed"), null, "no seed" },
            { "no date", Without("today"), null, "no date" },
            { "a bad frame time", badDt, null, "no frame time" },
            { "a path for a file name", GoodMeta(), new() { ["../prefs.json"] = [1] }, "unexpected file '../prefs.json'" },
            { "an oversized controls file", GoodMeta(), new() { ["controls.json"] = new byte[65 * 1024] }, "unexpected file 'controls.json'" },
        };
    }

    [Theory]
    [MemberData(nameof(BadHeaders))]
    public void A_record_with_a_bad_header_exits_2_naming_the_file(string why, Dictionary<string, string> meta, Dictionary<string, byte[]>? files, string message)
    {
        var rec = Record(meta, files);
        var (code, err) = Run("--replay", rec);
        Assert.True(code == Program.UsageError, why);
        Assert.StartsWith($"metroguard: {rec}: ", err, StringComparison.Ordinal);
        Assert.Contains(message, err, StringComparison.Ordinal);
        // The data folder is "data" inside the temporary one, so "../prefs.json" joined to it
        // would land on exactly this path.
        Assert.False(File.Exists(Path.Combine(temp.Path, "prefs.json")), "nothing is written outside the replay's own folder");
    }

    [Fact]
    public void A_replay_runs_the_recorded_frames()
    {
        var rec = Record(GoodMeta());
        var dump = temp.File("replay.json");
        // No --frames is given, so the run's length has to come from the record, and the dump must
        // show frame 3.
        var (code, err) = Run("--replay", rec, "--dump", dump);
        Assert.True(code == 0, err);
        Assert.Contains("\"frame\": 3", File.ReadAllText(dump), StringComparison.Ordinal);
    }
}
