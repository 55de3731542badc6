using Metroguard.Engine;

/// <summary>
/// Getting into and out of the mech suit that is <see cref="GameManager.IS"/>: the suit rides on the
/// registered player, its model shows and the hero's body hides, and back. The HUD's board and
/// leave buttons call these after swapping their own skill groups; so does <see cref="IsKeys"/>.
/// </summary>
public static class IsBoarding
{
    public const float ExitDistance = 2f;

    /// <summary>The HUD's board and leave buttons, when a HUD has put them here.</summary>
    public sealed class Buttons
    {
        public SceneObject? upIsBtn;
        public SceneObject? exitIsBtn;
        /// <summary>The board button is offered: the hero stands in a suit's trigger.</summary>
        public bool offered;
        /// <summary>What the camera rig followed before boarding.</summary>
        public Animator? heroAnimator;
    }

    public const string CameraGroup = "CamrigGroup";

    /// <summary>The current runtime's buttons (empty until a HUD fills them).</summary>
    public static Buttons Current
    {
        get
        {
            var rt = Runtime.Current;
            var b = rt.Services.Get<Buttons>();
            if (b is null)
            {
                b = new Buttons();
                rt.Services.Set(b);
            }
            return b;
        }
    }

    public static void OfferBoard(bool show)
    {
        var b = Current;
        b.offered = show;
        if (b.upIsBtn.Alive()) b.upIsBtn.SetActive(show);
    }

    /// <summary>Boards <see cref="GameManager.IS"/>; false (and nothing changes) without a suit, a player or while driving.</summary>
    public static bool Enter()
    {
        var gm = GameManager.Instance;
        var player = Modularity.Gamemanager.Instance.player;
        var suit = gm.IS;
        if (gm.isDriving || !suit.Alive() || !player.Alive() || suit.GetComponent<IsCtrl>() is not { } ctrl) return false;
        HideBody(ctrl, player);
        suit.Transform.SetParent(player.Transform, false);
        suit.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        suit.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        suit.Transform.Find(IsCtrl.ModelPath)?.SceneObject.SetActive(true);
        gm.isDriving = true;
        var b = Current;
        if (CameraRigOf() is { } rig)
        {
            b.heroAnimator = rig.AnimatedTarget;
            rig.AnimatedTarget = suit.GetComponent<Animator>();
        }
        if (b.exitIsBtn.Alive()) b.exitIsBtn.SetActive(true);
        if (b.upIsBtn.Alive()) b.upIsBtn.SetActive(false);
        b.offered = false;
        return true;
    }

    /// <summary>Leaves the suit 2 units ahead of the player, with its model hidden; false when not inside one.</summary>
    public static bool Exit()
    {
        var gm = GameManager.Instance;
        var player = Modularity.Gamemanager.Instance.player;
        var suit = gm.IS;
        if (!gm.isDriving || !suit.Alive()) return false;
        var ctrl = suit.GetComponent<IsCtrl>();
        ctrl?.ShootEnd();
        if (ctrl != null) ShowBody(ctrl);
        var at = suit.Transform.Position;
        var rot = suit.Transform.Rotation;
        suit.Transform.SetParent(null, true);
        suit.Transform.Position = at + (player.Alive() ? player.Transform.Forward : suit.Transform.Forward) * ExitDistance;
        suit.Transform.Rotation = rot;
        suit.Transform.Find(IsCtrl.ModelPath)?.SceneObject.SetActive(false);
        gm.isDriving = false;
        var b = Current;
        // Back to the hero's own animator, whose states pick the flying and swinging framings.
        if (CameraRigOf() is { } rig) rig.AnimatedTarget = b.heroAnimator.Alive() ? b.heroAnimator : null;
        b.heroAnimator = null;
        if (b.exitIsBtn.Alive()) b.exitIsBtn.SetActive(false);
        return true;
    }

    private static StateDrivenCamera? CameraRigOf() =>
        SceneObject.Find(CameraGroup)?.GetComponentInChildren<StateDrivenCamera>();

    private static void HideBody(IsCtrl ctrl, SceneObject player)
    {
        ctrl.hiddenBody.Clear();
        foreach (var r in player.GetComponentsInChildren<Renderer>())
        {
            if (!r.Enabled || r.Transform.IsChildOf(ctrl.Transform)) continue;
            r.Enabled = false;
            ctrl.hiddenBody.Add(r);
        }
    }

    private static void ShowBody(IsCtrl ctrl)
    {
        foreach (var r in ctrl.hiddenBody)
            if (r.Alive()) r.Enabled = true;
        ctrl.hiddenBody.Clear();
    }
}
