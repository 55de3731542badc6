/*
 * Drives a survival run from one-second coroutine ticks. OnStart takes the first row of the wave
 * table and starts three routines: WaveRoutine calls WaveStep, CountShow animates the enemy
 * counter, and PlayTimer counts seconds. WaveStep spends the wave's time while spawning, waits for
 * the enemy list to empty, counts down the break, then loads the next row. The list in _enemyList
 * is shared state: the hero and the sentry gun read their targets from it. OnUpdate separately
 * moves the door and enemy arrows each frame.
 */
using System.Collections;
using System.Numerics;
using Metroguard.Engine;

namespace SurvivalSpace;

/// <summary>
/// The survival level: runs the waves of <see cref="enemyConfig"/> with their timer and the break
/// between them, keeps the live enemy list, points at the next door and at off-screen enemies,
/// asks for advertisements between waves and reports the wave reached.
/// </summary>
public sealed class LvCtrl : BaseMonoManger<LvCtrl>
{
    public const float BreakSeconds = 10f;
    public const string VideoLabel = "小玩法";
    public const string InterstitialLabel = "无";
    public const string StatsEvent = "小游戏游玩统计";
    public const string StatsKey = "当前游玩关数";
    public const string PointCenterName = "PointCenter";
    public const string WallGroupName = "AreaWall_Group";

    /// <summary>Spawn point → (wall that hides it, replacement), applied in this order.</summary>
    public static readonly (string Point, string Wall, string Replacement)[] WallRule =
    [
        ("Sphere (4)", "AreaWall (16)", "Sphere (3)"),
        ("Sphere (3)", "AreaWall (11)", "Sphere (2)"),
        ("Sphere (2)", "AreaWall (8)", "Sphere (1)"),
    ];

    /// <summary>
    /// Destroyed entries can linger here until LiveCount is read, so code that walks the list has
    /// to test for null and IsAlive itself.
    /// </summary>
    public List<SceneObject> _enemyList = new();
    public Text? timerShow;
    public Text? enemyShow;
    public Transform? doorYinDaoUI;
    public Transform? enemyDaoUI;
    /// <summary>
    /// Doors to point at, oldest first; only index 0 gets the arrow. WaveStep adds a wave's door,
    /// and AreaDoorCtrl or the per-frame purge in EnemyInScence takes it out.
    /// </summary>
    public List<Transform> doorYinDaoS = new();
    public int playTime;
    public string guiMsg = "";
    public EnemyConfig[] enemyConfig = [];
    /// <summary>
    /// Working state of the running wave. WaveStep counts lvTime down and clears lvShows in it,
    /// which is why it is filled through Copy() and not with the table element itself.
    /// </summary>
    public EnemyConfig nowLV = new();
    public float preparationTime = BreakSeconds;
    public SceneObject? enemy;
    /// <summary>
    /// Number of breaks begun so far; it selects the advertisement. The first break sees 0 and asks
    /// for none, 1 and 2 give an interstitial, 3 gives a video, and the pattern goes on with every
    /// third one a video.
    /// </summary>
    public int chapingLV;
    /// <summary>
    /// Armed on every tick of a running wave and cleared on the first tick of the break, so a
    /// ten-tick break asks for at most one advertisement.
    /// </summary>
    public bool endGameADS = true;
    public bool isTongJi;
    public int guiTxtSize = 30;
    public SceneObject? succeedPanel;

    /// <summary>Advertisements asked for, in order: "interstitial" or "video".</summary>
    public readonly List<string> adRequests = new();

    /// <summary>The level of the running scene, without creating one.</summary>
    public static LvCtrl? Current => _instance != null && _instance.IsAlive ? _instance : null;

    private static readonly WaitSeconds OneSecond = new(1);
    private Routine? playTimer;
    private Transform? pointCenter;
    /// <summary>
    /// The number on screen, which trails the real count and moves towards it one at a time in
    /// CountShow.
    /// </summary>
    private int shownCount;

