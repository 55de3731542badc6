using System.Collections;
using System.Numerics;
using AudioSpace;
using Metroguard.Engine;

namespace Modularity
{
    /// <summary>Animation status of a newer soldier.</summary>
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

    /// <summary>Common base of the newer spawners.</summary>
    public abstract class BaseBorn : Behaviour { }

    /// <summary>
    /// Base of the newer enemy family: hit points, rewards and the floating health bar, which grows
    /// in on a hit, stays up <see cref="_bloodhideTime"/> after the last one and shrinks away.
    /// </summary>
    public abstract class BaseEnemy : Behaviour
    {
        public int HP = 10;
        /// <summary>Floating health bar; its first child is the fill.</summary>
        public SceneObject? hpCube;
        public int cirValue = 1;
        public int expValue = 1;

        public int defaultHp;
        public Vector3 _bloodScale;
        public float _bloodhideTime = 10f;
        public float _bloodInvokeTime = 0.2f;
        public float _bloodLoseTime = 0.2f;
        public Routine? hpHideCoroutine;
        public bool _bloodDoMoving;

        /// <summary>The crime-level spawner that made this unit, whose live list it leaves when disabled.</summary>
        public BornEnemySystem? bornEnemySystem;

        /// <summary>Destruction delay of a dead unit.</summary>
        public const float CorpseLife = 5f;

        /// <summary>Destruction delay of a unit switched off alive (despawned).</summary>
        public const float OffLife = 0.2f;

        private WaitSeconds? hideWait;
        private Tween? barTween;

        protected BaseEnemy() { }

        protected BaseEnemy(int hp) => HP = hp;

        public bool IsDead => HP <= 0;

        public virtual void BeAttack(int idamager) => HP -= idamager;

        /// <summary>Asked by the ground mover every step: fight the target if it is in reach.</summary>
        public virtual void FitPlayer(float speed) { }

        public virtual void Die()
        {
            var nav = GetComponent<NavAgent>();
            if (nav != null) nav.SetDestination(Transform.Position);
            Destroy(SceneObject, CorpseLife);
            EnemyCensus.Instance.Killed(Kind);
            var gm = GameManager.Instance;
            gm.AddExp(expValue);
            gm.CirmeValueChange(cirValue);
            var au = AudioManager.Instance;
            if (au.effectAduio != null) au.AudioPlay(au.effectAduio, SoundType.DIE);
        }

        /// <summary>The unit's kind, from its tag; a soldier when it has none.</summary>
        public global::EnemyType Kind => GetComponent<ArticalTag>() is { } tag ? tag.enemyType : global::EnemyType.普通敌人;

        /// <summary>Mirrors the hit points on the unit's tag, so targeting skips the dead.</summary>
        protected void MirrorHealth()
        {
            var tag = GetComponent<ArticalTag>();
            if (tag != null) tag.helth = HP;
        }

        // ---- health bar ----

        /// <summary>Remembers the bar's authored scale and hides it.</summary>
        protected void HideBarOnEnable()
        {
            _bloodDoMoving = false;
            if (hpCube == null) return;
            _bloodScale = hpCube.Transform.LocalScale;
            hpCube.Transform.LocalScale = Vector3.Zero;
            // A bar at scale zero draws nothing: off, it also costs the renderer nothing.
            hpCube.SetActive(false);
        }

        /// <summary>Horizontal scale of the fill for the current hit points.</summary>
        public float FillScale() => HP == 0 || defaultHp == 0 ? 0f : 100f * HP / defaultHp;

        public void BloodShow()
        {
            if (hpCube == null) return;
            var bar = hpCube.Transform;
            if (bar.ChildCount > 0)
            {
                var fill = bar.GetChild(0);
                var s = fill.LocalScale;
                fill.LocalScale = new Vector3(FillScale(), s.Y, s.Z);
            }
            if (bar.LocalScale == Vector3.Zero)
            {
                hpCube.SetActive(true);
                barTween?.Kill();
                barTween = bar.TweenScale(_bloodScale, _bloodInvokeTime);
            }
            if (hpHideCoroutine != null) StopRoutine(hpHideCoroutine);
            if (!IsActiveAndEnabled) return;
            hpHideCoroutine = StartRoutine(HideHP());
        }

        public IEnumerator HideHP()
        {
            if (hideWait == null || hideWait.Seconds != _bloodhideTime) hideWait = new WaitSeconds(_bloodhideTime);
            yield return hideWait;
            if (_bloodDoMoving || hpCube == null) yield break;
            _bloodDoMoving = true;
            barTween?.Kill();
            barTween = hpCube.Transform.TweenScale(Vector3.Zero, _bloodLoseTime).OnComplete(BarHidden);
        }

        private void BarHidden()
        {
            _bloodDoMoving = false;
            if (hpCube != null && hpCube.Transform.LocalScale == Vector3.Zero) hpCube.SetActive(false);
        }

        protected override void OnDisable()
        {
            bornEnemySystem?.Forget(SceneObject);
        }
    }
}
