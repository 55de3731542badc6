/// <summary>The game scene's loading view: registers, then shows itself again at once (seen only while a load runs).</summary>
public sealed class GameLoadingPanel : BasePanel
{
    public override void InitPanelType()
    {
        base.InitPanelType();
        SceneObject.SetActive(true);
    }
}