    protected override void OnCreate()
    {
        // Scene-bound: the level goes with its scene.
        var current = _instance;
        // A second live level removes itself and leaves _instance alone. An instance that is no
        // longer alive does not block, so the level of a newly loaded scene can take over.
        if (current != null && current.IsAlive && !ReferenceEquals(current, this))
        {
            Destroy(SceneObject);
            return;
        }
        _instance = this;
    }

    protected override void OnStart()
    {
        GameManager.Instance.gameObjectsE = _enemyList;
        // Leaving before any routine starts matters: the next lines index row 0, and NextWave
        // cannot clamp into an empty table.
        if (enemyConfig.Length == 0)
        {
            Log.Error($"LvCtrl '{SceneObject.Name}': the wave table is empty; no wave runs");
            return;
        }
        nowLV = enemyConfig[0].Copy();
        pointCenter = doorYinDaoUI?.Parent?.Find(PointCenterName);
        StartRoutine(WaveRoutine());
        StartRoutine(CountShow());
        playTimer = StartRoutine(PlayTimer());
    }

    public void AddEnemy(SceneObject go)
    {
        if (!_enemyList.Contains(go)) _enemyList.Add(go);
    }

    public void RemoveEnemy(SceneObject go) => _enemyList.Remove(go);

    /// <summary>Live enemies: the list without entries destroyed in the meantime.</summary>
    public int LiveCount
    {
        get
        {
            // Reading this property edits the list in place, so don't read it inside a foreach
            // over _enemyList: a removal there would make the enumeration throw.
            _enemyList.RemoveAll(static e => e == null || !e.IsAlive);
            return _enemyList.Count;
        }
    }

    private IEnumerator PlayTimer()
    {
        while (true)
        {
            yield return OneSecond;
            playTime++;
        }
    }

    private IEnumerator WaveRoutine()
    {
        while (true)
        {
            WaveStep();
            yield return OneSecond;
        }
    }

    /// <summary>One second of the wave routine.</summary>
    public void WaveStep()
    {
        // Exactly zero means the wave's time is used up. A wave with lvTime 3 shows 2, 1 and 0 and
        // spawns on each of those ticks; the fourth tick is the first that can belong to the
        // break.
        if (nowLV.lvTime != 0)
        {
            endGameADS = true;
            if (nowLV.lvShows is { Length: > 0 } shows)
            {
                foreach (var s in shows)
                    if (s != null) s.SetActive(true);
                // The door is registered only for a wave that has objects to show, and the
                // Contains test keeps a door reused by several waves from being listed twice.
                if (nowLV.openDoor != null && nowLV.openDoor.IsAlive && !doorYinDaoS.Contains(nowLV.openDoor.Transform))
                    doorYinDaoS.Add(nowLV.openDoor.Transform);
            }
            // Cleared so that the objects are switched on only at the wave's first tick; something
            // that hides them later is not undone a second later.
            nowLV.lvShows = null;
            nowLV.lvTime -= 1;
            // A fractional time would step past zero, for example 0.5 to -0.5, and the test for
            // zero above would then keep the wave running.
            if (nowLV.lvTime < 0) nowLV.lvTime = 0;
            SetTimer(WaveClock(nowLV.lvTime));
            Spawn();
            return;
        }
        // The break does not count down while an enemy lives, so clearing the arena late delays
        // the next wave by as much.
        if (LiveCount > 0) return;

        preparationTime -= 1;
        SetTimer("<Color=red>" + (int)preparationTime + "</Color>");
        if (timerShow != null)
        {
            var t = timerShow.Transform;
            t.TweenScale(1.2f, 0.1f).OnComplete(() => t.TweenScale(1f, 0.3f));
        }
        // With 10 seconds the ticks show 9 down to 0, and the tick that shows 0 also loads the
        // next wave. Its first spawn comes one tick later.
        if (preparationTime <= 0)
        {
            nowLV = NextWave(enemyConfig, nowLV.lvID).Copy();
            preparationTime = BreakSeconds;
        }
        if (endGameADS)
        {
            endGameADS = false;
            if (chapingLV > 0)
            {
                // Tested before the increment below, so the fourth break is the first to see 3 and
                // ask for a video.
                if (chapingLV % 3 == 0)
                {
                    adRequests.Add("video");
                    Orvyn_ADS_GOOGLE.Instance.InitRewardVideoAds(1, static () => { }, VideoLabel);
                }
                else
                {
                    adRequests.Add("interstitial");
                    Orvyn_ADS_GOOGLE.Instance.InterstitialAds(InterstitialLabel);
                }
            }
            chapingLV++;
        }
    }

