/*
 * Checks the command line from its arguments to exit codes, error text and dump files. Run calls
 * the entry method with captured writers and a data folder inside the temp folder, and RunWithin
 * adds a time limit for input that could block. Other tests skip the game run and question the
 * parser, the launch defaults or the runtime directly. Scripts, dumps and pipes live in the temp
 * folder that the constructor takes and Dispose removes.
 */
using System.Text.Json.Nodes;
using Metroguard.Content;
using Metroguard.Engine;

namespace Metroguard.App.Tests;

/// <summary>Runs the app in-process through its entry method.</summary>
public sealed class CliTests : IDisposable
{
    private readonly TempFolder temp = new("mg-cli");
    private readonly string dir;

    public CliTests()
    {
        dir = temp.Path;
        Log.ToConsole = false;
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The data folder is appended after the caller's arguments, so runs within a test share it and
    /// leave the user's own data folder alone. Both writers are read only after the run has
    /// returned.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = Program.Run([.. args, "--data-dir", Path.Combine(dir, "data")], o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void Headless_sandbox_run_writes_a_dump_of_the_last_frame()
    {
        // The test does not create the folder "out", so the run itself has to make it before
        // writing the dump.
        var dump = Path.Combine(dir, "out", "state.json");
        var (code, _, err) = Run("--headless", "--scene", "Sandbox", "--frames", "120", "--dump", dump);
        Assert.True(code == 0, err);
        var json = JsonNode.Parse(File.ReadAllText(dump))!;
        Assert.Equal("Sandbox", (string?)json["scene"]);
        Assert.Equal(120, (int)json["frame"]!);
        // 120 frames at the default step of 1/30 s make 4.0 s, compared to three decimals because
        // the step is not exact in floating point.
        Assert.Equal(4.0, (double)json["time"]!, 3);
        Assert.Equal(0, (int)json["state"]!["sandbox"]!["spawned"]!);
        var objects = json["objects"]!.AsArray();
        // Single fails on no match and on two matches alike, so this also checks that the path is
        // unique.
        var box = objects.Single(x => (string?)x!["path"] == "Boxes/Box 2")!;
        Assert.Equal("Box 2", (string?)box["name"]);
        Assert.True((bool)box["active"]!);
        Assert.Equal(3, box["position"]!.AsArray().Count);
        Assert.Contains("MeshRenderer", box["components"]!.AsArray().Select(c => (string?)c));
        var spinner = objects.Single(x => (string?)x!["name"] == "Spinner")!;
        Assert.Contains("Spinner", spinner["components"]!.AsArray().Select(c => (string?)c));
    }

    [Theory]
    [InlineData("--scene", "NoSuchScene", "NoSuchScene")]
    [InlineData("--input", "/nonexistent/run.txt", "/nonexistent/run.txt")]
    [InlineData("--frames", "many", "--frames")]
    [InlineData("--frames", "-1", "--frames")]
    [InlineData("--dt", "0", "--dt")]
    [InlineData("--width", "0", "--width")]
    [InlineData("--game-type", "7", "--game-type")]
    [InlineData("--game-type", "0", "--game-type")]
    [InlineData("--no-such-option", "1", "--no-such-option")]
    [InlineData("--bot", "wander", "--bot")]
    [InlineData("--soak-every", "-5", "--soak-every")]
    [InlineData("--replay", "/nonexistent/run.mgir", "/nonexistent/run.mgir")]
    public void Bad_arguments_exit_2_with_a_message_naming_the_problem(string option, string value, string named)
    {
        // The rows about --frames give that option twice, first as 1 and then with the bad value,
        // and the message must still name it. For the other rows, one frame bounds the run if a
        // bad option is accepted.
        var (code, _, err) = Run("--headless", "--frames", "1", option, value);
        Assert.Equal(Program.UsageError, code);
        // Just the first line of the error text is checked, so more lines may follow it.
        var first = err.Split('\n')[0];
        Assert.StartsWith("metroguard: ", first, StringComparison.Ordinal);
        Assert.Contains(named, first, StringComparison.Ordinal);
    }

    [Fact]
    public void Input_script_drives_the_sandbox_by_key_and_by_button()
    {
        var script = Path.Combine(dir, "spawn.txt");
        // Times are in seconds. The two presses name the same button, once by its path and once by
        // its bare name, so both ways of finding it are covered. The line starting with # must be
        // skipped.
        File.WriteAllText(script, """
            # one crate by key, two by the button
            0.5 key B down
            0.6 key B up
            1.0 press Canvas/SpawnButton
            2.0 press SpawnButton
            """);
        var dump = Path.Combine(dir, "state.json");
        // 90 frames last 3 s, which leaves the press at 2.0 s time to act. One crate by key and
        // two by button give the 3 expected below.
        var (code, _, err) = Run("--headless", "--scene", "Sandbox", "--frames", "90", "--input", script, "--dump", dump);
        Assert.True(code == 0, err);
        var json = JsonNode.Parse(File.ReadAllText(dump))!;
        Assert.Equal(3, (int)json["state"]!["sandbox"]!["spawned"]!);
        Assert.Equal(3, json["objects"]!.AsArray().Count(o => (string?)o!["path"] == "Crate(Clone)"));
    }

    [Fact]
    public void An_invalid_input_script_line_exits_2_naming_file_and_line()
    {
        var script = Path.Combine(dir, "bad.txt");
        File.WriteAllText(script, "0.5 key B down\nsoon key B up\n");
        var (code, _, err) = Run("--headless", "--frames", "1", "--input", script);
        Assert.Equal(Program.UsageError, code);
        Assert.StartsWith($"metroguard: {script}:2: ", err, StringComparison.Ordinal);
        // TrimEnd drops the closing line break, which would otherwise count as a second, empty
        // entry. What remains must be a single line, so a stack trace would fail here.
        Assert.Single(err.TrimEnd().Split('\n'));
    }

    [Fact]
    public void An_input_script_that_is_a_folder_is_refused()
    {
        var (code, _, err) = Run("--headless", "--frames", "1", "--input", dir);
        Assert.Equal(Program.UsageError, code);
        Assert.Contains(dir, err, StringComparison.Ordinal);
        Assert.Single(err.TrimEnd().Split('\n'));
    }

    /// <summary>
    /// Runs the app on a thread of its own and waits for a limited time, so a run that blocks fails
    /// the test instead of hanging the suite. The time limit ends the wait, not the run. If Run
    /// throws, Wait passes the exception on inside an AggregateException.
    /// </summary>
    private (int Code, string Out, string Err) RunWithin(double seconds, params string[] args)
    {
        var task = Task.Factory.StartNew(() => Run(args), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), $"the run did not end within {seconds} s");
        return task.Result;
    }

