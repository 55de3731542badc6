using System.Collections;
using System.Numerics;
using Metroguard.Engine;

namespace Modularity
{
    /// <summary>One enemy kind of a crime level's roster: its template and its quota.</summary>
    [Serializable]
    public sealed class BornE
    {
        public string info = "";
        public SceneObject? enemyType;
        /// <summary>The most units of this kind alive at once at this level.</summary>
        public int enemyTypeIndex;
        public global::EnemyType enemyTypeS;
    }

    /// <summary>One crime level's roster; the slot in <see cref="bornE"/> is the <see cref="global::EnemyType"/> value.</summary>
    [Serializable]
    public sealed class BornEnemyInfo
    {
        public int guiltyLv;
        public BornE[] bornE = [];
    }

    /// <summary>The rosters of crime levels 1 to 5 and the live lists of what a spawner made.</summary>
    [Serializable]
    public sealed class EnemysInfo
    {
        public BornEnemyInfo[] bornEnemyInfo = [];
        public List<SceneObject> normalEnemyList = new();
        public List<SceneObject> rPGEnemyList = new();
        public List<SceneObject> armoredCarList = new();
        public List<SceneObject> armoredHelicopterList = new();
        public List<SceneObject> tankeList = new();
        public float timeJudgeEnemtCount = 5f;

        public const int Soldier = 0, Rpg = 1, Car = 2, Helicopter = 3, Tank = 4;

        /// <summary>Quota of a kind at a roster row; 0 when the row or slot is missing.</summary>
        public int Quota(int row, int slot)
        {
            if ((uint)row >= (uint)bornEnemyInfo.Length) return 0;
            var r = bornEnemyInfo[row].bornE;
            return (uint)slot < (uint)r.Length ? r[slot].enemyTypeIndex : 0;
        }

        public SceneObject? Template(int row, int slot)
        {
            if ((uint)row >= (uint)bornEnemyInfo.Length) return null;
            var r = bornEnemyInfo[row].bornE;
            return (uint)slot < (uint)r.Length ? r[slot].enemyType : null;
        }

        public void Forget(SceneObject unit)
        {
            normalEnemyList.Remove(unit);
            armoredCarList.Remove(unit);
            armoredHelicopterList.Remove(unit);
            tankeList.Remove(unit);
        }
    }

    /// <summary>
    /// Crime-level spawner: every <see cref="EnemysInfo.timeJudgeEnemtCount"/> seconds tops each
    /// kind up to the current level's quota at the out-of-sight road point of
    /// <see cref="bornEnemyTrans"/>. No jeeps or tanks join while the hero flies.
    /// </summary>
    public sealed class BornEnemySystem : BaseBorn
    {
        public Transform? bornEnemyPoint;
        public TrafficSystem_4? bornEnemyTrans;
        public EnemysInfo enemysInfo = new();

        private static readonly WaitSeconds First = new(0.5f);
        private static readonly WaitSeconds Idle = new(2f);
        private static readonly WaitSeconds Gap = new(0.01f);
        private WaitSeconds? cycleWait;
        private Action<Vector3>? insNormal, insCar, insHeli, insTank;
        private readonly HashSet<int> warned = new();
        private bool missingTemplate;

        protected override void OnStart()
        {
            insNormal = InsNormalEnemt;
            insCar = InsArmoredCarEnemt;
            insHeli = InsArmoredHelicopterEnemt;
            insTank = InsTankEnemt;
            StartRoutine(JudgeEnemyCount());
        }

        public void Forget(SceneObject unit) => enemysInfo.Forget(unit);

        private static bool HeroFlies => GameManager.Instance.isFlyStart;

