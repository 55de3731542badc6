/*
 * Turns changes in scene state into component callbacks. RefreshActive recomputes the flags of a
 * subtree, then sends objects whose live state flipped through GoLive or GoDead; adding, toggling
 * and destroying components join the same path. Flags on the behaviour (created, enabledCalled,
 * started, startQueued) keep the callbacks paired when one callback triggers another. Enabling
 * registers a behaviour in the per-frame lists its type needs and queues its OnStart. The Run
 * methods skip behaviours that have not started, so RunPendingStarts must come before a new
 * behaviour's first update.
 */
namespace Metroguard.Engine;

/// <summary>Runs component callbacks as objects are activated, deactivated, added and destroyed.</summary>
public sealed class Lifecycle
{
    private readonly Runtime rt;
    internal readonly LiveList<Behaviour> Updates = new(Behaviour.UpdateList);
    internal readonly LiveList<Behaviour> LateUpdates = new(Behaviour.LateUpdateList);
    internal readonly LiveList<Behaviour> FixedSteps = new(Behaviour.FixedStepList);
    internal readonly LiveList<Behaviour> Guis = new(Behaviour.GuiList);
    private List<Behaviour> pendingStart = new();
    /// <summary>
    /// Trades places with pendingStart on each pass, so an OnStart that enables other behaviours
    /// adds to a list that is not being walked.
    /// </summary>
    private List<Behaviour> startSwap = new();
    private readonly List<SceneObject> walk = new();

    internal Lifecycle(Runtime rt) => this.rt = rt;

    /// <summary>Number of live behaviours registered for updates.</summary>
    public int UpdateCount => Updates.Count;

    /// <summary>Recomputes active-in-hierarchy for an object and its descendants and runs the callbacks that follow.</summary>
    internal void RefreshActive(SceneObject root, bool parentActive)
    {
        walk.Clear();
        Collect(root, parentActive, walk);
        // Flags first, so lookups made from a callback already see every object of the subtree.
        var n = walk.Count;
        // Small subtrees keep the old flags on the stack; above 256 objects they go to the heap to
        // bound stack use.
        Span<bool> wasLive = n <= 256 ? stackalloc bool[n] : new bool[n];
        for (var i = 0; i < n; i++)
        {
            var o = walk[i];
            wasLive[i] = o.live;
            var parentHier = o.Transform.parent?.SceneObject.ActiveInHierarchyRaw ?? true;
            // Collect lists parents before their children, so the parent's flag read here is
            // already the new one. The root uses the caller's value instead of reading its parent.
            var hier = o.ActiveSelf && (ReferenceEquals(o, root) ? parentActive : parentHier);
            // An object can be active in its hierarchy yet not live, when its scene is not live or
            // it has none.
            o.SetHierarchyState(hier, hier && (o.scene?.IsLive ?? false));
        }
        // Callbacks may activate other objects, which reuses the walk list: work from a copy.
        var objs = System.Buffers.ArrayPool<SceneObject>.Shared.Rent(n);
        walk.CopyTo(objs);
        try
        {
            for (var i = 0; i < n; i++)
            {
                var o = objs[i];
                if (!o.IsAlive) continue;
                // Compares the old flag with the present one, not with the value computed above.
                // If an earlier callback has switched the object off again, both are false and it
                // gets no call.
                if (!wasLive[i] && o.live) GoLive(o);
                else if (wasLive[i] && !o.live) GoDead(o);
            }
        }
        finally
        {
            // Cleared before the return, since the shared pool would otherwise keep these scene
            // objects reachable.
            Array.Clear(objs, 0, n);
            System.Buffers.ArrayPool<SceneObject>.Shared.Return(objs);
        }
    }

