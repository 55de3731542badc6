using System.Collections;
using System.Globalization;
using System.Numerics;
using Metroguard.Engine;
using Modularity;

/// <summary>
/// The targeting overlay: picks the lock target every frame (the nearest "Enemy", then "Car",
/// inside the central box and closer than the lock range), moves the crosshair "zhunXin" onto it,
/// publishes the lock to the play state and keeps distance markers on the marked enemies.
/// Its object sits on a canvas whose units are screen pixels from the centre.
/// </summary>
public sealed class SecoundUi : Behaviour
{
    public const string CrosshairName = "zhunXin";
    /// <summary>Layer of the companions' shots: the crosshair ray passes through them.</summary>
    public const int CompanionShotLayer = 10;
    /// <summary>The tagged objects are gathered again this often; the tests on them run every frame.</summary>
    public const float RescanInterval = 0.5f;
    /// <summary>The crosshair closes most of its way to a new spot in this time.</summary>
    public const float CrosshairTime = 0.2f;

    public Vector2 Arear = new(0.8f, 0.8f);
    public Transform? areaImg;
    public float zhunXingZongXiangPos;
    public float zhunXingHorzontalPos;
    public float zhunXingFollowDis = 50;
    public Transform? kuangTrans;
    public CanvasGroup? attackImg;
    public Transform? boosUILook;
    public SceneObject? boos;
    /// <summary>The spawn group's live enemy list, when a spawn group marks its enemies.</summary>
    public List<SceneObject>? bornEnemyList;
    public Vector3 outPoint;
    public float roFix;
    public SceneObject? oldDis;
    public float scale;
    public Sprite?[] localSgin = new Sprite?[2];
    public Transform? lookAt;
    public List<SceneObject> _enemptyListC = new();
    public Vector3 posOF;
    public SceneObject? tartgetPos;
    public Tween? tween2, tween3;
    public bool isTrue;
    /// <summary>Size of the edge arrow; zero keeps the sprite's native size.</summary>
    public Vector2 arrowSize;

    private Transform? zhunXin;
    private Canvas? canvas;

    /// <summary>Screen pixels per unit of the overlay's canvas (1 on a pixel canvas).</summary>
    private float Unit => canvas is { } c && c.IsAlive && c.ScaleFactor > 0 ? c.ScaleFactor : 1f;
    private Vector2 markerSize;
    private Vector3 crosshairGoal;
    private readonly List<SceneObject> tagged = new();
    private readonly Stack<Transform> walk = new();
    private double nextScan = double.NegativeInfinity;
    private readonly List<SceneObject> marked = new();
    private int[] markerTenths = [];
    private static readonly WaitSeconds FlashHold = new(0.5f);

    protected override void OnStart()
    {
        zhunXin = Transform.Find(CrosshairName);
        canvas = GetComponentInParent<Canvas>();
        if (kuangTrans is { ChildCount: > 0 } k && k.GetChild(0) is RectTransform first) markerSize = first.SizeDelta;
        if (bornEnemyList is not null) _enemptyListC = bornEnemyList;
    }

    protected override void OnUpdate()
    {
        HitPointScreen();
        ChangeZhunXing();
        MoveCrosshair();
        if (bornEnemyList is not null)
        {
            var gone = bornEnemyList.FindIndex(static o => o == null);
            if (gone >= 0)
            {
                // A removed enemy costs this frame's publishing.
                bornEnemyList.RemoveAt(gone);
                return;
            }
        }
        TouShiDiRen();
        var gm = GameManager.Instance;
        gm.outPos = oldDis;
        gm.outPoint = outPoint;
    }

    /// <summary>Gathers the tagged objects again at the next frame (a scene changed a lot at once).</summary>
    public void Rescan() => nextScan = double.NegativeInfinity;

    // ---- crosshair point ----

    public void HitPointScreen()
    {
        var cam = Camera.Main;
        if (cam is null) return;
        var ray = cam.ScreenPointToRay(new Vector3(cam.PixelWidth / 2f, cam.PixelHeight / 2f + zhunXingZongXiangPos, 0));
        if (Physics.Raycast(ray, out var hit, Physics.Infinity, ~(1 << CompanionShotLayer))) outPoint = hit.Point + MathX.Up;
    }

