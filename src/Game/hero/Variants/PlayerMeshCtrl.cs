using Metroguard.Engine;

/// <summary>Turns a dropped physical object into a pass-through trigger 4 s after it starts.</summary>
public sealed class PlayerMeshCtrl : Behaviour
{
    public const float Delay = 4f;

    public Animator? mesh_Animator;
    public bool isFire;

    protected override void OnStart() => Invoke(nameof(Rigc), Delay);

    public void Rigc()
    {
        if (SceneObject.GetComponent<RigidBody>() is { } rb) Destroy(rb);
        if (SceneObject.GetComponent<BoxCollider>() is { } box) box.IsTrigger = true;
    }

    // Animation-event receivers.
    public void StartFire() { }

    public void EndFire() { }

    public void OnMove() { }

    public void OnIdle() { }
}
