// Skill, effect and attack kinds. The integer values are fixed: the data asset, the save record and the panel keys
// rely on them. Chinese member names are the members' names.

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
