using AudioSpace;
using Metroguard.Engine;
using ScencePanemlType;

/// <summary>The achievements list of the menu: one item per entry of the data asset.</summary>
public sealed class AchievenmentPanel : BasePanel
{
    public Button? backBtn;
    /// <summary>Item template, copied once per achievement under <see cref="achievementGrideTrans"/>.</summary>
    public SceneObject? achievement;
    public Transform? achievementGrideTrans;
    /// <summary>The menu's hero display, shown again on the way out.</summary>
    public Transform? cameraTrans;

    /// <summary>Items are stacked from <see cref="firstItemY"/> down by this much; 0 leaves them where the template is.</summary>
    public float itemSpacing;
    public float firstItemY;

    public readonly List<AchievementItem> items = new();

    public override void InitPanelType()
    {
        base.InitPanelType();
        Init();
    }

    public void Init()
    {
        PanelHelp.Wire(backBtn, () =>
        {
            if (backBtn is not null) UIManager.Instance.ButtonDownTwirling(backBtn.Transform, TweenEffectTypeButton.BIG);
            BackClick();
            AudioManager.Instance.PlayBtnAudio(SoundType.BTN01);
        });
        InitAchieve();
    }

    public void InitAchieve()
    {
        if (achievement is null || achievementGrideTrans is null) return;
        var infos = GameManager.Instance.manager.achievementInfos;
        for (var i = 0; i < infos.Length; i++)
        {
            var o = SceneObject.Instantiate(achievement, achievementGrideTrans);
            o.Name = "Achievement_" + i;
            if (itemSpacing > 0 && o.Transform is RectTransform r) r.AnchoredPosition = new System.Numerics.Vector2(0, firstItemY - i * itemSpacing);
            o.SetActive(true);
            var item = o.GetComponent<AchievementItem>() ?? o.AddComponent<AchievementItem>();
            item.panel = this;
            item.SetAchievementInfo(i);
            items.Add(item);
        }
    }

    /// <summary>Refreshes every item (entries may have been finished since the list was made).</summary>
    protected override void OnEnable()
    {
        foreach (var item in items)
            if (item.IsAlive) item.SetAchievementInfo(item.index);
    }

    /// <summary>Esc or the pad's back button: like the back button, the hero display comes back.</summary>
    public override void OnBack() => BackClick();

    public void BackClick()
    {
        SceneObject.SetActive(false);
        PanelHelp.Show(cameraTrans, true);
    }
}
