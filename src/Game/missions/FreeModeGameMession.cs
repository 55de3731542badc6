using System.Numerics;
using Metroguard.Engine;

/// <summary>One step of the mission chain: its board text and the objects it shows, moves or watches.</summary>
[Serializable]
public sealed class MessionFreeModeConfig
{
    public int finishCount;
    public int finishDemand;
    public int giftCoin;
    public string finishInfo = "";
    /// <summary>The step's main object: a blinking hint image, an enemy group root, a target.</summary>
    public SceneObject? specialGo_01;
    /// <summary>A secondary object: a place whose position is used, or a replacement.</summary>
    public SceneObject? specialGo_02;
    /// <summary>A bobbing arrow hint.</summary>
    public SceneObject? specialGo_03;
}

/// <summary>
/// The hand-made missions of the mission levels (game mode 1): seven set-up steps over the
/// configuration array, each with a condition judged every frame; a met condition shows the
/// completion board. The per-level subclasses reuse the steps and fields.
/// </summary>
public class FreeModeGameMession : Behaviour
{
    public const int MissionMode = 1;
    public const float FirstStepDelay = 2f;
    public const float StepGrace = 3f;
    public const float MechWreckWait = 5f;
    public const float FlyHold = 0.5f;
    public const float BlinkTime = 0.2f;
    public const float ArrowUp = 115f;
    public const float ArrowDown = -85f;
    public const string GroupPath = "Mession_02Enemy/Road";
    public const int Steps = 7;

    public MessionFreeModeConfig[] messionFreeModeConfig = [];
    public SceneObject? messionBord;
    public SecoundUi? secoundUi;
    public int messionIndex;
    public Tween? _messionTween01;
    public float _flyTime_01;
    public float _flyTime_02;
    public Joystick? _messionJoyStick01;
    public float _startTime_03, _startTime_04, _startTime_05, _startTime_06, _startTime_07;

    private Action<Vector2>? begin01, begin02;
    private Tween? arrowTween;
    private bool boardShown;

    protected static ManagerVars? Vars => GameManager.Instance.manager;

    /// <summary>The step the chain is on, whichever class runs it (for the state dump).</summary>
    public virtual int StepIndex => messionIndex;

    /// <summary>Set once this component's condition for the current step has held.</summary>
    public bool BoardShown => boardShown;

    protected override void OnStart()
    {
        var v = Vars;
        if (v is null || v.GameType != MissionMode)
        {
            Enabled = false;
            return;
        }
        if (v.storyGameLV == 0) Invoke(nameof(MessionStart_01), FirstStepDelay);
        // Level 1 sets up the enemy step but stays on step 0: the step-0 judge watches it.
        else if (v.storyGameLV == 1) Invoke(nameof(MessionStart_03), FirstStepDelay);
    }

    protected override void OnUpdate()
    {
        switch (messionIndex)
        {
            case 0: if (MessionJudge_01()) ShowBoard(); break;
            case 1: if (MessionJudge_02()) ShowBoard(); break;
            case 2: if (MessionJudge_03()) ShowBoard(); break;
            case 3: if (MessionJudge_04()) ShowBoard(); break;
            case 4: if (MessionJudge_05()) ShowBoard(); break;
            case 5: if (MessionJudge_06()) ShowBoard(); break;
            case 6: MessionJudge_07(); break;
        }
    }

    /// <summary>
    /// Shows the completion board once per step: it is the level's result panel, and showing it
    /// again after the player has answered it would open it a second time over the reload.
    /// </summary>
    protected void ShowBoard()
    {
        if (boardShown) return;
        boardShown = true;
        messionBord ??= UIManager.Instance.GetPanel(ScencePanemlType.ScenceType.GAME, ScencePanemlType.PanelType.MESSION)?.SceneObject;
        messionBord?.SetActive(true);
    }

    protected MessionFreeModeConfig? Config(int i)
    {
        if ((uint)i < (uint)messionFreeModeConfig.Length) return messionFreeModeConfig[i];
        if (!warnedShort) Log.Warning($"{GetType().Name}: no configuration entry {i} (the array has {messionFreeModeConfig.Length}); the step does not run");
        warnedShort = true;
        return null;
    }

    private bool warnedShort;

    private MessionFreeModeConfig? groupOf;
    private IMessionEnemyGroup? group;

    /// <summary>
    /// The step's enemy group: "Mession_02Enemy/Road" under the entry's main object. Looked up once
    /// per entry: the judges ask every frame.
    /// </summary>
    protected IMessionEnemyGroup? Group(MessionFreeModeConfig? c)
    {
        if (c is null) return null;
        if (!ReferenceEquals(c, groupOf) || group is Component { IsAlive: false })
        {
            groupOf = c;
            group = c.specialGo_01?.Transform.Find(GroupPath)?.SceneObject.GetComponent<IMessionEnemyGroup>();
        }
        return group;
    }