    // ---- lock choice ----

    public void ChangeZhunXing()
    {
        oldDis = null;
        var now = Runtime.Current.Time.UnscaledNow;
        if (now >= nextScan)
        {
            nextScan = now + RescanInterval;
            GatherTagged();
        }
        var player = Gamemanager.Instance.player;
        var cam = Camera.Main;
        SceneObject? best = null;
        var bestDistance = float.PositiveInfinity;
        if (player != null && cam is not null)
        {
            var from = player.Transform.Position;
            foreach (var o in tagged)
            {
                if (!IsCandidate(o, from, cam)) continue;
                var d = Vector3.Distance(o.Transform.Position, from);
                // Equal distances: the later candidate wins.
                if (d <= bestDistance)
                {
                    bestDistance = d;
                    best = o;
                }
            }
        }
        oldDis = best;
        EnemptyUIPos(best);
    }

    private bool IsCandidate(SceneObject o, Vector3 from, Camera cam)
    {
        if (o == null || !o.ActiveInHierarchy || o.Name == "Door") return false;
        if (Vector3.Distance(o.Transform.Position, from) >= zhunXingFollowDis) return false;
        var tag = o.GetComponent<ArticalTag>();
        if (tag != null && tag.helth <= 0) return false;
        // The box is tested at the point the crosshair is put on (the tag's aim offset), as the
        // placement tests it: a near soldier whose chest is in the box is a candidate though its
        // feet are below it, and one whose feet alone are in it no longer wins the lock only to
        // be dropped, leaving a farther target in the box unlocked.
        var v = cam.WorldToViewportPoint(o.Transform.Position + (tag?.PosUIOff ?? Vector3.Zero));
        return v.Z > 0 && Position3DTo2D.InBox(v, Arear);
    }

    /// <summary>Every active object tagged "Enemy", then every one tagged "Car", in scene order.</summary>
    private void GatherTagged()
    {
        tagged.Clear();
        Collect("Enemy");
        Collect("Car");
    }

    private void Collect(string tag)
    {
        var rt = Runtime.Current;
        CollectFrom(rt.Scenes.Active, tag);
        if (!ReferenceEquals(rt.Scenes.Kept, rt.Scenes.Active)) CollectFrom(rt.Scenes.Kept, tag);
    }

    private void CollectFrom(Scene scene, string tag)
    {
        var roots = scene.RootObjects;
        for (var i = roots.Count - 1; i >= 0; i--) walk.Push(roots[i].Transform);
        while (walk.Count > 0)
        {
            var t = walk.Pop();
            var o = t.SceneObject;
            if (!o.IsAlive || !o.ActiveSelf) continue;
            if (o.Tag == tag) tagged.Add(o);
            var ch = t.Children;
            for (var i = ch.Count - 1; i >= 0; i--) walk.Push(ch[i]);
        }
    }

    /// <summary>Aims the crosshair at <paramref name="target"/>, or rests it (and drops the lock) when it cannot be shown.</summary>
    public void EnemptyUIPos(SceneObject? target)
    {
        var offset = target != null && target.GetComponent<ArticalTag>() is { } tag ? tag.PosUIOff : Vector3.Zero;
        // A flag, not the zero point: a target right under the screen centre maps to zero and is still shown.
        var shown = Position3DTo2D.TryReposition(target, offset, Arear, zhunXingZongXiangPos, out var p);
        var gm = GameManager.Instance;
        if (gm.lockSecoundUI) shown = false;
        if (shown)
        {
            gm.isLoackEnemy = true;
            crosshairGoal = new Vector3(p.X, p.Y, 0) / Unit;
        }
        else
        {
            oldDis = null;
            crosshairGoal = new Vector3(zhunXingHorzontalPos, zhunXingZongXiangPos, 0);
            gm.isLoackEnemy = false;
        }
    }

    /// <summary>Where the crosshair is heading (screen pixels from the centre).</summary>
    public Vector3 CrosshairGoal => crosshairGoal;

    private void MoveCrosshair()
    {
        if (zhunXin is null) return;
        var k = MathF.Min(1f, Time.DeltaTime / CrosshairTime);
        zhunXin.LocalPosition += (crosshairGoal - zhunXin.LocalPosition) * k;
    }

