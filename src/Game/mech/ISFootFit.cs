using Metroguard.Engine;

/// <summary>The mech suit's stomp: hurts every car or enemy that enters it in its first 0.05 s, gone 2 s later.</summary>
public sealed class ISFootFit : Behaviour
{
    public const float ActiveFor = 0.05f;
    public const float Life = 2f;

    public int diamage = 800;

    private float age;
    private bool closed;

    protected override void OnStart() => Destroy(SceneObject, ActiveFor + Life);

    protected override void OnUpdate()
    {
        if (closed) return;
        age += Time.DeltaTime;
        if (age < ActiveFor) return;
        closed = true;
        if (GetComponent<BoxCollider>() is { } box) box.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (closed || other == null) return;
        var o = other.SceneObject;
        if (o.Tag is HitProtocol.TagCar or HitProtocol.TagEnemy) HitProtocol.Attack(o, diamage);
    }
}
