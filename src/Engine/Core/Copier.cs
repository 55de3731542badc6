using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Metroguard.Engine;

/// <summary>Marks a private field that a copy carries over, as public fields are.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeepOnCopyAttribute : Attribute;

/// <summary>Maps parts of the original hierarchy to their copies while a deep copy is made.</summary>
public sealed class CopyContext
{
    internal readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);
    // Plain records copied so far: one shared by two fields stays shared in the copy, and cycles end.
    internal Dictionary<object, object>? records;

    /// <summary>The copy of <paramref name="o"/> if it lies inside the copied hierarchy, else <paramref name="o"/> itself.</summary>
    public T? Map<T>(T? o) where T : EngineObject
    {
        if (o is null) return null;
        return map.TryGetValue(o, out var c) ? (T)c : o;
    }

    public object? MapAny(object? o) => o is EngineObject e && map.TryGetValue(e, out var c) ? c : o;
}

internal static class Copier
{
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        if (original is null || !original.IsAlive) throw new ArgumentException("cannot copy a destroyed or missing object", nameof(original));
        var srcObj = original switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => throw new ArgumentException($"cannot copy {original.GetType().Name}", nameof(original)),
        };
        var rt = Runtime.Current;
        var ctx = new CopyContext();
        var targetScene = parent?.SceneObject.scene ?? rt.Scenes.CreationTarget;
        var nodes = new List<(SceneObject From, SceneObject To)>();
        var root = CopyTree(srcObj, null, targetScene, ctx, nodes);
        // Components after the whole tree: the transforms of a copy lie together in memory, and
        // so do its components, which keeps the per-frame walks over either dense.
        foreach (var (from, to) in nodes)
        {
            foreach (var c in from.components)
            {
                if (c is Transform || !c.IsAlive) continue;
                var copy = (Component)ComponentFactory.Create(c.GetType());
                copy.Attach(to);
                to.components.Add(copy);
                ctx.map[c] = copy;
            }
        }
        root.Name = srcObj.Name + "(Clone)";

        // Component state, with references into the copied tree remapped.
        foreach (var (from, to) in ctx.map)
        {
            if (from is Component fc && fc is not Transform)
                fc.CopyInto((Component)to, ctx);
        }

        var t = root.Transform;
        var srcT = srcObj.Transform;
        t.CopyPoseFrom(srcT);
        if (parent is not null)
        {
            t.parent = parent;
            parent.AddChild(t);
            if (position is not null || worldPositionStays)
            {
                t.Position = position ?? srcT.Position;
                t.Rotation = rotation ?? srcT.Rotation;
            }
        }
        else
        {
            targetScene.AddRoot(root);
            if (position is not null) t.LocalPosition = position.Value;
            if (rotation is not null) t.LocalRotation = rotation.Value;
        }
        t.MarkDirty();
        var parentActive = parent?.SceneObject.ActiveInHierarchyRaw ?? true;
        // Copies start not live; this brings the active ones to life in one pass.
        rt.Lifecycle.RefreshActive(root, parentActive);

        if (original is SceneObject) return (T)(EngineObject)root;
        return (T)ctx.map[original];
    }

    private static SceneObject CopyTree(SceneObject src, Transform? parent, Scene scene, CopyContext ctx, List<(SceneObject, SceneObject)> nodes)
    {
        var dst = SceneObject.CreateDetached(src.Name, src.Transform is RectTransform, scene);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.InitActiveSelf(src.ActiveSelf);
        ctx.map[src] = dst;
        ctx.map[src.Transform] = dst.Transform;
        if (src.Transform is RectTransform srt) srt.CopyRectInto((RectTransform)dst.Transform);
        if (parent is not null)
        {
            dst.Transform.parent = parent;
            parent.AddChild(dst.Transform);
            dst.Transform.CopyPoseFrom(src.Transform);
        }
        nodes.Add((src, dst));
        foreach (var child in src.Transform.children)
            if (child.SceneObject.IsAlive) CopyTree(child.SceneObject, dst.Transform, scene, ctx, nodes);
        return dst;
    }
}