    protected bool GroupCleared(MessionFreeModeConfig? c) =>
        Group(c) is { } g && g.HasSpawned && g.Remaining == 0;

    /// <summary>The last text this mission put on the board.</summary>
    public string board = "";

    protected void Broadcast(string text)
    {
        board = text;
        EventCenter.Broadcast(EventCentType.MESSION_UI, text);
    }

    // ---- set-up steps ----

    public void MessionStart_01()
    {
        var v = Vars;
        if (v is { GameType: 3 })
        {
            SceneObject.SetActive(false);
            return;
        }
        var c = Config(0);
        if (c is null) return;
        BobArrow(c.specialGo_03, ArrowUp);
        c.specialGo_01?.SetActive(true);
        Broadcast(c.finishInfo);
        if (_messionJoyStick01 is not null)
        {
            begin01 ??= MessionBegin_01;
            _messionJoyStick01.OnValueChanged.AddListener(begin01);
        }
        Blink(c.specialGo_01);
    }

    public void MessionBegin_01(Vector2 v)
    {
        if (v.Y <= 0) return;
        HoldHint(0);
        _flyTime_01 += Time.DeltaTime;
    }

    public void MessionStart_02()
    {
        var c = Config(1);
        if (c is null) return;
        c.specialGo_01?.SetActive(true);
        BobArrow(c.specialGo_03, ArrowDown);
        Broadcast(c.finishInfo);
        if (_messionJoyStick01 is not null)
        {
            begin02 ??= MessionBegin_02;
            _messionJoyStick01.OnValueChanged.AddListener(begin02);
        }
        Blink(c.specialGo_01);
    }

    public void MessionBegin_02(Vector2 v)
    {
        if (v.Y >= 0) return;
        HoldHint(1);
        _flyTime_02 -= Time.DeltaTime;
    }

    public void MessionStart_03()
    {
        var c = Config(2);
        if (c is null) return;
        MoveToAndWake(c, c.specialGo_02);
        Broadcast(c.finishInfo);
    }

    public void MessionStart_04()
    {
        var c = Config(3);
        if (c is null) return;
        SetUpVehicleGroup(c, c.specialGo_02);
        Broadcast(c.finishInfo);
    }

    public void MessionStart_05()
    {
        var c = Config(4);
        if (c is null) return;
        c.specialGo_01?.SetActive(true);
        if (secoundUi is not null) secoundUi.tartgetPos = c.specialGo_01;
        Broadcast(c.finishInfo);
    }

    public void MessionStart_06()
    {
        var c = Config(5);
        var place = Config(3);
        if (c is null || place is null) return;
        SetUpVehicleGroup(c, place.specialGo_02);
        Broadcast(c.finishInfo);
    }

    public void MessionStart_07()
    {
        if (Config(6) is { } c) Broadcast(c.finishInfo);
    }

    /// <summary>Moves the entry's main object to <paramref name="place"/> and wakes it (its group starts).</summary>
    protected static void MoveToAndWake(MessionFreeModeConfig c, SceneObject? place)
    {
        if (c.specialGo_01 is not { } go) return;
        if (place is not null) go.Transform.Position = place.Transform.Position;
        go.SetActive(true);
    }

    /// <summary>No soldiers and two of row 2 at <paramref name="place"/>, then the group wakes.</summary>
    protected void SetUpVehicleGroup(MessionFreeModeConfig c, SceneObject? place) => SetUpGroup(c, place, 0, 2);

    /// <summary>
    /// Sets the group's row 0 and row 2 counts and wakes it at <paramref name="place"/>. Waking the
    /// object starts the group; it is not started a second time by hand, which would spawn the
    /// roster twice.
    /// </summary>
    protected void SetUpGroup(MessionFreeModeConfig c, SceneObject? place, int soldiers, int row2)
    {
        if (Group(c) is { } g)
        {
            if (g.RosterRows > 0) g.SetEnemyCount(0, soldiers);
            if (g.RosterRows > 2) g.SetEnemyCount(2, row2);
        }
        MoveToAndWake(c, place);
    }

    // ---- judges ----

    public bool MessionJudge_01()
    {
        if (_flyTime_01 <= FlyHold) return false;
        if (Config(0)?.specialGo_03 is { } arrow) HideArrow(arrow);
        return true;
    }