    // ---- markers ----

    public void TouShiDiRen()
    {
        marked.Clear();
        foreach (var e in _enemptyListC)
            if (e != null && e.ActiveInHierarchy) marked.Add(e);
        if (tartgetPos != null && tartgetPos.ActiveInHierarchy) marked.Add(tartgetPos);
        var box = kuangTrans;
        var cam = Camera.Main;
        if (box is null || cam is null) return;
        if (markerTenths.Length < box.ChildCount) markerTenths = new int[box.ChildCount];
        var player = Gamemanager.Instance.player;
        float w = cam.PixelWidth, h = cam.PixelHeight;
        var unit = Unit;
        var n = Math.Min(marked.Count, box.ChildCount);
        for (var i = 0; i < n; i++)
        {
            var e = marked[i];
            var marker = box.GetChild(i);
            var image = marker.SceneObject.GetComponent<Image>();
            var pos = e.Transform.Position;
            var v = cam.WorldToViewportPoint(pos);
            var behind = v.Z < 0;
            if (behind || v.Y >= 0.8f || v.Y <= 0.1f || v.X >= 0.98f || v.X <= 0.02f)
            {
                if (behind) v = new Vector3(1 - v.X, 0.1f, v.Z);
                var x = Math.Clamp(v.X, 0.02f, 0.98f);
                var y = behind ? 0.1f : Math.Clamp(v.Y, 0.1f, 0.8f);
                if (image is not null && localSgin.Length > 0 && localSgin[0] is { } arrow && image.Sprite != arrow)
                {
                    image.Sprite = arrow;
                    image.SetNativeSize();
                    if (arrowSize != Vector2.Zero && marker is RectTransform r) r.SizeDelta = arrowSize;
                }
                marker.LocalScale = Vector3.One;
                marker.LocalPosition = new Vector3(x * w - w / 2, y * h - h / 2, 0) / unit;
                // The arrow (pointing up) turns toward the target from the screen centre.
                marker.EulerAngles = new Vector3(0, 0, MathF.Atan2(y - 0.5f, x - 0.5f) * MathX.Rad2Deg - 90f);
            }
            else
            {
                marker.EulerAngles = Vector3.Zero;
                if (image is not null && localSgin.Length > 1 && localSgin[1] is { } sign && image.Sprite != sign)
                {
                    image.Sprite = sign;
                    if (arrowSize != Vector2.Zero && marker is RectTransform r) r.SizeDelta = markerSize;
                }
                marker.LocalScale = Vector3.One;
                var s = cam.WorldToScreenPoint(pos + posOF);
                marker.LocalPosition = new Vector3(s.X - w / 2, s.Y - h / 2, 0) / unit;
            }
            // The caption stays upright whichever way the arrow points.
            if (marker.ChildCount > 0) marker.GetChild(0).EulerAngles = Vector3.Zero;
            if (!marker.SceneObject.ActiveSelf) marker.SceneObject.SetActive(true);
            var distance = player != null ? Vector3.Distance(player.Transform.Position, pos) : 0f;
            SetMarkerText(marker, i, distance);
        }
        for (var i = n; i < box.ChildCount; i++)
        {
            var marker = box.GetChild(i).SceneObject;
            if (marker.ActiveSelf) marker.SetActive(false);
        }
    }

    /// <summary>The marker caption: the distance with one decimal and "m".</summary>
    public static string MarkerText(float distance) => distance.ToString("F1", CultureInfo.InvariantCulture) + "m";

    private void SetMarkerText(Transform marker, int i, float distance)
    {
        // The text is rebuilt only when the shown tenth changes.
        var tenths = (int)MathF.Round(distance * 10f, MidpointRounding.AwayFromZero);
        var text = marker.ChildCount > 0 ? marker.GetChild(0).SceneObject.GetComponent<Text>() : null;
        if (text is null || (markerTenths[i] == tenths + 1 && text.Value.Length > 0)) return;
        markerTenths[i] = tenths + 1;
        text.Value = MarkerText(distance);
    }

    // ---- editor and animation hooks ----

