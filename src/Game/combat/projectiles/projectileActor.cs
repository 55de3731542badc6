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

    /// <summary>Holds the trigger and fires one shot at once.</summary>
    public void FireStart()
    {
        firing = true;
        Fire();
    }

    public void FireEnd()
    {
        firing = false;
        firingTimer = 0;
    }

    /// <summary>One shot of the current kind.</summary>
    public void Fire() { }

    public void SetFitType(int value) => bombType = value;

    /// <summary>Steps the kind by <paramref name="value"/>, wrapping at both ends.</summary>
    public void Switch(int value) { }

    /// <summary>A missile volley at <paramref name="target"/>; <paramref name="actionCo"/> runs after it.</summary>
    public void FireFeiDanStart(Transform target, Action? actionCo) { }

    /// <summary>A missile volley at a point; <paramref name="actionCo"/> runs after it.</summary>
    public void FireFeiDanStart(Vector3 point, Action? actionCo) { }

    public void RandomizeRotation() { }

    public void Major_RandomizeRotation() { }

    private IEnumerator FeiDanVolley(Transform? target, Vector3 point, Action? actionCo)
    {
        yield break;
    }
}