        public IEnumerator JudgeEnemyCount()
        {
            yield return First;
            var gm = GameManager.Instance;
            if (gm.manager != null)
            {
                gm.manager.playerInfo.exp = 0;
                gm.manager.playerInfo.leve = 0;
            }
            gm.cirmeLV = 0;
            gm.cirmeValue = 0;
            var info = enemysInfo;
            while (true)
            {
                if (Gamemanager.Instance.manager is { GameType: 3 }) gm.cirmeLV = 5;
                var l = gm.cirmeLV - 1;
                if (gm.cirmeLV > 4)
                {
                    gm.cirmeLV = 5;
                    l = 4;
                }
                else
                {
                    while (l < 0)
                    {
                        l = gm.cirmeLV - 1;
                        yield return Idle;
                    }
                }
                while (info.normalEnemyList.Count < info.Quota(l, EnemysInfo.Soldier))
                {
                    yield return Gap;
                    InitTrans(insNormal!);
                    if (TakeMissing()) break;
                }
                while (info.armoredCarList.Count < info.Quota(l, EnemysInfo.Car) && !HeroFlies)
                {
                    yield return Gap;
                    InitTrans(insCar!);
                    if (TakeMissing()) break;
                }
                while (info.armoredHelicopterList.Count < info.Quota(l, EnemysInfo.Helicopter))
                {
                    yield return Gap;
                    InitTrans(insHeli!);
                    if (TakeMissing()) break;
                }
                while (info.tankeList.Count < info.Quota(l, EnemysInfo.Tank) && !HeroFlies)
                {
                    yield return Gap;
                    InitTrans(insTank!);
                    if (TakeMissing()) break;
                }
                if (cycleWait == null || cycleWait.Seconds != info.timeJudgeEnemtCount) cycleWait = new WaitSeconds(info.timeJudgeEnemtCount);
                yield return cycleWait;
            }
        }

        private bool TakeMissing()
        {
            var m = missingTemplate;
            missingTemplate = false;
            return m;
        }

        /// <summary>Calls <paramref name="action"/> with the current spawn point raised by 1; nothing when there is none.</summary>
        public void InitTrans(Action<Vector3> action)
        {
            bornEnemyPoint = bornEnemyTrans != null ? bornEnemyTrans.outPoint : null;
            if (bornEnemyPoint == null) return;
            // The camera may have turned onto the point since the finder's last pass.
            if (bornEnemyTrans!.OutRoad is { isBeLook: true }) return;
            action(bornEnemyPoint.Position + Vector3.UnitY);
        }

        /// <summary>Roster row of the level at the moment of spawning (levels outside 1..5 use the nearest row).</summary>
        private int SpawnRow => Math.Clamp(GameManager.Instance.cirmeLV - 1, 0, 4);

        private static Vector3 CameraFacing()
        {
            var cam = Camera.Main;
            if (cam == null) return Vector3.Zero;
            var f = cam.Transform.Forward;
            return new Vector3(f.X, 0, f.Z);
        }

        private SceneObject? Spawn(int slot, Vector3 at, List<SceneObject> list, bool activate)
        {
            var template = enemysInfo.Template(SpawnRow, slot);
            if (template == null)
            {
                // Without a template the top-up would retry forever: skip the kind until the next cycle.
                missingTemplate = true;
                if (warned.Add(SpawnRow * 8 + slot))
                    Log.Warning($"BornEnemySystem: the roster of crime level {SpawnRow + 1} has no template in slot {slot} ({(global::EnemyType)slot}); none are spawned");
                return null;
            }
            // The spot may be in view even when its road point is not (a unit stands taller than
            // the point's marker, and the offsets move it): try again on the next pass.
            if (EnemyCensus.InAnyView(at)) return null;
            var unit = Instantiate(template, at, Quaternion.Identity);
            list.Add(unit);
            var enemy = unit.GetComponent<BaseEnemy>();
            if (enemy != null) enemy.bornEnemySystem = this;
            EnemyCensus.Instance.Spawned(unit, at);
            if (activate) unit.SetActive(true);
            return unit;
        }

        public void InsNormalEnemt(Vector3 hitPoint)
        {
            var unit = Spawn(EnemysInfo.Soldier, hitPoint, enemysInfo.normalEnemyList, activate: true);
            if (unit?.GetComponent<GroundPosMove>() is { } move)
            {
                move.isMovePlayer = true;
                move.hideDis = 50f;
            }
        }

        public void InsArmoredCarEnemt(Vector3 hitPoint)
        {
            var unit = Spawn(EnemysInfo.Car, hitPoint + Vector3.UnitY * 5 - 10 * CameraFacing(), enemysInfo.armoredCarList, activate: true);
            if (unit?.GetComponent<GroundPosMove>() is { } move) move.hideDis = 50f;
        }

        public void InsArmoredHelicopterEnemt(Vector3 hitPoint) =>
            Spawn(EnemysInfo.Helicopter, hitPoint + Vector3.UnitY * 15 - 100 * CameraFacing(), enemysInfo.armoredHelicopterList, activate: true);

        public void InsTankEnemt(Vector3 hitPoint)
        {
            var unit = Spawn(EnemysInfo.Tank, hitPoint + Vector3.UnitY * 5 - 10 * CameraFacing(), enemysInfo.tankeList, activate: true);
            if (unit?.GetComponent<GroundPosMove>() is { } move) move.hideDis = 50f;
        }
    }
}
