/*
 * Sends its NavAgent to the target's current position at intervals, doing nothing while either is
 * missing or dead.
 */
using Metroguard.Engine;

namespace Metroguard.Content.Sandbox;

/// <summary>Points its nav agent at a target a few times a second.</summary>
public sealed class Chaser : Behaviour
{
    public Transform? target;
    public float repathInterval = 0.25f;
    private NavAgent? agent;
    private float wait;

    public NavAgent? Agent => agent;

    protected override void OnStart() => agent = GetComponent<NavAgent>();

    protected override void OnUpdate()
    {
        if (!agent.Alive() || !target.Alive()) return;
        wait -= Time.DeltaTime;
        if (wait > 0) return;
        // Restarts in full, without carrying overshoot: at 0.1 s frames, 0.25 s becomes 0.3 s.
        wait = repathInterval;
        agent.SetDestination(target.Position);
    }
}
