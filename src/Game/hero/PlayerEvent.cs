using Metroguard.Engine;
using ShoppingItemTypeSpace;

/// <summary>The hero's hit entry: "BeAttack" lowers the play state's blood; contacts with crumbling buildings go to the hero.</summary>
public sealed class PlayerEvent : Behaviour
{
    public ShoppingItemType fitType = ShoppingItemType.None;

    public void BeAttack(int be)
    {
        GameManager.Instance.GetBloodChange(be);
        Log.Info("受到了攻击");
    }

    public void ChangeFit(ShoppingItemType type) { }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != HitProtocol.TagBuildingCanDestory) return;
        Transform.Parent?.SceneObject.SendMessage(HitProtocol.TriggerEnter, other.SceneObject);
    }
}
