using System.Collections;
using System.Numerics;
using AudioSpace;
using Metroguard.Engine;

namespace Modularity
{
    /// <summary>
    /// The strong man's actions: the punch-and-kick combo against the nearest registered foe or car,
    /// picking up, carrying and throwing objects, getting into and out of cars, ramming while
    /// invincible, and the skill buttons passed on to the skill controller.
    /// </summary>
    public sealed class BrakkEventCtrl : Behaviour
    {
        public enum FitType
        {
            持有道具 = 0,
            出拳 = 1,
            出脚 = 2,
        }

        /// <summary>Reach of a strike at a foe with fists, and when swinging a carried object.</summary>
        public const float FistReach = 3, CarriedReach = 6;
        /// <summary>Reach of a strike at a car with fists, and when swinging a carried object.</summary>
        public const float FistCarReach = 4, CarriedCarReach = 8;
        /// <summary>Ticks of the combo window; one every <see cref="ComboTick"/> seconds since the last press.</summary>
        public const int ComboTicks = 5;
        public const float ComboTick = 0.2f;
        public const int RamDamage = 1000;
        /// <summary>A thrown object is solid again after this long and gone <see cref="ThrowLife"/> later.</summary>
        public const float ThrowSolidAfter = 0.2f, ThrowLife = 1.2f;
        public const string EnterDriveName = "EnterDrive";
        public const string DoorName = "Door";
        /// <summary>Animator layer that holds the arms up while an object is carried.</summary>
        public const int CarryLayer = 3;
        /// <summary>How fast the chase view follows the car's heading (per second).</summary>
        public const float ChaseTurn = 3;

        public Transform? mainUITrans;
        public Transform? cameraDriveTrans;
        public FitType fitType = FitType.出拳;
        public int fitIndex;
        public bool isNextFit;
        public int isFit;
        public int attackIdamage = 30;
        public BrakkAnimCtrl? brakkAnimCtrl;
        public SceneObject? enemy, car;
        public SceneObject[] fireFX = [];
        public SceneObject[] lightFX = [];
        public HoldGameObject? holdGameObject;
        public Transform? catchTargetPos;
        public float catchTargetTime = 0.3f;

        private Gamemanager? world;
        private Routine? nextFit;
        // Contacts per collider: the hero's capsule and its grab trigger can both touch one collider.
        private readonly Dictionary<Collider, int> contacts = new();
        private DrivableCar? driven;
        private Joystick? stick;
        private Action<Vector2>? onStick;
        private int driveKeyFrame = -1;

        protected override void OnStart()
        {
            world = Gamemanager.Instance;
            brakkAnimCtrl ??= GetComponent<BrakkAnimCtrl>();
            holdGameObject ??= Transform.Find("CatchCube")?.SceneObject.GetComponent<HoldGameObject>();
            catchTargetPos ??= Transform.Find("catchTargetPos");
            stick = SceneObject.Find("JoystickMove")?.GetComponent<Joystick>();
            SkinEffects();
        }

        protected override void OnDisable()
        {
            // Routines stop with the object: the combo window is closed.
            nextFit = null;
            isNextFit = false;
            isFit = 0;
            contacts.Clear();
        }

        protected override void OnUpdate()
        {
            IdleChange();
            var keys = ControlBindings.Current;
            var input = Runtime.Current.Input;
            if (input.GetKeyDown(keys.Attack)) OnFitClick();
            if (input.GetKeyDown(keys.Grab))
            {
                if (holdGameObject?.HasGrabable is not null) OnThrowBtnClick();
                else OnCatchBtnClick();
            }
            // The key that got out this frame does not get straight back in.
            if (input.GetKeyDown(keys.Drive) && Time.FrameCount != driveKeyFrame && world?.driveCar is not null && !world.isDriving) OnDriveBtnClick();
        }

