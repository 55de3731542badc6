/*
 * Caches reflection results per type, so the cost falls on first use and later calls are a
 * dictionary lookup. One class records which Behaviour callbacks a type overrides, and Lifecycle
 * reads those flags to choose the per-frame lists a behaviour joins. The other compiles a delegate
 * that constructs a component, which the copier runs for the components it duplicates.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Metroguard.Engine;

/// <summary>Which callbacks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> cache = new();

    public bool Update, LateUpdate, FixedStep, Gui, Visibility, AnimatorIK, Pause, Quit;

    public static BehaviourTypeInfo Of(Type t) => cache.GetOrAdd(t, Build);

    private static BehaviourTypeInfo Build(Type t) => new()
    {
        Update = Overrides(t, nameof(Behaviour.OnUpdate)),
        LateUpdate = Overrides(t, nameof(Behaviour.OnLateUpdate)),
        FixedStep = Overrides(t, nameof(Behaviour.OnFixedStep)),
        Gui = Overrides(t, nameof(Behaviour.OnGui)),
        Visibility = Overrides(t, nameof(Behaviour.OnBecameVisible)) || Overrides(t, nameof(Behaviour.OnBecameInvisible)),
        AnimatorIK = Overrides(t, nameof(Behaviour.OnAnimatorIK)),
        Pause = Overrides(t, nameof(Behaviour.OnAppPause)),
        Quit = Overrides(t, nameof(Behaviour.OnAppQuit)),
    };

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // The lookup finds the most derived version, so an override inherited from a class between
        // t and Behaviour also counts. The flag is false while Behaviour itself is still the
        // declaring type.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>Creates components by type without reflection after the first call per type.</summary>
internal static class ComponentFactory
{
    private static readonly ConcurrentDictionary<Type, Func<object>> factories = new();

    public static object Create(Type t) => factories.GetOrAdd(t, Compile)();

    private static Func<object> Compile(Type t)
    {
        // Non-public constructors qualify too. When none takes zero arguments the throw leaves
        // nothing cached, so a later Create for that type fails the same way.
        var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{t.Name} needs a parameterless constructor to be added or copied");
        return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile();
    }
}
