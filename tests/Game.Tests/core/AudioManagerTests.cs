/*
 * Checks the audio manager's music, button and effect sources and its numbered channels, against a
 * small clip table set up in the constructor. Reading AudioManager.Instance gives the manager,
 * whose children are three fixed sources followed by channel voices made on demand. A channel
 * sound takes a voice, is cut after half a second and gives the voice back for reuse. The tests
 * therefore step time to just before or after that cut and count active voices.
 */
using AudioSpace;
using Metroguard.Engine;

namespace Metroguard.Game.Tests.Audio;

public sealed class AudioManagerTests : GameTest
{
    /// <summary>
    /// Samples per second. Clip lengths are given in samples, so the 3 s theme is 3000 samples and
    /// the 0.1 s click is 100.
    /// </summary>
    private const int Rate = 1000;

    public AudioManagerTests()
    {
        // The order matters, because warnings name an entry by its index. The last two entries
        // have no clip registered under their name: entry 3 has one under its type instead, entry
        // 4 has neither.
        Vars.audioInfo =
        [
            new AudioInfo { audioType = SoundType.BG, audioClip = "theme" },
            new AudioInfo { audioType = SoundType.BTN01, audioClip = "click" },
            new AudioInfo { audioType = SoundType.加特林, audioClip = "long" },
            new AudioInfo { audioType = SoundType.飞弹爆炸, audioClip = "renamed_blast" },
            new AudioInfo { audioType = SoundType.黑洞, audioClip = "nowhere" },
        ];
        Clip("theme", 3f);
        Clip("click", 0.1f);
        Clip("long", 2f);
        Rt.Resources.Register(AudioManager.TypeClipResource(SoundType.飞弹爆炸), () => AudioClip.Create("blast", Rate, 1, Rate));
    }

    private void Clip(string name, float seconds) =>
        Rt.Resources.Register(AudioManager.ClipResource(name), () => AudioClip.Create(name, (int)(seconds * Rate), 1, Rate));

