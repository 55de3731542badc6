/*
 * Tests how scenes replace each other: by direct load, by async load, from inside a routine, and
 * at quit. The constructor registers A and B, each building one object with a Recorder, and loads
 * A, so each test starts with A active. Frames advances the engine, which is when async loads
 * progress and loads requested by a routine take effect. Recorder.Calls is static, so tests clear
 * it just before the stretch they inspect.
 */
using System.Collections;

namespace Metroguard.Engine.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps them from writing to the
/// static Recorder.Calls at the same time.
/// </summary>
[Collection("static-recorder")]
public sealed class SceneTests : EngineTest
{
    public SceneTests()
    {
        Recorder.Calls.Clear();
        Rt.Scenes.Register("A", _ => new SceneObject("inA").AddComponent<Recorder>());
        Rt.Scenes.Register("B", _ => new SceneObject("inB").AddComponent<Recorder>());
        Rt.Scenes.Load("A");
    }

    [Fact]
    public void Async_load_builds_to_0_9_holds_until_allowed_then_switches()
    {
        var op = Rt.Scenes.LoadAsync("B");
        // Has to be set before the next frame, since a load that is allowed to activate switches
        // without further prompting.
        op.AllowActivation = false;
        Assert.Equal(0f, op.Progress);
        Recorder.Calls.Clear();
        Frames(1);
        Assert.Equal(0.9f, op.Progress);
        Frames(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("A", Rt.Scenes.Active.Name);
        // Built but not live: nothing of the new scene has run, the old one still updates.
        Assert.DoesNotContain(Recorder.Calls, c => c.StartsWith("inB", StringComparison.Ordinal));
        Assert.Contains("inA.update", Recorder.Calls);
        Assert.Null(SceneObject.Find("inB"));

        op.AllowActivation = true;
        Recorder.Calls.Clear();
        Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("B", Rt.Scenes.Active.Name);
        // The old scene is torn down completely before the new one gets its first callback.
        // Fixed-step calls are filtered out so the expected list does not depend on whether a
        // fixed step fell into this frame.
        Assert.Equal(["inA.disable", "inA.destroy", "inB.create", "inB.enable", "inB.start", "inB.update", "inB.late"],
            Recorder.Calls.Where(c => !c.EndsWith(".fixed", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_routine_can_wait_for_an_async_load()
    {
        var keeper = new SceneObject("Loader");
        // The routine's host has to outlive scene A, or the routine would end with it and the
        // final progress would not be recorded.
        SceneObject.KeepAcrossLoads(keeper);
        var host = keeper.AddComponent<Host>();
        var progress = new List<float>();
        IEnumerator Load()
        {
            var op = Scenes.LoadAsync("B");
            op.AllowActivation = false;
            while (op.Progress < 0.9f)
            {
                progress.Add(op.Progress);
                yield return null;
            }
            progress.Add(op.Progress);
            op.AllowActivation = true;
            yield return op;
            progress.Add(op.Progress);
        }
        host.StartRoutine(Load());
        Frames(5);
        // 0 is recorded before any frame has built the scene, 0.9 once it is built and held, and 1
        // when the wait on the operation ends after the switch.
        Assert.Equal([0f, 0.9f, 1f], progress);
        Assert.Equal("B", Rt.Scenes.Active.Name);
    }

    [Fact]
    public void Kept_roots_survive_loads_and_kept_children_warn()
    {
        var kept = new SceneObject("Audio");
        kept.AddComponent<Recorder>();
        // Child sits under Panel, so it is not a root: asking to keep it only logs a warning, and
        // it goes with the old scene.
        var child = new SceneObject("Child", new SceneObject("Panel").Transform);
        SceneObject.KeepAcrossLoads(kept);
        SceneObject.KeepAcrossLoads(child);
        Assert.Contains(Logs.Warnings, w => w.Contains("'Child'", StringComparison.Ordinal));
        Frames(1);
        Recorder.Calls.Clear();

        Rt.Scenes.Load("B");
        Frames(1);
        Assert.True(kept.IsLive);
        Assert.Same(kept, SceneObject.Find("Audio"));
        // The per-frame calls are the only ones allowed; a disable, destroy or second start would
        // mean the kept object was torn down or set up again.
        Assert.DoesNotContain(Recorder.Calls, c => c.StartsWith("Audio.", StringComparison.Ordinal) && c != "Audio.update" && c != "Audio.late" && c != "Audio.fixed");
        Assert.False(child.IsAlive);
        Assert.Null(SceneObject.Find("inA"));
    }

    [Fact]
    public void Load_inside_a_frame_switches_at_the_end_of_that_frame()
    {
        var o = SceneObject.Find("inA")!;
        var h = o.AddComponent<Host>();
        IEnumerator Go()
        {
            yield return null;
            Scenes.Load("B");
            // The request is only noted here: A stays active for the rest of the frame, so code
            // after Load still runs in the old scene.
            Assert.Equal("A", Scenes.Active.Name);
        }
        h.StartRoutine(Go());
        Frames(2);
        Assert.Equal("B", Rt.Scenes.Active.Name);
    }

    [Theory]
    [InlineData("Nope")]
    [InlineData("")]
    public void Unknown_scene_names_are_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => Rt.Scenes.Load(name));
        Assert.Throws<ArgumentException>(() => Rt.Scenes.LoadAsync(name));
        // Only A and B are registered, so index 5 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Rt.Scenes.Load(5));
    }

    private sealed class Manager : Behaviour;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Lookups_while_building_see_the_new_scene_not_the_one_leaving(bool async)
    {
        Manager? foundWhileBuilding = null;
        Manager? placed = null;
        Rt.Scenes.Register("Old", _ => new SceneObject("M").AddComponent<Manager>());
        Rt.Scenes.Register("New", _ =>
        {
            placed = new SceneObject("M").AddComponent<Manager>();
            // Runs inside the builder. In the async case the old scene's Manager is still alive at
            // this moment, so a lookup over all live objects could return the wrong one.
            foundWhileBuilding = SceneObject.FindObjectOfType<Manager>();
        });
        Rt.Scenes.Load("Old");
        Frames(1);
        if (async) Rt.Scenes.LoadAsync("New");
        else Rt.Scenes.Load("New");
        Frames(3);
        Assert.NotNull(placed);
        Assert.Same(placed, foundWhileBuilding);
        Assert.Equal("New", Rt.Scenes.Active.Name);
    }

    [Fact]
    public void Quitting_destroys_every_object_so_stale_references_read_as_gone()
    {
        var kept = new SceneObject("Kept");
        // Being kept protects an object from loads but not from Quit.
        SceneObject.KeepAcrossLoads(kept);
        var plain = new SceneObject("Plain").AddComponent<Manager>();
        Rt.Quit();
        // Uses the engine's own == operator, which reports a destroyed object as null. The C#
        // reference itself is still set, so Assert.Null would fail here.
        Assert.True(kept == null);
        Assert.True(plain == null);
    }
}