    private static void MakePipe(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        // File.Exists is true for a named pipe as well as for a regular file, so it confirms that
        // mkfifo made one.
        Assert.True(File.Exists(path), "mkfifo failed");
    }

    /// <summary>
    /// Opening a pipe that has no writer blocks, and /dev/zero never reaches an end. The kind of
    /// file must therefore be recognised before its text is read, or RunWithin would time out.
    /// </summary>
    [Theory]
    [InlineData("pipe", "not a regular file but a named pipe")]
    [InlineData("/dev/zero", "not a regular file but a device")]
    public void An_input_script_that_is_a_pipe_or_a_device_exits_2_at_once(string what, string why)
    {
        if (!OperatingSystem.IsLinux()) return;
        var script = what;
        // The word "pipe" is replaced by the path of a real pipe, so the message expected below
        // names that path. The device row already holds its path.
        if (what == "pipe") MakePipe(script = Path.Combine(dir, "run.txt"));
        var (code, _, err) = RunWithin(60, "--headless", "--frames", "1", "--input", script);
        Assert.Equal(Program.UsageError, code);
        Assert.Equal($"metroguard: {script}: {why}", err.TrimEnd());
    }

    [Theory]
    [InlineData("prefs.json")]
    [InlineData("prefs.json.tmp")]
    public void A_pipe_in_the_data_folder_does_not_stop_a_run(string name)
    {
        if (!OperatingSystem.IsLinux()) return;
        // This is the folder that Run passes as --data-dir, and the pipe has to be in it before
        // the run starts.
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        MakePipe(Path.Combine(data, name));
        var (code, _, err) = RunWithin(60, "--headless", "--scene", "Sandbox", "--frames", "30");
        Assert.True(code == 0, err);
    }

