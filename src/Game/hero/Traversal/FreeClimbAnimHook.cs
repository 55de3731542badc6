using System.Numerics;
using Metroguard.Engine;

namespace Modularity
{
    /// <summary>
    /// Plants the climber's hands and feet on the wall by two-bone IK. Each half-step moves the
    /// hand and foot of one side to their rest places round the helper, pressed onto the wall; the
    /// targets are eased toward in the IK pass. Sits on the animator's object.
    /// </summary>
    public sealed class FreeClimbAnimHook : Behaviour
    {
        /// <summary>How far behind a limb's rest point the wall probe starts, and how far it reaches.</summary>
        public const float ProbeBack = 0.2f, ProbeLength = 1.5f;

        public Animator? anim;
        public IKSnapshot ikBase = new();
        public IKSnapshot current = new();
        public IKGoals goals = new();
        public float w_rh, w_rf, w_lh, w_lf;
        public Vector3 rh, lh, rf, lf;
        public Transform? h;
        public bool isMirror;
        public bool isLeft;
        public Vector3 prevMovDir;
        public float delta;
        public float lerpSpeed = 1;
        public float wallOffset = 0.05f;
        public List<IKStates> ikStates = new(4);

        // Limbs given a wall target since the climb began; a limb without one would reach for the origin.
        private readonly bool[] placed = new bool[4];

        /// <summary>One limb's smoothed target in the IK pass.</summary>
        public sealed class IKStates
        {
            public IKGoal goal;
            public Vector3 position;
            public float positionWeight;
            public bool isSet;
        }

        protected override void OnCreate()
        {
            // A copy of a template would share the template's plan objects: each live hook owns its own.
            current = new IKSnapshot();
            goals = new IKGoals();
        }

        protected override void OnEnable() => Array.Clear(placed);

        protected override void OnDisable()
        {
            // Off the wall the limbs go back to the clips.
            w_rh = w_rf = w_lh = w_lf = 0;
            for (var i = 0; i < ikStates.Count; i++) ikStates[i].isSet = false;
        }

        /// <summary>Plans the limb targets of a half-step toward <paramref name="origin"/> along <paramref name="moveDir"/>.</summary>
        public void CreatPositions(Vector3 origin, Vector3 moveDir, bool isMid)
        {
            delta = Time.DeltaTime;
            if (moveDir.Y != 0 && isMid) isMirror = !isMirror;
            if (isMid) UpdateGoals(prevMovDir);
            else
            {
                UpdateGoals(moveDir);
                prevMovDir = moveDir;
            }
            CopySnapshot(current, CreatSnapshot(origin));
            SetIKPosition(isMid, goals.lf, current.lf, IKGoal.LeftFoot);
            SetIKPosition(isMid, goals.rf, current.rf, IKGoal.RightFoot);
            SetIKPosition(isMid, goals.lh, current.lh, IKGoal.LeftHand);
            SetIKPosition(isMid, goals.rh, current.rh, IKGoal.RightHand);
            w_rh = w_rf = w_lh = w_lf = 1;
        }

        /// <summary>Which side leads: sideways the side moved toward, vertically alternating.</summary>
        public void UpdateGoals(Vector3 moveDir)
        {
            isLeft = moveDir.X <= 0;
            var flag = moveDir.X != 0 ? isLeft : (moveDir.Y < 0) ^ isMirror;
            goals.lh = goals.lf = flag;
            goals.rh = goals.rf = !flag;
        }

        /// <summary>The rest places of the four limbs round the helper, pressed onto the wall.</summary>
        public IKSnapshot CreatSnapshot(Vector3 o)
        {
            var s = new IKSnapshot
            {
                rh = GetPosActual(LocalToWorld(ikBase.rh)),
                lh = GetPosActual(LocalToWorld(ikBase.lh)),
                lf = GetPosActual(LocalToWorld(ikBase.lf)),
                rf = GetPosActual(LocalToWorld(ikBase.rf)),
            };
            return s;
        }

        public Vector3 LocalToWorld(Vector3 p)
        {
            if (h is null || !h.IsAlive) return p;
            return h.Position + p.X * h.Right + p.Y * h.Up + p.Z * h.Forward;
        }

