namespace Metroguard.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat, int DefaultInt, bool DefaultBool);

/// <summary>
/// A state machine definition built in code and shared by many animators: parameters, layers,
/// states and transitions. It is frozen (no more additions) once an animator uses it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly List<AnimatorLayer> layers = new();
    internal readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private CompiledController? compiled;

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public IReadOnlyList<AnimatorLayer> Layers => layers;

    public bool IsFrozen => compiled is not null;

    public AnimatorController AddFloat(string name, float value = 0) => AddParameter(new(name, AnimatorParameterType.Float, value, 0, false));

    public AnimatorController AddInt(string name, int value = 0) => AddParameter(new(name, AnimatorParameterType.Int, 0, value, false));

    public AnimatorController AddBool(string name, bool value = false) => AddParameter(new(name, AnimatorParameterType.Bool, 0, 0, value));

    public AnimatorController AddTrigger(string name) => AddParameter(new(name, AnimatorParameterType.Trigger, 0, 0, false));

    private AnimatorController AddParameter(AnimatorParameter p)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(p.Name);
        if (!parameterIndex.TryAdd(p.Name, parameters.Count))
            throw new ArgumentException($"controller '{Name}' already has a parameter '{p.Name}'");
        parameters.Add(p);
        return this;
    }

    /// <summary>Adds a layer; the first one is the base layer, always at full weight.</summary>
    public AnimatorLayer AddLayer(string name, float defaultWeight = 1f, bool ikPass = false)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(name);
        for (var i = 0; i < layers.Count; i++)
            if (layers[i].Name == name) throw new ArgumentException($"controller '{Name}' already has a layer '{name}'");
        var l = new AnimatorLayer(this, name, layers.Count, Math.Clamp(defaultWeight, 0f, 1f), ikPass);
        layers.Add(l);
        return l;
    }

    public AnimatorLayer? FindLayer(string name)
    {
        foreach (var l in layers)
            if (l.Name == name) return l;
        return null;
    }

    internal void ThrowIfFrozen()
    {
        if (compiled is not null) throw new InvalidOperationException($"controller '{Name}' is in use and can no longer change");
    }

    internal CompiledController Compile() => compiled ??= CompiledController.Build(this);
}

/// <summary>A layer of states. Layers above the base override the bones they animate (within their mask) by their weight.</summary>
public sealed class AnimatorLayer
{
    internal readonly List<AnimatorState> states = new();
    internal readonly List<AnimatorTransition> anyState = new();

    internal AnimatorLayer(AnimatorController owner, string name, int index, float weight, bool ikPass)
    {
        Controller = owner;
        Name = name;
        Index = index;
        DefaultWeight = weight;
        IKPass = ikPass;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public int Index { get; }
    public float DefaultWeight { get; }

    /// <summary>Calls the animator IK pass for this layer (behaviours' OnAnimatorIK, then the solver).</summary>
    public bool IKPass { get; }

    /// <summary>Bones (names or paths as the clips key them) this layer may touch; null for all.</summary>
    public IReadOnlyCollection<string>? Mask { get; private set; }

    public IReadOnlyList<AnimatorState> States => states;

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    /// <summary>The state the layer starts in: the first one added unless set.</summary>
    public AnimatorState? DefaultState { get; private set; }

    public AnimatorLayer WithMask(params string[] bones)
    {
        Controller.ThrowIfFrozen();
        Mask = new HashSet<string>(bones, StringComparer.Ordinal);
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null) => Add(new AnimatorState(this, name, clip, null));

    /// <summary>A state that blends clips by a float parameter; add the clips with <see cref="BlendTree1D.Add"/>.</summary>
    public AnimatorState AddBlendState(string name, string parameter, out BlendTree1D tree)
    {
        tree = new BlendTree1D(Controller, parameter);
        return Add(new AnimatorState(this, name, null, tree));
    }

    private AnimatorState Add(AnimatorState s)
    {
        Controller.ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(s.Name);
        if (FindState(s.Name) is not null) throw new ArgumentException($"layer '{Name}' already has a state '{s.Name}'");
        states.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorLayer SetDefault(AnimatorState state)
    {
        Controller.ThrowIfFrozen();
        if (!ReferenceEquals(state.Layer, this)) throw new ArgumentException($"state '{state.FullName}' is not on layer '{Name}'");
        DefaultState = state;
        return this;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>A transition taken from whatever state the layer is in.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        Controller.ThrowIfFrozen();
        if (!ReferenceEquals(to.Layer, this)) throw new ArgumentException($"state '{to.FullName}' is not on layer '{Name}'");
        var t = new AnimatorTransition(Controller, to);
        anyState.Add(t);
        return t;
    }
}

public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> transitions = new();

    internal AnimatorState(AnimatorLayer layer, string name, AnimationClip? clip, BlendTree1D? tree)
    {
        Layer = layer;
        Name = name;
        FullName = layer.Name + "." + name;
        Clip = clip;
        BlendTree = tree;
    }

    public AnimatorLayer Layer { get; }
    public string Name { get; }

    /// <summary>"LayerName.StateName", e.g. "Base Layer.IdleBlend".</summary>
    public string FullName { get; }

    public AnimationClip? Clip { get; }
    public BlendTree1D? BlendTree { get; }

    /// <summary>Playback speed of this state, multiplied by the speed parameter when one is set.</summary>
    public float Speed { get; private set; } = 1f;

    public string? SpeedParameter { get; private set; }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public AnimatorState WithSpeed(float speed, string? parameter = null)
    {
        Layer.Controller.ThrowIfFrozen();
        Speed = speed;
        SpeedParameter = parameter;
        return this;
    }

    public AnimatorTransition AddTransition(AnimatorState to)
    {
        Layer.Controller.ThrowIfFrozen();
        if (!ReferenceEquals(to.Layer, Layer)) throw new ArgumentException($"state '{to.FullName}' is not on layer '{Layer.Name}'");
        var t = new AnimatorTransition(Layer.Controller, to);
        transitions.Add(t);
        return t;
    }

    public override string ToString() => FullName;
}

/// <summary>Clips placed along a float parameter; the two around its value blend linearly, in step by normalised time.</summary>
public sealed class BlendTree1D
{
    private readonly AnimatorController owner;
    internal readonly List<float> thresholds = new();
    internal readonly List<AnimationClip> clips = new();

