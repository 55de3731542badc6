using System.Numerics;
using Metroguard.Engine;
using Modularity;

/// <summary>
/// Connects the up/down handle to the flyer: a held handle climbs or sinks, a tap lands, the glide
/// button toggles cruise. This is the part of the in-game HUD that flight needs.
/// </summary>
public sealed class FlyStickLink : Behaviour, IFlyStickHud
{
    public Joystick? joystick;
    public IRONEventCtrl? iron;

    private Action<Vector2>? onValue;

    protected override void OnStart()
    {
        if (joystick is null) return;
        joystick.mainUI = this;
        onValue = OnStick;
        joystick.OnValueChanged.AddListener(onValue);
    }

    protected override void OnDestroyed()
    {
        if (joystick is not null && joystick.IsAlive && onValue is not null) joystick.OnValueChanged.RemoveListener(onValue);
    }

    private void OnStick(Vector2 v)
    {
        if (iron is null || !iron.IsAlive) return;
        if (MathF.Abs(v.Y) <= 0.1f) iron.EndMoveVer();
        else iron.MoveVer(v.Y);
    }

    public void OnFlyDown()
    {
        if (iron is not null && iron.IsAlive) iron.ChangeMove();
    }

    public void OnXunHangDown()
    {
        if (iron is not null && iron.IsAlive) iron.ChangeFlyCruises();
    }
}
