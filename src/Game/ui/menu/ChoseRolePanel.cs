using System.Globalization;
using System.Numerics;
using Metroguard.Engine;
using ScencePanemlType;

/// <summary>
/// The role panel: shows a hero on the display stage with its ratings and price, buys it with
/// coins, lets the player try it for a rewarded video, and enters the game with it. Entering fixes
/// the skin texture, unlocks the hero's gift skill and marks the first achievement.
/// </summary>
public sealed class ChoseRolePanel : BasePanel
{
    public static readonly Vector3 StartCameraBody = new(-1.82f, 1.54f, 5.49f);
    public static readonly Vector3 PromptCameraBody = new(-0.22f, 0.91f, 5.53f);
    /// <summary>Heroes past the last display position share it.</summary>
    public const int LastDisplay = 2;

    public Button? getSkinBtn;
    public Button? doubleSkinBtn;
    public Button? fitBtn;
    public Button? backBtn;
    public Button? okBtn;
    public Button? noBtn;
    public Button? cancelBtn;
    public int index = 1;
    public int skin;
    /// <summary>Parent of one display camera per display position, each with a child "CameraBody".</summary>
    public Transform? cameraPos;
    /// <summary>Shown while the shown hero is not owned: "GetBtn" (price on "GetBtn/Text") and "FreeBtn".</summary>
    public Transform? notHaveTrans;
    public Vector3 rolePos = StartCameraBody;

    private bool registered;
    private int highlighted = -1;

    private static ManagerVars Vars => GameManager.Instance.manager;
    private static SkinInfo[] Skins => Vars.playerInfo.skinInfos;

    public override void InitPanelType()
    {
        base.InitPanelType();
        registered = true;
        MenuKit.Wire(getSkinBtn, OnBuySkin);
        MenuKit.Wire(doubleSkinBtn, OnVideoBtnClick);
        MenuKit.Wire(okBtn, OnVideoBtnClickGo);
        MenuKit.Wire(fitBtn, OnFitBtnClick);
        MenuKit.Wire(noBtn, OnNoBtnClick);
        MenuKit.Wire(cancelBtn, OnCancelBtnClick);
        MenuKit.Wire(backBtn, OnBackBtnClick);
        var roles = Transform.Find("Role");
        if (roles != null)
            for (var i = 0; i < roles.ChildCount; i++)
            {
                var k = i;
                MenuKit.Wire(roles.GetChild(i).SceneObject.GetComponent<Button>(), () => OnChooseRole(k));
            }
        MenuKit.ShowOnly(cameraPos, 0);
        MenuKit.PlaceBody(cameraPos, 0, StartCameraBody);
    }

    protected override void OnEnable()
    {
        if (!registered) return;
        switch (Vars.GameType)
        {
            case 2: OnChooseRole(1); break;
            case 1: OnChooseRole(2); break;
            case 3:
                OnChooseRole(2);
                Log.Info("CHOOSER 3");
                break;
        }
    }

    /// <summary>The stronger-hero prompt, while it is open, takes the focus.</summary>
    public override Transform NavigationRoot => Prompt is { } p && p.SceneObject.ActiveSelf ? p : Transform;

    /// <summary>Esc answers an open prompt with "cancel", otherwise closes the panel.</summary>
    public override void OnBack()
    {
        if (Prompt is { } p && p.SceneObject.ActiveSelf) OnCancelBtnClick();
        else OnBackBtnClick();
    }

    private Transform? Prompt => Transform.Find("Panel");

    /// <summary>The hero the mode suggests: 1 for missions, otherwise GameType - 1; shown when owned, else hero 0.</summary>
    public void InitRole()
    {
        skin = Vars.GameType == 1 ? 1 : Vars.GameType - 1;
        OnChooseRole(IsOwned(skin) ? skin : 0);
    }

    private static bool IsOwned(int hero) => hero >= 0 && hero < Skins.Length && Skins[hero].isLock;

    /// <summary>Shows hero <paramref name="index"/>: its display camera, its entry's highlight, its board and whether it is owned.</summary>
    public void OnChooseRole(int index)
    {
        if (index < 0 || index >= Skins.Length)
        {
            Log.Warning($"ChoseRolePanel: no hero {index} (heroes: {Skins.Length})");
            return;
        }
        if (cameraPos != null)
            for (var i = 0; i < cameraPos.ChildCount; i++) MenuKit.PlaceBody(cameraPos, i, rolePos);
        MenuKit.ShowOnly(cameraPos, Math.Min(index, LastDisplay));
        var roles = Transform.Find("Role");
        if (roles != null)
        {
            if (highlighted >= 0 && highlighted < roles.ChildCount) MenuKit.Show(roles.GetChild(highlighted), "CheckRole", false);
            if (index < roles.ChildCount) MenuKit.Show(roles.GetChild(index), "CheckRole", true);
        }
        highlighted = index;
        this.index = index;

        var info = Skins[index];
        MenuKit.SetText(notHaveTrans, "GetBtn/Text", info.coinPay.ToString(CultureInfo.InvariantCulture));
        MenuKit.SetText(Transform, "InFoBord/Name", info.name);
        Fill("InFoBord/Life/BloodInFo", info.bloodStength);
        Fill("InFoBord/Fit/FitInFo", info.fitStength);
        Fill("InFoBord/Speed/SpeedInFo", info.speedStength);

        var fight = Transform.Find("FigntBtn");
        if (fight != null) fight.SceneObject.SetActive(info.isLock);
        if (notHaveTrans != null)
        {
            notHaveTrans.SceneObject.SetActive(!info.isLock);
            if (!info.isLock)
            {
                MenuKit.Show(notHaveTrans, "GetBtn", true);
                MenuKit.Show(notHaveTrans, "FreeBtn", true);
            }
        }
    }

