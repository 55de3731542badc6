using Metroguard.Engine;

/// <summary>Hides its object and shows it again 10 s later.</summary>
public sealed class EffectThing : Behaviour
{
    public const float HiddenTime = 10f;

    public void OnEvc()
    {
        SceneObject.SetActive(false);
        Invoke(nameof(Show), HiddenTime);
    }

    public void Show() => SceneObject.SetActive(true);
}
