/*
 * Swaps whole scenes by running registered build functions, and searches the objects of the scenes
 * in use. Direct and asynchronous loads both end in Switch, which unloads the active scene, builds
 * or takes over the new one, makes it live, activates it and raises Loaded. A direct load
 * requested inside a frame waits for FrameEnd, while an asynchronous one advances one step per
 * FrameStart. While a build function runs, buildingInto decides where new objects go and which
 * scene lookups search. Two further scenes stand beside the active one: one for roots that outlast
 * a switch and one for templates, which is never live.
 */
namespace Metroguard.Engine;

/// <summary>A set of root objects that is loaded and unloaded as one.</summary>
public sealed class Scene
{
    /// <summary>
    /// Holds parentless objects only; the rest are reached through their transforms. Its order is
    /// the order in which lookups visit the scene.
    /// </summary>
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex, bool live)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsLive = live;
    }

    public string Name { get; }
    public int BuildIndex { get; }

    /// <summary>Loaded: its objects run. Templates and scenes still loading are not live.</summary>
    public bool IsLive { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    internal void AddRoot(SceneObject o)
    {
        // Adding a root twice has no effect, so callers need not check first.
        if (!roots.Contains(o)) roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    public override string ToString() => Name;
}

/// <summary>An asynchronous scene load: progress goes 0 → 0.9 while building, waits for activation, then 1.</summary>
public sealed class SceneLoad : IWait
{
    internal SceneLoad(string name, int index)
    {
        SceneName = name;
        BuildIndex = index;
    }

    public string SceneName { get; }
    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>While false, the load holds at 0.9 with the new scene built but not shown.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool KeepWaiting => !IsDone;

    /// <summary>
    /// Null until the build step has run; FrameStart uses this to tell the build step from the
    /// activation step.
    /// </summary>
    internal Scene? staged;
    internal int framesBuilding;
}

/// <summary>The build list, the loaded scenes and the objects kept across loads.</summary>
public sealed class SceneRegistry
{
    private readonly Runtime rt;
    private readonly List<(string Name, Action<Scene> Build)> buildList = new();
    private SceneLoad? pendingAsync;
    /// <summary>
    /// There is one slot, so if several direct loads are requested within a frame, the last one
    /// wins.
    /// </summary>
    private (string Name, int Index)? pendingDirect;
    /// <summary>
    /// Null when nothing is being built. Each writer saves the previous value and restores it in a
    /// finally block, so builds can nest.
    /// </summary>
    private Scene? buildingInto;

    internal SceneRegistry(Runtime rt)
    {
        this.rt = rt;
        // A live scene exists from the start, so objects can be created before any load. Its index
        // of -1 marks it as absent from the build list.
        Active = new Scene("Untitled", -1, true);
        Kept = new Scene("KeptAcrossLoads", -1, true);
        Templates = new Scene("Templates", -1, false);
    }

    public Scene Active { get; private set; }

    /// <summary>Root objects kept across loads.</summary>
    public Scene Kept { get; }

    /// <summary>Holds templates: never live.</summary>
    public Scene Templates { get; }

    public event Action<Scene>? Loaded;

    public IReadOnlyList<string> BuildList => buildList.ConvertAll(static b => b.Name);

    /// <summary>The scene that new objects go to.</summary>
    public Scene CreationTarget => buildingInto ?? Active;

    /// <summary>
    /// Registering a known name replaces its build function in place, so the build indices of the
    /// other scenes do not shift.
    /// </summary>
    public void Register(string name, Action<Scene> build)
    {
        var i = buildList.FindIndex(b => b.Name == name);
        if (i >= 0) buildList[i] = (name, build);
        else buildList.Add((name, build));
    }

    public bool Exists(string name) => buildList.Exists(b => b.Name == name);

    public int IndexOf(string name) => buildList.FindIndex(b => b.Name == name);

    /// <summary>Builds objects into the template holder: they never run, and serve as originals for copies.</summary>
    public T BuildTemplate<T>(Func<T> build)
    {
        // The previous target is restored even if build throws, so a template made in the middle
        // of a scene build does not divert the objects created after it.
        var prev = buildingInto;
        buildingInto = Templates;
        try { return build(); }
        finally { buildingInto = prev; }
    }

    /// <summary>Loads a scene by name. Inside a frame the switch happens at the end of the frame.</summary>
    public void Load(string name) => Load(name, IndexOf(name));

    public void Load(int index)
    {
        if (index < 0 || index >= buildList.Count) throw new ArgumentOutOfRangeException(nameof(index), $"no scene at build index {index}");
        Load(buildList[index].Name, index);
    }

    private void Load(string name, int index)
    {
        // IndexOf gives -1 for an unknown name. Checking before the load is queued raises the
        // error at the caller rather than at the end of the frame.
        if (index < 0) throw new ArgumentException($"Scene '{name}' is not in the build list", nameof(name));
        // Switch destroys the active scene's objects on the spot, so inside a frame the request is
        // only noted and FrameEnd carries it out.
        if (rt.InFrame) pendingDirect = (name, index);
        else Switch(name, index, null);
    }

    /// <summary>Reloads the active scene.</summary>
    public void Reload() => Load(Active.Name);

    public SceneLoad LoadAsync(string name)
    {
        var index = IndexOf(name);
        if (index < 0) throw new ArgumentException($"Scene '{name}' is not in the build list", nameof(name));
        return LoadAsync(index);
    }

    /// <summary>
    /// Only records the request and returns; building starts at the next FrameStart.
    /// </summary>
    public SceneLoad LoadAsync(int index)
    {
        if (index < 0 || index >= buildList.Count) throw new ArgumentOutOfRangeException(nameof(index));
        var op = new SceneLoad(buildList[index].Name, index);
        pendingAsync = op;
        return op;
    }

    /// <summary>
    /// Takes at most one step per call. The first call builds the staged scene, sets progress to
    /// 0.9 and returns, so even with AllowActivation true the switch comes in a later call.
    /// </summary>
    internal void FrameStart()
    {
        var op = pendingAsync;
        if (op is null) return;
        if (op.staged is null)
        {
            // Staged as not live, so its objects do not run beside the scene that is still active.
            op.staged = new Scene(op.SceneName, op.BuildIndex, false);
            Build(op.staged, buildList[op.BuildIndex].Build);
            op.Progress = 0.9f;
            return;
        }
        if (!op.AllowActivation) return;
        // Cleared before the switch, so an asynchronous load requested during activation or by a
        // Loaded handler is not wiped out afterwards.
        pendingAsync = null;
        Switch(op.SceneName, op.BuildIndex, op.staged);
        // Completion is reported after Switch returns, so whoever waits on the load finds the new
        // scene already active.
        op.Progress = 1f;
        op.IsDone = true;
    }

    internal void FrameEnd()
    {
        if (pendingDirect is { } p)
        {
            // Emptied first, so a load requested during the switch can fill the slot again without
            // being lost.
            pendingDirect = null;
            Switch(p.Name, p.Index, null);
        }
    }

    /// <summary>
    /// An exception from the build function is logged and not passed on. The scene keeps what was
    /// created up to that point and the load continues with it.
    /// </summary>
    private void Build(Scene into, Action<Scene> build)
    {
        var prev = buildingInto;
        buildingInto = into;
        try { build(into); }
        catch (Exception e) { Log.Exception(e, null); }
        finally { buildingInto = prev; }
    }

    private void Switch(string name, int index, Scene? staged)
    {
        // The old scene goes first. In a direct load, the new build function therefore runs when
        // the old objects have already been destroyed.
        Unload(Active);

        var scene = staged;
        if (scene is null)
        {
            scene = new Scene(name, index, false);
            Build(scene, buildList[index].Build);
        }
        // Active and IsLive are set before activation so that code started by it sees the new
        // scene as the active, live one.
        Active = scene;
        scene.IsLive = true;
        rt.Lifecycle.ActivateScene(scene);
        Loaded?.Invoke(scene);
    }

    /// <summary>Disables every object of a scene, then destroys them.</summary>
    private void Unload(Scene old)
    {
        // Modules are told first, while the scene's objects still exist and the scene still counts
        // as live.
        foreach (var m in rt.ModuleList) m.SceneUnloading(old);
        // Has to precede the refresh below, which is meant to find the scene no longer live and so
        // switch its objects off.
        old.IsLive = false;
        // Disabling all roots is a pass of its own, so that no root is destroyed before the others
        // have been refreshed. Both passes walk a copy because the root list may change on the
        // way.
        foreach (var r in old.roots.ToArray()) rt.Lifecycle.RefreshActive(r, true);
        foreach (var r in old.roots.ToArray()) rt.Lifecycle.DestroyObject(r);
        old.roots.Clear();
    }

    /// <summary>At quit: the active scene and the kept objects go, so nothing of this run reads as alive afterwards.</summary>
    internal void UnloadAll()
    {
        Unload(Active);
        Unload(Kept);
    }

    /// <summary>Moves a root object into the kept scene.</summary>
    internal void Keep(SceneObject o)
    {
        if (!o.IsAlive) return;
        if (o.Transform.Parent is not null)
        {
            Log.Warning($"Only root objects can be kept across loads; '{o.Name}' has a parent");
            return;
        }
        if (ReferenceEquals(o.scene, Kept)) return;
        // Leaving the old root list is what saves the object, since Unload destroys only what that
        // list leads to.
        o.scene?.RemoveRoot(o);
        o.MoveToScene(Kept);
        Kept.AddRoot(o);
        // An object kept while its scene was still being built is not live yet. The kept scene is,
        // so its state is worked out again here.
        if (!o.live) rt.Lifecycle.RefreshActive(o, true);
    }

    // ---- finding ----

    /// <summary>
    /// The scenes lookups search. While a scene is being built, that scene stands in for the
    /// active one: the scene on its way out is not what new content should find.
    /// </summary>
    private IEnumerable<Scene> LoadedScenes()
    {
        // Templates are never searched; while they are being built, lookups use the active scene.
        yield return buildingInto is { } b && !ReferenceEquals(b, Templates) ? b : Active;
        yield return Kept;
    }

    public SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // Only the first slash splits the name: "Hud/Panel/Label" looks for a root "Hud" and
            // passes "Panel/Label" to its transform. If that path fails, later roots with the same
            // name are still tried.
            var slash = name.IndexOf('/');
            var rootName = name[..slash];
            foreach (var s in LoadedScenes())
                foreach (var r in s.roots)
                    if (r.IsAlive && r.ActiveInHierarchy && r.Name == rootName)
                    {
                        var t = r.Transform.Find(name[(slash + 1)..]);
                        if (t is not null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                    }
            return null;
        }
        foreach (var s in LoadedScenes())
            foreach (var r in s.roots)
            {
                var f = FindIn(r, name);
                if (f is not null) return f;
            }
        return null;
    }

    /// <summary>
    /// Stopping at an inactive object loses no match, because nothing below it can be active in the
    /// hierarchy.
    /// </summary>
    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.IsAlive || !o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.children)
        {
            var f = FindIn(c.SceneObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects(false))
            if (o.Tag == tag) return o;
        return null;
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in AllObjects(false))
            if (o.Tag == tag) list.Add(o);
        return list.ToArray();
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var o in AllObjects(includeInactive))
        {
            var c = o.GetComponent<T>();
            // Unless inactive ones are wanted, a behaviour must also be enabled. Components that
            // are not behaviours pass without this test.
            if (c is not null && (includeInactive || c is not Behaviour b || b.Enabled)) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects(includeInactive))
            foreach (var c in o.components)
                if (c is T t && c.IsAlive && (includeInactive || c is not Behaviour b || b.Enabled)) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Every object of the loaded scenes in scene order (depth first).</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        var stack = new Stack<SceneObject>();
        foreach (var s in LoadedScenes())
        {
            // Pushed in reverse so that the first root is popped first. With roots A (children A1,
            // A2) and B, the order is A, A1, A2, B.
            for (var i = s.roots.Count - 1; i >= 0; i--) stack.Push(s.roots[i]);
            while (stack.Count > 0)
            {
                var o = stack.Pop();
                if (!o.IsAlive) continue;
                // Skips before the children are pushed, so the whole branch is left out.
                if (!includeInactive && !o.ActiveInHierarchy) continue;
                yield return o;
                var ch = o.Transform.children;
                for (var i = ch.Count - 1; i >= 0; i--) stack.Push(ch[i].SceneObject);
            }
        }
    }

    internal IEnumerable<Behaviour> LiveBehaviours()
    {
        // Works on copies, so the caller may create or destroy objects between items. That is why
        // IsAlive is tested again just before each behaviour is handed out.
        foreach (var o in AllObjects(false).ToArray())
            foreach (var c in o.components.ToArray())
                if (c is Behaviour b && b.IsAlive && b.enabledCalled) yield return b;
    }
}

/// <summary>Scene loading of the current runtime.</summary>
public static class Scenes
{
    /// <summary>
    /// Looked up on each call, so these members follow whichever runtime is current.
    /// </summary>
    private static SceneRegistry R => Runtime.Current.Scenes;
    public static Scene Active => R.Active;
    public static void Load(string name) => R.Load(name);
    public static void Load(int buildIndex) => R.Load(buildIndex);
    public static SceneLoad LoadAsync(string name) => R.LoadAsync(name);
    public static void Reload() => R.Reload();
}
