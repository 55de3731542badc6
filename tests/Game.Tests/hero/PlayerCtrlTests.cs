using System.Numerics;
using AudioSpace;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests.Hero;

/// <summary>The older hero controller on the test floor, under a camera rig whose first child sets the flight's climb.</summary>
public sealed class PlayerCtrlTests : HeroTest
{
    private PlayerCtrl ctrl = null!;
    private Transform look = null!;

    private void Place()
    {
        Vars.audioInfo = [new AudioInfo { audioType = SoundType.BG, audioClip = "theme" }];
        Rt.Resources.Register(AudioManager.ClipResource("theme"), () => AudioClip.Create("theme", 3000, 1, 1000));
        World();
        CameraObj.AddComponent<CameraFollow>();
        look = new SceneObject("Look", CameraObj.Transform).Transform;
        var hero = new SceneObject("Old hero");
        hero.Transform.Position = new Vector3(0, 10, 0);
        hero.AddComponent<CharacterMover>();
        ctrl = hero.AddComponent<PlayerCtrl>();
        Frames(1);
    }

    /// <summary>Free flight with the rig's first child <paramref name="childHeight"/> below the rig.</summary>
    private void FreeFlight(float childHeight)
    {
        ctrl.isFly = true;
        GameManager.Instance.isFlyStart = true;
        look.Position = CameraObj.Transform.Position + new Vector3(0, childHeight, 0);
        Frames(1); // the fall check lets go once flying
        Assert.False(ctrl.fallDown);
    }

    [Fact]
    public void Registers_as_the_player_and_starts_the_music_before_its_first_frame()
    {
        Place();
        Assert.Same(ctrl.SceneObject, GameManager.Instance.player);
        var bg = AudioManager.Instance.bgAduio;
        Assert.True(bg.IsPlaying);
        Assert.Equal("theme", bg.Clip?.Name);
        Assert.Equal(AudioManager.ChannelVolume, bg.Volume, 3);
    }

    [Theory]
    [InlineData(-1.0f, false, 0.5f, 1f)]
    [InlineData(-1.29f, false, 0.5f, 1f)]
    [InlineData(-2.0f, false, 0.5f, -1f)] // between the marks: the hero's own input, -1 off the ground
    [InlineData(-3.0f, false, 0.5f, -1f)]
    [InlineData(-1.0f, true, 0.7f, 0f)]
    [InlineData(-1.0f, true, 0.5f, 1f)]
    public void Free_flight_climbs_or_sinks_with_the_rig_height(float childHeight, bool freeY, float x, float vertical)
    {
        Place();
        FreeFlight(childHeight);
        ctrl.freeY = freeY;
        ctrl.Move(new Vector3(x, 0.5f, 0));
        var up = CameraObj.Transform.Up;
        Assert.Equal(2 * up.Y * vertical, ctrl.m_Move.Y, 3);
        Assert.Equal(35f, ctrl.Transform.LocalEulerAngles.X, 1);
    }

    [Theory]
    [InlineData(-1.0f, 1)]
    [InlineData(-3.0f, -1)]
    public void Flying_with_the_stick_held_rises_or_sinks_steadily(float childHeight, int direction)
    {
        Place();
        FreeFlight(childHeight);
        var start = ctrl.Transform.Position.Y;
        for (var i = 0; i < 15; i++)
        {
            ctrl.Move(new Vector3(0.5f, 0.5f, 0));
            Frames(1);
        }
        // 2 x the camera's up x 25 units a second for half a second, less what the tilt takes.
        Assert.True((ctrl.Transform.Position.Y - start) * direction > 5, $"moved {ctrl.Transform.Position.Y - start}");
    }
}
