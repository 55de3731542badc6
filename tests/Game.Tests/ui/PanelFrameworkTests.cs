/*
 * Checks what panels share: fitting to the screen, registration and lookup in UIManager, turning
 * from one panel to another, button cool-downs and press effects. A test builds the canvas, adds
 * panels and runs one frame, in which UIManager registers, scales and hides them; a panel has to
 * be switched on again before it can run routines. Panels are looked up by their pair of scene
 * type and panel type. Expected warnings are compared with the log, so the order of lookups
 * matters there.
 */
using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using ScencePanemlType;

namespace Metroguard.Game.Tests.Ui;

public sealed class PanelFrameworkTests : PanelTest
{
    /// <summary>
    /// Both axes get the smaller of width / 1280 and height / 720, so the panel keeps its shape.
    /// For 2400x1080 that is min(1.875, 1.5) = 1.5; for 720x1280 it is min(0.5625, 1.78) = 0.5625.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 1.5f, 1.5f)]
    [InlineData(1024, 768, 0.8f, 0.8f)]
    [InlineData(1920, 1080, 1.5f, 1.5f)]
    [InlineData(1280, 720, 1f, 1f)]
    [InlineData(720, 1280, 0.5625f, 0.5625f)]
    public void Panels_are_fitted_to_the_screen(int w, int h, float sx, float sy)
    {
        // Restarts the runtime, so it has to come before anything is built; earlier objects would
        // belong to the old one.
        UseScreen(w, h);
        BuildCanvas();
        var panel = Panel("Main", ScenceType.MANUE, PanelType.MAIN);
        Frames(1);

        var ui = UIManager.Instance;
        Assert.Equal(new Vector2(w, h), ui.scenceSizeNew);
        Assert.Equal(sx, ui.scaledo.X, 4);
        Assert.Equal(sy, ui.scaledo.Y, 4);
        Assert.Equal(sx, panel.Transform.LocalScale.X, 4);
        Assert.Equal(sy, panel.Transform.LocalScale.Y, 4);
        Assert.False(panel.SceneObject.ActiveSelf); // hidden once registered
        Assert.Same(panel.Transform, ui.GetPanel(ScenceType.MANUE, PanelType.MAIN));

        // The fitted panel fills the screen along the side that limits it, and stays clickable.
        panel.SceneObject.SetActive(true);
        var bounds = UIGeometry.ScreenBounds((RectTransform)panel.Transform);
        // One matching side is enough: on 2400x1080 the panel measures 1920x1080 and leaves room
        // at the sides.
        Assert.True(Math.Abs(bounds.Width - w) < 0.5f || Math.Abs(bounds.Height - h) < 0.5f, $"{bounds.Width}x{bounds.Height} on {w}x{h}");
        Assert.True(UIGeometry.RectangleContainsScreenPoint((RectTransform)panel.Transform, new Vector2(w / 2f, h / 2f)));
    }

    [Fact]
    public void A_second_claim_on_a_pair_keeps_its_scale_stays_visible_and_warns()
    {
        UseScreen(2400, 1080);
        BuildCanvas();
        var first = Panel("HUD", ScenceType.GAME, PanelType.MAIN);
        var second = Panel("HUD copy", ScenceType.GAME, PanelType.MAIN);
        Frames(1);

        Assert.Same(first.Transform, UIManager.Instance.GetPanel(ScenceType.GAME, PanelType.MAIN));
        // A registered panel would be scaled by 1.5 on this screen, so a scale of one shows that
        // the second was left alone.
        Assert.Equal(Vector3.One, second.Transform.LocalScale);
        Assert.True(second.SceneObject.ActiveSelf);
        Assert.Contains("All Panel IS FINISH LOAD", Logs.Warnings);
    }

    [Fact]
    public void Lookups_of_unregistered_scenes_and_panels_warn_and_return_nothing()
    {
        BuildCanvas();
        Panel("Main", ScenceType.MANUE, PanelType.MAIN);
        Frames(1);
        var ui = UIManager.Instance;
        // This lookup fails at the scene, since no game panel was registered. The next one finds
        // the menu scene but not the panel, which gives the other warning.
        Assert.Null(ui.GetPanel(ScenceType.GAME, PanelType.GAMEOVER));
        Assert.Null(ui.GetPanel(ScenceType.MANUE, PanelType.SIGN));
        Assert.Equal(["This scence is not BeReading", "In[MANUE] Scence [SIGN]Not Be Load"], Logs.Warnings);
    }

