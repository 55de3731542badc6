using Metroguard.Engine;

/// <summary>
/// Sits on a unit's model, where its animator sends clip events, and passes the attack event on
/// to the unit's controller on the parent object.
/// </summary>
public sealed class AnimEventRelay : Behaviour
{
    public void Attack(int idamage) => Transform.Parent?.SceneObject.SendMessage("Attack", idamage);
}
