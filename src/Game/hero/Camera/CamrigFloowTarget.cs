using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Metroguard.Engine;

namespace Modularity
{
    /// <summary>
    /// An invisible target that follows the hero at <see cref="dis"/> and carries the orbit angles;
    /// the virtual camera rig follows and looks along it. While driving, the hero's yaw follows it.
    /// </summary>
    public sealed class CamrigFloowTarget : Behaviour
    {
        public Vector3 dis;
        public Vector3 slerpRotate;
        public float rotateX;
        public Vector2 rotateXmin = new(-20, 20);
        public float rotateY;
        public int blockY = 1;

        /// <summary>The hero to follow; when unset, the world registry's hero.</summary>
        public Transform? hero;

        protected override void OnLateUpdate()
        {
            var h = Hero();
            if (h is null) return;
            Transform.Position = h.Position + dis;
            if (GameManager.Instance.isDriving)
            {
                var e = h.EulerAngles;
                h.EulerAngles = new Vector3(e.X, Transform.EulerAngles.Y, e.Z);
            }
        }

        /// <summary>One drag step (deltas already scaled by 0.1).</summary>
        public void CameraRotate(Vector2 delax)
        {
            var reg = Gamemanager.Instance;
            var h = Hero();
            var flying = h is not null && HeroFlying(h.SceneObject);
            CameraOrbit.Turn(delax, reg.isLayzer, flying, blockY, rotateXmin, ref rotateX, ref rotateY);
            Transform.EulerAngles = CameraOrbit.Angles(slerpRotate, rotateX, rotateY);
            if (reg.isLayzer && h is not null) CameraOrbit.YawAt(h, Transform.Position + Transform.Forward * 10f);
        }

        private Transform? Hero()
        {
            if (hero is not null && hero.IsAlive) return hero;
            return CameraOrbit.RegistryHero()?.Transform;
        }

        // The hero controller's flight flag, read by name so the camera needs no reference to the controller.
        // A process-wide cache of compiled readers: concurrent, as runs may step on several threads.
        private static readonly ConcurrentDictionary<Type, Func<Component, bool>?> flyReaders = new();

        internal static bool HeroFlying(SceneObject hero)
        {
            var comps = hero.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                var read = FlyReader(c.GetType());
                if (read is not null) return read(c);
            }
            return false;
        }

        private static Func<Component, bool>? FlyReader(Type t)
        {
            if (flyReaders.TryGetValue(t, out var r)) return r;
            r = null;
            if (t.Name == "PlayerMoveCtrl" && t.GetField("isFly", BindingFlags.Public | BindingFlags.Instance) is { FieldType: var ft } f && ft == typeof(bool))
            {
                var p = Expression.Parameter(typeof(Component));
                r = Expression.Lambda<Func<Component, bool>>(Expression.Field(Expression.Convert(p, t), f), p).Compile();
            }
            flyReaders[t] = r;
            return r;
        }
    }
}
