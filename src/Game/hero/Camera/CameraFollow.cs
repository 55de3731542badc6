using System.Numerics;
using Metroguard.Engine;

namespace Modularity
{
    /// <summary>
    /// Sits on the main camera and places it on an orbit behind <see cref="fllowTarget"/>: at
    /// <see cref="distance"/> from a centre <see cref="height"/> above it, at the orbit angles the
    /// drag area turns. Far away (over 20 units) it glides <see cref="fllowTime"/> units a frame.
    /// </summary>
    public sealed class CameraFollow : Behaviour
    {
        public const float CatchUpRange = 20f;

        public Transform? fllowTarget;
        public float fllowTime = 1f;
        public float distance = 2f;
        public float height = 1.5f;
        public Vector3 slerpRotate;
        public float rotateX;
        public Vector2 rotateXmin = new(-20, 20);
        public float rotateY;
        public int blockY = 1;
        public bool isFly;
        public bool enterShowTime;

        private Transform? bloodFile;

        protected override void OnStart()
        {
            if (fllowTarget is not null && fllowTarget.IsAlive)
                Transform.EulerAngles = fllowTarget.EulerAngles - slerpRotate;
        }

        protected override void OnLateUpdate()
        {
            var target = fllowTarget;
            if (target is null || !target.IsAlive) return;
            var rot = MathX.Euler(CameraOrbit.Angles(slerpRotate, rotateX, rotateY));
            Transform.Rotation = rot;
            var wanted = target.Position + MathX.Up * height + Vector3.Transform(new Vector3(0, 0, -distance), rot);
            var pos = Transform.Position;
            var gap = Vector3.Distance(pos, wanted);
            if (gap > CatchUpRange)
            {
                Transform.Position = Vector3.Lerp(pos, wanted, MathX.Clamp01(fllowTime / gap));
                enterShowTime = false;
            }
            else Transform.Position = wanted;
            LookHid();
        }

        protected override void OnDisable() => enterShowTime = true;

        /// <summary>One drag step (deltas already scaled by 0.1).</summary>
        public void CameraRotate(Vector2 delax)
        {
            var aiming = GameManager.Instance.isLayzer;
            CameraOrbit.Turn(delax, aiming, isFly, blockY, rotateXmin, ref rotateX, ref rotateY);
            Transform.EulerAngles = CameraOrbit.Angles(slerpRotate, rotateX, rotateY);
        }

        /// <summary>Height of the camera's first child above the camera (0 without a child).</summary>
        public float GetHorizontalAngle() =>
            Transform.ChildCount > 0 ? Transform.GetChild(0).Position.Y - Transform.Position.Y : 0f;

        /// <summary>Points the "BloodFile" child at the hero's chest and stretches it to reach.</summary>
        public void LookHid()
        {
            if (bloodFile is null || !bloodFile.IsAlive) bloodFile = Transform.Find("BloodFile");
            if (bloodFile is null) return;
            var hero = CameraOrbit.RegistryHero();
            if (hero is null) return;
            var aim = hero.Transform.Position + MathX.Up;
            bloodFile.LookAt(aim);
            bloodFile.LocalScale = new Vector3(10, 10, -95f * Vector3.Distance(bloodFile.Position, hero.Transform.Position));
        }
    }
}
