/*
 * Presses and releases the on-screen driving buttons of PhoneCtrl and checks how the steering and
 * pedal values ramp up, kick back and return to zero over time.
 */
using Metroguard.Engine;

namespace Metroguard.Game.Tests.Hero;

public sealed class PhoneCtrlTests : GameTest
{
    [Fact]
    public void Held_left_steers_to_minus_one_and_release_kicks_back_then_decays()
    {
        var phone = new SceneObject("Phone").AddComponent<PhoneCtrl>();
        phone.OnPointDown(PhoneCtrl.Left);
        Seconds(2.1f);
        Assert.Equal(-1, phone.horizontalInput, 3);
        phone.OnPointUP(PhoneCtrl.Left);
        Assert.Equal(0.4f, phone.horizontalInput, 3);
        // The kick of 0.4 would reach 0.4 - 0.5 = -0.1 in this time, so the decay has to stop at
        // zero and not cross it.
        Frames(3);  // 0.1 s at 5 per second
        Assert.Equal(0, phone.horizontalInput, 3);
    }

    [Fact]
    public void Pedal_drops_to_zero_at_once_and_opposite_buttons_cancel()
    {
        var phone = new SceneObject("Phone").AddComponent<PhoneCtrl>();
        phone.OnPointDown(PhoneCtrl.Up);
        Seconds(0.5f);
        Assert.InRange(phone.verticalInput, 0.45f, 0.55f);
        // Pressing the opposite button clears the first one, so once Down is left nothing is held
        // and the pedal falls to zero within a frame.
        phone.OnPointDown(PhoneCtrl.Down);
        Assert.False(phone.up);
        phone.OnPointExit(PhoneCtrl.Down);
        Frames(1);
        Assert.Equal(0, phone.verticalInput);
    }
}
