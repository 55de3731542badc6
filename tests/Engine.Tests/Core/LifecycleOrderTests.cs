namespace Metroguard.Engine.Tests;

/// <summary>Activates another object (or adds a component) from its update, once, on a chosen frame.</summary>
public sealed class Activator : Behaviour
{
    public SceneObject? target;
    public int onFrame = 1;
    public bool addRecorder;

    protected internal override void OnUpdate()
    {
        if (Time.FrameCount != onFrame) return;
        Recorder.Calls.Add($"{Name}.update(activate)");
        if (addRecorder) target!.AddComponent<Recorder>();
        else target!.SetActive(true);
    }
}

/// <summary>Reads a field in its start: the field must be set between the add and the first frame.</summary>
public sealed class StartReader : Behaviour
{
    public int value;
    public static int Seen = -1;
    protected internal override void OnStart() => Seen = value;
}

/// <summary>Switches its own object off inside its start.</summary>
public sealed class SelfOff : Behaviour
{
    protected internal override void OnEnable() => Recorder.Calls.Add("self.enable");
    protected internal override void OnStart()
    {
        Recorder.Calls.Add("self.start");
        SceneObject.SetActive(false);
        Recorder.Calls.Add("self.start-finished");
    }
    protected internal override void OnDisable() => Recorder.Calls.Add("self.disable");
}

/// <summary>Destroys another object from its update.</summary>
public sealed class Killer : Behaviour
{
    public SceneObject? victim;
    protected internal override void OnUpdate() => Destroy(victim);
}

[Collection("static-recorder")]
public sealed class LifecycleOrderTests : EngineTest
{
    public LifecycleOrderTests() => Recorder.Calls.Clear();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Late_arrival_starts_on_the_next_frame_before_its_first_update(bool addComponent)
    {
        var late = new SceneObject("late");
        if (!addComponent)
        {
            late.SetActive(false);
            late.AddComponent<Recorder>();
        }
        Recorder.Calls.Clear();
        var a = new SceneObject("a").AddComponent<Activator>();
        a.target = late;
        a.onFrame = 2;
        a.addRecorder = addComponent;
        Frames(3);
        // Frame 2: joins mid-update (no update for it yet); frame 3: start, then its first update.
        Assert.Equal(
            ["a.update(activate)", "late.create", "late.enable", "late.start", "late.update", "late.late"],
            Recorder.Calls.Where(c => !c.EndsWith(".fixed", StringComparison.Ordinal)));
    }

    [Fact]
    public void Fields_set_right_after_the_add_are_in_place_for_start()
    {
        StartReader.Seen = -1;
        var r = new SceneObject("s").AddComponent<StartReader>();
        r.value = 42;
        Frames(1);
        Assert.Equal(42, StartReader.Seen);
    }

    [Fact]
    public void Switching_off_inside_start_finishes_start_and_reenabling_does_not_start_again()
    {
        var o = new SceneObject("self");
        o.AddComponent<SelfOff>();
        Frames(2);
        o.SetActive(true);
        Frames(2);
        Assert.Equal(["self.enable", "self.start", "self.disable", "self.start-finished", "self.enable"], Recorder.Calls);
    }

    [Fact]
    public void Object_destroyed_earlier_in_the_frame_gets_no_update()
    {
        var k = new SceneObject("k").AddComponent<Killer>();
        var victim = new SceneObject("v");
        victim.AddComponent<Recorder>();
        k.victim = victim;
        Frames(1);
        // First frame: starts run for both, then the killer's update removes the victim before its own.
        Assert.DoesNotContain("v.update", Recorder.Calls);
        Assert.Contains("v.destroy", Recorder.Calls);
        Assert.True(victim == null);
    }

    [Fact]
    public void Disabling_a_component_stops_updates_without_touching_the_object()
    {
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        Frames(1);
        Recorder.Calls.Clear();
        r.Enabled = false;
        Frames(2);
        Assert.Equal(["a.disable"], Recorder.Calls);
        Assert.True(o.ActiveInHierarchy);
    }
}
