using System.Collections;
using System.Numerics;
using Metroguard.Engine;

/// <summary>
/// Finds the spawn point of the crime-level spawner: every 0.5 s, the road point nearest the hero
/// among those no camera sees (kept in <see cref="outPoint"/>).
/// </summary>
public sealed class TrafficSystem_4 : Behaviour
{
    public float m_Radius = 1f;
    /// <summary>Its descendants are the road points.</summary>
    public Transform? bornTraffic;
    public List<Modularity.RoadPoint> roadList = new();
    public Transform? outPoint;

    private Modularity.RoadPoint? outRoad;
    private static readonly WaitSeconds First = new(1f);
    private static readonly WaitSeconds Pass = new(0.5f);

    protected override void OnStart()
    {
        if (bornTraffic != null)
        {
            var found = bornTraffic.SceneObject.GetComponentsInChildren<Modularity.RoadPoint>(true);
            roadList.AddRange(found);
            // The root's own entry goes: only its descendants are spawn points.
            if (roadList.Count > 0 && ReferenceEquals(roadList[0].SceneObject, bornTraffic.SceneObject)) roadList.RemoveAt(0);
        }
        StartRoutine(Search());
    }

    private IEnumerator Search()
    {
        yield return First;
        while (true)
        {
            Refresh();
            yield return Pass;
        }
    }

    /// <summary>The road point behind <see cref="outPoint"/>; spawners check it is still unseen.</summary>
    public Modularity.RoadPoint? OutRoad => outRoad;

    /// <summary>
    /// One pass: the unseen road point nearest the hero. A seen point is never offered, so a pass
    /// over points that are all in view leaves no spawn point.
    /// </summary>
    public void Refresh()
    {
        var hero = Modularity.Gamemanager.Instance.player;
        var h = hero != null ? hero.Transform.Position : Vector3.Zero;
        outRoad = null;
        var best = float.PositiveInfinity;
        for (var i = 0; i < roadList.Count; i++)
        {
            var p = roadList[i];
            if (p == null || p.isBeLook || !p.SceneObject.ActiveInHierarchy) continue;
            var d = hero != null ? Vector3.DistanceSquared(p.Transform.Position, h) : i;
            if (d < best)
            {
                best = d;
                outRoad = p;
            }
        }
        outPoint = outRoad != null ? outRoad.Transform : null;
    }
}
