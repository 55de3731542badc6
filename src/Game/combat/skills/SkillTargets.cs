using Metroguard.Engine;

namespace Modularity
{
    /// <summary>The target groups the area skills gather, in the order they are hit.</summary>
    public enum SkillTargetKind
    {
        Soldier = 0,
        ArmouredCar = 1,
        Helicopter = 2,
        Tank = 3,
        Car = 4,
    }

    /// <summary>
    /// Sorts an "Enemy" object into its skill target group. By default the kind comes from its
    /// <see cref="ArticalTag"/>; enemy controllers may install <see cref="Classify"/> to answer from
    /// their own components.
    /// </summary>
    public static class SkillTargets
    {
        public static Func<SceneObject, SkillTargetKind?>? Classify;

        /// <summary>Disables whatever flies a helicopter (its air mover); set by the enemy movement code.</summary>
        public static Action<SceneObject>? StopAir;

        public static bool TryKind(SceneObject o, out SkillTargetKind kind)
        {
            ArgumentNullException.ThrowIfNull(o);
            if (Classify?.Invoke(o) is { } k)
            {
                kind = k;
                return true;
            }
            kind = SkillTargetKind.Soldier;
            if (!o.TryGetComponent<ArticalTag>(out var tag)) return false;
            switch (tag.enemyType)
            {
                case EnemyType.普通敌人 or EnemyType.RPG敌人: kind = SkillTargetKind.Soldier; return true;
                case EnemyType.装甲车: kind = SkillTargetKind.ArmouredCar; return true;
                case EnemyType.武装直升机: kind = SkillTargetKind.Helicopter; return true;
                case EnemyType.坦克: kind = SkillTargetKind.Tank; return true;
                default: return false;
            }
        }

        public static void StopFlying(SceneObject o)
        {
            if (StopAir != null) StopAir(o);
            else if (o.GetComponent<NavAgent>() is { } agent) agent.Enabled = false;
        }
    }
}
