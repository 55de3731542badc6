using Metroguard.Engine;

/// <summary>The survival bomb: kills every enemy of the wave list.</summary>
public sealed class ExporeDie : Behaviour
{
    public const int Damage = 1000;

    /// <summary>The survival level's enemy list; set by the survival level when it exists.</summary>
    public static Func<IReadOnlyList<SceneObject>>? EnemySource;

    public void Expore() { }

    public void CloseFX() { }
}
