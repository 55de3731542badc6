using Metroguard.Engine;

/// <summary>The super laser's beam: shows its object (and the contact effects on it) while on.</summary>
public sealed class LayzerBeam : Behaviour
{
    public bool IsOn { get; private set; }

    public void StartLazer()
    {
        IsOn = true;
        SceneObject.SetActive(true);
    }

    public void ExcitLazer()
    {
        IsOn = false;
        SceneObject.SetActive(false);
    }
}
