using Metroguard.Engine;

/// <summary>
/// The one way damage and commands travel between scene objects: a message sent by name to every
/// component of the hit object. These are the message names and the tags the hit code tests.
/// </summary>
public static class HitProtocol
{
    // ---- messages ----
    public const string BeAttack = "BeAttack";
    public const string RigBeAttack = "RigBeAttack";
    public const string BeBullectAttack = "BeBullectAttack";
    public const string BeAttackCar = "BeAttackCar";
    public const string BeAttackTerminates = "BeAttackTerminates";
    public const string Broken = "Broken";
    public const string Die = "Die";
    public const string BeJiangZhi = "BeJiangZhi";
    public const string StopCar = "StopCar";
    public const string ReStart = "ReStart";
    public const string MessionTward = "MessionTward";
    public const string TriggerEnter = "TriggerEnter";

    // ---- tags ----
    public const string TagEnemy = "Enemy";
    public const string TagCar = "Car";
    public const string TagPlayer = "Player";
    public const string TagPlayerBullect = "PlayerBullect";
    public const string TagBullects = "Bullects";
    public const string TagIS = "IS";
    public const string TagNPC = "NPC";
    public const string TagGround = "Ground";
    public const string TagBuilding = "Building";
    public const string TagBuildingCanDestory = "BuildingCanDestory";
    public const string TagBuildingCanBroken = "BuildingCanBroken";
    public const string TagDestructible = "Destructible";
    public const string TagVehicle = "Vehicle";
    public const string TagEnempty = "Enempty";
    public const string TagEnemptyPaoKou = "EnemptyPaoKou";
    public const string TagBoos = "Boos";
    public const string TagFX = "FX";
    public const string TagLiaoJi = "LiaoJi";

    /// <summary>Name of the object that projectiles pass through.</summary>
    public const string RoadName = "Road";

    /// <summary>Contact with this layer makes the energy ball pass through.</summary>
    public const int PassThroughLayer = 7;

    /// <summary>"BeAttack" with a damage value.</summary>
    public static void Attack(SceneObject? target, int damage)
    {
        if (target != null) target.SendMessage(BeAttack, damage);
    }

    /// <summary>"BeAttack" without a value.</summary>
    public static void Attack(SceneObject? target)
    {
        if (target != null) target.SendMessage(BeAttack);
    }

    /// <summary>Any message without a value.</summary>
    public static void Send(SceneObject? target, string message)
    {
        if (target != null) target.SendMessage(message);
    }

    public static bool IsEnemyOrCar(SceneObject o) => o.Tag == TagEnemy || o.Tag == TagCar;
}
