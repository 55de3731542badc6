// Shared enumerations. The integer values are fixed: the data asset, the save record and the
// panel keys rely on them. Chinese member names are the members' names.

/// <summary>Effect and skill kinds.</summary>
public enum JinnegEffectType
{
    无敌冲刺 = 0,
    激光特效 = 1,
    黑洞 = 2,
    捶地板 = 3,
    恢复效果 = 4,
    升级特效 = 5,
    普通攻击 = 6,
    持物攻击 = 7,
    能量弹 = 8,
    超级强化 = 9,
}

/// <summary>Kinds of mission step.</summary>
public enum MessionType
{
    击杀普通敌人 = 0,
    到达指定地点 = 1,
    抢夺目标点车辆 = 2,
    击杀吉普车 = 3,
    击杀吉普车与普通敌人 = 4,
    击杀坦克与普通敌人 = 5,
    摧毁车辆 = 6,
}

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

public enum FitType
{
    持有道具 = 0,
    出拳 = 1,
    出脚 = 2,
}

/// <summary>Kinds of throwable object.</summary>
public enum ArticlesType
{
    电线杆 = 0,
    坦克炮口 = 1,
}

public enum TankType
{
    美式坦克 = 0,
}

/// <summary>The normal attack selected on the HUD.</summary>
public enum NormalSkillType
{
    加特林 = 0,
    激光 = 1,
}

/// <summary>The special attack selected on the HUD.</summary>
public enum SpecialSkillType
{
    火箭弹 = 0,
    机器人 = 1,
}

/// <summary>Gift skills fired through the skill controller.</summary>
public enum GiftSkillType
{
    超级强化 = 0,
    元气弹 = 1,
    超级激光 = 2,
    黑洞 = 3,
    回血 = 4,
    无敌加速跑 = 5,
    头顶激光 = 6,
    捶地板 = 7,
}

public enum EventType
{
    GETBTN = 0,
    RUBBLISH = 1,
}

public enum Move3DType
{
    Shake抖动小幅度 = 0,
}

namespace AudioSpace
{
    /// <summary>Keys of the sound table.</summary>
    public enum SoundType
    {
        BG = 0,
        BTN01 = 1,
        攻击 = 2,
        加特林 = 3,
        小激光 = 4,
        超级强化 = 5,
        恢复 = 6,
        黑洞 = 7,
        超级激光 = 8,
        移动脚步 = 9,
        坦克开炮 = 10,
        装甲车开炮 = 11,
        飞机开炮 = 12,
        普通敌人攻击 = 13,
        机器人 = 14,
        机器人攻击 = 15,
        飞弹 = 16,
        元气弹 = 17,
        飞弹爆炸 = 18,
        None = 19,
        DIE = 20,
        机甲移动 = 21,
        获得金币 = 22,
    }
}

namespace ScencePanemlType
{
    public enum ScenceType
    {
        MANUE = 0,
        GAME = 1,
    }

    public enum PanelType
    {
        MAIN = 0,
        RANKUP = 1,
        SIGN = 2,
        GIFT = 3,
        LOADING = 4,
        CHOSEROLE = 5,
        GAMEOVER = 6,
        ACHIEVEMENT = 7,
        MESSION = 8,
        CHOOSELEVEL = 9,
        SET = 10,
    }

    public enum TweenEffectTypeButton
    {
        BIG = 0,
        SMALL = 1,
        SHAKE = 2,
        CENTERMOVE = 3,
        LEFTMOVE = 4,
        RIGHTMOVE = 5,
        ROTATEBIG = 6,
        ROTATESMALL = 7,
        ROTATEAROUNDONCE = 8,
    }
}

namespace PoolGameObjectType
{
    public enum GOType
    {
        MoneyDraw = 0,
        MoneyBorn = 1,
        Npc = 2,
    }
}

namespace ShopTypeSpace
{
    public enum WeaponsSpeciesType
    {
        普通子弹 = 0,
        飞弹 = 1,
        机甲 = 2,
        NULL = 3,
    }

    public enum EquireMentSpeciesType
    {
        武器_01 = 0,
        武器_02 = 1,
        武器_03 = 2,
        武器_04 = 3,
        武器_05 = 4,
    }
}

namespace ShoppingItemTypeSpace
{
    public enum ShoppingItemType
    {
        血包 = 0,
        毒液蛛丝 = 1,
        冰冻蛛丝 = 2,
        爆炸蛛丝 = 3,
        None = 4,
    }
}
