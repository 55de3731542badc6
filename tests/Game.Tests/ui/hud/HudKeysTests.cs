/*
 * Feeds keys, pad buttons and pointer input to HudKeys and checks which HUD buttons get pressed
 * and what their badges say. The constructor builds the buttons and binds them to actions, and
 * each one appends its name to a shared list, so tests can compare both the order and the number
 * of presses. Binding order matters: two buttons share Skill1 and two share Grab, and the first
 * one that is shown and usable wins.
 */
using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.Ui;

namespace Metroguard.Game.Tests.Ui;

/// <summary>Keys, pad buttons and mouse clicks pressing HUD buttons, and the badges naming them.</summary>
public sealed class HudKeysTests : GameTest
{
    private readonly HudKeys keys;
    private readonly List<string> pressed = new();
    private readonly Button skill, hidden, catchBtn, throwBtn, attack;

    public HudKeysTests()
    {
        var canvas = UiBuild.Canvas("Canvas");
        // A fully transparent image over the whole screen, made before the panel; clicks that miss
        // the buttons land here.
        var area = UiBuild.Fill(HudKeys.CameraAreaName, canvas.Transform);
        UiBuild.Image(area, Color.FromBytes(255, 255, 255, 0));
        var panel = UiBuild.Rect("Panel", canvas.Transform, Vector2.Zero, UiBuild.PanelSize);
        keys = panel.SceneObject.AddComponent<HudKeys>();
        skill = Make(panel, "Skill", new Vector2(300, 0));
        hidden = Make(panel, "Hidden", new Vector2(300, 100));
        hidden.SceneObject.SetActive(false);
        catchBtn = Make(panel, "Catch", new Vector2(300, -100));
        throwBtn = Make(panel, "Throw", new Vector2(300, -200));
        attack = Make(panel, "Attack", new Vector2(500, -200));
        // The hidden button is bound to Skill1 ahead of the visible one, so a key press has to
        // skip it.
        keys.Bind(hidden, "Skill1");
        keys.Bind(skill, "Skill1");
        keys.Bind(catchBtn, "Grab");
        keys.Bind(throwBtn, "Grab");
        keys.Bind(attack, HudKeys.AttackAction);
        Frames(1);
    }

    private Button Make(RectTransform parent, string name, Vector2 at)
    {
        var rt = UiBuild.Rect(name, parent, at, new Vector2(80, 80));
        UiBuild.Image(rt, Color.White);
        UiBuild.Text(HudKeys.BadgeName, rt, Vector2.Zero, new Vector2(40, 20), "", 14, Color.White);
        var b = rt.SceneObject.AddComponent<Button>();
        b.OnClick.AddListener(() => pressed.Add(name));
        return b;
    }

    private void Tap(Key k)
    {
        Rt.Input.SetKey(k, true);
        Frames(1);
        Rt.Input.SetKey(k, false);
        Frames(1);
    }

    /// <summary>
    /// Leaves the gamepad connected afterwards, unlike the button, which is released.
    /// </summary>
    private void Pad(GamepadButton b)
    {
        Rt.Input.GamepadConnected = true;
        Rt.Input.SetButton(b, true);
        Frames(1);
        Rt.Input.SetButton(b, false);
        Frames(1);
    }

    private static string Badge(Button b) => b.Transform.Find(HudKeys.BadgeName)!.SceneObject.GetComponent<Text>()!.Value;

    [Fact]
    public void A_key_presses_the_first_shown_usable_button_of_its_action_once()
    {
        Tap(Key.Alpha1);
        Assert.Equal(["Skill"], pressed);
        // Grab catches while catching is possible, else throws.
        Tap(Key.G);
        catchBtn.Interactable = false;
        // Catch can no longer be used, so the same key falls through to Throw, the next button
        // bound to Grab.
        Tap(Key.G);
        Assert.Equal(["Skill", "Catch", "Throw"], pressed);
        skill.Interactable = false;
        // One Skill1 button is hidden and the other not interactable, so nothing is pressed and
        // the count stays at 3.
        Tap(Key.Alpha1);
        Assert.Equal(3, pressed.Count);
        // Paused (a panel is open): the keys leave the HUD alone.
        skill.Interactable = true;
        Rt.Time.TimeScale = 0;
        Tap(Key.Alpha1);
        Assert.Equal(3, pressed.Count);
    }

