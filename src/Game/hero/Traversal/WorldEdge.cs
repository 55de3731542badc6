using System.Numerics;
using Metroguard.Engine;

namespace Modularity
{
    /// <summary>
    /// The edge of the playable world as a rectangle on the ground plane. Heroes that fly or swing
    /// ask it to shape their moves: within <see cref="softBand"/> of the edge the part of a move
    /// that heads outward fades to nothing, and a hero found past the edge drifts back in at
    /// <see cref="pushBack"/> units a second. Walkers and drivers meet walls and water first.
    /// While enabled it is the edge of its runtime (<see cref="Current"/>).
    /// </summary>
    public sealed class WorldEdge : Behaviour
    {
        public Vector2 min = new(-100, -100);
        public Vector2 max = new(100, 100);
        public float softBand = 25f;
        public float pushBack = 12f;

        /// <summary>The edge of the current runtime's world, or null when nothing bounds it.</summary>
        public static WorldEdge? Current => Runtime.Current.Services.Get<WorldEdge>();

        protected override void OnEnable() => Runtime.Current.Services.Set(this);

        protected override void OnDisable()
        {
            if (ReferenceEquals(Runtime.Current.Services.Get<WorldEdge>(), this)) Runtime.Current.Services.Set<WorldEdge>(null);
        }

        /// <summary>Whether <paramref name="p"/> lies within the edge (height aside).</summary>
        public bool Contains(Vector3 p) => p.X >= min.X && p.X <= max.X && p.Z >= min.Y && p.Z <= max.Y;

        /// <summary>
        /// <paramref name="move"/> (a displacement this frame) as the edge lets it be made from
        /// <paramref name="at"/>; <paramref name="dt"/> is the frame's time, for the push back.
        /// Height is left alone.
        /// </summary>
        public Vector3 Limit(Vector3 at, Vector3 move, float dt)
        {
            var x = Axis(at.X, move.X, min.X, max.X, dt);
            var z = Axis(at.Z, move.Z, min.Y, max.Y, dt);
            return new Vector3(x, move.Y, z);
        }

        private float Axis(float p, float d, float lo, float hi, float dt)
        {
            var band = MathF.Max(softBand, 1e-3f);
            if (p > hi) return MathF.Min(d, 0) - MathF.Min(pushBack * dt, p - hi);
            if (p < lo) return MathF.Max(d, 0) + MathF.Min(pushBack * dt, lo - p);
            if (d > 0)
            {
                var room = hi - p;
                if (room < band) d *= room / band;
                return MathF.Min(d, room);
            }
            if (d < 0)
            {
                var room = p - lo;
                if (room < band) d *= room / band;
                return MathF.Max(d, -room);
            }
            return 0;
        }
    }
}
