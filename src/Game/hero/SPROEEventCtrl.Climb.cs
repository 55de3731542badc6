using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.World;

namespace Modularity
{
    // The climber's wall probes: a climb starts in the air with a wall in front of head and feet,
    // and ends over the top or on a jump away.
    public sealed partial class SPROEEventCtrl
    {
        /// <summary>Ground further below than this counts as airborne for the climb start.</summary>
        public const float AirborneAbove = 0.5f;
        /// <summary>The climb start wants the wall closer than this in front of head and feet.</summary>
        public const float WallReach = 0.7f;
        /// <summary>The top-out lift, and the step forward onto the roof.</summary>
        public const float TopOutLift = 3f, TopOutStep = 1f;
        private const float GroundProbe = 200f, StartProbe = 20f, TopProbe = 5f;
        private const int GroundMask = GameLayers.GroundMask;
        private const int StartMask = 1 << GameLayers.ClimbStart;
        private const int ClimbMask = 1 << GameLayers.Climbable;

        public FreeClimb? freeClimb;

        /// <summary>The wall probes of this frame: the top-out check on a wall, the climb start off it.</summary>
        public void ChooseForwardHasObj()
        {
            if (isClimb) IsOnTop();
            // While the line pulls, the catch waits for the arrival (which probes at once).
            else if (!lineOut) CheckClimb();
        }

        public void CheckClimb()
        {
            if (upPos is null || downPos is null || freeClimb is null) return;
            var origin = Transform.Position + MathX.Up * RayLift;
            var airborne = Physics.Raycast(origin, MathX.Down, out var ground, GroundProbe, GroundMask) && ground.Distance - RayLift > AirborneAbove;
            if (!airborne) return;
            var fwd = Transform.Forward;
            if (!Physics.Raycast(upPos.Position, fwd, out var head, StartProbe, StartMask) || head.Distance >= WallReach) return;
            if (Physics.Raycast(downPos.Position, fwd, out var foot, StartProbe, StartMask) && foot.Distance < WallReach) InitClimb();
        }

        public void InitClimb()
        {
            m_animator?.SetBool("IsClimbing", true);
            if (controller is not null) controller.Enabled = false;
            isClimb = true;
            if (freeClimb is not null)
            {
                // Enabling runs the climb's set-up: re-enable when already on.
                freeClimb.Enabled = false;
                freeClimb.Enabled = true;
            }
            m_animator?.SetBool("Jump", false);
            isJump = false;
            // The wall ends the jump arc: off the wall the climber falls steadily.
            m_gravity = 8;
            ym = 0;
        }

        /// <summary>False once the climber has gone over the top (and is put on the roof); true while it is still on the wall.</summary>
        public bool IsOnTop()
        {
            if (upPos is null || downPos is null) return true;
            var a = Physics.Raycast(Transform.Position + MathX.Up * RayLift, MathX.Down, GroundProbe, GroundMask) ? 1 : 0;
            var fwd = Transform.Forward;
            var up = upPos.Position;
            if (!Physics.Raycast(up - fwd, fwd, out var head, TopProbe, ClimbMask) || Vector3.Distance(head.Point, up) > 1)
                a = a == 1 ? 2 : 1;
            var down = downPos.Position;
            if (Physics.Raycast(down - fwd, fwd, out var foot, TopProbe, ClimbMask) && a == 2 && Vector3.Distance(foot.Point, down) < 0.5f)
            {
                isClimb = false;
                m_animator?.SetBool("IsClimbing", false);
                m_animator?.Play("MoveBlend");
                if (controller is not null) controller.Enabled = true;
                if (freeClimb is not null) freeClimb.Enabled = false;
                Transform.Position += MathX.Up * TopOutLift + fwd * TopOutStep;
                return false;
            }
            return true;
        }

        /// <summary>Off the wall by a jump: the climb ends and the climber is pushed back from the wall.</summary>
        private void LeaveWall()
        {
            if (freeClimb is not null) freeClimb.Enabled = false;
            Transform.Position -= Transform.Forward * 3;
            isClimb = false;
            if (controller is not null) controller.Enabled = true;
        }
    }
}
