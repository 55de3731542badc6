using System.Collections;
using System.Numerics;
using Metroguard.Engine;

/// <summary>
/// Keeps one live copy ("MovePos", under this object) of every route-challenge template. A copy
/// waits at its start marker; touching it pans the camera to the first checkpoint, then the
/// checkpoints are touched in order; the last one reports success and the copy comes back 15 s
/// later.
/// </summary>
public sealed class MoveTartMession : Behaviour
{
    public const string CopyName = "MovePos";
    public const string StartName = "MessionStart";
    public const string TimeLineName = "TimeLine";
    public const string EndGroupName = "MessionEndGroup";
    public const float FirstDelay = 2f;
    public const float ReturnDelay = 15f;

    public SceneObject?[] mession = [];
    public bool isStart;
    public float timerS = 59;
    public int timerD;

    /// <summary>Runs finished since the scene started, for the state dump.</summary>
    public int succeeded;

    protected override void OnStart()
    {
        for (var i = 0; i < mession.Length; i++) StartRoutine(InitNextMession(i, FirstDelay));
    }

    public IEnumerator InitNextMession(int index, float invokeTime)
    {
        isStart = false;
        timerS = 59;
        timerD = 0;
        yield return Wait.Seconds(invokeTime);
        InitMessionReStart(index);
    }

    public void InitMessin(int index) => StartRoutine(InitNextMession(index, ReturnDelay));

    public void InitMessionReStart(int index)
    {
        if ((uint)index >= (uint)mession.Length || mession[index] is not { IsAlive: true } template)
        {
            Log.Warning($"MoveTartMession: no route template at index {index}");
            return;
        }
        var copy = Instantiate(template, template.Transform.Position, Quaternion.Identity, Transform);
        copy.Name = CopyName;
        copy.SetActive(true);
        var group = copy.Transform.Find(EndGroupName);
        if (group is not null && group.ChildCount > 0 && group.GetChild(group.ChildCount - 1).SceneObject.GetComponent<MessionEndItem>() is { } last)
            last.index = index;
        copy.Transform.Find(StartName)?.SceneObject.SetActive(true);
    }

    /// <summary>The live copies under this object, for the state dump.</summary>
    public IEnumerable<SceneObject> Copies()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i).SceneObject;
            if (c.IsAlive && c.Name == CopyName) yield return c;
        }
    }
}

/// <summary>A route challenge's start marker: the hero's touch starts the pan and the run.</summary>
public sealed class MessionStartItem : Behaviour
{
    public const float PanTime = 2f;
    public const string StartText = "Move to next taret pos";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.SceneObject.CompareTag("Player")) return;
        var copy = Transform.Parent;
        if (copy is null) return;
        copy.Find(MoveTartMession.TimeLineName)?.SceneObject.SetActive(true);
        copy.Find(MoveTartMession.EndGroupName)?.SceneObject.SetActive(true);
        SceneObject.SetActive(false);
        if (GetComponentInParent<MoveTartMession>() is { } manager) manager.isStart = true;
        GameManager.Instance.isPause = true;
        SetMainCamera(false);
        // A delayed call, not a routine: it outlives the marker's deactivation.
        Invoke(nameof(ShowMessionStart), PanTime);
    }

    public void ShowMessionStart()
    {
        EventCenter.Broadcast(EventCentType.MESSION_UI, StartText);
        GameManager.Instance.isPause = false;
        SetMainCamera(true);
    }

    private static void SetMainCamera(bool on)
    {
        if (SceneObject.Find("Main Camera")?.GetComponent<Camera>() is { } cam) cam.Enabled = on;
    }
}

/// <summary>A checkpoint of a route challenge; only the next one to touch is active.</summary>
public sealed class MessionEndItem : Behaviour
{
    public const string SucceedText = "Mession Succeed";

    /// <summary>The template index, set on the last checkpoint of a copy.</summary>
    public int index;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.SceneObject.CompareTag("Player")) return;
        var group = Transform.Parent;
        SceneObject.SetActive(false);
        if (group is null) return;
        var at = Transform.SiblingIndex;
        if (at < group.ChildCount - 1)
        {
            group.GetChild(at + 1).SceneObject.SetActive(true);
            return;
        }
        var copy = group.Parent;
        if (GetComponentInParent<MoveTartMession>() is { } manager)
        {
            manager.succeeded++;
            manager.InitMessin(index);
        }
        EventCenter.Broadcast(EventCentType.MESSION_UI, SucceedText);
        if (copy is not null) Destroy(copy.SceneObject);
    }
}

/// <summary>The pan camera inside "TimeLine": turns from the main camera's view to the first checkpoint, then closes the pan.</summary>
public sealed class MessionCamerra : Behaviour
{
    public const float TurnTime = 2f;

    protected override void OnStart()
    {
        if (SceneObject.Find("Main Camera") is { } main)
            Transform.SetPositionAndRotation(main.Transform.Position, main.Transform.Rotation);
        var timeLine = Transform.Parent;
        var first = timeLine?.Parent?.Find(MoveTartMession.EndGroupName) is { ChildCount: > 0 } group ? group.GetChild(0) : null;
        var look = first is null ? Vector3.Zero : first.Position - Transform.Position;
        var to = look.LengthSquared() > 1e-6f ? MathX.LookRotation(Vector3.Normalize(look)) : Transform.Rotation;
        Transform.TweenRotateQuaternion(to, TurnTime).SetEase(Ease.Linear)
            .OnComplete(() => timeLine?.SceneObject.SetActive(false));
    }
}
