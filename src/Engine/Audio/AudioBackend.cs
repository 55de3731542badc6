namespace Metroguard.Engine;

/// <summary>
/// A sound device behind the audio system. The system keeps the time and decides when clips end
/// and loop; the backend only makes the sound. Volumes passed in already include mute and the
/// listener's volume.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts (or restarts) the source's main voice on <paramref name="clip"/> from <paramref name="startTime"/> seconds.</summary>
    void Play(AudioSource source, AudioClip clip, float startTime, float volume, float pitch);
    void Stop(AudioSource source);
    void SetPaused(AudioSource source, bool paused);
    void SetVolume(AudioSource source, float volume);
    void SetPitch(AudioSource source, float pitch);
    /// <summary>An extra voice that plays the clip once, over whatever the source plays.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch);
    void StopOneShots(AudioSource source);
    /// <summary>Pauses or resumes every voice (the listener's pause).</summary>
    void SetAllPaused(bool paused);
    /// <summary>The source is gone: release its voices.</summary>
    void Release(AudioSource source);
}
