using System.Globalization;
using System.Numerics;
using Metroguard.Engine;
using ScencePanemlType;

/// <summary>
/// What a story level needs of its enemy group ("Mession_02Enemy/Road"): the roster's counts set
/// before it wakes, whether it has spawned its whole roster, and how many members are left.
/// The enemy group component implements it.
/// </summary>
public interface IMessionEnemyGroup
{
    /// <summary>Rows of the roster: soldiers, jeeps, tanks, then the cars to wreck.</summary>
    int RosterRows { get; }

    void SetEnemyCount(int row, int count);

    /// <summary>Set once the whole roster has spawned.</summary>
    bool HasSpawned { get; }

    /// <summary>Members still in the group's list.</summary>
    int Remaining { get; }
}

/// <summary>
/// Runs the current story level from the data asset's level table: places the move marker and
/// the enemy group its objectives name, shows the objectives on the mission board, judges them
/// one after another and opens the result panel when the last is met.
/// </summary>
public sealed class StoryGameCtrl : Behaviour
{
    public const float SetUpDelay = 0.5f;
    public const float FinishDelay = 2f;
    public const float ReachDistance = 20f;
    public const string MoveMarkerName = "Mession_01MovePos";
    public const string EnemyName = "Mession_02Enemy";
    public const string RoadPath = "Mession_02Enemy/Road";
    public const string FinishPrefix = "Finish\n";
    private const string AssetFile = "MangerVars.json";

    public bool messionStart;
    public string msg = "";

    private MessionSysetm? level;
    private ManagerVars? vars;
    private bool warnedNoGroup;
    // Looked up once at set-up: judging runs every frame.
    private Transform? marker;
    private IMessionEnemyGroup? group;

    protected override void OnStart()
    {
        var gm = GameManager.Instance;
        // The siege runs without levels: the controller's objects are off and the hero stays where it starts.
        if (gm.manager is { GameType: 3 })
        {
            SceneObject.SetActive(false);
            return;
        }
        Invoke(nameof(InitGameLvInfo), SetUpDelay);
    }

    public void InitGameLvInfo()
    {
        var v = GameManager.Instance.manager;
        if (v is null) return;
        vars = v;
        foreach (var lv in v.messionSysetm) lv.messionComplete = 0;
        Modularity.Gamemanager.Instance.isStaratMession = false;
        if (v.messionSysetm.Count == 0)
        {
            Log.Warning($"{AssetFile}: messionSysetm has no levels; no story level to run");
            return;
        }
        if (v.storyGameLV >= v.messionSysetm.Count || v.storyGameLV < 0)
        {
            foreach (var lv in v.messionSysetm) lv.messionComplete = 0;
            v.storyGameLV = 0;
        }
        if (Modularity.Gamemanager.Instance.player is { IsAlive: true } hero) hero.Transform.Position = Vector3.Zero;

        var lvl = v.messionSysetm[v.storyGameLV];
        level = lvl;
        marker = Transform.Find(MoveMarkerName);
        group = Transform.Find(RoadPath)?.SceneObject.GetComponent<IMessionEnemyGroup>();
        for (var i = 0; i < lvl.messionCode.Length; i++)
        {
            if (!TryCode(lvl.messionCode[i], out var code)) return;
            msg += code.messionInfo + "\n";
            switch (code.messionType)
            {
                case MessionType.击杀普通敌人:
                case MessionType.击杀吉普车与普通敌人:
                case MessionType.击杀坦克与普通敌人:
                case MessionType.摧毁车辆:
                    if (!SetUpGroup(lvl, code)) return;
                    break;
                case MessionType.到达指定地点:
                    if (!TryPosition(code, out var at)) return;
                    if (marker is not null) marker.LocalPosition = at;
                    break;
            }
        }
        EventCenter.Broadcast(EventCentType.MESSION_UI, msg);
        messionStart = true;
    }

    private bool TryCode(int index, out MessionCode code)
    {
        code = null!;
        if (vars is null || (uint)index >= (uint)vars.messionCode.Count)
        {
            Log.Error($"{AssetFile}: messionSysetm[{vars?.storyGameLV}].messionCode names objective {index}, which does not exist");
            return false;
        }
        code = vars.messionCode[index];
        return true;
    }

