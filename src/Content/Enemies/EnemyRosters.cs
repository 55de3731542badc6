using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.Enemies;

/// <summary>How many of each kind the crime-level spawner keeps alive, level by level, and the local groups' rosters.</summary>
public static class EnemyRosters
{
    /// <summary>Quotas per crime level 1..5: soldiers, rocket troopers (no spawner reads them), jeeps, helicopters, tanks.</summary>
    public static readonly int[,] Quotas =
    {
        //  soldier  rpg  jeep  heli  tank
        { 3, 0, 0, 0, 0 }, // 1: a patrol answers
        { 5, 0, 1, 0, 0 }, // 2: a jeep joins
        { 6, 0, 1, 1, 0 }, // 3: air support
        { 7, 0, 2, 1, 1 }, // 4: armour
        { 8, 0, 2, 2, 1 }, // 5: everything they have
    };

    public static BornEnemyInfo[] CrimeLevels(SceneObject? soldier, SceneObject? rpg, SceneObject? jeep, SceneObject? heli, SceneObject? tank) =>
        Rows(Quotas, [soldier, rpg, jeep, heli, tank]);

    /// <summary>
    /// The older spawner's quotas per level 1..5 (soldiers, rocket troopers — no spawner reads them —,
    /// armoured cars, helicopters, tanks): the old guard, thinner than the crime-level roster.
    /// </summary>
    public static readonly int[,] OlderQuotas =
    {
        //  soldier  rpg  car  heli  tank
        { 2, 0, 0, 0, 0 }, // 1: a pair on patrol
        { 3, 0, 1, 0, 0 }, // 2: an armoured car with them
        { 3, 0, 1, 1, 0 }, // 3: a gunship overhead
        { 4, 0, 1, 1, 1 }, // 4: a tank
        { 4, 0, 2, 1, 1 }, // 5: the whole old guard
    };

    /// <summary>
    /// The older spawner's level by game mode (the play state's <c>guiltyLv</c>; 0 keeps it idle):
    /// only the siege calls the old guard out, at level 2. Its gunship fires a point a tenth of a
    /// second from 120 units, which alone takes an idle hero's 1000 in under two minutes on top of
    /// the siege's own units, so it waits for level 3 (the tank spawner sends the older tanks).
    /// </summary>
    public static int OlderLevel(int gameType) => gameType == 3 ? 2 : 0;

    public static BornEnemyInfo[] OlderLevels(SceneObject? soldier, SceneObject? car, SceneObject? heli, SceneObject? tank) =>
        Rows(OlderQuotas, [soldier, null, car, heli, tank]);

    /// <summary>One spawner row per level of <paramref name="quotas"/>, a slot per enemy type.</summary>
    private static BornEnemyInfo[] Rows(int[,] quotas, SceneObject?[] templates)
    {
        var rows = new BornEnemyInfo[quotas.GetLength(0)];
        for (var l = 0; l < rows.Length; l++)
        {
            var slots = new BornE[templates.Length];
            for (var s = 0; s < slots.Length; s++)
                slots[s] = new BornE
                {
                    info = ((EnemyType)s).ToString(),
                    enemyType = templates[s],
                    // A kind without a template yet keeps no quota.
                    enemyTypeIndex = templates[s] != null ? quotas[l, s] : 0,
                    enemyTypeS = (EnemyType)s,
                };
            rows[l] = new BornEnemyInfo { guiltyLv = l + 1, bornE = slots };
        }
        return rows;
    }

    /// <summary>A local group's rosters by the registry's crime level: a few soldiers, then troopers with them.</summary>
    public static BornEnemyConfig[] Group(SceneObject soldier, SceneObject rpg) =>
    [
        new BornEnemyConfig { lv = 0, enemy = [soldier], enemyCount = 2 },
        new BornEnemyConfig { lv = 1, enemy = [soldier, soldier, rpg], enemyCount = 3 },
        new BornEnemyConfig { lv = 2, enemy = [soldier, rpg], enemyCount = 4 },
    ];
}