    public void SetArea(Vector2 area)
    {
        Arear = area;
        if (areaImg is null) return;
        for (var i = 0; i < areaImg.ChildCount && i < 4; i++)
        {
            var c = areaImg.GetChild(i);
            if (i < 2) c.TweenScaleX(area.X, 0.2f);
            else c.TweenScaleY(area.Y, 0.2f);
        }
    }

    public void ShowUIOutLine()
    {
        if (kuangTrans?.SceneObject.GetComponent<CanvasGroup>() is not { } g) return;
        g.TweenFade(1f, 0.2f);
        CancelInvoke(nameof(HiedUIOutLine));
        Invoke(nameof(HiedUIOutLine), 5f);
    }

    public void HiedUIOutLine()
    {
        if (kuangTrans?.SceneObject.GetComponent<CanvasGroup>() is { } g) g.TweenFade(0f, 0.2f);
    }

    public void StartZhunXing()
    {
        Log.Info("RED1");
        if (isTrue) return;
        isTrue = true;
        StartRoutine(AttackTrue());
    }

    public IEnumerator AttackTrue()
    {
        tween2?.Pause();
        tween3?.Pause();
        if (attackImg is null)
        {
            isTrue = false;
            yield break;
        }
        attackImg.Alpha = 0;
        tween2 = attackImg.TweenFade(1f, 0.25f);
        yield return FlashHold;
        tween3 = attackImg.TweenFade(0f, 0.05f);
        isTrue = false;
    }

    public void BoosUILook()
    {
        var ind = boosUILook;
        if (ind is null) return;
        if (boos == null)
        {
            ind.SceneObject.SetActive(false);
            return;
        }
        ind.SceneObject.SetActive(true);
        var cam = Camera.Main;
        if (!boos.ActiveInHierarchy || cam is null) return;
        float w = cam.PixelWidth, h = cam.PixelHeight;
        var p = boos.Transform.Position + MathX.Up * 2;
        var v = cam.WorldToViewportPoint(p);
        if (v.Z < 0 || v.Y >= 0.9f || v.Y <= 0.1f || v.X <= 0.01f || v.X >= 0.99f)
        {
            var x = Math.Clamp(v.X, 0.01f, 0.99f);
            var y = v.Z < 0 ? 0.1f : Math.Clamp(v.Y, 0.1f, 0.9f);
            if (lookAt is not null) Task(ind, lookAt);
            ind.LocalScale = Vector3.One;
            ind.LocalPosition = new Vector3(x * w - w / 2, y * h - h / 2, 0) / Unit;
            Log.Info("booos look");
            ind.SceneObject.GetComponent<Image>()?.SetNativeSize();
            return;
        }
        var player = Gamemanager.Instance.player;
        var d = player != null ? Vector3.Distance(player.Transform.Position, p) : float.PositiveInfinity;
        if (d < 15)
        {
            ind.SceneObject.SetActive(false);
            return;
        }
        if (ind is RectTransform r) r.SizeDelta = new Vector2(50, 50);
        ind.LocalScale = Vector3.One * (40f / d);
        var s = cam.WorldToScreenPoint(p);
        ind.LocalPosition = new Vector3(s.X - w / 2, s.Y - h / 2, 0) / Unit;
    }

    /// <summary>Points <paramref name="tar"/>'s right axis at <paramref name="look"/>, plus the extra roll.</summary>
    public void Task(Transform tar, Transform look)
    {
        Position3DTo2D.RotateLookAt(tar, look);
        var e = tar.LocalEulerAngles;
        tar.LocalEulerAngles = e with { Z = e.Z + roFix };
    }

    /// <summary>The planar angle of (from − to) in degrees, −180 to 180.</summary>
    public static float angle_360(Vector3 from, Vector3 to)
    {
        var d = from - to;
        return MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg;
    }

    /// <summary>The roll that turns <paramref name="from"/>'s up axis toward <paramref name="to"/> in the screen plane.</summary>
    public static Vector3 LookAt2D(Transform from, Vector3 to)
    {
        var d = to - from.Position;
        var want = MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg - 90f;
        var current = from.EulerAngles.Z;
        var turn = want - current;
        turn %= 360f;
        if (turn > 180f) turn -= 360f;
        if (turn <= -180f) turn += 360f;
        return new Vector3(0, 0, current + turn);
    }
}
