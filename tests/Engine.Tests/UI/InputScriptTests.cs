/*
 * Tests the text format that replays input: parsing with errors that name file and line, loading
 * from disk, and applying events to the runtime. A script is parsed once, then Apply is called
 * with a time before each engine step and feeds in the events due by then. The last test runs that
 * loop against real widgets and reads back the keys, pointer events and clicks.
 */
using System.Numerics;

namespace Metroguard.Engine.Tests.UI;

public sealed class InputScriptTests : UITest
{
    [Theory]
    [InlineData("1.0 key W down\nx key W up", "run.txt:2: 'x' is not a time in seconds")]
    [InlineData("# c\n\n1 key Wq down", "run.txt:3: unknown key 'Wq'")]
    [InlineData("1 key 12 down", "run.txt:1: unknown key '12'")]
    [InlineData("1 key W,A down", "run.txt:1: unknown key 'W,A' (one key a line)")]
    [InlineData("1 key W,A,S down", "run.txt:1: unknown key 'W,A,S' (one key a line)")]
    [InlineData("1 key 99 down", "run.txt:1: unknown key '99'")]
    [InlineData("1 key None down", "run.txt:1: unknown key 'None'")]
    [InlineData("1 key W sideways", "run.txt:1: key state must be down or up, not 'sideways'")]
    [InlineData("1 key W", "run.txt:1: expected 'TIME key NAME down|up'")]
    [InlineData("1 pointer 0 down 10", "run.txt:1: expected 'TIME pointer ID down|move|up X Y'")]
    [InlineData("1 pointer 9 down 10 10", "run.txt:1: pointer id must be 0..8, not '9'")]
    [InlineData("1 pointer -1 down 10 10", "run.txt:1: pointer id must be 0..8, not '-1'")]
    [InlineData("1 pointer 0 tap 10 10", "run.txt:1: pointer action must be down, move or up, not 'tap'")]
    [InlineData("1 pointer 0 up 10 ten", "run.txt:1: '10 ten' is not a position in pixels")]
    [InlineData("1 press", "run.txt:1: expected 'TIME press NAME'")]
    [InlineData("-1 press A", "run.txt:1: '-1' is not a time in seconds")]
    [InlineData("2.5", "run.txt:1: an event is missing after the time")]
    [InlineData("2 jump", "run.txt:1: unknown event 'jump' (expected key, pointer or press)")]
    public void Parse_errors_name_the_line(string text, string message)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "run.txt"));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void An_unreadable_file_names_the_file()
    {
        // The random folder name makes sure that the path does not exist.
        var path = Path.Combine(Path.GetTempPath(), "metroguard-missing-" + Guid.NewGuid().ToString("N"), "run.txt");
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
        Assert.StartsWith(path + ": ", e.Message);
    }

    /// <summary>
    /// Opening a named pipe can block until a writer appears, and a device may have no end, so the
    /// kind of file has to be judged before its content is read. The 16 MiB in the message must
    /// agree with MaxFileBytes, which sets the size of the big file.
    /// </summary>
    [Theory]
    [InlineData("pipe", "not a regular file but a named pipe")]
    [InlineData("zero", "not a regular file but a device")]
    [InlineData("folder", "not a regular file but a folder")]
    [InlineData("big", "larger than 16 MiB")]
    public void A_script_that_is_no_regular_file_or_too_big_fails_at_once_naming_the_file(string what, string why)
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var files = new OddFiles();
        var path = files.PathOf("run.txt");
        OddFiles.Make(what, path, InputScript.MaxFileBytes);
        var (e, _) = OddFiles.Within(() => Record.Exception(() => InputScript.Load(path)));
        var bad = Assert.IsType<InputScriptException>(e);
        Assert.Equal($"{path}: {why}", bad.Message);
    }

    /// <summary>
    /// With no path to name, the message starts with a fixed label instead.
    /// </summary>
    [Fact]
    public void A_script_without_a_file_name_says_so() =>
        Assert.Equal("input script: no file name given", Assert.Throws<InputScriptException>(() => InputScript.Load("")).Message);

    [Fact]
    public void Comments_blank_lines_aliases_and_order()
    {
        var s = InputScript.Parse("""
            # warm-up
            2.0 key space down   # jump
            1.0 KEY escape DOWN

            1.0 key 7 down
            3 press Menu Panel/Start Button
            """, "s");
        // Comments and blank lines are not events. Case is ignored, and the digit 7 means Alpha7.
        Assert.Equal(4, s.Count);
        // The 2.0 event comes first in the text, yet both events at 1.0 are applied: events go by
        // time, and one due exactly at the given time is included.
        s.Apply(Rt, 1.0);
        Assert.True(Rt.Input.GetKey(Key.Escape));
        Assert.True(Rt.Input.GetKey(Key.Alpha7));
        Assert.False(Rt.Input.GetKey(Key.Space));
        Assert.False(s.Finished);
    }

    [Fact]
    public void A_script_drives_keys_pointers_and_a_button_press()
    {
        Rt.Screen.Width = 2560;
        Rt.Screen.Height = 1440;
        var canvas = MakeCanvas();
        var menu = new SceneObject("Menu", canvas.Transform, rect: true);
        // An inactive namesake outside Menu; the press must find its button by path.
        var hidden = ButtonAt("Start", canvas.Transform, new(-400, 0), new(100, 50));
        hidden.SceneObject.SetActive(false);
        var start = ButtonAt("Start", menu.Transform, new(300, -200), new(100, 50));
        var clicks = 0;
        start.OnClick.AddListener(() => clicks++);
        // Its centre is (640 - 500, 360 - 250) = (140, 110) in reference pixels, the point where
        // the script presses.
        var pad = Widget("Pad", canvas.Transform, new(-500, -250), new(100, 100)).SceneObject.AddComponent<PointerLog>();

        var script = InputScript.Parse("""
            0.1 key W down
            0.2 pointer 0 down 140 110
            0.2 pointer 0 move 160 110
            0.3 pointer 0 up 160 110
            0.4 press Menu/Start
            0.4 press Nobody
            0.5 key W up
            """, "play.txt");
        var wHeld = new List<bool>();
        for (var f = 0; f < 30; f++)
        {
            // Applies what falls due by the end of the coming frame, before the step that should
            // see it.
            script.Apply(Rt, Rt.Time.UnscaledNow + Dt);
            Rt.Step(Dt);
            wHeld.Add(Rt.Input.GetKey(Key.W));
        }
        Assert.True(script.Finished);
        Assert.Equal(1, clicks);
        // These indexes depend on Dt: 3 must come after the press at 0.1 s, 10 before the release
        // at 0.5 s and 16 after it.
        Assert.True(wHeld[3] && wHeld[10] && !wHeld[16]);
        Assert.Equal(["enter", "down", "begin", "drag", "up", "click", "end"], pad.Events);
        // A press that finds no target warns with its script line and lets the script go on to the
        // end.
        Assert.Contains(Logs.Warnings, w => w.Contains("play.txt:6") && w.Contains("Nobody"));
        // Script pixels are 1280x720 reference pixels scaled to the screen.
        Assert.Equal(new Vector2(320, 220), Rt.Input.GetPointer(0).Position);
    }
}
