using System.Collections;
using System.Numerics;
using AudioSpace;
using Metroguard.Engine;

namespace Modularity
{
    /// <summary>
    /// A hero's ranged attack and skills: the primary fire (gatling or laser burst), the secondary
    /// weapon (rockets or companions), the gift skills and the flags that lock fire while a skill plays.
    /// Reads no input; the action controllers, the movement controller and the HUD call it.
    /// </summary>
    public partial class PlayerSkillCtrlBase : Behaviour
    {
        [Serializable]
        public sealed class GiftSkillInfo
        {
            public string giftSkillName = "";
            public GiftSkillType skillType;
            public SceneObject? skillObject;
            public Transform? skillInitTrans;
        }

        [Serializable]
        public sealed class RocketClass
        {
            public Transform[] rocketMovePosList = [];
            public SceneObject? rocket;
            public float rocktFireTime;
        }

        [Serializable]
        public sealed class RebortClass
        {
            public Transform[] rebortMovePosList = [];
            public SceneObject[] rebort = [];
            public SceneObject[] fireList = [];
            public Transform[] liaoJi = [];
            public List<SceneObject> rebortList = new();
            public CompanionPlaneCtrl? planeCtrl;
            public LiaoJiTrans[] liaoJiTrans = [];
            public Transform? rebortBornGroup;
        }

        [Serializable]
        public struct LiaoJiTrans
        {
            public Transform? liaoJiTran;
            public bool isInit;
        }

        public const float GatlingInterval = 0.1f;
        public const float LaserShotInterval = 0.1f;
        public const int LaserShots = 3;
        public const float LaserRest = 0.75f;
        public const int LaserKindOffset = 17;
        public const float GateRetry = 1f;
        public const int SuperPowerLevel = 2;
        public const string BigSkillChild = "大招";

        public SceneObject? target;
        public bool isJiateLinFit;
        public bool isFiring;
        public projectileActor? projectileActor;
        public NormalSkillType normalSkillType;
        public SpecialSkillType specialSkillType;
        public bool isFit;
        public bool lockFit;
        public int fitDefault;
        public int fitlayzerDefault = 20;
        public int fitLV;
        public int fitPowerTotal;
        public RocketClass rocletInfo = new();
        public bool isRocket;
        public SceneObject? feidan;
        public bool isRocket2 = true;
        public RebortClass rebortClass = new();
        public Vector3 posSetr = Vector3.Zero;
        public bool initPlane;
        public float waitTime;
        public GiftSkillInfo[] giftSkillInfo = [];
        public GiftSkillInfo? superPowerSkillInfo;
        public float onGiftSuperPower = 10;
        public float onGiftSuperPowerWait = 10;
        public int fitPower = 10;
        public GiftSkillInfo? nengliangdanSkillInfo;
        public float nengliangdanIscale = 1;
        public float nengliangdanIscaleTime = 0.5f;
        public float nengliangdanIIscale = 3;
        public float nengliangdanIIscaleTime = 0.5f;
        public SceneObject? yuanQidan;
        public Vector3 yuanQiDanPos = Vector3.Zero;
        public GiftSkillInfo? recoverSkillInfo;
        public GiftSkillInfo? blackHoleSkillInfo;
        public GiftSkillInfo? sperLayzerSkillInfo;
        public float layzerTime = 10;

        private static readonly WaitSeconds WaitShot = Wait.Seconds(GatlingInterval);
        private static readonly WaitSeconds WaitGate = Wait.Seconds(GateRetry);
        private static readonly WaitSeconds WaitLaserRest = Wait.Seconds(LaserRest);
        private static readonly WaitSeconds WaitOneSecond = Wait.Seconds(1f);

        private readonly List<SceneObject> disband = new();
        private Animator? heroAnimator;
        private string mode = "idle";

        /// <summary>What the fire routine is doing now: "idle", "gate", "gatling" or "laser" (reported in state dumps).</summary>
        public string Mode => isFit ? mode : "idle";

        /// <summary>
        /// True on a hero: starting registers it as the player and keeps its companion aircraft.
        /// False on the mech suit, whose controller serves the HUD's mech buttons while the hero
        /// stays the player and keeps its companions.
        /// </summary>
        public bool heroController = true;

