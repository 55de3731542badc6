using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Metroguard.Engine;

/// <summary>
/// The desktop settings a player changes in the settings panel: window, frame cap, UI scale,
/// field of view, volumes and camera feel. Stored as JSON under its own prefs key, read once per
/// runtime; a record that cannot be read is reported once and the defaults are used.
/// </summary>
public sealed class GameSettings
{
    public const string Key = "settings";

    public static readonly int[] FrameCaps = [30, 60, 0];
    /// <summary>Window sizes offered; 0 x 0 is the size the window opened with.</summary>
    public static readonly (int W, int H)[] Resolutions = [(0, 0), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];
    public const float MinUiScale = 0.75f, MaxUiScale = 1.5f;
    public const float MinFov = 50f, MaxFov = 90f;
    public const float MinSensitivity = 0.25f, MaxSensitivity = 3f;

    public WindowMode windowMode = WindowMode.Windowed;
    public int width;
    public int height;
    public bool vSync = true;
    /// <summary>30 (the game's own target), 60, or 0 uncapped.</summary>
    public int frameCap = 30;
    public float uiScale = 1f;
    public float fieldOfView = 60f;
    public float masterVolume = 1f;
    public float musicVolume = 1f;
    public float effectsVolume = 1f;
    public float cameraSensitivity = 1f;
    public bool invertY;
    /// <summary>Gamepad buttons of the actions (their keys live in "controls.json").</summary>
    public PadBindings pad = PadBindings.Defaults();

    /// <summary>The lens the city is authored with; the setting scales the camera's own lens changes by its ratio to this.</summary>
    public const float AuthoredFov = 60f;

    public float FovFactor => fieldOfView / AuthoredFov;

    public GameSettings Clone()
    {
        var c = (GameSettings)MemberwiseClone();
        c.pad = pad.Clone();
        return c;
    }

    // ---- the runtime's copy ----

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, GameSettings> perRuntime = new();

    /// <summary>The current runtime's settings, read from its prefs on first use.</summary>
    public static GameSettings Current
    {
        get
        {
            var rt = Runtime.Current;
            if (perRuntime.TryGetValue(rt, out var s)) return s;
            s = Read(rt.Prefs);
            perRuntime.AddOrUpdate(rt, s);
            return s;
        }
    }

    /// <summary>Makes <paramref name="settings"/> the current runtime's, stores it and applies it.</summary>
    public static void Use(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var rt = Runtime.Current;
        perRuntime.AddOrUpdate(rt, settings);
        rt.Prefs.SetString(Key, settings.ToJson());
        settings.Apply(rt);
    }

    // ---- reading and writing ----

    public static GameSettings Read(PrefsStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (!prefs.HasKey(Key)) return new GameSettings();
        var where = $"{prefs.FilePath ?? PrefsStore.FileName}: '{Key}'";
        var s = Parse(prefs.GetString(Key), out var problem);
        if (problem is not null) Log.Warning($"{where}: {problem}; using the default settings");
        return s;
    }

    /// <summary>
    /// Parses a record. On any problem (not JSON, not an object, a field of the wrong kind or out of
    /// range) returns the defaults and names the problem.
    /// </summary>
    public static GameSettings Parse(string? text, out string? problem)
    {
        problem = null;
        if (text is null)
        {
            // A prefs file may set the key to null.
            problem = "the record holds no text (null)";
            return new GameSettings();
        }
        var s = new GameSettings();
        JsonNode? root;
        try { root = JsonNode.Parse(text); }
        catch (JsonException e)
        {
            problem = "cannot be read (" + e.Message + ")";
            return new GameSettings();
        }
        if (root is not JsonObject o)
        {
            problem = "expected an object of settings";
            return new GameSettings();
        }
        try
        {
            foreach (var (name, value) in o)
            {
                problem = s.TrySet(name, value);
                if (problem is not null) return new GameSettings();
            }
        }
        catch (ArgumentException)
        {
            // The object is built as it is first read: a name given twice fails there.
            problem = "a setting is given twice";
            return new GameSettings();
        }
        catch (InvalidOperationException)
        {
            problem = "holds text with half of a character (a lone surrogate escape)";
            return new GameSettings();
        }
        return s;
    }

