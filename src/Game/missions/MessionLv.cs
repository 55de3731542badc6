/*
 * Shows the coin rewards of a story level, pays the chosen one and moves the game on. After
 * InitPanelType has wired the buttons, enabling the panel hides next and home until WaitShow calls
 * ShowNextUI. Next and video pay coins and then call ExitMession; home calls it without a payment
 * and then loads scene 0. Both rewards derive from storyGameLV, which ExitMession advances, so a
 * payment has to come before it.
 */
using System.Collections;
using System.Globalization;
using Metroguard.Engine;

/// <summary>
/// The level result panel (game, MESSION): the plain reward and go on, a larger reward after a
/// video, or home. Its buttons grow in 2 s after it opens.
/// </summary>
public sealed class MessionLv : BasePanel
{
    public const string VideoLabel = "任务奖励获得多倍金币";
    public const string NoneLabel = "无";

    public Button? doubleGiftBtn, nextLVBtn, homeLVBtn;
    public Text? gameGift, gameGiftTrouble;
    public object? freeModeGameMession;

    /// <summary>
    /// Set once the buttons are wired; until then OnEnable does nothing, so an early enable neither
    /// hides buttons nor starts the wait.
    /// </summary>
    private bool registered;
    private static readonly WaitSeconds ShowWait = new(2f);
    private static readonly WaitSeconds HomeWait = new(0.2f);

    /// <summary>
    /// Levels count from 0, hence the + 1: level 0 pays 100 and level 4 pays 500.
    /// </summary>
    public static int PlainReward(int level) => 100 * (level + 1);

    public static int VideoReward(int level) => 300 * (level + 1);

    private static ManagerVars Vars => GameManager.Instance.manager;

    public override void InitPanelType()
    {
        base.InitPanelType();
        InitBtn();
        registered = true;
    }

    /// <summary>No way back: the result waits for next level or home.</summary>
    public override void OnBack() { }

    public void InitBtn()
    {
        PanelHelp.Wire(doubleGiftBtn, OnDoubleGiftBtnClick);
        PanelHelp.Wire(nextLVBtn, OnNextLVBtnClick);
        PanelHelp.Wire(homeLVBtn, OnHomeLVBtnClick);
    }

    protected override void OnEnable()
    {
        if (!registered) return;
        // The video button is left alone here, so the wait holds back only next and home.
        PanelHelp.Show(nextLVBtn, false);
        PanelHelp.Show(homeLVBtn, false);
        StartRoutine(WaitShow());
    }

    private IEnumerator WaitShow()
    {
        yield return ShowWait;
        ShowNextUI();
    }

    public void ShowNextUI()
    {
        foreach (var b in new[] { homeLVBtn, nextLVBtn })
        {
            if (b is null) continue;
            // Shrunk before it is shown, so the button grows from almost nothing to full size in
            // 0.2 s instead of appearing whole.
            b.Transform.LocalScale = new System.Numerics.Vector3(0.01f, 0.01f, 1);
            PanelHelp.Show(b, true);
            b.Transform.TweenScale(1f, 0.2f);
        }
        var l = Vars.storyGameLV;
        if (gameGift is not null) gameGift.Value = "+" + PlainReward(l).ToString(CultureInfo.InvariantCulture);
        if (gameGiftTrouble is not null) gameGiftTrouble.Value = "+" + VideoReward(l).ToString(CultureInfo.InvariantCulture);
    }

    public void OnNextLVBtnClick()
    {
        Orvyn_ADS_GOOGLE.Instance.InterstitialAds(NoneLabel);
        GameManager.Instance.CoinChange(PlainReward(Vars.storyGameLV));
        ExitMession();
    }

    public void OnDoubleGiftBtnClick()
    {
        // Payment and exit sit in the callback, so they happen only when PanelHelp.Video runs it.
        PanelHelp.Video(VideoLabel, () =>
        {
            GameManager.Instance.CoinChange(VideoReward(Vars.storyGameLV));
            ExitMession();
        });
    }

    public void OnHomeLVBtnClick()
    {
        Orvyn_ADS_GOOGLE.Instance.InterstitialAds(NoneLabel);
        StartRoutine(Home());
    }

    private IEnumerator Home()
    {
        yield return HomeWait;
        HomeAction();
    }

    public void HomeAction()
    {
        // Runs first so that the level advance is stored before scene 0 is requested.
        ExitMession();
        Scenes.Load(0);
    }

    /// <summary>Moves on to the next level (wrapping before the table's last), reloads and raises the unlocked level.</summary>
    public void ExitMession()
    {
        var v = Vars;
        v.storyGameLV += 1;
        if (ZubrelLoadScene.Current is { } loader && loader.IsAlive) loader.LoadSync("");
        else Scenes.Reload();
        SceneObject.SetActive(false);
        if (v.storyGameLV >= v.messionSysetm.Count - 1) v.storyGameLV = 0;
        if (v.storyGameLV >= v.playerInfo.lvMax) v.playerInfo.lvMax = v.storyGameLV;
    }
}
