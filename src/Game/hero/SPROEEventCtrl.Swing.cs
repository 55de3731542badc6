using System.Collections;
using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.World;

namespace Modularity
{
    // The line swing: aim through the screen centre, wind up, fly the anchor out, pull the
    // climber to it at a constant speed, and catch the wall on arrival.
    public sealed partial class SPROEEventCtrl
    {
        public const string AnchorTemplate = "PreFabs/LineZhuSi_0";
        public const string WireName = "Wire";
        /// <summary>How far the camera's line probe reaches, and the nearest point worth a swing.</summary>
        public const float AimRange = 50f, MinSwing = 5f;
        public const float PressCooldown = 0.4f;
        /// <summary>The anchor's flight time and how far above the aimed point it sticks.</summary>
        public const float AnchorFlight = 0.3f, AnchorAbove = 2f;
        /// <summary>Pull speed in units a second, and how far short of the aimed point it stops.</summary>
        public const float PullSpeed = 20f, StopShort = 0.35f;
        /// <summary>The camera's distance while a line is out, and after.</summary>
        public const float SwingCameraDistance = 20.33f, CameraDistance = 4.59f;
        /// <summary>Ground further below than this at arrival leaves the climber hanging.</summary>
        public const float HangAbove = 1f;

        /// <summary>Share of the line's sag left once the anchor holds and the pull draws it taut.</summary>
        public const float TautShare = 0.15f;

        private SceneObject? wireObj;
        private Wire? wire;
        private float sag = float.NaN;
        private bool lineOut;
        private IEnumerator? cooldown;

        private SceneObject? WireObject
        {
            get
            {
                if (wireObj is null || !wireObj.IsAlive)
                {
                    wireObj = Transform.FindDeep(WireName)?.SceneObject;
                    wire = wireObj?.GetComponent<Wire>();
                }
                return wireObj;
            }
        }

        /// <summary>The line button (and K): aim and wind up. A press within 0.4 s of the last is ignored.</summary>
        public void IsFlyOnclick()
        {
            if (!isCountinue) return;
            isCountinue = false;
            StartRoutine(cooldown = WaitSecound());
            outPos = Vector3.Zero;
            CenterPointHit();
            if (outPos == Vector3.Zero || Vector3.Distance(outPos, Transform.Position) < MinSwing) return;
            var anim = m_animator;
            if (anim is not null)
            {
                var state = anim.GetCurrentStateInfo(0);
                if (state.IsName("Base Layer.IdleBlend") || state.IsName("Base Layer.MoveBlend"))
                {
                    anim.SetBool("Jump", false);
                    anim.SetBool("Fit", false);
                    anim.SetBool("IsFlying", true);
                    anim.SetInteger("FitIndex", 0);
                    FaceCenterPoint();
                }
            }
            play ??= GameManager.Instance;
            if (play.isFlyStart) WireObject?.SetActive(false);
            play.isFlyStart = true;
        }

        /// <summary>The point on a climbable surface at the screen centre, 5 to 50 units off; zero when there is none.</summary>
        public void CenterPointHit()
        {
            var cam = Camera.Main;
            if (cam is null) return;
            var ray = cam.ScreenPointToRay(new Vector3(Screen.Width / 2, Screen.Height / 2, 0));
            // A line never carries the climber past the world's edge.
            if (Physics.Raycast(ray, out var hit, AimRange, 1 << GameLayers.Climbable) && Vector3.Distance(hit.Point, Transform.Position) > MinSwing
                && (WorldEdge.Current?.Contains(hit.Point) ?? true))
                outPos = hit.Point;
            else outPos = Vector3.Zero;
            Log.Info($"line aim {outPos}");
        }

        /// <summary>The press cooldown. A press that wound nothing up (say, during an attack) lets go of the swing flag here.</summary>
        public IEnumerator WaitSecound()
        {
            yield return Wait.Seconds(PressCooldown);
            isCountinue = true;
            cooldown = null;
            if (play is not null && play.isFlyStart && !lineOut && !(m_animator?.GetBool("IsFlying") ?? false))
                play.isFlyStart = false;
        }