    private string? TrySet(string name, JsonNode? value)
    {
        switch (name)
        {
            case nameof(windowMode):
                if (value is JsonValue v && v.TryGetValue<string>(out var m) && Enum.TryParse<WindowMode>(m, true, out var wm) && Enum.IsDefined(wm)
                    && !int.TryParse(m, out _))
                {
                    windowMode = wm;
                    return null;
                }
                return $"'{name}' must be one of {string.Join(", ", Enum.GetNames<WindowMode>())}";
            case nameof(width): return Int(name, value, 0, 16384, out width);
            case nameof(height): return Int(name, value, 0, 16384, out height);
            case nameof(vSync): return Bool(name, value, out vSync);
            case nameof(frameCap):
                {
                    var p = Int(name, value, 0, 1000, out frameCap);
                    if (p is null && Array.IndexOf(FrameCaps, frameCap) < 0) p = $"'{name}' must be 30, 60 or 0 (uncapped)";
                    return p;
                }
            case nameof(uiScale): return Float(name, value, MinUiScale, MaxUiScale, out uiScale);
            case nameof(fieldOfView): return Float(name, value, MinFov, MaxFov, out fieldOfView);
            case nameof(masterVolume): return Float(name, value, 0, 1, out masterVolume);
            case nameof(musicVolume): return Float(name, value, 0, 1, out musicVolume);
            case nameof(effectsVolume): return Float(name, value, 0, 1, out effectsVolume);
            case nameof(cameraSensitivity): return Float(name, value, MinSensitivity, MaxSensitivity, out cameraSensitivity);
            case nameof(invertY): return Bool(name, value, out invertY);
            case nameof(pad):
                {
                    var p = PadBindings.Parse(value, out var problem);
                    if (p is not null) pad = p;
                    return problem;
                }
            default: return $"unknown setting '{name}'";
        }
    }

    private static string? Int(string name, JsonNode? node, int min, int max, out int v)
    {
        v = 0;
        if (node is JsonValue j && j.GetValueKind() == JsonValueKind.Number && j.TryGetValue<int>(out v) && v >= min && v <= max) return null;
        v = 0;
        return $"'{name}' must be a whole number from {min} to {max}";
    }

    private static string? Float(string name, JsonNode? node, float min, float max, out float v)
    {
        v = 0;
        if (node is JsonValue j && j.GetValueKind() == JsonValueKind.Number && j.TryGetValue<double>(out var d) && double.IsFinite(d)
            && d >= min - 1e-6 && d <= max + 1e-6)
        {
            v = (float)Math.Clamp(d, min, max);
            return null;
        }
        return string.Format(CultureInfo.InvariantCulture, "'{0}' must be a number from {1} to {2}", name, min, max);
    }

    private static string? Bool(string name, JsonNode? node, out bool v)
    {
        v = false;
        if (node is JsonValue j && j.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
        {
            v = j.GetValue<bool>();
            return null;
        }
        return $"'{name}' must be true or false";
    }

    public string ToJson() => Describe().ToJsonString();

    /// <summary>The record as a JSON object (also the dump's "settings" section).</summary>
    public JsonObject Describe() => new()
    {
        [nameof(windowMode)] = windowMode.ToString(),
        [nameof(width)] = width,
        [nameof(height)] = height,
        [nameof(vSync)] = vSync,
        [nameof(frameCap)] = frameCap,
        [nameof(uiScale)] = uiScale,
        [nameof(fieldOfView)] = fieldOfView,
        [nameof(masterVolume)] = masterVolume,
        [nameof(musicVolume)] = musicVolume,
        [nameof(effectsVolume)] = effectsVolume,
        [nameof(cameraSensitivity)] = cameraSensitivity,
        [nameof(invertY)] = invertY,
        [nameof(pad)] = pad.ToJson(),
    };

    // ---- applying ----

    /// <summary>Puts every setting into effect on <paramref name="rt"/>'s window, sound, camera and HUD.</summary>
    public void Apply(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var d = DisplaySettings.Of(rt);
        var w = width > 0 && height > 0 ? width : d.Width;
        var h = width > 0 && height > 0 ? height : d.Height;
        d.Set(windowMode, w, h, vSync, frameCap, uiScale);

        var audio = AudioSystem.Of(rt);
        audio.ListenerVolume = masterVolume;
        audio.SetGroupVolume(AudioGroup.Music, musicVolume);
        audio.SetGroupVolume(AudioGroup.Effects, effectsVolume);
        // The music source joins the music group; the manager is made here if nothing has asked for it yet.
        if (AudioManager.Instance.bgAduio is { } bg && bg.IsAlive) bg.Group = AudioGroup.Music;

        foreach (var cam in rt.Scenes.FindObjectsOfType<Camera>(includeInactive: true))
            if (cam.CompareTag(Camera.MainCameraTag)) cam.FieldOfView = fieldOfView;
        foreach (var area in rt.Scenes.FindObjectsOfType<CameraRotate>(includeInactive: true))
        {
            area.sensitivity = cameraSensitivity;
            area.invertY = invertY;
        }
        rt.Module<PadActions>().Pad = pad;
        ApplyUiScale(rt);
    }

    /// <summary>The play HUD grows with the UI scale; full-screen panels shrink below 100 % and never outgrow the screen.</summary>
    private void ApplyUiScale(Runtime rt)
    {
        foreach (var canvas in rt.Scenes.FindObjectsOfType<Canvas>(includeInactive: true))
        {
            if (canvas.SceneObject.Name != HudCanvasName || canvas.Scaling != CanvasScaling.ScaleWithScreen) continue;
            canvas.ReferenceResolution = new System.Numerics.Vector2(1280, 720) / uiScale;
        }
    }

    /// <summary>Name of the play HUD's canvas.</summary>
    public const string HudCanvasName = "HUD";
}