    public bool MessionJudge_02()
    {
        if (_flyTime_02 >= -FlyHold) return false;
        if (Config(1)?.specialGo_03 is { } arrow) HideArrow(arrow);
        return true;
    }

    public bool MessionJudge_03() => AfterGrace(ref _startTime_03) && GroupCleared(Config(2));

    public bool MessionJudge_04() => AfterGrace(ref _startTime_04) && GroupCleared(Config(3));

    public bool MessionJudge_05() => MechDown(Config(4), ref _startTime_05);

    public bool MessionJudge_06() => AfterGrace(ref _startTime_06) && GroupCleared(Config(5));

    public void MessionJudge_07()
    {
        if (_startTime_07 < StepGrace) _startTime_07 += Time.DeltaTime;
    }

    /// <summary>Counts the step's timer up to 3 s; true from then on.</summary>
    protected static bool AfterGrace(ref float timer)
    {
        if (timer < StepGrace)
        {
            timer += Time.DeltaTime;
            return false;
        }
        return true;
    }

    /// <summary>
    /// After 3 s in the step, the mech's hit points at 0 and then 5 s more: the wreck replaces the
    /// mech and the condition holds.
    /// </summary>
    protected static bool MechDown(MessionFreeModeConfig? c, ref float timer)
    {
        if (c is null) return false;
        if (timer < StepGrace)
        {
            timer += Time.DeltaTime;
            return false;
        }
        if (c.specialGo_01?.GetComponent<IsCtrl>() is not { } mech || mech.HP > 0) return false;
        if (timer < StepGrace + MechWreckWait)
        {
            timer += Time.DeltaTime;
            return false;
        }
        c.specialGo_01.SetActive(false);
        c.specialGo_02?.SetActive(true);
        return true;
    }

    // ---- moving on ----

    /// <summary>From step k (0 to 5) to k + 1 with its set-up; nothing from step 6.</summary>
    public virtual void NextMession()
    {
        if (messionIndex >= Steps - 1) return;
        messionIndex++;
        boardShown = false;
        messionBord?.SetActive(false);
        switch (messionIndex)
        {
            case 1: MessionStart_02(); break;
            case 2: MessionStart_03(); break;
            case 3: MessionStart_04(); break;
            case 4: MessionStart_05(); break;
            case 5: MessionStart_06(); break;
            case 6: MessionStart_07(); break;
        }
    }

    /// <summary>Lets the next step show the board again.</summary>
    protected void ResetBoard() => boardShown = false;

    // ---- hints ----

    private void BobArrow(SceneObject? arrow, float height)
    {
        if (arrow is null) return;
        arrow.SetActive(true);
        arrowTween?.Kill();
        arrowTween = arrow.Transform.TweenLocalMoveY(height, BlinkTime).SetLoops(-1, LoopType.Restart);
    }

    protected void HideArrow(SceneObject arrow)
    {
        if (!arrow.ActiveSelf) return;
        arrow.SetActive(false);
        arrowTween?.Kill();
        arrowTween = null;
    }

    private void Blink(SceneObject? hint)
    {
        _messionTween01?.Kill();
        _messionTween01 = null;
        if (hint?.GetComponent<Graphic>() is not { } g) return;
        SetAlpha(g, 1);
        _messionTween01 = g.TweenFade(0, BlinkTime).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>The player is doing what the hint asks: it stops blinking and stays lit.</summary>
    private void HoldHint(int entry)
    {
        _messionTween01?.Pause();
        if ((uint)entry < (uint)messionFreeModeConfig.Length && messionFreeModeConfig[entry].specialGo_01?.GetComponent<Graphic>() is { } g)
            SetAlpha(g, 1);
    }

    private static void SetAlpha(Graphic g, float a)
    {
        var c = g.Color;
        g.Color = c with { A = a };
    }

    protected override void OnDestroyed()
    {
        _messionTween01?.Kill();
        arrowTween?.Kill();
        if (_messionJoyStick01 is { IsAlive: true } stick)
        {
            if (begin01 is not null) stick.OnValueChanged.RemoveListener(begin01);
            if (begin02 is not null) stick.OnValueChanged.RemoveListener(begin02);
        }
    }
}

/// <summary>What a mission level asks of the player now, for the state dump and the bots.</summary>
public interface IMessionProgress
{
    /// <summary>The step the level is on (0 first).</summary>
    int StepIndex { get; }

    /// <summary>Where the player has to go or what it has to fight, if there is such a place.</summary>
    Vector3? TargetPosition { get; }

    /// <summary>Enemies of the step's group still standing, or -1 when the step has no group.</summary>
    int EnemiesLeft { get; }
}
