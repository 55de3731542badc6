/*
 * Turns a settings record into display text and steps it one notch at a time, without touching the
 * window, sound or prefs. SetPanel walks All to find its widgets, shows Value for each row, and
 * passes the copy returned by Step to GameSettings.Use. List rows wrap round at their ends, number
 * rows stop at their limits, and on/off rows flip. The row name ties these together, so a new
 * option needs its constant, an entry in All and a case in Title, Value and Step.
 */
using System.Globalization;
using Metroguard.Engine;

/// <summary>
/// The settings panel's option rows: what each shows and how its arrows step it. Every step
/// stays inside the range the settings record accepts.
/// </summary>
public static class SettingsOptions
{
    /// <summary>
    /// These strings are also the names of the row widgets that SetPanel searches for, so changing
    /// one means renaming its widget.
    /// </summary>
    public const string WindowModeRow = "WindowMode", ResolutionRow = "Resolution", VSyncRow = "VSync", FrameCapRow = "FrameCap";
    public const string UiScaleRow = "UiScale", FovRow = "FieldOfView", MasterRow = "MasterVolume", MusicRow = "MusicVolume";
    public const string EffectsRow = "EffectsVolume", SensitivityRow = "CameraSensitivity", InvertYRow = "InvertY";

    public static readonly string[] All =
        [WindowModeRow, ResolutionRow, VSyncRow, FrameCapRow, UiScaleRow, FovRow, MasterRow, MusicRow, EffectsRow, SensitivityRow, InvertYRow];

    public static string Title(string row) => row switch
    {
        WindowModeRow => "Window mode",
        ResolutionRow => "Resolution",
        VSyncRow => "Vertical sync",
        FrameCapRow => "Frame cap",
        UiScaleRow => "UI scale",
        FovRow => "Field of view",
        MasterRow => "Master volume",
        MusicRow => "Music volume",
        EffectsRow => "Effects volume",
        SensitivityRow => "Camera sensitivity",
        InvertYRow => "Invert camera Y",
        _ => row,
    };

    /// <summary>
    /// Resolution needs both sizes above zero, the same test GameSettings.Apply makes: 1280 with
    /// height 0 reads "As opened". An unknown row gives an empty text.
    /// </summary>
    public static string Value(GameSettings s, string row)
    {
        ArgumentNullException.ThrowIfNull(s);
        // Keeps the decimal point the same in every system language.
        var c = CultureInfo.InvariantCulture;
        return row switch
        {
            WindowModeRow => s.windowMode switch
            {
                WindowMode.Borderless => "Borderless",
                WindowMode.Fullscreen => "Full screen",
                _ => "Windowed",
            },
            ResolutionRow => s.width > 0 && s.height > 0 ? string.Format(c, "{0} x {1}", s.width, s.height) : "As opened",
            VSyncRow => s.vSync ? "On" : "Off",
            FrameCapRow => s.frameCap == 0 ? "Uncapped" : s.frameCap.ToString(c) + " fps",
            UiScaleRow => Percent(s.uiScale),
            FovRow => s.fieldOfView.ToString("0", c) + "°",
            MasterRow => Percent(s.masterVolume),
            MusicRow => Percent(s.musicVolume),
            EffectsRow => Percent(s.effectsVolume),
            SensitivityRow => s.cameraSensitivity.ToString("0.00", c) + "x",
            InvertYRow => s.invertY ? "On" : "Off",
            _ => "",
        };
    }

    /// <summary>
    /// Rounds away float residue: 0.95 shows as "95 %".
    /// </summary>
    private static string Percent(float v) => MathF.Round(v * 100).ToString("0", CultureInfo.InvariantCulture) + " %";

