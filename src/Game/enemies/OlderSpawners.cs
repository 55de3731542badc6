/*
 * Keeps the hero supplied with enemies and sets up ambient life. BornEnemySystem runs one endless
 * routine that compares the unit lists in enemysInfo with the quotas of the current level and
 * fills the gaps: FindGround picks a place, Make creates and lists the unit, Link hands it this
 * spawner. Cars, helicopters and tanks use that link to leave their list when they go, which
 * reopens a slot. TanksBorn works separately, counting the children of a parent transform instead
 * of a list. AiBornCenter acts once, in OnStart.
 */
using System.Collections;
using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.World;
using Modularity;

/// <summary>
/// Older crime-level spawner of the older family: tops kinds up to the quotas of
/// <see cref="GameManager.guiltyLv"/> on ground found near the camera.
/// </summary>
public sealed class BornEnemySystem : Behaviour
{
    /// <summary>Most downward casts of one ground search.</summary>
    public const int MaxCasts = 1001;

    public SceneObject? taskPoint;
    public EnemysInfo enemysInfo = new();

    private static readonly WaitSeconds First = new(3f);
    private static readonly WaitSeconds Idle = new(2f);
    private static readonly WaitSeconds Gap = new(0.01f);
    private WaitSeconds? cycleWait;
    /// <summary>
    /// Set by Make when the wanted template is absent. It ends the top-up loops, which would
    /// otherwise spin on a quota that cannot be met; each cycle clears it, so a template supplied
    /// later is picked up.
    /// </summary>
    private bool missingTemplate;

    protected override void OnStart() => StartRoutine(JudgeEnemyCount());

    private static bool HeroFlies => GameManager.Instance.isFlyStart;

    public IEnumerator JudgeEnemyCount()
    {
        yield return First;
        var gm = GameManager.Instance;
        var info = enemysInfo;
        while (true)
        {
            var l = gm.guiltyLv - 1;
            while (l < 0)
            {
                // The level is read before the wait, so a rise during one wait is read on the next
                // pass and acted on after that pass's wait, up to 4 s in all.
                l = gm.guiltyLv - 1;
                yield return Idle;
            }
            // Level 1 uses row 0; level 5 and above share row 4. The quota row then stays fixed
            // for the whole cycle.
            l = Math.Min(l, 4);
            // A failed attempt leaves the list as it was, so the loop tries again after the gap.
            // The hero taking off ends it, as with cars and tanks; helicopters go on spawning.
            while (info.normalEnemyList.Count < info.Quota(l, EnemysInfo.Soldier) && !HeroFlies && !missingTemplate)
            {
                yield return Gap;
                InitTrans(Kind.Soldier);
            }
            while (info.armoredCarList.Count < info.Quota(l, EnemysInfo.Car) && !HeroFlies && !missingTemplate)
            {
                yield return Gap;
                InitTrans(Kind.Car);
            }
            while (info.armoredHelicopterList.Count < info.Quota(l, EnemysInfo.Helicopter) && !missingTemplate)
            {
                yield return Gap;
                InitTrans(Kind.Helicopter);
            }
            while (info.tankeList.Count < info.Quota(l, EnemysInfo.Tank) && !HeroFlies && !missingTemplate)
            {
                yield return Gap;
                InitTrans(Kind.Tank);
            }
            missingTemplate = false;
            if (cycleWait == null || cycleWait.Seconds != info.timeJudgeEnemtCount) cycleWait = new WaitSeconds(info.timeJudgeEnemtCount);
            yield return cycleWait;
        }
    }

    private enum Kind { Soldier, Car, Helicopter, Tank }

    /// <summary>Ground near the camera: casts down on layer 9, stepping back and aside up to 1001 times.</summary>
    public bool FindGround(out Vector3 point)
    {
        point = default;
        var cam = Camera.Main;
        if (cam == null) return false;
        var fwd = cam.Transform.Forward;
        // With the camera at (0, 10, 0) looking along +Z, the first cast starts at (10, 11, -20)
        // and the next at (9, 11, -21); ten misses bring it straight behind the camera.
        var start = cam.Transform.Position + Vector3.UnitY + 10 * Vector3.UnitX - 20 * fwd;
        for (var i = 0; i < MaxCasts; i++)
        {
            if (Physics.Raycast(start, -Vector3.UnitY, out var hit, Physics.Infinity, 1 << GameLayers.Ground))
            {
                point = hit.Point + Vector3.UnitY;
                return true;
            }
            start += -fwd - Vector3.UnitX;
        }
        return false;
    }

