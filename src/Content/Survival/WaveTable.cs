using Metroguard.Engine;
using SurvivalSpace;

namespace Metroguard.Content.Survival;

/// <summary>
/// The authored waves. The first two hold the south yard; from the third the crowds come from the
/// yards behind the barricades (the wall rule keeps them in front of any barricade still standing).
/// </summary>
public static class WaveTable
{
    /// <summary>(length s, most alive, per point per second, spawn points, every point at once, barricade opened).</summary>
    public static readonly (int Time, int Max, int Rate, int[] Points, bool Double, string? Door)[] Waves =
    [
        (20, 4, 1, [1], false, null),
        (25, 6, 1, [1, 2], true, null),
        (35, 8, 1, [2], false, "AreaWall (8)"),
        (40, 10, 2, [2, 3], true, "AreaWall (11)"),
        (45, 12, 2, [3, 4], false, "AreaWall (16)"),
        (60, 14, 2, [1, 2, 3, 4], true, null),
    ];

    public static EnemyConfig[] Build(Transform[] points, SceneObject walls)
    {
        ArgumentNullException.ThrowIfNull(points);
        ArgumentNullException.ThrowIfNull(walls);
        var table = new EnemyConfig[Waves.Length];
        for (var i = 0; i < Waves.Length; i++)
        {
            var w = Waves[i];
            var door = w.Door is { } d ? walls.Transform.Find(d)?.SceneObject : null;
            table[i] = new EnemyConfig
            {
                lvID = i + 1,
                lvTime = w.Time,
                enemyMax = w.Max,
                bornEnemyFrequency = w.Rate,
                bornEnemyTrans = w.Points.Select(p => points[p]).ToArray(),
                isDoubleBorn = w.Double,
                // The opened barricade is shown (it may have been knocked out of the way before) and pointed at.
                lvShows = door is null ? [] : [door],
                lvHides = [],
                openDoor = door,
            };
        }
        return table;
    }
}
