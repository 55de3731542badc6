using System.Numerics;

namespace Metroguard.Engine;

/// <summary>What a layer is playing: the state's names, its normalised time (past 1 on later loops) and length.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? state;

    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float length, bool loop)
    {
        this.state = state;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
    }

    public string FullName => state?.FullName ?? "";
    public string Name => state?.Name ?? "";
    public float NormalizedTime { get; }

    /// <summary>Seconds of one pass through the state's motion.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>True for the state's short name or its full "Layer.State" name.</summary>
    public bool IsName(string name) => state is not null && (name == state.Name || name == state.FullName);

    public override string ToString() => $"{FullName} @ {NormalizedTime:0.###}";
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones found below its object: advances the
/// layers' state machines with scaled time times <see cref="Speed"/>, blends states and layers,
/// writes local rotations (and keyed positions) onto the bones, runs the IK pass and sends the
/// clips' animation events as messages by name to its object.
/// </summary>
public sealed partial class Animator : ToggleComponent, ILiveListed
{
    private AnimatorController? controller;
    private CompiledController? cc;
    private AnimatorRig? rig;
    private float speed = 1f;
    private int moduleSlot = -1;

    ref int ILiveListed.Slot(int list) => ref moduleSlot;

    private Slot[] values = [];
    private LayerRun[] layers = [];
    private readonly List<AnimationEvent> pendingEvents = new();

