using System.Numerics;
using System.Text.Json.Nodes;
using Metroguard.Engine;

namespace Metroguard.Content.Autopilot;

/// <summary>
/// What a bot may see of the game, read-only: the scene, the HUD and panel state the game
/// reports, the hero and the enemies where a player sees them, the camera's heading and the
/// buttons on screen that a click would reach.
/// </summary>
public sealed class BotView
{
    private readonly Runtime rt;
    private JsonObject? state;
    private int stateFrame = -1;
    private int tagFrame = -1;
    private readonly List<SceneObject> scratch = new();
    private readonly HashSet<SceneObject> seen = new();
    private readonly List<Vector3> enemies = new();
    private readonly List<Vector3> group = new();
    private readonly List<Vector3> markers = new();
    private Vector3? hero;
    private SceneObject? camera;

    public BotView(Runtime rt) => this.rt = rt ?? throw new ArgumentNullException(nameof(rt));

    public int Frame => rt.Time.FrameCount;
    /// <summary>Unscaled seconds since the start.</summary>
    public double Now => rt.Time.UnscaledNow;
    public string Scene => rt.Scenes.Active.Name;
    public Vector2 ScreenSize => new(rt.Screen.Width, rt.Screen.Height);

    /// <summary>The game's reported state (HUD, panels, mission board...), read once a frame at most.</summary>
    public JsonObject State
    {
        get
        {
            if (stateFrame != Frame || state is null)
            {
                state = rt.StateProviders.Collect();
                stateFrame = Frame;
            }
            return state;
        }
    }

    /// <summary>A number at a path of <see cref="State"/> ("survival/wave"), or null.</summary>
    public double? Number(string path) => Node(path) is JsonValue v ? AsNumber(v) : null;

    public static double? AsNumber(JsonNode? n)
    {
        if (n is not JsonValue v) return null;
        if (v.TryGetValue<double>(out var d)) return d;
        if (v.TryGetValue<float>(out var f)) return f;
        if (v.TryGetValue<int>(out var i)) return i;
        if (v.TryGetValue<long>(out var l)) return l;
        return null;
    }

    public bool? Flag(string path) => Node(path) is JsonValue v && v.TryGetValue<bool>(out var b) ? b : null;

    public string? Text(string path) => Node(path) is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>The node at a path of the reported state; only the section named first is asked for (once a frame).</summary>
    public JsonNode? Node(string path)
    {
        var parts = path.Split('/');
        var n = Section(parts[0]);
        for (var i = 1; i < parts.Length; i++)
        {
            if (n is not JsonObject o || !o.TryGetPropertyValue(parts[i], out n)) return null;
        }
        return n;
    }

    private readonly Dictionary<string, JsonNode?> sections = new(StringComparer.Ordinal);
    private int sectionsFrame = -1;

    private JsonNode? Section(string name)
    {
        if (sectionsFrame != Frame)
        {
            sections.Clear();
            sectionsFrame = Frame;
        }
        if (!sections.TryGetValue(name, out var n)) sections[name] = n = rt.StateProviders.CollectOne(name);
        return n;
    }

    /// <summary>The panels on show as "SCENE/PANEL".</summary>
    public void OpenPanels(List<string> into)
    {
        into.Clear();
        if (Node("game/openPanels") is not JsonArray a) return;
        foreach (var p in a)
            if (p is JsonObject o) into.Add($"{o["scene"]}/{o["panel"]}");
    }

    private void ReadTags()
    {
        if (tagFrame == Frame) return;
        tagFrame = Frame;
        hero = null;
        camera = null;
        enemies.Clear();
        group.Clear();
        markers.Clear();
        foreach (var o in rt.Scenes.AllObjects(false))
        {
            if (o.Tag == "Player") hero ??= o.Transform.Position;
            else if (o.Tag == "MainCamera") camera ??= o;
            else if (o.Tag == "Enemy")
            {
                enemies.Add(o.Transform.Position);
                if (o.GetComponentInParent<Modularity.BornEnemyGroup>() is not null) group.Add(o.Transform.Position);
            }
            else if (o.Name == MarkerName) markers.Add(o.Transform.Position);
        }
        // At the wheel the hero is put away: a player sees the car instead.
        if (hero is null && Flag("hero/driving") == true && Node("cars") is JsonArray cars)
        {
            foreach (var c in cars)
            {
                if (c is JsonObject car && car["driven"] is JsonValue d && d.TryGetValue<bool>(out var driven) && driven &&
                    car["position"] is JsonArray { Count: >= 3 } p && AsNumber(p[0]) is { } x && AsNumber(p[1]) is { } y && AsNumber(p[2]) is { } z)
                {
                    hero = new Vector3((float)x, (float)y, (float)z);
                    break;
                }
            }
        }
    }

