using System.Numerics;
using System.Text.Json.Nodes;
using Metroguard.Content.City;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using Modularity;

namespace Metroguard.Content.Missions;

/// <summary>
/// The mission levels of mode 1 placed in the city: one component per level (the flying lessons,
/// an enemy group, a search, a rogue mech, the clearing mission that repeats from level 4 on), each
/// with its configuration array of hint images, arrows, groups and targets, and the hint canvas
/// beside the stick the lessons use.
/// </summary>
public static class MissionChain
{
    public const string HolderName = "FreeModeGameMession";
    public const string ClearingName = "FreeModeGameMession_05";
    public const string HintCanvasName = "MissionHintCanvas";
    public const string StateName = "mission";
    public const int LessonSoldiers = 3;
    public const int SearchCrates = 3;
    public const string LessonTargetName = "LessonTarget";
    public const string SearchSiteName = "SearchSite";
    public const string HostileMechName = "RogueMech";
    public const int MechLevel = 3;

    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.StateProviders.Register(StateName, Describe);
    }

    /// <summary>Builds the mission levels on the city's places; their components sleep outside mode 1.</summary>
    public static void Build(CityLayout city, ManagerVars vars)
    {
        ArgumentNullException.ThrowIfNull(city);
        ArgumentNullException.ThrowIfNull(vars);
        if (!city.Places.TryGetValue(HolderName, out var holder) || !city.Places.TryGetValue(ClearingName, out var clearing)) return;
        var flyer = Gamemanager.Instance.player?.GetComponent<FlyStickLink>() is { joystick: { } stick } && stick.SceneObject.ActiveSelf;
        var keys = ControlBindings.Current;
        var (upKey, downKey) = flyer ? (KeyLabels.Of(keys.FlyUp), KeyLabels.Of(keys.FlyDown)) : (KeyLabels.Of(keys.MoveUp), KeyLabels.Of(keys.MoveDown));

        var beacon = new Material(Material.Standard, "mission_beacon") { Color = Color.FromBytes(255, 200, 70, 110), EmissionColor = Color.FromBytes(220, 150, 30), Mode = RenderMode.Fade };
        var crateMat = new Material(Material.Standard, "mission_crate") { Color = Color.FromBytes(150, 104, 60), EmissionColor = Color.FromBytes(60, 36, 10) };

        var hints = Hints(flyer, upKey, downKey);
        var lessonTarget = Marker(LessonTargetName, holder, Find(holder, "LessonTargetPos"), beacon, 2.2f, 12f);
        lessonTarget.SetActive(false);
        var lessonGroup = GroupCopy(city, holder, "LessonGroup", LessonSoldiers);
        var clearGroup = GroupCopy(city, clearing, "ClearingGroup", 0);
        var site = SearchSite(holder, Find(holder, "SearchSitePos"), beacon, crateMat);
        var mech = vars.GameType == FreeModeGameMession.MissionMode && vars.storyGameLV == MechLevel ? RogueMech(holder, Find(holder, "MechPos")) : null;

        var o = holder.SceneObject;
        var lessons = o.AddComponent<FreeModeGameMession_01>();
        lessons.messionFreeModeConfig = Steps(
            (0, Step(flyer ? $"Flight lesson: push the handle up ({upKey}) to take off" : $"First lesson: push the stick up ({upKey}) to run", hints.Up, null, hints.UpArrow)),
            (1, Step(flyer ? $"Now push the handle down ({downKey}) to come down" : $"Now pull the stick down ({downKey}) to back off", hints.Down, null, hints.DownArrow)),
            (2, Step("Reach the gold marker up the avenue", lessonTarget, null, null)));

        var group = o.AddComponent<FreeModeGameMession_02>();
        group.messionFreeModeConfig = Steps((2, Step("Clear the soldiers at the crossing", lessonGroup, Find(holder, "LessonGroupPos")?.SceneObject, null)));

        var search = o.AddComponent<FreeModeGameMession_03>();
        search.messionFreeModeConfig = Steps((0, Step($"Search the {SearchCrates} crates at the crossing", site, site.Transform.Find("Beacon")?.SceneObject, null)));

        var rogue = o.AddComponent<FreeModeGameMession_04>();
        rogue.messionFreeModeConfig = Steps((4, Step("Destroy the rogue mech", mech, Wreck(holder, Find(holder, "MechPos"), crateMat), null)));

        var clear = clearing.SceneObject.AddComponent<FreeModeGameMession_05>();
        clear.messionFreeModeConfig = Steps((5, Step(FreeModeGameMession_05.Text, clearGroup, null, null)));
        BuildTracker();
    }

    private static Transform? Find(Transform holder, string name) => holder.Find(name);

    public const string TrackerCanvasName = "MissionTrackerCanvas";

    /// <summary>
    /// The objective list under the health bars, clear of the recover button: a dark panel with a gold heading and
    /// one line per objective, shown while a level runs.
    /// </summary>
    public static MessionTracker BuildTracker()
    {
        var canvas = UiBuild.Canvas(TrackerCanvasName, sortOrder: 5);
        canvas.Scaling = CanvasScaling.ScaleWithScreen;
        canvas.Match = Hud.HudBuilder.FitHeight;
        var panel = UiBuild.Anchored("Objectives", canvas.Transform, new Vector2(0, 1), new Vector2(104, -104), new Vector2(470, 150));
        var face = UiBuild.Image(panel, Color.FromBytes(16, 20, 30, 190), catchesPointer: false);
        face.Sprite = Art.IconKit.Shared.Sprite("panel");
        face.Type = ImageType.Sliced;
        var head = UiBuild.Anchored("Heading", panel, new Vector2(0, 1), new Vector2(16, -8), new Vector2(440, 28));
        var title = head.SceneObject.AddComponent<Text>();
        title.Value = "OBJECTIVES";
        title.FontSize = 20;
        title.Bold = true;
        title.Color = Color.FromBytes(255, 196, 64);
        title.Alignment = TextAlignment.MiddleLeft;
        title.RaycastTarget = false;
        var body = UiBuild.Anchored("Lines", panel, new Vector2(0, 1), new Vector2(16, -40), new Vector2(440, 104));
        var lines = body.SceneObject.AddComponent<Text>();
        lines.FontSize = 22;
        lines.Color = UiBuild.Light;
        lines.Alignment = TextAlignment.UpperLeft;
        lines.RaycastTarget = false;
        var tracker = canvas.SceneObject.AddComponent<MessionTracker>();
        tracker.text = lines;
        tracker.panel = panel.SceneObject;
        return tracker;
    }

    private static MessionFreeModeConfig Step(string text, SceneObject? main, SceneObject? second, SceneObject? arrow) =>
        new() { finishInfo = text, specialGo_01 = main, specialGo_02 = second, specialGo_03 = arrow };

    /// <summary>Seven entries, the given ones filled in and the rest empty.</summary>
    private static MessionFreeModeConfig[] Steps(params (int Index, MessionFreeModeConfig Step)[] filled)
    {
        var steps = new MessionFreeModeConfig[FreeModeGameMession.Steps];
        for (var i = 0; i < steps.Length; i++) steps[i] = new MessionFreeModeConfig();
        foreach (var (i, s) in filled) steps[i] = s;
        return steps;
    }

    /// <summary>A glowing column seen from afar, with nothing to collide with.</summary>
    private static SceneObject Marker(string name, Transform parent, Transform? at, Material mat, float width, float height)
    {
        var o = new SceneObject(name, parent);
        if (at is not null) o.Transform.Position = at.Position;
        var c = new SceneObject("Column", o.Transform);
        c.Transform.LocalPosition = new Vector3(0, height / 2, 0);
        var r = c.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(new Vector3(width, height, width), "MissionColumn");
        r.SharedMaterial = mat;
        r.CastShadow = false;
        return o;
    }

    /// <summary>
    /// A copy of the story levels' mission group ("Mession_02Enemy/Road": soldiers, jeeps, tanks, a
    /// car) under a root of its own, asleep until its mission wakes the root. Its roster rows are
    /// its own, so counts set for one mission never show in another.
    /// </summary>
    private static SceneObject? GroupCopy(CityLayout city, Transform parent, string name, int soldiers)
    {
        if (!city.Places.TryGetValue(StoryGameCtrl.EnemyName, out var story)) return null;
        var root = new SceneObject(name, parent);
        root.SetActive(false);
        var copy = SceneObject.Instantiate(story.SceneObject, Vector3.Zero, Quaternion.Identity, root.Transform);
        copy.Name = StoryGameCtrl.EnemyName;
        copy.Transform.LocalPosition = Vector3.Zero;
        var road = copy.Transform.Find("Road");
        if (road?.SceneObject.GetComponent<BornEnemyGroup>() is { } g)
        {
            var rows = new BornEnemyConfig[g.bornEnemyConfig.Length];
            for (var i = 0; i < rows.Length; i++)
                rows[i] = new BornEnemyConfig { lv = g.bornEnemyConfig[i].lv, enemy = g.bornEnemyConfig[i].enemy, enemyCount = i == 0 ? soldiers : 0 };
            g.bornEnemyConfig = rows;
        }
        road?.SceneObject.SetActive(true);
        return root;
    }

    /// <summary>The search site: a beacon and crates spread over the crossing; the beacon stays when the crates are searched.</summary>
    private static SceneObject SearchSite(Transform parent, Transform? at, Material beacon, Material crateMat)
    {
        var site = new SceneObject(SearchSiteName, parent);
        if (at is not null) site.Transform.Position = at.Position;
        var b = Marker("Beacon", site.Transform, null, beacon, 1.2f, 9f);
        b.Transform.LocalPosition = Vector3.Zero;
        Vector3[] spots = [new(-5, 0, 4), new(5.5f, 0, -3), new(-2, 0, -6)];
        for (var k = 0; k < SearchCrates; k++)
        {
            var crate = new SceneObject($"Crate_{k}", site.Transform);
            crate.Transform.LocalPosition = spots[k % spots.Length];
            var box = new SceneObject("Box", crate.Transform);
            box.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
            var r = box.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Box(new Vector3(0.9f, 0.9f, 0.9f), "SearchCrate");
            r.SharedMaterial = crateMat;
            crate.AddComponent<MessionSearchItem>();
        }
        site.SetActive(false);
        return site;
    }

    /// <summary>A hostile copy of the mech suit: it cannot be boarded, and the hero's shots hit it.</summary>
    private static SceneObject RogueMech(Transform parent, Transform? at)
    {
        var mech = Mech.MechContent.Place(at?.Position ?? Vector3.Zero, 180);
        mech.Name = HostileMechName;
        mech.Tag = HitProtocol.TagEnemy;
        mech.Transform.SetParent(parent, true);
        mech.SetActive(false);
        return mech;
    }

    /// <summary>What is left of the mech: a heap of scrap, shown when the mech goes.</summary>
    private static SceneObject Wreck(Transform parent, Transform? at, Material mat)
    {
        var wreck = new SceneObject("MechWreck", parent);
        if (at is not null) wreck.Transform.Position = at.Position;
        (Vector3 At, Vector3 Size)[] parts = [(new(0, 0.4f, 0), new(2.6f, 0.8f, 1.8f)), (new(0.6f, 1.0f, 0.3f), new(1.2f, 0.5f, 1.1f)), (new(-1.1f, 0.3f, -0.9f), new(0.8f, 0.6f, 0.7f))];
        foreach (var (p, size) in parts)
        {
            var piece = new SceneObject("Scrap", wreck.Transform);
            piece.Transform.LocalPosition = p;
            var r = piece.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Box(size, "MechScrap");
            r.SharedMaterial = mat;
        }
        wreck.SetActive(false);
        return wreck;
    }

    /// <summary>
    /// The lesson hints beside the stick the lessons use (the flyer's handle bottom right, else the
    /// movement stick bottom left): a panel that blinks until the player does what it says, and an
    /// arrow that bobs the way to push.
    /// </summary>
    private static (SceneObject Up, SceneObject UpArrow, SceneObject Down, SceneObject DownArrow) Hints(bool flyer, string upKey, string downKey)
    {
        var canvas = UiBuild.Canvas(HintCanvasName, sortOrder: 6);
        canvas.Scaling = CanvasScaling.ScaleWithScreen;
        canvas.Match = Hud.HudBuilder.FitHeight;
        var corner = flyer ? new Vector2(1, 0) : new Vector2(0, 0);
        // The stick's centre: 40 in from the corner and half its 320 area.
        var centre = new Vector2(flyer ? -200 : 200, 200);
        var anchor = UiBuild.Anchored("LessonHints", canvas.Transform, corner, centre, Vector2.Zero);
        anchor.Pivot = new Vector2(0.5f, 0.5f);
        var up = Hint(anchor, "HintUp", "HOLD " + upKey, new Vector2(0, -160));
        var upArrow = Arrow(anchor, "ArrowUp", new Vector2(0, 70), 0);
        var down = Hint(anchor, "HintDown", "HOLD " + downKey, new Vector2(0, -160));
        var downArrow = Arrow(anchor, "ArrowDown", new Vector2(0, -40), 180);
        foreach (var o in new[] { up, upArrow, down, downArrow }) o.SetActive(false);
        return (up, upArrow, down, downArrow);
    }

    private static SceneObject Hint(RectTransform parent, string name, string text, Vector2 at)
    {
        var rt = UiBuild.Rect(name, parent, at, new Vector2(200, 64));
        var img = UiBuild.Image(rt, Color.FromBytes(255, 196, 64, 235), catchesPointer: false);
        img.Sprite = Art.IconKit.Shared.Sprite("button");
        img.Type = ImageType.Sliced;
        UiBuild.Text("Label", rt, Vector2.Zero, new Vector2(190, 56), text, 30, Color.FromBytes(24, 26, 34)).Bold = true;
        return rt.SceneObject;
    }

    private static SceneObject Arrow(RectTransform parent, string name, Vector2 at, float turn)
    {
        var rt = UiBuild.Rect(name, parent, at, new Vector2(72, 72));
        rt.LocalEulerAngles = new Vector3(0, 0, turn);
        var img = UiBuild.Image(rt, Color.FromBytes(255, 214, 90, 245), catchesPointer: false);
        img.Sprite = Art.IconKit.Shared.Sprite("arrow");
        return rt.SceneObject;
    }

    /// <summary>
    /// The "mission" section of a state dump: the mode and level, and for the mission or story level
    /// being played its step, the place it sends the player to, the enemies left and the board text.
    /// </summary>
    public static JsonObject? Describe()
    {
        var vars = GameManager.Instance.manager;
        if (vars is null) return null;
        var o = new JsonObject { ["mode"] = vars.GameType, ["level"] = vars.storyGameLV };
        foreach (var m in SceneObject.FindObjectsOfType<FreeModeLevelMession>())
        {
            if (!m.IsRunning) continue;
            o["kind"] = m.GetType().Name;
            o["step"] = m.StepIndex;
            o["target"] = Point(m.TargetPosition);
            o["enemiesLeft"] = m.EnemiesLeft;
            o["done"] = m.BoardShown;
            o["board"] = m.board;
            return o;
        }
        if (SceneObject.Find(StoryLevels.PlaceName)?.GetComponent<StoryGameCtrl>() is { IsAlive: true } story)
        {
            o["kind"] = nameof(StoryGameCtrl);
            o["step"] = story.Objective;
            o["target"] = Point(story.TargetPosition);
            o["enemiesLeft"] = story.EnemiesLeft;
            o["done"] = story.Done;
            o["board"] = story.msg;
        }
        return o;
    }

    private static JsonArray? Point(Vector3? p) =>
        p is { } v ? new JsonArray(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2)) : null;
}
