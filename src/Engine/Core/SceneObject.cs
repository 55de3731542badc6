/*
 * Represents one node of the scene tree and is the entry point for adding, finding, messaging and
 * destroying its components. Activity is kept as three flags: the object's own, the one combined
 * with its ancestors, and a live flag that also needs a live scene. The own flag changes here, but
 * SetActive and OnParentChanged leave the combined result to the runtime's Lifecycle, and after
 * construction SetHierarchyState is what writes it. The combined and own flags are mirrored on the
 * transform, so both copies must change together. Scene-wide lookups, loading and copying are
 * forwarded to the scene registry and the copier.
 */
using System.Numerics;

namespace Metroguard.Engine;

/// <summary>A node of a scene: a name, a tag, a layer, a transform and a list of components.</summary>
public sealed class SceneObject : EngineObject
{
    private string name;
    private bool activeSelf = true;
    private bool activeInHierarchy = true;
    internal readonly List<Component> components = new(4);
    /// <summary>
    /// Set on every object of a subtree, not only on its root, so a change of scene has to go
    /// through MoveToScene.
    /// </summary>
    internal Scene? scene;
    internal bool live;

    /// <summary>Creates an empty object at the root of the scene being built, or of the active scene.</summary>
    public SceneObject(string name = "New Object") : this(name, null) { }

    /// <summary>
    /// Links the object into the tree at once: a child goes into its parent's child list, a
    /// parentless object into the root list of the target scene.
    /// </summary>
    public SceneObject(string name, Transform? parent, bool rect = false)
    {
        this.name = name;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.Attach(this);
        // The transform is the first entry of the list, so component lookups find it like any
        // other component.
        components.Add(Transform);
        var rt = Runtime.Current;
        // A child takes the scene of its parent, even while a different scene is being built. The
        // creation target decides only when there is no parent scene to follow.
        var target = parent?.SceneObject.scene ?? rt.Scenes.CreationTarget;
        scene = target;
        if (parent is not null)
        {
            Transform.parent = parent;
            parent.AddChild(Transform);
            // The object's own flag starts as true, so its combined state is simply that of the
            // parent.
            activeInHierarchy = parent.SceneObject.activeInHierarchy;
            Transform.activeInHierarchy = activeInHierarchy;
        }
        else
        {
            target.AddRoot(this);
        }
        // A scene under construction is not live yet, so objects made by its build function start
        // with false here and wait for the scene to be activated.
        live = activeInHierarchy && target.IsLive;
    }

    /// <summary>
    /// Joins neither a root list nor a parent's children, so no scene walk reaches the object until
    /// it is linked. All combined flags start false, while the object's own flag stays true until
    /// InitActiveSelf sets it.
    /// </summary>
    private SceneObject(string name, bool rect, Scene scene)
    {
        this.name = name;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        this.scene = scene;
        activeInHierarchy = false;
        Transform.activeInHierarchy = false;
        live = false;
    }

    /// <summary>An object in no hierarchy yet and not live, for the copier to fill.</summary>
    internal static SceneObject CreateDetached(string name, bool rect, Scene scene) => new(name, rect, scene);

    /// <summary>
    /// Sets both copies of the own flag without a lifecycle refresh, unlike SetActive, so no change
    /// of the combined state follows from this call.
    /// </summary>
    internal void InitActiveSelf(bool v)
    {
        activeSelf = v;
        Transform.SetActiveSelf(v);
    }

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public string Tag { get; set; } = "Untagged";

    public bool CompareTag(string tag) => Tag == tag;

    private int layer;

    /// <summary>Layer 0–31.</summary>
    public int Layer
    {
        get => layer;
        // Out-of-range values are pulled to the nearest end: 40 is stored as 31 and -1 as 0.
        set => layer = Math.Clamp(value, 0, 31);
    }

    public Transform Transform { get; }

    public Scene? Scene => scene;

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Reads false as soon as the object is destroyed, even if the stored flag is still true.
    /// </summary>
    public bool ActiveInHierarchy => activeInHierarchy && IsAlive;

    /// <summary>Active in hierarchy and part of a loaded scene: its behaviours run.</summary>
    public bool IsLive => live && IsAlive;

    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// The own flag is written before the refresh so that the lifecycle sees the new value. Under
    /// an inactive parent, SetActive(true) is still remembered, but parentActive is passed as
    /// false. A root has no parent to hold it back and counts as having an active one.
    /// </summary>
    public void SetActive(bool value)
    {
        if (!IsAlive || activeSelf == value) return;
        activeSelf = value;
        Transform.SetActiveSelf(value);
        var parentActive = Transform.parent?.SceneObject.activeInHierarchy ?? true;
        Runtime.Current.Lifecycle.RefreshActive(this, parentActive);
    }

    /// <summary>
    /// Only stores the result: it neither visits children nor notifies components, so that remains
    /// with the caller.
    /// </summary>
    internal void SetHierarchyState(bool inHierarchy, bool isLive)
    {
        activeInHierarchy = inHierarchy;
        Transform.activeInHierarchy = inHierarchy;
        live = isLive;
    }

    internal bool ActiveInHierarchyRaw => activeInHierarchy;

    /// <summary>
    /// Reads the parent as it is now, so it has to be called after the transform's parent link has
    /// changed.
    /// </summary>
    internal void OnParentChanged()
    {
        var parentActive = Transform.parent?.SceneObject.activeInHierarchy ?? true;
        Runtime.Current.Lifecycle.RefreshActive(this, parentActive);
    }

