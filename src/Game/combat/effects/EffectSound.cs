using AudioSpace;
using Metroguard.Engine;

/// <summary>Plays <see cref="sound"/> once when its effect appears.</summary>
public sealed class EffectSound : Behaviour
{
    public SoundType sound = SoundType.攻击;

    protected override void OnStart() => AudioManager.Instance?.AudioPlayerEffect(sound);
}
