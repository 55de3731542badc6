using System.Collections;
using System.Numerics;
using Metroguard.Engine;

namespace Modularity
{
    /// <summary>
    /// Tag on every grabbable object and every enemy: hand pose, aim and marker offset, unit kind,
    /// mirrored hit points and the thrown-and-dangerous flag.
    /// </summary>
    public sealed class ArticalTag : Behaviour
    {
        public bool isGrabable;
        public Vector3 catchPosOff = Vector3.Zero;
        public Vector3 catchRotateOff = Vector3.Zero;
        public Vector3 catchScaleOff = Vector3.One;
        public ArticlesType articalType;
        public Vector3 PosUIOff;
        public bool isNPC;
        public EnemyType enemyType;
        public int helth = 1;
        public int idamage = 30;
        public bool isFit;

        /// <summary>Damage a thrown object deals to an "Enemy".</summary>
        public const int ThrownEnemyDamage = 60;

        /// <summary>Damage a thrown object deals to a "Car".</summary>
        public const int ThrownCarDamage = 1050;

        // What a thrown object entered this frame: a target with several colliders, or a prop with
        // a solid box inside its trigger, is hurt once per entry, not once per pair of colliders.
        private readonly List<SceneObject> struck = new();
        private int struckFrame = -1;

        protected override void OnEnable() => helth = 1;

        /// <summary>After a pick-up: holds the hand rotation for six steps 0.2 s apart.</summary>
        public void InitPos() => StartRoutine(SwichPos());

        public IEnumerator SwichPos()
        {
            var step = Wait.Seconds(0.2f);
            for (var i = 0; i < 6; i++)
            {
                Transform.LocalEulerAngles = catchRotateOff;
                yield return step;
            }
        }

        /// <summary>A thrown object hurts what it enters: 60 to an "Enemy", 1050 to a "Car".</summary>
        protected override void OnTriggerEnter(Collider other)
        {
            if (!isFit || other == null) return;
            var o = other.SceneObject;
            if (Time.FrameCount != struckFrame)
            {
                struck.Clear();
                struckFrame = Time.FrameCount;
            }
            if (struck.Contains(o)) return;
            struck.Add(o);
            if (o.Tag == HitProtocol.TagEnemy) HitProtocol.Attack(o, ThrownEnemyDamage);
            else if (o.Tag == HitProtocol.TagCar) HitProtocol.Attack(o, ThrownCarDamage);
        }
    }
}
