using Metroguard.Engine;

namespace SurvivalSpace;

/// <summary>One wave of the survival table.</summary>
public sealed class EnemyConfig
{
    /// <summary>Wave number from 1 in table order; also the table index of the next wave.</summary>
    public int lvID;
    public int enemyMax;
    /// <summary>Wave length in whole seconds.</summary>
    public float lvTime;
    /// <summary>Enemies per spawn point per second.</summary>
    public int bornEnemyFrequency;
    public Transform[] bornEnemyTrans = [];
    public bool isDoubleBorn;
    public SceneObject[]? lvShows;
    public SceneObject[]? lvHides;
    public SceneObject? openDoor;

    /// <summary>A copy the wave routine may count down; the arrays are shared, only <see cref="lvShows"/> is forgotten on the copy.</summary>
    public EnemyConfig Copy() => (EnemyConfig)MemberwiseClone();
}
