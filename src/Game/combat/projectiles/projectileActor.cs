/*
 * Turns trigger state into shots of the kind chosen by bombType. FireStart fires at once and sets
 * firing, after which OnUpdate repeats rapid-fire kinds on firingTimer until FireEnd; Fire gets
 * its kind through Kind and makes the flash, the projectile and the pellets. FireFeiDanStart works
 * apart from that clock: FeiDanVolley throws a fan of missiles upward in a single frame, and a
 * TurnMissile routine for each one halts it and kicks it at the target. Both paths read the same
 * kind record, so a bombType out of range silences both.
 */
using System.Collections;
using System.Numerics;
using Metroguard.Engine;

/// <summary>
/// The hero's gun: fires the current projectile kind from its spawn point, keeps the automatic
/// fire clock and launches missile volleys.
/// </summary>
public sealed class projectileActor : Behaviour
{
#pragma warning disable CS8981 // the kind record keeps its authored lower-case name
    /// <summary>One projectile kind of the gun.</summary>
    [Serializable]
    public sealed class projectile
    {
        public string name = "";
        public RigidBody? bombPrefab;
        public SceneObject? muzzleflare;
        public float min;
        public float max;
        public bool rapidFire;
        public float rapidFireCooldown;
        public bool shotgunBehavior;
        public int shotgunPellets;
        public SceneObject? shellPrefab;
        public bool hasShells;
    }
#pragma warning restore CS8981

    public const string RecoilTrigger = "recoil_trigger";

    public Transform? spawnLocator;
    public Transform? spawnLocatorMuzzleFlare;
    public Transform? shellLocator;
    public Animator? recoilAnimator;
    public Transform[] shotgunLocator = [];
    public projectile[] bombList = [];
    public string FauxName = "";
    public Text? UiText;
    public bool UImaster = true;
    public bool CameraShake = true;
    public float rapidFireDelay;
    public CameraShake? CameraShakeCaller;
    public float firingTimer;
    public bool firing;
    public int bombType;
    public bool swarmMissileLauncher;
    public int projectileSimFire = 1;
    public bool Torque;
    public float Tor_min;
    public float Tor_max;
    public bool MinorRotate;
    public bool MajorRotate;
    public int seq;
    public bool isPlayer;
    public int fitPower;
    public int FeiDanCount = 10;

    private static readonly Vector3[] MinorSteps = [new(0, 1, 0), new(1, 1, 0), new(1, -3, 0), new(-2, 1, 0), new(1, 1, 1), new(-1, -1, -1)];
    /// <summary>
    /// Swings 25 one way, 50 back and 25 again about Y, then the same about X, so six calls return
    /// to the starting rotation.
    /// </summary>
    private static readonly Vector3[] MajorSteps = [new(0, 25, 0), new(0, -50, 0), new(0, 25, 0), new(25, 0, 0), new(-50, 0, 0), new(25, 0, 0)];
    /// <summary>
    /// Limits the warning to the first bad lookup, since each shot attempt asks Kind again.
    /// </summary>
    private bool warnedKind;

    /// <summary>Shots fired since creation (diagnostics and tests).</summary>
    public int ShotCount { get; private set; }

    /// <summary>The current kind, or null (with one warning) when <see cref="bombType"/> names none.</summary>
    public projectile? Kind
    {
        get
        {
            if (bombType >= 0 && bombType < bombList.Length) return bombList[bombType];
            if (!warnedKind)
            {
                warnedKind = true;
                Log.Warning($"{SceneObject.Name}: projectileActor.bombType {bombType} names no kind (the gun has {bombList.Length}); it holds fire");
            }
            return null;
        }
    }

    protected override void OnStart()
    {
        if (swarmMissileLauncher) projectileSimFire = 5;
    }

    protected override void OnUpdate()
    {
        if (!firing) return;
        if (bombType >= 0 && bombType < bombList.Length)
        {
            var k = bombList[bombType];
            // The timer is compared before this frame's time is added. With a cooldown of 0.09, no
            // delay and 0.02 s frames, a shot leaves 0.02 on it, and the fifth frame after finds
            // 0.10 and fires again.
            if (k.rapidFire && firingTimer > k.rapidFireCooldown + rapidFireDelay)
            {
                Fire();
                firingTimer = 0;
            }
        }
        firingTimer += Time.DeltaTime;
    }

    /// <summary>Holds the trigger and fires one shot at once.</summary>
    public void FireStart()
    {
        firing = true;
        Fire();
    }

    public void FireEnd()
    {
        firing = false;
        // Zeroed so that the next hold waits a full cooldown after its first shot.
        firingTimer = 0;
    }

    /// <summary>One shot of the current kind: sound, muzzle flash, shell, recoil and the projectile (plus pellets).</summary>
    public void Fire()
    {
        if (Kind is not { } k) return;
        ShotCount++;
        AudioManager.Instance?.AudioPlayerEffect(AudioSpace.SoundType.飞机开炮);
        Flash(k);
        if (recoilAnimator != null) recoilAnimator.SetTrigger(RecoilTrigger);
        var at = spawnLocator ?? Transform;
        if (k.bombPrefab != null)
        {
            var bomb = Instantiate(k.bombPrefab, at.Position, at.Rotation);
            if (bomb.GetComponent<ExplodingProjectile>() is { } p)
            {
                p.isPlayer = isPlayer;
                p.fitPower = fitPower;
            }
            // The main projectile gets three times the drawn force, whereas Pellets uses the draw
            // as it is: a draw of 100 pushes with 300 here.
            bomb.AddForce(at.Forward * (Rand.Range(k.min, k.max) * 3));
        }
        Pellets(k);
    }