        /// <summary>The look's effects: flames for skin 1, lights for skin 3, by the body texture in use.</summary>
        private void SkinEffects()
        {
            var vars = GameManager.Instance.manager;
            var texture = vars?.playerInfo.nowUseMarital;
            if (string.IsNullOrEmpty(texture)) return;
            if (Transform.Find("default040")?.SceneObject.GetComponent<MeshRenderer>() is { SharedMaterial: { } m } r)
            {
                var tex = Runtime.Current.Resources.Load<Texture2D>(texture);
                if (tex is not null) r.SharedMaterial = new Material(m) { MainTexture = tex };
            }
            var skins = vars!.playerInfo.skinInfos;
            var fire = skins.Length > 1 && skins[1].spriteMaritalTexture == texture;
            var light = skins.Length > 3 && skins[3].spriteMaritalTexture == texture;
            foreach (var o in fireFX) if (o is not null && o.IsAlive) o.SetActive(fire);
            foreach (var o in lightFX) if (o is not null && o.IsAlive) o.SetActive(light);
        }

        // ---- combo ----

        /// <summary>The attack button: starts or continues the combo.</summary>
        public void OnFitClick()
        {
            var anim = brakkAnimCtrl;
            switch (fitType)
            {
                case FitType.持有道具:
                    anim?.SetAnim("FitType", 2);
                    if (holdGameObject?.HasGrabable is { } held)
                    {
                        if (held.GetComponent<ArticalTag>() is { } tag) tag.isFit = true;
                        Log.Info(held.Name);
                    }
                    break;
                case FitType.出拳:
                    anim?.SetAnim("FitType", 1);
                    break;
                case FitType.出脚:
                    anim?.SetAnim("FitType", 3);
                    break;
            }
            isFit = 0;
            fitIndex++;
            anim?.SetAnim("FitIndex", 3);
            if (nextFit is null || !nextFit.IsRunning) nextFit = StartRoutine(NextFit());
        }

        /// <summary>The combo window: closes <see cref="ComboTicks"/> ticks after the last press.</summary>
        public IEnumerator NextFit()
        {
            isNextFit = true;
            var tick = Wait.Seconds(ComboTick);
            while (true)
            {
                yield return tick;
                isFit++;
                if (isFit < ComboTicks) continue;
                isFit = 0;
                var anim = brakkAnimCtrl;
                anim?.SetAnim("Speed", 0f);
                anim?.SetAnim("FitType", 0);
                anim?.SetAnim("FitIndex", 0);
                isNextFit = false;
                anim?.SetAnim("BeAttack", false);
                yield break;
            }
        }

        /// <summary>Animation event: the hit frame of a strike.</summary>
        public void OnFit()
        {
            AttackEnemy();
            Log.Info("玩家发动一次攻击");
        }

        /// <summary>Animation event: the end of one strike.</summary>
        public void FitEnd(int fitIndex)
        {
            if (holdGameObject?.HasGrabable is { } held && held.GetComponent<ArticalTag>() is { } tag) tag.isFit = false;
            if (!isNextFit) return;
            brakkAnimCtrl?.SetAnim("FitType", 0);
            brakkAnimCtrl?.SetAnim("FitIndex", 0);
        }

        public void ExcitFit() { }

        public void AttackEnemy()
        {
            var reach = fitType == FitType.持有道具 ? CarriedReach : FistReach;
            var list = world?.enemyList;
            if (list is { Count: > 0 } && list[0] is { } first && first.IsAlive
                && Vector3.Distance(first.Transform.Position, Transform.Position) < reach)
            {
                AudioManager.Instance.AudioPlayerEffect(SoundType.攻击);
                enemy = first;
                TurnTo(first.Transform.Position, 0.2f);
                HitProtocol.Attack(first, attackIdamage);
                return;
            }
            AttackCar();
        }

        public void AttackCar()
        {
            var reach = fitType == FitType.持有道具 ? CarriedCarReach : FistCarReach;
            var list = world?.carList;
            if (list is not { Count: > 0 } || list[0] is not { } first || !first.IsAlive) return;
            if (Vector3.Distance(first.Transform.Position, Transform.Position) >= reach) return;
            car = first;
            TurnTo(first.Transform.Position, 0.2f);
            HitProtocol.Attack(first, attackIdamage);
            AudioManager.Instance.AudioPlayerEffect(SoundType.攻击);
        }

        public void IdleChange()
        {
            brakkAnimCtrl?.SetLayerWeight(CarryLayer, holdGameObject?.HasGrabable is not null ? 1 : 0);
            if (fitType == FitType.持有道具)
            {
                IdleChange(1);
                return;
            }
            var near = enemy is not null && enemy.IsAlive && Vector3.Distance(enemy.Transform.Position, Transform.Position) < 2;
            IdleChange(near ? 0 : 2);
        }