        /// <summary>Animation event of the wind-up: the line goes out.</summary>
        public void IsFlyStart() => OnZhuSiBtnClick();

        /// <summary>Launches the anchor at <see cref="outPos"/>; the pull follows its flight.</summary>
        public void OnZhuSiBtnClick()
        {
            Log.Info("Start秋千");
            SetCameraDistance(SwingCameraDistance);
            var wireChild = WireObject;
            if (wireChild is not null && wireChild.ActiveSelf) return;
            // An earlier swing's tweens stop where they are (killed rather than left paused for good).
            tw1?.Kill();
            tw2?.Kill();
            move?.Kill();
            if (go is not null && go.IsAlive) SceneObject.Destroy(go);
            var template = Resources.Load<SceneObject>(AnchorTemplate);
            if (template is null)
            {
                Log.Warning($"{AnchorTemplate}: no such template; the line stays in");
                EndSwing();
                return;
            }
            go = SceneObject.Instantiate(template);
            CameraSteering.FaceFlat(Transform, outPos - Transform.Position);
            wireChild?.SetActive(true);
            var hand = wire?.startPos ?? Transform;
            if (wire is not null)
            {
                wire.endPos = go.Transform;
                // The line sags as it flies out (its own bow), and is drawn taut by the pull.
                if (float.IsNaN(sag)) sag = wire.offset;
                wire.offset = sag;
            }
            go.Transform.Position = hand.Position;
            if (outPos != hand.Position) go.Transform.LookAt(outPos);
            go.SetActive(true);
            lineOut = true;
            tw1 = move = go.Transform.TweenMove(outPos + MathX.Up * AnchorAbove, AnchorFlight).OnComplete(Pull);
            FaceCenterPoint();
        }

        /// <summary>Does nothing.</summary>
        public void GetFaXian() { }

        private void Pull()
        {
            var here = Transform.Position;
            var goal = outPos - MathX.ClampMagnitude(outPos - here, StopShort);
            var seconds = Vector3.Distance(here, outPos) / PullSpeed;
            if (wire is not null && !float.IsNaN(sag)) wire.offset = sag * TautShare;
            tw2 = Transform.TweenMove(goal, seconds).SetEase(Ease.Linear).OnComplete(Arrive);
        }

        private void Arrive()
        {
            if (go is not null && go.IsAlive)
            {
                go.SetActive(false);
                SceneObject.Destroy(go);
            }
            go = null;
            EndSwing();
            var origin = Transform.Position + MathX.Up * RayLift;
            if (Physics.Raycast(origin, MathX.Down, out var ground, GroundProbe, GroundMask) && ground.Distance - RayLift > HangAbove)
                freeClimb?.Tick(Vector2.Zero);
            if (m_animator is not null) m_animator.Speed = 1;
            // Catch a wall at once rather than after a frame's fall, so the catch height does not
            // depend on the frame rate.
            if (!isClimb) CheckClimb();
        }

        private void EndSwing()
        {
            lineOut = false;
            if (play is not null) play.isFlyStart = false;
            WireObject?.SetActive(false);
            m_animator?.SetBool("IsFlying", false);
            SetCameraDistance(CameraDistance);
        }

        private static void SetCameraDistance(float d)
        {
            if (Camera.Main?.GetComponent<CameraFollow>() is { } follow) follow.distance = d;
        }

        /// <summary>
        /// Turns (yaw only) the way the camera looks through its "centerPoint". That point is the
        /// orbit centre at the hero itself, so the bearing from the hero to it would be undefined.
        /// </summary>
        private void FaceCenterPoint()
        {
            var cam = Camera.Main?.Transform;
            if (cam?.Find("centerPoint") is { } c) CameraSteering.FaceFlat(Transform, c.Position - cam.Position);
        }
    }
}
