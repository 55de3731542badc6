using Metroguard.Engine;

/// <summary>
/// The mech suit's desktop keys, as the HUD's mech buttons: Board boards the offered suit or
/// leaves the one aboard, MechFire holds its guns, MechMissile launches a salvo.
/// </summary>
public sealed class IsKeys : Behaviour
{
    private bool firing;

    protected override void OnUpdate()
    {
        var keys = ControlBindings.Current;
        var gm = GameManager.Instance;
        if (Input.GetKeyDown(keys.Board))
        {
            if (gm.isDriving) IsBoarding.Exit();
            else if (gm.IS.Alive()) IsBoarding.Enter();
        }
        var suit = gm.isDriving && gm.IS.Alive() ? gm.IS.GetComponent<IsCtrl>() : null;
        if (suit == null)
        {
            firing = false;
            return;
        }
        var hold = Input.GetKey(keys.MechFire);
        if (hold && !firing) suit.ShootStart();
        else if (!hold && firing) suit.ShootEnd();
        firing = hold;
        if (Input.GetKeyDown(keys.MechMissile)) suit.OnFeiDanBtnClick();
    }
}
