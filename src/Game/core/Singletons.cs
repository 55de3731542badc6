using Metroguard.Engine;

/// <summary>
/// Manager base of the global namespace: one <see cref="Instance"/> per concrete type, found in the
/// loaded scenes or created on first use. The creation step keeps the manager across scene loads
/// and removes a second copy; managers that override it without calling it belong to their scene.
/// </summary>
public abstract class BaseMonoManger<T> : Behaviour where T : BaseMonoManger<T>, new()
{
    protected static T? _instance;

    static BaseMonoManger() => SingletonResets.Add(static () => _instance = null);

    public static T Instance
    {
        get
        {
            if (_instance == null) _instance = SceneObject.FindObjectOfType<T>();
            if (_instance == null)
            {
                var go = new SceneObject(typeof(T).FullName ?? typeof(T).Name);
                // The new component's creation step runs inside the add and may already register it.
                _instance = go.AddComponent<T>();
            }
            return _instance;
        }
    }

    protected override void OnCreate()
    {
        SceneObject.KeepAcrossLoads(SceneObject);
        if (_instance != null && !ReferenceEquals(_instance, this))
        {
            Destroy(SceneObject);
            return;
        }
        _instance = (T)this;
    }
}

namespace Modularity
{
    /// <summary>The same singleton rules as <see cref="BaseMonoManger{T}"/>, for the Modularity managers.</summary>
    public abstract class BaseManager<T> : Behaviour where T : BaseManager<T>, new()
    {
        protected static T? _instance;

        static BaseManager() => SingletonResets.Add(static () => _instance = null);

        public static T Instance
        {
            get
            {
                if (_instance == null) _instance = SceneObject.FindObjectOfType<T>();
                if (_instance == null)
                {
                    var go = new SceneObject(typeof(T).FullName ?? typeof(T).Name);
                    _instance = go.AddComponent<T>();
                }
                return _instance;
            }
        }

        protected override void OnCreate()
        {
            SceneObject.KeepAcrossLoads(SceneObject);
            if (_instance != null && !ReferenceEquals(_instance, this))
            {
                Destroy(SceneObject);
                return;
            }
            _instance = (T)this;
        }
    }
}

/// <summary>Forgets every singleton's instance; for a fresh engine runtime (tests, a restarted host).</summary>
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
