using System.Globalization;
using System.Numerics;
using AudioSpace;
using Metroguard.Engine;
using ScencePanemlType;

/// <summary>
/// The menu's main panel: the coin count, the menu music, sign-in and achievements, and the four
/// ways into play, each setting <see cref="ManagerVars.GameType"/>. The gift and settings buttons
/// open those panels when the scene has them.
/// </summary>
public sealed class ManueMainPane : BasePanel
{
    /// <summary>Where the sign-in view puts the second display camera's body.</summary>
    public static readonly Vector3 SignCameraBody = new(1.439f, 1.1f, 5.59f);

    public Button? storyBtn;
    public Button? siegeBtn;
    public Button? messionBtn;
    public Button? signBtn;
    public Button? achievementBtn;
    public Button? newGameRootBtn;
    public Button? giftBtn;
    public Button? setBtn;
    public Text? cointext;
    /// <summary>The hero-display camera rig ("CameraTrans"), hidden when the level list opens.</summary>
    public SceneObject? cameraPos;
    public ChoseRolePanel? chooseRole;
    public ChoseLevelPanel? chooseLevel;
    /// <summary>The panel's widgets, hidden while a full-screen panel (role, level, achievements) lies on top.</summary>
    public SceneObject? content;

    private int shownCoins = int.MinValue;

    public override void InitPanelType()
    {
        base.InitPanelType();
        SceneObject.SetActive(true);
        InitBtn();
    }

    /// <summary>Esc on the main menu stays on it.</summary>
    public override void OnBack() { }

    public void InitBtn()
    {
        MenuKit.Wire(signBtn, OnSignBtnClick);
        MenuKit.Wire(siegeBtn, OnSiegeBtnClick);
        MenuKit.Wire(messionBtn, OnMessionBtnClick);
        MenuKit.Wire(storyBtn, OnStoryBtnClick);
        MenuKit.Wire(achievementBtn, OnAchievementBtnClick);
        MenuKit.Wire(newGameRootBtn, NewGameRoot);
        MenuKit.Wire(giftBtn, OnGiftBtnClick);
        MenuKit.Wire(setBtn, OnSetBtnClick);
        CoinChange();
        AudioManager.Instance.PlayBgAudio(SoundType.BG);
    }

    protected override void OnUpdate()
    {
        CoinChange();
        if (content != null)
        {
            var covered = MenuKit.IsOpen(ScenceType.MANUE, PanelType.CHOSEROLE) || MenuKit.IsOpen(ScenceType.MANUE, PanelType.CHOOSELEVEL) ||
                MenuKit.IsOpen(ScenceType.MANUE, PanelType.ACHIEVEMENT);
            if (content.ActiveSelf == covered) content.SetActive(!covered);
        }
    }

    /// <summary>Shows the coins; the text is rewritten only when the count changed.</summary>
    public void CoinChange()
    {
        var coins = GameManager.Instance.manager.playerInfo.playerCoin;
        if (coins == shownCoins || cointext == null) return;
        shownCoins = coins;
        cointext.Value = coins.ToString(CultureInfo.InvariantCulture);
    }

    private static ManagerVars Vars => GameManager.Instance.manager;

    public void OnSignBtnClick()
    {
        TurnP(PanelType.SIGN, true, TweenEffectTypeButton.BIG);
        MenuKit.Click();
        if (signBtn != null) TwingAndSound(signBtn.Transform, TweenEffectTypeButton.BIG);
        if (chooseRole != null) chooseRole.OnChooseRole(1);
        MenuKit.PlaceBody(MenuKit.FindCameraTrans(), 1, SignCameraBody);
    }

    public void OnSiegeBtnClick()
    {
        StartRoutine(TurnPanel(PanelType.CHOSEROLE, true));
        if (siegeBtn != null) TwingAndSound(siegeBtn.Transform, TweenEffectTypeButton.BIG);
        MenuKit.Interstitial();
        Vars.GameType = 3;
        if (chooseRole != null) chooseRole.InitRole();
    }

    public void OnMessionBtnClick()
    {
        MenuKit.Interstitial();
        StartRoutine(TurnPanel(PanelType.CHOOSELEVEL, true));
        if (chooseLevel != null) chooseLevel.SwichPosVerTical();
        if (messionBtn != null) TwingAndSound(messionBtn.Transform, TweenEffectTypeButton.BIG);
        if (cameraPos != null) cameraPos.SetActive(false);
        Vars.GameType = 1;
        if (chooseRole != null) chooseRole.InitRole();
    }

    public void OnStoryBtnClick()
    {
        StartRoutine(TurnPanel(PanelType.CHOSEROLE, true));
        if (storyBtn != null) TwingAndSound(storyBtn.Transform, TweenEffectTypeButton.BIG);
        MenuKit.Interstitial();
        Vars.GameType = 2;
        if (chooseRole != null) chooseRole.InitRole();
    }

    /// <summary>Opens the achievements; without that panel in the scene the press changes nothing.</summary>
    public void OnAchievementBtnClick()
    {
        if (!MenuKit.IsRegistered(ScenceType.MANUE, PanelType.ACHIEVEMENT)) return;
        MenuKit.Click();
        MenuKit.FindCameraTrans()?.SceneObject.SetActive(false);
        StartRoutine(TurnPanel(PanelType.ACHIEVEMENT, true));
        if (achievementBtn != null) TwingAndSound(achievementBtn.Transform, TweenEffectTypeButton.BIG);
        MenuKit.Interstitial();
    }

    public void NewGameRoot()
    {
        MenuKit.Interstitial();
        Vars.GameType = 4;
        TurnP(PanelType.LOADING, true, TweenEffectTypeButton.BIG);
    }

    public void OnGiftBtnClick() => OpenOnTop(PanelType.GIFT, giftBtn);

    public void OnSetBtnClick() => OpenOnTop(PanelType.SET, setBtn);

    private void OpenOnTop(PanelType type, Button? button)
    {
        if (!MenuKit.IsRegistered(ScenceType.MANUE, type)) return;
        if (button != null) TwingAndSound(button.Transform, TweenEffectTypeButton.BIG);
        TurnP(type, true, TweenEffectTypeButton.BIG);
    }
}