        public void IdleChange(float idleType) => brakkAnimCtrl?.SetAnim("IdleType", idleType);

        // ---- pick up and throw ----

        /// <summary>The catch button.</summary>
        public void OnCatchBtnClick() => brakkAnimCtrl?.SetAnim("Pick");

        /// <summary>Animation event of the pick-up: takes the object in reach into the hands.</summary>
        public void OnPick()
        {
            fitType = FitType.持有道具;
            var hold = holdGameObject;
            if (hold?.BeGrabable is not { } obj || !obj.IsAlive) return;
            hold.HasGrabable = obj;
            hold.BeGrabable = null;
            var tag = obj.GetComponent<ArticalTag>();
            if (tag is not null) tag.isGrabable = false;
            if (tag is not null && tag.articalType == ArticlesType.坦克炮口)
                HitProtocol.Send(obj.Transform.Parent?.SceneObject, HitProtocol.BeAttackTerminates);
            // Held still in the hands: a loose body would fall out of them.
            if (obj.GetComponent<RigidBody>() is { } rb)
            {
                rb.Velocity = Vector3.Zero;
                rb.Constraints = RigidBodyConstraints.FreezeAll;
            }
            var off = tag?.catchPosOff ?? Vector3.Zero;
            obj.Transform.SetParent(catchTargetPos ?? Transform);
            obj.Transform.LocalPosition = off;
            obj.Transform.TweenLocalMove(off, catchTargetTime).SetEase(Ease.Linear).OnComplete(() =>
            {
                if (tag is not null && tag.IsAlive) tag.InitPos();
            });
        }

        /// <summary>The throw button.</summary>
        public void OnThrowBtnClick() => brakkAnimCtrl?.SetAnim("PickDown");

        /// <summary>Animation event of the throw: lets the carried object fly, dangerous until it is removed.</summary>
        public void Throw()
        {
            fitType = FitType.出拳;
            Log.Info("扔掉物体");
            var hold = holdGameObject;
            var obj = hold?.HasGrabable;
            if (hold is not null) hold.HasGrabable = null;
            if (obj is null || !obj.IsAlive) return;
            obj.Transform.SetParent(null);
            var collider = obj.GetComponent<Collider>();
            if (collider is not null) collider.IsTrigger = true;
            if (obj.GetComponent<ArticalTag>() is { } tag) tag.isFit = true;
            obj.Transform.TweenScale(Vector3.One, ThrowSolidAfter).OnComplete(() =>
            {
                if (!obj.IsAlive) return;
                if (collider is not null && collider.IsAlive) collider.IsTrigger = false;
                SceneObject.Destroy(obj, ThrowLife);
            });
            obj.Transform.Position = Transform.Position + Transform.Forward + Transform.Up;
            if (obj.GetComponent<RigidBody>() is { } rb)
            {
                rb.Constraints = RigidBodyConstraints.None;
                rb.AddForce(Transform.Forward * 1500 + Transform.Up * 500);
            }
        }

        // ---- cars ----

        protected override void OnTriggerEnter(Collider other)
        {
            contacts.TryGetValue(other, out var n);
            contacts[other] = n + 1;
            if (n > 0) return;
            if (world is not null && world.wuDiTime && HitProtocol.IsEnemyOrCar(other.SceneObject))
                HitProtocol.Attack(other.SceneObject, RamDamage);
            if (!IsDoor(other)) return;
            SetEnterDrive(true);
            var carObj = other.Transform.Parent?.SceneObject;
            if (world is not null) world.driveCar = carObj;
            HitProtocol.Send(carObj, HitProtocol.StopCar);
        }

        protected override void OnTriggerExit(Collider other)
        {
            if (!contacts.TryGetValue(other, out var n)) return;
            if (n > 1)
            {
                contacts[other] = n - 1;
                return;
            }
            contacts.Remove(other);
            if (!IsDoor(other)) return;
            SetEnterDrive(false);
            var carObj = other.Transform.Parent?.SceneObject;
            if (world is not null && ReferenceEquals(world.driveCar, carObj)) world.driveCar = null;
            HitProtocol.Send(carObj, HitProtocol.ReStart);
        }

        private static bool IsDoor(Collider c) => c.Tag == HitProtocol.TagCar && c.SceneObject.Name == DoorName;

