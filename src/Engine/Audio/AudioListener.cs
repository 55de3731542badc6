namespace Metroguard.Engine;

/// <summary>The ears of the scene. Its volume and pause apply to every source.</summary>
public sealed class AudioListener : ToggleComponent
{
    /// <summary>Master volume, 0..1.</summary>
    public static float Volume
    {
        get => AudioSystem.Of(Runtime.Current).ListenerVolume;
        set => AudioSystem.Of(Runtime.Current).ListenerVolume = value;
    }

    /// <summary>Pauses every source (their time stops too).</summary>
    public static bool Pause
    {
        get => AudioSystem.Of(Runtime.Current).ListenerPaused;
        set => AudioSystem.Of(Runtime.Current).ListenerPaused = value;
    }
}
