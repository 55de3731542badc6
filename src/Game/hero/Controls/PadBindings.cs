using System.Text.Json.Nodes;
using Metroguard.Engine;

/// <summary>
/// Gamepad buttons for the actions of "controls.json": a bound button held down holds the
/// action's key, so every reader of the keys answers the pad too. Start is the pause button and
/// is never bound. Kept in the settings record.
/// </summary>
public sealed class PadBindings
{
    private readonly Dictionary<string, GamepadButton?> map = new(StringComparer.Ordinal);

    /// <summary>
    /// The left stick moves and the HUD's own pad buttons attack, jump, swing and fire the skills,
    /// so by default only the flyer's handle is bound, on buttons no flyer HUD button uses:
    /// A climbs, B sinks, Y taps the handle, the left stick's click cruises.
    /// </summary>
    public static PadBindings Defaults()
    {
        var p = new PadBindings();
        p.map["FlyUp"] = GamepadButton.South;
        p.map["FlyDown"] = GamepadButton.East;
        p.map["Fly"] = GamepadButton.North;
        p.map["Cruise"] = GamepadButton.LeftStick;
        return p;
    }

    public static bool IsReserved(GamepadButton b) => b == GamepadButton.Start;

    public GamepadButton? Get(string action) => map.TryGetValue(action, out var b) ? b : null;

    /// <summary>Binds (or with null unbinds) <paramref name="action"/>; false for an unknown action or the reserved button.</summary>
    public bool Set(string action, GamepadButton? button)
    {
        if (Array.IndexOf(ControlBindingsStore.Actions, action) < 0) return false;
        if (button is { } b && IsReserved(b)) return false;
        map[action] = button;
        return true;
    }

    public List<string> Conflicts(string action)
    {
        var list = new List<string>();
        if (Get(action) is not { } b) return list;
        foreach (var a in ControlBindingsStore.Actions)
            if (a != action && Get(a) == b) list.Add(a);
        return list;
    }

    public PadBindings Clone()
    {
        var p = new PadBindings();
        foreach (var (k, v) in map) p.map[k] = v;
        return p;
    }

    public JsonObject ToJson()
    {
        var o = new JsonObject();
        foreach (var a in ControlBindingsStore.Actions) o[a] = Get(a)?.ToString() ?? "";
        return o;
    }

    /// <summary>Reads an object of action → button name ("" unbinds); actions it leaves out keep their defaults.</summary>
    public static PadBindings? Parse(JsonNode? node, out string? problem)
    {
        problem = null;
        if (node is not JsonObject o)
        {
            problem = "'pad' must be an object of action names to gamepad buttons";
            return null;
        }
        var p = Defaults();
        foreach (var (action, value) in o)
        {
            if (Array.IndexOf(ControlBindingsStore.Actions, action) < 0)
            {
                problem = $"'pad' names an unknown action '{action}'";
                return null;
            }
            if (value is not JsonValue v || !v.TryGetValue<string>(out var name))
            {
                problem = $"'pad.{action}' must be a gamepad button name";
                return null;
            }
            if (name.Length == 0)
            {
                p.map[action] = null;
                continue;
            }
            if (!Enum.TryParse<GamepadButton>(name, true, out var b) || !Enum.IsDefined(b) || int.TryParse(name, out _) || IsReserved(b))
            {
                problem = $"'pad.{action}' has no gamepad button named '{name}' (buttons: {string.Join(", ", Enum.GetNames<GamepadButton>().Where(n => n != nameof(GamepadButton.Start)))})";
                return null;
            }
            p.map[action] = b;
        }
        return p;
    }

    /// <summary>A button's name as the controls page shows it.</summary>
    public static string Name(GamepadButton? b) => b switch
    {
        null => "-",
        GamepadButton.LeftShoulder => "L-Shoulder",
        GamepadButton.RightShoulder => "R-Shoulder",
        GamepadButton.LeftStick => "L-Stick",
        GamepadButton.RightStick => "R-Stick",
        GamepadButton.DpadUp => "D-Up",
        GamepadButton.DpadDown => "D-Down",
        GamepadButton.DpadLeft => "D-Left",
        GamepadButton.DpadRight => "D-Right",
        { } x => x.ToString(),
    };
}

/// <summary>Holds each action's key while its pad button is held, at the start of every frame.</summary>
public sealed class PadActions : EngineModule
{
    private readonly bool[] held = new bool[ControlBindingsStore.Actions.Length];
    private readonly Key[] heldKey = new Key[ControlBindingsStore.Actions.Length];

    public PadBindings Pad { get; set; } = PadBindings.Defaults();

    private int heldCount;

    public override void FrameStart()
    {
        var input = Runtime.Input;
        // Nothing to do without a pad unless a button was held when it went away.
        if (!input.GamepadConnected && heldCount == 0) return;
        var keys = ControlBindings.Current;
        var actions = ControlBindingsStore.Actions;
        for (var i = 0; i < actions.Length; i++)
        {
            var down = input.GamepadConnected && Pad.Get(actions[i]) is { } b && input.GetButton(b);
            if (down == held[i]) continue;
            if (down)
            {
                heldKey[i] = ControlBindingsStore.Get(keys, actions[i]);
                input.SetKey(heldKey[i], true);
            }
            else input.SetKey(heldKey[i], false);
            held[i] = down;
            heldCount += down ? 1 : -1;
        }
    }
}