    private void InitTrans(Kind kind)
    {
        if (!FindGround(out var p)) return;
        // Read afresh, so the row can differ from the quota row; the clamp keeps a level that has
        // dropped to 0 on row 0.
        var l = Math.Clamp(GameManager.Instance.guiltyLv - 1, 0, 4);
        var facing = CameraFacing();
        switch (kind)
        {
            case Kind.Soldier:
                Link(Make(l, EnemysInfo.Soldier, p, enemysInfo.normalEnemyList));
                break;
            case Kind.Car:
                // The offset is applied before Make, so the view test there judges the final
                // position, not the ground point.
                Link(Make(l, EnemysInfo.Car, p + Vector3.UnitY * 5 - 10 * facing, enemysInfo.armoredCarList));
                break;
            case Kind.Helicopter:
                Link(Make(l, EnemysInfo.Helicopter, p + Vector3.UnitY * 5 - 100 * facing, enemysInfo.armoredHelicopterList));
                break;
            case Kind.Tank:
                Link(Make(l, EnemysInfo.Tank, p + Vector3.UnitY * 5 - 10 * facing, enemysInfo.tankeList));
                break;
        }
    }

    private void Link(SceneObject? unit)
    {
        if (unit == null) return;
        // Older units take their spawner through a field of that name.
        foreach (var c in unit.Components)
            if (c is NormalEnemyCtrl n) n.enemySystem = this;
            else if (c is RPGEnemyCtrl r) r.enemySystem = this;
            else if (c is Behaviour b) b.SendMessage("SetInfo", this);
    }

    private SceneObject? Make(int row, int slot, Vector3 at, List<SceneObject> list)
    {
        var template = enemysInfo.Template(row, slot);
        if (template == null)
        {
            missingTemplate = true;
            return null;
        }
        // Refuses a place in view without setting missingTemplate, so the caller's loop tries
        // again.
        if (EnemyCensus.InAnyView(at)) return null;
        var unit = Instantiate(template, at, Quaternion.Identity);
        list.Add(unit);
        EnemyCensus.Instance.Spawned(unit, at);
        return unit;
    }

    private static Vector3 CameraFacing()
    {
        var cam = Camera.Main;
        if (cam == null) return Vector3.Zero;
        var f = cam.Transform.Forward;
        // Left unnormalised: a camera pitched 60 degrees down gives a length of 0.5, so a car's 10
        // units back become 5.
        return new Vector3(f.X, 0, f.Z);
    }
}

/// <summary>
/// Older tank spawner: keeps up to three tanks once the crime value reaches 5, sent from the spawn
/// spot on the hero's side of the city when that spot is within the tanks' reach of the hero.
/// </summary>
public sealed class TanksBorn : Behaviour
{
    public SceneObject? tanks;
    public Transform? tanksTrans;

    private static readonly WaitSeconds Ten = new(10f);
    private static readonly WaitSeconds Two = new(2f);

    protected override void OnStart() => StartRoutine(InitNewTank());

    public IEnumerator InitNewTank()
    {
        yield return Ten;
        while (true)
        {
            if (tanks == null || tanksTrans == null || tanksTrans.ChildCount > 2 || GameManager.Instance.cirmeValue < 5)
            {
                yield return Ten;
                continue;
            }
            // The crime value is tested only before a batch; once begun, it runs until three tanks
            // exist or the spot is out of reach.
            while (tanksTrans.ChildCount < 3)
            {
                var hero = GameManager.Instance.player;
                var spot = Transform.Find(hero != null && hero.Transform.Position.Z < 49 ? "BornTrans_2" : "BornTrans_1");
                // An older tank that far from the hero despawns, explosion and all, on its first
                // frame: none is sent from a spot out of its reach.
                if (hero != null && spot != null && tanks.GetComponent<TankVehicle>() != null
                    && Vector3.Distance(spot.Position, hero.Transform.Position) > TankVehicle.DespawnRange) break;
                // The tank counts as a child at once, even while inactive, so the loop does not
                // overshoot three. It may be destroyed during the 2 s wait, hence the null test
                // after it.
                var tank = Instantiate(tanks, tanksTrans);
                tank.SetActive(false);
                if (spot != null) tank.Transform.Position = spot.Position;
                yield return Two;
                if (tank != null) tank.SetActive(true);
            }
            yield return Ten;
        }
    }
}

/// <summary>Switches ambient traffic and pedestrians off in siege mode.</summary>
public sealed class AiBornCenter : Behaviour
{
    protected override void OnStart()
    {
        // A missing manager also fails the pattern and leaves both groups on.
        if (GameManager.Instance.manager is not { GameType: 3 }) return;
        Transform.Find("Traffic_NPC")?.SceneObject.SetActive(false);
        Transform.Find("Traffic_Car")?.SceneObject.SetActive(false);
    }
}
