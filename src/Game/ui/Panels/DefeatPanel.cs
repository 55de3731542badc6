using Metroguard.Engine;
using ScencePanemlType;

/// <summary>The game-over panel (GAMEOVER): retry the scene (a video restores full health) or go home.</summary>
public sealed class DefeatPanel : BasePanel
{
    public const string RetryLabel = "重新开始游戏";
    public const string MenuScene = "ManueScence";

    public Button? againgBtn, homeBTn;

    public override void InitPanelType()
    {
        base.InitPanelType();
        PanelHelp.Wire(againgBtn, OnAgainBtnClick);
        PanelHelp.Wire(homeBTn, OnHomeBtnClick);
    }

    /// <summary>No way back: play stays paused until retry or home is chosen.</summary>
    public override void OnBack() { }

    /// <summary>Reloads the scene at once; the video, if watched, restores full health in the new one.</summary>
    public void OnAgainBtnClick()
    {
        Time.TimeScale = 1;
        if (againgBtn is not null) TwingAndSound(againgBtn.Transform, TweenEffectTypeButton.BIG);
        Scenes.Reload();
        PanelHelp.Video(RetryLabel, () =>
        {
            var gm = GameManager.Instance;
            gm.blood = gm.defcultBlood;
            // The HUD's health display answers once the HUD is in the scene.
            UIManager.Instance.GetPanel(ScenceType.GAME, PanelType.MAIN)?.SceneObject.SendMessage("BloodChange");
        });
    }

    public void OnHomeBtnClick()
    {
        Time.TimeScale = 1;
        if (homeBTn is not null) TwingAndSound(homeBTn.Transform, TweenEffectTypeButton.BIG);
        Scenes.Load(MenuScene);
    }
}
