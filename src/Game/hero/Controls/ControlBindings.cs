using System.Text.Json;
using Metroguard.Engine;

/// <summary>
/// Desktop keys layered on the touch controls. The defaults can be overridden by
/// "controls.json" in the data folder: an object of action name → key name, e.g.
/// <c>{ "MoveUp": "Up", "Jump": "Enter" }</c>. A file that cannot be read keeps the defaults.
/// </summary>
public sealed class ControlBindings
{
    public const string FileName = "controls.json";
    /// <summary>Largest settings file read; a real one is a few hundred bytes.</summary>
    public const long MaxFileBytes = 64 * SafeFile.KiB;

    public Key MoveUp = Key.W;
    public Key MoveDown = Key.S;
    public Key MoveLeft = Key.A;
    public Key MoveRight = Key.D;
    /// <summary>Flyer: push the up/down handle up (take-off and climb) or down.</summary>
    public Key FlyUp = Key.E;
    public Key FlyDown = Key.Q;
    /// <summary>Flyer: a tap on the up/down handle (lands while flying).</summary>
    public Key Fly = Key.F;
    /// <summary>Flyer: the glide button of the up/down handle (cruise on and off).</summary>
    public Key Cruise = Key.C;
    /// <summary>Climber: attack, jump, line swing.</summary>
    public Key Attack = Key.J;
    public Key Jump = Key.Space;
    public Key Swing = Key.K;
    public Key Fire = Key.L;
    /// <summary>Mech suit: board it (where offered) or leave it; fire its guns while held; launch a missile salvo.</summary>
    public Key Board = Key.B;
    public Key MechFire = Key.L;
    public Key MechMissile = Key.M;
    /// <summary>Gamepad left-stick deflections below this count as centred.</summary>
    public float StickDeadZone = 0.2f;

    private static readonly string[] Names =
        [nameof(MoveUp), nameof(MoveDown), nameof(MoveLeft), nameof(MoveRight), nameof(FlyUp), nameof(FlyDown), nameof(Fly), nameof(Cruise), nameof(Attack), nameof(Jump), nameof(Swing),
         nameof(Board), nameof(MechFire), nameof(MechMissile)];

    /// <summary>The bindings of the current runtime, read once from its data folder.</summary>
    public static ControlBindings Current
    {
        get
        {
            var rt = Runtime.Current;
            var cached = rt.Services.Get<ControlBindings>();
            if (cached is null)
            {
                cached = Load(rt.Options.DataDir);
                rt.Services.Set(cached);
            }
            return cached;
        }
    }

    /// <summary>Replaces the current runtime's bindings (tests, a settings screen).</summary>
    public static void Use(ControlBindings bindings) => Runtime.Current.Services.Set(bindings);

    public static ControlBindings Load(string? dataDir)
    {
        var b = new ControlBindings();
        if (dataDir is null) return b;
        var path = Path.Combine(dataDir, FileName);
        if (SafeFile.KindOf(path) == FileKind.Missing) return b;
        try
        {
            using var doc = JsonDocument.Parse(SafeFile.ReadAllText(path, MaxFileBytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"{path}: expected an object of action names to keys; using the default controls");
                return b;
            }
            var read = new ControlBindings();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!read.TrySet(p.Name, p.Value, out var problem))
                {
                    Log.Warning($"{path}: {problem}; using the default controls");
                    return b;
                }
            }
            return read;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path}: cannot be read ({e.Message}); using the default controls");
            return b;
        }
    }

    private bool TrySet(string name, JsonElement value, out string problem)
    {
        problem = "";
        if (string.Equals(name, nameof(StickDeadZone), StringComparison.OrdinalIgnoreCase))
        {
            if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var dz) && dz is >= 0 and < 1)
            {
                StickDeadZone = dz;
                return true;
            }
            problem = $"{nameof(StickDeadZone)} must be a number from 0 up to 1";
            return false;
        }
        var action = Array.Find(Names, n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
        if (action is null)
        {
            problem = $"unknown action '{name}' (actions: {string.Join(", ", Names)}, {nameof(StickDeadZone)})";
            return false;
        }
        // Only the name of a defined key: Enum.TryParse would also take numbers and comma lists.
        var text = value.ValueKind == JsonValueKind.String ? value.GetString()!.Trim() : null;
        if (!KeyNames.TryParse(text, out var key))
        {
            problem = $"'{action}' is set to {value.GetRawText()}, {KeyNames.Problem(text)}";
            return false;
        }
        switch (action)
        {
            case nameof(MoveUp): MoveUp = key; break;
            case nameof(MoveDown): MoveDown = key; break;
            case nameof(MoveLeft): MoveLeft = key; break;
            case nameof(MoveRight): MoveRight = key; break;
            case nameof(FlyUp): FlyUp = key; break;
            case nameof(FlyDown): FlyDown = key; break;
            case nameof(Fly): Fly = key; break;
            case nameof(Cruise): Cruise = key; break;
            case nameof(Attack): Attack = key; break;
            case nameof(Jump): Jump = key; break;
            case nameof(Swing): Swing = key; break;
            case nameof(Board): Board = key; break;
            case nameof(MechFire): MechFire = key; break;
            case nameof(MechMissile): MechMissile = key; break;
        }
        return true;
    }
}
