using System.Collections;
using System.Numerics;
using Metroguard.Engine;

namespace Modularity
{
    /// <summary>One roster row of a local group: its templates and how many members it keeps (or spawns once in mission mode).</summary>
    [Serializable]
    public sealed class BornEnemyConfig
    {
        public int lv;
        public SceneObject[] enemy = [];
        public int enemyCount;
    }

    /// <summary>
    /// A local group tied to one place: fills itself from its roster at unseen road points while the
    /// hero is within <see cref="disPlayerActive"/> and removes its members when the hero leaves.
    /// In mission mode it spawns its roster once and then lets the mission start.
    /// </summary>
    public sealed class BornEnemyGroup : BaseBorn, IMessionEnemyGroup
    {
        public int cirmeLv;
        public BornEnemyConfig[] bornEnemyConfig = [];
        public bool initNpc;
        public bool woring;
        public List<RoadPoint> roadTaskList = new();
        public List<SceneObject> enemyList = new();
        public Transform? player;
        public Transform? carBornTrans;
        public float disPlayerActive = 25f;
        public bool isMession;

        // What the story controller reads and sets of a mission group.
        int IMessionEnemyGroup.RosterRows => bornEnemyConfig.Length;

        void IMessionEnemyGroup.SetEnemyCount(int row, int count)
        {
            if ((uint)row < (uint)bornEnemyConfig.Length) bornEnemyConfig[row].enemyCount = count;
        }

        bool IMessionEnemyGroup.HasSpawned => Gamemanager.Instance.isStaratMession;

        int IMessionEnemyGroup.Remaining
        {
            get
            {
                var n = 0;
                foreach (var m in enemyList)
                    if (m != null) n++;
                return n;
            }
        }

        private static readonly WaitSeconds First = new(0.3f);
        private static readonly WaitSeconds Tick = new(10f);
        private static readonly WaitSeconds One = new(1f);
        private static readonly WaitSeconds SpawnGap = new(2f);
        private static readonly WaitSeconds MissionGap = new(0.2f);

        protected override void OnStart() => Begin();

        /// <summary>Start-up step, also run directly by mission steps.</summary>
        public void Begin()
        {
            var hero = Gamemanager.Instance.player;
            if (hero != null) player = hero.Transform;
            StartRoutine(isMession ? InitNpcMession() : InitNpc());
        }

        public void SetActiveTrue() => initNpc = true;

        public void SetActiveFalse()
        {
            initNpc = false;
            woring = false;
            for (var i = enemyList.Count - 1; i >= 0; i--)
            {
                var m = enemyList[i];
                if (m == null) continue;
                var anim = m.GetComponent<SoldierEnemyAnimCtrl>();
                if (anim != null) anim.DesThis();
                else Destroy(m);
            }
            enemyList.Clear();
        }

        public void Worning() { }

        private bool HeroNear => player != null && Vector3.Distance(player.Position, Transform.Position) < disPlayerActive;

        public IEnumerator InitNpc()
        {
            yield return First;
            while (true)
            {
                cirmeLv = Gamemanager.Instance.GetCirmalLv(0);
                if (player == null && Gamemanager.Instance.player is { } hero) player = hero.Transform;
                if (HeroNear) SetActiveTrue();
                if (initNpc && !woring && bornEnemyConfig.Length > 0)
                {
                    enemyList.RemoveAll(static m => m == null);
                    cirmeLv = Math.Clamp(cirmeLv, 0, bornEnemyConfig.Length - 1);
                    var row = bornEnemyConfig[cirmeLv];
                    while (enemyList.Count < row.enemyCount && initNpc)
                    {
                        yield return SpawnGap;
                        var point = ChoosePoint();
                        if (point == null || row.enemy.Length == 0) continue;
                        SpawnMember(row.enemy[Rand.Range(0, row.enemy.Length)], point.Transform.Position);
                    }
                    if (!HeroNear) SetActiveFalse();
                }
                if (woring)
                {
                    for (var i = 0; i < 10; i++) yield return One;
                }
                yield return Tick;
            }
        }

        private void SpawnMember(SceneObject template, Vector3 at)
        {
            // A unit is taller than the point's marker: it may be seen where the marker is not.
            if (EnemyCensus.InAnyView(at)) return;
            var unit = Instantiate(template, at, Quaternion.Identity);
            var route = Transform.Find("IsBorn");
            if (unit.GetComponent<GroundPosMove>() is { } move)
            {
                move.isMovePlayer = false;
                move.isActiveTracking = false;
                move.moveDirGroup = route;
            }
            EnemyCensus.Instance.Spawned(unit, at);
            unit.SetActive(true);
            var npc = Transform.Find("Npc");
            if (npc != null) unit.Transform.SetParent(npc, true);
            enemyList.Add(unit);
            if (unit.GetComponent<SoldierEnemyAnimCtrl>() is { } anim) anim.bornEnemyGroup = this;
            if (unit.GetComponent<SliodeEnemyCtrl>() is { } ctrl) ctrl.bornEnemyGroup = this;
        }

        /// <summary>The first unseen road point, replaced by nearer seen ones; null when every point is in view.</summary>
        public RoadPoint? ChoosePoint()
        {
            RoadPoint? chosen = null;
            var h = player != null ? player.Position : Transform.Position;
            foreach (var p in roadTaskList)
            {
                if (p == null) continue;
                if (chosen == null)
                {
                    if (!p.isBeLook) chosen = p;
                    continue;
                }
                if (Vector3.DistanceSquared(p.Transform.Position, h) < Vector3.DistanceSquared(chosen.Transform.Position, h) && !p.isBeLook)
                    chosen = p;
            }
            return chosen;
        }

        public IEnumerator InitNpcMession()
        {
            while (player == null)
            {
                if (Gamemanager.Instance.player is { } hero) player = hero.Transform;
                yield return MissionGap;
            }
            var route = Transform.Find("IsBorn");
            var npc = Transform.Find("Npc");
            var at = carBornTrans != null ? carBornTrans.Position : Transform.Position;
            for (var i = 0; i < bornEnemyConfig.Length; i++)
            {
                var row = bornEnemyConfig[i];
                if (row.enemy.Length == 0 || row.enemy[0] == null) continue;
                for (var k = 0; k < row.enemyCount; k++)
                {
                    var unit = Instantiate(row.enemy[0], at, Quaternion.Identity);
                    // A mission member stays until it is killed: the hero starts the level far from
                    // the group, and a unit that switched itself off beyond its hide distance would
                    // leave the list and clear the objective without a fight.
                    if (unit.GetComponent<BaseMove>() is { } mover) mover.hideDis = float.PositiveInfinity;
                    unit.SetActive(true);
                    if (i == 0)
                    {
                        if (unit.GetComponent<GroundPosMove>() is { } move)
                        {
                            move.isMovePlayer = true;
                            move.isActiveTracking = true;
                            move.moveDirGroup = route;
                        }
                        if (unit.GetComponent<SoldierEnemyAnimCtrl>() is { } anim) anim.bornEnemyGroup = this;
                        if (unit.GetComponent<SliodeEnemyCtrl>() is { } ctrl) ctrl.bornEnemyGroup = this;
                    }
                    else if (i == 3)
                    {
                        // A car to be destroyed: the traffic car links back through its own field.
                        unit.SendMessage("SetBornEnemyGroup", this);
                    }
                    if (npc != null) unit.Transform.SetParent(npc, true);
                    enemyList.Add(unit);
                    yield return MissionGap;
                }
            }
            Gamemanager.Instance.isStaratMession = true;
        }
    }
}