    /// <summary>The state machine to play. Assigning one (re)starts every layer in its default state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            cc = value?.Compile();
            ResetState();
            bound = false;
        }
    }

    /// <summary>The humanoid mapping used by <see cref="GetBoneTransform"/> and the IK goals.</summary>
    public AnimatorRig? Rig
    {
        get => rig;
        set
        {
            rig = value;
            humanResolved = false;
        }
    }

    /// <summary>Playback speed of the whole animator; 0 freezes the pose, transitions and events.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? value : 1f;
    }

    public int LayerCount => layers.Length;

    public bool HasState(string name, int layer = -1) => FindState(name, layer, out _) is not null;

    // ---- parameters ----

    private struct Slot
    {
        public float F;
        public int I;
    }

    private bool TryParam(string name, out int index, out AnimatorParameterType type)
    {
        if (controller is not null && controller.parameterIndex.TryGetValue(name, out index))
        {
            type = cc!.Parameters[index].Type;
            return true;
        }
        index = -1;
        type = default;
        return false;
    }

    public bool HasParameter(string name) => TryParam(name, out _, out _);

    /// <summary>Sets a float parameter; on an int parameter the value is rounded. Unknown names are ignored.</summary>
    public void SetFloat(string name, float value)
    {
        if (!TryParam(name, out var i, out var t)) return;
        if (t == AnimatorParameterType.Float) values[i].F = value;
        else if (t == AnimatorParameterType.Int) values[i].I = MathX.RoundToInt(value);
    }

    /// <summary>Sets an int parameter; on a float parameter the value converts. Unknown names are ignored.</summary>
    public void SetInteger(string name, int value)
    {
        if (!TryParam(name, out var i, out var t)) return;
        if (t == AnimatorParameterType.Int) values[i].I = value;
        else if (t == AnimatorParameterType.Float) values[i].F = value;
    }

    /// <summary>Sets a bool (or trigger) parameter. Unknown names are ignored.</summary>
    public void SetBool(string name, bool value)
    {
        if (TryParam(name, out var i, out var t) && t is AnimatorParameterType.Bool or AnimatorParameterType.Trigger)
            values[i].I = value ? 1 : 0;
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => SetBool(name, true);

    public void ResetTrigger(string name) => SetBool(name, false);

    public float GetFloat(string name)
    {
        if (!TryParam(name, out var i, out var t)) return 0;
        return t == AnimatorParameterType.Float ? values[i].F : values[i].I;
    }

    public int GetInteger(string name)
    {
        if (!TryParam(name, out var i, out var t)) return 0;
        return t == AnimatorParameterType.Float ? MathX.RoundToInt(values[i].F) : values[i].I;
    }

    public bool GetBool(string name) =>
        TryParam(name, out var i, out var t) && t is AnimatorParameterType.Bool or AnimatorParameterType.Trigger && values[i].I != 0;

    private float Value(int param) =>
        cc!.Parameters[param].Type == AnimatorParameterType.Float ? values[param].F : values[param].I;

    // ---- layers and states ----

    public int GetLayerIndex(string name)
    {
        for (var i = 0; i < layers.Length; i++)
            if (layers[i].Def.Source.Name == name) return i;
        return -1;
    }

    public string GetLayerName(int layer) => (uint)layer < (uint)layers.Length ? layers[layer].Def.Source.Name : "";

    /// <summary>Weight of a layer above the base (the base layer always counts fully).</summary>
    public float GetLayerWeight(int layer) => (uint)layer < (uint)layers.Length ? layers[layer].Weight : 0;

    public void SetLayerWeight(int layer, float weight)
    {
        if ((uint)layer < (uint)layers.Length) layers[layer].Weight = MathX.Clamp01(weight);
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if ((uint)layer >= (uint)layers.Length) return default;
        var l = layers[layer];
        return Info(l.Current, l.Time);
    }

    /// <summary>The state a transition is heading to, or an empty info when none runs.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        if ((uint)layer >= (uint)layers.Length || layers[layer].Next is not { } next) return default;
        return Info(next, layers[layer].NextTime);
    }

    private AnimatorStateInfo Info(CompiledState s, float time) => new(s.Source, time, StateLength(s), s.Loop);

    public bool IsInTransition(int layer) => (uint)layer < (uint)layers.Length && layers[layer].Next is not null;

    /// <summary>Jumps to a state (short or full name) at a normalised time; layer −1 searches every layer.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0)
    {
        var s = FindState(stateName, layer, out var l);
        if (s is null || l is null)
        {
            Log.Warning($"Animator '{Name}': no state '{stateName}' to play");
            return;
        }
        l.Current = s;
        l.Time = normalizedTime;
        l.Fresh = true;
        l.Next = null;
    }

    /// <summary>Blends into a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = 0)
    {
        var s = FindState(stateName, layer, out var l);
        if (s is null || l is null)
        {
            Log.Warning($"Animator '{Name}': no state '{stateName}' to cross-fade to");
            return;
        }
        if (duration <= 0)
        {
            Play(stateName, l.Def.Source.Index, normalizedTime);
            return;
        }
        if (l.Next is not null)
        {
            // Already blending: carry on from wherever it was heading.
            l.Current = l.Next;
            l.Time = l.NextTime;
            l.Fresh = l.NextFresh;
        }
        l.Next = s;
        l.NextTime = normalizedTime;
        l.NextFresh = true;
        l.Elapsed = 0;
        l.Duration = duration;
    }

    private CompiledState? FindState(string name, int layer, out LayerRun? owner)
    {
        owner = null;
        for (var i = 0; i < layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var s = layers[i].Def.Find(name);
            if (s is null) continue;
            owner = layers[i];
            return s;
        }
        return null;
    }

    private void ResetState()
    {
        if (cc is null)
        {
            values = [];
            layers = [];
            return;
        }
        if (values.Length != cc.Parameters.Length) values = new Slot[cc.Parameters.Length];
        for (var i = 0; i < values.Length; i++)
        {
            var p = cc.Parameters[i];
            values[i] = new Slot { F = p.DefaultFloat, I = p.Type == AnimatorParameterType.Int ? p.DefaultInt : p.DefaultBool ? 1 : 0 };
        }
        if (layers.Length != cc.Layers.Length || (layers.Length > 0 && !ReferenceEquals(layers[0].Def, cc.Layers[0])))
        {
            layers = new LayerRun[cc.Layers.Length];
            for (var i = 0; i < layers.Length; i++) layers[i] = new LayerRun { Def = cc.Layers[i] };
        }
        for (var i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            l.Weight = i == 0 ? 1f : l.Def.Source.DefaultWeight;
            l.Current = l.Def.Default;
            l.Time = 0;
            l.Fresh = true;
            l.Next = null;
        }
        if (weightScratch.Length < cc.MaxClipsPerState) weightScratch = new float[cc.MaxClipsPerState];
    }

    // ---- lifecycle ----

    protected internal override void OnLiveChanged(bool live)
    {
        if (!live) ResetState();
        Register();
    }

    protected override void OnEnabledChanged() => Register();

    protected internal override void OnRemoved()
    {
        Runtime.Current.FindModule<AnimationModule>()?.Remove(this);
    }

    private void Register()
    {
        var module = Runtime.Current.Module<AnimationModule>();
        if (Enabled && IsAlive && SceneObject.IsLive) module.Add(this);
        else module.Remove(this);
    }

    protected internal override void CopyInto(Component clone, CopyContext ctx)
    {
        base.CopyInto(clone, ctx);
        var a = (Animator)clone;
        a.rig = rig;
        a.speed = speed;
        a.Controller = controller;
        Array.Copy(values, a.values, values.Length);
        for (var i = 0; i < layers.Length; i++) a.layers[i].Weight = layers[i].Weight;
    }

    // ---- the frame ----

    internal void Tick(float frameDelta)
    {
        if (cc is null) return;
        if (!bound) Bind();
        var dt = frameDelta * speed;
        for (var i = 0; i < layers.Length; i++) StepLayer(layers[i], dt);
        EvaluatePose();
        WritePose();
        for (var i = 0; i < layers.Length; i++)
        {
            if (!layers[i].Def.Source.IKPass) continue;
            RunIKPass(i);
            if (!IsAlive || !SceneObject.IsAlive)
            {
                pendingEvents.Clear();
                return;
            }
        }
        SendEvents();
    }

    private void SendEvents()
    {
        var n = pendingEvents.Count;
        if (n == 0) return;
        for (var i = 0; i < n && i < pendingEvents.Count; i++)
        {
            if (!IsAlive || !SceneObject.IsAlive) break;
            try { pendingEvents[i].Send(SceneObject); }
            catch (Exception e) { Log.Exception(e, this); }
        }
        pendingEvents.Clear();
    }
}
