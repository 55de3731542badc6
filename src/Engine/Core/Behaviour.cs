using System.Collections;

namespace Metroguard.Engine;

/// <summary>
/// A scripted component. The runtime calls its callbacks in this order: created, enabled,
/// first-frame start (before its first update), then every frame update and late update,
/// every fixed step, and disabled / destroyed when it goes away.
/// </summary>
public abstract class Behaviour : Component, ILiveListed
{
    private bool enabled = true;
    internal bool created;
    internal bool enabledCalled;
    internal bool started;
    internal bool startQueued;
    private int updateSlot = -1, lateSlot = -1, fixedSlot = -1, guiSlot = -1;

    internal const int UpdateList = 0, LateUpdateList = 1, FixedStepList = 2, GuiList = 3;

    ref int ILiveListed.Slot(int list)
    {
        switch (list)
        {
            case UpdateList: return ref updateSlot;
            case LateUpdateList: return ref lateSlot;
            case FixedStepList: return ref fixedSlot;
            default: return ref guiSlot;
        }
    }
    internal BehaviourTypeInfo? typeInfo;
    internal readonly List<Routine> routines = new(0);

    internal BehaviourTypeInfo TypeInfo => typeInfo ??= BehaviourTypeInfo.Of(GetType());

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Runtime.Current.Lifecycle.EnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && IsAlive && SceneObject.IsLive;

    /// <summary>Runs once, when the component is added to an active object or the object first becomes active.</summary>
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    /// <summary>Runs once, before the first update after the component was enabled.</summary>
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnGui() { }
    protected internal virtual void OnBecameVisible() { }
    protected internal virtual void OnBecameInvisible() { }
    protected internal virtual void OnAnimatorIK(int layer) { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnAppQuit() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    // ---- timed routines ----

    /// <summary>Starts a timed routine owned by this component. It stops when the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var r = new Routine(this, body);
        if (!IsAlive || !SceneObject.IsLive)
        {
            Log.Warning($"Routine not started: '{Name}' is inactive");
            r.Finish();
            return r;
        }
        routines.Add(r);
        Runtime.Current.Scheduler.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || !ReferenceEquals(routine.Owner, this)) return;
        routine.Finish();
        routines.Remove(routine);
    }

    public void StopAllRoutines()
    {
        for (var i = routines.Count - 1; i >= 0; i--) routines[i].Finish();
        routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => routines.Remove(r);

    // ---- delayed calls by name ----

    /// <summary>Calls the method <paramref name="method"/> of this component after <paramref name="delay"/> scaled seconds. Survives deactivation.</summary>
    public void Invoke(string method, float delay) => Runtime.Current.Scheduler.Invoke(this, method, delay, -1);

    public void InvokeRepeating(string method, float delay, float rate) => Runtime.Current.Scheduler.Invoke(this, method, delay, rate);

    public void CancelInvoke(string method) => Runtime.Current.Scheduler.CancelInvoke(this, method);

    public void CancelInvoke() => Runtime.Current.Scheduler.CancelInvoke(this, null);

    public bool IsInvoking(string method) => Runtime.Current.Scheduler.IsInvoking(this, method);
}