    [Fact]
    public void A_dump_that_cannot_be_written_is_a_run_error()
    {
        // A regular file stands where the dump path needs a folder, so the dump cannot be created
        // there. The arguments themselves are well formed, hence RunError and not UsageError.
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "");
        var (code, _, err) = Run("--headless", "--frames", "2", "--dump", Path.Combine(blocker, "state.json"));
        Assert.Equal(Program.RunError, code);
        Assert.Contains(blocker, err, StringComparison.Ordinal);
    }

    [Fact]
    public void Options_reach_the_launch_with_their_defaults_and_game_options_as_settings()
    {
        LaunchOptions? got = null;
        // The callback stores the parsed options and returns 0, which Invoke hands back as the
        // exit code. No game is started.
        var root = CommandLine.Build(o => { got = o; return 0; });
        Assert.Equal(0, root.Parse(["--game-type", "2", "--hero", "1", "--seed", "7", "--scene", "FreeModeGame"]).Invoke());
        Assert.NotNull(got);
        // Game options go into Settings as text, while the seed and scene have properties of their
        // own and must not show up here.
        Assert.Equal(new Dictionary<string, string> { ["game-type"] = "2", ["hero"] = "1" }, got.Settings);
        Assert.Equal(7, got.Seed);
        Assert.Equal("FreeModeGame", got.Scene);
        Assert.Equal(1f / 30f, got.Dt);
        Assert.Equal(90, got.ScreenshotAtFrame);
        Assert.Equal((1280, 720), (got.Width, got.Height));
        Assert.False(got.Headless);
        Assert.Null(got.Frames);

        // The same command is invoked again without arguments. The callback replaces got, and
        // Settings must be empty, with nothing carried over from the first parse.
        root.Parse([]).Invoke();
        Assert.Empty(got.Settings);
        Assert.Equal(LaunchOptions.DefaultDataDir(), got.DataDir);
    }

    /// <summary>
    /// An absolute path is used with "metroguard" added to it. An empty, missing or relative value
    /// falls back to .local/share under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/x/data", "/home/u", "/x/data/metroguard")]
    [InlineData("", "/home/u", "/home/u/.local/share/metroguard")]
    [InlineData(null, "/home/u", "/home/u/.local/share/metroguard")]
    [InlineData("relative/dir", "/home/u", "/home/u/.local/share/metroguard")]
    public void Data_folder_follows_xdg_data_home(string? xdg, string home, string expected) =>
        Assert.Equal(expected, LaunchOptions.DefaultDataDir(xdg, home));

    [Fact]
    public void Settings_are_readable_from_the_runtime()
    {
        // "3" is read as a number. "x" is present but not a number, so the caller's default of 0
        // comes back, just as 5 does for the missing key.
        var rt = new Runtime(new RuntimeOptions { Settings = new Dictionary<string, string> { ["game-type"] = "3", ["hero"] = "x" } });
        Assert.Equal(3, rt.Options.GetSetting("game-type", 1));
        Assert.Equal(0, rt.Options.GetSetting("hero", 0));
        Assert.Equal(5, rt.Options.GetSetting("missing", 5));
    }

    [Fact]
    public void The_first_scene_of_the_build_list_opens_by_default()
    {
        var rt = new Runtime();
        GameContent.Register(rt);
        Assert.Equal("Startup", GameContent.DefaultScene(rt));
        // The order matters as well as the names, since the scene at the head of the list is the
        // one opened by default.
        Assert.Equal(["Startup", "ManueScence", "FreeModeGame", "SurvivalScene3"], rt.Scenes.BuildList.Take(4));
        Assert.Contains("Sandbox", rt.Scenes.BuildList);
    }
}
