/*
 * Compiles an AnimatorController into indexed data that animators can step and sample without
 * looking up parameter or bone names. Build numbers the bones as it meets them in the clips,
 * creates each layer's states, links transitions to those states through Transitions, and fills in
 * the masks at the end, when the bone list is complete. Param checks each parameter's name and
 * type on the way, so a wrong reference throws here and not during playback. Playback progress is
 * kept in the animator's LayerRun objects, not in these classes.
 */
namespace Metroguard.Engine;

/// <summary>
/// A controller resolved once for every animator that shares it: parameter and bone indices,
/// states with their clips bound to bone slots, transitions with checked conditions.
/// </summary>
internal sealed class CompiledController
{
    public required AnimatorController Source;
    public required AnimatorParameter[] Parameters;
    /// <summary>Every bone any clip of the controller animates, by the key the clips use.</summary>
    public required string[] Bones;
    /// <summary>Whether some clip keys the bone's position (otherwise its local position is left alone).</summary>
    public required bool[] BoneHasPosition;
    public required CompiledLayer[] Layers;
    public int MaxClipsPerState;

    public static CompiledController Build(AnimatorController src)
    {
        if (src.Layers.Count == 0) throw new InvalidOperationException($"controller '{src.Name}' has no layer");
        var boneIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var bones = new List<string>();
        var hasPos = new List<bool>();
        // Keyed by reference, so a clip used by several states is bound once and they share one
        // ClipBinding.
        var bindings = new Dictionary<AnimationClip, ClipBinding>(ReferenceEqualityComparer.Instance);

        // Returns the clip's binding, giving each new bone name the next slot. If the first clip
        // keys Hips and Spine and the second Spine and Head, the second's map is [1, 2] and bones
        // holds three names.
        ClipBinding Bind(AnimationClip clip)
        {
            if (bindings.TryGetValue(clip, out var b)) return b;
            clip.frozen = true;
            // The map matches Curves by index, so the clip's curve list must not change after
            // this.
            var map = new int[clip.Curves.Count];
            for (var i = 0; i < map.Length; i++)
            {
                var curve = clip.Curves[i];
                if (!boneIndex.TryGetValue(curve.Bone, out var bi))
                {
                    bi = bones.Count;
                    boneIndex[curve.Bone] = bi;
                    bones.Add(curve.Bone);
                    hasPos.Add(false);
                }
                if (curve.HasPosition) hasPos[bi] = true;
                map[i] = bi;
            }
            b = new ClipBinding(clip, map);
            bindings[clip] = b;
            return b;
        }

        var result = new CompiledController
        {
            Source = src,
            Parameters = src.Parameters.ToArray(),
            Bones = [],
            BoneHasPosition = [],
            Layers = new CompiledLayer[src.Layers.Count],
        };
        var maxClips = 1;
        for (var li = 0; li < src.Layers.Count; li++)
        {
            var layer = src.Layers[li];
            if (layer.DefaultState is null) throw new InvalidOperationException($"layer '{layer.Name}' of controller '{src.Name}' has no state");
            var cl = new CompiledLayer(layer, new CompiledState[layer.States.Count]);
            for (var si = 0; si < layer.States.Count; si++)
            {
                var s = layer.States[si];
                ClipBinding[] clips;
                var blendParam = -1;
                if (s.BlendTree is { } tree)
                {
                    blendParam = Param(src, tree.Parameter, $"blend state '{s.FullName}'", AnimatorParameterType.Float, AnimatorParameterType.Int);
                    clips = new ClipBinding[tree.clips.Count];
                    // Same order as the tree's clips, so weight i from the blend tree belongs to
                    // clip i.
                    for (var i = 0; i < clips.Length; i++) clips[i] = Bind(tree.clips[i]);
                }
                else clips = s.Clip is null ? [] : [Bind(s.Clip)];
                maxClips = Math.Max(maxClips, clips.Length);
                var speedParam = s.SpeedParameter is null ? -1
                    : Param(src, s.SpeedParameter, $"speed of state '{s.FullName}'", AnimatorParameterType.Float, AnimatorParameterType.Int);
                // One clip that does not loop makes the state non-looping, and so does having no
                // clip; Passes then tests exit times against total time and not per loop.
                var loop = clips.Length > 0;
                foreach (var c in clips) loop &= c.Clip.Loop;
                cl.States[si] = new CompiledState(s, si, clips, blendParam, speedParam, loop);
            }
            // A second pass, because a transition may lead to a state further down the list, which
            // must already exist to be linked.
            for (var si = 0; si < layer.States.Count; si++)
                cl.States[si].Transitions = Transitions(src, cl, layer.States[si].Transitions, layer.States[si].FullName);
            cl.AnyState = Transitions(src, cl, layer.AnyStateTransitions, layer.Name + ".AnyState");
            cl.Default = cl.States[layer.states.IndexOf(layer.DefaultState)];
            result.Layers[li] = cl;
        }
        result.Bones = bones.ToArray();
        result.BoneHasPosition = hasPos.ToArray();
        result.MaxClipsPerState = maxClips;
        // Masks have one entry per bone of the whole controller, so they wait until the last layer
        // has added its bones. A layer without a mask keeps null, which Accumulate reads as no
        // bone left out.
        foreach (var cl in result.Layers)
        {
            if (cl.Source.Mask is not { } mask) continue;
            cl.Mask = new bool[bones.Count];
            for (var i = 0; i < bones.Count; i++) cl.Mask[i] = mask.Contains(bones[i]);
        }
        return result;
    }