    private static void Collect(SceneObject o, bool parentActive, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var c in o.Transform.children) Collect(c.SceneObject, parentActive, into);
    }

    /// <summary>Brings every active object of a freshly loaded scene to life.</summary>
    internal void ActivateScene(Scene scene)
    {
        // Callbacks may add or remove roots, so the walk uses a snapshot and skips those destroyed
        // meanwhile.
        var roots = scene.roots.ToArray();
        foreach (var r in roots)
            if (r.IsAlive) RefreshActive(r, true);
    }

    private void GoLive(SceneObject o)
    {
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
        {
            // Checked before each component, because the previous one's callback may have
            // deactivated or destroyed the object.
            if (!o.IsLive) return;
            var c = comps[i];
            if (!c.IsAlive) continue;
            if (c is Behaviour b) BehaviourLive(b);
            else Safe(c, static x => x.OnLiveChanged(true));
        }
    }

    private void GoDead(SceneObject o)
    {
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive) continue;
            if (c is Behaviour b) BehaviourDead(b);
            else Safe(c, static x => x.OnLiveChanged(false));
        }
    }

    private void BehaviourLive(Behaviour b)
    {
        // OnCreate runs once, when the object first goes live, even if the behaviour is disabled.
        if (!b.created)
        {
            b.created = true;
            Call(b, static x => x.OnCreate());
            // OnCreate may have destroyed the behaviour or deactivated its object; enabling it now
            // would leave a dead entry registered.
            if (!b.IsAlive || !b.SceneObject.IsLive) return;
        }
        if (b.Enabled) Enable(b);
    }

    private void BehaviourDead(Behaviour b)
    {
        if (b.enabledCalled) Disable(b);
        b.StopAllRoutines();
    }

    private void Enable(Behaviour b)
    {
        if (b.enabledCalled) return;
        // Set before the callback, so a nested call cannot enable twice. Registering also comes
        // first: if OnEnable disables the behaviour, Disable then finds it registered and can take
        // it out.
        b.enabledCalled = true;
        Register(b);
        Call(b, static x => x.OnEnable());
    }

    private void Disable(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        Unregister(b);
        Call(b, static x => x.OnDisable());
    }

    private void Register(Behaviour b)
    {
        var ti = b.TypeInfo;
        if (ti.Update) Updates.Add(b);
        if (ti.LateUpdate) LateUpdates.Add(b);
        if (ti.FixedStep) FixedSteps.Add(b);
        if (ti.Gui) Guis.Add(b);
        // startQueued prevents a second entry when a behaviour is switched off and on again before
        // its OnStart has run.
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            pendingStart.Add(b);
        }
    }

    private void Unregister(Behaviour b)
    {
        Updates.Remove(b);
        LateUpdates.Remove(b);
        FixedSteps.Remove(b);
        Guis.Remove(b);
    }

    internal void ComponentAdded(SceneObject o, Component c)
    {
        if (!o.IsLive) return;
        if (c is Behaviour b) BehaviourLive(b);
        else Safe(c, static x => x.OnLiveChanged(true));
    }

    internal void EnabledChanged(Behaviour b)
    {
        // Nothing is lost by returning while the object is not live: BehaviourLive reads Enabled
        // when the object goes live.
        if (!b.IsAlive || !b.SceneObject.IsLive) return;
        if (b.Enabled)
        {
            // Another object's callback can enable this one before GoLive reaches it; going
            // through BehaviourLive keeps OnCreate ahead of OnEnable.
            if (!b.created) BehaviourLive(b);
            else Enable(b);
        }
        else Disable(b);
    }

    internal void DestroyObject(SceneObject o)
    {
        if (!o.IsAlive) return;
        // Callbacks run while everything still reads as alive, children first.
        for (var i = o.Transform.children.Count - 1; i >= 0; i--)
            DestroyObject(o.Transform.children[i].SceneObject);
        // A child's callbacks may have destroyed this object already.
        if (!o.IsAlive) return;
        if (o.live)
        {
            // Flags drop before the callbacks, so OnDisable already sees the object as not live.
            // OnDisable also comes before OnDestroyed.
            o.SetHierarchyState(false, false);
            GoDead(o);
        }
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // A behaviour that never had OnCreate gets no OnDestroyed either.
            if (c is Behaviour b && b.created) Call(b, static x => x.OnDestroyed());
        }
        // A second pass, so that each OnDestroyed above can still use its sibling components
        // before this loop marks them destroyed.
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b)
            {
                rt.Scheduler.CancelInvoke(b, null);
                b.StopAllRoutines();
            }
            if (c.IsAlive) Safe(c, static x => x.OnRemoved());
            c.MarkDestroyed();
        }
        var t = o.Transform;
        if (t.parent is not null) t.parent.RemoveChild(t);
        else o.scene?.RemoveRoot(o);
        t.parent = null;
        o.MarkDestroyed();
    }

    internal void DestroyComponent(Component c)
    {
        if (!c.IsAlive) return;
        if (c is Behaviour b)
        {
            if (b.enabledCalled) Disable(b);
            b.StopAllRoutines();
            rt.Scheduler.CancelInvoke(b, null);
            if (b.created) Call(b, static x => x.OnDestroyed());
        }
        Safe(c, static x => x.OnRemoved());
        c.MarkDestroyed();
        c.SceneObject.components.Remove(c);
    }

    internal void RunPendingStarts()
    {
        // Repeats until no starts remain, so behaviours enabled from an OnStart also start within
        // this call. A chain that keeps enabling new ones would not end.
        while (pendingStart.Count > 0)
        {
            (pendingStart, startSwap) = (startSwap, pendingStart);
            for (var i = 0; i < startSwap.Count; i++)
            {
                var b = startSwap[i];
                b.startQueued = false;
                // One disabled before its turn is dropped here. As startQueued is already cleared,
                // enabling it later queues it again.
                if (b.started || !b.IsAlive || !b.enabledCalled) continue;
                b.started = true;
                Call(b, static x => x.OnStart());
            }
            startSwap.Clear();
        }
    }

    internal void RunUpdates()
    {
        var list = Updates;
        for (var i = 0; i < list.Count; i++)
        {
            // Start loading the behaviour a few steps ahead (see Prefetch).
            if (i + 4 < list.Count) Prefetch.Lines(list[i + 4], 2);
            var b = list[i];
            // An entry can be null, and a behaviour enabled during this walk has not had OnStart
            // yet; both are passed over. The other Run methods follow the same rule.
            if (b is null || !b.started) continue;
            // Caught per behaviour, so one that throws is logged and the rest still update; it
            // stays registered and is called again on the next run.
            try { b.OnUpdate(); }
            catch (Exception e) { Log.Exception(e, b); }
        }
        list.Compact();
    }

    internal void RunLateUpdates()
    {
        var list = LateUpdates;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b is null || !b.started) continue;
            try { b.OnLateUpdate(); }
            catch (Exception e) { Log.Exception(e, b); }
        }
        list.Compact();
    }

    internal void RunFixedSteps()
    {
        var list = FixedSteps;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b is null || !b.started) continue;
            try { b.OnFixedStep(); }
            catch (Exception e) { Log.Exception(e, b); }
        }
        list.Compact();
    }

    internal void RunGui()
    {
        var list = Guis;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b is null || !b.started) continue;
            try { b.OnGui(); }
            catch (Exception e) { Log.Exception(e, b); }
        }
        list.Compact();
    }

    /// <summary>Calls a callback on every live behaviour of the loaded scenes (pause, quit).</summary>
    internal void Broadcast(Func<BehaviourTypeInfo, bool> wants, Action<Behaviour> call)
    {
        // The type flags filter out behaviours that do not override the callback, sparing them an
        // empty call.
        foreach (var b in rt.Scenes.LiveBehaviours())
            if (wants(b.TypeInfo)) Call(b, call);
    }

    internal static void Call(Behaviour b, Action<Behaviour> f)
    {
        try { f(b); }
        catch (Exception e) { Log.Exception(e, b); }
    }

    private static void Safe(Component c, Action<Component> f)
    {
        try { f(c); }
        catch (Exception e) { Log.Exception(e, c); }
    }
}
