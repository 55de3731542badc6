/*
 * Turns HUD input into game actions and game events into HUD changes. Button clicks are forwarded
 * by method name to the current player, while the joystick's vertical axis drives the flyer
 * through eventIRONCtrl. Widget listeners are attached in OnCreate and EventCenter ones in
 * OnStart; OnDestroyed detaches the EventCenter and joystick ones.
 */
using System.Globalization;
using System.Numerics;
using Metroguard.Engine;

namespace Modularity
{
    /// <summary>
    /// The smaller main panel of the newer code: catch, throw and punch, and the flyer's up/down
    /// handle with its flying / landed look.
    /// </summary>
    public sealed class MainUI : BasePanel
    {
        public Button? catchBtn, throwBtn, fitBtn;
        public PlayerCtrl? playerCtrl;
        public IRONEventCtrl? eventIRONCtrl;
        public Joystick? joystick;
        public Sprite? isFlyingHandle, offFlyingHandle;
        public Image? flyHandel;

        /// <summary>
        /// Kept in fields so that OnDestroyed removes the same delegate instances that were added;
        /// one still null was never registered and is skipped.
        /// </summary>
        private CallBack<bool>? onCouch;
        private CallBack<int>? onBlood;
        private Action<Vector2>? onHandle;

        protected override void OnCreate()
        {
            catchBtn?.OnClick.AddListener(OnCatchBtnClick);
            throwBtn?.OnClick.AddListener(OnThrowBtnClick);
            fitBtn?.OnClick.AddListener(OnFitBtnClick);
            onHandle = UpDownChange;
            joystick?.OnValueChanged.AddListener(onHandle);
        }

        protected override void OnStart()
        {
            base.OnStart();
            onCouch = ChangeCatchBtn;
            onBlood = BloodChange;
            EventCenter.AddListener(EventCentType.COUCH, onCouch);
            EventCenter.AddListener(EventCentType.BLOODCHANGE_UI, onBlood);
        }

        protected override void OnDestroyed()
        {
            if (onCouch is not null) EventCenter.RemoveListener(EventCentType.COUCH, onCouch);
            if (onBlood is not null) EventCenter.RemoveListener(EventCentType.BLOODCHANGE_UI, onBlood);
            if (onHandle is not null) joystick?.OnValueChanged.RemoveListener(onHandle);
        }

        /// <summary>
        /// Dispatch is by string, so renaming a handler that passes its own nameof also changes the
        /// message the player must answer to. Without a player nothing is sent.
        /// </summary>
        private static void Hero(string operation) => Gamemanager.Instance.player?.SendMessage(operation);

        public void OnCatchBtnClick()
        {
            catchBtn?.SceneObject.SetActive(false);
            throwBtn?.SceneObject.SetActive(true);
            Hero(nameof(OnCatchBtnClick));
        }

        public void OnThrowBtnClick()
        {
            throwBtn?.SceneObject.SetActive(false);
            Hero(nameof(OnThrowBtnClick));
        }

        public void OnFitBtnClick() => Hero("OnFitClick");

        /// <summary>
        /// Touches the catch button only; a throw button shown by OnCatchBtnClick stays until
        /// OnThrowBtnClick hides it.
        /// </summary>
        public void ChangeCatchBtn(bool isTrue)
        {
            Log.Info("1~~~~~");
            catchBtn?.SceneObject.SetActive(isTrue);
        }

        public void BloodChange(int blood) => Log.Info("生命值发生变化" + blood.ToString(CultureInfo.InvariantCulture));

        public void UpDownChange(Vector2 v)
        {
            var iron = eventIRONCtrl;
            if (iron is null) return;
            // A null playerMoveCtrl fails the pattern and counts as landed.
            var flying = iron.playerMoveCtrl is { isFly: true };
            if (flyHandel is not null)
            {
                var want = flying ? isFlyingHandle : offFlyingHandle;
                // An unassigned sprite leaves the current look in place.
                if (want is not null && flyHandel.Sprite != want) flyHandel.Sprite = want;
            }
            // Dead zone, bounds included: 0.1 ends the vertical move, while -0.5 is passed on with
            // its sign. The X axis is ignored.
            if (MathF.Abs(v.Y) <= 0.1f) iron.EndMoveVer();
            else iron.MoveVer(v.Y);
        }

        public void OnXunHangDown()
        {
            Log.Info("切换巡航模式");
            eventIRONCtrl?.ChangeFlyCruises();
        }

        public void OnFlyDown()
        {
            Log.Info("切换飞行模式");
            eventIRONCtrl?.ChangeMove();
        }
    }
}
