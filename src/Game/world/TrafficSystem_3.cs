using System.Collections;
using Metroguard.Engine;
using Modularity;

/// <summary>
/// Pedestrian spawner of one footpath: every 3 to 5 s it walks its route "_01" (from the start or
/// from the middle, in turn) and puts a pedestrian on the last off-screen point before the path
/// comes into view, while fewer than <see cref="count"/> of its pedestrians live.
/// </summary>
public sealed class TrafficSystem_3 : Behaviour
{
    public const string NpcHolderName = "Npc";
    public const float MinPeriod = 3f;
    public const float MaxPeriod = 5f;
    /// <summary>A standing figure's reach: a pedestrian spawned there is not in any view.</summary>
    public const float SpawnClearance = 1.2f;

    public float m_Radius = 1f;
    public Transform? bornTraffic;
    public SceneObject?[] npc = [];
    public List<SceneObject> enemyList = new();
    public int count = 2;
    public bool isS;

    private Transform? route;
    private Transform? holder;
    private RoadPoint?[] points = [];

    protected override void OnStart()
    {
        route = Transform.Find(TrafficSystem_2.RouteName);
        holder = Transform.Find(NpcHolderName) ?? new SceneObject(NpcHolderName, Transform).Transform;
        if (route is null) return;
        points = new RoadPoint?[route.ChildCount];
        for (var i = 0; i < points.Length; i++) points[i] = route.GetChild(i).SceneObject.GetComponent<RoadPoint>();
        StartRoutine(BornNpc());
    }

    private IEnumerator BornNpc()
    {
        yield return Wait.Seconds(TrafficView.SiblingIndex(Transform) * 0.01f);
        while (true)
        {
            // Checked once the camera has moved for the frame and the frame's culling is done: the
            // unit is first drawn a frame on, the margins cover that frame's turn.
            yield return Wait.EndOfFrame;
            TrySpawn();
            yield return Wait.Seconds(Rand.Range(MinPeriod, MaxPeriod));
        }
    }

    /// <summary>One walk of the route; returns the spawned pedestrian or null.</summary>
    public SceneObject? TrySpawn()
    {
        if (route is null || holder is null) return null;
        var start = isS ? 0 : points.Length / 2;
        isS = !isS;
        var i = TrafficView.SpawnIndex(points, start, enemyList.Count < count, SpawnClearance, TrafficView.TurnMargin, TrafficView.TurnSlope);
        return i < 0 ? null : Spawn(i, points[i]!);
    }

    private SceneObject? Spawn(int index, RoadPoint at)
    {
        var n = 0;
        for (var k = 0; k < npc.Length; k++) if (npc[k] is not null) n++;
        if (n == 0) return null;
        var pick = Rand.Range(0, n);
        SceneObject? template = null;
        for (var k = 0; k < npc.Length && template is null; k++)
            if (npc[k] is { } c && pick-- == 0) template = c;
        var o = Instantiate(template!, at.Transform.Position, System.Numerics.Quaternion.Identity, holder);
        if (o.GetComponent<FootpathWalker>() is { } walk)
        {
            walk.route = route;
            walk.moveIndex = (index + 1) % points.Length;
            walk.spawner = this;
            walk.FaceTarget();
        }
        o.SetActive(true);
        enemyList.Add(o);
        TrafficStats.Of(Runtime.Current).pedestriansSpawned++;
        TrafficFirstFrame.Of(Runtime.Current).Watch(o, SpawnClearance);
        return o;
    }
}
