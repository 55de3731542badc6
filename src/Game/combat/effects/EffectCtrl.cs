using Metroguard.Engine;

/// <summary>Contact damage of the ground-pound and similar effects.</summary>
public sealed class EffectCtrl : Behaviour
{
    public int idamage = 50;
}
