using System.Collections;
using System.Numerics;
using Metroguard.Engine;

namespace Modularity
{
    /// <summary>
    /// The flyer's actions: vertical flight, take-off, landing and cruise; automatic fire while a
    /// target is locked, the thruster flames, turning with the laser, the gift-skill buttons and the
    /// play-time analytics event.
    /// </summary>
    public sealed class IRONEventCtrl : Behaviour
    {
        public const string PlayTimeEvent = "KVR游玩统计";
        public const string PlayTimeKey = "当前游玩关数";
        public const float PlayTimeStep = 20;

        public PlayerMoveCtrl? playerMoveCtrl;
        public IRONAnimCtrl? ironAnimCtrl;
        public int i = 1;
        public bool isTongJi;
        public float addSpeed;
        /// <summary>Thruster flames; the first two are on the hands.</summary>
        public SceneObject[] weiYan = [];
        /// <summary>Lock time needed before firing at a non-combatant.</summary>
        public float attackTimeDefcut = 1;
        public float attackTime;

        private GameManager? play;
        private PlayerSkillCtrlBase? skills;

        protected override void OnStart()
        {
            playerMoveCtrl = GetComponent<PlayerMoveCtrl>();
            ironAnimCtrl ??= GetComponent<IRONAnimCtrl>();
            skills = GetComponent<PlayerSkillCtrlBase>();
            play = GameManager.Instance;
            if (play.manager is { GameType: 2 }) StartRoutine(TaskSendMsg());
        }

        protected override void OnUpdate()
        {
            var gm = play ??= GameManager.Instance;
            var flying = playerMoveCtrl is { isFly: true };
            if (flying) Flames(0, true);
            if (gm.isLoackEnemy)
            {
                IsFire();
                if (skills is not null) skills.isFiring = true;
                Hands(false);
            }
            else
            {
                OffFire();
                if (skills is not null) skills.isFiring = false;
                Hands(true);
            }
            if (gm.isLayzer && Camera.Main is { } cam)
            {
                var c = cam.Transform;
                Face(c.Position + c.Forward * 100);
            }
            if (!flying) Flames(0, false);
        }

        private void Flames(int from, bool on)
        {
            for (var k = from; k < weiYan.Length; k++)
                if (weiYan[k] is { } o && o.IsAlive) o.SetActive(on);
        }

        private void Hands(bool on)
        {
            for (var k = 0; k < 2 && k < weiYan.Length; k++)
                if (weiYan[k] is { } o && o.IsAlive) o.SetActive(on);
        }

        /// <summary>Fires at the locked target: at once at a combatant, after <see cref="attackTimeDefcut"/> of lock at a non-combatant.</summary>
        public void IsFire()
        {
            var target = (play ??= GameManager.Instance).outPos;
            if (target is null || !target.IsAlive) return;
            if (target.GetComponent<ArticalTag>() is { enemyType: EnemyType.NPC }) attackTime += Time.DeltaTime;
            else attackTime = attackTimeDefcut;
            if (attackTime < attackTimeDefcut) return;
            ironAnimCtrl?.SetAnim("IsFit", true);
            Face(target.Transform.Position);
            skills?.OnPutingFireOn();
        }

        public void OffFire()
        {
            skills?.OnPutingFireOff();
            ironAnimCtrl?.SetAnim("IsFit", false);
            attackTime = 0;
        }

        /// <summary>Gift-skill buttons of the older HUD.</summary>
        public void GetSkilChange(GiftSkillType giftSkillType)
        {
            var s = skills ?? GetComponent<PlayerSkillCtrlBase>();
            switch (giftSkillType)
            {
                case GiftSkillType.超级强化:
                    s?.OnGiftSuperPower();
                    ironAnimCtrl?.SetAnim("GiftSkill", 2);
                    break;
                case GiftSkillType.元气弹:
                    s?.OnGiftAirburstBomb();
                    ironAnimCtrl?.SetAnim("GiftSkill", 1);
                    break;
                case GiftSkillType.超级激光: s?.InitSuperLayzerSkill(); break;
                case GiftSkillType.黑洞: s?.InitDarkHole(); break;
                case GiftSkillType.回血: s?.OnGiftRecower(); break;
            }
        }

        /// <summary>Animation event: a step of the walk.</summary>
        public void MoveAudio() => AudioManager.Instance.AudioPlayerEffect(AudioSpace.SoundType.移动脚步, 3);

        /// <summary>Story mode: counts play time in steps of <see cref="PlayTimeStep"/> seconds.</summary>
        public IEnumerator TaskSendMsg()
        {
            var step = Wait.Seconds(PlayTimeStep);
            while (true)
            {
                yield return step;
                i++;
            }
        }

        protected override void OnDestroyed() => SendPlayTime();

        protected override void OnAppPause(bool paused)
        {
            if (paused) SendPlayTime();
        }

        protected override void OnAppQuit() => SendPlayTime();

        /// <summary>The play-time event, once per hero.</summary>
        private void SendPlayTime()
        {
            if (isTongJi) return;
            isTongJi = true;
            Orvyn_ADS_GOOGLE.Instance.SendEvent(PlayTimeEvent, 1, new Dictionary<string, string> { [PlayTimeKey] = "摘要：" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) });
            Log.Info(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        public void isCanMoveDown() { }

        public void KeepFire() { }

        /// <summary>Turns (yaw only) toward <paramref name="point"/>.</summary>
        private void Face(Vector3 point)
        {
            var d = point - Transform.Position;
            d.Y = 0;
            if (d.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(Vector3.Normalize(d));
        }

        /// <summary>The up/down handle is held at <paramref name="move"/> (its vertical value).</summary>
        public void MoveVer(float move)
        {
            var ctrl = playerMoveCtrl;
            if (ctrl is null) return;
            if (addSpeed <= 7) addSpeed += Time.DeltaTime * (addSpeed * 1.1f + 5);
            if (!ctrl.isFly)
            {
                ctrl.OnFitFlyClick();
                Transform.TweenLocalMoveY(Transform.LocalPosition.Y + 1, 0.2f);
            }
            // Per call, not per second: the climb rate follows the frame rate.
            if (!ctrl.isFlyCruises) ctrl.controller?.Move(Transform.Up * move * addSpeed * 0.05f);
        }

        public void EndMoveVer() => addSpeed = 0;

        /// <summary>The fly button: lands when flying.</summary>
        public void ChangeMove()
        {
            var ctrl = playerMoveCtrl;
            if (ctrl is null || !ctrl.isFly) return;
            ctrl.OnCloseFlyClick();
            ctrl.isFlyCruises = false;
        }

        public void ChangeFlyCruises()
        {
            if (playerMoveCtrl is { } ctrl) ctrl.isFlyCruises = !ctrl.isFlyCruises;
        }

        public void OnFitFlyClick()
        {
            if (GameManager.Instance.isFlyStart) Transform.TweenLocalMoveY(Transform.LocalPosition.Y + 1, 0.2f);
        }
    }
}
