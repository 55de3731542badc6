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

    [Theory]
    [InlineData("{ not json")]
    [InlineData("""["W"]""")]
    [InlineData("""{ "MoveUp": "NoSuchKey" }""")]
    [InlineData("""{ "MoveUp": "3" }""")]
    [InlineData("""{ "Teleport": "T" }""")]
    [InlineData("""{ "StickDeadZone": 4 }""")]
    public void A_broken_file_warns_with_its_name_and_keeps_every_default(string json)
    {
        var path = Write(json);
        var b = ControlBindings.Load(DataDir);
        Assert.Contains(Logs.Warnings, w => w.Contains(path, StringComparison.Ordinal));
        Assert.Equal(Key.W, b.MoveUp);
        Assert.Equal(Key.Space, b.Jump);
        Assert.Equal(0.2f, b.StickDeadZone, 3);
    }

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
}
