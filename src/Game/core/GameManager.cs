using System.Collections;
using System.Numerics;
using Metroguard.Engine;

/// <summary>
/// The scene's play state: the older damage path's health, crime value and level, coins,
/// experience, shared flags, the sorted enemy list and the save record under "archiveSign".
/// Belongs to its scene (its creation step does not make it persistent).
/// </summary>
public sealed class GameManager : BaseMonoManger<GameManager>
{
    public ManagerVars manager = null!;
    public SceneObject? player;
    public int blood = 1000;
    public int defcultBlood = 1000;
    public int cirmeValue;
    public int cirmeLV;
    public int guiltyLv;
    public bool isPause;
    public bool isFlyStart;
    public bool audioMute;
    public bool isShake;
    public SceneObject? outPos;
    public Vector3 outPoint;
    public bool isLoackEnemy;
    public bool isLayzer;
    public bool lockSecoundUI;
    public bool wuDi;
    public bool isDriving;
    public SceneObject? IS;
    /// <summary>The scene type of the main panel that runs (set by the HUD).</summary>
    public ScencePanemlType.ScenceType nowScence;
    public List<SceneObject> liaoJiList = new();
    public List<SceneObject> gameObjectsE = new();

    protected override void OnCreate()
    {
        // Own creation step: scene-bound, no persistence and no duplicate check.
        Time.TargetFrameRate = 30;
        manager = ManagerVars.GetManagerVars();
        StartRoutine(SortEnemies());
        GetArchive();
    }

    protected override void OnStart() => Invoke(nameof(ThreeMinteAchievement), 180f);

    protected override void OnDisable() => SetArchive();

    protected override void OnAppPause(bool paused) => SetArchive();

    protected override void OnAppQuit() => SetArchive();

    // ---- save record ----

    /// <summary>Reads the save record into the asset. An unreadable record changes nothing and is kept aside.</summary>
    public void GetArchive()
    {
        if (!Prefs.HasKey(SaveRecord.Key)) return;
        // A hand-edited prefs file can hold null here.
        string? text = Prefs.GetString(SaveRecord.Key);
        if (SaveRecord.TryParse(text, out var record, out var error))
        {
            record.ApplyTo(manager);
            return;
        }
        // Keep the stored text under a second key before anything overwrites the main one.
        Prefs.SetString(SaveRecord.UnreadableKey, text ?? "");
        var file = Runtime.Current.Prefs.FilePath ?? PrefsStore.FileName;
        Log.Warning($"Save record '{SaveRecord.Key}' in {file} is unreadable ({error}); playing on from the authored values. " +
            $"The old record was kept as '{SaveRecord.UnreadableKey}'.");
    }

    public void SetArchive()
    {
        if (manager is null) return;
        Prefs.SetString(SaveRecord.Key, SaveRecord.From(manager).ToString());
    }

    // ---- damage ----

    /// <summary>Older damage path: doubled by five under the super laser, blocked while invincible, capped at full health.</summary>
    public void GetBloodChange(int changeValue)
    {
        if (isLayzer) changeValue *= 5;
        if (wuDi && changeValue > 0) return;
        blood -= changeValue;
        if (blood <= 10) GameOver();
        if (blood > defcultBlood) blood = defcultBlood;
    }

    /// <summary>Newer damage path: a companion in the world registry takes the hit as 1 point; otherwise health drops, down to 0.</summary>
    public void BloodChange(int bloodChange)
    {
        var shields = Modularity.Gamemanager.Instance.liaoJiList;
        // Companions that were destroyed without leaving the list cannot shield anything.
        while (shields.Count > 0 && shields[0] == null) shields.RemoveAt(0);
        if (shields.Count > 0)
        {
            shields[0].SendMessage("BeAttack", 1);
            return;
        }
        blood -= bloodChange;
        if (blood <= 0)
        {
            blood = 0;
            GameOver();
        }
        // The HUD's health display refresh is added with the in-game HUD.
    }

    private void GameOver()
    {
        ShowGamePanel(ScencePanemlType.PanelType.GAMEOVER);
        Time.TimeScale = 0;
    }

