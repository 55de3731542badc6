/*
 * Checks two survival panels against the clock: the reward popup, which pauses play, and the main
 * panel's rocket button, which cools down. Both tests build a UIManager, a canvas and a panel with
 * its PanelInfo, then let frames pass so that the panel is registered before it is used.
 */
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
        // The pause follows the opening with a delay: time still runs at 0.4 s and stands still by
        // 1 s.
        Seconds(0.4f);
        Assert.Equal(1f, Time.TimeScale);
        Seconds(0.6f);
        Assert.Equal(0f, Time.TimeScale);
        // Checked while time stands still: a popup frozen before it had grown would have no area
        // to press, and play could not be resumed.
        var centre = UIGeometry.ScreenCenter((RectTransform)rect.Transform);
        Assert.True(UIGeometry.RectangleContainsScreenPoint((RectTransform)rect.Transform, centre));

        panel.OnGetBtnDown();
        Assert.False(rect.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Each step waits for at least one frame and at least 0.01 s. At 1/30 s a step takes one
    /// frame, 100 in all; at 1/200 s a frame is only 0.005 s, so a step takes two, 200 in all.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f, 100)]
    [InlineData(1f / 200f, 200)]
    public void The_rocket_button_cools_down_in_100_steps_of_at_least_a_frame_and_0_01_s(float dt, int frames)
    {
        new SceneObject("UI").AddComponent<UIManager>();
        var canvas = new SceneObject("Canvas", null, rect: true);
        canvas.AddComponent<Canvas>();
        var rect = new SceneObject("MainPanel", canvas.Transform, rect: true);
        var btn = new SceneObject("RocketBtn", rect.Transform, rect: true).AddComponent<Button>();
        var ice = new SceneObject("Ice", btn.Transform, rect: true).AddComponent<Image>();
        var panel = rect.AddComponent<MainPanel>();
        panel.rocketBtn = btn;
        panel.panelInfo = new PanelInfo { scenceType = ScenceType.GAME, panelType = PanelType.MAIN };
        Frames(2, dt);

        panel.OnRocketBtnDown();
        Assert.False(btn.Interactable);
        // Ten frames before the end, ten steps remain at 1/30 s and five at 1/200 s, a fill of
        // roughly 0.1 or 0.05.
        Frames(frames - 10, dt);
        Assert.False(btn.Interactable);
        Assert.InRange(ice.FillAmount, 0.01f, 0.2f);
        Frames(12, dt);
        Assert.True(btn.Interactable);
        Assert.Equal(0f, ice.FillAmount);
    }
}
