using Metroguard.Engine;

/// <summary>Removes its object 2 s after creation.</summary>
public sealed class Bullet : Behaviour
{
    public const float Life = 2f;

    protected override void OnStart() => Destroy(SceneObject, Life);
}