    internal BlendTree1D(AnimatorController owner, string parameter)
    {
        this.owner = owner;
        Parameter = parameter;
    }

    public string Parameter { get; }

    public int Count => clips.Count;

    public BlendTree1D Add(float threshold, AnimationClip clip)
    {
        owner.ThrowIfFrozen();
        var i = thresholds.Count;
        while (i > 0 && thresholds[i - 1] > threshold) i--;
        thresholds.Insert(i, threshold);
        clips.Insert(i, clip);
        return this;
    }

    /// <summary>Writes the weight of each clip for <paramref name="value"/> into <paramref name="weights"/>.</summary>
    internal void Weights(float value, Span<float> weights)
    {
        weights.Clear();
        var n = clips.Count;
        if (n == 0) return;
        if (value <= thresholds[0]) { weights[0] = 1; return; }
        if (value >= thresholds[n - 1]) { weights[n - 1] = 1; return; }
        var i = 0;
        while (thresholds[i + 1] < value) i++;
        var span = thresholds[i + 1] - thresholds[i];
        var f = span > 0 ? (value - thresholds[i]) / span : 1f;
        weights[i] = 1 - f;
        weights[i + 1] = f;
    }
}

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equal, NotEqual }

public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold);

/// <summary>
/// Goes to <see cref="To"/> when every condition holds (and, with an exit time, once the source
/// state's normalised time passes it), blending over <see cref="Duration"/> seconds. Triggers
/// among the conditions are consumed when the transition is taken.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController owner;
    internal readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorController owner, AnimatorState to)
    {
        this.owner = owner;
        To = to;
    }

    public AnimatorState To { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;
    public bool HasExitTime { get; private set; }

    /// <summary>Normalised time of the source state; below 1 on a looping state it is checked on every loop.</summary>
    public float ExitTime { get; private set; } = 1f;

    /// <summary>Blend time in seconds.</summary>
    public float Duration { get; private set; } = 0.1f;

    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset { get; private set; }

    /// <summary>For any-state transitions: may restart the state the layer is already in.</summary>
    public bool CanTransitionToSelf { get; private set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0)
    {
        owner.ThrowIfFrozen();
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition If(string parameter) => When(parameter, AnimatorConditionMode.If);
    public AnimatorTransition IfNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);
    public AnimatorTransition Greater(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Greater, threshold);
    public AnimatorTransition Less(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Less, threshold);
    public AnimatorTransition Equal(string parameter, int value) => When(parameter, AnimatorConditionMode.Equal, value);
    public AnimatorTransition NotEqual(string parameter, int value) => When(parameter, AnimatorConditionMode.NotEqual, value);

    public AnimatorTransition WithExitTime(float exitTime = 1f)
    {
        owner.ThrowIfFrozen();
        HasExitTime = true;
        ExitTime = MathF.Max(0, exitTime);
        return this;
    }

    public AnimatorTransition WithDuration(float seconds, float offset = 0)
    {
        owner.ThrowIfFrozen();
        Duration = MathF.Max(0, seconds);
        Offset = offset;
        return this;
    }

    public AnimatorTransition ToSelf(bool allowed = true)
    {
        owner.ThrowIfFrozen();
        CanTransitionToSelf = allowed;
        return this;
    }
}
