using Metroguard.Engine;

namespace Modularity
{
    /// <summary>Base of the enemy animator controllers: the unit's animator and the last status set.</summary>
    public abstract class BaseAnimatorCtrl : Behaviour
    {
        public Animator? m_animtor;
        public EnemyStatusType enemyStatusType;

        protected override void OnCreate() => m_animtor ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>();

        /// <summary>Plays the animation of <paramref name="enemyStatusType"/>; <paramref name="specalIndex"/> picks a variant.</summary>
        public abstract void ChangeAnimator(EnemyStatusType enemyStatusType, int specalIndex);
    }
}
