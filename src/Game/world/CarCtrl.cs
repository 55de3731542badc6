using System.Collections;
using AudioSpace;
using Metroguard.Engine;
using Modularity;

/// <summary>
/// A car's hit points and removal: "BeAttack" lowers them and shows the damage effects under
/// "Export" (children 0 to 3 at 60, 40, 20 and 0 per cent); a wreck tumbles, pays experience and
/// crime and stops driving. A car is removed once it has been out of every view for
/// <see cref="hideTime"/> and, unless wrecked, is not near the hero.
/// </summary>
public sealed class CarCtrl : Behaviour
{
    public const string ExportName = "Export";
    public const float WreckForce = 10000f;

    public int defcultHP = 100;
    public int HP;
    public bool isShakeBeattack;
    public int cirmeValue = 3;
    public int expValue = 1;
    public float hideTime = 5f;
    /// <summary>An unseen live car closer than this to the hero stays: turn round and it is still there.</summary>
    public float keepDistance = 60f;
    public bool isBeLook;
    public float desTime;

    private Renderer? look;
    private int age;
    private bool registered;

    protected override void OnEnable()
    {
        HP = defcultHP;
        StartRoutine(Register());
    }

    protected override void OnStart()
    {
        look = GetComponentInChildren<MeshRenderer>();
        TrafficStats.Of(Runtime.Current).liveCars++;
    }

    private IEnumerator Register()
    {
        yield return Wait.Seconds(0.5f);
        if (HP <= 0) yield break;
        Gamemanager.Instance.AddCar(SceneObject);
        registered = true;
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroyed()
    {
        var stats = TrafficStats.Of(Runtime.Current);
        if (started) stats.liveCars--;
        stats.carsRemoved++;
    }

    private bool started => age > 0;

    private void Unregister()
    {
        if (!registered) return;
        registered = false;
        try
        {
            Gamemanager.Instance.RemoveCar(SceneObject);
        }
        catch (Exception e)
        {
            Log.Warning("对象移除 " + e.Message);
        }
    }

    public void BeAttack(int idamage)
    {
        if (HP <= 0) return;
        if (isShakeBeattack && Transform.Find("Body") is { } shell) shell.TweenShakePosition(0.1f, 0.5f, 10, 90, true);
        // A wreck shows 0, however hard the last blow.
        HP = Math.Max(0, HP - idamage);
        var r = defcultHP > 0 ? (float)HP / defcultHP : 0f;
        if (r <= 0)
        {
            ShowDamage(3);
            AudioManager.Instance.AudioPlayerEffect(SoundType.飞弹爆炸, 1);
        }
        if (r <= 0.2f) ShowDamage(2);
        if (r <= 0.4f) ShowDamage(1);
        if (r <= 0.6f) ShowDamage(0);
        if (HP <= 0) Wreck();
        if (GetComponent<ArticalTag>() is { } tag) tag.helth = HP;
    }

    private void ShowDamage(int index)
    {
        if (Transform.Find(ExportName) is { } fx && index < fx.ChildCount) fx.GetChild(index).SceneObject.SetActive(true);
    }

    private void Wreck()
    {
        if (GetComponent<TrafficCar>() is { } drive)
        {
            drive.speed = 0;
            drive.Enabled = false;
        }
        if (GetComponent<RigidBody>() is { } rb)
        {
            rb.IsKinematic = false;
            rb.UseGravity = true;
            rb.Constraints = RigidBodyConstraints.None;
            var force = (MathX.Up * Rand.Range(1f, 20f) + MathX.Left * Rand.Range(-20f, 20f) + MathX.Forward * Rand.Range(-20f, 20f)) * WreckForce;
            var at = Transform.Position + MathX.Up * Rand.Range(1f, 20f) + MathX.Left * Rand.Range(-20f, 20f) + MathX.Forward * Rand.Range(-20f, 20f);
            rb.AddForceAtPosition(force, at);
        }
        Unregister();
        TrafficStats.Of(Runtime.Current).wrecks++;
        GameManager.Instance.AddExp(expValue);
        GameManager.Instance.CirmeValueChange(cirmeValue);
    }

    private bool NearHero()
    {
        var hero = Gamemanager.Instance.player;
        return hero != null && System.Numerics.Vector3.DistanceSquared(hero.Transform.Position, Transform.Position) < keepDistance * keepDistance;
    }

    protected override void OnUpdate()
    {
        age++;
        var seen = look is not null && look.IsAlive && look.IsVisible;
        if (seen && !isBeLook)
        {
            // Seen in the first frames of its life: it appeared inside a view.
            if (age <= 2 && TrafficView.AnyCameraSees(Transform.Position + MathX.Up, TrafficSystem_2.SpawnClearance))
                TrafficStats.Of(Runtime.Current).appearedInView++;
            desTime = 0;
        }
        isBeLook = seen;
        // A wreck stays while it is watched and goes like any car once out of view.
        if (isBeLook) return;
        desTime += Time.DeltaTime;
        if (desTime < hideTime) return;
        if (HP > 0 && NearHero()) return;
        Destroy(SceneObject);
    }
}
