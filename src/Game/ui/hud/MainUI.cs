/*
 * Drives the in-game HUD: it binds buttons to handlers, polls the shared game state to refresh the
 * displays, and passes actions on to the hero or the mech. OnStart runs the panel setup first,
 * then binds the remaining buttons, subscribes to three events and looks up the text widgets that
 * the displays write to. From then on OnUpdate compares coins, level and blood with the last shown
 * values and rewrites their texts when they differ. A skill click usually sends an operation by
 * name and then starts a cooldown routine on its button. Mission text takes two separate routes: a
 * banner raised by an event, and a marquee coroutine that follows the mission step counter.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Metroguard.Engine;
using Modularity;
using ScencePanemlType;

/// <summary>
/// The game scene's main panel: blood, crime meter, coins and level, the mission banner and
/// marquee, and the buttons of every hero (skills with their cooldowns, fire-mode toggles, grab and
/// throw, driving, the mech suit and the crime clear). Which buttons show is the scene's choice.
/// Hero actions are sent by name to the registered player, so any hero's controller answers.
/// </summary>
public sealed class MainUI : BasePanel
{
    /// <summary>
    /// Used twice by the crime clear: as the price in coins and as the argument of the BeAttack
    /// message sent to enemies.
    /// </summary>
    public const int CrimeClearCost = 1000;
    /// <summary>
    /// Local X of a mode toggle's knob at its two ends. The knob's position is the toggle's only
    /// stored state, so ToggleMode reads the current mode back from it.
    /// </summary>
    public const float KnobRight = 80f, KnobLeft = -70f;
    public const string SkillKnobName = "Skill";
    public const string IceFileName = "IceFile";
    public const string FileName = "File";

    /// <summary>
    /// Widgets that a scene leaves out stay null, and the binding and display code skips them.
    /// </summary>
    public Button? reload;
    public Image? cirmeValueFile;
    public Image? hpValueFile;
    public Text? coinCount;
    public Transform? lvTrans;
    public Transform? bloodTrans;
    public Button? wuDiBtn, levelUpBtn, layzerBtn, darkHoleBtn, fitGroundBtn, superLayzerBtn, reCoverBtn, clearCrimeBtn, speedSwichBtn;
    public Transform? messionTrans;
    public Transform? messionFllow;
    public string[] messing = [];
    public string nowMess = "";
    public Button? normalSkillBtn, specialSkillBtn;
    public Button? catchBtn, throwBtn, setBtn, fitBtn;
    public PlayerCtrl? playerCtrl;
    public IRONEventCtrl? eventIRONCtrl;
    public Joystick? joystick;
    public Button? driveBtn, driveDownBtn;
    public Button? upIsBtn, exitIsBtn, rocketIsBtn;
    public Transform? messionBord;
    public SceneObject? jinengTrans, iSJinengTrans;
    public Renderer? meshRendererPlayer;
    public Button? giftBtn_01, giftBtn_02, giftBtn_03, giftBtn_04, giftBtn_05;
    public Button? ISBtn_01, ISBtn_02, ISBtn_03, ISBtn_04, ISBtn_05;
    public bool messionShow;
    public SceneObject? cirClearTrans;
    /// <summary>
    /// Count of finished mission steps. GetMessNow advances it together with nowMess, and a value
    /// above 2 ends the marquee.
    /// </summary>
    public int mesIndex;

    private static readonly WaitSeconds IceStep = new(0.01f);
    private static readonly WaitSeconds StartDelay = new(0.5f);
    private static readonly WaitSeconds ClearStep = new(0.1f);
    private static readonly WaitSeconds MarqueeStart = new(0.5f);
    private static readonly WaitSeconds MarqueeGap = new(30f);
    private CallBack<string>? onMession;
    private CallBack<bool>? onCouch;
    private CallBack<int>? onBlood;
    private Text? coinText, hpText, hpTextBack, lvText;
    private Image? rankFile;
    /// <summary>
    /// int.MinValue stands for "nothing shown yet", so even a first value of 0 counts as a change
    /// and gets written.
    /// </summary>
    private int shownCoins = int.MinValue, shownLevel = int.MinValue, shownBlood = int.MinValue, shownBloodMax;
    private Tween? bannerFade;

    /// <summary>Blood as a percentage of full, as the blood texts show it.</summary>
    public static string BloodText(int blood, int full) =>
        (full <= 0 ? 0f : blood * 100f / full).ToString("F0", CultureInfo.InvariantCulture);

    /// <summary>
    /// A level is worth a fifth of the bar and each point of value a fiftieth, so ten points fill
    /// one level's share. Level 2 with value 5 gives 0.4 + 0.1 = 0.5.
    /// </summary>
    public static float CrimeFill(int level, int value) => level / 5f + value / 50f;

    public override void InitPanelType()
    {
        base.InitPanelType();
        // The registry fits panels authored in pixels; a canvas in reference units has fitted this one already.
        if (GetComponentInParent<Canvas>() is { Scaling: CanvasScaling.ScaleWithScreen }) Transform.LocalScale = Vector3.One;
        // UIManager.AddPanel switches off the panels it registers, but the HUD has to be visible
        // from the start, so it is switched on here.
        SceneObject.SetActive(true);
        if (fitBtn is not null) btnList.Add(fitBtn);
        // These seven buttons are bound here and the others in InitBtn, with no button in both.
        // Keep it so: a button listed in both would get two listeners for one click.
        Bind(wuDiBtn, OnWuDiBtnClick);
        Bind(levelUpBtn, OnLecelUpBtnClick);
        Bind(layzerBtn, OnLayZerClick);
        Bind(darkHoleBtn, OnDarkHoleClick);
        Bind(fitGroundBtn, OnFitGroundClick);
        Bind(reCoverBtn, OnReCoverClick);
        Bind(clearCrimeBtn, OnClearCrimeBtnClick);
        // Lock states are applied half a second later, when the player data is more likely to be
        // there; until then the buttons keep the state they were authored with.
        StartRoutine(InitSkillButtonsLater());
    }

    protected override void OnStart()
    {
        InitPanelType();
        InitBtn();
        var gm = GameManager.Instance;
        gm.nowScence = panelInfo.scenceType;
        // The delegates are kept in fields so that OnDestroyed can hand the very same instances to
        // RemoveListener.
        onMession = MessionUIShow;
        onCouch = ChangeCatchBtn;
        // The delegate's int parameter selects the BloodChange overload that only logs. The bar
        // and texts are redrawn by the comparison in OnUpdate, not by this event.
        onBlood = BloodChange;
        EventCenter.AddListener(EventCentType.MESSION_UI, onMession);
        EventCenter.AddListener(EventCentType.COUCH, onCouch);
        EventCenter.AddListener(EventCentType.BLOODCHANGE_UI, onBlood);
        Gamemanager.Instance.isDriving = false;
        coinText = Transform.Find("CoinBack/CoinCount")?.SceneObject.GetComponent<Text>();
        // The percentage texts hang two levels above the fill image. If any link is missing the
        // fields stay null and BloodChange updates only what it has.
        if (hpValueFile is not null && hpValueFile.Transform.Parent?.Parent is { } hpGroup)
        {
            hpText = hpGroup.Find("HPVal")?.SceneObject.GetComponent<Text>();
            hpTextBack = hpGroup.Find("HPVal_Back")?.SceneObject.GetComponent<Text>();
        }
        rankFile = lvTrans?.Find("RankFile")?.SceneObject.GetComponent<Image>();
        lvText = lvTrans?.Find("LV")?.SceneObject.GetComponent<Text>();
        BloodChange();
    }

    protected override void OnDestroyed()
    {
        // The fields are still null if the panel is destroyed before OnStart ran, and then there
        // is nothing to unsubscribe.
        if (onMession is not null) EventCenter.RemoveListener(EventCentType.MESSION_UI, onMession);
        if (onCouch is not null) EventCenter.RemoveListener(EventCentType.COUCH, onCouch);
        if (onBlood is not null) EventCenter.RemoveListener(EventCentType.BLOODCHANGE_UI, onBlood);
    }

    protected override void OnUpdate()
    {
        var gm = GameManager.Instance;
        // Without a manager the counter shows 0. The number is formatted only when it differs from
        // the shown one, which spares a new string every frame.
        var coins = gm.manager?.playerInfo.playerCoin ?? 0;
        if (coins != shownCoins && coinText is not null)
        {
            shownCoins = coins;
            coinText.Value = coins.ToString(CultureInfo.InvariantCulture);
        }
        CirmeValueFileChange();
        OnLvChange();
        // The blood display follows every change of the play state's blood.
        if (gm.blood != shownBlood || gm.defcultBlood != shownBloodMax) BloodChange();
    }

    private static void Bind(Button? b, Action a) => b?.OnClick.AddListener(a);

    /// <summary>Binds the rest of the button table.</summary>
    public void InitBtn()
    {
        Bind(giftBtn_01, OnYuanQiDanSkillBtnClick);
        Bind(giftBtn_02, OnSuperPowerUpSkillBtnClick);
        Bind(giftBtn_03, OnRecoverBtnClick);
        Bind(giftBtn_04, OnDarkHoleBtnClick);
        Bind(giftBtn_05, OnLayzerBtnClick);
        Bind(ISBtn_01, OnYuanQiDanSkillISBtnClick);
        Bind(ISBtn_03, OnRecoverISBtnClick);
        Bind(ISBtn_04, OnDarkHoleISBtnClick);
        Bind(ISBtn_05, OnLayzerISBtnClick);
        Bind(normalSkillBtn, OnChangeNormalSkillBtnClick);
        Bind(specialSkillBtn, OnSpecialNormalSkillBtnClick);
        Bind(catchBtn, OnCatchBtnClick);
        Bind(throwBtn, OnThrowBtnClick);
        Bind(fitBtn, OnFitBtnClick);
        Bind(reload, OnReloadBtnClick);
        Bind(setBtn, OnSetBtnClick);
        Bind(speedSwichBtn, OnSpeedSwichBtnClick);
        Bind(driveBtn, () => OnDriveBtnClick(true));
        Bind(driveDownBtn, () => OnDriveBtnClick(false));
        Bind(upIsBtn, OnUpIsButtonDown);
        Bind(exitIsBtn, OnDownIsButtonDown);
        Bind(rocketIsBtn, OnRocketIsBtnDown);
    }

    private IEnumerator InitSkillButtonsLater()
    {
        yield return StartDelay;
        InintJiNenngBtn();
    }

    // ---- displays ----

    public void BloodChange()
    {
        var gm = GameManager.Instance;
        // Both values are remembered before drawing, so OnUpdate sees no difference until one of
        // them changes again. Blood 150 of 200 gives a fill of 0.75 and the text "75"; a maximum
        // of 0 or less gives an empty bar and "0".
        shownBlood = gm.blood;
        shownBloodMax = gm.defcultBlood;
        if (hpValueFile is not null) hpValueFile.FillAmount = gm.defcultBlood <= 0 ? 0 : (float)gm.blood / gm.defcultBlood;
        var text = BloodText(gm.blood, gm.defcultBlood);
        if (hpText is not null) hpText.Value = text;
        if (hpTextBack is not null) hpTextBack.Value = text;
    }

    public void BloodChange(int blood) => Log.Info("生命值发生变化" + blood.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Fills a different image from BloodChange and from a different source: the blood in the
    /// player info on a fixed scale of 100, not the play state's blood against its own maximum.
    /// </summary>
    public void OnBloodChange()
    {
        if (bloodTrans?.Find("BloodFile")?.SceneObject.GetComponent<Image>() is { } img)
            img.FillAmount = GameManager.Instance.manager.playerInfo.blood / 100f;
    }

    public void CirmeValueFileChange()
    {
        var gm = GameManager.Instance;
        if (cirmeValueFile is not null) cirmeValueFile.FillAmount = CrimeFill(gm.cirmeLV, gm.cirmeValue);
        // Only game type 2 shows and hides the crime clear object, visible from crime level 1 up.
        // In other types its state is left alone, and SetActive is called only on a real change.
        if (gm.manager is { GameType: 2 } && cirClearTrans is not null)
        {
            var show = gm.cirmeLV > 0;
            if (cirClearTrans.ActiveSelf != show) cirClearTrans.SetActive(show);
        }
    }

    public void OnLvChange()
    {
        var pi = GameManager.Instance.manager?.playerInfo;
        if (pi is null) return;
        // Ten experience points fill the bar, so 7 gives 0.7. The fill is set on every call, the
        // level text only when the level changes.
        if (rankFile is not null) rankFile.FillAmount = pi.exp / 10f;
        if (lvText is not null && pi.leve != shownLevel)
        {
            shownLevel = pi.leve;
            lvText.Value = pi.leve.ToString(CultureInfo.InvariantCulture);
        }
    }

    // ---- skill unlocks ----

    public void InintJiNenngBtn()
    {
        InintJiNenngBtn(JinnegEffectType.能量弹);
        InintJiNenngBtn(JinnegEffectType.超级强化);
        InintJiNenngBtn(JinnegEffectType.恢复效果);
        InintJiNenngBtn(JinnegEffectType.黑洞);
        InintJiNenngBtn(JinnegEffectType.激光特效);
    }

    public void InintJiNenngBtn(JinnegEffectType jinnegEffectType)
    {
        // Maps a skill to its index in skillS, its mech button and its hero button: 黑洞 gives 3,
        // ISBtn_04 and giftBtn_04. 超级强化 has no mech button. An unmapped skill gets -1, and the
        // check below then leaves the buttons untouched, as it does for missing player data or a
        // skill array that is too short.
        var (entry, mech, gift) = jinnegEffectType switch
        {
            JinnegEffectType.能量弹 => (0, ISBtn_01, giftBtn_01),
            JinnegEffectType.超级强化 => (1, null, giftBtn_02),
            JinnegEffectType.恢复效果 => (2, ISBtn_03, giftBtn_03),
            JinnegEffectType.黑洞 => (3, ISBtn_04, giftBtn_04),
            JinnegEffectType.激光特效 => (4, ISBtn_05, giftBtn_05),
            _ => (-1, null, null),
        };
        var skills = GameManager.Instance.manager?.playerInfo.skillS;
        if (entry < 0 || skills is null || entry >= skills.Length) return;
        var open = !skills[entry].islock;
        SetUnlocked(mech, open);
        SetUnlocked(gift, open);
    }

    public const string LockName = "Lock";

    /// <summary>A locked skill's button is unusable and shows its "Lock" child, when it has one.</summary>
    private static void SetUnlocked(Button? b, bool open)
    {
        if (b is null) return;
        b.Interactable = open;
        b.Transform.Find(LockName)?.SceneObject.SetActive(!open);
    }

    // ---- cooldowns ----

    /// <summary>Cooldown of a brawler skill: <paramref name="iceLength"/> steps of 0.01 s on its "IceFile".</summary>
    public IEnumerator StartJiNnegLengQue(int iceLength, Button btn)
    {
        // The overlay is optional: without an "IceFile" child the cooldown still blocks the
        // button, only without a visible countdown.
        var ice = btn.Transform.Find(IceFileName)?.SceneObject.GetComponent<Image>();
        if (ice is not null) ice.FillAmount = 1;
        // Each step removes 1/iceLength of the overlay and waits 0.01 s, so 500 steps take 0.002
        // each and last nominally 5 s. A length of 0 skips the loop and leaves the button usable
        // at once.
        for (var i = 0; i < iceLength; i++)
        {
            if (ice is not null) ice.FillAmount -= 1f / iceLength;
            // Set again on every step, so if something else enables the button during the
            // cooldown, the next step disables it again.
            btn.Interactable = false;
            yield return IceStep;
        }
        btn.Interactable = true;
    }

    public void OnBtnRoleIce(Transform btnTrans, Button btn, float time)
    {
        var file = btnTrans.Find(FileName);
        // The cooldown needs the "File" child; a button without one starts no routine and stays
        // usable.
        if (file is not null) StartRoutine(BtnIce(file, btn, time));
    }

    private void GiftCooldown(Button? b, float time)
    {
        if (b is not null) OnBtnRoleIce(b.Transform, b, time);
    }

    private void SkillCooldown(Button? b, int steps)
    {
        // Takes steps of 0.01 s, unlike GiftCooldown: 100 is about 1 s, 500 about 5 s and 1000
        // about 10 s.
        if (b is not null) StartRoutine(StartJiNnegLengQue(steps, b));
    }

    // ---- the button table ----

    /// <summary>
    /// Calls <paramref name="operation"/> on the hero's action controller: the first component of the
    /// registered player that answers it, passing over the skill controller, which has operations of the
    /// same names that the action controller calls itself (a message to the whole object would run them twice).
    /// </summary>
    private static void Hero(string operation) => ToController(Gamemanager.Instance.player, operation);

    internal static bool ToController(SceneObject? hero, string operation)
    {
        if (hero == null) return false;
        var parts = hero.Components;
        for (var i = 0; i < parts.Count; i++)
        {
            var c = parts[i];
            if (c is PlayerSkillCtrlBase || !c.IsAlive) continue;
            // The search ends at the first component, in component order, whose Invoke returns
            // true, so at most one component is reported as answering. False means there was no
            // hero or nobody answered.
            if (Messages.Invoke(c, operation)) return true;
        }
        return false;
    }

    internal static bool ToController<T>(SceneObject? hero, string operation, T arg)
    {
        if (hero == null) return false;
        var parts = hero.Components;
        for (var i = 0; i < parts.Count; i++)
        {
            var c = parts[i];
            // Must pass over the same components as the overload without an argument, or
            // operations with and without one would reach different controllers.
            if (c is PlayerSkillCtrlBase || !c.IsAlive) continue;
            if (Messages.Invoke(c, operation, arg)) return true;
        }
        return false;
    }

    /// <summary>
    /// An assigned eventIRONCtrl takes the message with its own object; otherwise the registered
    /// player does.
    /// </summary>
    private void Gift(GiftSkillType type) =>
        ToController(eventIRONCtrl != null ? eventIRONCtrl.SceneObject : Gamemanager.Instance.player, "GetSkilChange", type);

    public void OnYuanQiDanSkillBtnClick()
    {
        // GiftSkillType and JinnegEffectType name the same buttons differently: button 1 is 元气弹
        // here and 能量弹 for the unlock, button 3 is 回血 and 恢复效果, button 5 is 超级激光 and 激光特效. Change
        // both sides together when moving a skill to another button.
        Gift(GiftSkillType.元气弹);
        GiftCooldown(giftBtn_01, 1);
    }

    public void OnSuperPowerUpSkillBtnClick()
    {
        Gift(GiftSkillType.超级强化);
        GiftCooldown(giftBtn_02, 3);
    }

    public void OnRecoverBtnClick()
    {
        Gift(GiftSkillType.回血);
        GiftCooldown(giftBtn_03, 3);
    }

    public void OnDarkHoleBtnClick()
    {
        Gift(GiftSkillType.黑洞);
        GiftCooldown(giftBtn_04, 5);
    }

    public void OnLayzerBtnClick()
    {
        Gift(GiftSkillType.超级激光);
        GiftCooldown(giftBtn_05, 15);
    }

    private static void Mech(string operation)
    {
        var mech = GameManager.Instance.IS;
        // The message goes to the whole mech object, without the component search used for the
        // hero. With no mech nothing is sent, while the cooldown started by the calling handler
        // runs regardless.
        if (mech != null) mech.SendMessage(operation);
    }

    public void OnYuanQiDanSkillISBtnClick()
    {
        Mech("OnGiftAirburstBomb");
        GiftCooldown(ISBtn_01, 1);
    }

    public void OnRecoverISBtnClick()
    {
        Mech("OnGiftRecower");
        GiftCooldown(ISBtn_03, 3);
    }

    public void OnDarkHoleISBtnClick()
    {
        Mech("InitDarkHole");
        GiftCooldown(ISBtn_04, 5);
    }

    public void OnLayzerISBtnClick()
    {
        Mech("InitSuperLayzerSkill");
        GiftCooldown(ISBtn_05, 15);
    }

    public void OnWuDiBtnClick()
    {
        // The message is this handler's own name, taken by nameof. Renaming the handler also
        // renames the operation, and the hero's controller must follow. The same holds for the
        // other handlers that pass nameof to Hero.
        Hero(nameof(OnWuDiBtnClick));
        SkillCooldown(wuDiBtn, 500);
    }

    public void OnLayZerClick()
    {
        Hero(nameof(OnLayZerClick));
        SkillCooldown(layzerBtn, 500);
    }

    public void OnDarkHoleClick()
    {
        Hero(nameof(OnDarkHoleClick));
        SkillCooldown(darkHoleBtn, 1000);
    }

    public void OnFitGroundClick()
    {
        Hero(nameof(OnFitGroundClick));
        SkillCooldown(fitGroundBtn, 100);
    }

    /// <summary>
    /// The heal is sent from the reward callback, not on the click. The player is looked up when
    /// that callback runs, so it reaches whichever hero is registered then.
    /// </summary>
    public void OnReCoverClick() =>
        Orvyn_ADS_GOOGLE.Instance.InitRewardVideoAds(1, static () => Hero("OnGiftRecower"), "恢复生命");

    public void OnClearCrimeBtnClick()
    {
        var gm = GameManager.Instance;
        // Having exactly 1000 coins is enough. The check comes before any change, so a refused
        // click costs nothing and leaves enemies and crime as they were.
        if (gm.manager is null || gm.manager.playerInfo.playerCoin < CrimeClearCost) return;
        gm.CoinChange(-CrimeClearCost);
        foreach (var enemy in SceneObject.FindAllWithTag("Enemy"))
        {
            var tag = enemy.GetComponent<ArticalTag>();
            // An enemy without an ArticalTag is hit too; only one whose tag marks it as an NPC is
            // spared.
            if (tag is null || !tag.isNPC) enemy.SendMessage("BeAttack", CrimeClearCost);
        }
        ClearCrime();
    }

    private void ClearCrime()
    {
        var gm = GameManager.Instance;
        gm.cirmeValue = 0;
        gm.cirmeLV = 0;
        // Emptied directly, so the bar drops now and not at the next OnUpdate.
        if (cirmeValueFile is not null) cirmeValueFile.FillAmount = 0;
    }

    public IEnumerator CriMeClear()
    {
        // Repeats the reset 15 times at 0.1 s intervals, which keeps crime near zero for about 1.5
        // s even if something raises it meanwhile.
        for (var i = 0; i < 15; i++)
        {
            ClearCrime();
            yield return ClearStep;
        }
    }

    public void OnLecelUpBtnClick() { }

    public void OnChangeNormalSkillBtnClick() => ToggleMode(normalSkillBtn, primary: true);

    public void OnSpecialNormalSkillBtnClick() => ToggleMode(specialSkillBtn, primary: false);

    private void ToggleMode(Button? btn, bool primary)
    {
        if (btn is null) return;
        // Blocked until the slide ends. A click halfway would find the knob at neither end and
        // take it for the left position.
        btn.Interactable = false;
        var knob = btn.Transform.Find(SkillKnobName);
        // A knob at 80 counts as right, slides to -70 and selects type 0; a knob at -70 slides to
        // 80 and selects type 1. The tolerance of 0.01 absorbs rounding left by the tween.
        var wasRight = knob is not null && MathF.Abs(knob.LocalPosition.X - KnobRight) < 0.01f;
        if (knob is not null)
            knob.TweenLocalMoveX(wasRight ? KnobLeft : KnobRight, 0.2f).OnComplete(() => btn.Interactable = true);
        else btn.Interactable = true;
        var type = wasRight ? 0 : 1;
        var skills = eventIRONCtrl != null ? eventIRONCtrl.GetComponent<PlayerSkillCtrlBase>() : null;
        // The player's skill controller is the fallback when no eventIRONCtrl is set or its object
        // has no such component.
        skills ??= Gamemanager.Instance.player?.GetComponent<PlayerSkillCtrlBase>();
        if (skills is not null)
        {
            if (primary) skills.normalSkillType = (NormalSkillType)type;
            else skills.specialSkillType = (SpecialSkillType)type;
            Log.Info($"{(eventIRONCtrl != null ? eventIRONCtrl.SceneObject.Name : "-")} {skills.SceneObject.Name}");
        }
        ShowModeIcon(btn.Transform, type);
    }

    /// <summary>Lights the icon of mode <paramref name="type"/> (children 1 and 2) and dims the other.</summary>
    private static void ShowModeIcon(Transform btn, int type)
    {
        for (var c = 1; c <= 2 && c < btn.ChildCount; c++)
        {
            var holder = btn.GetChild(c);
            // Type 0 lights child 1 and type 1 lights child 2. The holder's first child is
            // switched, not the holder itself, so the holder stays active.
            if (holder.ChildCount > 0) holder.GetChild(0).SceneObject.SetActive(c == type + 1);
        }
    }

    public void OnCatchBtnClick()
    {
        // The buttons change before the hero is told, so if the hero raises COUCH while handling
        // the message, ChangeCatchBtn has the last word on catchBtn.
        if (catchBtn is not null) catchBtn.Interactable = false;
        throwBtn?.SceneObject.SetActive(true);
        Hero(nameof(OnCatchBtnClick));
    }

    public void OnThrowBtnClick()
    {
        throwBtn?.SceneObject.SetActive(false);
        Hero(nameof(OnThrowBtnClick));
    }

    public void OnFitBtnClick() => Hero("OnFitClick");

    public void OnReloadBtnClick() => Scenes.Load("FreeModeGame");

    public void OnSetBtnClick()
    {
        Orvyn_ADS_GOOGLE.Instance.InterstitialAds("无");
        var set = UIManager.Instance.GetPanel(panelInfo.scenceType, PanelType.SET);
        // Without a settings panel nothing could resume play, so play is not paused.
        if (set is null) return;
        set.SceneObject.SetActive(true);
        UIManager.Instance.ButtonDownTwirling(set, TweenEffectTypeButton.BIG);
        // A time scale of 0 also makes HudKeys ignore the HUD's bound keys, so the paused HUD
        // beneath the panel does not react to them.
        Time.TimeScale = 0;
    }

    public void OnSpeedSwichBtnClick()
    {
        var ctrl = playerCtrl ?? Gamemanager.Instance.player?.GetComponent<PlayerCtrl>();
        // Switches between 4 and 8; any speed other than 4 becomes 4.
        if (ctrl is not null) ctrl.speed = ctrl.speed == 4 ? 8 : 4;
    }

    public void OnDriveBtnClick(bool isDrive)
    {
        // The skill group and the driving controls trade places: entering shows "DriveUI" and
        // hides "Jinneg_Btn", leaving does the reverse. Both are looked up by name under this
        // panel, and a missing one is skipped.
        var jineng = Transform.Find("Jinneg_Btn")?.SceneObject;
        var driveUi = Transform.Find("DriveUI")?.SceneObject;
        if (isDrive)
        {
            Hero("OnDriveBtnClick");
            driveDownBtn?.SceneObject.SetActive(true);
            driveBtn?.SceneObject.SetActive(false);
            jineng?.SetActive(false);
            driveUi?.SetActive(true);
        }
        else
        {
            Hero("OnDriveExcitBtnClick");
            driveDownBtn?.SceneObject.SetActive(false);
            jineng?.SetActive(true);
            driveUi?.SetActive(false);
        }
    }

    public void OnUpIsButtonDown()
    {
        var gm = GameManager.Instance;
        var mech = gm.IS;
        var player = Gamemanager.Instance.player;
        // Checked before anything changes, so a missing mech or player cannot leave the HUD half
        // switched.
        if (mech == null || player == null) return;
        jinengTrans?.SetActive(false);
        iSJinengTrans?.SetActive(true);
        if (meshRendererPlayer is not null) meshRendererPlayer.Enabled = false;
        // The mech becomes a child of the player at zero offset and rotation, so it moves with the
        // player, whose own renderer is hidden. The player object stays active and goes on
        // carrying the mech.
        mech.Transform.SetParent(player.Transform, false);
        mech.Transform.LocalPosition = Vector3.Zero;
        mech.Transform.LocalRotation = Quaternion.Identity;
        // The mech's model is shown only while worn, and OnDownIsButtonDown hides it by the same
        // path. Renaming a node on this path breaks both lookups without an error.
        mech.Transform.Find("Mech_Walker_ROOT/Mech_Walker_Hips/Mech_Walker_Spine_1/model")?.SceneObject.SetActive(true);
        gm.isDriving = true;
        exitIsBtn?.SceneObject.SetActive(true);
        upIsBtn?.SceneObject.SetActive(false);
        if (RigCamera() is { } rig) rig.AnimatedTarget = mech.GetComponentInChildren<Animator>();
    }

    public void OnDownIsButtonDown()
    {
        var gm = GameManager.Instance;
        var mech = gm.IS;
        // Only the mech is required here, so leaving still works when no player is registered.
        if (mech == null) return;
        exitIsBtn?.SceneObject.SetActive(false);
        jinengTrans?.SetActive(true);
        iSJinengTrans?.SetActive(false);
        if (meshRendererPlayer is not null) meshRendererPlayer.Enabled = true;
        var player = Gamemanager.Instance.player;
        // Detached with its world pose kept, then set down two units in front of the player;
        // without a player it stays where it was.
        mech.Transform.SetParent(null, true);
        if (player != null) mech.Transform.Position = player.Transform.Position + player.Transform.Forward * 2;
        mech.Transform.Find("Mech_Walker_ROOT/Mech_Walker_Hips/Mech_Walker_Spine_1/model")?.SceneObject.SetActive(false);
        gm.isDriving = false;
        if (RigCamera() is { } rig) rig.AnimatedTarget = null;
    }

    /// <summary>
    /// Searched by name on each call. The result is null when the group or its camera is missing,
    /// and the callers then leave the camera alone.
    /// </summary>
    private static StateDrivenCamera? RigCamera() => SceneObject.Find("CamrigGroup")?.GetComponentInChildren<StateDrivenCamera>();

    public void OnRocketIsBtnDown() => Mech("OnFeiDanBtnClick");

    public void IsFitStart() => Mech("ShootStart");

    public void IsFitStartEnd() => Mech("ShootEnd");

    public void OnXunHangDown()
    {
        Log.Info("切换巡航模式");
        eventIRONCtrl?.ChangeFlyCruises();
    }

    public void OnFlyDown()
    {
        Log.Info("切换飞行模式");
        eventIRONCtrl?.ChangeMove();
    }

    public void ChangeCatchBtn(bool isTrue)
    {
        Log.Info("1~~~~~");
        // Answers the COUCH event, which is how the grab button becomes usable again after
        // OnCatchBtnClick has disabled it.
        if (catchBtn is not null) catchBtn.Interactable = isTrue;
    }

    // ---- mission banner and marquee ----

    public void MessionUIShow(string info)
    {
        if (messionBord is null) return;
        var text = messionBord.Find("Info")?.SceneObject.GetComponent<Text>();
        if (text is not null) text.Value = "";
        messionBord.SceneObject.SetActive(true);
        messionShow = true;
        var group = messionBord.SceneObject.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            // The 0.5 s fade and the 2 s wait add up to the 2.5 s used when there is no
            // CanvasGroup, so hiding starts at about the same time either way.
            bannerFade = group.TweenFade(1f, 0.5f).OnComplete(() => Invoke(nameof(HideMession), 2f));
        }
        else Invoke(nameof(HideMession), 2.5f);
        if (text is not null) text.Value = info;
    }

    public void HideMession()
    {
        var group = messionBord?.SceneObject.GetComponent<CanvasGroup>();
        if (group is null)
        {
            messionShow = false;
            return;
        }
        // messionShow stays true until the fade has finished. The board object itself remains
        // active at alpha 0, and the next banner fades it in again.
        bannerFade = group.TweenFade(0f, 0.15f).OnComplete(() => messionShow = false);
    }

    public IEnumerator MessionTrans()
    {
        yield return MarqueeStart;
        GameManager.Instance.player?.SendMessage("MessionTward", nowMess);
        var line = messionTrans?.Find("Mession");
        while (true)
        {
            // Tested once per round, so after the last step a line already moving finishes its run
            // before the marquee is switched off.
            if (mesIndex > 2 || messionTrans is null || line is null)
            {
                messionTrans?.SceneObject.SetActive(false);
                yield break;
            }
            line.LocalPosition = new Vector3(533, 0, 0);
            messionTrans.SceneObject.SetActive(true);
            messionTrans.TweenScaleY(1f, 0.5f);
            // The callbacks use this local copy, so they fold and hide the strip that was opened
            // even if the messionTrans field is reassigned during the run.
            var trans = messionTrans;
            // The line crosses from 533 to -603 in 20 s, then the strip folds in 0.25 s. Rounds
            // start 30 s apart, so the strip stays hidden for nearly 10 s in between.
            line.TweenLocalMoveX(-603f, 20f).OnComplete(() =>
                trans.TweenScaleY(0f, 0.25f).OnComplete(() => trans.SceneObject.SetActive(false)));
            yield return MarqueeGap;
        }
    }

    public void GetMessNow(string mes)
    {
        // Only a report of the current mission advances the count, so a repeated or outdated one
        // is ignored. Reporting "Q the Human" at step 1 moves to step 2 and "Destroy Enemy Veh";
        // reporting that moves to step 3 and an empty text, which ends the marquee at its next
        // round.
        if (mes != nowMess) return;
        mesIndex++;
        Log.Info("mission step " + mesIndex.ToString(CultureInfo.InvariantCulture));
        nowMess = mesIndex switch
        {
            1 => "Q the Human",
            2 => "Destroy Enemy Veh",
            _ => "",
        };
        if (messionTrans?.Find("Mession")?.SceneObject.GetComponent<Text>() is { } t) t.Value = nowMess;
        // Sends the same message as the start of MessionTrans, so the player object learns of each
        // new mission, including the empty text after the last one.
        GameManager.Instance.player?.SendMessage("MessionTward", nowMess);
    }

    public void OnsetBtnClick() { }
    public void OnJumpBtnClick() { }
    public void OnZhuSiBtnClick() { }
    public void OnPiickUpClick() { }
    public void OnPickDownBtnClick() { }
    public void CoinChange() { }
}
