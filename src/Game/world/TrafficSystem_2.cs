using System.Collections;
using Metroguard.Engine;
using Modularity;

/// <summary>
/// Car spawner of one road: every few seconds it walks its route "_01" and puts a car on the last
/// off-screen point before the route comes into view, while fewer than <see cref="count"/> cars
/// live under its child "Car".
/// </summary>
public sealed class TrafficSystem_2 : Behaviour
{
    public const string RouteName = "_01";
    public const string CarHolderName = "Car";
    public const float Period = 5f;
    /// <summary>Half the length of the longest body plus a margin: a car spawned there is not in any view.</summary>
    public const float SpawnClearance = 3.2f;
    /// <summary>No new car closer than this to one of the route's cars.</summary>
    public const float SpawnSpacing = 7f;

    public float m_Radius = 1f;
    public Transform[] bornTraffic = [];
    /// <summary>Car templates, picked uniformly.</summary>
    public SceneObject?[] Car = [];
    /// <summary>The most cars alive on this route.</summary>
    public int count = 3;

    private Transform? route;
    private Transform? holder;
    private RoadPoint?[] points = [];

    protected override void OnStart()
    {
        route = Transform.Find(RouteName);
        holder = Transform.Find(CarHolderName) ?? new SceneObject(CarHolderName, Transform).Transform;
        if (route is null) return;
        points = new RoadPoint?[route.ChildCount];
        for (var i = 0; i < points.Length; i++) points[i] = route.GetChild(i).SceneObject.GetComponent<RoadPoint>();
        StartRoutine(BornCar());
    }

    private IEnumerator BornCar()
    {
        yield return Wait.Seconds(TrafficView.SiblingIndex(Transform) * 0.01f);
        var step = Wait.Seconds(Period);
        while (true)
        {
            // Checked once the camera has moved for the frame and the frame's culling is done: the
            // unit is first drawn a frame on, the margins cover that frame's turn.
            yield return Wait.EndOfFrame;
            TrySpawn();
            yield return step;
        }
    }

    /// <summary>One walk of the route; returns the spawned car or null.</summary>
    public SceneObject? TrySpawn()
    {
        if (route is null || holder is null) return null;
        var i = TrafficView.SpawnIndex(points, 0, holder.ChildCount < count, SpawnClearance);
        return i < 0 ? null : Spawn(i, points[i]!);
    }

    private SceneObject? Spawn(int index, RoadPoint at)
    {
        // Never on top of a car still standing there.
        var spot = at.Transform.Position;
        for (var k = 0; k < holder!.ChildCount; k++)
            if (TrafficCar.FlatDistance(holder.GetChild(k).Position, spot) < SpawnSpacing) return null;
        var n = 0;
        for (var k = 0; k < Car.Length; k++) if (Car[k] is not null) n++;
        if (n == 0) return null;
        var pick = Rand.Range(0, n);
        SceneObject? template = null;
        for (var k = 0; k < Car.Length && template is null; k++)
            if (Car[k] is { } c && pick-- == 0) template = c;
        var next = points[(index + 1) % points.Length]!.Transform.Position;
        var pos = at.Transform.Position;
        var dir = next - pos;
        var rot = System.Numerics.Quaternion.Identity;
        // Facing the next point, so the first frames do not show a car swinging round.
        if (dir.X * dir.X + dir.Z * dir.Z > 1e-4f) rot = MathX.Euler(0, MathF.Atan2(dir.X, dir.Z) * MathX.Rad2Deg, 0);
        var car = Instantiate(template!, pos, rot, holder);
        if (car.GetComponent<TrafficCar>() is { } drive)
        {
            drive.move = route;
            drive.moveIndex = index;
        }
        TrafficStats.Of(Runtime.Current).carsSpawned++;
        TrafficFirstFrame.Of(Runtime.Current).Watch(car, SpawnClearance);
        return car;
    }
}
