using Metroguard.Engine;

namespace Metroguard.Content.Art.Rigs;

/// <summary>A parameter a controller declares.</summary>
public sealed record ParameterSpec(string Name, AnimatorParameterType Type, float Default = 0);

/// <summary>A state playing the clip named <paramref name="Clip"/>.</summary>
public sealed record StateSpec(string Name, string Clip, float Speed = 1, string? SpeedParameter = null);

/// <summary>
/// A transition; <paramref name="From"/> "*" means any state. Conditions are
/// (parameter, mode, threshold); an exit time makes it wait for the source's normalised time.
/// </summary>
public sealed record TransitionSpec(string From, string To, (string Parameter, AnimatorConditionMode Mode, float Threshold)[] Conditions,
    float? ExitTime = null, float Duration = 0.15f);

public sealed record LayerSpec(string Name, StateSpec[] States, TransitionSpec[] Transitions, float Weight = 1, string? Default = null,
    string[]? Mask = null, bool IKPass = false);

/// <summary>Makes animator controllers from clip sets: parameters, layers, states and transitions by name.</summary>
public static class ControllerKit
{
    /// <summary>
    /// Builds a controller. Unknown clip, state or parameter names throw with the name, so a typo in
    /// a hero's controller stops at start-up instead of leaving a bone still.
    /// </summary>
    public static AnimatorController Create(string name, IReadOnlyDictionary<string, AnimationClip> clips,
        IEnumerable<ParameterSpec> parameters, IEnumerable<LayerSpec> layers)
    {
        ArgumentNullException.ThrowIfNull(clips);
        var c = new AnimatorController(name);
        foreach (var p in parameters)
        {
            switch (p.Type)
            {
                case AnimatorParameterType.Float: c.AddFloat(p.Name, p.Default); break;
                case AnimatorParameterType.Int: c.AddInt(p.Name, (int)p.Default); break;
                case AnimatorParameterType.Bool: c.AddBool(p.Name, p.Default != 0); break;
                default: c.AddTrigger(p.Name); break;
            }
        }
        foreach (var layerDef in layers)
        {
            var layer = c.AddLayer(layerDef.Name, layerDef.Weight, layerDef.IKPass);
            if (layerDef.Mask is not null) layer.WithMask(layerDef.Mask);
            foreach (var s in layerDef.States)
            {
                if (!clips.TryGetValue(s.Clip, out var clip)) throw new ArgumentException($"controller '{name}': state '{s.Name}' wants clip '{s.Clip}', which the set lacks");
                if (s.SpeedParameter is not null) CheckParameter(c, s.SpeedParameter, $"speed of state '{s.Name}'");
                layer.AddState(s.Name, clip).WithSpeed(s.Speed, s.SpeedParameter);
            }
            if (layerDef.Default is not null) layer.SetDefault(State(layer, layerDef.Default, name));
            foreach (var t in layerDef.Transitions)
            {
                var to = State(layer, t.To, name);
                var tr = t.From == "*" ? layer.AddAnyStateTransition(to) : State(layer, t.From, name).AddTransition(to);
                foreach (var (param, mode, threshold) in t.Conditions)
                {
                    CheckParameter(c, param, $"transition {t.From} → {t.To}");
                    tr.When(param, mode, threshold);
                }
                if (t.ExitTime is { } exit) tr.WithExitTime(exit);
                tr.WithDuration(t.Duration);
            }
        }
        return c;
    }

    /// <summary>
    /// A one-layer controller that plays every clip in turn, each for about
    /// <paramref name="secondsEach"/> seconds, and starts over: the gallery's showcase.
    /// </summary>
    public static AnimatorController Cycle(string name, IReadOnlyDictionary<string, AnimationClip> clips, IReadOnlyList<string> order, float secondsEach = 2f)
    {
        var states = order.Select(n => new StateSpec(n, n)).ToArray();
        var transitions = new TransitionSpec[order.Count];
        for (var i = 0; i < order.Count; i++)
        {
            var clip = clips.TryGetValue(order[i], out var c) ? c : throw new ArgumentException($"controller '{name}': no clip '{order[i]}'");
            var exit = MathF.Max(1f, MathF.Round(secondsEach / clip.Length));
            transitions[i] = new TransitionSpec(order[i], order[(i + 1) % order.Count], [], exit, 0.2f);
        }
        return Create(name, clips, [], [new LayerSpec("Base Layer", states, transitions)]);
    }

    private static AnimatorState State(AnimatorLayer layer, string state, string controller) =>
        layer.FindState(state) ?? throw new ArgumentException($"controller '{controller}': layer '{layer.Name}' has no state '{state}'");

    private static void CheckParameter(AnimatorController c, string param, string where)
    {
        if (!c.Parameters.Any(p => p.Name == param)) throw new ArgumentException($"controller '{c.Name}': {where} uses unknown parameter '{param}'");
    }
}