    private static CompiledTransition[] Transitions(AnimatorController src, CompiledLayer layer, IReadOnlyList<AnimatorTransition> list, string from)
    {
        var result = new CompiledTransition[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            var conds = new CompiledCondition[t.Conditions.Count];
            for (var c = 0; c < conds.Length; c++)
            {
                var cond = t.Conditions[c];
                var where = $"transition {from} -> {t.To.FullName}";
                var p = cond.Mode switch
                {
                    AnimatorConditionMode.If or AnimatorConditionMode.IfNot =>
                        Param(src, cond.Parameter, where, AnimatorParameterType.Bool, AnimatorParameterType.Trigger),
                    AnimatorConditionMode.Greater or AnimatorConditionMode.Less =>
                        Param(src, cond.Parameter, where, AnimatorParameterType.Float, AnimatorParameterType.Int),
                    _ => Param(src, cond.Parameter, where, AnimatorParameterType.Int, AnimatorParameterType.Int),
                };
                conds[c] = new CompiledCondition(p, src.Parameters[p].Type, cond.Mode, cond.Threshold);
            }
            // The index comes from the target's own layer but is used in this layer's States, so
            // both must be the same layer.
            var to = layer.States[t.To.Layer.states.IndexOf(t.To)];
            result[i] = new CompiledTransition(t, to, conds);
        }
        return result;
    }

    /// <summary>
    /// The returned index serves both src.Parameters and the animator's values. An unknown name, or
    /// a type that is neither a nor b, throws, and where tells the reader of the message which use
    /// is meant.
    /// </summary>
    private static int Param(AnimatorController src, string name, string where, AnimatorParameterType a, AnimatorParameterType b)
    {
        if (!src.parameterIndex.TryGetValue(name, out var i))
            throw new InvalidOperationException($"{where} of controller '{src.Name}' uses unknown parameter '{name}'");
        var t = src.Parameters[i].Type;
        if (t != a && t != b)
            throw new InvalidOperationException($"{where} of controller '{src.Name}' needs '{name}' to be {a} or {b}, not {t}");
        return i;
    }
}

internal sealed class CompiledLayer(AnimatorLayer source, CompiledState[] states)
{
    public readonly AnimatorLayer Source = source;
    public readonly CompiledState[] States = states;
    /// <summary>
    /// Default, AnyState and Mask are set by Build after construction, as they depend on finished
    /// states or the full bone list.
    /// </summary>
    public CompiledState Default = null!;
    public CompiledTransition[] AnyState = [];
    public bool[]? Mask;

    /// <summary>
    /// Matches the short or the full name, case-sensitively; when several states match, the first
    /// in list order wins, and null means none did.
    /// </summary>
    public CompiledState? Find(string name)
    {
        foreach (var s in States)
            if (s.Source.Name == name || s.Source.FullName == name) return s;
        return null;
    }
}

internal sealed class CompiledState(AnimatorState source, int index, ClipBinding[] clips, int blendParam, int speedParam, bool loop)
{
    public readonly AnimatorState Source = source;
    public readonly int Index = index;
    public readonly ClipBinding[] Clips = clips;
    /// <summary>
    /// Parameter indices, with -1 for none: the state then has at most one clip for BlendParam, or
    /// a speed factor of 1 for SpeedParam.
    /// </summary>
    public readonly int BlendParam = blendParam;
    public readonly int SpeedParam = speedParam;
    public readonly bool Loop = loop;
    public CompiledTransition[] Transitions = [];
}

internal sealed class ClipBinding(AnimationClip clip, int[] boneOfCurve)
{
    public readonly AnimationClip Clip = clip;
    public readonly int[] BoneOfCurve = boneOfCurve;
}

internal sealed class CompiledTransition(AnimatorTransition source, CompiledState to, CompiledCondition[] conditions)
{
    public readonly AnimatorTransition Source = source;
    public readonly CompiledState To = to;
    public readonly CompiledCondition[] Conditions = conditions;
}

/// <summary>
/// Type is copied from the parameter so that Passes can choose the float or integer value without
/// looking it up.
/// </summary>
internal readonly record struct CompiledCondition(int Parameter, AnimatorParameterType Type, AnimatorConditionMode Mode, float Threshold);
