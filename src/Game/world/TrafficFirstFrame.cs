using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.World;

/// <summary>
/// The last word on a new traffic unit. Spawners place units at the end of a frame, so a unit is
/// first drawn the frame after, from wherever the camera then stands; a camera cut (a level's start,
/// a respawn) cannot be foreseen from the last frame's move. Just before that frame is culled,
/// with every camera where it draws from, a unit some camera would see is taken back unseen.
/// </summary>
public sealed class TrafficFirstFrame : EngineModule
{
    // Before the culling pass, after the camera rigs.
    public override int Order => 90;

    private readonly List<(SceneObject Unit, int Frame, float Clearance)> pending = new();

    public static TrafficFirstFrame Of(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return rt.Module<TrafficFirstFrame>();
    }

    /// <summary>Units waiting for their first frame.</summary>
    public int Pending => pending.Count;

    /// <summary>Has <paramref name="unit"/>, just placed, checked before the next frame is culled.</summary>
    public void Watch(SceneObject unit, float clearance)
    {
        ArgumentNullException.ThrowIfNull(unit);
        pending.Add((unit, Runtime.Time.FrameCount, clearance));
    }

    public override void Visibility()
    {
        if (pending.Count == 0) return;
        var frame = Runtime.Time.FrameCount;
        var kept = 0;
        for (var i = 0; i < pending.Count; i++)
        {
            var (unit, placed, clearance) = pending[i];
            if (placed >= frame)
            {
                // Placed in this frame's own culling phase: its first frame is the next.
                pending[kept++] = pending[i];
                continue;
            }
            if (!unit.IsAlive || !unit.ActiveInHierarchy) continue;
            if (!TrafficView.AnyCameraSees(unit.Transform.Position + new Vector3(0, 1, 0), clearance)) continue;
            unit.SetActive(false);
            SceneObject.Destroy(unit);
            TrafficStats.Of(Runtime).takenBack++;
        }
        pending.RemoveRange(kept, pending.Count - kept);
    }

    public override void SceneUnloading(Scene scene) => pending.Clear();
}