    private bool SetUpGroup(MessionSysetm lvl, MessionCode code)
    {
        var road = Transform.Find(RoadPath);
        if (group is not null)
        {
            var parts = code.code_Paramer.Split('~');
            if (parts.Length < group.RosterRows)
                return Bad(code, $"has {parts.Length} counts for a roster of {group.RosterRows} rows");
            for (var j = 0; j < group.RosterRows; j++)
            {
                if (!int.TryParse(parts[j].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
                    return Bad(code, $"count {j} (\"{parts[j]}\") is not a whole number");
                group.SetEnemyCount(j, n);
            }
        }
        if (!TryCode(lvl.messionCode[0], out var first) || !TryPosition(first, out var at)) return false;
        if (Transform.Find(EnemyName) is { } enemy) enemy.LocalPosition = at;
        road?.SceneObject.SetActive(true);
        return true;
    }

    private bool TryPosition(MessionCode code, out Vector3 at)
    {
        at = default;
        var parts = code.code_Paramer.Split(',');
        Span<float> xyz = stackalloc float[3];
        if (parts.Length < 3) return Bad(code, "is not a place \"x,y,z\"");
        for (var k = 0; k < 3; k++)
            if (!float.TryParse(parts[k].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out xyz[k]) || !float.IsFinite(xyz[k]))
                return Bad(code, "is not a place \"x,y,z\"");
        at = new Vector3(xyz[0], xyz[1], xyz[2]);
        return true;
    }

    private static bool Bad(MessionCode code, string why)
    {
        Log.Error($"{AssetFile}: messionCode[{code.messionCodeId}].code_Paramer \"{code.code_Paramer}\" {why}; the level does not start");
        return false;
    }

    protected override void OnUpdate() => JudgeMessionIsFinish();

    /// <summary>The level being played, once it is set up.</summary>
    public MessionSysetm? Level => level;

    /// <summary>The objective record at position <paramref name="i"/> of the level, if there is one.</summary>
    public MessionCode? ObjectiveAt(int i) =>
        level is not null && vars is not null && (uint)i < (uint)level.messionCode.Length && (uint)level.messionCode[i] < (uint)vars.messionCode.Count
            ? vars.messionCode[level.messionCode[i]]
            : null;

    /// <summary>The objective being judged (the count met so far).</summary>
    public int Objective => level?.messionComplete ?? 0;

    /// <summary>All objectives met.</summary>
    public bool Done => level is not null && level.messionComplete >= level.messionCode.Length;

    /// <summary>The current objective's kind, if the level is running.</summary>
    private MessionType? CurrentType =>
        level is not null && vars is not null && !Done && (uint)level.messionCode[level.messionComplete] < (uint)vars.messionCode.Count
            ? vars.messionCode[level.messionCode[level.messionComplete]].messionType
            : null;

    /// <summary>Where the current objective sends the hero: the move marker, or the enemy group's place.</summary>
    public Vector3? TargetPosition => CurrentType switch
    {
        null => null,
        MessionType.到达指定地点 => marker?.Position,
        MessionType.抢夺目标点车辆 or MessionType.击杀吉普车 => marker?.Position,
        _ => Transform.Find(EnemyName)?.Position,
    };

    /// <summary>Members of the level's group still in its list, or -1 without a group.</summary>
    public int EnemiesLeft => group?.Remaining ?? -1;

    public void JudgeMessionIsFinish()
    {
        if (!messionStart || level is null || vars is null) return;
        var count = level.messionCode.Length;
        if (level.messionComplete >= count) return;
        if (!TryCode(level.messionCode[level.messionComplete], out var code))
        {
            messionStart = false;
            return;
        }
        if (!IsDone(code, count)) return;
        level.messionComplete++;
        if (code.messionType == MessionType.到达指定地点) marker?.SceneObject.SetActive(false);
        if (level.messionComplete == count)
        {
            Invoke(nameof(Finish), FinishDelay);
            EventCenter.Broadcast(EventCentType.MESSION_UI, FinishPrefix + msg);
        }
    }

    private bool IsDone(MessionCode code, int count)
    {
        switch (code.messionType)
        {
            case MessionType.到达指定地点:
                if (count >= 2) return true;
                var hero = Modularity.Gamemanager.Instance.player;
                return hero is { IsAlive: true } && marker is not null
                    && Vector3.Distance(hero.Transform.Position, marker.Position) <= ReachDistance;
            case MessionType.抢夺目标点车辆:
                // A car, or the mech suit: only the brawler drives cars, and every hero can board the suit.
                return Modularity.Gamemanager.Instance.isDriving || GameManager.Instance.isDriving;
            case MessionType.击杀吉普车:
                return false;
            default:
                if (group is null)
                {
                    if (!warnedNoGroup) Log.Warning($"StoryGameCtrl: no enemy group on \"{RoadPath}\"; objective \"{code.messionInfo}\" cannot finish");
                    warnedNoGroup = true;
                    return false;
                }
                return group.HasSpawned && group.Remaining == 0;
        }
    }

    public void Finish()
    {
        if (UIManager.Instance.GetPanel(ScenceType.GAME, PanelType.MESSION) is { } panel) panel.SceneObject.SetActive(true);
    }
}
