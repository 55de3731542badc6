namespace Metroguard.Engine;

/// <summary>Mixer groups: every source is in one, and each group has its own volume.</summary>
public enum AudioGroup { Effects, Music }

/// <summary>
/// Keeps the audio clocks on real (unscaled) time: a non-looping source stops playing when its
/// clip ends, a looping one wraps, one-shots run out. With a backend set (the desktop host) it
/// also drives the sound device; headless there is none.
/// </summary>
public sealed class AudioSystem : EngineModule
{
    private float listenerVolume = 1f;
    private bool listenerPaused;
    private readonly float[] groupVolumes = [1f, 1f];

    public static AudioSystem Of(Runtime rt) => rt.Module<AudioSystem>();

    public IAudioBackend? Backend { get; set; }

    /// <summary>Sources on live objects.</summary>
    public LiveList<AudioSource> Sources { get; } = new();

    public float ListenerVolume
    {
        get => listenerVolume;
        set
        {
            listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            foreach (var s in Sources.Items)
                if (s is not null) VolumeChanged(s);
        }
    }

    /// <summary>Volume 0..1 of one mixer group (1 until set).</summary>
    public float GroupVolume(AudioGroup group) => (uint)group < (uint)groupVolumes.Length ? groupVolumes[(int)group] : 1f;

    public void SetGroupVolume(AudioGroup group, float value)
    {
        if ((uint)group >= (uint)groupVolumes.Length) return;
        groupVolumes[(int)group] = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
        foreach (var s in Sources.Items)
            if (s is not null && s.Group == group) VolumeChanged(s);
    }

    public bool ListenerPaused
    {
        get => listenerPaused;
        set
        {
            if (listenerPaused == value) return;
            listenerPaused = value;
            Backend?.SetAllPaused(value);
        }
    }

    internal void VolumeChanged(AudioSource s)
    {
        if (s.IsPlaying) Backend?.SetVolume(s, s.EffectiveVolume);
    }

    public override void FrameStart()
    {
        Sources.Compact();
        if (listenerPaused) return;
        var dt = Runtime.Time.UnscaledDelta;
        if (dt <= 0) return;
        var backend = Backend;
        foreach (var s in Sources.Items)
        {
            if (s is null || !s.IsAlive) continue;
            s.Advance(dt, backend);
        }
    }
}
