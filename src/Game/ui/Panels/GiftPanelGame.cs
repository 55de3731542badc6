/*
 * Pays coins during play, either at once or from a video's callback, and hides itself after
 * paying. InitPanelType registers the panel and wires its buttons; each later enable hides two of
 * them and starts the routine that returns them.
 */
using System.Collections;
using Metroguard.Engine;
using ScencePanemlType;

/// <summary>The in-game gift (coins): 500 at once, or 1000 after a video. Its buttons appear after 2 s.</summary>
public sealed class GiftPanelGame : BasePanel
{
    public const int Coins = 500, DoubleCoins = 1000;
    public const string DoubleLabel = "Gift获得双倍金币";

    public Button? closeBtn, getBtn, doubleBtn;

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
        PanelHelp.Wire(doubleBtn, OnDoubleBtnClick);
        PanelHelp.Wire(closeBtn, OnCloseBtnClick);
    }

    protected override void OnEnable()
    {
        if (!registered) return;
        // Only the close and 500-coin buttons wait; the double button is left as it is.
        PanelHelp.Show(closeBtn, false);
        PanelHelp.Show(getBtn, false);
        StartRoutine(ShowCloseBtn());
    }

    public IEnumerator ShowCloseBtn()
    {
        yield return ShowWait;
        PanelHelp.Show(closeBtn, true);
        PanelHelp.Show(getBtn, true);
    }

    public void OnGetBtnClick()
    {
        if (getBtn is not null) TwingAndSound(getBtn.Transform, TweenEffectTypeButton.BIG);
        GameManager.Instance.CoinChange(Coins);
        SceneObject.SetActive(false);
    }

    public void OnDoubleBtnClick()
    {
        if (doubleBtn is not null) TwingAndSound(doubleBtn.Transform, TweenEffectTypeButton.BIG);
        PanelHelp.Video(DoubleLabel, () =>
        {
            // Until the video calls back, nothing is paid and the panel stays open; the 1000
            // replaces the 500 rather than adding to it.
            GameManager.Instance.CoinChange(DoubleCoins);
            SceneObject.SetActive(false);
        });
    }

    /// <summary>
    /// Backing out gives no coins and works even while the close button is still hidden.
    /// </summary>
    public override void OnBack() => OnCloseBtnClick();

    public void OnCloseBtnClick()
    {
        SceneObject.SetActive(false);
        if (closeBtn is not null) TwingAndSound(closeBtn.Transform, TweenEffectTypeButton.BIG);
    }
}
