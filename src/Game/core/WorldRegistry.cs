using System.Collections;
using System.Numerics;
using System.Text.Json;
using Metroguard.Engine;

namespace Modularity
{
    /// <summary>
    /// World registry of the newer game code: the hero, the enemy and car lists sorted nearest
    /// first, the newer hit points, the car the strong man may enter, the shielding companions and
    /// shared flags. Persistent once created.
    /// </summary>
    public sealed class Gamemanager : BaseManager<Gamemanager>
    {
        [Serializable]
        public sealed class PlayerData
        {
            public int decultHP = 1000;
            public int HP;
            public int coin;
        }

        public SceneObject? player;
        public PlayerData playerData = new();
        public bool wuDiTime;
        public int cirmalValue;
        public int cirmalLv;
        public bool isDriving;
        public SceneObject? driveCar;
        public bool isStaratMession;
        public List<SceneObject> enemyList = new();
        public List<SceneObject> carList = new();
        public SceneObject? outEnemy;
        public Vector3 outPoint;
        public List<SceneObject> liaoJiList = new();
        public bool wuDi;
        public bool lockSecoundUI;
        public bool isLoackEnemy;
        public bool isLayzer;
        public ManagerVars manager = null!;

        protected override void OnCreate()
        {
            base.OnCreate();
            // A second copy has just destroyed its own object: it sets nothing up.
            if (!ReferenceEquals(_instance, this)) return;
            player = SceneObject.FindWithTag("Player");
            StartRoutine(ActionArr());
            playerData.HP = playerData.decultHP;
            manager = ManagerVars.GetManagerVars();
            Time.TargetFrameRate = 30;
        }

        public void AddEnemy(SceneObject ob)
        {
            if (!enemyList.Contains(ob)) enemyList.Add(ob);
        }

        public void RemoveEnemy(SceneObject ob) => enemyList.Remove(ob);

        /// <summary>The nearest enemy, or null; no liveness test.</summary>
        public SceneObject? GetEnemy() => enemyList.Count > 0 ? enemyList[0] : null;

        public void AddCar(SceneObject ob)
        {
            if (!carList.Contains(ob)) carList.Add(ob);
        }

        public void RemoveCar(SceneObject ob) => carList.Remove(ob);

        /// <summary>Drops destroyed cars from the front and returns the nearest live one, or null.</summary>
        public SceneObject? GetCar()
        {
            while (carList.Count > 0 && carList[0] == null) carList.RemoveAt(0);
            return carList.Count > 0 ? carList[0] : null;
        }

        public SceneObject? GetZhunXingEnemy() => outEnemy == null ? null : outEnemy;

        /// <summary>Lowers the newer crime level by <paramref name="val"/> (not below 0) and returns it; 0 reads it.</summary>
        public int GetCirmalLv(int val)
        {
            cirmalLv = Math.Max(0, cirmalLv - val);
            return cirmalLv;
        }

        /// <summary>Newer hit-point change, clamped to 0..decultHP; reports the damage on the event hub.</summary>
        public int HpLess(int idamage)
        {
            playerData.HP -= idamage;
            if (playerData.HP <= 0) playerData.HP = 0;
            if (playerData.HP >= playerData.decultHP) playerData.HP = playerData.decultHP;
            EventCenter.Broadcast(EventCentType.BLOODCHANGE_UI, idamage);
            return playerData.HP;
        }

        public IEnumerator ActionArr()
        {
            var step = Wait.Seconds(0.5f);
            while (true)
            {
                yield return step;
                // Owners leave the lists when disabled; a destroyed entry left behind is dropped here.
                GameManager.SortByDistance(enemyList, player, dropDestroyed: true);
                GameManager.SortByDistance(carList, player, dropDestroyed: true);
            }
        }

        // ---- diagnostics (bound to nothing in play) ----

        /// <summary>The text resource "JsonConfig", or "" when it is missing.</summary>
        public string LoadJsonConfigText() => LoadJsonConfig.ReadResource();

        /// <summary>Parses a JSON sample (the "JsonConfig" resource, else the built-in one) and logs its keys.</summary>
        public void LogJsonSample()
        {
            var text = LoadJsonConfigText();
            if (text.Length == 0) text = LoadJsonConfig.Sample;
            try
            {
                using var doc = JsonDocument.Parse(text);
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object)
                {
                    Log.Warning("JsonConfig: the document is not an object");
                    return;
                }
                foreach (var key in new[] { "Name", "Age", "Birthday" })
                    Log.Info($"{key}: {(root.TryGetProperty(key, out var v) ? v.ToString() : "(missing)")}");
                if (root.TryGetProperty("Thumbnail", out var thumbs) && thumbs.ValueKind == JsonValueKind.Array)
                    foreach (var t in thumbs.EnumerateArray())
                    {
                        if (t.ValueKind != JsonValueKind.Object) continue;
                        foreach (var key in new[] { "Url", "Height", "Width" })
                            Log.Info($"{key}: {(t.TryGetProperty(key, out var v) ? v.ToString() : "(missing)")}");
                    }
            }
            catch (JsonException e)
            {
                Log.Warning($"JsonConfig: not valid JSON ({e.Message})");
            }
        }
    }
}
