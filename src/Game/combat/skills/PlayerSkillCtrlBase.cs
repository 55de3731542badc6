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
    public class PlayerSkillCtrlBase : Behaviour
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

        /// <summary>What the fire routine is doing now (reported in state dumps).</summary>
        public string Mode => "idle";

        // ---- primary fire ----

        public void OnPutingFireOn() { }

        public void OnPutingFireOff() => projectileActor?.FireEnd();

        public IEnumerator IsFit()
        {
            yield break;
        }

        public void FireCallBack() { }

        // ---- secondary weapon ----

        public void OnFeiDanSkill() => StartRoutine(RocketFly());

        public void RocketStart() => StartRoutine(RocketFly());

        public void RocketStart2() => StartRoutine(RocketFly2());

        public IEnumerator RocketFly()
        {
            yield break;
        }

        public IEnumerator RocketFly2()
        {
            yield break;
        }

        public void OnBigSkill() { }

        public void ComPanionPlane() => StartRoutine(InnitPlane(0));

        public void InitPlane(int transPI) => StartRoutine(InnitPlane(transPI));

        public void InitAllPlane() { }

        public IEnumerator InnitPlane(int transPI)
        {
            yield break;
        }

        public IEnumerator InitComPantRebort()
        {
            yield break;
        }

        public void InitCompanionPos() { }

        public static void ChangeLayer(Transform transform, int layer) { }

        // ---- gift skills ----

        public void OnGiftSuperPower() { }

        public void GiftSuperPowerExcit() { }

        public IEnumerator OnGiftSuperPowerLose(int i)
        {
            yield break;
        }

        public void OnWuDiBtnClick() { }

        public IEnumerator FreewuDiTimeTime()
        {
            yield break;
        }

        public SceneObject? FallDown() => null;

        public void OnGiftAirburstBomb() { }

        public void ThrowYuanQiDan() { }

        public IEnumerator ThrowYuanQiDanT(float t)
        {
            yield break;
        }

        public void OnGiftRecower() { }

        public void InitDarkHole() { }

        public void InitSuperLayzerSkill() { }

        public void OnLayZerClick() { }

        public void OnFitGroundClick() { }

        public IEnumerator FitGround()
        {
            yield break;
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
