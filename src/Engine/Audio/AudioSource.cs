/*
 * Holds the playback state of one scene component and counts its clip time itself, telling the
 * audio backend about changes when there is one. Becoming live and enabled runs Sync, which
 * registers the source with the AudioSystem; from then on the system's FrameStart calls Advance
 * with unscaled time, except while the listener is paused. Advance decides when the main clip ends
 * or wraps and when one-shots run out, so the state moves the same way without a device. Losing
 * either condition stops playback and unregisters the source.
 */
namespace Metroguard.Engine;

/// <summary>
/// Plays clips. One main voice (<see cref="Clip"/>, looping or not) plus overlapping one-shots.
/// Headless it keeps time and makes no sound; a missing clip is silent.
/// </summary>
public sealed class AudioSource : ToggleComponent, ILiveListed
{
    internal struct OneShot
    {
        public AudioClip Clip;
        /// <summary>
        /// Clip seconds left, not real seconds: Advance subtracts dt × pitch, so a 3 s clip at
        /// pitch 2 is gone after 1.5 s.
        /// </summary>
        public float Remaining;
    }

    private float volume = 1f;
    private float pitch = 1f;
    private bool mute;
    private AudioGroup group;
    private bool playing;
    /// <summary>
    /// Only has meaning together with playing, which stays true during a pause.
    /// </summary>
    private bool paused;
    private double time;
    /// <summary>
    /// Only the first oneShotCount entries are in use, and their order is not kept.
    /// </summary>
    private OneShot[] oneShots = [];
    private int oneShotCount;

    /// <summary>
    /// A single slot serves whatever list index is asked for, so a source can sit in only one live
    /// list at a time; -1 is the starting value.
    /// </summary>
    private int listSlot = -1;

