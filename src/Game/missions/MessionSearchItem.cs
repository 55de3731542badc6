using System.Numerics;
using AudioSpace;
using Metroguard.Engine;

/// <summary>
/// Something to search on a mission: it is searched, and goes, when the hero steps up to it or
/// hits it. The search mission counts what is left under the site.
/// </summary>
public sealed class MessionSearchItem : Behaviour
{
    public const float DefaultReach = 2.5f;

    public float reach = DefaultReach;
    public bool searched;

    protected override void OnUpdate()
    {
        if (searched || Modularity.Gamemanager.Instance.player is not { IsAlive: true } hero) return;
        var d = hero.Transform.Position - Transform.Position;
        if (new Vector2(d.X, d.Z).LengthSquared() <= reach * reach) Search();
    }

    /// <summary>Receiver of the "BeAttack" message: a hit searches it too.</summary>
    public void BeAttack(int damage) => Search();

    public void Search()
    {
        if (searched) return;
        searched = true;
        AudioManager.Instance?.AudioPlayerEffect(SoundType.获得金币);
        Destroy(SceneObject);
    }
}
