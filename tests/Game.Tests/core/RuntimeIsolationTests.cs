/*
 * Checks that state reached through static members belongs to the current runtime and not to the
 * process. The base class supplies a first runtime, NewRuntime adds a second and makes it current,
 * and MakeCurrent switches back. One theory runs the same sequence over a table of static members,
 * one test does it for the event table, and the last steps two runtimes on two threads in
 * lockstep.
 */
using Metroguard.Engine;
using Metroguard.Game.World;
using Modularity;

namespace Metroguard.Game.Tests;

/// <summary>Two runs in one process: each keeps its own managers, event table and "current" objects.</summary>
public sealed class RuntimeIsolationTests : GameTest
{
    /// <summary>A static face: <c>Make</c> puts a fresh value behind it in the current runtime, <c>Read</c> reads it back.</summary>
    public sealed record Face(string Name, Func<object?> Make, Func<object?> Read)
    {
        /// <summary>
        /// Gives each theory row a short name in test output; the text a record builds by default
        /// would list the delegates too.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Shared by all instances of the class, so it is raised with Interlocked, and no two calls of
    /// Fresh return the same string.
    /// </summary>
    private static int made;

    private static string Fresh() => "Run" + Interlocked.Increment(ref made);

    /// <summary>
    /// The delegates run later, against whichever runtime is then current. Where Make and Read are
    /// the same getter, the first read creates the object. The layer name is compared by its text,
    /// so the two runtimes need different strings or the inequality checks would fail.
    /// </summary>
    public static TheoryData<Face> Faces() =>
    [
        new("GameManager.Instance", () => GameManager.Instance, () => GameManager.Instance),
        new("Modularity.Gamemanager.Instance", () => Gamemanager.Instance, () => Gamemanager.Instance),
        new("AudioManager.Instance", () => AudioManager.Instance, () => AudioManager.Instance),
        new("ZubrelLoadScene.Current", () => ZubrelLoadScene.Instance, () => ZubrelLoadScene.Current),
        new("CameraHideOc.instance", () => new SceneObject("Cam").AddComponent<CameraHideOc>(), () => CameraHideOc.instance),
        new("ControlBindings.Current", () => ControlBindings.Current, () => ControlBindings.Current),
        new("AdUnitConfig.Default", () => AdUnitConfig.Default = new AdUnitConfig { AnalyticsKey = Fresh() }, () => AdUnitConfig.Default),
        new("LayerMask names", () =>
        {
            var name = Fresh();
            LayerMask.SetName(20, name);
            return name;
        }, () => LayerMask.LayerToName(20)),
    ];

    [Theory]
    [MemberData(nameof(Faces))]
    public void A_second_runtime_does_not_see_the_first_ones_value_and_the_first_keeps_it(Face face)
    {
        var first = Rt;
        var made = face.Make();
        Assert.Equal(made, face.Read());

        var second = NewRuntime();
        // Read before anything is made in the second runtime. For a getter that creates on demand,
        // this read already builds the second runtime's own object.
        Assert.NotEqual(made, face.Read());
        var madeInSecond = face.Make();
        Assert.NotEqual(made, madeInSecond);

        // Switching both ways shows that making the second value did not overwrite the first, and
        // that going back did not disturb the second.
        first.MakeCurrent();
        Assert.Equal(made, face.Read());
        second.MakeCurrent();
        Assert.Equal(madeInSecond, face.Read());
    }

    [Fact]
    public void Each_runtime_has_its_own_event_table()
    {
        var first = Rt;
        var heardFirst = new List<bool>();
        EventCenter.AddListener<bool>(EventCentType.COUCH, heardFirst.Add);

        var second = NewRuntime();
        Assert.False(EventCenter.HasEntry(EventCentType.COUCH));
        // Another callback kind on the same code is not a clash: the first run's entry is not here.
        var heardSecond = new List<int>();
        EventCenter.AddListener<int>(EventCentType.COUCH, heardSecond.Add);
        EventCenter.Broadcast(EventCentType.COUCH, 2);

        first.MakeCurrent();
        Assert.Equal(1, EventCenter.ListenerCount(EventCentType.COUCH));
        // With a shared table this would throw, because the code would hold an int callback by
        // now.
        EventCenter.Broadcast(EventCentType.COUCH, true);

        Assert.Equal([true], heardFirst);
        Assert.Equal([2], heardSecond);
    }

    [Fact]
    public void Runs_stepping_side_by_side_on_two_threads_hear_only_their_own_broadcasts()
    {
        const int rounds = 200;
        using var barrier = new Barrier(2);
        // Read once here, before the threads start; both runs then register this same object as
        // their resource.
        var vars = Vars;

        (int Heard, int Managers) RunOne(int id)
        {
            using var h = new RuntimeFixture(seed: id);
            h.Runtime.Resources.Register(ManagerVars.ResourcePath, () => vars);
            GameLayers.Setup();
            var heard = 0;
            // The run's own number counts 1 and a foreign one 1000, so a single stray call pushes
            // the total well past the expected 200.
            CallBack<int> listener = n => heard += n == id ? 1 : 1000;
            var managers = new HashSet<GameManager>();
            for (var i = 0; i < rounds; i++)
            {
                EventCenter.AddListener(EventCentType.BLOODCHANGE_UI, listener);
                // Both runs have registered before either broadcasts. The second wait below holds
                // removal back until both have broadcast, so a shared table would be sure to show.
                barrier.SignalAndWait();
                EventCenter.Broadcast(EventCentType.BLOODCHANGE_UI, id);
                // The set must end with one entry: the same manager in all 200 rounds, not
                // replaced by the other thread's run.
                managers.Add(GameManager.Instance);
                h.Frames(1);
                barrier.SignalAndWait();
                EventCenter.RemoveListener(EventCentType.BLOODCHANGE_UI, listener);
            }
            return (heard, managers.Count);
        }

        var results = new (int Heard, int Managers)[2];
        var failures = new Exception?[2];
        // The runs are numbered 1 and 2, and each thread writes only its own array slot, so no
        // lock is needed.
        var threads = new[] { 0, 1 }.Select(i => new Thread(() =>
        {
            try { results[i] = RunOne(i + 1); }
            catch (Exception e)
            {
                // An exception leaving a raw thread would end the test process, so it is kept for
                // the assert. Leaving the barrier lets the other run go on instead of waiting for
                // a partner that has stopped.
                failures[i] = e;
                barrier.RemoveParticipant();
            }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(60)), "a run did not finish");
        Assert.Equal([null, null], failures);
        Assert.Equal([(rounds, 1), (rounds, 1)], results);
    }
}
