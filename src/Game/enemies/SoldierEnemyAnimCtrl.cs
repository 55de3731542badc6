using Metroguard.Engine;

namespace Modularity
{
    /// <summary>Animator driver of a newer unit: the animator, fetched on creation, and the last status set.</summary>
    public abstract class BaseAnimatorCtrl : Behaviour
    {
        public Animator? m_animtor;
        public EnemyStatusType enemyStatusType;

        protected override void OnCreate() => m_animtor = FindAnimator();

        /// <summary>The animator of the shown body: a unit whose look was switched gets its visible one.</summary>
        protected Animator? FindAnimator()
        {
            if (m_animtor != null && m_animtor.SceneObject.ActiveInHierarchy) return m_animtor;
            return m_animtor = GetComponentInChildren<Animator>() ?? GetComponentInChildren<Animator>(true);
        }

        public virtual void ChangeAnimator(EnemyStatusType status, int specalIndex) => enemyStatusType = status;

        public void SetAnimtorParametar(string paraName, int value) => FindAnimator()?.SetInteger(paraName, value);

        public void SetAnimtorParametar(string paraName, float value) => FindAnimator()?.SetFloat(paraName, value);

        public void SetAnimtorParametar(string paraName, bool value) => FindAnimator()?.SetBool(paraName, value);

        public void SetAnimtorParametar(string paraName) => FindAnimator()?.SetTrigger(paraName);
    }

    /// <summary>
    /// Soldier animator protocol: "MoveSpeed" 0/1/2 for idle, walk and run, "AttackType" for the
    /// attack variant (0 none, 3 on the move), "DieType" 1 when dying.
    /// </summary>
    public sealed class SoldierEnemyAnimCtrl : BaseAnimatorCtrl
    {
        public const string MoveSpeed = "MoveSpeed";
        public const string AttackType = "AttackType";
        public const string DieType = "DieType";

        public BornEnemyGroup? bornEnemyGroup;

        public override void ChangeAnimator(EnemyStatusType status, int specalIndex)
        {
            enemyStatusType = status;
            switch (status)
            {
                case EnemyStatusType.IDLE:
                    SetAnimtorParametar(MoveSpeed, 0f);
                    break;
                case EnemyStatusType.WALK:
                    SetAnimtorParametar(MoveSpeed, 1f);
                    break;
                case EnemyStatusType.RUN:
                    SetAnimtorParametar(MoveSpeed, 2f);
                    break;
                case EnemyStatusType.ATTACK:
                case EnemyStatusType.DIE:
                    SetAnimtorParametar(AttackType, specalIndex);
                    break;
            }
        }

        public void BornInit(BornEnemyGroup group) => bornEnemyGroup = group;

        /// <summary>Destroys the unit at once.</summary>
        public void DesThis() => Destroy(SceneObject);

        protected override void OnDisable()
        {
            bornEnemyGroup?.enemyList.Remove(SceneObject);
            // Destroying inside the disable notification would cut off the other components'
            // own disable steps (leaving the registry and the spawner lists): a moment later instead.
            if (GetComponent<SliodeEnemyCtrl>() == null) Destroy(SceneObject, 0.01f);
        }
    }
}