    [Fact]
    public void Two_presses_within_half_a_second_open_the_target_once()
    {
        BuildCanvas();
        var main = Panel("Main", ScenceType.MANUE, PanelType.MAIN);
        var sign = Panel("Sign", ScenceType.MANUE, PanelType.SIGN);
        Frames(1);
        main.SceneObject.SetActive(true);
        // Building the panel has already counted as showing it, so the counter starts again here.
        sign.shown = 0;

        main.StartRoutine(main.TurnPanel(PanelType.SIGN, false));
        Seconds(0.2f);
        // The first turn is still waiting, with isTurning set, so this request must have no
        // effect: one opening and one log line.
        main.StartRoutine(main.TurnPanel(PanelType.SIGN, false));
        Assert.True(main.isTurning);
        Seconds(0.4f);

        Assert.Equal(1, sign.shown);
        Assert.True(sign.SceneObject.ActiveSelf);
        Assert.False(main.SceneObject.ActiveSelf);
        Assert.False(main.isTurning);
        Assert.Single(Logs.Lines, l => l.Text == "跳转至SIGN");

        // The guard is over: the next press navigates again (keeping the sign panel open beneath).
        sign.StartRoutine(sign.TurnPanel(PanelType.MAIN, true));
        // Just past the half second a turn takes. Passing true keeps the calling panel open, where
        // false closed it above.
        Seconds(0.55f);
        Assert.True(main.SceneObject.ActiveSelf);
        Assert.True(sign.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_panel_closed_during_a_pending_turn_takes_presses_again_when_reopened()
    {
        BuildCanvas();
        var main = Panel("Main", ScenceType.MANUE, PanelType.MAIN);
        var sign = Panel("Sign", ScenceType.MANUE, PanelType.SIGN);
        Frames(1);
        main.SceneObject.SetActive(true);
        main.StartRoutine(main.TurnPanel(PanelType.SIGN, false));
        Seconds(0.1f);
        // Switching the panel off stops its routine before the turn is done. The isTurning flag
        // must not stay set, or the reopened panel would refuse every later press.
        main.SceneObject.SetActive(false);
        Seconds(1f);
        Assert.False(sign.SceneObject.ActiveSelf);

        main.SceneObject.SetActive(true);
        main.StartRoutine(main.TurnPanel(PanelType.SIGN, false));
        Seconds(0.55f);
        Assert.True(sign.SceneObject.ActiveSelf);
    }

    [Fact]
    public void GetPanel_closes_or_keeps_the_caller_without_opening_the_target()
    {
        BuildCanvas();
        var main = Panel("Main", ScenceType.MANUE, PanelType.MAIN);
        var role = Panel("Role", ScenceType.MANUE, PanelType.CHOSEROLE);
        Frames(1);
        main.SceneObject.SetActive(true);
        // The second argument decides whether the caller stays open. The target is only returned,
        // so showing it is left to the caller.
        Assert.Same(role.Transform, main.GetPanel(PanelType.CHOSEROLE, true, TweenEffectTypeButton.BIG));
        Assert.True(main.SceneObject.ActiveSelf);
        Assert.False(role.SceneObject.ActiveSelf);
        // The settings panel is not registered, so the result is null, but the calling panel is
        // closed all the same.
        Assert.Null(main.GetPanel(PanelType.SET, false, TweenEffectTypeButton.BIG));
        Assert.False(main.SceneObject.ActiveSelf);
    }

    [Fact]
    public void BtnIce_keeps_the_button_off_for_its_time_and_drains_the_overlay()
    {
        BuildCanvas();
        var hud = Panel("HUD", ScenceType.GAME, PanelType.MAIN);
        Frames(1);
        hud.SceneObject.SetActive(true);
        var btn = UiBuild.Button("Skill", hud.Transform, Vector2.Zero, new Vector2(100, 100), "", UiBuild.Light);
        var image = btn.SceneObject.GetComponent<Image>()!;
        // Starts from an empty overlay, so the 0.99 below can only come from BtnIce.
        image.FillAmount = 0;

        hud.StartRoutine(hud.BtnIce(btn.Transform, btn, 15f));
        // No frame has run yet: the routine locks the button and takes the first hundredth off as
        // soon as it starts.
        Assert.False(btn.Interactable);
        Assert.Equal(0.99f, image.FillAmount, 3);
        // Half of the 15 s leaves the overlay about half full. The next two waits end at 14.9 s
        // and 15.1 s, either side of the finish.
        Seconds(7.5f);
        Assert.False(btn.Interactable);
        Assert.InRange(image.FillAmount, 0.48f, 0.52f);
        Seconds(7.4f);
        Assert.False(btn.Interactable);
        Seconds(0.2f);
        Assert.True(btn.Interactable);
        Assert.Equal(0f, image.FillAmount, 3);
        Assert.Equal(["1", "2"], Logs.Lines.Where(l => l.Text is "1" or "2").Select(l => l.Text));
    }

    [Fact]
    public void BtnIce_stands_still_while_the_time_scale_is_zero()
    {
        BuildCanvas();
        var hud = Panel("HUD", ScenceType.GAME, PanelType.MAIN);
        Frames(1);
        hud.SceneObject.SetActive(true);
        var btn = UiBuild.Button("Skill", hud.Transform, Vector2.Zero, new Vector2(100, 100), "", UiBuild.Light);
        var image = btn.SceneObject.GetComponent<Image>()!;

        hud.StartRoutine(hud.BtnIce(btn.Transform, btn, 3f));
        Seconds(1.5f);
        var fill = image.FillAmount;
        Time.TimeScale = 0;
        // Frames keep running here, but with a time scale of zero they must not count towards the
        // cool-down.
        Seconds(10f);
        Assert.False(btn.Interactable);
        Assert.Equal(fill, image.FillAmount);

        // Play resumes: the rest of the cool-down runs, no more and no less.
        Time.TimeScale = 1;
        // 1.5 s ran before the stop, so this reaches 2.9 s of the 3 s, and the next wait reaches
        // 3.1 s.
        Seconds(1.4f);
        Assert.False(btn.Interactable);
        Seconds(0.2f);
        Assert.True(btn.Interactable);
    }

    [Fact]
    public void TwingAndSound_plays_the_press_effect_and_the_click()
    {
        // The sound type leads to a clip name and the name to a resource, so both have to be set
        // up for the click to play.
        Vars.audioInfo = [new AudioInfo { audioType = AudioSpace.SoundType.BTN01, audioClip = "click" }];
        Rt.Resources.Register(AudioManager.ClipResource("click"), () => AudioClip.Create("click", 500, 1, 1000));
        BuildCanvas();
        var main = Panel("Main", ScenceType.MANUE, PanelType.MAIN);
        Frames(1);
        main.SceneObject.SetActive(true);
        var btn = UiBuild.Button("Start", main.Transform, Vector2.Zero, new Vector2(200, 80), "Start", UiBuild.Light);

        main.TwingAndSound(btn.Transform, TweenEffectTypeButton.BIG);
        Assert.Equal(1, AudioManager.Instance.btnAduio.OneShotCount);
        Seconds(0.1f);
        // The effect peaks at 1.1 times the size after 0.1 s and is back at normal size by 0.3 s.
        Assert.Equal(1.1f, btn.Transform.LocalScale.X, 2);
        Seconds(0.2f);
        Assert.Equal(Vector3.One, btn.Transform.LocalScale);
    }

    /// <summary>
    /// The rows marked false, including the undefined value 42, must leave the button untouched and
    /// not fail.
    /// </summary>
    [Theory]
    [InlineData(TweenEffectTypeButton.SMALL, false)]
    [InlineData(TweenEffectTypeButton.CENTERMOVE, false)]
    [InlineData(TweenEffectTypeButton.RIGHTMOVE, false)]
    [InlineData((TweenEffectTypeButton)42, false)]
    [InlineData(TweenEffectTypeButton.BIG, true)]
    [InlineData(TweenEffectTypeButton.SHAKE, true)]
    [InlineData(TweenEffectTypeButton.LEFTMOVE, true)]
    [InlineData(TweenEffectTypeButton.ROTATEBIG, true)]
    [InlineData(TweenEffectTypeButton.ROTATESMALL, true)]
    [InlineData(TweenEffectTypeButton.ROTATEAROUNDONCE, true)]
    public void Press_effects_move_the_button_and_end_where_it_started(TweenEffectTypeButton type, bool moves)
    {
        BuildCanvas();
        // Placed away from the centre, so an effect that ended at zero instead of at its starting
        // point would be noticed.
        var btn = UiBuild.Button("Btn", Canvas.Transform, new Vector2(100, 50), new Vector2(200, 80), "", UiBuild.Light);
        var t = btn.Transform;
        var pos = t.LocalPosition;
        UIManager.Instance.ButtonDownTwirling(t, type);
        var changed = false;
        for (var i = 0; i < 20; i++)
        {
            Frames(1);
            // Collected over the frames, because an effect ends where it began and the final pose
            // alone would show no movement.
            changed |= t.LocalPosition != pos || t.LocalScale != Vector3.One || t.LocalRotation != Quaternion.Identity;
        }
        Assert.Equal(moves, changed);
        Assert.True(Vector3.Distance(pos, t.LocalPosition) < 1e-3f, $"{t.LocalPosition}");
        Assert.True(Vector3.Distance(Vector3.One, t.LocalScale) < 1e-3f, $"{t.LocalScale}");
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, t.LocalRotation)) > 0.9999f, $"{t.LocalRotation}");
    }
}
