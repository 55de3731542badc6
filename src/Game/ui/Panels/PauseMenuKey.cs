using Metroguard.Engine;
using ScencePanemlType;

/// <summary>
/// Esc (or the pad's Start) in the game scene: with no panel open it opens the settings panel and
/// pauses play; with the settings panel open it closes it and resumes. Other open panels are left
/// to their own back action.
/// </summary>
public sealed class PauseMenuKey : Behaviour
{
    protected override void OnUpdate()
    {
        var input = Runtime.Current.Input;
        if (!input.GetKeyDown(Key.Escape) && !input.GetButtonDown(GamepadButton.Start)) return;
        if (!UIManager.Instance.panelDic.TryGetValue(ScenceType.GAME, out var panels)) return;
        if (!panels.TryGetValue(PanelType.SET, out var set) || set == null) return;
        var panel = set.SceneObject.GetComponent<SetPanel>();
        if (set.SceneObject.ActiveSelf)
        {
            // A key capture takes the Escape for itself.
            if (panel is null || panel.listening is not null || panel.TookEscapeThisFrame || !BackPress.TryTake()) return;
            panel.OnCloseBtnClick();
            return;
        }
        foreach (var (type, t) in panels)
            if (type is not (PanelType.MAIN or PanelType.LOADING) && t != null && t.SceneObject.ActiveSelf) return;
        if (!BackPress.TryTake()) return;
        set.SceneObject.SetActive(true);
        Time.TimeScale = 0;
    }
}
