using Metroguard.Engine;

/// <summary>Removes its object <see cref="life"/> seconds after creation: the life of an effect template's copies.</summary>
public sealed class RemoveAfter : Behaviour
{
    public float life = 2f;

    protected override void OnStart() => Destroy(SceneObject, life);
}