    /// <summary>
    /// Counts sounding voices, not voices made: a released voice stays a child but is inactive. The
    /// name prefix leaves out the three fixed sources.
    /// </summary>
    private static SceneObject[] ChannelSources(AudioManager am) =>
        Enumerable.Range(0, am.Transform.ChildCount).Select(am.Transform.GetChild)
            .Select(t => t.SceneObject).Where(o => o.IsAlive && o.ActiveSelf && o.Name.StartsWith("EquireMent_", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Creation_makes_the_three_fixed_sources_and_keeps_the_manager()
    {
        var am = AudioManager.Instance;
        Assert.Equal(["BgSource", "BtnSouces", "EffectSouces"], Enumerable.Range(0, 3).Select(i => am.Transform.GetChild(i).Name));
        Assert.True(am.bgAduio.Loop);
        Assert.False(am.btnAduio.IsPlaying);
        Assert.Same(Rt.Scenes.Kept, am.SceneObject.Scene);
    }

    /// <summary>
    /// Calls over the limit are dropped, not queued: 5 calls on channel 0 sound 4 times, 7 on
    /// channel 5 sound 5 times. Channels 6 and 9 take nothing, so their per-source checks run over
    /// an empty array.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 4)]
    [InlineData(2, 5, 4)]
    [InlineData(4, 6, 4)]
    [InlineData(5, 7, 5)]
    [InlineData(6, 2, 0)]
    [InlineData(9, 1, 0)]
    public void A_channel_holds_at_most_its_limit_for_half_a_second(int channel, int calls, int sounding)
    {
        var am = AudioManager.Instance;
        for (var i = 0; i < calls; i++) am.AudioPlayerEffect(SoundType.加特林, channel);
        Frames(1);
        var sources = ChannelSources(am);
        Assert.Equal(sounding, sources.Length);
        Assert.All(sources, o => Assert.True(o.GetComponent<AudioSource>()!.IsPlaying));
        Assert.All(sources, o => Assert.Equal(channel == 5 ? 0.1f : 0.2f, o.GetComponent<AudioSource>()!.Volume, 3));

        // Just past the half-second cut, so the voices are gone and the count is back at zero.
        Seconds(0.52f);
        Assert.Empty(ChannelSources(am));
        Assert.Equal(0, am.ChannelCount(channel));

        // Freed: the channel takes sounds again.
        am.AudioPlayerEffect(SoundType.加特林, channel);
        Assert.Equal(sounding > 0 ? 1 : 0, ChannelSources(am).Length);
    }

    [Fact]
    public void A_long_clip_on_a_channel_is_cut_at_half_a_second()
    {
        var am = AudioManager.Instance;
        am.AudioPlayerEffect(SoundType.加特林, 2);
        var source = ChannelSources(am).Single().GetComponent<AudioSource>()!;
        Assert.Equal(2f, source.Clip!.Length, 3);
        // For channel 2 the voice name carries 3, one more than the channel number passed in.
        Assert.StartsWith("EquireMent_3", source.SceneObject.Name, StringComparison.Ordinal);

        // The 2 s clip still plays at 0.45 s and is stopped at 0.55 s, so the channel ends it and
        // not the clip's own length.
        Seconds(0.45f);
        Assert.True(source.IsPlaying);
        Seconds(0.1f);
        Assert.False(source.IsPlaying);
        Assert.False(source.SceneObject.ActiveSelf);

        // The released voice serves the next sound: no new object.
        am.AudioPlayerEffect(SoundType.加特林, 2);
        Assert.Same(source, ChannelSources(am).Single().GetComponent<AudioSource>());
        Assert.True(source.IsPlaying);
        Assert.Equal(1, am.VoiceCount);
    }

    [Fact]
    public void Steady_fire_reuses_the_voices_it_made()
    {
        var am = AudioManager.Instance;
        // Four sounds every 0.2 s for 5 s on two channels: never more voices than sound at once.
        for (var t = 0; t < 25; t++)
        {
            am.AudioPlayerEffect(SoundType.加特林, 1);
            am.AudioPlayerEffect(SoundType.加特林, 2);
            Seconds(0.2f);
        }
        // The loop starts 50 sounds, one per channel every 0.2 s. Each lasts 0.5 s, so about three
        // overlap on a channel and some six voices can serve them all; without reuse the count
        // would go far past 8.
        Assert.InRange(am.VoiceCount, 1, 8);
        Assert.InRange(ChannelSources(am).Length, 1, 8);
        Seconds(0.6f);
        Assert.Empty(ChannelSources(am));
        Assert.Equal((0, 0), (am.ChannelCount(1), am.ChannelCount(2)));
    }

    [Fact]
    public void Music_comes_back_at_its_own_volume_after_a_mute()
    {
        var am = AudioManager.Instance;
        am.PlayBgAudio(SoundType.BG);
        am.AudioMute(0);
        Assert.Equal(0f, am.bgAduio.Volume);
        Assert.Equal(0f, am.effectAduio.Volume);

        // Playing the same music again must set the volume as well, or the source would run on at
        // the zero left by the mute.
        am.PlayBgAudio(SoundType.BG);
        Assert.Equal(0.2f, am.bgAduio.Volume, 3);
        Assert.True(am.bgAduio.IsPlaying);
        Seconds(4f);
        Assert.True(am.bgAduio.IsPlaying); // loops past the clip's 3 s
    }

    /// <summary>
    /// No time is stepped, so no one-shot can end before it is counted. Without a channel argument
    /// the effect goes to the shared effect source and takes no voice.
    /// </summary>
    [Fact]
    public void One_shots_overlap_on_the_shared_sources()
    {
        var am = AudioManager.Instance;
        am.PlayBtnAudio(SoundType.BTN01);
        am.PlayBtnAudio(SoundType.BTN01);
        am.AudioPlayerEffect(SoundType.加特林);
        Assert.Equal(2, am.btnAduio.OneShotCount);
        Assert.Equal(1, am.effectAduio.OneShotCount);
    }

    [Fact]
    public void Missing_sounds_are_silent_and_a_wrong_clip_name_is_reported_once_by_field()
    {
        var am = AudioManager.Instance;
        Assert.Null(am.GetAudio(SoundType.DIE)); // no table entry

        // A name with no sound falls back to the content's clip of that type, if any.
        Assert.Equal("blast", am.GetAudio(SoundType.飞弹爆炸)?.Name);
        Assert.Null(am.GetAudio(SoundType.黑洞));
        // The repeated lookup is what lets Assert.Single below prove that the warning is given
        // once and not per call.
        am.GetAudio(SoundType.黑洞);
        Assert.Single(Logs.Warnings, w => w.Contains("audioInfo[3].audioClip 'renamed_blast'", StringComparison.Ordinal));
        Assert.Single(Logs.Warnings, w => w.Contains("audioInfo[4].audioClip 'nowhere'", StringComparison.Ordinal) && w.Contains("silent", StringComparison.Ordinal));

        // A type without a table entry must pass through all three ways of playing without an
        // exception and start nothing.
        am.AudioPlayerEffect(SoundType.DIE);
        am.AudioPlayerEffect(SoundType.DIE, 1);
        am.PlayBgAudio(SoundType.DIE);
        Frames(20);
        Assert.Equal(0, am.effectAduio.OneShotCount);
        Assert.False(am.bgAduio.IsPlaying);
    }
}