/// <summary>Copies a component's public fields (and those marked <see cref="KeepOnCopyAttribute"/>) into its copy.</summary>
public static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldsByType = new();

    public static void Copy(Component from, Component to, CopyContext ctx)
    {
        if (from is Behaviour fb && to is Behaviour tb) tb.Enabled = fb.Enabled;
        foreach (var f in FieldsOf(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), ctx));
    }

    /// <summary>The value a copy should hold: remapped references, fresh lists and arrays.</summary>
    public static object? CopyValue(object? v, CopyContext ctx)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case EngineObject e: return ctx.MapAny(e);
            case Array arr:
                {
                    var et = arr.GetType().GetElementType()!;
                    if (et.IsPrimitive || et.IsEnum || (et.IsValueType && !ContainsRefs(et))) return arr.Clone();
                    var copy = Array.CreateInstance(et, arr.Length);
                    for (var i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), ctx), i);
                    return copy;
                }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                    foreach (var item in list) copy.Add(CopyValue(item, ctx));
                    return copy;
                }
            default:
                {
                    var t = v.GetType();
                    if (t.IsValueType) return ContainsRefs(t) ? CopyFields(v, t, ctx) : v;
                    if (!IsPlainRecord(t)) return v;
                    ctx.records ??= new(ReferenceEqualityComparer.Instance);
                    if (ctx.records.TryGetValue(v, out var done)) return done;
                    var copy = Clone(v);
                    ctx.records[v] = copy;
                    return CopyFields(copy, t, ctx);
                }
        }
    }

    /// <summary>
    /// A serializable class of the game's own (not an engine object, not a framework type): data
    /// that belongs to its holder, so a copy gets its own, with its references remapped.
    /// </summary>
    private static bool IsPlainRecord(Type t) => plainRecord.GetOrAdd(t, static t =>
        t.IsClass && t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(t) && t.Assembly != typeof(object).Assembly);

    /// <summary>Replaces every field of a fresh copy (a clone or a boxed struct) by its copied value.</summary>
    private static object CopyFields(object copy, Type t, CopyContext ctx)
    {
        foreach (var f in recordFields.GetOrAdd(t, static t => AllFields(t).Where(f => !f.IsDefined(typeof(NonSerializedAttribute), false)).ToArray()))
            f.SetValue(copy, CopyValue(f.GetValue(copy), ctx));
        return copy;
    }

    private static IEnumerable<FieldInfo> AllFields(Type t)
    {
        for (var x = t; x is not null && x != typeof(object) && x != typeof(ValueType); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    private static readonly Func<object, object> Clone = typeof(object)
        .GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
        .CreateDelegate<Func<object, object>>();

    private static readonly ConcurrentDictionary<Type, bool> plainRecord = new();
    private static readonly ConcurrentDictionary<Type, bool> hasRefs = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> recordFields = new();

    private static bool ContainsRefs(Type t) => hasRefs.GetOrAdd(t, static t =>
        !t.IsPrimitive && !t.IsEnum && AllFields(t).Any(f => !f.FieldType.IsValueType || (f.FieldType != t && ContainsRefs(f.FieldType))));

    private static FieldInfo[] FieldsOf(Type t) => fieldsByType.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var x = type; x is not null && x != typeof(Behaviour) && x != typeof(Component) && x != typeof(ToggleComponent) && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                var keep = f.IsPublic || f.IsDefined(typeof(KeepOnCopyAttribute), true);
                // auto-property backing fields of public properties are kept too
                if (!keep && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal))
                {
                    var prop = x.GetProperty(f.Name[1..f.Name.IndexOf('>')], BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
                    keep = prop is not null && prop.GetSetMethod() is not null;
                }
                if (keep) list.Add(f);
            }
        }
        return list.ToArray();
    });
}
