using Metroguard.Engine;

namespace Modularity
{
    /// <summary>The flyer's vertical flight, take-off, landing and cruise toggle.</summary>
    public sealed class IRONEventCtrl : Behaviour
    {
        public PlayerMoveCtrl? playerMoveCtrl;
        public float addSpeed;

        protected override void OnStart() => playerMoveCtrl = GetComponent<PlayerMoveCtrl>();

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
