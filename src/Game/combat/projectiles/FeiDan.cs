using Metroguard.Engine;

/// <summary>A homing missile: steers at <see cref="flloow"/>, blasts on contact, gone after 5 s.</summary>
public class FeiDan : Behaviour
{
    public const float Life = 5f;

    public SceneObject? flloow;
    public bool isPlayer = true;
    public bool look;
    public float force = 1;
    public SceneObject? expor;
}
