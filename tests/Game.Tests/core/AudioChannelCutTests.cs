using AudioSpace;
using Metroguard.Engine;

namespace Metroguard.Game.Tests.Audio;

/// <summary>Channel sounds started at different times are each cut half a second after their own start.</summary>
public sealed class AudioChannelCutTests : GameTest
{
    public AudioChannelCutTests()
    {
        Vars.audioInfo = [new AudioInfo { audioType = SoundType.加特林, audioClip = "long" }];
        Rt.Resources.Register(AudioManager.ClipResource("long"), () => AudioClip.Create("long", 2000, 1, 1000));
    }

    private static int Sounding(AudioManager am) =>
        Enumerable.Range(0, am.Transform.ChildCount).Select(am.Transform.GetChild)
            .Count(t => t.SceneObject.IsAlive && t.SceneObject.ActiveSelf && t.Name.StartsWith("EquireMent_", StringComparison.Ordinal));

    [Fact]
    public void Staggered_sounds_are_cut_in_turn_and_a_channel_emptied_keeps_cutting()
    {
        var am = AudioManager.Instance;
        am.AudioPlayerEffect(SoundType.加特林, 1);
        Seconds(0.2f);
        am.AudioPlayerEffect(SoundType.加特林, 2);
        am.AudioPlayerEffect(SoundType.加特林, 2);
        Seconds(0.32f); // 0.52 s after the first
        Assert.Equal((0, 2), (am.ChannelCount(1), am.ChannelCount(2)));
        Assert.Equal(2, Sounding(am));

        Seconds(0.2f); // 0.52 s after the second pair
        Assert.Equal((0, 0), (am.ChannelCount(1), am.ChannelCount(2)));
        Assert.Equal(0, Sounding(am));

        // Nothing left sounding: a new sound is still cut on time.
        Frames(3);
        am.AudioPlayerEffect(SoundType.加特林, 3);
        Seconds(0.45f);
        Assert.Equal(1, am.ChannelCount(3));
        Seconds(0.1f);
        Assert.Equal(0, am.ChannelCount(3));
        Assert.Equal(0, Sounding(am));
    }
}
