using System.Collections;
using System.Numerics;
using Metroguard.Engine;

/// <summary>
/// Fades the scenery between the camera and the hero: a capsule swept from the camera toward the
/// hero finds the occluders, which fade to 0.3 opacity while they occlude and back to opaque
/// (their own shaders restored) once they stop.
/// </summary>
public sealed class CameraHideOc : Behaviour
{
    public const float Radius = 0.2f;
    public const float MaxDistance = 100f;

    /// <summary>The current runtime's occluder fader.</summary>
    public static CameraHideOc? instance
    {
        get => Runtime.Current.Services.Get<CameraHideOc>();
        set => Runtime.Current.Services.Set(value);
    }

    public List<CameraMaskInfo> Mask = new();
    public List<CameraMaskInfo> InTransparentList = new();
    public List<CameraMaskInfo> OutTransparentList = new();
    /// <summary>The sweep's hits; the first <see cref="hitCount"/> are this pass's.</summary>
    public RaycastHit[] hitInfo = new RaycastHit[32];
    public int hitCount;

    /// <summary>The hero to keep in sight; when unset, the world registry's hero, then the play state's.</summary>
    public Transform? target;
    /// <summary>Seconds between scans; 0 scans every frame.</summary>
    public float scanInterval;
    public int layerMask = Physics.AllLayers;
    /// <summary>Whether the sweep takes trigger boxes too (tree canopies are triggers: nothing bumps into them).</summary>
    public QueryTriggers triggers = QueryTriggers.Ignore;

    protected override void OnCreate() => instance = this;

    protected override void OnEnable() => StartRoutine(Scan());

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnUpdate()
    {
        for (var i = InTransparentList.Count - 1; i >= 0; i--)
            if (i < InTransparentList.Count) InTransparentList[i].Sub();
        for (var i = OutTransparentList.Count - 1; i >= 0; i--)
            if (i < OutTransparentList.Count) OutTransparentList[i].Add();
    }

    private IEnumerator Scan()
    {
        var wait = scanInterval > 0 ? Wait.Seconds(scanInterval) : null;
        while (true)
        {
            ScanOnce();
            yield return wait;
        }
    }

    /// <summary>One pass: sweep, let go of what no longer occludes, fade what newly does.</summary>
    public void ScanOnce()
    {
        var hero = Hero();
        hitCount = 0;
        if (hero is not null)
        {
            var from = Transform.Position;
            var dir = hero.Position - from;
            var len = dir.Length();
            if (len > 1e-4f)
                hitCount = Physics.CapsuleCastNonAlloc(from + MathX.Up * 0.2f, from - MathX.Up * 0.1f, Radius, dir / len, hitInfo, MathF.Min(len, MaxDistance), layerMask, triggers);
        }
        for (var i = Mask.Count - 1; i >= 0; i--)
        {
            if (HitIndex(Mask[i].obj, hero) >= 0) continue;
            Mask[i].PutOutTransparent();
            Mask.RemoveAt(i);
        }
        for (var i = 0; i < hitCount; i++)
        {
            var o = Occluder(hitInfo[i], hero);
            if (o is null || MaskIndex(o) >= 0) continue;
            var info = new CameraMaskInfo(o, this);
            info.PutInTransparent();
            Mask.Add(info);
        }
    }

    /// <summary>Empties the three lists (faded objects keep their look).</summary>
    public void ClearMask()
    {
        Mask.Clear();
        InTransparentList.Clear();
        OutTransparentList.Clear();
    }

    private Transform? Hero()
    {
        if (target is not null && target.IsAlive) return target;
        var p = Modularity.Gamemanager.Instance.player;
        if (p is null || !p.IsAlive) p = GameManager.Instance.player;
        return p is not null && p.IsAlive ? p.Transform : null;
    }

    // The hero itself and objects with nothing to fade are not occluders.
    private static SceneObject? Occluder(in RaycastHit hit, Transform? hero)
    {
        var o = hit.SceneObject;
        if (o is null || !o.IsAlive || o.CompareTag("Player")) return null;
        if (hero is not null && o.Transform.IsChildOf(hero)) return null;
        return o.GetComponent<MeshRenderer>() is null ? null : o;
    }

    private int HitIndex(SceneObject o, Transform? hero)
    {
        for (var i = 0; i < hitCount; i++)
            if (ReferenceEquals(Occluder(hitInfo[i], hero), o)) return i;
        return -1;
    }

    private int MaskIndex(SceneObject o)
    {
        for (var i = 0; i < Mask.Count; i++)
            if (ReferenceEquals(Mask[i].obj, o)) return i;
        return -1;
    }
}
