using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.Range;

/// <summary>
/// The yard's own trigger: while the Fire key is held, locks the nearest standing target ahead
/// (within 50 units and 35° of the hero's facing) and calls the hero's fire every frame, as the
/// armoured hero's controller does; on release the gun stops.
/// </summary>
public sealed class RangeFire : Behaviour
{
    public const float LockRange = 50f;
    public const float LockCone = 35f;

    public PlayerSkillCtrlBase? skills;
    public List<RangeTarget> targets = new();
    /// <summary>Set the lock here; off once the targeting overlay publishes it.</summary>
    public bool autoLock = true;

    private bool held;

    protected override void OnUpdate()
    {
        var s = skills;
        if (s == null) return;
        var fire = Input.GetKey(ControlBindings.Current.Fire);
        // Locked only while the key is held: the armoured hero's own controller fires at any lock.
        if (autoLock)
        {
            if (fire) Lock(s.Transform);
            else if (held) ClearLock();
        }
        // The armoured hero's controller fires at the lock itself, every frame.
        if (s.GetComponent<IRONEventCtrl>() is { Enabled: true })
        {
            held = fire;
            return;
        }
        if (fire)
        {
            held = true;
            s.isFiring = GameManager.Instance.isLoackEnemy || !autoLock;
            s.OnPutingFireOn();
        }
        else if (held)
        {
            held = false;
            s.isFiring = false;
            s.OnPutingFireOff();
        }
    }

    private static void ClearLock()
    {
        var gm = GameManager.Instance;
        gm.outPos = null;
        gm.isLoackEnemy = false;
    }

    private void Lock(Transform hero)
    {
        RangeTarget? best = null;
        var bestDistance = float.MaxValue;
        foreach (var t in targets)
        {
            if (t == null || t.IsDead || t.SceneObject.Tag != HitProtocol.TagEnemy) continue;
            var to = t.Transform.Position - hero.Position;
            var d = to.Length();
            if (d > LockRange || d >= bestDistance) continue;
            if (MathX.Angle(hero.Forward, new Vector3(to.X, 0, to.Z)) > LockCone) continue;
            best = t;
            bestDistance = d;
        }
        var gm = GameManager.Instance;
        gm.outPos = best?.SceneObject;
        gm.isLoackEnemy = best != null;
        Gamemanager.Instance.outEnemy = best?.SceneObject;
        Gamemanager.Instance.isLoackEnemy = best != null;
    }
}
