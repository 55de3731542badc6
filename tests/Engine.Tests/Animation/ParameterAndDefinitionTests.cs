/*
 * Covers the rules for animator parameters and for building controllers, layers and clips. Setters
 * convert between numeric kinds and silently ignore unknown names or unsuitable kinds, as does an
 * Animator without a controller. Mistakes in a definition surface at two moments: duplicates and
 * bad times throw while it is being built, whereas broken references and missing layers or states
 * throw when the controller is assigned. Assignment also freezes the definition against later
 * changes.
 */
namespace Metroguard.Engine.Tests.Animation;

public sealed class ParameterAndDefinitionTests : AnimatorTest
{
    private static Animator Make()
    {
        // The defaults differ from zero and false wherever a default can be given, so a parameter
        // that was never initialised would show up.
        var c = new AnimatorController("hero")
            .AddFloat("Speed", 0.5f).AddInt("FitIndex", 2).AddBool("Jump", true).AddTrigger("Die");
        c.AddLayer("Base Layer").AddState("Idle");
        var a = new SceneObject("hero").AddComponent<Animator>();
        a.Controller = c;
        return a;
    }

    [Fact]
    public void Parameters_start_at_their_defaults()
    {
        var a = Make();
        Assert.Equal(0.5f, a.GetFloat("Speed"));
        Assert.Equal(2, a.GetInteger("FitIndex"));
        Assert.True(a.GetBool("Jump"));
        Assert.False(a.GetBool("Die"));
    }

    /// <summary>
    /// Each row holds a label, a write, a read and the expected value, with bools read as 1 or 0.
    /// Floats written to or read as ints are rounded, not truncated: 2.6 gives 3, -1.5 gives -2 and
    /// 1.4 gives 1. Rows for ignored writes expect the default from Make, such as 0.5 for Speed.
    /// </summary>
    public static TheoryData<string, Action<Animator>, Func<Animator, float>, float> Conversions => new()
    {
        { "int on a float", a => a.SetInteger("Speed", 3), a => a.GetFloat("Speed"), 3f },
        { "float on an int rounds", a => a.SetFloat("FitIndex", 2.6f), a => a.GetInteger("FitIndex"), 3f },
        { "negative float on an int", a => a.SetFloat("FitIndex", -1.5f), a => a.GetInteger("FitIndex"), -2f },
        { "int read as float", a => a.SetInteger("FitIndex", 4), a => a.GetFloat("FitIndex"), 4f },
        { "float read as int", a => a.SetFloat("Speed", 1.4f), a => a.GetInteger("Speed"), 1f },
        { "bool on a float is ignored", a => a.SetBool("Speed", true), a => a.GetFloat("Speed"), 0.5f },
        { "float on a bool is ignored", a => a.SetFloat("Jump", 0), a => a.GetBool("Jump") ? 1 : 0, 1f },
        { "trigger set as bool", a => a.SetBool("Die", true), a => a.GetBool("Die") ? 1 : 0, 1f },
        { "unknown float", a => a.SetFloat("Nope", 1), a => a.GetFloat("Nope"), 0f },
        { "unknown int", a => a.SetInteger("Nope", 1), a => a.GetInteger("Nope"), 0f },
        { "unknown bool", a => a.SetBool("Nope", true), a => a.GetBool("Nope") ? 1 : 0, 0f },
        { "unknown trigger", a => { a.SetTrigger("Nope"); a.ResetTrigger("Nope"); }, a => a.GetFloat("Speed"), 0.5f },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Numeric_kinds_convert_and_unknown_names_are_ignored(string why, Action<Animator> set, Func<Animator, float> get, float expected)
    {
        var a = Make();
        set(a);
        Assert.True(expected == get(a), why);
        // Ignored writes must also be silent: no log line of any kind.
        Assert.Empty(Logs.Lines);
    }

    [Fact]
    public void Animator_without_a_controller_ignores_everything()
    {
        // With no controller there are no parameters or layers, so reads give 0, an empty state
        // name or false, and stepping frames must not throw.
        var a = new SceneObject("bare").AddComponent<Animator>();
        a.SetFloat("Speed", 1);
        a.SetTrigger("Go");
        a.SetLayerWeight(1, 1);
        a.Play("Idle");
        Frames(2);
        Assert.Equal(0, a.GetFloat("Speed"));
        Assert.Equal("", a.GetCurrentStateInfo(0).FullName);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(0, a.LayerCount);
    }

    /// <summary>
    /// Each row pairs a builder with text the error message must contain. The faults are a
    /// condition on a missing parameter, If on a float, Greater on a bool, Equal on a float, a
    /// blend driven by a trigger, no layers, and a layer without states.
    /// </summary>
    public static TheoryData<Action<AnimatorController>, string> BadControllers => new()
    {
        { c => Idle(c).AddTransition(Idle(c)).If("Ghost"), "Ghost" },
        { c => { c.AddFloat("Speed"); Idle(c).AddTransition(Idle(c)).If("Speed"); }, "Speed" },
        { c => { c.AddBool("Jump"); Idle(c).AddTransition(Idle(c)).Greater("Jump", 0); }, "Jump" },
        { c => { c.AddFloat("Speed"); Idle(c).AddTransition(Idle(c)).Equal("Speed", 1); }, "Speed" },
        { c => { c.AddTrigger("T"); c.AddLayer("Base Layer").AddBlendState("B", "T", out _); }, "'T'" },
        { _ => { }, "no layer" },
        { c => c.AddLayer("Base Layer"), "no state" },
    };

    /// <summary>
    /// Finds the state or creates it, so the nested calls above yield one Idle with a transition to
    /// itself. Adding the layer a second time would throw a duplicate error before the controller
    /// was ever assigned.
    /// </summary>
    private static AnimatorState Idle(AnimatorController c) =>
        c.FindLayer("Base Layer")?.FindState("Idle") ?? c.AddLayer("Base Layer").AddState("Idle");

    [Theory]
    [MemberData(nameof(BadControllers))]
    public void Broken_controller_is_refused_when_assigned(Action<AnimatorController> build, string named)
    {
        var c = new AnimatorController("broken");
        build(c);
        var a = new SceneObject("x").AddComponent<Animator>();
        // The builder has already run without throwing, so the faults are found by the Controller
        // setter, which sees the finished definition.
        var e = Assert.Throws<InvalidOperationException>(() => a.Controller = c);
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Definitions_reject_duplicates_bad_times_and_changes_once_in_use()
    {
        var c = new AnimatorController().AddFloat("Speed");
        Assert.Throws<ArgumentException>(() => c.AddInt("Speed"));
        var layer = c.AddLayer("Base Layer");
        var clip = Hold("idle", "Head", 0);
        layer.AddState("Idle", clip);
        Assert.Throws<ArgumentException>(() => layer.AddState("Idle"));
        Assert.Throws<ArgumentException>(() => c.AddLayer("Base Layer"));
        // The clip is 1 long by default, so a key at 2 falls outside it; event times may not
        // exceed 1, and a clip needs a length above zero.
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.AddRotationKey("Head", 2f, default));
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.AddEvent(1.5f, "Late"));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("empty", 0));

