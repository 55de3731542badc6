/*
 * Checks how key bindings are read from a JSON settings file in the test's data directory, and how
 * keys or a gamepad stick become a move direction. The file tests put something at that path, load
 * it through ControlBindings.Load or the cached ControlBindings.Current, then look at the
 * resulting keys and the logged warnings. A rejected setting has to leave the defaults usable and
 * name the file in its warning.
 */
using Metroguard.Engine;

namespace Metroguard.Game.Tests.Hero;

public sealed class BindingsTests : GameTest
{
    private string Write(string json)
    {
        var path = Path.Combine(DataDir, ControlBindings.FileName);
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void Settings_file_overrides_keys_by_action_name()
    {
        Write("""{ "moveUp": "Up", "Jump": "enter", "StickDeadZone": 0.3 }""");
        var b = ControlBindings.Load(DataDir);
        Assert.Equal(Key.Up, b.MoveUp);
        Assert.Equal(Key.Enter, b.Jump);
        Assert.Equal(0.3f, b.StickDeadZone, 3);
        Assert.Equal(Key.A, b.MoveLeft);
    }

    /// <summary>
    /// Beyond bad syntax and a root that is an array, the rows hold values a plain enum parse could
    /// accept: digits as text, comma lists and None. The last two rows hold lone surrogate escapes,
    /// which pass as JSON syntax but don't form valid text.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""["W"]""")]
    [InlineData("""{ "MoveUp": "NoSuchKey" }""")]
    [InlineData("""{ "MoveUp": "3" }""")]
    [InlineData("""{ "Teleport": "T" }""")]
    [InlineData("""{ "StickDeadZone": 4 }""")]
    [InlineData("""{ "MoveUp": "\u00a099" }""")]
    [InlineData("""{ "MoveUp": "99" }""")]
    [InlineData("""{ "MoveUp": "W, A" }""")]
    [InlineData("""{ "MoveUp": "W,A" }""")]
    [InlineData("""{ "MoveUp": "None" }""")]
    [InlineData("""{ "MoveUp": 23 }""")]
    [InlineData("""{ "MoveUp": "\ud800" }""")]
    [InlineData("""{ "\udc00MoveUp": "W" }""")]
    public void A_broken_file_warns_with_its_name_and_keeps_every_default(string json)
    {
        var path = Write(json);
        var b = ControlBindings.Load(DataDir);
        Assert.Contains(Logs.Warnings, w => w.Contains(path, StringComparison.Ordinal));
        Assert.Equal(Key.W, b.MoveUp);
        Assert.Equal(Key.Space, b.Jump);
        Assert.Equal(0.2f, b.StickDeadZone, 3);
    }

    /// <summary>
    /// With the default dead zone of 0.2, 0.1 gives zero and 0.5 passes unscaled. The input (1, 1)
    /// has length 1.414 and is cut to length 1, hence 0.7071 on both axes.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0.5f, 0f)]
    [InlineData(1f, 1f, 0.7071f, 0.7071f)]
    public void Gamepad_stick_has_a_dead_zone_and_is_capped_at_one(float x, float y, float ex, float ey)
    {
        Rt.Input.GamepadConnected = true;
        Rt.Input.LeftStick = new(x, y);
        var d = JoystickKeys.MoveDirection(new ControlBindings(), Rt.Input);
        Assert.Equal(ex, d.X, 3);
        Assert.Equal(ey, d.Y, 3);
    }

    /// <summary>
    /// The first row also shows that the action is reported in its declared casing, though the file
    /// says moveup, and that the non-breaking space is printed as an escape.
    /// </summary>
    [Theory]
    [InlineData("""{ "Jump": "Enter", "moveup": "\u00a099" }""", "'MoveUp' is set to \"\\u00a099\", not a key")]
    [InlineData("""{ "MoveLeft": "W, A" }""", "'MoveLeft' is set to \"W, A\", one key only, not a list")]
    public void A_key_that_is_not_defined_is_reported_once_with_the_action(string json, string problem)
    {
        var path = Write(json);
        Rt.MakeCurrent();
        var b = ControlBindings.Current;
        // Current must hand back the same object, so the single warning below also proves that a
        // second read doesn't report again.
        Assert.Same(b, ControlBindings.Current);
        var w = Assert.Single(Logs.Warnings);
        Assert.StartsWith($"{path}: {problem}", w, StringComparison.Ordinal);
        // The hero still walks on the default keys, frame after frame.
        Rt.Input.SetKey(Key.W, true);
        for (var i = 0; i < 3; i++) Assert.Equal(new System.Numerics.Vector2(0, 1), JoystickKeys.MoveDirection(ControlBindings.Current, Rt.Input));
    }

    [Fact]
    public void A_settings_file_that_is_a_pipe_is_reported_without_blocking()
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(DataDir, ControlBindings.FileName);
        // Opening a pipe that has no writer normally blocks the reader, so the loader has to
        // notice the file type before it reads.
        Blocking.MakePipe(path);
        var (b, warnings) = Blocking.Within(() => ControlBindings.Load(DataDir));
        Assert.Equal(Key.W, b.MoveUp);
        var w = Assert.Single(warnings);
        Assert.Contains(path, w, StringComparison.Ordinal);
        Assert.Contains("named pipe", w, StringComparison.Ordinal);
    }
}
