/*
 * Checks the default mech keys, then writes a bindings file into the test's data folder and loads
 * it back.
 */
using Metroguard.Engine;

namespace Metroguard.Game.Tests.Mech;

public sealed class MechKeysTests : GameTest
{
    [Fact]
    public void The_mech_keys_default_and_can_be_rebound_by_action_name()
    {
        var defaults = new ControlBindings();
        Assert.Equal((Key.T, Key.L, Key.M), (defaults.Board, defaults.MechFire, defaults.MechMissile));
        // B clears the crime level.
        Assert.NotEqual(defaults.ClearCrime, defaults.Board);
        // The lower-case "board" must reach Board just as "MechFire" reaches MechFire, so action
        // names have to match without regard to case.
        File.WriteAllText(Path.Combine(DataDir, ControlBindings.FileName), """{ "board": "G", "MechFire": "Space", "MechMissile": "R" }""");
        var b = ControlBindings.Load(DataDir);
        Assert.Equal((Key.G, Key.Space, Key.R), (b.Board, b.MechFire, b.MechMissile));
    }
}