        // The HUD may keep its get-in button inside a panel.
        private void SetEnterDrive(bool on) => mainUITrans?.FindDeep(EnterDriveName)?.SceneObject.SetActive(on);

        /// <summary>The get-in button: the hero gets into the car at the door and drives it.</summary>
        public void OnDriveBtnClick()
        {
            var w = world ?? Gamemanager.Instance;
            var carObj = w.driveCar;
            if (carObj is null || !carObj.IsAlive || w.isDriving) return;
            var drive = carObj.GetComponent<DrivableCar>();
            if (drive is null)
            {
                Log.Warning($"{carObj.Name}: no {nameof(DrivableCar)} to drive");
                return;
            }
            w.isDriving = true;
            Transform.TweenMove(drive.DoorPosition, 0.2f);
            drive.Enabled = true;
            drive.ReadKeys = true;
            driven = drive;
            FollowWithCamera(drive.FollowTarget);
            driveKeyFrame = Time.FrameCount;
            if (stick is not null)
            {
                onStick ??= DriveInput;
                stick.OnValueChanged.AddListener(onStick);
            }
            SceneObject.SetActive(false);
        }

        /// <summary>The get-out button: the hero steps out at the door and the car stops.</summary>
        public void OnDriveExcitBtnClick()
        {
            var w = world ?? Gamemanager.Instance;
            var drive = driven;
            if (drive is null || !w.isDriving) return;
            driven = null;
            if (stick is not null && onStick is not null) stick.OnValueChanged.RemoveListener(onStick);
            drive.ReadKeys = false;
            if (drive.IsAlive) drive.Enabled = false;
            w.isDriving = false;
            SceneObject.SetActive(true);
            // Beside the car, not inside its body.
            var at = drive.IsAlive ? drive.DoorPosition : Transform.Position;
            at.Y = drive.IsAlive ? drive.Transform.Position.Y : at.Y;
            Transform.TweenMove(at, 0.2f);
            FollowWithCamera(Transform);
        }

        /// <summary>While driving the hero is switched off: the stick (fed by the move keys) steers the car, and the drive key gets out.</summary>
        private void DriveInput(Vector2 v)
        {
            var drive = driven;
            if (drive is null) return;
            if (drive.IsAlive)
            {
                drive.Steer = v;
                // The chase view swings round behind the car as it turns.
                if (Rig() is { } follow)
                {
                    follow.rotateY = MathX.LerpAngle(follow.rotateY, drive.Transform.EulerAngles.Y, ChaseTurn * Time.DeltaTime);
                    follow.CameraRotate(Vector2.Zero);
                }
            }
            if (Time.FrameCount == driveKeyFrame || !Runtime.Current.Input.GetKeyDown(ControlBindings.Current.Drive)) return;
            driveKeyFrame = Time.FrameCount;
            OnDriveExcitBtnClick();
        }

        /// <summary>The orbit rig's follow target: the car while driving, the hero otherwise.</summary>
        private void FollowWithCamera(Transform target)
        {
            if (Rig() is not { } follow) return;
            follow.hero = target;
            if (driven is null) return;
            // Getting in: the view starts behind the car.
            follow.rotateY = driven.Transform.EulerAngles.Y;
            follow.CameraRotate(Vector2.Zero);
        }

        private CamrigFloowTarget? Rig() => cameraDriveTrans?.SceneObject.GetComponent<CamrigFloowTarget>();

        /// <summary>Turns (yaw only) toward <paramref name="point"/> over <paramref name="time"/> seconds, linear.</summary>
        private void TurnTo(Vector3 point, float time)
        {
            var d = point - Transform.Position;
            d.Y = 0;
            if (d.LengthSquared() < 1e-8f) return;
            var yaw = MathX.ToEuler(MathX.LookRotation(Vector3.Normalize(d))).Y;
            Transform.TweenRotate(new Vector3(0, yaw, 0), time).SetEase(Ease.Linear);
        }

        // ---- skill buttons ----

        public void OnWuDiBtnClick() => Skills()?.OnWuDiBtnClick();

        public void OnLayZerClick() => Skills()?.OnLayZerClick();

        public void OnFitGroundClick() => Skills()?.OnFitGroundClick();

        public void OnDarkHoleClick() => Skills()?.InitDarkHole();

        private PlayerSkillCtrlBase? Skills() => GetComponent<PlayerSkillCtrlBase>();
    }
}