    /// <summary>The wave after the one numbered <paramref name="lvID"/>; the last one repeats.</summary>
    public static EnemyConfig NextWave(EnemyConfig[] table, int lvID) =>
        table[Math.Clamp(lvID >= table.Length ? table.Length - 1 : lvID, 0, table.Length - 1)];

    /// <summary>"mm:ss" in the wave colour.</summary>
    public static string WaveClock(float lvTime)
    {
        // The fraction is cut off, not rounded: 125.9 becomes 125 and is shown as 02:05. Minutes
        // go past 59 without an hours part.
        var whole = (int)lvTime;
        return "<Color=#7AF4FB>" + (whole / 60).ToString("00") + ":" + (whole % 60).ToString("00") + "</Color>";
    }

    private void SetTimer(string s)
    {
        if (timerShow != null) timerShow.Value = s;
    }

    private void Spawn()
    {
        if (enemy == null || nowLV.bornEnemyTrans.Length == 0) return;
        // A double-born wave spawns bornEnemyFrequency enemies at each point per tick; otherwise
        // one randomly picked point gets them.
        if (nowLV.isDoubleBorn)
        {
            foreach (var p in nowLV.bornEnemyTrans)
                SpawnAt(ApplyWallRule(p), nowLV.bornEnemyFrequency);
        }
        else
        {
            var p = nowLV.bornEnemyTrans[Rand.Range(0, nowLV.bornEnemyTrans.Length)];
            SpawnAt(ApplyWallRule(p), nowLV.bornEnemyFrequency);
        }
    }

    private void SpawnAt(Transform? point, int count)
    {
        if (point == null || enemy == null) return;
        // The cap is checked again before each enemy, since AddEnemy raises LiveCount. With
        // enemyMax 10, 8 alive and count 3, two are spawned. Points handled earlier in the same
        // tick use up the room first.
        for (var i = 0; i < count && LiveCount < nowLV.enemyMax; i++)
        {
            var e = Instantiate(enemy, point);
            e.Transform.LocalPosition = Vector3.Zero;
            e.SetActive(true);
            // A template without its own enemy component still counts against the cap.
            AddEnemy(e);
        }
    }

    /// <summary>Moves a spawn point forward while a wall stands between it and the open arena.</summary>
    public Transform? ApplyWallRule(Transform? point)
    {
        if (point == null) return null;
        var walls = SceneObject.Find(WallGroupName);
        foreach (var (name, wall, replacement) in WallRule)
        {
            // Each rule tests the point left by the rule before, so moves chain: with all three
            // walls standing, Sphere (4) becomes (3), then (2), then (1). In the reverse order it
            // would stop at (3).
            if (point.SceneObject.Name != name) continue;
            var w = walls?.Transform.Find(wall);
            if (w == null || !w.SceneObject.ActiveInHierarchy) continue;
            // A replacement that cannot be found leaves the point where it was, so a spawn point
            // is not lost.
            point = Transform.Find(replacement) ?? point;
        }
        return point;
    }

    private IEnumerator CountShow()
    {
        while (true)
        {
            var real = LiveCount;
            var diff = real - shownCount;
            if (diff > 0) shownCount++;
            else if (diff < 0) shownCount--;
            if (enemyShow != null) enemyShow.Value = shownCount.ToString();
            // Larger gaps are closed faster: from 0 to 4 the waits are 1/4, 1/3, 1/2 and 1 second.
            // A gap of zero has its own case to avoid dividing by zero.
            yield return Wait.Seconds(diff == 0 ? 1f : 1f / Math.Abs(diff));
        }
    }

    protected override void OnUpdate() => EnemyInScence();

