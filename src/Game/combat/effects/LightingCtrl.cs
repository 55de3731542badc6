using Metroguard.Engine;

/// <summary>The energy ball's lightning storm: what enters during its first 0.5 s takes <see cref="diamage"/>.</summary>
public sealed class LightingCtrl : Behaviour
{
    public const float ActiveTime = 0.5f;
    public const float Life = 10f;

    public int diamage = 400;
}