    /// <summary>Opens a panel of the game scene's registry.</summary>
    /// <summary>Shows a game-scene panel in front of those already open, so its buttons can be reached.</summary>
    private static void ShowGamePanel(ScencePanemlType.PanelType type)
    {
        if (UIManager.Instance.GetPanel(ScencePanemlType.ScenceType.GAME, type) is not { } panel) return;
        panel.Transform.SetAsLastSibling();
        panel.SceneObject.SetActive(true);
    }

    // ---- crime, coins, experience ----

    /// <summary>Adds crime points; one call raises the crime level by at most one, up to 5. In the endless siege the points only add up.</summary>
    public void CirmeValueChange(int cirmeValueChange)
    {
        cirmeValue += cirmeValueChange;
        // The endless siege holds the level at 5 and its crime value only grows: a kill adds to
        // it rather than folding a long run's points back below 10.
        if (manager?.GameType == ForEverCtrl.EndlessMode) return;
        if (cirmeValue >= 10)
        {
            cirmeValue %= 10;
            cirmeLV += 1;
            if (cirmeLV > 4) cirmeLV = 5;
        }
    }

    /// <summary>Adds coins without saving; refuses an overdraft.</summary>
    public bool GetCoin(int coinChange)
    {
        var pi = manager.playerInfo;
        if (coinChange < 0 && pi.playerCoin < -(long)coinChange) return false;
        pi.playerCoin += coinChange;
        return true;
    }

    public int GetCoin() => manager.playerInfo.playerCoin;

    /// <summary>Adds coins (no check) and saves at once.</summary>
    public void CoinChange(int cirmeValueChange)
    {
        manager.playerInfo.playerCoin += cirmeValueChange;
        SetArchive();
    }

    public SceneObject? InsEffect(JinnegEffectType jinnegEffectType)
    {
        foreach (var e in manager.res.effectInfo)
            if (e.effectType == jinnegEffectType) return e.GetEffect();
        return null;
    }

    /// <summary>Adds experience; above 10 the level rises, experience restarts at 0 and play pauses for the level-up panel.</summary>
    public void AddExp(int EXP)
    {
        var pi = manager.playerInfo;
        pi.exp += EXP;
        if (pi.exp > 10)
        {
            pi.leve += 1;
            pi.exp = 0;
            ShowGamePanel(ScencePanemlType.PanelType.RANKUP);
            Time.TimeScale = 0;
        }
        // In modes above 1 the HUD's level display refresh is added with the in-game HUD.
    }

    public void GetMessNow(string mes) { }

    // ---- enemies ----

    public void AddGameObjectsEnemy(SceneObject enemy)
    {
        if (!gameObjectsE.Contains(enemy)) gameObjectsE.Add(enemy);
    }

    public void RemoveGameObjectsEnemy(SceneObject enemy) => gameObjectsE.Remove(enemy);

    public List<SceneObject> GetGameObjectsEnemy() => gameObjectsE;

    public void ThreeMinteAchievement()
    {
        var a = manager.achievementInfos;
        if (a.Length > 2) a[2].isFinish = true;
    }

    private IEnumerator SortEnemies()
    {
        yield return Wait.Seconds(2f);
        var step = Wait.Seconds(1f);
        while (true)
        {
            SortByDistance(gameObjectsE, player, dropDestroyed: true);
            yield return step;
        }
    }

    /// <summary>
    /// Bubble sort by distance from <paramref name="from"/>, nearest first; equal distances keep their order.
    /// Without a live <paramref name="from"/> the order is left as it is.
    /// </summary>
    internal static void SortByDistance(List<SceneObject> list, SceneObject? from, bool dropDestroyed)
    {
        if (dropDestroyed) list.RemoveAll(static o => o == null);
        if (list.Count < 2 || from == null) return;
        var origin = from.Transform.Position;
        var count = list.Count;
        for (var i = 0; i < count; i++)
            for (var k = 0; k < count - 1 - i; k++)
            {
                var a = Vector3.DistanceSquared(list[k].Transform.Position, origin);
                var b = Vector3.DistanceSquared(list[k + 1].Transform.Position, origin);
                if (a > b) (list[k], list[k + 1]) = (list[k + 1], list[k]);
            }
    }
}
