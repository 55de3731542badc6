/*
 * Runs small animator controllers frame by frame and checks which state a layer ends up in. A test
 * builds states and transitions, passes the controller to Rigged, changes parameters or speed on
 * the animator it gets back, and advances the engine with Frames before reading the state info. A
 * frame lasts 1/30 s. An instant transition spends its frame on the switch, so the new state's
 * clock starts moving on the frame after. The expected times below rest on those two facts.
 */
namespace Metroguard.Engine.Tests.Animation;

public sealed class StateMachineTests : AnimatorTest
{
    /// <summary>Idle → Next on the given condition, instant.</summary>
    private static AnimatorController OneHop(Action<AnimatorController> parameters, Action<AnimatorTransition> condition)
    {
        var c = new AnimatorController("hop");
        parameters(c);
        var layer = c.AddLayer("Base Layer");
        var idle = layer.AddState("Idle", Hold("idle", "Head", 0));
        var next = layer.AddState("Next", Hold("next", "Head", 30));
        // The caller's condition lands on the one transition out of Idle. Zero duration completes
        // the switch within a frame, so a single step is enough to tell Idle from Next.
        condition(idle.AddTransition(next).WithDuration(0));
        return c;
    }

    /// <summary>
    /// A row holds a label, the parameter declarations, the condition, the change made while Idle
    /// plays, and whether Next should follow. Starting values must leave the condition false, or
    /// Idle would be left during the opening frames: Run starts true for IfNot, and Speed starts at
    /// 1 for Less 0.5. The threshold row pins Greater as strict, since 0.5 against 0.5 stays in
    /// Idle.
    /// </summary>
    public static TheoryData<string, Action<AnimatorController>, Action<AnimatorTransition>, Action<Animator>, bool> Conditions => new()
    {
        { "bool set", c => c.AddBool("Run"), t => t.If("Run"), a => a.SetBool("Run", true), true },
        { "bool clear", c => c.AddBool("Run"), t => t.If("Run"), a => a.SetBool("Run", false), false },
        { "bool not", c => c.AddBool("Run", true), t => t.IfNot("Run"), a => a.SetBool("Run", false), true },
        { "trigger", c => c.AddTrigger("Go"), t => t.If("Go"), a => a.SetTrigger("Go"), true },
        { "trigger reset", c => c.AddTrigger("Go"), t => t.If("Go"), a => { a.SetTrigger("Go"); a.ResetTrigger("Go"); }, false },
        { "float above", c => c.AddFloat("Speed"), t => t.Greater("Speed", 0.5f), a => a.SetFloat("Speed", 0.6f), true },
        { "float at threshold", c => c.AddFloat("Speed"), t => t.Greater("Speed", 0.5f), a => a.SetFloat("Speed", 0.5f), false },
        { "float below", c => c.AddFloat("Speed", 1), t => t.Less("Speed", 0.5f), a => a.SetFloat("Speed", 0.4f), true },
        { "int greater", c => c.AddInt("Type"), t => t.Greater("Type", 1), a => a.SetInteger("Type", 2), true },
        { "int equal", c => c.AddInt("Type"), t => t.Equal("Type", 3), a => a.SetInteger("Type", 3), true },
        { "int equal miss", c => c.AddInt("Type"), t => t.Equal("Type", 3), a => a.SetInteger("Type", 2), false },
        { "int not equal", c => c.AddInt("Type"), t => t.NotEqual("Type", 0), a => a.SetInteger("Type", 1), true },
        { "two conditions, one holds", c => c.AddBool("A").AddBool("B"), t => t.If("A").If("B"), a => a.SetBool("A", true), false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Transition_follows_its_conditions(string why, Action<AnimatorController> parameters, Action<AnimatorTransition> condition, Action<Animator> set, bool moves)
    {
        var (_, a, _) = Rigged(OneHop(parameters, condition));
        // Two frames on the starting values show that the condition does not hold yet, so a later
        // move is owed to the change made by set.
        Frames(2);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"), why);
        set(a);
        Frames(1);
        Assert.Equal(moves ? "Base Layer.Next" : "Base Layer.Idle", a.GetCurrentStateInfo(0).FullName);
    }

    /// <summary>
    /// Two transitions in a row and one on a second layer wait for the same trigger. One set must
    /// pay for one hop in the whole controller, not one per layer.
    /// </summary>
    [Fact]
    public void Trigger_is_consumed_by_the_one_transition_that_uses_it()
    {
        var c = new AnimatorController().AddTrigger("Go");
        var layer = c.AddLayer("Base Layer");
        var a0 = layer.AddState("A");
        var b0 = layer.AddState("B");
        var c0 = layer.AddState("C");
        a0.AddTransition(b0).If("Go").WithDuration(0);
        b0.AddTransition(c0).If("Go").WithDuration(0);
        var upper = c.AddLayer("Upper");
        var u0 = upper.AddState("U0");
        u0.AddTransition(upper.AddState("U1")).If("Go").WithDuration(0);
        var (_, anim, _) = Rigged(c);

        anim.SetTrigger("Go");
        // The first frame takes A to B and clears Go. The other two would carry on to C, or move
        // U0 to U1, if the trigger outlived that use.
        Frames(3);

        Assert.Equal("Base Layer.B", anim.GetCurrentStateInfo(0).FullName);
        Assert.True(anim.GetCurrentStateInfo(1).IsName("U0"));
        Assert.False(anim.GetBool("Go"));
        anim.SetTrigger("Go");
        Frames(1);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("C"));
    }

    /// <summary>
    /// A set trigger is stored until a transition takes it. Attack alone does not satisfy the pair
    /// of conditions, so it is still set after five frames, and reading it with GetBool does not
    /// clear it. Once Ready is true, the next frame takes the transition and uses the trigger up.
    /// </summary>
    [Fact]
    public void Trigger_waits_until_a_transition_can_use_it()
    {
        var c = new AnimatorController().AddTrigger("Attack").AddBool("Ready");
        var layer = c.AddLayer("Base Layer");
        var idle = layer.AddState("Idle");
        idle.AddTransition(layer.AddState("Attack")).If("Attack").If("Ready").WithDuration(0);
        var (_, a, _) = Rigged(c);
        a.SetTrigger("Attack");
        Frames(5);
        Assert.True(a.GetBool("Attack"));
        a.SetBool("Ready", true);
        Frames(1);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Attack"));
        Assert.False(a.GetBool("Attack"));
    }

    [Fact]
    public void Exit_time_transition_leaves_when_the_clip_ends()
    {
        var c = new AnimatorController().AddTrigger("Attack");
        var layer = c.AddLayer("Base Layer");
        var idle = layer.AddState("Idle", Hold("idle", "Head", 0));
        var attack = layer.AddState("Attack", Hold("punch", "Head", 40, length: 0.5f, loop: false));
        idle.AddTransition(attack).If("Attack").WithDuration(0);
        // No parameter guards the way back, so exit time alone decides: 1 means the end of the
        // clip, which does not loop.
        attack.AddTransition(idle).WithExitTime(1f).WithDuration(0);
        var (_, a, _) = Rigged(c);
        a.SetTrigger("Attack");
        // This frame makes the switch and leaves Attack at time zero, so the next 13 count in
        // full: (13/30) / 0.5 = 13/15.
        Frames(1);
        Frames(13); // 13/30 s into a 0.5 s clip
        var info = a.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Attack"));
        Assert.Equal(0.5f, info.Length);
        Assert.Equal(13f / 15f, info.NormalizedTime, 3);
        // 16 frames are 0.533 s, past the clip's end at 0.5 s, so the exit transition has fired.
        Frames(3);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Exit_time_below_one_on_a_loop_is_checked_once_per_loop()
    {
        var c = new AnimatorController().AddBool("Stop");
        var layer = c.AddLayer("Base Layer");
        var walk = layer.AddState("Walk", Hold("walk", "Head", 0));
        walk.AddTransition(layer.AddState("Stand")).If("Stop").WithExitTime(0.5f).WithDuration(0);
        var (_, a, _) = Rigged(c);
        Frames(21); // 0.7 s: past this loop's 0.5
        // Stop turns true at 0.7, when this loop's 0.5 has already gone by. A plain "time is at
        // least 0.5" check would leave on the next frame; the rule asks for a crossing, and the
        // next one comes at 1.5.
        a.SetBool("Stop", true);
        Frames(20); // 1.37 s
        Assert.True(a.GetCurrentStateInfo(0).IsName("Walk"));
        Frames(5); // 1.53 s: crossed 1.5
        Assert.True(a.GetCurrentStateInfo(0).IsName("Stand"));
    }

    /// <summary>
    /// The source state must not matter, so the rows start from Idle and from Run. The flag decides
    /// what happens once Die is playing and Dead is still true.
    /// </summary>
    [Theory]
    [InlineData(false, "Idle")]
    [InlineData(true, "Idle")]
    [InlineData(false, "Run")]
    public void Any_state_transition_leaves_every_state(bool toSelf, string from)
    {
        var c = new AnimatorController().AddBool("Dead");
        var layer = c.AddLayer("Base Layer");
        var idle = layer.AddState("Idle");
        var run = layer.AddState("Run");
        var die = layer.AddState("Die", Hold("die", "Hips", 90, length: 1f, loop: false));
        layer.AddAnyStateTransition(die).If("Dead").WithDuration(0).ToSelf(toSelf);
        _ = idle;
        _ = run;
        var (_, a, _) = Rigged(c);
        // Play puts the layer in the row's start state before Dead is set, whichever state the
        // layer began in.
        a.Play(from);
        Frames(2);
        a.SetBool("Dead", true);
        // The first frame enters Die at time zero and the other nine advance it, which gives 9/30
        // of the 1 s clip when nothing restarts it.
        Frames(10);
        var info = a.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Die"));
        // Without the self flag the state plays on; with it the condition restarts it every frame.
        if (toSelf) Assert.True(info.NormalizedTime < 0.1f, info.ToString());
        else Assert.Equal(9f / 30f, info.NormalizedTime, 3);
    }

    [Fact]
    public void Play_and_crossfade_by_short_or_full_name()
    {
        var c = new AnimatorController();
        var layer = c.AddLayer("Base Layer");
        layer.AddState("IdleBlend");
        layer.AddState("Jumping 0", Hold("jump", "Hips", 10, length: 2f));
        var (_, a, _) = Rigged(c);
        Frames(1);

        // Play takes effect at once: the state info is read with no frame in between, and the
        // third argument is the normalized start time, 0.25 of the clip.
        a.Play("Base Layer.Jumping 0", 0, 0.25f);
        var info = a.GetCurrentStateInfo(0);
        Assert.Equal("Base Layer.Jumping 0", info.FullName);
        Assert.Equal("Jumping 0", info.Name);
        Assert.True(info.IsName("Jumping 0") && info.IsName("Base Layer.Jumping 0") && !info.IsName("Base Layer.IdleBlend"));
        Assert.Equal(0.25f, info.NormalizedTime);

        a.CrossFade("IdleBlend", 0.2f);
        // During a blend the state being left is still the current one, and the target shows up as
        // the next state.
        Frames(1);
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetNextStateInfo(0).IsName("IdleBlend"));
        Assert.True(a.GetCurrentStateInfo(0).IsName("Jumping 0"));
        // Seven frames since the call make 0.233 s, past the 0.2 s blend, so the target has become
        // the current state.
        Frames(6);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentStateInfo(0).IsName("IdleBlend"));

        // An unknown name logs a warning that contains it and leaves the playing state alone; it
        // does not throw.
        a.Play("NoSuchState");
        Assert.Contains(Logs.Warnings, w => w.Contains("NoSuchState", StringComparison.Ordinal));
        Assert.True(a.GetCurrentStateInfo(0).IsName("IdleBlend"));
    }

