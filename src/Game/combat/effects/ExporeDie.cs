using Metroguard.Engine;

/// <summary>The survival bomb: kills every enemy of the wave list.</summary>
public sealed class ExporeDie : Behaviour
{
    public const int Damage = 1000;
    public const string FireName = "SmallExplosionFire";

    /// <summary>The survival level's enemies; the survival level fills it when it exists.</summary>
    public List<SceneObject> enemies = new();

    private readonly List<SceneObject> copy = new();

    public void Expore()
    {
        Fire()?.SetActive(true);
        copy.Clear();
        copy.AddRange(enemies);
        foreach (var e in copy) HitProtocol.Attack(e, Damage);
        copy.Clear();
        Invoke(nameof(CloseFX), 2f);
    }

    public void CloseFX() => Fire()?.SetActive(false);

    private SceneObject? Fire()
    {
        var parent = Transform.Parent;
        return parent?.Find(FireName)?.SceneObject;
    }
}
