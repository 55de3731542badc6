/*
 * Turns play requests into raylib sound aliases, which share the sample data of one base sound per
 * clip but have their own volume, pitch and position. Each source has one main voice, driven by
 * Play, SetPaused, SetVolume and SetPitch. One-shots instead draw from a small pool per clip that
 * sources share, with the last user noted as owner so that Stop and StopOneShots can find them.
 * Aliases must be unloaded before their base sound, an order that Dispose follows, and the audio
 * device must be open throughout.
 */
using Raylib_cs;

namespace Metroguard.Engine.Desktop;

/// <summary>
/// Plays audio sources on the sound device: each clip becomes one raylib sound (made on first
/// play), and every voice is an alias of it, so one clip can sound many times at once.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>
    /// Limits the pool of one clip across all sources, not per source.
    /// </summary>
    private const int MaxOneShotsPerClip = 12;

    private sealed class ClipSound
    {
        public Sound Sound;
        public readonly List<(Sound Voice, AudioSource? Owner)> Shots = new();
        /// <summary>
        /// Pool index to cut next when every voice is busy.
        /// </summary>
        public int Next;
    }

    private sealed class Voice
    {
        public Sound Sound;
        public AudioClip? Clip;
    }

    private readonly Dictionary<AudioClip, ClipSound> clips = new();
    private readonly Dictionary<AudioSource, Voice> voices = new();

    private ClipSound? SoundOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var cs)) return cs;
        // An empty clip is not cached, so it is checked again on the next play.
        if (clip.SampleCount == 0) return null;
        // LoadSoundFromWave converts the samples into its own buffer, so the pin can end with this
        // block.
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.SampleCount, SampleRate = (uint)clip.Frequency, SampleSize = 32, Channels = (uint)clip.Channels, Data = data };
            cs = new ClipSound { Sound = Raylib.LoadSoundFromWave(wave) };
        }
        clips[clip] = cs;
        return cs;
    }

    public void Play(AudioSource source, AudioClip clip, float startTime, float volume, float pitch)
    {
        // raylib sounds cannot seek: a voice always starts at the beginning.
        var cs = SoundOf(clip);
        if (cs is null) return;
        if (!voices.TryGetValue(source, out var v))
        {
            v = new Voice();
            voices[source] = v;
        }
        // The alias is kept while the source repeats the same clip; a different clip needs a new
        // alias, since an alias is tied to its base sound's data.
        if (!ReferenceEquals(v.Clip, clip))
        {
            if (v.Clip is not null) Raylib.UnloadSoundAlias(v.Sound);
            v.Sound = Raylib.LoadSoundAlias(cs.Sound);
            v.Clip = clip;
        }
        // Stopping rewinds the voice, so playing a clip that is still sounding restarts it.
        Raylib.StopSound(v.Sound);
        Raylib.SetSoundVolume(v.Sound, volume);
        // Keeps the pitch above zero, since it scales the playback rate.
        Raylib.SetSoundPitch(v.Sound, Math.Max(pitch, 0.01f));
        Raylib.PlaySound(v.Sound);
    }

    public void Stop(AudioSource source)
    {
        if (voices.TryGetValue(source, out var v) && v.Clip is not null) Raylib.StopSound(v.Sound);
        StopOneShots(source);
    }

    public void SetPaused(AudioSource source, bool paused)
    {
        if (!voices.TryGetValue(source, out var v) || v.Clip is null) return;
        if (paused) Raylib.PauseSound(v.Sound);
        else Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        // Touches the main voice only; one-shots keep the volume they were started with.
        if (voices.TryGetValue(source, out var v) && v.Clip is not null) Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(AudioSource source, float pitch)
    {
        if (voices.TryGetValue(source, out var v) && v.Clip is not null) Raylib.SetSoundPitch(v.Sound, Math.Max(pitch, 0.01f));
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch)
    {
        var cs = SoundOf(clip);
        if (cs is null) return;
        var shots = cs.Shots;
        var slot = -1;
        for (var i = 0; i < shots.Count; i++)
        {
            if (!Raylib.IsSoundPlaying(shots[i].Voice))
            {
                slot = i;
                break;
            }
        }
        // The pool grows only when no voice is free, up to 12. After that Next hands out slots 0
        // to 11 in turn and wraps to 0; it moves only when a voice has to be cut.
        if (slot < 0)
        {
            if (shots.Count < MaxOneShotsPerClip)
            {
                shots.Add((Raylib.LoadSoundAlias(cs.Sound), source));
                slot = shots.Count - 1;
            }
            else
            {
                // All busy: cut the oldest.
                slot = cs.Next;
                cs.Next = (cs.Next + 1) % shots.Count;
            }
        }
        var voice = shots[slot].Voice;
        // The new owner replaces the previous one, so stopping the earlier source no longer
        // affects this voice.
        shots[slot] = (voice, source);
        Raylib.StopSound(voice);
        Raylib.SetSoundVolume(voice, volume);
        Raylib.SetSoundPitch(voice, Math.Max(pitch, 0.01f));
        Raylib.PlaySound(voice);
    }

    public void StopOneShots(AudioSource source)
    {
        foreach (var cs in clips.Values)
        {
            var shots = cs.Shots;
            for (var i = 0; i < shots.Count; i++)
                if (ReferenceEquals(shots[i].Owner, source)) Raylib.StopSound(shots[i].Voice);
        }
    }

    public void SetAllPaused(bool paused)
    {
        foreach (var v in voices.Values)
        {
            if (v.Clip is null) continue;
            if (paused) Raylib.PauseSound(v.Sound);
            else Raylib.ResumeSound(v.Sound);
        }
        foreach (var cs in clips.Values)
        {
            foreach (var (voice, _) in cs.Shots)
            {
                if (paused) Raylib.PauseSound(voice);
                else Raylib.ResumeSound(voice);
            }
        }
    }

    public void Release(AudioSource source)
    {
        if (voices.Remove(source, out var v) && v.Clip is not null)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
        foreach (var cs in clips.Values)
        {
            var shots = cs.Shots;
            // Shots already sounding play out, and the voice stays in the pool; clearing the owner
            // lets go of the source.
            for (var i = 0; i < shots.Count; i++)
                if (ReferenceEquals(shots[i].Owner, source)) shots[i] = (shots[i].Voice, null);
        }
    }

    public void Dispose()
    {
        foreach (var v in voices.Values)
            if (v.Clip is not null) Raylib.UnloadSoundAlias(v.Sound);
        voices.Clear();
        foreach (var cs in clips.Values)
        {
            // Aliases go before the base sound because they read its sample buffer.
            foreach (var (voice, _) in cs.Shots) Raylib.UnloadSoundAlias(voice);
            Raylib.UnloadSound(cs.Sound);
        }
        clips.Clear();
    }
}
