using Metroguard.Engine;

/// <summary>The energy ball's lightning storm: what enters during its first 0.5 s takes <see cref="diamage"/>.</summary>
public sealed class LightingCtrl : Behaviour
{
    public const float ActiveTime = 0.5f;
    public const float Life = 10f;

    public int diamage = 400;

    protected override void OnStart() => Invoke(nameof(CloseCollider), ActiveTime);

    public void CloseCollider()
    {
        if (GetComponent<BoxCollider>() is { } box) box.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null) return;
        var o = other.SceneObject;
        if (HitProtocol.IsEnemyOrCar(o)) HitProtocol.Attack(o, diamage);
    }
}