    /// <summary>
    /// Updates the scene reference through the whole subtree but leaves the root lists alone. The
    /// caller moves the root entry itself, as SceneRegistry.Keep does with RemoveRoot and AddRoot.
    /// </summary>
    internal void MoveToScene(Scene? target)
    {
        scene = target;
        foreach (var c in Transform.children) c.SceneObject.MoveToScene(target);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddExisting(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        var c = (Component)ComponentFactory.Create(type);
        AddExisting(c);
        return c;
    }

    /// <summary>
    /// The component is attached and listed before the lifecycle hears of it, so code run from
    /// there can already find it on this object.
    /// </summary>
    internal void AddExisting(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        c.Attach(this);
        components.Add(c);
        Runtime.Current.Lifecycle.ComponentAdded(this, c);
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>
    /// Returns the first match in the order of adding, skipping destroyed components that are still
    /// listed. T is only bound to be a reference type, so an interface works too.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T t && list[i].IsAlive) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && c.IsAlive) return c;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? result) where T : class
    {
        result = GetComponent<T>();
        return result is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends without clearing the list, which lets GetComponentsInChildren gather a whole subtree
    /// into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && c.IsAlive) results.Add(t);
    }

    /// <summary>
    /// Searches depth first, this object before its children. Unless includeInactive is set, an
    /// inactive object ends the search of its whole branch.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            var r = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// Starts with this object itself, then climbs to the root, and does not look at active state.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.parent)
        {
            var r = t.SceneObject.GetComponent<T>();
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>Removes and destroys one component (not the transform).</summary>
    public static void DestroyComponent(Component c)
    {
        // The transform is refused because the object cannot exist without one; Destroy on a
        // transform removes the whole object instead.
        if (!c.IsAlive || c is Transform) return;
        Runtime.Current.Lifecycle.DestroyComponent(c);
    }

    // ---- messages by name ----

    /// <summary>Calls the method <paramref name="method"/> with no argument on every component of this object that has one.</summary>
    public void SendMessage(string method)
    {
        if (!IsAlive) return;
        var list = components;
        // Walks by index because the called method may add or remove components, which would make
        // a foreach throw. Count is read on each pass, so a component added meanwhile at the end
        // gets the message as well.
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Only behaviours receive messages, and their Enabled state is not consulted.
            if (c is Behaviour && c.IsAlive) Messages.Invoke(c, method);
        }
    }

    /// <summary>Calls the method <paramref name="method"/> taking one <typeparamref name="T"/> on every component of this object that has one.</summary>
    public void SendMessage<T>(string method, T arg)
    {
        if (!IsAlive) return;
        var list = components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is Behaviour && c.IsAlive) Messages.Invoke(c, method, arg);
        }
    }

    /// <summary>Sends to this object and then to each of its ancestors.</summary>
    public void SendMessageUpwards<T>(string method, T arg)
    {
        for (var t = Transform; t is not null; t = t.parent) t.SceneObject.SendMessage(method, arg);
    }

    /// <summary>
    /// Parents receive the message before their children, and inactive children are included.
    /// </summary>
    public void BroadcastMessage(string method)
    {
        SendMessage(method);
        for (var i = 0; i < Transform.children.Count; i++) Transform.children[i].SceneObject.BroadcastMessage(method);
    }

    // ---- finding ----

    /// <summary>Finds an active object by name in the loaded scenes; a name with slashes is a path from a root.</summary>
    public static SceneObject? Find(string name) => Runtime.Current.Scenes.Find(name);

    public static SceneObject? FindWithTag(string tag) => Runtime.Current.Scenes.FindWithTag(tag);

    /// <summary>All active objects with the tag, in scene order.</summary>
    public static SceneObject[] FindAllWithTag(string tag) => Runtime.Current.Scenes.FindAllWithTag(tag);

    /// <summary>Any component of the type on an active object of a loaded scene.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Runtime.Current.Scenes.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Runtime.Current.Scenes.FindObjectsOfType<T>(includeInactive);

    // ---- life and death ----

    /// <summary>Destroys an object or a component, now or after <paramref name="delay"/> scaled seconds.</summary>
    public static void Destroy(EngineObject? o, float delay = 0)
    {
        // A null or already destroyed target is ignored, so a second Destroy does nothing.
        if (o is null || !o.IsAlive) return;
        var rt = Runtime.Current;
        // Only a positive delay is scheduled; zero or a negative value destroys at once.
        if (delay > 0)
        {
            rt.Scheduler.DestroyLater(o, delay);
            return;
        }
        switch (o)
        {
            case SceneObject so: rt.Lifecycle.DestroyObject(so); break;
            // Must stand before the Component case, since a transform is a component too.
            // Destroying a transform means destroying its object.
            case Transform t: rt.Lifecycle.DestroyObject(t.SceneObject); break;
            case Component c: rt.Lifecycle.DestroyComponent(c); break;
        }
    }

    /// <summary>
    /// Only flips the flag; the object is not unlinked from its parent or scene here.
    /// </summary>
    internal void MarkDestroyed() => IsAlive = false;

    /// <summary>Keeps a root object alive when the next scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject o) => Runtime.Current.Scenes.Keep(o);

    public static T Instantiate<T>(T original) where T : EngineObject =>
        Copier.Instantiate(original, null, false, null, null);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject =>
        Copier.Instantiate(original, parent, worldPositionStays, null, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        Copier.Instantiate(original, parent, true, position, rotation);
}
