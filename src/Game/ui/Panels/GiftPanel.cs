/*
 * Runs the menu's gift screen, where a watched video updates the entry of hero 1. InitPanelType
 * registers the panel and wires its buttons; after that, each enable hides the close button and
 * starts the routine that brings it back. The video's callback leaves the panel open, so leaving
 * goes through AcBack, from the close button or from OnBack.
 */
using System.Collections;
using System.Numerics;
using Metroguard.Engine;
using ScencePanemlType;

/// <summary>The menu's gift: hero 1 for watching a video. The close button appears after 2 s.</summary>
public sealed class GiftPanel : BasePanel
{
    public const string VideoLabel = "获得签到皮肤";
    public static readonly Vector3 CameraBodyAt = new(-1.68f, 1.23f, 5.503282f);

    public Button? closeBtn, getBtn;

    private bool registered;
    private static readonly WaitSeconds ShowWait = new(2f);

    public override void InitPanelType()
    {
        base.InitPanelType();
        InitBtn();
        registered = true;
    }

    public void InitBtn()
    {
        PanelHelp.Wire(getBtn, OnGetBtnClick);
        PanelHelp.Wire(closeBtn, AcBack);
    }

    protected override void OnEnable()
    {
        // An enable that comes before InitPanelType has finished is ignored, so the timer runs
        // only for openings after registration.
        if (!registered) return;
        PanelHelp.Show(closeBtn, false);
        StartRoutine(ShowCloseBtn());
    }

    public IEnumerator ShowCloseBtn()
    {
        yield return ShowWait;
        if (closeBtn is null) yield break;
        UIManager.Instance.ButtonDownTwirling(closeBtn.Transform, TweenEffectTypeButton.BIG);
        PanelHelp.Show(closeBtn, true);
    }

    public void OnGetBtnClick()
    {
        PanelHelp.Video(VideoLabel, () =>
        {
            var skins = GameManager.Instance.manager.playerInfo.skinInfos;
            if (skins.Length > 1) skins[1].isLock = true;
            // OnEnable does not show this button again, so it stays hidden when the panel is
            // reopened.
            PanelHelp.Show(getBtn, false);
        });
    }

    public override void OnBack() => AcBack();

    /// <summary>Closes, shows hero 0 on the role panel and puts the first display camera back.</summary>
    public void AcBack()
    {
        SceneObject.SetActive(false);
        UIManager.Instance.GetPanel(ScenceType.MANUE, PanelType.CHOSEROLE)?.SceneObject.SendMessage("OnChooseRole", 0);
        var rig = SceneObject.Find("CameraTrans");
        if (rig is not null && rig.Transform.ChildCount > 0 && rig.Transform.GetChild(0).Find("CameraBody") is { } body)
            body.LocalPosition = CameraBodyAt;
    }
}