    /// <summary>A copy of <paramref name="s"/> with <paramref name="row"/> stepped once forward (+1) or back (-1).</summary>
    public static GameSettings Step(GameSettings s, string row, int dir)
    {
        ArgumentNullException.ThrowIfNull(s);
        // The caller's record stays unchanged; Clone copies the pad bindings as well, so the two
        // records do not share them.
        var n = s.Clone();
        // Reduces any size of dir to a single step: 5 acts as 1.
        var d = Math.Sign(dir);
        switch (row)
        {
            // The 3 takes the mode values to run from 0 to 2; a new mode needs it raised.
            case WindowModeRow: n.windowMode = (WindowMode)Wrap((int)n.windowMode + d, 3); break;
            case ResolutionRow:
                {
                    var list = GameSettings.Resolutions;
                    // Both sizes must match an entry. A stored 1024 x 768 is not listed and gives
                    // -1, so a step forward lands on entry 0, the size as opened.
                    var i = Array.FindIndex(list, r => r.W == n.width && r.H == n.height);
                    (n.width, n.height) = list[Wrap(i + d, list.Length)];
                    break;
                }
            // A switch has two states, so both arrows do the same.
            case VSyncRow: n.vSync = !n.vSync; break;
            case FrameCapRow:
                {
                    var caps = GameSettings.FrameCaps;
                    // Forward runs 30, 60, uncapped, then 30 again.
                    n.frameCap = caps[Wrap(Array.IndexOf(caps, n.frameCap) + d, caps.Length)];
                    break;
                }
            // The last argument of Clamp repeats the step, so the result lands on the same grid
            // the arrows move on.
            case UiScaleRow: n.uiScale = Clamp(n.uiScale + 0.05f * d, GameSettings.MinUiScale, GameSettings.MaxUiScale, 0.05f); break;
            case FovRow: n.fieldOfView = Clamp(n.fieldOfView + 5 * d, GameSettings.MinFov, GameSettings.MaxFov, 5); break;
            case MasterRow: n.masterVolume = Clamp(n.masterVolume + 0.1f * d, 0, 1, 0.1f); break;
            case MusicRow: n.musicVolume = Clamp(n.musicVolume + 0.1f * d, 0, 1, 0.1f); break;
            case EffectsRow: n.effectsVolume = Clamp(n.effectsVolume + 0.1f * d, 0, 1, 0.1f); break;
            case SensitivityRow: n.cameraSensitivity = Clamp(n.cameraSensitivity + 0.25f * d, GameSettings.MinSensitivity, GameSettings.MaxSensitivity, 0.25f); break;
            case InvertYRow: n.invertY = !n.invertY; break;
        }
        // An unknown row falls through the switch and comes back as an unchanged copy.
        return n;
    }

    /// <summary>An unknown value (-1) steps to the first entry going forward and the last going back.</summary>
    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    /// <summary>
    /// Snaps to a multiple of step, then limits, so repeated steps do not gather float error and a
    /// value between notches gets back on the grid. A stored field of view of 62 stepped up is 67,
    /// 67 / 5 rounds to 13, giving 65; from 90 the step gives 95, cut back to 90.
    /// </summary>
    private static float Clamp(float v, float min, float max, float step) => Math.Clamp(MathF.Round(v / step) * step, min, max);

    /// <summary>A key's name as the controls page shows it.</summary>
    public static string KeyName(Key k) => k switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(k - Key.Alpha0)).ToString(CultureInfo.InvariantCulture),
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.LeftAlt => "L Alt",
        Key.RightAlt => "R Alt",
        _ => k.ToString(),
    };

    /// <summary>An action's name as the controls page shows it.</summary>
    public static string ActionTitle(string action) => action switch
    {
        "MoveUp" => "Move forward",
        "MoveDown" => "Move back",
        "MoveLeft" => "Move left",
        "MoveRight" => "Move right",
        "FlyUp" => "Fly up",
        "FlyDown" => "Fly down",
        "Fly" => "Take off / land",
        "Cruise" => "Cruise",
        "Attack" => "Attack",
        "Jump" => "Jump",
        "Swing" => "Line swing",
        _ => action,
    };
}
