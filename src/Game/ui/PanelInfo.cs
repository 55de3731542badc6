using ScencePanemlType;

/// <summary>The authored identity of a panel: a label and the (scene, panel) pair it registers under.</summary>
[Serializable]
public sealed class PanelInfo
{
    public string name = "";
    public ScenceType scenceType;
    public PanelType panelType;
}
