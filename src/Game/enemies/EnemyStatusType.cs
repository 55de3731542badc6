namespace Modularity
{
    /// <summary>Animation status of a newer soldier. The integer values are fixed.</summary>
    public enum EnemyStatusType
    {
        IDLE = 0,
        WALK = 1,
        RUN = 2,
        ATTACK = 3,
        DIE = 4,
        BEATTAK = 5,
        SPECIAL = 6,
    }
}
