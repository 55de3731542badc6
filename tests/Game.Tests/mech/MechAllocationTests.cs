/*
 * Checks that a boarded suit walks and its missiles home without managed allocations. The test
 * boards the suit through two separate singletons, launches twenty copies of its second missile
 * template, moves the hero with Walker, then counts bytes over three-frame windows.
 */
using System.Numerics;
using Metroguard.Content.Mech;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests.Mech;

public sealed class MechAllocationTests : GameTest
{
    /// <summary>Walks its object along +z at a steady pace.</summary>
    private sealed class Walker : Behaviour
    {
        protected override void OnUpdate() => Transform.Position += MathX.Forward * (3 * Time.DeltaTime);
    }

    [Fact]
    public void Frames_of_a_boarded_suit_walking_with_homing_missiles_in_flight_allocate_nothing()
    {
        var hero = new SceneObject("Hero") { Tag = HitProtocol.TagPlayer };
        // The hero and the suit are registered before Enter, which is called with no arguments and
        // so has only shared state to go by.
        Gamemanager.Instance.player = hero;
        var suit = MechContent.Place(Vector3.Zero, 0);
        GameManager.Instance.IS = suit;
        Assert.True(IsBoarding.Enter());
        var far = new SceneObject("Far");
        far.Transform.Position = new Vector3(0, 50, 400);
        var template = suit.GetComponent<IsCtrl>()!.BullectData[1]!;
        for (var i = 0; i < 20; i++)
        {
            var m = SceneObject.Instantiate(template, new Vector3(i, 5, 0), Quaternion.Identity);
            m.SetActive(true);
            m.GetComponent<ISBullect>()!.flloow = far;
        }
        hero.AddComponent<Walker>();
        // These frames run before measuring, so that first-use work stays out of the byte count.
        Frames(10);

        // Two short windows between the feet's stomps (which leave an effect each).
        var bytes = Allocations.Steady(() => Frames(3));

        Assert.True(suit.GetComponent<Animator>()!.GetBool(IsMotion.WalkParameter));
        Assert.Equal(0, bytes);
    }
}
