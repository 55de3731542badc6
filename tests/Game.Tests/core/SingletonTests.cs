/*
 * Checks how managers reached through a static Instance are created, kept and replaced.
 * Modularity.Gamemanager and GameManager are different classes whose names differ only in case:
 * the first survives scene loads, the second ends with its scene. Tests register small scenes,
 * load them in turn and compare the instances by reference.
 */
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests;

public sealed class SingletonTests : GameTest
{
    [Fact]
    public void Lookup_creates_a_manager_named_after_its_type()
    {
        var registry = Gamemanager.Instance;
        var ads = Orvyn_ADS_GOOGLE.Instance;
        var gm = GameManager.Instance;
        // The object name includes the namespace when the type has one, hence the prefix on this
        // name only.
        Assert.Equal("Modularity.Gamemanager", registry.SceneObject.Name);
        Assert.Equal("Orvyn_ADS_GOOGLE", ads.SceneObject.Name);
        Assert.Equal("GameManager", gm.SceneObject.Name);
        Assert.Same(registry, Gamemanager.Instance);
        Assert.Single(SceneObject.FindObjectsOfType<Gamemanager>());
    }

    [Fact]
    public void Persistent_managers_survive_scene_loads_and_scene_managers_do_not()
    {
        Rt.Scenes.Register("A", _ => { });
        Rt.Scenes.Register("B", _ => { });
        Rt.Scenes.Load("A");
        var registry = Gamemanager.Instance;
        var gm = GameManager.Instance;
        Rt.Scenes.Load("B");
        Assert.True(registry.IsAlive);
        Assert.Same(registry, Gamemanager.Instance);
        Assert.False(gm.IsAlive);
        // The dead instance must not be handed out again; the lookup builds a new one.
        var next = GameManager.Instance;
        Assert.NotSame(gm, next);
        Assert.True(next.IsAlive);
    }

    [Fact]
    public void A_scene_bringing_a_second_copy_keeps_only_the_first()
    {
        Rt.Scenes.Register("A", _ => new SceneObject("PlacedA").AddComponent<Gamemanager>());
        Rt.Scenes.Register("B", _ => new SceneObject("PlacedB").AddComponent<Gamemanager>());
        Rt.Scenes.Load("A");
        var first = Gamemanager.Instance;
        Assert.Equal("PlacedA", first.SceneObject.Name);
        Rt.Scenes.Load("B");
        Assert.Same(first, Gamemanager.Instance);
        Assert.Single(SceneObject.FindObjectsOfType<Gamemanager>());
        // The whole duplicate object is gone, not just its component, and without a frame being
        // stepped.
        Assert.Null(SceneObject.Find("PlacedB"));
    }

    private sealed class EarlyLookup : Behaviour
    {
        /// <summary>
        /// Static, so it outlives a runtime; the test clears it before use to avoid reading an old
        /// result.
        /// </summary>
        public static Gamemanager? found;

        protected override void OnCreate() => found = Gamemanager.Instance;
    }

    [Fact]
    public void A_lookup_before_the_placed_manager_was_created_registers_the_placed_one()
    {
        EarlyLookup.found = null;
        Rt.Scenes.Register("A", _ =>
        {
            // The probe is added first so that its OnCreate asks for the manager ahead of the
            // placed one's own creation. The lookup must return the placed object and not make a
            // second one under the type's name.
            new SceneObject("Probe").AddComponent<EarlyLookup>();
            new SceneObject("Placed").AddComponent<Gamemanager>();
        });
        Rt.Scenes.Load("A");
        Assert.NotNull(EarlyLookup.found);
        Assert.Equal("Placed", EarlyLookup.found!.SceneObject.Name);
        Assert.True(EarlyLookup.found.IsAlive);
        Assert.Same(EarlyLookup.found, Gamemanager.Instance);
        Assert.Null(SceneObject.Find("Modularity.Gamemanager"));
        // Its own set-up ran once: the sorting routine and the hit points.
        Assert.Equal(1000, EarlyLookup.found.playerData.HP);
    }
}
