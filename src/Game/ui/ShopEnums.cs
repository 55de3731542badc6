// Shop item kinds. The integer values are fixed: the data asset, the save record and the panel keys
// rely on them. Chinese member names are the members' names.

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