        protected override void OnStart()
        {
            heroAnimator = GetComponentInChildren<Animator>();
            if (heroController) StartRoutine(InitComPantRebort());
            if (projectileActor is { } gun) gun.fitPower = fitDefault;
            fitPowerTotal = 0;
            if (heroController) Gamemanager.Instance.player = SceneObject;
        }

        protected override void OnLateUpdate()
        {
            var group = rebortClass.rebortBornGroup;
            if (group != null) group.Position = Transform.Position - posSetr;
        }

        // ---- primary fire ----

        /// <summary>Starts the fire routine; with rockets selected and not driving, a rocket salvo too.</summary>
        public void OnPutingFireOn()
        {
            StartRoutine(IsFit());
            if (specialSkillType == SpecialSkillType.火箭弹 && !GameManager.Instance.isDriving) StartRoutine(RocketFly());
        }

        public void OnPutingFireOff() => projectileActor?.FireEnd();

        /// <summary>
        /// One gatling shot or one laser burst. Only one runs at a time; a routine that finds another
        /// running (or the hero driving) waits 0.1 s and ends.
        /// </summary>
        public IEnumerator IsFit()
        {
            if (isFit || GameManager.Instance.isDriving)
            {
                yield return WaitShot;
                yield break;
            }
            isFit = true;
            mode = "gate";
            while (lockFit || !isFiring || Gamemanager.Instance.isLayzer) yield return WaitGate;

            target = GameManager.Instance.outPos;
            var gun = projectileActor;
            if (target != null && gun != null && target.TryGetComponent<ArticalTag>(out var tag))
                gun.Transform.LookAt(target.Transform.Position + tag.PosUIOff);

            if (normalSkillType == NormalSkillType.加特林)
            {
                mode = "gatling";
                PlaySound(SoundType.加特林, 2);
                if (gun != null)
                {
                    gun.bombType = fitLV;
                    // The damage is set before the shot leaves, so the first shot of a power-up counts too.
                    gun.fitPower = fitPowerTotal + fitDefault;
                    gun.FireStart();
                }
                yield return WaitShot;
                gun?.FireEnd();
                isFit = false;
                yield return WaitShot;
                yield break;
            }

            mode = "laser";
            for (var i = 0; i < LaserShots; i++)
            {
                PlaySound(SoundType.小激光, 3);
                if (gun != null)
                {
                    gun.fitPower = fitPowerTotal + fitDefault;
                    gun.FireStart();
                }
                yield return WaitShot;
            }
            gun?.FireEnd();
            yield return WaitLaserRest;
            // The laser kind for the next burst: the first burst after start-up keeps the gun's kind.
            if (gun != null) gun.bombType = fitLV + LaserKindOffset;
            isFit = false;
            yield return WaitShot;
        }

        public void FireCallBack() { }

        // ---- secondary weapon ----

        public void OnFeiDanSkill() => StartRoutine(RocketFly());

        public void RocketStart() => StartRoutine(RocketFly());

        public void RocketStart2() => StartRoutine(RocketFly2());

        /// <summary>Shows the hero's big-move child "大招".</summary>
        public void OnBigSkill()
        {
            var big = Transform.Find(BigSkillChild);
            if (big != null) big.SceneObject.SetActive(true);
        }

        public void ComPanionPlane() => StartRoutine(InnitPlane(0));

        public void InitPlane(int transPI) => StartRoutine(InnitPlane(transPI));

        /// <summary>
        /// Once a second for the component's life: with robots selected, tops the formation up (the
        /// whole formation at once after a disband); otherwise sends every companion "BeAttack" 100.
        /// </summary>
        public IEnumerator InitComPantRebort()
        {
            while (true)
            {
                if (specialSkillType == SpecialSkillType.机器人)
                {
                    if (waitTime == 1) InitAllPlane();
                    else ComPanionPlane();
                    waitTime = 5;
                }
                else
                {
                    // A copy: a companion leaves the list when it is destroyed.
                    disband.Clear();
                    disband.AddRange(Gamemanager.Instance.liaoJiList);
                    foreach (var plane in disband) HitProtocol.Attack(plane, 100);
                    disband.Clear();
                    waitTime = 1;
                }
                yield return WaitOneSecond;
            }
        }

        public void InitCompanionPos()
        {
            var player = Gamemanager.Instance.player;
            var group = rebortClass.rebortBornGroup;
            if (player != null && group != null) posSetr = player.Transform.Position - group.Position;
        }

