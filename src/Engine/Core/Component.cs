using System.Numerics;

namespace Metroguard.Engine;

/// <summary>A part attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? owner;
    private Transform? transform;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("component is not attached");

    public Transform Transform => transform ?? SceneObject.Transform;

    /// <summary>The transform of the object it is attached to, or null: never throws, for prefetching.</summary>
    internal Transform? AttachedTransform => transform;

    public override string Name
    {
        get => owner?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    internal void Attach(SceneObject o)
    {
        owner = o;
        transform = o.Transform;
    }

    internal void MarkDestroyed() => IsAlive = false;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public void SendMessage(string method) => SceneObject.SendMessage(method);
    public void SendMessage<T>(string method, T arg) => SceneObject.SendMessage(method, arg);

    /// <summary>Copies this component's state into a fresh instance of the same type during a deep copy.</summary>
    protected internal virtual void CopyInto(Component clone, CopyContext ctx) => FieldCopier.Copy(this, clone, ctx);

    /// <summary>Called when the owner's active-in-hierarchy (in a live scene) changes, for engine parts that aren't behaviours.</summary>
    protected internal virtual void OnLiveChanged(bool live) { }

    /// <summary>Called once when the component is removed or its object destroyed.</summary>
    protected internal virtual void OnRemoved() { }

    // Static helpers in the spirit of the usual scene API.
    public static void Destroy(EngineObject? o, float delay = 0) => SceneObject.Destroy(o, delay);

    public static T Instantiate<T>(T original) where T : EngineObject => SceneObject.Instantiate(original);
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject => SceneObject.Instantiate(original, parent, worldPositionStays);
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject => SceneObject.Instantiate(original, position, rotation, parent);
}

/// <summary>A component that can be switched on and off (colliders, renderers, agents...).</summary>
public abstract class ToggleComponent : Component
{
    private bool enabled = true;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            OnEnabledChanged();
        }
    }

    /// <summary>Enabled and on an object that is active in a live scene.</summary>
    public bool IsActiveAndEnabled => enabled && IsAlive && SceneObject.IsLive;

    protected virtual void OnEnabledChanged() { }

    internal void InitEnabled(bool v) => enabled = v;

    protected internal override void CopyInto(Component clone, CopyContext ctx)
    {
        ((ToggleComponent)clone).enabled = enabled;
        FieldCopier.Copy(this, clone, ctx);
    }
}
