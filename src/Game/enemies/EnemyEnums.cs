// Enemy kinds and behaviours. The integer values are fixed: the data asset, the save record and the panel keys
// rely on them. Chinese member names are the members' names.

public enum EnemyType
{
    普通敌人 = 0,
    RPG敌人 = 1,
    装甲车 = 2,
    武装直升机 = 3,
    坦克 = 4,
    NPC = 5,
}

public enum EnemyBehaviorType
{
    移动 = 0,
    受击 = 1,
    死亡 = 2,
    奔跑 = 3,
    Idle = 4,
}

public enum TankType
{
    美式坦克 = 0,
}
