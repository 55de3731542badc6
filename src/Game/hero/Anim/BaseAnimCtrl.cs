using Metroguard.Engine;

/// <summary>Thin animator wrapper of a hero: sets parameters and layer weights by name.</summary>
public class BaseAnimCtrl : Behaviour
{
    public Animator? _anim;

    protected override void OnCreate() => _anim ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>();

    public void SetAnim(string para, int value) => _anim?.SetInteger(para, value);

    public void SetAnim(string para, float value) => _anim?.SetFloat(para, value);

    public void SetAnim(string para, bool value) => _anim?.SetBool(para, value);

    /// <summary>Fires the trigger <paramref name="para"/>.</summary>
    public void SetAnim(string para) => _anim?.SetTrigger(para);

    public void SetLayerWeight(int layer, float weight) => _anim?.SetLayerWeight(layer, weight);
}
