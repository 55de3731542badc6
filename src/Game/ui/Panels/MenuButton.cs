using Metroguard.Engine;
using ScencePanemlType;

/// <summary>
/// A menu button beside the main panel: shown only while the main panel is, it opens
/// <see cref="target"/> with the press effect.
/// </summary>
public sealed class MenuButton : Behaviour
{
    public PanelType target;
    public Button? button;

    private Graphic[] graphics = [];

    protected override void OnCreate()
    {
        button ??= GetComponent<Button>();
        button?.OnClick.AddListener(Open);
        graphics = GetComponentsInChildren<Graphic>(true);
    }

    protected override void OnUpdate()
    {
        var show = MainShown();
        // Hidden by its graphics, not its object, so it keeps watching the main panel.
        foreach (var g in graphics) g.Enabled = show;
        if (button is not null) button.Interactable = show;
    }

    /// <summary>The main panel is open; without one, no other menu panel is.</summary>
    private static bool MainShown()
    {
        if (!UIManager.Instance.panelDic.TryGetValue(ScenceType.MANUE, out var panels)) return false;
        if (panels.TryGetValue(PanelType.MAIN, out var main)) return main != null && main.SceneObject.ActiveSelf;
        foreach (var (type, t) in panels)
            if (type != PanelType.LOADING && t != null && t.SceneObject.ActiveSelf) return false;
        return true;
    }

    public void Open()
    {
        var panel = UIManager.Instance.GetPanel(ScenceType.MANUE, target);
        if (panel is null) return;
        UIManager.Instance.ButtonDownTwirling(Transform, TweenEffectTypeButton.BIG);
        AudioManager.Instance.PlayBtnAudio(AudioSpace.SoundType.BTN01);
        panel.SceneObject.SetActive(true);
    }
}