    [Fact]
    public void Pad_buttons_press_the_same_buttons_and_switch_the_badges_to_pad_names()
    {
        Assert.Equal("1", Badge(skill));
        Assert.Equal("G", Badge(catchBtn));
        Pad(GamepadButton.DpadLeft);
        Pad(GamepadButton.RightTrigger);
        Assert.Equal(["Skill", "Attack"], pressed);
        Assert.True(keys.padLast);
        Assert.Equal("D-Lt", Badge(skill));
        Assert.Equal("RT", Badge(attack));
        // W belongs to none of the buttons bound here, so a keyboard press alone is enough to
        // bring the key names back.
        Tap(Key.W);
        Assert.Equal("1", Badge(skill));
        Assert.Equal("J", Badge(attack));
    }

    [Fact]
    public void Rebound_keys_from_the_settings_file_drive_the_buttons_and_their_badges()
    {
        // The lower-case "dpaddown" must be read as DpadDown, so the case of a pad name does not
        // matter.
        File.WriteAllText(Path.Combine(DataDir, ControlBindings.FileName), """{ "Skill1": "F5", "PadSkill1": "dpaddown" }""");
        ControlBindings.Use(ControlBindings.Load(DataDir));
        // Bound after the new bindings are in use, while the skill button was bound before; the
        // older one must still change its badge to F5.
        keys.Bind(Make((RectTransform)skill.Transform.Parent!, "Late", new Vector2(0, 0)), "Skill2");
        Frames(1);
        Assert.Equal("F5", Badge(skill));
        Tap(Key.Alpha1);
        Assert.Empty(pressed);
        Tap(Key.F5);
        Pad(GamepadButton.DpadDown);
        Assert.Equal(["Skill", "Skill"], pressed);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(40f, false)]
    public void A_click_on_the_open_screen_attacks_and_a_drag_does_not(float drag, bool attacks)
    {
        // Clear of the buttons, whose left edges start at x = 640 + 300 - 40 = 900. A shift of 0
        // counts as a click and one of 40 as a drag.
        var at = new Vector2(400, 500);
        Rt.Input.SetPointer(0, true, at);
        Frames(1);
        Rt.Input.SetPointer(0, true, at + new Vector2(drag, 0));
        Frames(1);
        Rt.Input.SetPointer(0, false, at + new Vector2(drag, 0));
        Frames(1);
        Assert.Equal(attacks ? ["Attack"] : Array.Empty<string>(), pressed);
    }

    [Fact]
    public void A_click_on_a_button_presses_only_that_button()
    {
        // The skill button sits at (300, 0) from the centre of a 1280x720 screen.
        var at = new Vector2(940, 360);
        Rt.Input.SetPointer(0, true, at);
        Frames(1);
        Rt.Input.SetPointer(0, false, at);
        Frames(1);
        // The click must not also reach the open screen behind the button, which would add an
        // Attack.
        Assert.Equal(["Skill"], pressed);
    }

    [Fact]
    public void Holding_the_right_mouse_button_or_the_pad_aim_widens_the_lock_box_until_released()
    {
        var overlay = new SceneObject("SecoundUi").AddComponent<SecoundUi>();
        keys.aimOverlay = overlay;
        Rt.Input.MouseRight = true;
        Frames(1);
        Assert.Equal(HudKeys.AimArea, overlay.Arear);
        Rt.Input.MouseRight = false;
        Frames(1);
        // Releasing the button brings the lock box back to 0.8 by 0.8.
        Assert.Equal(new Vector2(0.8f, 0.8f), overlay.Arear);
        Rt.Input.GamepadConnected = true;
        Rt.Input.SetButton(GamepadButton.LeftTrigger, true);
        Frames(1);
        Assert.Equal(HudKeys.AimArea, overlay.Arear);
        // Aiming only changes the overlay and presses no HUD button.
        Assert.Empty(pressed);
    }

    /// <summary>
    /// Triangle is not a known button name, a number is not accepted in place of a name, and South
    /// is a pad button given where a keyboard key belongs.
    /// </summary>
    [Theory]
    [InlineData("""{ "PadGrab": "Triangle" }""")]
    [InlineData("""{ "PadGrab": "3" }""")]
    [InlineData("""{ "Skill1": "South" }""")]
    public void A_bad_pad_or_key_name_is_reported_with_the_file_and_keeps_the_defaults(string json)
    {
        var path = Path.Combine(DataDir, ControlBindings.FileName);
        File.WriteAllText(path, json);
        var b = ControlBindings.Load(DataDir);
        // The warning has to contain the full path, so a player can find the file to correct.
        Assert.Contains(Logs.Warnings, w => w.Contains(path, StringComparison.Ordinal));
        Assert.Equal(GamepadButton.North, b.PadGrab);
        Assert.Equal(Key.Alpha1, b.Skill1);
    }
}
