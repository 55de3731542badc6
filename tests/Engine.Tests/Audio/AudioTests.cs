/*
 * Checks playback timing of audio sources and the calls they make to the sound backend. Source
 * builds a ready speaker, Frames moves the clock by 1/30 s a frame, and the tests read IsPlaying,
 * Time and OneShotCount. Where the calls themselves matter, a FakeBackend is installed first and
 * its recorded text lines are compared.
 */
namespace Metroguard.Engine.Tests.Audio;

public sealed class AudioTests : EngineTest
{
    /// <summary>
    /// Records a call as one line of text, so a test can compare order and values in a single list.
    /// Numbers are rounded to two decimals, and pitch is left out of the play and shot lines.
    /// </summary>
    private sealed class FakeBackend : IAudioBackend
    {
        public readonly List<string> Calls = new();
        public void Play(AudioSource source, AudioClip clip, float startTime, float volume, float pitch) => Calls.Add($"play {clip.Name} {startTime:0.##} {volume:0.##}");
        public void Stop(AudioSource source) => Calls.Add("stop");
        public void SetPaused(AudioSource source, bool paused) => Calls.Add($"pause {paused}");
        public void SetVolume(AudioSource source, float volume) => Calls.Add($"volume {volume:0.##}");
        public void SetPitch(AudioSource source, float pitch) => Calls.Add($"pitch {pitch:0.##}");
        public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch) => Calls.Add($"shot {clip.Name} {volume:0.##}");
        public void StopOneShots(AudioSource source) => Calls.Add("stop shots");
        public void SetAllPaused(bool paused) => Calls.Add($"all {paused}");
        public void Release(AudioSource source) => Calls.Add("release");
    }

    /// <summary>
    /// At 1000 samples per second on one channel, the sample count is the length in milliseconds:
    /// 0.5 s gives 500 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 1000), 1, 1000);

    private static AudioSource Source(AudioClip? clip, bool loop = false, bool playOnAwake = false)
    {
        var o = new SceneObject("speaker");
        // The object stays inactive until clip, loop and play-on-awake are set. Activating it last
        // lets the source wake with its final settings, which play-on-awake depends on.
        o.SetActive(false);
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.PlayOnAwake = playOnAwake;
        o.SetActive(true);
        return s;
    }

    [Fact]
    public void A_non_looping_source_stops_at_clip_end_on_real_time()
    {
        var s = Source(Clip("beep", 0.5f));
        Rt.Time.TimeScale = 0; // audio keeps real time
        s.Play();
        // 14 frames are 0.467 s, just inside the 0.5 s clip; two more make 0.533 s and end it.
        Frames(14);
        Assert.True(s.IsPlaying);
        Assert.Equal(14 / 30f, s.Time, 3);
        Frames(2);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_looping_source_wraps_and_the_backend_restarts_it()
    {
        var backend = new FakeBackend();
        // The backend has to be in place before the source is built, because play-on-awake starts
        // it during activation and that first play call is counted.
        AudioSystem.Of(Rt).Backend = backend;
        var s = Source(Clip("tune", 0.5f), loop: true, playOnAwake: true);
        Assert.True(s.IsPlaying);
        // 20 frames are 0.667 s, so the 0.5 s clip has wrapped once and stands near 0.167 s. The
        // backend sees two plays, the start and the restart.
        Frames(20);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.1f, 0.2f);
        Assert.Equal(2, backend.Calls.Count(c => c.StartsWith("play tune", StringComparison.Ordinal)));
    }

    [Fact]
    public void One_shots_overlap_and_run_out_on_their_own()
    {
        var s = Source(Clip("music", 10f));
        s.Play();
        var shot = Clip("gun", 0.3f);
        s.PlayOneShot(shot);
        Frames(3);
        s.PlayOneShot(shot, 0.5f);
        s.PlayOneShot(Clip("boom", 1f));
        Assert.Equal(3, s.OneShotCount);
        // At 0.333 s the first 0.3 s shot is over. The second began at 0.1 s and ends at 0.4 s, so
        // the next check, at 0.433 s, finds just the boom.
        Frames(7); // first gun shot done
        Assert.Equal(2, s.OneShotCount);
        Frames(3);
        Assert.Equal(1, s.OneShotCount);
        Assert.True(s.IsPlaying);
        s.Stop();
        Assert.Equal(0, s.OneShotCount);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Missing_clips_are_silent_and_volume_reaches_the_backend_with_mute_and_listener()
    {
        var backend = new FakeBackend();
        AudioSystem.Of(Rt).Backend = backend;
        // A null clip is legal: neither waking, Play nor PlayOneShot may reach the backend or
        // write a log line.
        var silent = Source(null, playOnAwake: true);
        silent.Play();
        silent.PlayOneShot(null);
        Assert.False(silent.IsPlaying);
        Assert.Empty(backend.Calls);
        Assert.Empty(Logs.Lines);

        var s = Source(Clip("hum", 5f));
        s.Volume = 0.8f;
        s.Play();
        AudioListener.Volume = 0.5f;
        s.Mute = true;
        s.Mute = false;
        // The volume sent is source times listener, 0.8 × 0.5 = 0.4, and mute sends 0 without
        // losing the stored value. Setting Volume before Play sends nothing by itself.
        Assert.Equal(["play hum 0 0.8", "volume 0.4", "volume 0", "volume 0.4"], backend.Calls);
    }

    [Fact]
    public void Pause_holds_time_and_deactivating_stops()
    {
        var s = Source(Clip("hum", 5f));
        s.Play();
        Frames(3);
        s.Pause();
        Frames(30);
        Assert.False(s.IsPlaying);
        Assert.Equal(0.1f, s.Time, 3);
        // Play on a paused source continues from 0.1 s and does not start over.
        s.Play(); // resumes
        Assert.True(s.IsPlaying);
        Assert.Equal(0.1f, s.Time, 3);
        AudioListener.Pause = true;
        Frames(10);
        Assert.Equal(0.1f, s.Time, 3);
        AudioListener.Pause = false;
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
    }

    /// <summary>
    /// Zero channels, zero frequency and nine channels are refused. The message must carry the
    /// clip's name, so that the faulty clip can be found.
    /// </summary>
    [Theory]
    [InlineData(0, 1000)]
    [InlineData(2, 0)]
    [InlineData(9, 1000)]
    public void Bad_clip_parameters_are_refused_with_a_message(int channels, int frequency)
    {
        var e = Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("bad", 10, channels, frequency));
        Assert.Contains("bad", e.Message);
    }
}
