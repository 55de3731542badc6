using System.Numerics;
using Metroguard.Engine;

/// <summary>Shared start-up of the per-level missions: each runs only in mode 1 and on its own levels.</summary>
public abstract class FreeModeLevelMession : FreeModeGameMession, IMessionProgress
{
    /// <summary>The level (storyGameLV) this class takes; the last class also takes every level above.</summary>
    protected abstract bool RunsOn(int level);

    /// <summary>The first set-up step, run 2 s after start.</summary>
    protected abstract void FirstStep();

    public bool IsRunning { get; private set; }

    /// <summary>
    /// Set once the first step is set up. The step's timers count from then, so "3 s in the step"
    /// means 3 s after its objects appeared, not 1 s.
    /// </summary>
    public bool StepStarted { get; private set; }

    public void StartFirstStep()
    {
        StepStarted = true;
        FirstStep();
    }

    protected override void OnUpdate()
    {
        if (StepStarted) Judge();
    }

    /// <summary>The level's condition, judged every frame once its step is set up.</summary>
    protected abstract void Judge();

    public abstract Vector3? TargetPosition { get; }

    public virtual int EnemiesLeft => -1;

    protected override void OnStart()
    {
        var v = Vars;
        if (v is null || v.GameType != MissionMode || !RunsOn(v.storyGameLV))
        {
            Enabled = false;
            return;
        }
        IsRunning = true;
        _messionJoyStick01 ??= PickStick();
        secoundUi ??= SceneObject.FindObjectOfType<SecoundUi>();
        Invoke(nameof(StartFirstStep), FirstStepDelay);
    }

    /// <summary>The lessons' stick: the flyer's up/down handle when it is on screen, else the movement stick.</summary>
    private static Joystick? PickStick()
    {
        Joystick? move = null;
        foreach (var j in SceneObject.FindObjectsOfType<Joystick>())
        {
            if (j.isFlyJoy) return j;
            move ??= j;
        }
        return move;
    }

    protected int Left(MessionFreeModeConfig? c) => Group(c)?.Remaining ?? -1;

    protected static Vector3? At(SceneObject? o) => o != null && o.IsAlive ? o.Transform.Position : null;
}

/// <summary>
/// Level 0, the flying lessons: hold the stick up (step 0), then down (step 1), each rewarded on
/// the board and followed by a pause, then reach the marked place (step 2).
/// </summary>
public sealed class FreeModeGameMession_01 : FreeModeLevelMession
{
    public const string FinishPrefix = "Finsh  ";
    public const float ReachDistance = 3f;
    public const float StepZeroDone = 11f;
    public const float StepZeroNext = 15f;
    public const float StepOneDone = -2f;
    public const float StepOneNext = -10f;

    public bool isFinish;

    protected override bool RunsOn(int level) => level == 0;

    protected override void FirstStep() => MessionStart_01();

    public override Vector3? TargetPosition => messionIndex == 2 ? At(Config(2)?.specialGo_01) : null;

    protected override void Judge()
    {
        var dt = Time.DeltaTime;
        switch (messionIndex)
        {
            case 0:
                if (_flyTime_01 > FlyHold && _flyTime_01 < 10)
                {
                    _flyTime_01 = StepZeroDone;
                    if (Config(0) is { } c0)
                    {
                        if (c0.specialGo_03 is { } arrow) HideArrow(arrow);
                        Broadcast(FinishPrefix + c0.finishInfo);
                    }
                }
                else if (_flyTime_01 >= StepZeroDone)
                {
                    _flyTime_01 += dt;
                    if (_flyTime_01 >= StepZeroNext) NextMession();
                }
                break;
            case 1:
                if (_flyTime_02 >= -FlyHold) break;
                if (_flyTime_02 > StepOneDone)
                {
                    isFinish = true;
                    if (Config(1) is { } c1)
                    {
                        if (c1.specialGo_03 is { } arrow) HideArrow(arrow);
                        Broadcast(FinishPrefix + c1.finishInfo);
                    }
                    _flyTime_02 = StepOneDone;
                }
                else
                {
                    _flyTime_02 -= dt;
                    if (_flyTime_02 <= StepOneNext) NextMession();
                }
                break;
            case 2:
                if (!AfterGrace(ref _startTime_03)) break;
                var hero = Modularity.Gamemanager.Instance.player;
                if (hero is { IsAlive: true } && Config(2)?.specialGo_01 is { } target
                    && Vector3.Distance(hero.Transform.Position, target.Transform.Position) <= ReachDistance)
                {
                    isFinish = true;
                    ShowBoard();
                }
                break;
        }
    }

    /// <summary>Step 2: the place to reach, marked for the targeting overlay.</summary>
    public void MessionStart_03_2()
    {
        if (Config(2) is not { } c) return;
        c.specialGo_01?.SetActive(true);
        if (secoundUi is not null) secoundUi.tartgetPos = c.specialGo_01;
        Broadcast(c.finishInfo);
    }

