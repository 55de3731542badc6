namespace Metroguard.Engine;

/// <summary>
/// Key names as users write them in settings files and input scripts: the name of a defined
/// <see cref="Key"/> (any case) or one of a few common aliases. Nothing else is a key: not a
/// number, not a list of names, not a name with invisible characters around it.
/// </summary>
public static class KeyNames
{
    private static readonly Dictionary<string, Key> byName = Build();

    /// <summary>Every name that <see cref="TryParse"/> accepts apart from the aliases, for messages.</summary>
    public static string Known { get; } = "A-Z, Alpha0-Alpha9, Space, Enter, Escape, Tab, Backspace, "
        + "LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, Up, Down, Left, Right, F1-F12";

    private static Dictionary<string, Key> Build()
    {
        var d = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k != Key.None) d[k.ToString()] = k;
        }
        d["Esc"] = Key.Escape;
        d["Return"] = Key.Enter;
        d["Shift"] = Key.LeftShift;
        d["Ctrl"] = Key.LeftControl;
        d["Control"] = Key.LeftControl;
        d["Alt"] = Key.LeftAlt;
        return d;
    }

    /// <summary>The key named exactly <paramref name="name"/> (ignoring case), never <see cref="Key.None"/>.</summary>
    public static bool TryParse(string? name, out Key key)
    {
        key = Key.None;
        return name is not null && byName.TryGetValue(name, out key);
    }

    /// <summary>Why <paramref name="name"/> is not a key, as a short phrase for a message.</summary>
    public static string Problem(string? name) =>
        name is not null && (name.Contains(',', StringComparison.Ordinal) || name.Contains('+', StringComparison.Ordinal))
            ? "one key only, not a list"
            : $"not a key (keys: {Known})";
}