    ref int ILiveListed.Slot(int list) => ref listSlot;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            Sys?.VolumeChanged(this);
        }
    }

    /// <summary>Playback speed; 0 holds still.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            // NaN and infinities fall back to normal speed, and negative values become 0, so the
            // clock never runs backwards.
            pitch = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
            if (playing) Sys?.Backend?.SetPitch(this, pitch);
        }
    }

    /// <summary>The mixer group whose volume also scales this source.</summary>
    public AudioGroup Group
    {
        get => group;
        set
        {
            group = value;
            Sys?.VolumeChanged(this);
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            Sys?.VolumeChanged(this);
        }
    }

    /// <summary>The main voice is playing (not paused, not finished).</summary>
    public bool IsPlaying => playing && !paused;

    public bool IsPaused => playing && paused;

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => oneShotCount;

    /// <summary>Seconds into the main clip. Setting it jumps there.</summary>
    public float Time
    {
        get => (float)time;
        set
        {
            var len = Clip?.Length ?? 0f;
            time = Math.Clamp(value, 0f, len);
            if (playing && Clip is not null) Sys?.Backend?.Play(this, Clip, (float)time, EffectiveVolume, pitch);
        }
    }

    /// <summary>Volume sent to the device: own volume, mute, the group and the listener.</summary>
    public float EffectiveVolume => mute ? 0f : volume * (Sys is { } sys ? sys.ListenerVolume * sys.GroupVolume(group) : 1f);

    /// <summary>
    /// Null when no runtime is current; property setters then just store their value.
    /// </summary>
    private AudioSystem? Sys => Runtime.HasCurrent ? AudioSystem.Of(Runtime.Current) : null;

    /// <summary>Starts the clip from the beginning (or resumes after <see cref="Pause"/>).</summary>
    public void Play()
    {
        // Resuming keeps the current time; only the path below rewinds to 0.
        if (paused && playing)
        {
            UnPause();
            return;
        }
        var clip = Clip;
        if (clip is null || !IsActiveAndEnabled)
        {
            playing = false;
            return;
        }
        playing = true;
        paused = false;
        time = 0;
        Sys?.Backend?.Play(this, clip, 0f, EffectiveVolume, pitch);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever else plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled || clip.SampleCount == 0) return;
        // Capacity grows 0, 4, 8, 16 and is kept for reuse.
        if (oneShotCount == oneShots.Length) Array.Resize(ref oneShots, Math.Max(4, oneShots.Length * 2));
        oneShots[oneShotCount++] = new OneShot { Clip = clip, Remaining = clip.Length };
        Sys?.Backend?.PlayOneShot(this, clip, EffectiveVolume * Math.Clamp(volumeScale, 0f, 1f), pitch);
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        // Must be read before the flags and one-shots are cleared, so that an idle source sends no
        // stop to the backend.
        var had = playing || oneShotCount > 0;
        playing = false;
        paused = false;
        time = 0;
        ClearOneShots();
        if (had) Sys?.Backend?.Stop(this);
    }

    public void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        Sys?.Backend?.SetPaused(this, true);
    }

    public void UnPause()
    {
        if (!playing || !paused) return;
        paused = false;
        Sys?.Backend?.SetPaused(this, false);
    }

    /// <summary>Advances the clocks by <paramref name="dt"/> real seconds.</summary>
    internal void Advance(float dt, IAudioBackend? backend)
    {
        var step = dt * pitch;
        // Runs backwards because removal moves the last entry into the gap: with three entries,
        // ending index 0 moves entry 2 there, and that one has already been advanced this frame.
        for (var i = oneShotCount - 1; i >= 0; i--)
        {
            ref var o = ref oneShots[i];
            o.Remaining -= step;
            if (o.Remaining <= 0)
            {
                oneShots[i] = oneShots[--oneShotCount];
                // Drops the clip reference so the unused slot does not keep its samples in memory.
                oneShots[oneShotCount] = default;
            }
        }
        // Placed after the one-shot loop, so one-shots run on while the main voice is paused or
        // idle.
        if (!playing || paused) return;
        var clip = Clip;
        if (clip is null)
        {
            playing = false;
            backend?.Stop(this);
            return;
        }
        time += step;
        var len = clip.Length;
        if (time < len) return;
        // A zero-length clip takes the other branch even when looping, as a remainder by 0 would
        // make the time NaN.
        if (Loop && len > 0)
        {
            // Keeps the overshoot: at 2.5 s in a 2 s clip, playback restarts from 0.5 s.
            time %= len;
            backend?.Play(this, clip, (float)time, EffectiveVolume, pitch);
        }
        else
        {
            playing = false;
            time = 0;
        }
    }

    private void ClearOneShots()
    {
        Array.Clear(oneShots, 0, oneShotCount);
        oneShotCount = 0;
    }

    protected internal override void OnLiveChanged(bool live) => Sync(live);

    /// <summary>
    /// Enabling a source on an object that is not live counts as not live, so nothing starts until
    /// the object becomes live.
    /// </summary>
    protected override void OnEnabledChanged() => Sync(IsAlive && SceneObject.IsLive);

    protected internal override void OnRemoved()
    {
        Stop();
        var sys = Sys;
        if (sys is null) return;
        sys.Sources.Remove(this);
        sys.Backend?.Release(this);
    }

    private void Sync(bool live)
    {
        var sys = Sys;
        if (sys is null) return;
        if (live && Enabled)
        {
            sys.Sources.Add(this);
            // Applies each time the source becomes live and enabled, not just the first, since the
            // other branch has stopped it.
            if (PlayOnAwake && !playing) Play();
        }
        else
        {
            Stop();
            sys.Sources.Remove(this);
        }
    }

    protected internal override void CopyInto(Component clone, CopyContext ctx)
    {
        base.CopyInto(clone, ctx);
        var s = (AudioSource)clone;
        // Writes the fields directly, so copying does not trigger the setters' backend calls.
        s.volume = volume;
        s.pitch = pitch;
        s.mute = mute;
    }
}