        /// <summary>The wall point in front of <paramref name="o"/>, <see cref="wallOffset"/> off it; <paramref name="o"/> when there is no wall.</summary>
        public Vector3 GetPosActual(Vector3 o)
        {
            if (h is null || !h.IsAlive) return o;
            var from = o - h.Forward * ProbeBack;
            return Physics.Raycast(from, h.Forward, out var hit, ProbeLength, FreeClimb.WallMask)
                ? hit.Point + hit.Normal * wallOffset
                : o;
        }

        public static void CopySnapshot(IKSnapshot to, IKSnapshot from)
        {
            to.rh = from.rh;
            to.lh = from.lh;
            to.lf = from.lf;
            to.rf = from.rf;
        }

        /// <summary>
        /// Moves the limb's target when it is this half's to move: flagged limbs in the first half,
        /// the others in the second. On the first plan of a climb every limb gets its place.
        /// </summary>
        public void SetIKPosition(bool isMid, bool isTrue, Vector3 pos, IKGoal goal)
        {
            var g = (int)goal & 3;
            if (isMid != isTrue && placed[g]) return;
            placed[g] = true;
            UpdateIKPosition(goal, GetPosActual(pos));
        }

        public void UpdateIKPosition(IKGoal goal, Vector3 pos)
        {
            switch (goal)
            {
                case IKGoal.LeftFoot: lf = pos; break;
                case IKGoal.RightFoot: rf = pos; break;
                case IKGoal.LeftHand: lh = pos; break;
                case IKGoal.RightHand: rh = pos; break;
            }
        }

        public void UpdateIKWeight(IKGoal goal, float w)
        {
            switch (goal)
            {
                case IKGoal.LeftFoot: w_lf = w; break;
                case IKGoal.RightFoot: w_rf = w; break;
                case IKGoal.LeftHand: w_lh = w; break;
                case IKGoal.RightHand: w_rh = w; break;
            }
        }

        protected override void OnAnimatorIK(int layer)
        {
            delta = Time.DeltaTime;
            SetIKPos(IKGoal.LeftFoot, lf, w_lf);
            SetIKPos(IKGoal.LeftHand, lh, w_lh);
            SetIKPos(IKGoal.RightFoot, rf, w_rf);
            SetIKPos(IKGoal.RightHand, rh, w_rh);
        }

        /// <summary>Eases the limb's smoothed target toward <paramref name="tp"/> and hands it to the animator.</summary>
        public void SetIKPos(IKGoal goal, Vector3 tp, float w)
        {
            var st = GetIKStates(goal);
            if (st is null)
            {
                st = new IKStates { goal = goal };
                ikStates.Add(st);
            }
            if (w == 0) st.isSet = false;
            if (!st.isSet)
            {
                st.position = GoalToBodyBones(goal) is { } bone ? bone.Position : tp;
                st.isSet = true;
            }
            st.positionWeight = w;
            st.position = Vector3.Lerp(st.position, tp, MathX.Clamp01(delta * lerpSpeed));
            if (anim is null || !anim.IsAlive) return;
            anim.SetIKPositionWeight(goal, w);
            anim.SetIKPosition(goal, st.position);
        }

        public IKStates? GetIKStates(IKGoal goal)
        {
            for (var i = 0; i < ikStates.Count; i++)
                if (ikStates[i].goal == goal) return ikStates[i];
            return null;
        }

        /// <summary>The rig's bone at the end of the limb.</summary>
        public Transform? GoalToBodyBones(IKGoal goal) => anim?.GetBoneTransform(goal switch
        {
            IKGoal.LeftFoot => HumanBone.LeftFoot,
            IKGoal.RightFoot => HumanBone.RightFoot,
            IKGoal.LeftHand => HumanBone.LeftHand,
            _ => HumanBone.RightHand,
        });

        /// <summary>Animation event: logs the limb index.</summary>
        public void SwichIK(int indexIK) => Log.Info($"SwichIK {indexIK}");

        /// <summary>Animation event; nothing to do.</summary>
        public void SetClmbUpWeight(bool isLfRf) { }
    }
}
