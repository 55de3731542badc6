using Metroguard.Engine;
using ScencePanemlType;

/// <summary>A gift box in the city: the hero walking into it opens the coin gift panel, once.</summary>
public sealed class GiftBox : Behaviour
{
    public const float Reach = 2.2f;

    protected override void OnUpdate()
    {
        var hero = GameManager.Instance.player;
        if (hero == null || !hero.IsAlive) return;
        if (System.Numerics.Vector3.Distance(hero.Transform.Position, Transform.Position) >= Reach) return;
        var panel = UIManager.Instance.GetPanel(ScenceType.GAME, PanelType.GIFT);
        if (panel is null) return;
        panel.SceneObject.SetActive(true);
        SceneObject.SetActive(false);
    }
}
