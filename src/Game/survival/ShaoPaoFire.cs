/*
 * Fires a sentry gun in an endless coroutine begun in OnStart. Every 0.1 s of a burst, Collect
 * rebuilds the target list from the level's enemies and Aim starts a turn towards the first entry.
 * Volley runs when that turn completes, so shots trail the aiming by 0.6 s and can run on into the
 * pause.
 */
using System.Collections;
using System.Numerics;
using Metroguard.Engine;

namespace SurvivalSpace;

/// <summary>The sentry gun: bursts of 10 volleys 0.1 s apart at the first enemy in range, then a pause.</summary>
public sealed class ShaoPaoFire : Behaviour
{
    public const int VolleysPerBurst = 10;
    public const float VolleyGap = 0.1f;
    public const float TurnTime = 0.6f;

    public float fitWaitTime = 2f;
    public List<SceneObject> _EL = new();
    public Transform? fireFit;
    public SceneObject? bullect1, bullect2;
    public float ATTACTKARE = 10f;
    public bool attackFit;
    public bool startFire;

    private static readonly WaitSeconds Gap = new(VolleyGap);

    /// <summary>Volleys fired so far (two bullets each).</summary>
    public int volleys;

    protected override void OnStart() => StartRoutine(Bursts());

    /// <summary>Switches on the gun's sphere collider.</summary>
    public void Init()
    {
        if (GetComponent<SphereCollider>() is { } c) c.Enabled = true;
    }

    private IEnumerator Bursts()
    {
        while (true)
        {
            for (var i = 0; i < VolleysPerBurst; i++)
            {
                Collect();
                // An empty list skips the shot but still uses up its slot, so the burst and pause
                // rhythm runs on without enemies.
                if (_EL.Count > 0) Aim(_EL[0]);
                yield return Gap;
            }
            yield return Wait.Seconds(fitWaitTime);
        }
    }

    private void Collect()
    {
        _EL.Clear();
        // The reach is twice the field: 10 gives 20 units, and an enemy at exactly 20 is left out.
        var range = 2 * ATTACTKARE;
        var me = Transform.Position;
        foreach (var e in LvCtrl.Instance._enemyList)
        {
            if (e == null || !e.IsAlive || !e.ActiveInHierarchy) continue;
            if (Vector3.Distance(e.Transform.Position, me) >= range) continue;
            // Only an EnemyCtrl with no blood left rules a target out; an enemy without that
            // component is still shot at.
            if (e.GetComponent<EnemyCtrl>() is { } ec && ec.blood <= 0) continue;
            _EL.Add(e);
        }
    }

    private void Aim(SceneObject target)
    {
        var head = fireFit ?? Transform;
        var to = target.Transform.Position - head.Position;
        to.Y = 0;
        // A target straight above or below gives no direction to turn to, so the volley leaves at
        // once.
        if (to.LengthSquared() < 1e-6f)
        {
            Volley();
            return;
        }
        // Taking X before Z gives the angle from +Z: a target along +Z yields 0 and one along +X
        // yields 90.
        var yaw = MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg;
        var e = head.EulerAngles;
        // Each volley's turn completes on its own (they overlap), so a burst still fires ten times.
        head.TweenRotate(new Vector3(e.X, yaw, e.Z), TurnTime).OnComplete(Volley);
    }

    private void Volley()
    {
        // The gun may have been destroyed during the 0.6 s turn that leads to this callback.
        if (!IsAlive) return;
        volleys++;
        Muzzle(bullect1);
        Muzzle(bullect2);
    }

    private static void Muzzle(SceneObject? template)
    {
        if (template == null) return;
        // The template doubles as the muzzle: its current position and rotation set where the
        // bullet starts and where it flies.
        var t = template.Transform;
        var b = Instantiate(template, t.Position, t.Rotation);
        b.SetActive(true);
        b.GetComponent<RigidBody>()?.AddForce(Vector3.Transform(MathX.Forward, t.Rotation) * 1000);
    }
}
