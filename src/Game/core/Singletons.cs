using Metroguard.Engine;

/// <summary>
/// Manager base of the global namespace: one <see cref="Instance"/> per concrete type and runtime,
/// found in the loaded scenes or created on first use. The creation step keeps the manager across
/// scene loads and removes a second copy; managers that override it without calling it belong to
/// their scene. The instance lives in the current runtime, so two runs never share a manager.
/// </summary>
public abstract class BaseMonoManger<T> : Behaviour where T : BaseMonoManger<T>, new()
{
    static BaseMonoManger() => SingletonResets.Add(static () =>
    {
        if (Runtime.HasCurrent) Runtime.Current.Services.Set<T>(null);
    });

    /// <summary>The current runtime's instance; null (or a destroyed one) until found or created.</summary>
    protected static T? _instance
    {
        get => Runtime.Current.Services.Get<T>();
        set => Runtime.Current.Services.Set(value);
    }

    public static T Instance
    {
        get
        {
            var services = Runtime.Current.Services;
            var found = services.Get<T>();
            if (found != null) return found;
            found = SceneObject.FindObjectOfType<T>();
            if (found == null)
            {
                var go = new SceneObject(typeof(T).FullName ?? typeof(T).Name);
                // The new component's creation step runs inside the add and may already register it.
                found = go.AddComponent<T>();
            }
            services.Set(found);
            return found;
        }
    }

    protected override void OnCreate()
    {
        SceneObject.KeepAcrossLoads(SceneObject);
        var current = _instance;
        if (current != null && !ReferenceEquals(current, this))
        {
            Destroy(SceneObject);
            return;
        }
        _instance = (T)this;
    }
}

namespace Modularity
{
    /// <summary>The Modularity managers' base: the same singleton rules as <see cref="BaseMonoManger{T}"/>.</summary>
    public abstract class BaseManager<T> : BaseMonoManger<T> where T : BaseManager<T>, new();
}

/// <summary>Forgets every singleton's instance in the current runtime (a new runtime starts with none).</summary>
public static class SingletonResets
{
    private static readonly List<Action> resets = new();

    internal static void Add(Action reset)
    {
        lock (resets) resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (resets) all = resets.ToArray();
        foreach (var r in all) r();
    }
}
