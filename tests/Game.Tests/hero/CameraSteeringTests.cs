/*
 * Checks that camera-relative steering keeps moves level and finite at the pitches tried, reports
 * failure when there is no live camera, and turns the hero by the level part of a direction only.
 */
using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Game.Tests.Hero;

public sealed class CameraSteeringTests : GameTest
{
    [Theory]
    [InlineData(15f, 0f, 0.5f, 1f)]
    [InlineData(15f, 90f, 0.5f, 1f)]
    [InlineData(90f, 30f, 0.5f, 1f)] // straight down: no forward on the ground, strafing still works
    [InlineData(-90f, 0f, -1f, 0.3f)]
    public void Moves_stay_on_the_ground_plane_and_finite_for_any_camera_pitch(float pitch, float yaw, float x, float f)
    {
        var cam = new SceneObject("Cam").Transform;
        cam.Rotation = MathX.Euler(pitch, yaw, 0);
        Assert.True(CameraSteering.TryRead(cam, out var axes));
        var move = axes.Move(x, f);
        Assert.True(float.IsFinite(move.X) && float.IsFinite(move.Y) && float.IsFinite(move.Z));
        Assert.Equal(0f, move.Y, 4);
        var flat = axes.FlatForward;
        Assert.True(flat == Vector3.Zero || MathF.Abs(flat.Length() - 1) < 1e-4f);
        // With the strafe taken out, what is left must have nothing along Right, so x alone sets
        // the sideways part.
        Assert.Equal(0f, Vector3.Dot(move - axes.Right * x, axes.Right), 3);
    }

    [Fact]
    public void A_missing_or_destroyed_camera_reads_nothing_and_a_vertical_facing_keeps_the_turn()
    {
        Assert.False(CameraSteering.TryRead(null, out _));
        var cam = new SceneObject("Cam");
        SceneObject.Destroy(cam);
        Frames(1);
        Assert.False(CameraSteering.TryRead(cam.Transform, out _));

        var hero = new SceneObject("Hero").Transform;
        hero.Rotation = MathX.Euler(0, 40, 0);
        // Up has no level part, so the yaw stays 40; (1, 5, 0) below loses its height and leaves
        // +X, which is yaw 90.
        CameraSteering.FaceFlat(hero, MathX.Up);
        Assert.Equal(40f, hero.EulerAngles.Y, 2);
        CameraSteering.FaceFlat(hero, new Vector3(1, 5, 0));
        Assert.Equal(90f, hero.EulerAngles.Y, 2);
    }
}
