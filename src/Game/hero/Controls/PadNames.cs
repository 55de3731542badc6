using Metroguard.Engine;

/// <summary>Gamepad button names as settings files write them: the name of a defined button, any case.</summary>
public static class PadNames
{
    private static readonly Dictionary<string, GamepadButton> byName = Enum.GetValues<GamepadButton>()
        .ToDictionary(static b => b.ToString(), static b => b, StringComparer.OrdinalIgnoreCase);

    public static string Known { get; } = string.Join(", ", Enum.GetNames<GamepadButton>());

    public static bool TryParse(string? name, out GamepadButton button)
    {
        button = default;
        return name is not null && byName.TryGetValue(name, out button);
    }
}