    private void Flash(projectile k)
    {
        if (k.muzzleflare != null)
        {
            var m = spawnLocatorMuzzleFlare ?? spawnLocator ?? Transform;
            // Follows the gun as its child, except while isPause is set, when it stays loose in
            // the scene.
            Instantiate(k.muzzleflare, m.Position, m.Rotation, GameManager.Instance.isPause ? null : Transform);
        }
        if (k.hasShells && k.shellPrefab != null)
        {
            var s = shellLocator ?? Transform;
            Instantiate(k.shellPrefab, s.Position, s.Rotation);
        }
    }

    private void Pellets(projectile k)
    {
        if (!k.shotgunBehavior || k.bombPrefab == null) return;
        // The smaller of the two counts wins: 8 pellets with 5 locators give at most 5, and a null
        // locator uses up its turn.
        for (var i = 0; i < k.shotgunPellets && i < shotgunLocator.Length; i++)
        {
            var l = shotgunLocator[i];
            if (l == null) continue;
            var pellet = Instantiate(k.bombPrefab, l.Position, l.Rotation);
            pellet.AddForce(l.Forward * Rand.Range(k.min, k.max));
        }
    }

    public void SetFitType(int value) => bombType = value;

    /// <summary>Steps the kind by <paramref name="value"/>: below 0 to the last kind, past the end to 0.</summary>
    public void Switch(int value)
    {
        bombType += value;
        // An overshoot is not carried on: with 3 kinds, 2 plus 2 lands on 0, not 1. An empty list
        // ends at 0, which Kind treats as no kind.
        if (bombType < 0) bombType = Math.Max(0, bombList.Length - 1);
        if (bombType >= bombList.Length) bombType = 0;
    }

    /// <summary>A missile volley at <paramref name="target"/>; <paramref name="actionCo"/> runs after it.</summary>
    public void FireFeiDanStart(Transform target, Action? actionCo) => StartRoutine(FeiDanVolley(target, target?.Position ?? Vector3.Zero, actionCo));

    /// <summary>A missile volley at a point; <paramref name="actionCo"/> runs after it.</summary>
    public void FireFeiDanStart(Vector3 point, Action? actionCo) => StartRoutine(FeiDanVolley(null, point, actionCo));

    public void RandomizeRotation() => Step(MinorSteps);

    public void Major_RandomizeRotation() => Step(MajorSteps);

    private void Step(Vector3[] steps)
    {
        // Both tables share seq, so a change of table goes on from the same position in the other
        // one; the remainder keeps a larger seq set from outside within the table.
        Transform.Rotate(steps[seq % steps.Length]);
        seq = (seq + 1) % steps.Length;
    }

    private IEnumerator FeiDanVolley(Transform? target, Vector3 point, Action? actionCo)
    {
        // Leaves before the wait below, so with no kind or prefab actionCo is not called.
        if (Kind is not { } k || k.bombPrefab == null) yield break;
        var n = FeiDanCount;
        var at = spawnLocator ?? Transform;
        var hero = Modularity.Gamemanager.Instance.player;
        var right = hero != null ? hero.Transform.Right : Transform.Right;
        for (var j = 0; j < n; j++)
        {
            if (CameraShake) CameraShakeCaller?.ShakeCamera();
            Flash(k);
            if (recoilAnimator != null) recoilAnimator.SetTrigger(RecoilTrigger);
            var missile = Instantiate(k.bombPrefab, at.Position, at.Rotation);
            // Spreads the fan sideways: for n = 10, d runs from -4 to 5, so unpaused the first
            // missile gets 8000 along right and the last 10000 against it.
            var d = j + 2 - n / 2 - (n % 2 == 0 ? 1 : 0);
            var force = GameManager.Instance.isPause
                ? MathX.Up * 1000 + MathX.Left * (d * 1000)
                : MathX.Up * 3000 - right * (d * 2000);
            missile.AddForce(force);
            StartRoutine(TurnMissile(missile, target, point, k));
        }
        yield return Wait.Seconds(0.3f);
        actionCo?.Invoke();
    }

    private IEnumerator TurnMissile(RigidBody missile, Transform? target, Vector3 point, projectile k)
    {
        yield return Wait.Seconds(0.2f);
        if (missile == null) yield break;
        missile.Velocity = Vector3.Zero;
        yield return Wait.Seconds(0.1f);
        if (missile == null) yield break;
        // Reads the target's position now, 0.3 s after launch; if the target is gone, the point
        // taken at the start serves.
        var aim = target != null ? target.Position : point;
        // The impulse is the whole offset, so at mass 1 a target 30 units off gives about 30 units
        // a second: the flight takes roughly a second whatever the distance.
        missile.AddForce(aim - missile.Position, ForceMode.Impulse);
        Pellets(k);
        if (Torque) missile.AddTorque((spawnLocator ?? Transform).Up * Rand.Range(Tor_min, Tor_max));
        yield return Wait.Seconds(0.3f);
    }
}
