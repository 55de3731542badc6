/*
 * Pins down when a component's callbacks run as its object is created, stepped, switched off and
 * on, and destroyed. Recorder adds a line per callback to one static list, which the tests clear
 * and then compare with the exact order they expect. Changing the order in which the runtime makes
 * these calls will break the lists here. A last test fixes the signs and axes of Euler angles.
 */
namespace Metroguard.Engine.Tests;

public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Shared by all Recorder instances, hence the object's name in each entry. Test classes that
    /// use it join the "static-recorder" collection, which xUnit runs one class at a time.
    /// </summary>
    public static readonly List<string> Calls = new();
    private void Rec(string what) => Calls.Add($"{Name}.{what}");
    protected internal override void OnCreate() => Rec("create");
    protected internal override void OnEnable() => Rec("enable");
    protected internal override void OnStart() => Rec("start");
    protected internal override void OnUpdate() => Rec("update");
    protected internal override void OnLateUpdate() => Rec("late");
    protected internal override void OnFixedStep() => Rec("fixed");
    protected internal override void OnDisable() => Rec("disable");
    protected internal override void OnDestroyed() => Rec("destroy");
}

[Collection("static-recorder")]
public sealed class LifecycleTests : EngineTest
{
    public LifecycleTests() => Recorder.Calls.Clear();

    [Fact]
    public void Callbacks_run_in_frame_order()
    {
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        Assert.Equal(["a.create", "a.enable"], Recorder.Calls);
        Recorder.Calls.Clear();
        // The exact list below allows a single fixed step, so a frame of 0.02 s must hold just
        // one.
        Rt.Step(0.02f);
        Assert.Equal(["a.start", "a.fixed", "a.update", "a.late"], Recorder.Calls);
        Recorder.Calls.Clear();
        SceneObject.Destroy(o);
        Assert.Equal(["a.disable", "a.destroy"], Recorder.Calls);
        // The variable still holds a reference; the comparison with null is true because the
        // object was destroyed.
        Assert.True(o == null);
        Assert.False(r.Alive());
    }

    [Fact]
    public void Inactive_object_runs_create_only_when_first_activated()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c", parent.Transform);
        child.AddComponent<Recorder>();
        // Frames pass with the parent off, to show that the child's create waits for activation
        // and not merely for the next frame.
        Frames(2);
        Assert.Empty(Recorder.Calls);
        parent.SetActive(true);
        Assert.Equal(["c.create", "c.enable"], Recorder.Calls);
        Frames(1);
        Assert.Contains("c.start", Recorder.Calls);
        Recorder.Calls.Clear();
        parent.SetActive(false);
        Assert.Equal(["c.disable"], Recorder.Calls);
        Recorder.Calls.Clear();
        parent.SetActive(true);
        Assert.Equal(["c.enable"], Recorder.Calls);
    }

    [Fact]
    public void Disabled_component_is_created_but_not_started_until_enabled()
    {
        var o = new SceneObject("a");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.Enabled = false;
        o.SetActive(true);
        Frames(1);
        Assert.Equal(["a.create"], Recorder.Calls);
        r.Enabled = true;
        Frames(1);
        // Fixed steps are filtered out because their number depends on the frame length, not on
        // enabling.
        Assert.Equal(["a.create", "a.enable", "a.start", "a.update", "a.late"], Recorder.Calls.Where(c => !c.EndsWith("fixed")));
    }

    [Fact]
    public void Euler_conventions()
    {
        var t = new SceneObject("t").Transform;
        // A yaw of 90 turns forward to the right, and below a pitch of 90 turns it down.
        t.EulerAngles = new(0, 90, 0);
        Assert.True(System.Numerics.Vector3.Distance(t.Forward, MathX.Right) < 1e-5f);
        t.EulerAngles = new(90, 0, 0);
        Assert.True(System.Numerics.Vector3.Distance(t.Forward, MathX.Down) < 1e-5f);
        t.EulerAngles = new(10, 200, 30);
        var e = t.EulerAngles;
        Assert.Equal(10, e.X, 3);
        Assert.Equal(200, e.Y, 3);
        Assert.Equal(30, e.Z, 3);
        // Equal X and Z offsets from the origin give a yaw of 45 degrees.
        t.LookAt(new System.Numerics.Vector3(5, 0, 5));
        Assert.Equal(45, t.EulerAngles.Y, 3);
    }
}
