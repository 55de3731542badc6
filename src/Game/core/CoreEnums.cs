// Event hub and pool keys. The integer values are fixed: the data asset, the save record and the panel keys
// rely on them. Chinese member names are the members' names.

public enum EventType
{
    GETBTN = 0,
    RUBBLISH = 1,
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
