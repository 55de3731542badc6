/*
 * Drives the climber, hero skin 2, on the fixture's floor. One test feeds stick values straight
 * into SPROEEventCtrl.Move, the other presses the jump key and follows the hero through the air.
 * The constructor builds the world before each case, because xUnit creates a new instance per
 * case, and both tests let the hero settle for a second before they act.
 */
using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests.Hero;

public sealed class ClimberTests : HeroTest
{
    public ClimberTests() => World();

    [Theory]
    [InlineData(0.7f, 0f, true)]
    [InlineData(0f, 0.7f, true)]
    [InlineData(0.7f, 0.7f, true)]
    [InlineData(0f, 0f, false)]
    public void Moves_unless_the_stick_is_centred(float x, float y, bool moves)
    {
        var hero = Hero(2, Vector3.Zero);
        Seconds(1);
        var anim = hero.GetComponent<Animator>()!;
        var ctrl = hero.GetComponent<SPROEEventCtrl>()!;
        var start = hero.Transform.Position;
        for (var i = 0; i < 15; i++)
        {
            Frames(1);
            ctrl.Move(new Vector3(x, y, 0));
        }
        // Height is left out of both points, so vertical motion can't count as walking.
        var moved = Vector3.Distance(new Vector3(start.X, 0, start.Z), new Vector3(hero.Transform.Position.X, 0, hero.Transform.Position.Z));
        Assert.Equal(moves, moved > 1);
        Assert.Equal(moves ? 1 : 0, anim.GetFloat("Speed"));
    }

    [Fact]
    public void Space_jumps_through_the_animation_events_and_lands_back_on_the_floor()
    {
        var hero = Hero(2, Vector3.Zero);
        Seconds(1);
        var ctrl = hero.GetComponent<SPROEEventCtrl>()!;
        Rt.Input.SetKey(Key.Space, true);
        Frames(1);
        // Held for one frame only, so the hero makes a single jump and is back down within the 60
        // frames watched below.
        Rt.Input.SetKey(Key.Space, false);
        Assert.True(ctrl.isJump);
        var peak = 0f;
        for (var i = 0; i < 60; i++)
        {
            Frames(1);
            peak = MathF.Max(peak, hero.Transform.Position.Y);
        }
        Assert.True(peak > 0.5f, $"peak {peak}");
        Assert.False(ctrl.isJump);
        Assert.Equal(0, hero.Transform.Position.Y, 2);
    }
}
