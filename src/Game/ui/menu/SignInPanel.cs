/*
 * Runs the daily claim from the shared signInfo record: signTime decides whether a new day has
 * begun, isSign whether its claim is still open, and signDay which calendar item it falls on.
 * InitPanelType leads to InitBtn, which settles those three values before it builds the items from
 * them. The plain claim reaches SaveSignTime and MarkClaimed directly, the larger one through the
 * video callback and SignInVideo. Opening, claiming and closing also move the hero display.
 */
using System.Globalization;
using System.Numerics;
using Metroguard.Engine;
using ScencePanemlType;

/// <summary>
/// The six-day sign-in calendar: opens by itself on the first menu visit of a new day and pays
/// 100 coins for the day, or 200 after a rewarded video. <c>signDay</c> is the next day to claim
/// (the days claimed in this cycle), <c>signTime</c> the last day the panel found a new day.
/// </summary>
public sealed class SignInPanel : BasePanel
{
    /// <summary>
    /// Used both to store and to compare signTime, so changing it makes an already stored day look
    /// new.
    /// </summary>
    public const string DateFormat = "yyyy:MM:dd";
    public const int Days = 6;
    public static readonly Vector3 HomeCameraBody = new(-1.19f, 1.23f, 5.503282f);
    public static readonly Color TodayCoinColor = Color.FromBytes(225, 102, 88);

    public Button? getBtn;
    public Button? tripleBtn;
    public Button? closeBtn;
    /// <summary>Day template: "SignDay", "HasGive", "CanSign", "CoinMoney", "Defacult".</summary>
    public SceneObject? signItem;
    public Vector3[] signItemTransPos = [];
    /// <summary>Today's item while it can be claimed.</summary>
    public SceneObject? isSgin;
    public bool isChaPing;
    public ChoseRolePanel? chooseRole;
    public Transform? cameraTrans;

    private static ManagerVars Vars => GameManager.Instance.manager;

    public override void InitPanelType()
    {
        base.InitPanelType();
        InitBtn();
    }

    public override void OnBack() => OnCloseBtnClick();

    private Transform? Cameras => cameraTrans != null ? cameraTrans : MenuKit.FindCameraTrans();

    public void InitBtn()
    {
        var gm = GameManager.Instance;
        gm.GetArchive();
        MenuKit.Wire(getBtn, OnGetBtnClick);
        MenuKit.Wire(tripleBtn, OnTripleBtnClick);
        MenuKit.Wire(closeBtn, OnCloseBtnClick);
        var sign = Vars.signInfo;
        // Claiming the sixth day leaves signDay at 6, which matches no item (k runs from 0 to 5),
        // so the cycle restarts at 0 here, before the items are built.
        if (sign.signDay > Days - 1) sign.signDay = 0;
        var today = Clock.Today.ToString(DateFormat, CultureInfo.InvariantCulture);
        // Any different date opens one claim, however long the gap: skipped days neither advance
        // nor reset signDay.
        if (today != sign.signTime)
        {
            sign.signTime = today;
            sign.isSign = true;
            SceneObject.SetActive(true);
            // The hero is chosen first because OnChooseRole moves the display bodies to its own
            // rolePos, which would overwrite the sign-in position set next.
            if (chooseRole != null) chooseRole.OnChooseRole(1);
            MenuKit.PlaceBody(Cameras, 1, ManueMainPane.SignCameraBody);
        }
        if (!sign.isSign) SetClaimable(false);

        var area = Transform.FindDeep("SignArea");
        if (signItem == null || area == null) return;
        for (var k = 0; k < Days; k++)
        {
            var item = SceneObject.Instantiate(signItem, area);
            item.Name = "Day" + (k + 1).ToString(CultureInfo.InvariantCulture);
            item.SetActive(true);
            var t = item.Transform;
            MenuKit.SetText(t, "SignDay", "Day " + (k + 1).ToString(CultureInfo.InvariantCulture));
            if (k < signItemTransPos.Length) t.LocalPosition = signItemTransPos[k];
            MenuKit.Show(t, "HasGive", sign.signDay >= k);
            MenuKit.Show(t, "CanSign", false);
            MenuKit.Show(t, "Defacult", sign.signDay < k);
            // With signDay at 2 and the claim open, items 0 and 1 show HasGive, item 2 shows
            // CanSign, and items 3 to 5 show Defacult.
            if (k == sign.signDay && sign.isSign)
            {
                isSgin = item;
                MenuKit.Show(t, "HasGive", false);
                MenuKit.Show(t, "CanSign", true);
                var coin = t.Find("CoinMoney")?.SceneObject.GetComponent<Text>();
                if (coin != null) coin.Color = TodayCoinColor;
            }
        }
    }

    private void SetClaimable(bool on)
    {
        if (tripleBtn != null) tripleBtn.Interactable = on;
        if (getBtn != null) getBtn.Interactable = on;
    }

    /// <summary>Ends today's claim: both claim buttons off, one more day counted, the record saved.</summary>
    public void SaveSignTime()
    {
        SetClaimable(false);
        Vars.signInfo.signDay += 1;
        Vars.signInfo.isSign = false;
        GameManager.Instance.SetArchive();
    }

    public void OnGetBtnClick()
    {
        MenuKit.Click();
        SaveSignTime();
        if (getBtn != null) TwingAndSound(getBtn.Transform, TweenEffectTypeButton.BIG);
        GameManager.Instance.CoinChange(100);
        MarkClaimed();
        if (chooseRole != null) chooseRole.OnChooseRole(0);
        SceneObject.SetActive(false);
        MenuKit.Interstitial();
    }

    public void OnTripleBtnClick()
    {
        MenuKit.Click();
        if (tripleBtn != null) TwingAndSound(tripleBtn.Transform, TweenEffectTypeButton.BIG);
        // Nothing is paid or counted on the press; the reward callback schedules SignInVideo 0.1
        // seconds later, and that method does both.
        Orvyn_ADS_GOOGLE.Instance.InitRewardVideoAds(1, () => Invoke(nameof(SignInVideo), 0.1f), "签到多倍金币");
    }

    /// <summary>The video's reward: 200 coins, today's claim ended, and back to the main panel.</summary>
    public void SignInVideo()
    {
        // Paid before SaveSignTime, so the record is written after the coins have changed.
        GameManager.Instance.CoinChange(200);
        SaveSignTime();
        MarkClaimed();
        var cams = Cameras;
        MenuKit.ShowOnly(cams, 0);
        MenuKit.PlaceBody(cams, 0, HomeCameraBody);
        StartRoutine(TurnPanel(PanelType.MAIN, false));
    }

    private void MarkClaimed()
    {
        // Stays null when no item was claimable or the items could not be built; there is then no
        // mark to switch.
        if (isSgin == null) return;
        MenuKit.Show(isSgin.Transform, "CanSign", false);
        MenuKit.Show(isSgin.Transform, "HasGive", true);
    }

    /// <summary>
    /// Leaves signDay and isSign alone, so closing does not use up the day's claim.
    /// </summary>
    public void OnCloseBtnClick()
    {
        MenuKit.Click();
        if (closeBtn != null) TwingAndSound(closeBtn.Transform, TweenEffectTypeButton.BIG);
        if (chooseRole != null) chooseRole.OnChooseRole(0);
        MenuKit.PlaceBody(Cameras, 0, HomeCameraBody);
        SceneObject.SetActive(false);
        // The flag starts false, so the first close only sets it and later closes request an
        // interstitial.
        if (isChaPing) MenuKit.Interstitial();
        isChaPing = true;
    }
}
