using Metroguard.Engine;
using ScencePanemlType;

/// <summary>
/// The game scene's level-up reward (RANKUP): coins, a new gift skill, a level for the weakest
/// gift skill or for the weaker normal attack; the doubled rewards come after a video. Taking a
/// reward resumes play and plays the level-up effect on the hero.
/// </summary>
public sealed class LevelUpPanel : BasePanel
{
    public const int Coins = 500, DoubleCoins = 1000;
    public const string DoubleCoinsLabel = "升级获得双倍金币";
    public const string TwoLevelsLabel = "升两级技能/普通攻击";
    public static string NewSkillLabel(int index) => "获得新技能[" + index + "]";

    public Button? closeBtn, getMoneyBtn, getDoubleMoneyBtn, getNewSkillBtn;
    public Button? getLevelUpOneBtn, getLevelUpTwoBtn, getLevelPuTongUpOneBtn, getLevelPuTongUpTwoBtn;
    public int skilLockIndex = -1;
    public int skiLevelUpIndex = -1;
    public int skiLevelUpPutongIndex;
    public bool isFirst = true;
    public SceneObject? par;

    public override void InitPanelType()
    {
        base.InitPanelType();
        PanelHelp.Wire(getMoneyBtn, OnGetMoneyBtnClick);
        PanelHelp.Wire(getDoubleMoneyBtn, OnGetDoubleMoneyBtnClick);
        PanelHelp.Wire(getNewSkillBtn, OnGetNewSkillBtnClick);
        PanelHelp.Wire(getLevelUpOneBtn, OnGetLevelUpOneBtnClick);
        PanelHelp.Wire(getLevelUpTwoBtn, OnGetLevelUpTwoBtnClick);
        PanelHelp.Wire(getLevelPuTongUpOneBtn, OnGetLevelPuTongUpOneBtnClick);
        PanelHelp.Wire(getLevelPuTongUpTwoBtn, OnGetLevelPuTongUpTwoBtnClick);
        PanelHelp.Wire(closeBtn, OnCloseBtnClick);
    }

    protected override void OnEnable()
    {
        if (isFirst)
        {
            isFirst = false;
            return;
        }
        PickTargets();
    }

    /// <summary>A reward group by name, at any depth under the panel (the layout may wrap them in a box).</summary>
    private Transform? Group(string name) => Transform.FindDeep(name);

    private static PlayerInfo Info => GameManager.Instance.manager.playerInfo;

    /// <summary>Finds the locked skill to offer, else the weakest skill, and the weaker normal attack.</summary>
    public void PickTargets()
    {
        skilLockIndex = -1;
        skiLevelUpIndex = -1;
        var pi = Info;
        var skills = pi.skillS;
        skilLockIndex = Array.FindIndex(skills, s => s.islock);
        if (skilLockIndex < 0)
        {
            PanelHelp.Show(Group("GetSkillBtn"), false);
            PanelHelp.Show(Group("GetSkillLevelUp"), true);
            for (var i = 0; i < skills.Length; i++)
                if (skiLevelUpIndex < 0 || skills[i].lv < skills[skiLevelUpIndex].lv) skiLevelUpIndex = i;
            if (skiLevelUpIndex >= 0) PanelHelp.SetIcon(Group("GetSkillLevelUp")?.Find("MoneyIcon"), skills[skiLevelUpIndex].effectsprite);
        }
        else
        {
            Log.Info(skilLockIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
            PanelHelp.SetIcon(Group("GetSkillBtn")?.Find("MoneyIcon"), skills[skilLockIndex].effectsprite);
        }
        var p = pi.SkillP;
        skiLevelUpPutongIndex = p.Length > 1 && p[1].lv < p[0].lv ? 1 : 0;
        if (p.Length > 0) PanelHelp.SetIcon(Group("GetFitLevelUp")?.Find("MoneyIcon"), p[skiLevelUpPutongIndex].effectsprite);
    }

    private void Press(Button? b)
    {
        if (b is not null) TwingAndSound(b.Transform, TweenEffectTypeButton.BIG);
    }

    public void OnGetMoneyBtnClick()
    {
        Press(getMoneyBtn);
        GameManager.Instance.CoinChange(Coins);
        OnClose();
    }

    public void OnGetDoubleMoneyBtnClick()
    {
        Press(getDoubleMoneyBtn);
        PanelHelp.Video(DoubleCoinsLabel, () =>
        {
            GameManager.Instance.CoinChange(DoubleCoins);
            OnClose();
        });
    }

    public void OnGetNewSkillBtnClick()
    {
        Press(getNewSkillBtn);
        var index = skilLockIndex;
        PanelHelp.Video(NewSkillLabel(index), () =>
        {
            var skills = Info.skillS;
            if (index >= 0 && index < skills.Length)
            {
                skills[index].islock = false;
                // Hides this panel on the way; the HUD answers when it is there.
                GetPanel(PanelType.MAIN, false, TweenEffectTypeButton.BIG)?.SceneObject.SendMessage("InintJiNenngBtn", skills[index].effectType);
            }
            OnClose();
        });
    }

    public void OnGetLevelUpOneBtnClick()
    {
        Press(getLevelUpOneBtn);
        RaiseSkill(1);
        OnClose();
    }

    public void OnGetLevelUpTwoBtnClick()
    {
        Press(getLevelUpTwoBtn);
        PanelHelp.Video(TwoLevelsLabel, () =>
        {
            RaiseSkill(2);
            OnClose();
        });
    }

    public void OnGetLevelPuTongUpOneBtnClick()
    {
        Press(getLevelPuTongUpOneBtn);
        RaiseAttack(1);
        OnClose();
    }

    public void OnGetLevelPuTongUpTwoBtnClick()
    {
        Press(getLevelPuTongUpTwoBtn);
        PanelHelp.Video(TwoLevelsLabel, () =>
        {
            RaiseAttack(2);
            OnClose();
        });
    }

    private void RaiseSkill(int by)
    {
        var skills = Info.skillS;
        if (skiLevelUpIndex >= 0 && skiLevelUpIndex < skills.Length) skills[skiLevelUpIndex].lv += by;
    }

    private void RaiseAttack(int by)
    {
        var p = Info.SkillP;
        if (skiLevelUpPutongIndex < p.Length) p[skiLevelUpPutongIndex].lv += by;
    }

    /// <summary>Esc or the pad's back button: closes like the close button, so play resumes.</summary>
    public override void OnBack() => OnCloseBtnClick();

    /// <summary>Closes without a reward or an effect.</summary>
    public void OnCloseBtnClick()
    {
        SceneObject.SetActive(false);
        Press(closeBtn);
        Time.TimeScale = 1;
    }

    /// <summary>Resumes play and plays the level-up effect at the hero.</summary>
    public void OnClose()
    {
        Time.TimeScale = 1;
        if (par != null) Destroy(par);
        par = null;
        if (GameManager.Instance.InsEffect(JinnegEffectType.升级特效) is { } template)
        {
            par = SceneObject.Instantiate(template);
            if (Modularity.Gamemanager.Instance.player is { } hero && hero.IsAlive) par.Transform.Position = hero.Transform.Position;
        }
        // Delayed calls outlive the panel's hiding.
        Invoke(nameof(StopLoop), 2f);
        SceneObject.SetActive(false);
    }

    /// <summary>Stops the effect from looping and removes it 4 s later.</summary>
    public void StopLoop()
    {
        if (par == null) return;
        foreach (var ps in par.GetComponentsInChildren<ParticleSystem>(true)) ps.Loop = false;
        Destroy(par, 4f);
    }
}
