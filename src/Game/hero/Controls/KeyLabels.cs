/*
 * Turns key and pad button values into short caption text for button badges. Two Of overloads do
 * it by switch, and values with no case of their own fall back to the enum name.
 */
using Metroguard.Engine;

/// <summary>Short captions of keys and pad buttons for the HUD's button badges.</summary>
public static class KeyLabels
{
    /// <summary>
    /// Digits are computed: Alpha3 lies 3 past Alpha0, so '0' + 3 gives "3". Left and right
    /// modifiers share one caption.
    /// </summary>
    public static string Of(Key k) => k switch
    {
        Key.None => "",
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (k - Key.Alpha0))).ToString(),
        Key.Escape => "Esc",
        Key.Enter => "Enter",
        Key.Backspace => "Bksp",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        _ => k.ToString(),
    };

    /// <summary>
    /// Face buttons get letters by position, so South reads "A" and North reads "Y".
    /// </summary>
    public static string Of(GamepadButton b) => b switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.LeftStick => "LS",
        GamepadButton.RightStick => "RS",
        GamepadButton.Start => "Start",
        GamepadButton.Select => "Back",
        GamepadButton.DpadUp => "D-Up",
        GamepadButton.DpadDown => "D-Dn",
        GamepadButton.DpadLeft => "D-Lt",
        GamepadButton.DpadRight => "D-Rt",
        _ => b.ToString(),
    };
}
