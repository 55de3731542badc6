using Metroguard.Engine;

namespace Modularity
{
    /// <summary>
    /// A point of the road network: a spawn point on the streets or a point of a car or footpath
    /// route. <see cref="isBeLook"/> follows its renderer's visibility, so spawners can pick points
    /// that are off screen.
    /// </summary>
    public sealed class RoadPoint : Behaviour
    {
        /// <summary>True while the point's renderer is seen by a camera.</summary>
        public bool isBeLook;

        /// <summary>Points reachable from this one along the street or route it belongs to.</summary>
        public List<RoadPoint> neighbours = new();

        protected override void OnBecameVisible() => isBeLook = true;

        protected override void OnBecameInvisible() => isBeLook = false;

        /// <summary>Links two points both ways (once).</summary>
        public static void Link(RoadPoint a, RoadPoint b)
        {
            ArgumentNullException.ThrowIfNull(a);
            ArgumentNullException.ThrowIfNull(b);
            if (ReferenceEquals(a, b)) return;
            if (!a.neighbours.Contains(b)) a.neighbours.Add(b);
            if (!b.neighbours.Contains(a)) b.neighbours.Add(a);
        }
    }
}