    public override void NextMession()
    {
        // The lesson just passed leaves the screen: its hint would otherwise stay lit beside the next one.
        if (messionIndex is 0 or 1 && Config(messionIndex) is { } done)
        {
            done.specialGo_01?.SetActive(false);
            _messionTween01?.Kill();
            _messionTween01 = null;
        }
        switch (messionIndex)
        {
            case 0:
                messionIndex = 1;
                MessionStart_02();
                break;
            case 1:
                messionIndex = 2;
                MessionStart_03_2();
                break;
            case 2:
                messionIndex = 3;
                break;
        }
        isFinish = false;
    }
}

/// <summary>Level 1: an enemy group at a place; cleared when it has no members left.</summary>
public sealed class FreeModeGameMession_02 : FreeModeLevelMession
{
    protected override bool RunsOn(int level) => level == 1;

    protected override void FirstStep() => MessionStart_03();

    public override Vector3? TargetPosition => At(Config(2)?.specialGo_01);

    public override int EnemiesLeft => Left(Config(2));

    protected override void Judge()
    {
        if (AfterGrace(ref _startTime_03) && GroupCleared(Config(2))) ShowBoard();
    }

    public override void NextMession() { }
}

/// <summary>
/// Level 2, the search: the site (configuration 0's main object) is shown and its marker pointed
/// at; when only one child is left in the site (every crate searched) for 2 s the level is done.
/// </summary>
public sealed class FreeModeGameMession_03 : FreeModeLevelMession
{
    public const float SearchDone = 5f;

    protected override bool RunsOn(int level) => level == 2;

    protected override void FirstStep() => MessionStartSearch();

    public override Vector3? TargetPosition => At(Config(0)?.specialGo_02);

    public void MessionStartSearch()
    {
        if (Config(0) is not { } c) return;
        c.specialGo_01?.SetActive(true);
        if (secoundUi is not null) secoundUi.tartgetPos = c.specialGo_02;
        Broadcast(c.finishInfo);
    }

    protected override void Judge()
    {
        if (_startTime_03 < StepGrace)
        {
            _startTime_03 += Time.DeltaTime;
            return;
        }
        if (Config(0)?.specialGo_01 is { } site && site.Transform.ChildCount == 1) _startTime_03 += Time.DeltaTime;
        if (_startTime_03 > SearchDone) ShowBoard();
    }

    public override void NextMession() { }
}

/// <summary>Level 3: a hostile mech; the board shows 5 s after it is destroyed, never before 8 s into the step.</summary>
public sealed class FreeModeGameMession_04 : FreeModeLevelMession
{
    protected override bool RunsOn(int level) => level == 3;

    protected override void FirstStep() => MessionStart_05();

    public override Vector3? TargetPosition => At(Config(4)?.specialGo_01);

    protected override void Judge()
    {
        if (MechDown(Config(4), ref _startTime_05)) ShowBoard();
    }

    public override void NextMession() { }
}

/// <summary>
/// Level 4 and every level after it: clear an enemy group at one of four places taken in turn
/// ("FreeModeMession_03Pos" … "_06Pos" under this object), with one soldier fewer at each.
/// </summary>
public sealed class FreeModeGameMession_05 : FreeModeLevelMession
{
    public const string Text = "Destory Enemy";
    public const int Places = 4;
    public const int FirstPlace = 3;
    public const int MostSoldiers = 5;
    public const int Row2Count = 2;

    public float _startTime_0X;

    protected override bool RunsOn(int level) => level >= 4;

    protected override void FirstStep() => MessionStart_0X();

    public override Vector3? TargetPosition => At(Config(5)?.specialGo_01);

    public override int EnemiesLeft => Left(Config(5));

    /// <summary>The place child for a level: digits 3 to 6 in turn.</summary>
    public static string PlaceName(int level) => "FreeModeMession_0" + (Math.Abs(level) % Places + FirstPlace) + "Pos";

    /// <summary>Soldiers in row 0 for a level: 5, 4, 3, 2 in turn.</summary>
    public static int Soldiers(int level) => MostSoldiers - Math.Abs(level) % Places;

    public void MessionStart_0X()
    {
        var v = Vars;
        if (v is null || Config(5) is not { } c) return;
        var place = Transform.Find(PlaceName(v.storyGameLV));
        if (place is null) Log.Warning($"FreeModeGameMession_05: no place \"{PlaceName(v.storyGameLV)}\" under \"{SceneObject.Name}\"; the group stays where it is");
        SetUpGroup(c, place?.SceneObject, Soldiers(v.storyGameLV), Row2Count);
        Broadcast(Text);
    }

    protected override void Judge()
    {
        if (AfterGrace(ref _startTime_0X) && GroupCleared(Config(5))) ShowBoard();
    }

    public override void NextMession() { }
}

/// <summary>Switches its object off outside story mode: what it holds exists only there.</summary>
public sealed class FreeModeConfig : Behaviour
{
    public const int StoryMode = 2;

    protected override void OnStart()
    {
        if (GameManager.Instance.manager is not { GameType: StoryMode }) SceneObject.SetActive(false);
    }
}
