using AudioSpace;

/// <summary>The strong man's animator wrapper; its walk clip calls <see cref="FoorAudio"/> on each step.</summary>
public sealed class BrakkAnimCtrl : BaseAnimCtrl
{
    /// <summary>Animation event: a footstep.</summary>
    public void FoorAudio() => AudioManager.Instance.AudioPlayerEffect(SoundType.移动脚步);
}
