using System.Text.Json.Nodes;
using Metroguard.Engine;

/// <summary>
/// Rebinding for the settings panel: every action of "controls.json" by name, the actions that
/// share a key, the defaults, and writing the file back (temp file, then rename) so the next
/// start reads the same keys. Escape belongs to the pause menu and is never bound.
/// </summary>
public static class ControlBindingsStore
{
    /// <summary>The rebindable actions, in the order the controls page lists them.</summary>
    public static readonly string[] Actions =
        ["MoveUp", "MoveDown", "MoveLeft", "MoveRight", "FlyUp", "FlyDown", "Fly", "Cruise", "Attack", "Jump", "Swing"];

    /// <summary>Keys the controls page does not accept: the pause key and the window's own keys.</summary>
    public static bool IsReserved(Key key) => key is Key.None or Key.Escape or Key.F3 or Key.F11 or Key.F12;

    public static Key Get(ControlBindings b, string action)
    {
        ArgumentNullException.ThrowIfNull(b);
        return action switch
        {
            "MoveUp" => b.MoveUp,
            "MoveDown" => b.MoveDown,
            "MoveLeft" => b.MoveLeft,
            "MoveRight" => b.MoveRight,
            "FlyUp" => b.FlyUp,
            "FlyDown" => b.FlyDown,
            "Fly" => b.Fly,
            "Cruise" => b.Cruise,
            "Attack" => b.Attack,
            "Jump" => b.Jump,
            "Swing" => b.Swing,
            _ => throw new ArgumentException($"unknown action '{action}'", nameof(action)),
        };
    }

    /// <summary>Binds <paramref name="action"/> to <paramref name="key"/>; false for a reserved key.</summary>
    public static bool Set(ControlBindings b, string action, Key key)
    {
        ArgumentNullException.ThrowIfNull(b);
        if (IsReserved(key)) return false;
        switch (action)
        {
            case "MoveUp": b.MoveUp = key; break;
            case "MoveDown": b.MoveDown = key; break;
            case "MoveLeft": b.MoveLeft = key; break;
            case "MoveRight": b.MoveRight = key; break;
            case "FlyUp": b.FlyUp = key; break;
            case "FlyDown": b.FlyDown = key; break;
            case "Fly": b.Fly = key; break;
            case "Cruise": b.Cruise = key; break;
            case "Attack": b.Attack = key; break;
            case "Jump": b.Jump = key; break;
            case "Swing": b.Swing = key; break;
            default: throw new ArgumentException($"unknown action '{action}'", nameof(action));
        }
        return true;
    }

    /// <summary>The other actions bound to the same key as <paramref name="action"/>.</summary>
    public static List<string> Conflicts(ControlBindings b, string action)
    {
        var key = Get(b, action);
        var list = new List<string>();
        foreach (var a in Actions)
            if (a != action && Get(b, a) == key) list.Add(a);
        return list;
    }

    /// <summary>The defaults, keeping the stick dead zone the player set.</summary>
    public static ControlBindings Defaults(ControlBindings? keepFrom = null) =>
        new() { StickDeadZone = keepFrom?.StickDeadZone ?? new ControlBindings().StickDeadZone };

    private static readonly System.Text.Json.JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>Writes the bindings to "controls.json" in <paramref name="dataDir"/>; false (with a warning) when it cannot.</summary>
    public static bool Save(string? dataDir, ControlBindings b)
    {
        ArgumentNullException.ThrowIfNull(b);
        if (dataDir is null) return true;
        var o = new JsonObject();
        foreach (var a in Actions) o[a] = Get(b, a).ToString();
        o[nameof(ControlBindings.StickDeadZone)] = b.StickDeadZone;
        var path = Path.Combine(dataDir, ControlBindings.FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            SafeFile.WriteAtomically(path, System.Text.Encoding.UTF8.GetBytes(o.ToJsonString(Indented)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path}: the controls could not be saved ({e.Message})");
            return false;
        }
    }

    /// <summary>Rebinds, puts the bindings in effect for the current runtime and saves them.</summary>
    public static bool Rebind(string action, Key key)
    {
        var b = ControlBindings.Current;
        if (!Set(b, action, key)) return false;
        ControlBindings.Use(b);
        Save(Runtime.Current.Options.DataDir, b);
        return true;
    }

    public static void ResetToDefaults()
    {
        var b = Defaults(ControlBindings.Current);
        ControlBindings.Use(b);
        Save(Runtime.Current.Options.DataDir, b);
    }
}
