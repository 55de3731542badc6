using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests.Hero;

/// <summary>
/// The climber beside one tower built like the city's: a wall box on layer 8 in a 0.1-thick skin
/// on layer 10, a roof slab on layer 9. The tower's south face is at z = <see cref="Face"/>.
/// </summary>
public abstract class TraversalTest : HeroTest
{
    protected const float Face = 2, HalfWidth = 5, Depth = 10, Top = 12, RoofSlab = 0.4f, Skin = 0.1f;
    protected SceneObject HeroObj = null!;
    protected SPROEEventCtrl Ctrl = null!;
    protected FreeClimb Climb = null!;
    protected FreeClimbAnimHook Hook = null!;
    protected Animator Anim = null!;

    protected TraversalTest() => World();

    protected static void Tower(Vector3 min, Vector3 max)
    {
        var o = new SceneObject("Tower") { Layer = 10, Tag = "Building" };
        var wall = new SceneObject("Wall", o.Transform) { Layer = 8, Tag = "Building" };
        var roof = new SceneObject("Roof", o.Transform) { Layer = 9, Tag = "Building" };
        var wallTop = max.Y - RoofSlab;
        var centre = new Vector3((min.X + max.X) / 2, (min.Y + wallTop) / 2, (min.Z + max.Z) / 2);
        var size = new Vector3(max.X - min.X, wallTop - min.Y, max.Z - min.Z);
        var w = wall.AddComponent<BoxCollider>();
        w.Center = centre;
        w.Size = size;
        var s = o.AddComponent<BoxCollider>();
        s.Center = centre;
        s.Size = size + new Vector3(2 * Skin, 0, 2 * Skin);
        var r = roof.AddComponent<BoxCollider>();
        r.Center = new Vector3(centre.X, max.Y - RoofSlab / 2, centre.Z);
        r.Size = new Vector3(size.X + 2 * Skin, RoofSlab, size.Z + 2 * Skin);
    }

    protected void PlaceClimber(Vector3 at)
    {
        HeroObj = Hero(2, at);
        Ctrl = HeroObj.GetComponent<SPROEEventCtrl>()!;
        Climb = HeroObj.GetComponent<FreeClimb>()!;
        Hook = HeroObj.GetComponent<FreeClimbAnimHook>()!;
        Anim = HeroObj.GetComponent<Animator>()!;
    }

    protected void Press(Key k, float dt = Dt)
    {
        Rt.Input.SetKey(k, true);
        Frames(1, dt);
        Rt.Input.SetKey(k, false);
    }

    /// <summary>Steps until <paramref name="done"/> or <paramref name="seconds"/> pass; true when it held.</summary>
    protected bool Until(Func<bool> done, float seconds, float dt = Dt)
    {
        for (var i = 0; i < seconds / dt; i++)
        {
            if (done()) return true;
            Frames(1, dt);
        }
        return done();
    }

    /// <summary>Jumps at the south face from the street and waits until the climber is in position on it.</summary>
    protected void OnTheWall(float x = 0, float dt = Dt)
    {
        PlaceClimber(new Vector3(x, 0, Face - Skin - 0.6f));
        Seconds(1, dt);
        Press(Key.Space, dt);
        Assert.True(Until(() => Ctrl.isClimb, 1.5f, dt), "the jump caught the wall");
        Assert.True(Until(() => Climb.inPosition, 1.5f, dt), "the climber got into position");
    }

    protected float WallGap => Face - HeroObj.Transform.Position.Z;
}