    private void Fill(string path, int rating)
    {
        var img = Transform.Find(path)?.SceneObject.GetComponent<Image>();
        if (img != null) img.FillAmount = rating / 13f;
    }

    /// <summary>Buys the shown hero when the coins are more than its price; the record is saved either way.</summary>
    public void OnBuySkin()
    {
        MenuKit.Click();
        if (getSkinBtn != null) TwingAndSound(getSkinBtn.Transform, TweenEffectTypeButton.BIG);
        var label = notHaveTrans?.Find("GetBtn/Text")?.SceneObject.GetComponent<Text>();
        var gm = GameManager.Instance;
        if (label != null && int.TryParse(label.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var price) &&
            price < Vars.playerInfo.playerCoin)
        {
            gm.CoinChange(-price);
            Skins[index].isLock = true;
            if (notHaveTrans != null) notHaveTrans.SceneObject.SetActive(false);
            var a = Vars.achievementInfos;
            if (a.Length > 1) a[1].isFinish = true;
            MenuKit.Show(Transform, "FigntBtn", true);
        }
        gm.SetArchive();
    }

    /// <summary>A rewarded video, then the fight button's step with the shown hero (played, not bought).</summary>
    public void OnVideoBtnClick()
    {
        if (doubleSkinBtn != null) TwingAndSound(doubleSkinBtn.Transform, TweenEffectTypeButton.BIG);
        Orvyn_ADS_GOOGLE.Instance.InitRewardVideoAds(1, OnFitBtnClick, "观看广告获得皮肤[" + index.ToString(CultureInfo.InvariantCulture) + "]");
    }

    /// <summary>The prompt's "yes": a rewarded video, then into the game with the shown hero.</summary>
    public void OnVideoBtnClickGo()
    {
        if (okBtn != null) TwingAndSound(okBtn.Transform, TweenEffectTypeButton.BIG);
        Orvyn_ADS_GOOGLE.Instance.InitRewardVideoAds(1, () =>
        {
            if (notHaveTrans != null) notHaveTrans.SceneObject.SetActive(false);
            MenuKit.Show(Transform, "FigntBtn", true);
            Vars.playerInfo.nowUseMarital = Skins[index].spriteMaritalTexture;
            Enter();
        }, "使用更强英雄进入游戏[" + index.ToString(CultureInfo.InvariantCulture) + "]");
    }

    /// <summary>Into the game with the shown hero, or, when it is hero 0 and the mode's hero is not owned, the stronger-hero prompt.</summary>
    public void OnFitBtnClick()
    {
        if (IsOwned(skin) || index != 0)
        {
            MenuKit.Click();
            if (fitBtn != null) TwingAndSound(fitBtn.Transform, TweenEffectTypeButton.BIG);
            var pi = Vars.playerInfo;
            pi.nowUseMarital = Skins[index].spriteMaritalTexture;
            // The fourth hero shares the third one's gift skill as it shares its display.
            var gift = Math.Min(index, LastDisplay) + 2;
            if (gift < pi.skillS.Length) pi.skillS[gift].islock = false;
            MarkFirstAchievement();
            Enter();
            return;
        }
        MenuKit.Show(Transform, "Panel", true);
        OnChooseRole(skin);
        MenuKit.ShowOnly(cameraPos, Math.Min(skin, LastDisplay));
        MenuKit.PlaceBody(cameraPos, Math.Min(skin, LastDisplay), PromptCameraBody);
    }

    /// <summary>The prompt's "no": into the game with hero 0.</summary>
    public void OnNoBtnClick()
    {
        Vars.playerInfo.nowUseMarital = Skins[0].spriteMaritalTexture;
        MarkFirstAchievement();
        Enter();
    }

    /// <summary>The prompt's "cancel": back to hero 0 and the panel.</summary>
    public void OnCancelBtnClick()
    {
        MenuKit.Show(Transform, "Panel", false);
        OnChooseRole(0);
        MenuKit.PlaceBody(cameraPos, 0, rolePos);
    }

    public void OnBackBtnClick()
    {
        SceneObject.SetActive(false);
        MenuKit.Click();
        MenuKit.ShowOnly(cameraPos, 0);
        MenuKit.PlaceBody(cameraPos, 0, StartCameraBody);
        if (backBtn != null) TwingAndSound(backBtn.Transform, TweenEffectTypeButton.BIG);
    }

    private static void MarkFirstAchievement()
    {
        var a = Vars.achievementInfos;
        if (a.Length > 0) a[0].isFinish = true;
    }

    private void Enter()
    {
        MenuKit.Show(Transform, "Panel", false);
        TurnP(PanelType.LOADING, false, TweenEffectTypeButton.BIG);
    }
}
