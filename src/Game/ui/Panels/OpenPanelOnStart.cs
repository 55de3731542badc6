using Metroguard.Engine;
using ScencePanemlType;

/// <summary>
/// Opens the panel named by the "panel" game option (--panel RANKUP) once the scene's panels have
/// registered: screenshots and bug reports of a panel without playing up to it. A modal panel
/// opens over paused play, as the game opens it.
/// </summary>
public sealed class OpenPanelOnStart : Behaviour
{
    public const string Option = "panel";

    public ScenceType scene;
    private int frames;

    protected override void OnUpdate()
    {
        // The panels register on their first frame; open on the next.
        if (++frames < 2) return;
        Enabled = false;
        if (!Runtime.Current.Options.Settings.TryGetValue(Option, out var name)) return;
        if (!Enum.TryParse<PanelType>(name, true, out var type) || !Enum.IsDefined(type) || int.TryParse(name, out _))
        {
            Log.Warning($"--panel {name}: no such panel (panels: {string.Join(", ", Enum.GetNames<PanelType>())})");
            return;
        }
        var panel = UIManager.Instance.GetPanel(scene, type);
        if (panel is null) return;
        panel.SceneObject.SetActive(true);
        if (type is PanelType.RANKUP or PanelType.GAMEOVER or PanelType.SET && scene == ScenceType.GAME) Time.TimeScale = 0;
    }
}