    [Fact]
    public void Normalized_time_grows_past_one_on_loops()
    {
        var c = new AnimatorController();
        c.AddLayer("Base Layer").AddState("Walk", Hold("walk", "Head", 5, length: 0.5f));
        var (_, a, _) = Rigged(c);
        // Normalized time counts finished loops as well as the fraction of the running one: 1.5 /
        // 0.5 = 3, not a wrapped 0.
        Frames(45); // 1.5 s of a 0.5 s loop
        Assert.Equal(3f, a.GetCurrentStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Speed_zero_freezes_time_transitions_and_events()
    {
        var c = new AnimatorController();
        var layer = c.AddLayer("Base Layer");
        var clip = new AnimationClip("swing", 1f, loop: false)
            .AddRotationKey("Head", 0, new(0, 0, 0)).AddRotationKey("Head", 1, new(0, 0, 60))
            .AddEvent(0.6f, "Step");
        var swing = layer.AddState("Swing", clip);
        swing.AddTransition(layer.AddState("After")).WithExitTime(1).WithDuration(0);
        var (o, a, sink) = Rigged(c);
        // 15 frames reach 0.5 s, short of the event at 0.6 s, so no step may be counted while the
        // animator is frozen.
        Frames(15);
        var head = BoneOf(o, "Head");
        var roll = Roll(head);
        var t = a.GetCurrentStateInfo(0).NormalizedTime;

        a.Speed = 0;
        Frames(60);
        // The comparison is exact, because a frozen clock must not drift at all over the 60
        // frames.
        Assert.Equal(t, a.GetCurrentStateInfo(0).NormalizedTime);
        Assert.Equal(roll, Roll(head), 3);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Swing"));
        Assert.Equal(0, sink.Steps);

        a.Speed = 2;
        // At double speed five frames add 0.333 s, reaching 0.833 s and passing the event once.
        // Five more reach 1.167 s, past the exit time at the clip's end.
        Frames(5);
        Assert.Equal(1, sink.Steps);
        Frames(5);
        Assert.True(a.GetCurrentStateInfo(0).IsName("After"));
    }

    [Fact]
    public void State_speed_parameter_scales_playback()
    {
        var c = new AnimatorController().AddFloat("Mul", 1);
        c.AddLayer("Base Layer").AddState("Run", Hold("run", "Head", 0)).WithSpeed(2, "Mul");
        var (_, a, _) = Rigged(c);
        // The state's own speed and the parameter multiply: 2 × 0.25 = 0.5, so 30 frames, one
        // second, cover half of the clip.
        a.SetFloat("Mul", 0.25f);
        Frames(30);
        Assert.Equal(0.5f, a.GetCurrentStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Time_scale_zero_pauses_the_animator()
    {
        var c = new AnimatorController();
        c.AddLayer("Base Layer").AddState("Run", Hold("run", "Head", 0));
        var (_, a, _) = Rigged(c);
        Frames(3);
        var t = a.GetCurrentStateInfo(0).NormalizedTime;
        // The global time scale has to stop the animator's clock too, although its own Speed is
        // unchanged.
        Time.TimeScale = 0;
        Frames(10);
        Assert.Equal(t, a.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Deactivating_the_object_resets_states_and_parameters()
    {
        var (o, a, _) = Rigged(OneHop(c => c.AddBool("Run"), t => t.If("Run")));
        a.SetBool("Run", true);
        Frames(2);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Next"));
        // Switching the object off and on again brings back the entry state and the declared
        // parameter values. Both are checked without a frame in between, so the reset cannot wait
        // for the next step.
        o.SetActive(false);
        o.SetActive(true);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.False(a.GetBool("Run"));
    }

    [Fact]
    public void Disabled_animator_is_not_stepped()
    {
        var (_, a, _) = Rigged(OneHop(c => c.AddBool("Run"), t => t.If("Run")));
        Frames(3);
        var t = a.GetCurrentStateInfo(0).NormalizedTime;
        a.Enabled = false;
        Frames(5);
        Assert.Equal(t, a.GetCurrentStateInfo(0).NormalizedTime);
        // Disabling takes the animator out of the module's count, and the state keeps its time
        // meanwhile. Enabling it resumes from there instead of resetting, unlike deactivating the
        // object.
        Assert.Equal(0, Rt.Module<AnimationModule>().Count);
        a.Enabled = true;
        Frames(1);
        Assert.True(a.GetCurrentStateInfo(0).NormalizedTime > t);
    }
}
