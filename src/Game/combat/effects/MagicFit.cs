using Metroguard.Engine;

/// <summary>An area that hurts what stays inside it: 20 on every third physics step.</summary>
public sealed class MagicFit : Behaviour
{
    public const int Damage = 20;

    public float attack;
}
