/*
 * Builds the small world that the hero tests share and offers helpers to place a hero and read
 * positions. A test class calls World first, usually from its constructor, which fills the camera
 * and stick fields; Hero then puts a hero of the chosen skin into the active scene. After that,
 * tests drive frames and input through the inherited runtime.
 */
using System.Numerics;
using Metroguard.Content.Heroes;
using Metroguard.Engine;

namespace Metroguard.Game.Tests.Hero;

/// <summary>A floor on layer 9 with its top at y = 0, a wall, a plain camera, the HUD sticks and one hero.</summary>
public abstract class HeroTest : GameTest
{
    /// <summary>
    /// One frame at 30 frames a second, for turning seconds into frame counts and tolerances.
    /// </summary>
    protected const float Dt = 1f / 30f;
    /// <summary>
    /// This field and the two sticks are null until World has run.
    /// </summary>
    protected SceneObject CameraObj = null!;
    protected Joystick MoveStick = null!;
    protected Joystick UpDown = null!;

    protected void World(float cameraYaw = 0)
    {
        var floor = new SceneObject("Floor") { Layer = 9, Tag = "Ground" };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        var wall = new SceneObject("Wall") { Layer = 10 };
        wall.Transform.Position = new Vector3(0, 2, -30);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20, 4, 1);

        CameraObj = new SceneObject("Main Camera") { Tag = Metroguard.Engine.Camera.MainCameraTag };
        CameraObj.AddComponent<Metroguard.Engine.Camera>();
        CameraObj.Transform.Rotation = MathX.Euler(15, cameraYaw, 0);
        CameraObj.Transform.Position = new Vector3(0, 4, 0) - CameraObj.Transform.Forward * 8;

        var canvas = new SceneObject("HUD", null, rect: true);
        canvas.AddComponent<Canvas>().UpdateLayout();
        (MoveStick, UpDown) = HeroContent.BuildSticks(canvas);
    }

    protected SceneObject Hero(int skin, Vector3 at) => HeroContent.PlaceHero(Rt.Scenes.Active, skin, at);

    /// <summary>
    /// Meant for HUD transforms, whose position in x and y serves as the screen point; z is
    /// dropped.
    /// </summary>
    protected static Vector2 ScreenOf(Transform t) => new(t.Position.X, t.Position.Y);

    /// <summary>Camera forward flattened to the ground.</summary>
    protected Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0, v.Z));
}
