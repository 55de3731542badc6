using Metroguard.Engine;

namespace Modularity
{
    // The climber's attack states. The hits themselves come from the contact effect its attack
    // clips switch on ("FitFX"); this part only drives the animator.
    public sealed partial class SPROEEventCtrl
    {
        public const string FitEffectName = "FitFX";

        /// <summary>The attack button (also the attack key): ignored during a line swing.</summary>
        public void OnFitClick()
        {
            if (GameManager.Instance.isFlyStart) return;
            isFit = true;
            var anim = m_animator;
            if (anim is null) return;
            anim.SetBool("Fit", true);
            anim.SetFloat("Speed", 0);
            anim.SetInteger("FitIndex", 1);
        }

        /// <summary>Animation event: strike <paramref name="fitIndex"/> begins.</summary>
        public void OnFitStart(int fitIndex)
        {
            this.fitIndex = fitIndex;
            var anim = m_animator;
            anim?.SetFloat("Speed", 0);
            anim?.SetBool("Fit", true);
            anim?.SetInteger("FitIndex", 0);
            FitEffect(true);
        }

        /// <summary>Animation event: strike <paramref name="fitIndex"/> ends; the last one started ends the attack.</summary>
        public void FitEnd(int fitIndex)
        {
            isFit = false;
            FitEffect(false);
            if (fitIndex != this.fitIndex) return;
            m_animator?.SetBool("Fit", false);
            this.fitIndex = 0;
        }

        private void FitEffect(bool on) => Transform.Find(FitEffectName)?.SceneObject.SetActive(on);
    }
}