        /// <summary>Sets <paramref name="layer"/> on the object of <paramref name="transform"/> and all its children.</summary>
        public static void ChangeLayer(Transform transform, int layer)
        {
            ArgumentNullException.ThrowIfNull(transform);
            transform.SceneObject.Layer = layer;
            for (var i = 0; i < transform.ChildCount; i++) ChangeLayer(transform.GetChild(i), layer);
        }

        // ---- gift skills ----

        /// <summary>Ten seconds of heavier shots with +<see cref="fitPower"/> damage, an aura and the invulnerability flag.</summary>
        public void OnGiftSuperPower()
        {
            PlaySound(SoundType.超级强化, 2);
            projectileActor?.FireEnd();
            Gamemanager.Instance.wuDi = true;
            onGiftSuperPowerWait = onGiftSuperPower;
            var i = GetGiftSkill(GiftSkillType.超级强化);
            if (i >= 0)
            {
                giftSkillInfo[i].skillObject?.SetActive(true);
                StartRoutine(OnGiftSuperPowerLose(i));
            }
            fitLV = SuperPowerLevel;
            fitPowerTotal = fitPower;
        }

        public void GiftSuperPowerExcit()
        {
            lockFit = false;
            heroAnimator?.SetInteger("GiftSkill", 0);
        }

        /// <summary>Counts the super power down a second at a time, then ends it.</summary>
        public IEnumerator OnGiftSuperPowerLose(int i)
        {
            while (onGiftSuperPowerWait > 0)
            {
                yield return WaitOneSecond;
                onGiftSuperPowerWait -= 1;
            }
            if (i >= 0 && i < giftSkillInfo.Length) giftSkillInfo[i].skillObject?.SetActive(false);
            fitLV = 0;
            fitPowerTotal = 0;
            Gamemanager.Instance.wuDi = false;
        }

        /// <summary>Ten seconds of the invincible sprint: a trail on the hero and a faster animator.</summary>
        public void OnWuDiBtnClick()
        {
            var i = GetGiftSkill(GiftSkillType.无敌加速跑);
            if (i >= 0 && giftSkillInfo[i].skillObject is { } fx)
            {
                var copy = Instantiate(fx, Transform);
                Destroy(copy, 10f);
            }
            PlaySound(SoundType.黑洞, -1);
            StartRoutine(FreewuDiTimeTime());
        }

        public IEnumerator FreewuDiTimeTime()
        {
            if (heroAnimator != null) heroAnimator.Speed = 2;
            Gamemanager.Instance.wuDiTime = true;
            yield return Wait.Seconds(10f);
            Gamemanager.Instance.wuDiTime = false;
            if (heroAnimator != null) heroAnimator.Speed = 1;
        }

        /// <summary>The landing shock: a ground effect at the entry's spawn point that lives 3 s. Returns it (or null without an entry).</summary>
        public SceneObject? FallDown()
        {
            var i = GetGiftSkill(GiftSkillType.捶地板);
            Log.Info("FallDown: landing shock");
            PlaySound(SoundType.坦克开炮, -1);
            if (i < 0 || giftSkillInfo[i].skillObject is not { } fx) return null;
            var copy = Instantiate(fx, Transform);
            if (giftSkillInfo[i].skillInitTrans is { } at) copy.Transform.Position = at.Position;
            copy.Transform.SetParent(null);
            copy.SetActive(true);
            Destroy(copy, 3f);
            return copy;
        }

        private static void PlaySound(SoundType sound, int channel)
        {
            var audio = AudioManager.Instance;
            if (audio == null) return;
            if (channel < 0) audio.AudioPlayerEffect(sound);
            else audio.AudioPlayerEffect(sound, channel);
        }

        /// <summary>Index of the first entry of <paramref name="giftSkillType"/>, or -1.</summary>
        public int GetGiftSkill(GiftSkillType giftSkillType)
        {
            for (var i = 0; i < giftSkillInfo.Length; i++)
                if (giftSkillInfo[i].skillType == giftSkillType) return i;
            return -1;
        }

        public IEnumerator Delay(float delayTime, Action callBack)
        {
            yield return Wait.Seconds(delayTime);
            callBack();
        }
    }
}