    /// <summary>Where the hero stands (the car it drives), or null when there is none in the scene.</summary>
    public Vector3? Hero
    {
        get
        {
            ReadTags();
            return hero;
        }
    }

    /// <summary>Enemies in play, nearest first from <paramref name="from"/>, within <paramref name="range"/>.</summary>
    public void Enemies(List<Vector3> into, Vector3 from, float range)
    {
        ReadTags();
        into.Clear();
        foreach (var e in enemies)
            if (Vector3.DistanceSquared(e, from) <= range * range) into.Add(e);
        into.Sort((a, b) => Vector3.DistanceSquared(a, from).CompareTo(Vector3.DistanceSquared(b, from)));
    }

    /// <summary>Name of the beacons that mark where a level sends the hero.</summary>
    public const string MarkerName = "Beacon";

    /// <summary>Enemies of a level's group (the squad an objective names), nearest first.</summary>
    public void GroupEnemies(List<Vector3> into, Vector3 from) => Nearest(group, into, from);

    /// <summary>Objective beacons on show, nearest first.</summary>
    public void Markers(List<Vector3> into, Vector3 from) => Nearest(markers, into, from);

    private void Nearest(List<Vector3> all, List<Vector3> into, Vector3 from)
    {
        ReadTags();
        into.Clear();
        into.AddRange(all);
        into.Sort((a, b) => Vector3.DistanceSquared(a, from).CompareTo(Vector3.DistanceSquared(b, from)));
    }

    /// <summary>The main camera's flat forward and right, or null without a camera.</summary>
    public (Vector3 Forward, Vector3 Right)? CameraAxes
    {
        get
        {
            ReadTags();
            var cam = camera;
            if (cam is null || !cam.IsAlive) return null;
            var f = cam.Transform.Forward;
            var r = cam.Transform.Right;
            f.Y = 0;
            r.Y = 0;
            if (f.LengthSquared() < 1e-6f || r.LengthSquared() < 1e-6f) return null;
            return (Vector3.Normalize(f), Vector3.Normalize(r));
        }
    }

    /// <summary>Buttons a click would reach now: active, interactable and not covered by another panel.</summary>
    public void Buttons(List<string> into)
    {
        into.Clear();
        var ui = rt.Module<UIModule>();
        ui.UpdateLayout();
        scratch.Clear();
        foreach (var c in ui.Canvases)
        {
            if (!c.IsActiveAndEnabled || c.WorldSpace) continue;
            Collect(c.SceneObject.Transform);
        }
        seen.Clear();
        foreach (var o in scratch)
        {
            // A canvas inside another is walked twice.
            if (!seen.Add(o)) continue;
            if (o.Transform is not RectTransform rect) continue;
            var hit = ui.Raycast(UIGeometry.ScreenCenter(rect));
            if (hit is null) continue;
            for (var t = hit.SceneObject.Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject != o) continue;
                into.Add(o.Name);
                break;
            }
        }
    }

    private void Collect(Transform t)
    {
        var o = t.SceneObject;
        if (!o.IsAlive || !o.ActiveInHierarchy) return;
        if (o.GetComponent<Selectable>() is { } s && s.IsInteractable()) scratch.Add(o);
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    /// <summary>Screen centre of the named widget (name or path end), if one is on show.</summary>
    public Vector2? WidgetCenter(string name)
    {
        var ui = rt.Module<UIModule>();
        ui.UpdateLayout();
        return ui.FindWidget(name) is { Transform: RectTransform rect } ? UIGeometry.ScreenCenter(rect) : null;
    }
}
