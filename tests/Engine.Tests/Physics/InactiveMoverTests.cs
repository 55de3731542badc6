/*
 * Checks that Move shifts a mover while its object is active and does nothing once the object or
 * its parent is switched off.
 */
using System.Numerics;

namespace Metroguard.Engine.Tests;

public sealed class InactiveMoverTests : PhysicsTest
{
    [Theory]
    [InlineData("none", true)]
    [InlineData("self", false)]
    [InlineData("parent", false)]
    public void A_mover_on_a_switched_off_object_stays_put(string switchedOff, bool moves)
    {
        Floor();
        var m = Mover(Vector3.Zero);
        // The parent is there in every case, so the active case differs from the others by the
        // switch alone.
        var parent = new SceneObject("Holder");
        m.Transform.SetParent(parent.Transform);
        Frames(2);
        if (switchedOff == "self") m.SceneObject.SetActive(false);
        if (switchedOff == "parent") parent.SetActive(false);
        var at = m.Transform.Position;
        m.Move(new Vector3(1, 0, 1));
        // Height is dropped so that settling on the floor cannot count as movement; a move of (1,
        // 0, 1) then has length √2.
        var moved = (m.Transform.Position - at) with { Y = 0 };
        Assert.Equal(moves ? MathF.Sqrt(2) : 0, moved.Length(), 3);
    }
}
