using System.Numerics;
using Metroguard.Engine;
using ScencePanemlType;
using SurvivalSpace;

namespace Metroguard.Game.Tests;

public sealed class SurvivalPanelTests : GameTest
{
    [Fact]
    public void The_reward_popup_pauses_play_only_once_shown_and_its_button_stays_pressable()
    {
        new SceneObject("UI").AddComponent<UIManager>();
        var canvas = new SceneObject("Canvas", null, rect: true);
        canvas.AddComponent<Canvas>();
        var rect = new SceneObject("RockGetPanel", canvas.Transform, rect: true);
        ((RectTransform)rect.Transform).SizeDelta = new Vector2(400, 300);
        var panel = rect.AddComponent<RockGetPanel>();
        panel.panelInfo = new PanelInfo { scenceType = ScenceType.GAME, panelType = SurvivalPanelTypes.RockGet };
        // Active at load: registering hides it, and play is not paused.
        Seconds(1.5f);
        Assert.False(rect.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        rect.SetActive(true);
        Seconds(0.4f);
        Assert.Equal(1f, Time.TimeScale);
        Seconds(0.6f);
        Assert.Equal(0f, Time.TimeScale);
        var centre = UIGeometry.ScreenCenter((RectTransform)rect.Transform);
        Assert.True(UIGeometry.RectangleContainsScreenPoint((RectTransform)rect.Transform, centre));

        panel.OnGetBtnDown();
        Assert.False(rect.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }
}
