using Metroguard.Engine;
using Modularity;

/// <summary>
/// The street's sound: one engine hum that swells with the nearest car, horns from cars that
/// have to stop near the hero (a few at most), and a crash when a car is wrecked.
/// </summary>
public sealed class TrafficAudio : Behaviour
{
    public const float HumNear = 6f;
    public const float HumFar = 45f;
    public const float HumVolume = 0.22f;
    public const float HornDistance = 25f;
    public const float HornGap = 1.5f;

    public AudioClip? hum;
    public AudioClip? horn;
    public AudioClip? crash;

    private AudioSource? humSource;
    private AudioSource? effects;
    private float lastHorn = -100f;
    private int wrecksHeard;

    public static TrafficAudio? Current => Runtime.Current.Services.Get<TrafficAudio>();

    protected override void OnEnable() => Runtime.Current.Services.Set(this);

    protected override void OnDisable()
    {
        if (ReferenceEquals(Runtime.Current.Services.Get<TrafficAudio>(), this)) Runtime.Current.Services.Set<TrafficAudio>(null);
    }

    protected override void OnStart()
    {
        humSource = SceneObject.AddComponent<AudioSource>();
        humSource.PlayOnAwake = false;
        humSource.Loop = true;
        humSource.Clip = hum;
        humSource.Volume = 0;
        if (hum is not null) humSource.Play();
        effects = new SceneObject("TrafficEffects", Transform).AddComponent<AudioSource>();
        effects.PlayOnAwake = false;
        wrecksHeard = TrafficStats.Of(Runtime.Current).wrecks;
    }

    protected override void OnUpdate()
    {
        var stats = TrafficStats.Of(Runtime.Current);
        if (stats.wrecks > wrecksHeard)
        {
            wrecksHeard = stats.wrecks;
            effects?.PlayOneShot(crash, 0.8f);
        }
        if (humSource is null) return;
        var gm = Gamemanager.Instance;
        var target = 0f;
        var car = gm.GetCar();
        if (car != null && gm.player != null)
        {
            var d = System.Numerics.Vector3.Distance(car.Transform.Position, gm.player.Transform.Position);
            target = HumVolume * Math.Clamp((HumFar - d) / (HumFar - HumNear), 0f, 1f);
            if (car.GetComponent<TrafficCar>() is { } drive) humSource.Pitch = 0.8f + 0.4f * Math.Clamp(drive.speed / drive.defcultSpeed, 0f, 1f);
        }
        // Eased, so the hum does not jump when the nearest car changes.
        humSource.Volume += (target - humSource.Volume) * Math.Clamp(Time.DeltaTime * 3f, 0f, 1f);
    }

    /// <summary>A car had to stop: it may sound its horn if the hero is near enough to hear it.</summary>
    public void Honk(SceneObject car)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (effects is null || horn is null || Time.Now - lastHorn < HornGap) return;
        var hero = Gamemanager.Instance.player;
        if (hero == null || System.Numerics.Vector3.Distance(car.Transform.Position, hero.Transform.Position) > HornDistance) return;
        lastHorn = Time.Now;
        effects.PlayOneShot(horn, 0.6f);
    }
}
