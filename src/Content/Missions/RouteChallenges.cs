/*
 * Builds the start pads, checkpoints and pan cameras of the city's route runs and reports their
 * progress. Build walks the children of the "RouteChallenges" place, Template fits each one with
 * triggers, light columns and components, and the accepted roots go to one MoveTartMession manager
 * as sleeping templates. Register adds Describe to the runtime's state providers; it needs no
 * manager at that time, because Describe looks it up by name on each call. The two halves share no
 * field, only the manager's object name and the child names declared on MoveTartMession.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Metroguard.Content.City;
using Metroguard.Engine;

namespace Metroguard.Content.Missions;

/// <summary>
/// Turns the city's reserved route places ("RouteChallenges/RouteChallenge_N") into challenge
/// templates — a gold start column on a pavement corner, the pan camera, a cyan column per checkpoint, each with a
/// trigger as wide as the crossing and tall enough for fliers — and sets up the manager that
/// keeps one live copy of each.
/// </summary>
public static class RouteChallenges
{
    /// <summary>
    /// Build gives the manager's object this name and Describe finds it by the same constant, so a
    /// manager under another name would vanish from the state dump.
    /// </summary>
    public const string ManagerName = "MoveTartMession";
    public const string StateName = "routes";
    /// <summary>Checkpoint trigger footprint: the crossing and its pavement corners.</summary>
    public const float TriggerWidth = 24f;
    /// <summary>Start pad footprint: a corner of the pavement, stepped on on purpose.</summary>
    public const float StartWidth = 5f;
    public const float TriggerHeight = 40f;

    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.StateProviders.Register(StateName, Describe);
    }

    /// <summary>
    /// Returns null when the city has no such place. When the place exists but Template turns down
    /// all its children, a manager is still made, with an empty template array.
    /// </summary>
    public static MoveTartMession? Build(CityLayout city)
    {
        ArgumentNullException.ThrowIfNull(city);
        if (!city.Places.TryGetValue("RouteChallenges", out var holder)) return null;
        // One pair of materials serves all the templates, since Column assigns them as shared
        // materials; altering either one later recolours each column that uses it.
        var startMat = new Material(Material.Standard, "route_start") { Color = Color.FromBytes(255, 196, 64, 90), EmissionColor = Color.FromBytes(200, 140, 20), Mode = RenderMode.Fade };
        var checkMat = new Material(Material.Standard, "route_checkpoint") { Color = Color.FromBytes(90, 220, 255, 110), EmissionColor = Color.FromBytes(40, 170, 230), Mode = RenderMode.Fade };
        var templates = new List<SceneObject>();
        for (var i = 0; i < holder.ChildCount; i++)
        {
            var root = holder.GetChild(i).SceneObject;
            if (Template(root, city, startMat, checkMat)) templates.Add(root);
        }
        var manager = new SceneObject(ManagerName).AddComponent<MoveTartMession>();
        manager.mession = [.. templates];
        return manager;
    }

    /// <summary>
    /// Checks for the start, the time line and at least one checkpoint before changing anything, so
    /// a root that is turned down keeps its objects as they were and is only logged.
    /// </summary>
    private static bool Template(SceneObject root, CityLayout city, Material startMat, Material checkMat)
    {
        var t = root.Transform;
        var start = t.Find(MoveTartMession.StartName)?.SceneObject;
        var timeLine = t.Find(MoveTartMession.TimeLineName)?.SceneObject;
        var group = t.Find(MoveTartMession.EndGroupName);
        if (start is null || timeLine is null || group is null || group.ChildCount == 0)
        {
            Log.Warning($"route challenge \"{root.Name}\" lacks its start, time line or checkpoints; left out");
            return false;
        }
        Trigger(start, StartWidth);
        Column(start, startMat, 2.4f, 14f);
        start.AddComponent<MessionStartItem>();
        // The start sleeps inside the template. Describe reads an active start as "waiting", so a
        // copy reports that stage only once its start has been switched on.
        start.SetActive(false);
        // Child order matters here: Describe reports a checkpoint by its index in this group, so
        // reordering the children changes the reported numbers.
        for (var k = 0; k < group.ChildCount; k++)
        {
            var cp = group.GetChild(k).SceneObject;
            Trigger(cp, TriggerWidth);
            Column(cp, checkMat, 3f, 26f);
            cp.AddComponent<MessionEndItem>();
        }

        var pan = new SceneObject("MessionCamerra", timeLine.Transform);
        var cam = pan.AddComponent<Camera>();
        // The lens values are read from the main camera once, at build time. Without a main camera
        // the new one keeps its own defaults.
        if (city.MainCamera?.GetComponent<Camera>() is { } main)
        {
            cam.FieldOfView = main.FieldOfView;
            cam.NearClip = main.NearClip;
            cam.FarClip = main.FarClip;
            cam.ClearColor = main.ClearColor;
        }
        pan.AddComponent<MessionCamerra>();
        // The template itself stays asleep: the manager wakes its copies.
        root.SetActive(false);
        return true;
    }

    private static void Trigger(SceneObject o, float width)
    {
        o.Layer = CityLayers.ShotPass;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(width, TriggerHeight, width);
        // The centre sits at 40 / 2 - 2 = 18, so the box reaches from 2 below the object's origin
        // to 38 above it and still catches something standing slightly lower than the marker.
        box.Center = new Vector3(0, TriggerHeight / 2 - 2, 0);
    }

    private static void Column(SceneObject o, Material mat, float width, float height)
    {
        var c = new SceneObject("Column", o.Transform);
        // Raising the child by half its height stands the column on its parent's origin: a height
        // of 14 puts the centre at 7.
        c.Transform.LocalPosition = new Vector3(0, height / 2, 0);
        var r = c.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(new Vector3(width, height, width), "RouteColumn");
        r.SharedMaterial = mat;
        r.CastShadow = false;
    }

    /// <summary>The "routes" section of a state dump: runs finished, and each live copy's stage and next checkpoint.</summary>
    public static JsonObject? Describe()
    {
        // Gives null, and so no section, before Build has made a manager or once that manager is
        // no longer alive.
        var m = SceneObject.Find(ManagerName)?.GetComponent<MoveTartMession>();
        if (m is null || !m.IsAlive) return null;
        var copies = new JsonArray();
        foreach (var c in m.Copies())
        {
            var start = c.Transform.Find(MoveTartMession.StartName);
            var group = c.Transform.Find(MoveTartMession.EndGroupName);
            var next = -1;
            // The loop stops at the first active child, because next is then no longer negative.
            // With three checkpoints and only the first switched off, next is 1; it stays -1 when
            // the group is missing, asleep or has no active child.
            if (group is not null && group.SceneObject.ActiveSelf)
                for (var k = 0; k < group.ChildCount && next < 0; k++)
                    if (group.GetChild(k).SceneObject.ActiveSelf) next = k;
            // An active start wins over the checkpoints: a copy with both its start and checkpoint
            // 0 active is "waiting", though nextCheckpoint still says 0.
            var stage = start is not null && start.SceneObject.ActiveSelf ? "waiting" : next >= 0 ? "running" : "idle";
            copies.Add(new JsonObject
            {
                ["position"] = new JsonArray(MathF.Round(c.Transform.Position.X, 2), MathF.Round(c.Transform.Position.Z, 2)),
                ["stage"] = stage,
                ["nextCheckpoint"] = next,
                ["checkpoints"] = group?.ChildCount ?? 0,
            });
        }
        return new JsonObject
        {
            ["templates"] = m.mession.Length,
            ["succeeded"] = m.succeeded,
            ["running"] = m.isStart,
            ["copies"] = copies,
        };
    }
}
