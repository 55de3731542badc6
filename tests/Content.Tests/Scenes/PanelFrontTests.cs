using System.Numerics;
using Metroguard.Content.Scenes;
using Metroguard.Engine;
using ScencePanemlType;

namespace Metroguard.Content.Tests.Scenes;

/// <summary>A panel that opens over another comes in front of it, so a click reaches its buttons.</summary>
public sealed class PanelFrontTests : IDisposable
{
    private readonly RuntimeFixture harness = new(seed: 3, dataFolder: true);
    private readonly Runtime rt;

    public PanelFrontTests()
    {
        rt = harness.Runtime;
        DataAssets.Register(rt);
        GameScenes.Register(rt);
    }

    public void Dispose() => harness.Dispose();

    [Fact]
    public void A_level_up_during_the_result_panel_opens_in_front_of_it()
    {
        // Found by the story bot: the level-up panel opened behind the result panel and paused
        // play, so neither its buttons nor the result panel's (which grow in with game time) could be reached.
        rt.Scenes.Load(GameScenes.FreeMode);
        rt.Run(2);
        UIManager.Instance.GetPanel(ScenceType.GAME, PanelType.MESSION)!.SceneObject.SetActive(true);
        rt.Run(2);
        GameManager.Instance.AddExp(11);
        rt.Run(1);

        var ui = rt.Module<UIModule>();
        ui.UpdateLayout();
        var button = UIManager.Instance.GetPanel(ScenceType.GAME, PanelType.RANKUP)!.FindDeep("getMoneyBtn")!;
        var hit = ui.Raycast(UIGeometry.ScreenCenter((RectTransform)button));
        Assert.NotNull(hit);
        Assert.True(hit.Transform == button || hit.Transform.IsChildOf(button), $"the click lands on {hit.SceneObject.Name}");
    }
}
