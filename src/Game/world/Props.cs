using System.Numerics;
using AudioSpace;
using Metroguard.Engine;
using Modularity;

/// <summary>Pick-up kinds of <see cref="PropRotate"/>.</summary>
public enum PropType
{
    导弹 = 0,
}

/// <summary>Coin amounts of the pick-ups: uniform in a range, rounded to the nearest integer.</summary>
public static class CoinRoll
{
    public static int Roll(Vector2 range) => (int)MathF.Round(Rand.Range(range.X, range.Y), MidpointRounding.AwayFromZero);
}

/// <summary>
/// A dropped coin: lies at a random angle for 10 s; the hero's trigger collects it when the hero
/// is closer than <see cref="pickDis"/>: it flies to the hero, shrinks and pays 60 to 120 coins.
/// </summary>
public sealed class Prop_Money : Behaviour
{
    public const float Life = 10f;
    public const float FlyTime = 0.4f;
    public const float ShrinkTime = 0.3f;

    public Vector2 coinMoney = new(60, 120);
    public float pickDis = 5f;

    private bool taken;

    protected override void OnStart()
    {
        Transform.Rotation = MathX.Euler(Rand.Range(0f, 160f), Rand.Range(0f, 160f), Rand.Range(0f, 160f));
        Destroy(SceneObject, Life);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (taken || other.SceneObject.Tag != HitProtocol.TagPlayer) return;
        if (Vector3.Distance(other.Transform.Position, Transform.Position) >= pickDis) return;
        taken = true;
        var hero = Gamemanager.Instance.player;
        var to = hero != null ? hero.Transform.Position : other.Transform.Position;
        Transform.TweenScale(Vector3.Zero, ShrinkTime);
        Transform.TweenMove(to, FlyTime).OnComplete(Collected);
    }

    private void Collected()
    {
        if (!IsAlive) return;
        if (GetComponent<RigidBody>() is { } rb) rb.Constraints = RigidBodyConstraints.FreezeAll;
        foreach (var c in SceneObject.GetComponents<Collider>()) c.Enabled = false;
        GameManager.Instance.CoinChange(CoinRoll.Roll(coinMoney));
        Destroy(SceneObject);
    }
}

/// <summary>A glittering coin spot: the hero walking into it collects 60 to 120 coins with a chime.</summary>
public sealed class Prop_PareticalMoney : Behaviour
{
    public const float RemoveAfter = 2f;

    public Vector2 coinMoney = new(60, 120);

    private bool taken;

    protected override void OnTriggerEnter(Collider other)
    {
        if (taken || other.SceneObject.Tag != HitProtocol.TagPlayer) return;
        taken = true;
        foreach (var c in SceneObject.GetComponents<Collider>()) c.Enabled = false;
        GameManager.Instance.CoinChange(CoinRoll.Roll(coinMoney));
        foreach (var ps in SceneObject.GetComponentsInChildren<ParticleSystem>(true)) Destroy(ps);
        AudioManager.Instance.AudioPlayerEffect(SoundType.获得金币);
        Destroy(SceneObject, RemoveAfter);
    }
}

/// <summary>The spinning missile pick-up: the hero takes it and the rocket button unlocks.</summary>
public sealed class PropRotate : Behaviour
{
    public const string RocketButtonName = "RocketBtn";
    public const string LockName = "Lock";
    public const string LauncherName = "BasicZoneBlueSA_Wep_JavelinLauncher";
    /// <summary>Half a turn every 2 s.</summary>
    public const float TurnSpeed = 90f;

    public PropType propType = PropType.导弹;
    public SceneObject? needShow;

    protected override void OnUpdate() => Transform.Rotate(new Vector3(0, TurnSpeed * Time.DeltaTime, 0), inWorldSpace: true);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != HitProtocol.TagPlayer || propType != PropType.导弹) return;
        if (SceneObject.Find(RocketButtonName) is { } btn)
        {
            if (btn.GetComponent<Button>() is { } b) b.Interactable = true;
            btn.Transform.Find(LockName)?.SceneObject.SetActive(false);
        }
        SceneObject.Find(LauncherName)?.SetActive(false);
        SceneObject.SetActive(false);
        needShow?.SetActive(true);
    }
}

/// <summary>
/// A survival door that enemies batter down: every 0.5 s each enemy inside its trigger takes one
/// point; at 0 or below the door goes at the next check.
/// </summary>
public sealed class WoddleDoorCtrl : Behaviour
{
    public const float Period = 0.5f;

    public int HpDefcult = 100;
    public int addEnemy;

    protected override void OnStart() => StartRoutine(Batter());

    private System.Collections.IEnumerator Batter()
    {
        var step = Wait.Seconds(Period);
        // One frame for the trigger to report who is already at the door.
        yield return null;
        while (true)
        {
            if (HpDefcult <= 0)
            {
                SceneObject.SetActive(false);
                yield break;
            }
            HpDefcult -= addEnemy;
            yield return step;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == HitProtocol.TagEnemy) addEnemy++;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag == HitProtocol.TagEnemy && addEnemy > 0) addEnemy--;
    }
}

/// <summary>Marks an island; no behaviour.</summary>
public sealed class IsLand : Behaviour
{
}

/// <summary>
/// The endless mode's driver: in game mode 3 the crime level is held at 5 from the start and the
/// crime value grows every frame.
/// </summary>
public sealed class ForEverCtrl : Behaviour
{
    public const int EndlessMode = 3;
    public const int MaxLevel = 5;

    private bool endless;

    protected override void OnStart()
    {
        endless = ManagerVars.GetManagerVars().GameType == EndlessMode;
        if (!endless) return;
        GameManager.Instance.cirmeLV = MaxLevel;
        Invoke(nameof(HoldLevel), 5f);
    }

    public void HoldLevel() => GameManager.Instance.cirmeLV = MaxLevel;

    protected override void OnUpdate()
    {
        if (endless) GameManager.Instance.cirmeValue += 1;
    }
}
