using System.Collections;
using System.Numerics;
using Metroguard.Engine;
using ScencePanemlType;

namespace SurvivalSpace;

/// <summary>Panel keys of the survival screens beside the shared ones.</summary>
public static class SurvivalPanelTypes
{
    public const PanelType RockGet = (PanelType)20;
    public const PanelType PlayEnd = (PanelType)21;
}

/// <summary>The survival HUD: coins, the hero's health, the rocket button with its cool-down, settings.</summary>
public sealed class MainPanel : BasePanel
{
    public const int CoolSteps = 100;
    public const float CoolStep = 0.01f;
    // Frame times summed in floats fall a hair short of a step that two frames should fill.
    private const float StepSlack = 0.0005f;

    public Text? coin;
    public Image? hp;
    public Button? rocketBtn;
    public Modularity.PlayerSkillCtrlBase? playerSkillCtrlBase;
    public PlayerMove? hero;

    private Image? ice;

    public override void InitPanelType()
    {
        base.InitPanelType();
        SceneObject.SetActive(true);
        if (rocketBtn != null)
        {
            ice = rocketBtn.Transform.Find("Ice")?.SceneObject.GetComponent<Image>();
            if (ice != null) ice.FillAmount = 0;
            rocketBtn.OnClick.AddListener(OnRocketBtnDown);
        }
    }

    protected override void OnUpdate()
    {
        if (coin != null) coin.Value = ManagerVars.GetManagerVars().playerInfo.playerCoin.ToString();
        if (hp != null && hero != null) hp.FillAmount = hero.defcultHP > 0 ? (float)hero.hp / hero.defcultHP : 0;
    }

    public void OnRocketBtnDown()
    {
        if (rocketBtn == null || !rocketBtn.Interactable) return;
        cooling = StartRoutine(Rocket());
    }

    private Routine? cooling;

    /// <summary>A rocket pick-up: the salvo is ready at once, whatever was left of the cool-down.</summary>
    public void RefillRockets()
    {
        StopRoutine(cooling);
        cooling = null;
        if (ice != null) ice.FillAmount = 0;
        if (rocketBtn != null) rocketBtn.Interactable = true;
    }

    private IEnumerator Rocket()
    {
        rocketBtn!.Interactable = false;
        playerSkillCtrlBase?.RocketStart2();
        if (ice != null) ice.FillAmount = 1;
        for (var i = 0; i < CoolSteps; i++)
        {
            // Each step takes 0.01 s and at least one frame: at 30 frames a second the cool-down lasts 100 frames.
            var stepEnd = Time.Now + CoolStep - StepSlack;
            do yield return null;
            while (Time.Now < stepEnd);
            if (ice != null) ice.FillAmount = MathF.Max(0, ice.FillAmount - CoolStep);
        }
        if (ice != null) ice.FillAmount = 0;
        rocketBtn.Interactable = true;
    }

    public void OnSetBtnDown()
    {
        Orvyn_ADS_GOOGLE.Instance.InterstitialAds(LvCtrl.InterstitialLabel);
        TurnP(PanelType.SET, true, TweenEffectTypeButton.BIG);
    }
}

/// <summary>The reward pop-up: grows in half a second after it is shown and pauses play until taken.</summary>
public sealed class RockGetPanel : BasePanel
{
    public const float PauseDelay = 0.5f;
    public Vector2 scale;

    private bool ready;

    public override void InitPanelType()
    {
        var s = Transform.LocalScale;
        scale = new Vector2(s.X, s.Y);
        base.InitPanelType();
        // The activation at scene load must not pause the game.
        CancelInvoke();
        ready = true;
    }

    protected override void OnEnable()
    {
        if (ready) Invoke(nameof(PauseGame), PauseDelay);
    }

    public void PauseGame()
    {
        SceneObject.SetActive(true);
        // Depth stays 1: a zero depth would collapse the rect and its button could not be pressed.
        Transform.TweenScale(new Vector3(scale.X, scale.Y, 1), 0.3f).OnComplete(static () => Time.TimeScale = 0);
    }

    public void OnGetBtnDown()
    {
        SceneObject.SetActive(false);
        Time.TimeScale = 1;
    }
}

/// <summary>The end panel: home goes back to the menu, play starts the arena again from wave 1.</summary>
public sealed class PlayEndPanl : BasePanel
{
    public const string MenuScene = "ManueScence";
    public const string ArenaScene = "SurvivalScene3";

    public void OnHomeBtnDown() => Leave(MenuScene);

    public void OnPlayBtnDown() => Leave(ArenaScene);

    private static void Leave(string scene)
    {
        Time.TimeScale = 1;
        if (ZubrelLoadScene.Current is { } loader && loader.IsAlive) loader.LoadSync(scene);
        else Scenes.Load(scene);
    }
}

/// <summary>An area door: while it stands the level points the player at it; once gone it leaves the list.</summary>
public sealed class AreaDoorCtrl : Behaviour
{
    protected override void OnDisable()
    {
        if (LvCtrl.Current is { } lv) lv.doorYinDaoS.Remove(Transform);
    }
}
