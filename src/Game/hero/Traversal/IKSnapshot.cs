using System.Numerics;

namespace Modularity
{
    /// <summary>
    /// Where the four limbs go: right hand, left hand, left foot, right foot. As rest offsets they
    /// are in the climb helper's frame (x right, y up, z into the wall); as a plan, world points.
    /// </summary>
    public sealed class IKSnapshot
    {
        public Vector3 rh, lh, lf, rf;
    }

    /// <summary>Which limbs move in the first half of a step (true) and which in the second.</summary>
    public sealed class IKGoals
    {
        public bool rh, lh, lf, rf;
    }
}
