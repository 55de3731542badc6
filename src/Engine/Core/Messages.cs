/*
 * Finds a method by name on a component's type, binds it to a delegate and caches the result,
 * misses included. Invoke asks the cache, which on a first request runs a Build method; Build uses
 * FindMethod and then closes a generic class over types known only at run time. With an argument,
 * the search tries the exact parameter type, then a wider one, then a method without parameters.
 * Return values pass through Returned, which starts routines and drops everything else.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Metroguard.Engine;

/// <summary>
/// Calls methods by name. The method is looked up once per (type, name, argument type) and
/// kept as a typed delegate, so a call neither reflects nor boxes its argument.
/// </summary>
public static class Messages
{
    /// <summary>
    /// DeclaredOnly because FindMethod climbs the base types itself; that way private methods of
    /// base classes are found too.
    /// </summary>
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<(Type, string), NoArgInvoker> noArg = new();

    /// <summary>Calls <paramref name="method"/>() on the component if it has one; returns whether it did.</summary>
    public static bool Invoke(Component c, string method)
    {
        var inv = noArg.GetOrAdd((c.GetType(), method), static k => NoArgInvoker.Build(k.Item1, k.Item2));
        if (inv.IsEmpty) return false;
        inv.Call(c);
        return true;
    }

    /// <summary>Calls <paramref name="method"/>(arg) on the component if it has one (or a method with no parameter); returns whether it did.</summary>
    public static bool Invoke<T>(Component c, string method, T arg)
    {
        var inv = ArgCache<T>.Get(c.GetType(), method);
        if (inv is null) return false;
        inv.Call(c, arg);
        return true;
    }

    internal static MethodInfo? FindMethod(Type t, string name, Func<MethodInfo, bool> accept)
    {
        // The most derived match wins. The climb stops before Component, so methods declared there
        // or higher cannot be called by name.
        for (var type = t; type is not null && type != typeof(Component) && type != typeof(object); type = type.BaseType)
        {
            foreach (var m in type.GetMethods(Flags))
            {
                // Open generic methods and by-reference returns do not fit the delegate types used
                // below.
                if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType.IsByRef) continue;
                if (accept(m)) return m;
            }
        }
        return null;
    }

    internal sealed class NoArgInvoker
    {
        /// <summary>
        /// One shared marker for "no such method", so a miss is cached and not searched for again.
        /// </summary>
        public static readonly NoArgInvoker Empty = new(null);
        private readonly Action<Component>? call;

        private NoArgInvoker(Action<Component>? call) => this.call = call;

        public bool IsEmpty => call is null;

        /// <summary>
        /// Callers check IsEmpty first; on Empty there is no delegate to call.
        /// </summary>
        public void Call(Component c) => call!(c);

        public static NoArgInvoker Build(Type t, string name)
        {
            var m = FindMethod(t, name, static m => m.GetParameters().Length == 0);
            if (m is null) return Empty;
            // An open instance delegate needs the declaring type as its first parameter, and that
            // is known only at run time, so reflection closes Open over it once per cache entry.
            var gen = typeof(Open<>).MakeGenericType(m.DeclaringType!);
            var f = (Func<MethodInfo, Action<Component>>)gen.GetMethod(nameof(Open<Component>.Make))!.CreateDelegate(typeof(Func<MethodInfo, Action<Component>>));
            return new NoArgInvoker(f(m));
        }

        private static class Open<TC> where TC : class
        {
            public static Action<Component> Make(MethodInfo m)
            {
                if (m.ReturnType == typeof(void))
                {
                    var d = m.CreateDelegate<Action<TC>>();
                    // The cast goes through object because the compiler knows no relation between
                    // Component and TC. It succeeds because the method was found on the
                    // component's own type or a base of it.
                    return c => d((TC)(object)c);
                }
                // Methods that return a value are called and the value dropped; a routine is started.
                var f = (Func<TC, object?>)typeof(Open<TC>).GetMethod(nameof(Wrap), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(m.ReturnType).Invoke(null, [m])!;
                return c => Returned(c, f((TC)(object)c));
            }

            /// <summary>
            /// Gives any return type TR a common object result, so Returned can inspect it; a
            /// value-type result is boxed here.
            /// </summary>
            private static Func<TC, object?> Wrap<TR>(MethodInfo m)
            {
                var d = m.CreateDelegate<Func<TC, TR>>();
                return c => d(c);
            }
        }
    }

    /// <summary>A message answered by a routine method runs it as a routine of the receiver.</summary>
    private static void Returned(Component c, object? result)
    {
        // Only a Behaviour can run the routine; on another component the enumerator is dropped
        // without being advanced.
        if (result is IEnumerator e && c is Behaviour b) b.StartRoutine(e);
    }

    internal abstract class ArgInvoker<T>
    {
        public abstract void Call(Component c, T arg);
    }

    private static class ArgCache<T>
    {
        /// <summary>
        /// A static field of a generic class exists once per T, so the key needs only the type and
        /// the name. A null entry records a miss.
        /// </summary>
        private static readonly ConcurrentDictionary<(Type, string), ArgInvoker<T>?> cache = new();

        public static ArgInvoker<T>? Get(Type t, string name) => cache.GetOrAdd((t, name), static k => Build(k.Item1, k.Item2));

        private static ArgInvoker<T>? Build(Type t, string name)
        {
            // The exact pass covers the whole inheritance chain before the wider pass starts. For
            // a string argument, a base class method taking string beats a derived one taking
            // object. Assignability does not include numeric conversion, so an int does not reach
            // a long parameter.
            var m = FindMethod(t, name, static m =>
            {
                var ps = m.GetParameters();
                return ps.Length == 1 && ps[0].ParameterType == typeof(T);
            }) ?? FindMethod(t, name, static m =>
            {
                var ps = m.GetParameters();
                return ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(typeof(T));
            });
            if (m is null)
            {
                var none = NoArgInvoker.Build(t, name);
                return none.IsEmpty ? null : new DropArg(none);
            }
            var p = m.GetParameters()[0].ParameterType;
            Type gen;
            // The return type is tested first because an Action delegate cannot bind a method that
            // returns a value; Returning therefore covers both exact and wider parameters.
            if (m.ReturnType != typeof(void))
                gen = typeof(Returning<,,,>).MakeGenericType(typeof(T), m.DeclaringType!, p, m.ReturnType);
            else if (p == typeof(T))
                gen = typeof(Exact<,>).MakeGenericType(typeof(T), m.DeclaringType!);
            else
                gen = typeof(Widen<,,>).MakeGenericType(typeof(T), m.DeclaringType!, p);
            // The constructor of the chosen class binds the delegate, so later calls use no
            // reflection.
            return (ArgInvoker<T>)Activator.CreateInstance(gen, m)!;
        }

        private sealed class DropArg(NoArgInvoker inner) : ArgInvoker<T>
        {
            public override void Call(Component c, T arg) => inner.Call(c);
        }
    }

    private sealed class Exact<T, TC> : ArgInvoker<T> where TC : class
    {
        /// <summary>
        /// Parameter and argument types are the same, so the argument passes without a cast or a
        /// box.
        /// </summary>
        private readonly Action<TC, T> d;
        public Exact(MethodInfo m) => d = m.CreateDelegate<Action<TC, T>>();
        public override void Call(Component c, T arg) => d((TC)(object)c, arg);
    }

    /// <summary>A value argument to an object or interface parameter boxes here, and only here.</summary>
    private sealed class Widen<T, TC, TP> : ArgInvoker<T> where TC : class
    {
        private readonly Action<TC, TP> d;
        public Widen(MethodInfo m) => d = m.CreateDelegate<Action<TC, TP>>();
        public override void Call(Component c, T arg) => d((TC)(object)c, (TP)(object)arg!);
    }

    private sealed class Returning<T, TC, TP, TR> : ArgInvoker<T> where TC : class
    {
        private readonly Func<TC, TP, TR> d;
        public Returning(MethodInfo m) => d = m.CreateDelegate<Func<TC, TP, TR>>();
        public override void Call(Component c, T arg) => Returned(c, d((TC)(object)c, (TP)(object)arg!));
    }
}
