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
    /// <summary>Attack (strong man and climber), jump and line swing (climber).</summary>
    public Key Attack = Key.J;
    public Key Jump = Key.Space;
    public Key Swing = Key.K;
    public Key Fire = Key.L;
    /// <summary>Mech suit: board it (where offered) or leave it; fire its guns while held; launch a missile salvo.</summary>
    public Key Board = Key.T;
    public Key MechFire = Key.L;
    public Key MechMissile = Key.M;
    /// <summary>Gamepad left-stick deflections below this count as centred.</summary>
    public float StickDeadZone = 0.2f;

    // ---- HUD buttons: keys and gamepad buttons (the mouse's left button attacks, its right one aims) ----
    /// <summary>The hero's skill buttons, left to right as the HUD shows them.</summary>
    public Key Skill1 = Key.Alpha1;
    public Key Skill2 = Key.Alpha2;
    public Key Skill3 = Key.Alpha3;
    public Key Skill4 = Key.Alpha4;
    public Key Skill5 = Key.Alpha5;
    /// <summary>Brawler: pick up what is in reach, or throw what is carried.</summary>
    public Key Grab = Key.G;
    /// <summary>Brawler: get into the car at hand, or out of the one driven.</summary>
    public Key Drive = Key.V;
    /// <summary>Flyer: switch the primary fire (gatling, laser) and the secondary weapon (rockets, drones).</summary>
    public Key PrimaryMode = Key.X;
    public Key SecondaryMode = Key.Z;
    public Key ClearCrime = Key.B;
    /// <summary>Restore life (the brawler's heal button).</summary>
    public Key Recover = Key.H;
    public Key Settings = Key.Escape;
    public GamepadButton PadAttack = GamepadButton.RightTrigger;
    public GamepadButton PadAim = GamepadButton.LeftTrigger;
    public GamepadButton PadJump = GamepadButton.South;
    public GamepadButton PadSwing = GamepadButton.East;
    public GamepadButton PadSkill1 = GamepadButton.DpadLeft;
    public GamepadButton PadSkill2 = GamepadButton.DpadUp;
    public GamepadButton PadSkill3 = GamepadButton.DpadRight;
    public GamepadButton PadSkill4 = GamepadButton.DpadDown;
    public GamepadButton PadSkill5 = GamepadButton.RightStick;
    public GamepadButton PadGrab = GamepadButton.North;
    public GamepadButton PadDrive = GamepadButton.West;
    public GamepadButton PadPrimaryMode = GamepadButton.RightShoulder;
    public GamepadButton PadSecondaryMode = GamepadButton.LeftShoulder;
    public GamepadButton PadClearCrime = GamepadButton.Select;
    public GamepadButton PadRecover = GamepadButton.LeftStick;
    public GamepadButton PadSettings = GamepadButton.Start;

    private static readonly string[] HudKeyNames =
        [nameof(Skill1), nameof(Skill2), nameof(Skill3), nameof(Skill4), nameof(Skill5), nameof(Grab), nameof(Drive), nameof(PrimaryMode),
         nameof(SecondaryMode), nameof(ClearCrime), nameof(Recover), nameof(Settings)];

    private static readonly string[] HudPadNames =
        [nameof(PadAttack), nameof(PadAim), nameof(PadJump), nameof(PadSwing), nameof(PadSkill1), nameof(PadSkill2), nameof(PadSkill3),
         nameof(PadSkill4), nameof(PadSkill5), nameof(PadGrab), nameof(PadDrive), nameof(PadPrimaryMode), nameof(PadSecondaryMode),
         nameof(PadClearCrime), nameof(PadRecover), nameof(PadSettings)];

    /// <summary>The key bound to an action of the HUD block, or <see cref="Key.None"/> for a name outside it.</summary>
    public Key HudKey(string action) => action switch
    {
        nameof(Skill1) => Skill1,
        nameof(Skill2) => Skill2,
        nameof(Skill3) => Skill3,
        nameof(Skill4) => Skill4,
        nameof(Skill5) => Skill5,
        nameof(Grab) => Grab,
        nameof(Drive) => Drive,
        nameof(PrimaryMode) => PrimaryMode,
        nameof(SecondaryMode) => SecondaryMode,
        nameof(ClearCrime) => ClearCrime,
        nameof(Recover) => Recover,
        nameof(Settings) => Settings,
        nameof(Attack) => Attack,
        nameof(Jump) => Jump,
        nameof(Swing) => Swing,
        _ => Key.None,
    };

    /// <summary>The pad button of a HUD action ("Skill1" reads <see cref="PadSkill1"/>); false for an action without one.</summary>
    public bool TryPadButton(string action, out GamepadButton button)
    {
        button = action switch
        {
            nameof(Attack) => PadAttack,
            "Aim" => PadAim,
            nameof(Jump) => PadJump,
            nameof(Swing) => PadSwing,
            nameof(Skill1) => PadSkill1,
            nameof(Skill2) => PadSkill2,
            nameof(Skill3) => PadSkill3,
            nameof(Skill4) => PadSkill4,
            nameof(Skill5) => PadSkill5,
            nameof(Grab) => PadGrab,
            nameof(Drive) => PadDrive,
            nameof(PrimaryMode) => PadPrimaryMode,
            nameof(SecondaryMode) => PadSecondaryMode,
            nameof(ClearCrime) => PadClearCrime,
            nameof(Recover) => PadRecover,
            nameof(Settings) => PadSettings,
            _ => (GamepadButton)(-1),
        };
        if (button >= 0) return true;
        button = default;
        return false;
    }

    private bool TrySetHud(string action, Key key)
    {
        switch (action)
        {
            case nameof(Skill1): Skill1 = key; break;
            case nameof(Skill2): Skill2 = key; break;
            case nameof(Skill3): Skill3 = key; break;
            case nameof(Skill4): Skill4 = key; break;
            case nameof(Skill5): Skill5 = key; break;
            case nameof(Grab): Grab = key; break;
            case nameof(Drive): Drive = key; break;
            case nameof(PrimaryMode): PrimaryMode = key; break;
            case nameof(SecondaryMode): SecondaryMode = key; break;
            case nameof(ClearCrime): ClearCrime = key; break;
            case nameof(Recover): Recover = key; break;
            case nameof(Settings): Settings = key; break;
            default: return false;
        }
        return true;
    }

    private bool TrySetPad(string action, GamepadButton b)
    {
        switch (action)
        {
            case nameof(PadAttack): PadAttack = b; break;
            case nameof(PadAim): PadAim = b; break;
            case nameof(PadJump): PadJump = b; break;
            case nameof(PadSwing): PadSwing = b; break;
            case nameof(PadSkill1): PadSkill1 = b; break;
            case nameof(PadSkill2): PadSkill2 = b; break;
            case nameof(PadSkill3): PadSkill3 = b; break;
            case nameof(PadSkill4): PadSkill4 = b; break;
            case nameof(PadSkill5): PadSkill5 = b; break;
            case nameof(PadGrab): PadGrab = b; break;
            case nameof(PadDrive): PadDrive = b; break;
            case nameof(PadPrimaryMode): PadPrimaryMode = b; break;
            case nameof(PadSecondaryMode): PadSecondaryMode = b; break;
            case nameof(PadClearCrime): PadClearCrime = b; break;
            case nameof(PadRecover): PadRecover = b; break;
            case nameof(PadSettings): PadSettings = b; break;
            default: return false;
        }
        return true;
    }
    // ---- end of the HUD block ----

    private static readonly string[] Names =
        [nameof(MoveUp), nameof(MoveDown), nameof(MoveLeft), nameof(MoveRight), nameof(FlyUp), nameof(FlyDown), nameof(Fly), nameof(Cruise), nameof(Attack), nameof(Jump), nameof(Swing),
         nameof(Board), nameof(MechFire), nameof(MechMissile), .. HudKeyNames, .. HudPadNames];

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
        string text;
        try { text = SafeFile.ReadAllText(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path}: cannot be read ({e.Message}); using the default controls");
            return b;
        }
        return Parse(text, path);
    }

    /// <summary>The bindings <paramref name="text"/> names; on any problem one warning naming <paramref name="path"/>, and the defaults.</summary>
    public static ControlBindings Parse(string text, string path)
    {
        var b = new ControlBindings();
        try
        {
            using var doc = JsonDocument.Parse(text);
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
        catch (JsonException e)
        {
            Log.Warning($"{path}: cannot be read ({e.Message}); using the default controls");
            return b;
        }
        catch (InvalidOperationException)
        {
            // An escape such as "\ud800" is valid JSON but no text.
            Log.Warning($"{path}: a name or key holds half of a character (a lone surrogate escape); using the default controls");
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
        if (Array.IndexOf(HudPadNames, action) >= 0)
        {
            if (!PadNames.TryParse(text, out var pad))
            {
                problem = $"'{action}' is set to {value.GetRawText()}, not a gamepad button (buttons: {PadNames.Known})";
                return false;
            }
            return TrySetPad(action, pad);
        }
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
            default: return TrySetHud(action, key);
        }
        return true;
    }
}