    /// <summary>Points at the next door and, when none is in view, at the off-screen enemies.</summary>
    public void EnemyInScence()
    {
        var cam = Camera.Main;
        doorYinDaoS.RemoveAll(static d => d == null || !d.IsAlive || !d.SceneObject.ActiveInHierarchy);
        if (doorYinDaoUI != null)
        {
            // Vector2.Zero stands for "nothing to point at", and Point hides the arrow when it
            // gets it.
            var p = doorYinDaoS.Count == 0 ? Vector2.Zero : Position3DTo2D.Reposition(doorYinDaoS[0].SceneObject);
            Point(doorYinDaoUI, p);
        }
        if (enemyDaoUI == null || cam is null) return;
        var list = _enemyList;
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e == null || !e.IsAlive) continue;
            var v = cam.WorldToViewportPoint(e.Transform.Position);
            // Viewport coordinates run from 0 to 1 across the screen and Z is positive in front of
            // the camera. A single enemy in view is enough to hide the arrow and end the method.
            if (v.Z > 0 && MathF.Abs(v.X) < 1 && MathF.Abs(v.Y) < 1 && v.X > 0 && v.Y > 0)
            {
                enemyDaoUI.SceneObject.SetActive(false);
                return;
            }
        }
        var shown = false;
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e == null || !e.IsAlive) continue;
            var p = Position3DTo2D.Reposition(e);
            if (p == Vector2.Zero) continue;
            // One arrow serves the whole list, so a later enemy overwrites an earlier one and the
            // last with a non-zero point sets the final position.
            Point(enemyDaoUI, p);
            shown = true;
        }
        if (!shown) enemyDaoUI.SceneObject.SetActive(false);
    }

    /// <summary>Puts a pointer at a screen-edge point (pixels from the centre), kept inside the canvas.</summary>
    private void Point(Transform pointer, Vector2 pixels)
    {
        if (pixels == Vector2.Zero)
        {
            pointer.SceneObject.SetActive(false);
            return;
        }
        pointer.SceneObject.SetActive(true);
        var cam = Camera.Main;
        if (cam is not null && pointer.Parent is RectTransform parent && pointer is RectTransform self && cam.PixelWidth > 0 && cam.PixelHeight > 0)
        {
            // Clamp in screen pixels by the arrow's own drawn size, then map into the parent: the whole
            // arrow stays on screen whatever the window's size and the panel's scale.
            var bounds = UIGeometry.ScreenBounds(self);
            // Half the diagonal: the arrow turns.
            var m = MathF.Max(bounds.Width, bounds.Height) * 0.71f + 4;
            // Pixels are measured from the centre, so half the size is added. With width 1920 and
            // m 75, X stays within 75 to 1845. The Min and Max against the half size keep the
            // lower limit from exceeding the upper in a tiny window, where Math.Clamp would throw.
            float w = cam.PixelWidth, h = cam.PixelHeight;
            var screen = new Vector2(
                Math.Clamp(pixels.X + w / 2, MathF.Min(m, w / 2), MathF.Max(w - m, w / 2)),
                Math.Clamp(pixels.Y + h / 2, MathF.Min(m, h / 2), MathF.Max(h - m, h / 2)));
            if (UIGeometry.ScreenPointToLocalPointInRectangle(parent, screen, null, out var local))
                pointer.LocalPosition = new Vector3(local.X, local.Y, 0);
        }
        if (pointCenter != null) Position3DTo2D.RotateLookAt(pointer, pointCenter);
    }

    protected override void OnGui()
    {
        EventCenter.Broadcast(EventCentType.MsgBord, guiMsg);
    }

    protected override void OnAppPause(bool paused)
    {
        if (!paused) return;
        if (playTimer != null) StopRoutine(playTimer);
        SendStats();
    }

    protected override void OnAppQuit() => SendStats();

    protected override void OnDestroyed() => SendStats();

    private void SendStats()
    {
        // Pause, quit and destruction all end here, and whichever comes first sends the only
        // report, with the wave number of that moment.
        if (isTongJi) return;
        isTongJi = true;
        Orvyn_ADS_GOOGLE.Instance.SendEvent(StatsEvent, 1, new Dictionary<string, string> { [StatsKey] = "摘要：" + nowLV.lvID });
        Log.Info("chapingLV:" + chapingLV);
    }
}