        // Assigning the controller freezes it together with its layers and the clips its states
        // use, which is why even the separately held clip refuses a new pose below.
        new SceneObject("x").AddComponent<Animator>().Controller = c;
        Assert.True(c.IsFrozen);
        Assert.Throws<InvalidOperationException>(() => c.AddBool("Late"));
        Assert.Throws<InvalidOperationException>(() => layer.AddState("Late"));
        Assert.Throws<InvalidOperationException>(() => clip.AddPose("Tail", default));
    }

    [Fact]
    public void Layer_queries_by_index_and_name()
    {
        var c = new AnimatorController();
        c.AddLayer("Base Layer").AddState("Idle");
        c.AddLayer("Arms", 0.3f).AddState("Aim");
        var a = new SceneObject("x").AddComponent<Animator>();
        a.Controller = c;
        Assert.Equal(2, a.LayerCount);
        Assert.Equal(1, a.GetLayerIndex("Arms"));
        Assert.Equal(-1, a.GetLayerIndex("Legs"));
        Assert.Equal(0.3f, a.GetLayerWeight(1));
        // Weights are clamped to 1, so 2 reads back as 1.
        a.SetLayerWeight(1, 2);
        Assert.Equal(1f, a.GetLayerWeight(1));
        a.SetLayerWeight(5, 1); // out of range: ignored
        Assert.Equal("Arms.Aim", a.GetCurrentStateInfo(1).FullName);
        Assert.Equal("", a.GetCurrentStateInfo(2).FullName);
        // Without a layer index the state is found although it sits in layer 1; asking layer 0 for
        // it fails.
        Assert.True(a.HasState("Aim") && a.HasState("Arms.Aim", 1) && !a.HasState("Aim", 0));
    }
}
