using System.Numerics;
using System.Text.Json.Nodes;
using Metroguard.Engine;

namespace Modularity
{
    /// <summary>
    /// Running counts of the enemies of one game scene: spawns, spawns that a camera could see
    /// (which must stay 0), and kills by kind. The dump's "enemies" section reads it.
    /// </summary>
    public sealed class EnemyCensus : BaseManager<EnemyCensus>
    {
        public const string StateName = "enemies";

        public int spawned;
        public int spawnedInView;
        public int kills;
        private const int KindCount = 6;
        public readonly int[] killsByKind = new int[KindCount];

        /// <summary>Half size of the box a unit is taken to fill when testing camera views.</summary>
        public static readonly Vector3 UnitExtents = new(1f, 1f, 1f);

        protected override void OnCreate()
        {
            // Scene-bound: each visit to a game scene starts its counts over.
            var current = _instance;
            if (current != null && !ReferenceEquals(current, this))
            {
                Destroy(SceneObject);
                return;
            }
            _instance = this;
        }

        /// <summary>True when any enabled camera's view holds the box around <paramref name="p"/>.</summary>
        public static bool InAnyView(Vector3 p)
        {
            var cams = Camera.All.Items;
            foreach (var c in cams)
            {
                if (c == null || !c.Enabled || !c.SceneObject.ActiveInHierarchy) continue;
                if (c.Frustum.Intersects(new Bounds(p, UnitExtents))) return true;
            }
            return false;
        }

        public void Spawned(SceneObject unit, Vector3 at)
        {
            spawned++;
            if (InAnyView(at))
            {
                spawnedInView++;
                Log.Warning($"enemy '{unit.Name}' spawned in a camera's view at {at}");
            }
        }

        public void Killed(global::EnemyType kind)
        {
            kills++;
            if ((uint)kind < (uint)killsByKind.Length) killsByKind[(int)kind]++;
        }

        /// <summary>The dump's picture: crime, hero blood, live units by kind, kills and spawns in view.</summary>
        public static JsonObject Describe()
        {
            var gm = GameManager.Instance;
            // Reading must not create the census: a dump or soak report taken mid-run would add
            // an object to the scene and change the game it reports on.
            var census = _instance;
            var live = new JsonObject
            {
                ["soldier"] = CountSoldiers(global::EnemyType.普通敌人) + CountLive<NormalEnemyCtrl>(),
                ["rocketTrooper"] = CountSoldiers(global::EnemyType.RPG敌人) + CountLive<RPGEnemyCtrl>(),
                ["helicopter"] = CountLive<AirMove>() + CountLive<ArmoredHelicopterEnemyCtrl>(),
                ["jeep"] = CountLive<ArmoredCarEnemyCtrl>(),
                ["tank"] = CountLive<TankVehicle>(),
            };
            foreach (var ground in SceneObject.FindObjectsOfType<GroundPosMove>())
            {
                if (ground.enemyType == GroundPosMove.EnemyType.HUMAN) continue;
                if (ground.GetComponent<BaseEnemy>() is { IsDead: true }) continue;
                var key = ground.enemyType == GroundPosMove.EnemyType.JIPUCHE ? "jeep" : "tank";
                live[key] = (live[key]?.GetValue<int>() ?? 0) + 1;
            }
            var kinds = new JsonObject();
            for (var i = 0; i < KindCount; i++) kinds[((global::EnemyType)i).ToString()] = census?.killsByKind[i] ?? 0;
            return new JsonObject
            {
                ["cirmeLV"] = gm.cirmeLV,
                ["cirmeValue"] = gm.cirmeValue,
                ["blood"] = gm.blood,
                ["live"] = live,
                ["kills"] = census?.kills ?? 0,
                ["killsByKind"] = kinds,
                ["spawned"] = census?.spawned ?? 0,
                ["spawnedInView"] = census?.spawnedInView ?? 0,
            };
        }

        private static int CountSoldiers(global::EnemyType kind)
        {
            var n = 0;
            foreach (var s in SceneObject.FindObjectsOfType<SliodeEnemyCtrl>())
                if (!s.IsDead && s.Kind == kind) n++;
            return n;
        }

        private static int CountLive<T>() where T : Behaviour
        {
            var n = 0;
            foreach (var c in SceneObject.FindObjectsOfType<T>())
            {
                if (c is BaseEnemy { IsDead: true } || c is Enemy { HP: <= 0 }) continue;
                n++;
            }
            return n;
        }

        public static void Register(Runtime rt) => rt.StateProviders.Register(StateName, Describe);
    }
}
