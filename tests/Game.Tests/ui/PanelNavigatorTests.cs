/*
 * Drives PanelNavigator through key presses over a HUD panel and one panel laid on top of it.
 * Build creates both and has to run first in a test, since the fields stay null until then. Key
 * turns one press into a two-frame tap, after which the tests read the focused button, TopPanel
 * and the panels' active state.
 */
using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using ScencePanemlType;

namespace Metroguard.Game.Tests.Ui;

/// <summary>The navigator over game-scene panels: the HUD is never navigated, a panel over play backs out on Esc.</summary>
public sealed class PanelNavigatorTests : PanelTest
{
    private ProbePanel hud = null!, over = null!;
    private PanelNavigator navigator = null!;

    private void Build(PanelType overType)
    {
        BuildCanvas();
        new SceneObject("UIManager").AddComponent<UIManager>();
        hud = Panel("MainUI", ScenceType.GAME, PanelType.MAIN);
        UiBuild.Button("Skill", hud.Transform, new Vector2(400, -200), new Vector2(120, 120), "Skill", UiBuild.Accent);
        over = Panel("Over", ScenceType.GAME, overType);
        UiBuild.Button("okBtn", over.Transform, Vector2.Zero, new Vector2(200, 80), "OK", UiBuild.Accent);
        navigator = new SceneObject("PanelNavigator").AddComponent<PanelNavigator>();
        Frames(1);
        hud.SceneObject.SetActive(true);
    }

    private void Key(Key k)
    {
        // Down for one frame and up for the next, so a following tap counts as a new press.
        Rt.Input.SetKey(k, true);
        Frames(1);
        Rt.Input.SetKey(k, false);
        Frames(1);
    }

    [Fact]
    public void With_only_the_HUD_open_the_menu_keys_do_nothing()
    {
        Build(PanelType.GAMEOVER);
        Key(Engine.Key.Escape);
        Key(Engine.Key.Down);
        Key(Engine.Key.Enter);
        Assert.True(hud.SceneObject.ActiveSelf);
        Assert.Null(navigator.focused);
        Assert.Null(navigator.TopPanel());
    }

    [Theory]
    [InlineData(PanelType.GAMEOVER, false)]
    [InlineData(PanelType.LOADING, true)]
    public void Esc_closes_a_panel_over_play_but_never_the_loading_view(PanelType type, bool stays)
    {
        Build(type);
        over.SceneObject.SetActive(true);
        Key(Engine.Key.Tab);
        // Tab reaches okBtn on the GAMEOVER panel but finds nothing to focus on LOADING, so null
        // is expected exactly when the panel stays.
        Assert.Equal(stays ? null : "okBtn", navigator.focused?.Name);
        Key(Engine.Key.Escape);
        Assert.Equal(stays, over.SceneObject.ActiveSelf);
        Assert.True(hud.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_panel_drawn_last_is_the_top_one()
    {
        Build(PanelType.GAMEOVER);
        var later = Panel("Later", ScenceType.GAME, PanelType.SET);
        Frames(1);
        // Later is activated before Over, so activation order cannot be what puts it on top.
        later.SceneObject.SetActive(true);
        over.SceneObject.SetActive(true);
        Assert.Same(later, navigator.TopPanel());
        Assert.True(PanelNavigator.DrawsAfter(later.Transform, over.Transform));
        // A child draws after its own parent.
        Assert.True(PanelNavigator.DrawsAfter(over.Transform.Find("okBtn")!, over.Transform));
        Assert.False(PanelNavigator.DrawsAfter(hud.Transform, over.Transform));
    }
}
