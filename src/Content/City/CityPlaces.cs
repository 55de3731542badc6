using System.Numerics;
using Metroguard.Content.Art.Meshes;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.City;

/// <summary>
/// The named places spawners and missions look up, set out as empty objects (and a few small
/// markers) at sensible spots: enemy groups, the tank spawner, the story and free-mode mission
/// places, the mech-suit bay, area signs, route challenges, coin spots and the missile pick-up.
/// </summary>
internal static class CityPlaces
{
    // Places are set out by the centre's indices (0 to 8 for its streets, 0 to 7 for its blocks).
    private static Vector3 Crossroads(int i, int j) =>
        new(CityPlan.StreetCenter(i + CityPlan.CoreOffset), 0, CityPlan.StreetCenter(j + CityPlan.CoreOffset));

    private static Vector3 OnBlock(int col, int row, float dx, float dz, float y = CityPlan.KerbHeight) =>
        new(CityPlan.BlockCenter(col + CityPlan.CoreOffset) + dx, y, CityPlan.BlockCenter(row + CityPlan.CoreOffset) + dz);

    private static SceneObject Place(CityLayout layout, string name, Transform? parent, Vector3 at)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = at;
        layout.AddPlace(o);
        return o;
    }

    public static void Build(CityLayout layout, CityMaterials m)
    {
        Groups(layout, m);
        Tanks(layout);
        Story(layout, m);
        FreeMode(layout);
        MechBay(layout, m);
        Signs(layout, m);
        Routes(layout);
        Coins(layout);
        Harbour(layout);
        var pickUp = Place(layout, "MissilePickUp", null, OnBlock(5, 2, 0, 0, CityPlan.KerbHeight + 0.6f));
        Place(layout, "BasicZoneBlueSA_Wep_JavelinLauncher", pickUp.Transform, pickUp.Transform.Position + new Vector3(1.5f, -0.5f, 0));
    }

    /// <summary>Local enemy groups at crossroads: "IsBorn" holds the patrol round the junction, "Npc" the members, "RoadTask" the spawn points.</summary>
    private static void Groups(CityLayout layout, CityMaterials m)
    {
        (int I, int J)[] at = [(2, 5), (5, 5), (6, 1), (1, 3), (4, 7), (7, 4)];
        var holder = Place(layout, "EnemyGroups", null, Vector3.Zero);
        for (var g = 0; g < at.Length; g++)
        {
            var c = Crossroads(at[g].I, at[g].J);
            var group = Place(layout, $"EnemyGroup_{g}", holder.Transform, c);
            var patrol = new SceneObject("IsBorn", group.Transform);
            Vector3[] ring = [new(-9, 0, -9), new(9, 0, -9), new(9, 0, 9), new(-9, 0, 9)];
            for (var k = 0; k < ring.Length; k++)
                new SceneObject($"Patrol_{k}", patrol.Transform).Transform.Position = c + ring[k];
            _ = new SceneObject("Npc", group.Transform);
            var task = new SceneObject("RoadTask", group.Transform);
            // Spawn points half a block out along each street from the junction.
            Vector3[] spokes = [new(-CityPlan.Pitch / 2, 0, 0), new(CityPlan.Pitch / 2, 0, 0), new(0, 0, -CityPlan.Pitch / 2), new(0, 0, CityPlan.Pitch / 2)];
            for (var k = 0; k < spokes.Length; k++)
                CityNetwork.Marker(task.Transform, $"RoadPoint_{k}", c + spokes[k], m);
        }
    }

    private static void Tanks(CityLayout layout)
    {
        // The tank spawner picks "BornTrans_2" while the hero is south of z = 49, else "BornTrans_1".
        var tanks = Place(layout, "TanksBorn", null, Vector3.Zero);
        Place(layout, "BornTrans_1", tanks.Transform, Crossroads(6, 8));
        Place(layout, "BornTrans_2", tanks.Transform, Crossroads(2, 0));
        Place(layout, "Tanks", tanks.Transform, Vector3.Zero);
    }

    private static void Story(CityLayout layout, CityMaterials m)
    {
        var story = Place(layout, "StoryGameCtrl", null, Vector3.Zero);
        // The move marker is seen from afar: a glowing column in front of the city hall.
        var move = Place(layout, "Mession_01MovePos", story.Transform, OnBlock(3, 3, 0, -15));
        var beacon = new SceneObject("Beacon", move.Transform);
        beacon.Transform.LocalPosition = new Vector3(0, 4, 0);
        beacon.Transform.LocalScale = new Vector3(1.2f, 8, 1.2f);
        var r = beacon.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(Vector3.One, "Beacon");
        r.SharedMaterial = m.Beacon;
        r.CastShadow = false;

        // Mission code moves "Mession_02Enemy" to the level's place and then wakes "Road".
        var enemy = Place(layout, "Mession_02Enemy", story.Transform, Vector3.Zero);
        var road = Place(layout, "Road", enemy.Transform, Vector3.Zero);
        var patrol = new SceneObject("IsBorn", road.Transform);
        Vector3[] ring = [new(-8, 0, -8), new(8, 0, -8), new(8, 0, 8), new(-8, 0, 8)];
        for (var k = 0; k < ring.Length; k++)
        {
            var p = new SceneObject($"Patrol_{k}", patrol.Transform);
            p.Transform.LocalPosition = ring[k];
        }
        _ = new SceneObject("Npc", road.Transform);
        Place(layout, "CarBornTrans", road.Transform, Vector3.Zero);
        road.SetActive(false);

        StoryStops(layout, story.Transform);
        MissionChain(layout);
    }

    /// <summary>
    /// Where each story level is fought, by level: the place its first objective names in the data
    /// asset's level table (the levels' heroes start at the central crossing, so the first levels
    /// stay a block or two away and the last ones reach further out).
    /// </summary>
    internal static readonly (int I, int J, float NorthOfCrossing)[] StoryStopAt =
    [
        (4, 4, 30), (5, 4, 0), (3, 5, 0), (3, 3, CityPlan.Pitch / 2), (6, 5, 0), (2, 4, 0),
        (4, 2, 0), (6, 6, 0), (2, 2, 0), (3, 3, 0), (7, 7, 0),
    ];

    private static void StoryStops(CityLayout layout, Transform story)
    {
        var holder = Place(layout, "StoryStops", story, Vector3.Zero);
        for (var lv = 0; lv < StoryStopAt.Length; lv++)
        {
            var (i, j, north) = StoryStopAt[lv];
            Place(layout, $"StoryStop_{lv}", holder.Transform, Crossroads(i, j) + new Vector3(0, 0, north));
        }
    }

    /// <summary>
    /// The mission levels' own places: the lesson's goal on the hero's footpath a block north of
    /// its start, the first enemy group's crossing, the search site and the hostile mech's crossing.
    /// </summary>
    private static void MissionChain(CityLayout layout)
    {
        var holder = Place(layout, "FreeModeGameMession", null, Vector3.Zero);
        // The footpath corner the hero starts on, one crossing further north.
        var corner = new Vector3(CityPlan.Street / 2 + 2, 0, -(CityPlan.Street / 2 + 2));
        Place(layout, "LessonTargetPos", holder.Transform, Crossroads(3, 4) + corner);
        Place(layout, "LessonGroupPos", holder.Transform, Crossroads(4, 3));
        Place(layout, "SearchSitePos", holder.Transform, Crossroads(3, 4));
        Place(layout, "MechPos", holder.Transform, Crossroads(4, 4));
    }

    private static void FreeMode(CityLayout layout)
    {
        var holder = Place(layout, "FreeModeGameMession_05", null, Vector3.Zero);
        Place(layout, "FreeModeMession_03Pos", holder.Transform, Crossroads(5, 3));
        Place(layout, "FreeModeMession_04Pos", holder.Transform, Crossroads(2, 6));
        Place(layout, "FreeModeMession_05Pos", holder.Transform, Crossroads(7, 6));
        Place(layout, "FreeModeMession_06Pos", holder.Transform, Crossroads(3, 1));
    }

    private static void MechBay(CityLayout layout, CityMaterials m)
    {
        var at = OnBlock(1, 6, 9, -10);
        var bay = Place(layout, "MechSuitBay", null, at);
        Place(layout, "MechSuitPos", bay.Transform, at + new Vector3(0, 0.15f, 0));
        var mb = new MeshBuilder();
        mb.Box(m.Props, at + new Vector3(0, 0.07f, 0), new Vector3(7, 0.14f, 7), Color.FromBytes(70, 72, 76));
        foreach (var s in new[] { -3.2f, 3.2f })
        {
            mb.Box(m.Props, at + new Vector3(s, 0.16f, 0), new Vector3(0.4f, 0.04f, 7), Color.FromBytes(235, 184, 40));
            mb.Box(m.Props, at + new Vector3(0, 0.16f, s), new Vector3(7, 0.04f, 0.4f), Color.FromBytes(235, 184, 40));
        }
        CityBuilder.Draw(bay, mb, "MechSuitBay", castShadow: false);
    }

    /// <summary>District signs: a post and board with the "Text" and "File" children the HUD fills in.</summary>
    private static void Signs(CityLayout layout, CityMaterials m)
    {
        (string Name, Vector3 At)[] signs =
        [
            ("AreaSign_CivicCentre", OnBlock(3, 3, 12, -18.6f)),
            ("AreaSign_Greenway", OnBlock(5, 2, 12, -18.6f)),
            ("AreaSign_MuseumQuarter", OnBlock(1, 6, 12, -18.6f)),
            ("AreaSign_Ironside", OnBlock(0, 0, 12, -18.6f)),
            ("AreaSign_Harbour", OnBlock(7, 4, 12, -18.6f)),
            // The districts round the centre (block indices past the centre's 0 to 7).
            ("AreaSign_Docklands", OnBlock(8, 4, 12, -18.6f)),
            ("AreaSign_Northside", OnBlock(3, 9, 12, -18.6f)),
            ("AreaSign_Westside", OnBlock(-2, 3, 12, -18.6f)),
        ];
        var holder = Place(layout, "AreaSigns", null, Vector3.Zero);
        var mb = new MeshBuilder();
        foreach (var (name, at) in signs)
        {
            var sign = Place(layout, name, holder.Transform, at);
            var text = new SceneObject("Text", sign.Transform);
            text.Transform.Position = at + new Vector3(0, 3.2f, -0.1f);
            var file = new SceneObject("File", sign.Transform);
            file.Transform.Position = at + new Vector3(0, 3.2f, 0);
            mb.Box(m.Props, at + new Vector3(0, 1.5f, 0), new Vector3(0.16f, 3f, 0.16f), Color.FromBytes(52, 58, 64));
            mb.Box(m.Props, at + new Vector3(0, 3.2f, 0), new Vector3(2.6f, 0.9f, 0.1f), Color.FromBytes(36, 96, 66));
        }
        CityBuilder.Draw(holder, mb, "AreaSigns", castShadow: false);
    }

    /// <summary>
    /// Route challenges: a start marker on a pavement corner of the first crossing, the pan-camera
    /// holder and the checkpoints in order at the next crossings (only the first awake).
    /// </summary>
    private static void Routes(CityLayout layout)
    {
        // Start corners keep off the footpath the hero walks from its start, but for the avenue run's.
        (Vector3 Corner, (int I, int J)[] Points)[] routes =
        [
            (new(-9, 0, -9), [(3, 4), (4, 4), (5, 4), (5, 5), (6, 5)]),
            (new(-9, 0, -9), [(1, 1), (1, 2), (2, 2), (3, 2), (3, 3), (4, 3)]),
            (new(-9, 0, -9), [(7, 7), (6, 7), (6, 6), (5, 6), (4, 6)]),
            // Straight up the avenue from the hero's start: the short run.
            (new(9, 0, -9), [(3, 5), (3, 6), (3, 7)]),
        ];
        var holder = Place(layout, "RouteChallenges", null, Vector3.Zero);
        for (var r = 0; r < routes.Length; r++)
        {
            var pts = routes[r].Points;
            var root = Place(layout, $"RouteChallenge_{r}", holder.Transform, Crossroads(pts[0].I, pts[0].J));
            new SceneObject("MessionStart", root.Transform).Transform.Position =
                Crossroads(pts[0].I, pts[0].J) + routes[r].Corner + new Vector3(0, CityPlan.KerbHeight, 0);
            var timeline = new SceneObject("TimeLine", root.Transform);
            timeline.SetActive(false);
            var ends = new SceneObject("MessionEndGroup", root.Transform);
            for (var k = 1; k < pts.Length; k++)
            {
                var cp = new SceneObject($"MessionEnd_{k}", ends.Transform);
                cp.Transform.Position = Crossroads(pts[k].I, pts[k].J);
                if (k > 1) cp.SetActive(false);
            }
            ends.SetActive(false);
        }
    }

    /// <summary>Points on the quay by each crane, for whatever comes to the harbour: "HarbourGroup/HarbourQuay_k".</summary>
    private static void Harbour(CityLayout layout)
    {
        var holder = Place(layout, "HarbourGroup", null, Vector3.Zero);
        for (var k = 0; k < CityEdge.CraneRows.Length; k++)
            Place(layout, $"HarbourQuay_{k}", holder.Transform, new Vector3(CityEdge.QuayMiddle, CityPlan.KerbHeight, CityEdge.CraneRows[k] + 9));
    }

    private static void Coins(CityLayout layout)
    {
        var holder = Place(layout, "CoinSpots", null, Vector3.Zero);
        var spots = new List<Vector3>
        {
            OnBlock(5, 2, -8, -8, 1), OnBlock(6, 2, 6, 6, 1), OnBlock(3, 3, -12, -14, 1), OnBlock(1, 6, 0, -14, 1),
            Crossroads(0, 0) + new Vector3(0, 1, 0), Crossroads(8, 8) + new Vector3(0, 1, 0),
            Crossroads(4, 2) + new Vector3(0, 1, 0), Crossroads(2, 7) + new Vector3(0, 1, 0),
        };
        // Roof tops reward the climbers: the highest roof of a few spread-out blocks.
        foreach (var (c, r) in new[] { (4, 4), (2, 2), (6, 6), (5, 3) })
        {
            var b = layout.Plan.Block(c + CityPlan.CoreOffset, r + CityPlan.CoreOffset).Buildings.OrderByDescending(x => x.Height).FirstOrDefault();
            if (b is null) continue;
            var t = b.Tiers[^1];
            spots.Add(new Vector3(t.Min.X + 2.5f, t.Top + 1, t.Min.Y + 2.5f));
        }
        for (var k = 0; k < spots.Count; k++) Place(layout, $"CoinSpot_{k}", holder.Transform, spots[k]);
    }
}
