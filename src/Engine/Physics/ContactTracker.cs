/*
 * Turns the state of the physics world after a step into enter, stay and exit callbacks. Track
 * advances the stamp, marks each pair it finds with it and queues events; a stored pair left with
 * an older stamp has ended and gets an exit. DropPairs queues exits for a collider that leaves
 * between steps. Nothing reaches user code until Dispatch, which drains the shared queue, so
 * callbacks don't run while the pair tables are being walked. Trigger overlaps are tested here,
 * while collisions are read from the contacts the engine already holds.
 */
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Metroguard.Engine;

/// <summary>
/// Trigger overlaps and collision contacts, tracked per collider pair across fixed steps, and the
/// enter / stay / exit callbacks they send.
/// </summary>
internal sealed class ContactTracker
{
    /// <summary>
    /// A and B keep the order of the first overlap, so later events name the two sides the same way
    /// round.
    /// </summary>
    private struct TriggerPair
    {
        public Collider A, B;
        public int Stamp;
    }

    /// <summary>
    /// A class, unlike TriggerPair, because queued events hold on to it after it has left
    /// contactPairs. ForA is what A's callbacks receive and so describes B; ForB describes A.
    /// </summary>
    private sealed class ContactPair
    {
        public Collider A = null!, B = null!;
        public readonly Collision ForA = new(), ForB = new();
        public int Stamp;
    }

    private enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    private readonly record struct PendingEvent(EventKind Kind, Collider A, Collider B, ContactPair? Pair);

    private readonly TreeCandidates candidates;
    /// <summary>
    /// Number of the current step, raised before the searches; a pair is current when its Stamp
    /// equals it.
    /// </summary>
    private int stamp;
    private readonly Dictionary<ulong, TriggerPair> triggerPairs = new();
    private readonly Dictionary<ulong, ContactPair> contactPairs = new();
    /// <summary>
    /// Ended pairs ready for reuse. A pair comes here only once its exit has been sent, since the
    /// event still reads its Collision objects.
    /// </summary>
    private readonly Stack<ContactPair> pairPool = new();
    private readonly List<PendingEvent> events = new();
    /// <summary>
    /// Scratch list of ended pairs, empty between uses: keys are gathered during enumeration and
    /// removed after it.
    /// </summary>
    private readonly List<ulong> staleKeys = new();
    /// <summary>
    /// Scratch buffer kept across steps, doubled when full; only the first n entries belong to the
    /// current step.
    /// </summary>
    private Touch[] touches = new Touch[64];

    /// <summary>A contact of this step: its collider pair's key, its index in the world's contacts, body 1's and body 2's colliders.</summary>
    private readonly record struct Touch(ulong Key, int Index, Collider A, Collider B);

    private static readonly Comparison<Touch> ByKey = static (x, y) => x.Key.CompareTo(y.Key);

    public ContactTracker(TreeCandidates candidates) => this.candidates = candidates;

    public int TriggerPairCount => triggerPairs.Count;

    public int ContactPairCount => contactPairs.Count;

    /// <summary>After a step: finds the overlaps and contacts of now and queues their callbacks.</summary>
    public void Track(List<Collider> triggers, World world, Dictionary<ulong, ColliderShape> shapeById)
    {
        stamp++;
        FindTriggerPairs(triggers);
        FindCollisionPairs(world, shapeById);
    }

    /// <summary>
    /// The lower id goes in the high half, so both argument orders give one key: ids 7 and 3, or 3
    /// and 7, give (3 &lt;&lt; 32) | 7. Sorting by key therefore orders by lower id, then higher.
    /// </summary>
    private static ulong Key(Collider a, Collider b)
    {
        var x = (uint)a.InstanceId;
        var y = (uint)b.InstanceId;
        if (x > y) (x, y) = (y, x);
        return ((ulong)x << 32) | y;
    }

    /// <summary>
    /// Exact test of two shapes at their bodies' present poses, for candidates found by bounding
    /// box alone.
    /// </summary>
    private static bool Overlaps(ColliderShape a, ColliderShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        var qa = ba.Orientation;
        var qb = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    /// <summary>
    /// Gathers candidates around each trigger's box, filters them, then compares with the stored
    /// pairs to choose enter, stay or exit.
    /// </summary>
    private void FindTriggerPairs(List<Collider> triggers)
    {
        for (var i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            var ts = trigger.shape;
            if (ts is null) continue;
            candidates.Gather(ts.WorldBoundingBox);
            for (var k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not ColliderShape s || ReferenceEquals(s, ts)) continue;
                var other = s.Owner;
                // Two triggers: the one with the lower id records the pair.
                if (other.IsTrigger && other.InstanceId < trigger.InstanceId) continue;
                // Colliders that move with the same rigid body don't trigger one another.
                if (trigger.attached is not null && ReferenceEquals(trigger.attached, other.attached)) continue;
                if (!Overlaps(ts, s)) continue;
                // The ref points at the entry inside the dictionary, so the Stamp written below is
                // stored without a second lookup. It must not be used after anything is added to
                // or removed from triggerPairs.
                ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(triggerPairs, Key(trigger, other), out var exists);
                if (!exists)
                {
                    pair.A = trigger;
                    pair.B = other;
                }
                pair.Stamp = stamp;
                events.Add(new PendingEvent(exists ? EventKind.TriggerStay : EventKind.TriggerEnter, pair.A, pair.B, null));
            }
            candidates.Clear();
        }
        foreach (var (key, pair) in triggerPairs)
        {
            // Found in this step, so still overlapping. A pair last stamped 7 when stamp is 8 has
            // ended.
            if (pair.Stamp == stamp) continue;
            staleKeys.Add(key);
            events.Add(new PendingEvent(EventKind.TriggerExit, pair.A, pair.B, null));
        }
        foreach (var key in staleKeys) triggerPairs.Remove(key);
        staleKeys.Clear();
    }

    private void FindCollisionPairs(World world, Dictionary<ulong, ColliderShape> shapeById)
    {
        // The world lists its contacts in the order of a hash seeded per process: taken by pair key
        // instead, the callbacks come in the same order in every run.
        var contacts = world.RawData.Contacts;
        var n = 0;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // The low four bits mark which of the four contact slots are in use; with none set,
            // the shapes aren't touching.
            if ((cd.UsageMask & 0xF) == 0) continue;
            // Contacts with a shape that isn't in the map have no collider to report to.
            if (!shapeById.TryGetValue(cd.Key.Key1, out var s1) || !shapeById.TryGetValue(cd.Key.Key2, out var s2)) continue;
            // The key's shape order need not match the body order, and positions and normals are
            // given per body, so s1 is made body 1's shape.
            if (s1.RigidBody.Handle != cd.Body1) (s1, s2) = (s2, s1);
            if (n == touches.Length) Array.Resize(ref touches, n * 2);
            touches[n++] = new Touch(Key(s1.Owner, s2.Owner), i, s1.Owner, s2.Owner);
        }
        touches.AsSpan(0, n).Sort(ByKey);
        for (var k = 0; k < n; k++)
        {
            var (key, index, a, b) = touches[k];
            ref var cd = ref contacts[index];
            var isNew = false;
            if (!contactPairs.TryGetValue(key, out var pair))
            {
                pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
                pair.A = a;
                pair.B = b;
                // Crossed on purpose: each side's Collision names the other collider.
                pair.ForA.Collider = b;
                pair.ForB.Collider = a;
                contactPairs[key] = pair;
                isNew = true;
            }
            pair.Stamp = stamp;
            // A stored pair keeps its first A and B, but the engine may list the bodies the other
            // way round in a later step, so the match is checked each time.
            FillContacts(ref cd, pair, ReferenceEquals(pair.A, a));
            events.Add(new PendingEvent(isNew ? EventKind.CollisionEnter : EventKind.CollisionStay, pair.A, pair.B, pair));
        }
        // Drops the collider references, so the buffer doesn't keep removed colliders from being
        // collected.
        Array.Clear(touches, 0, n);
        foreach (var (key, pair) in contactPairs)
        {
            if (pair.Stamp == stamp) continue;
            staleKeys.Add(key);
            // Exit callbacks get an empty contact list; RelativeVelocity keeps its value from the
            // last touching step.
            pair.ForA.contacts.Clear();
            pair.ForB.contacts.Clear();
            events.Add(new PendingEvent(EventKind.CollisionExit, pair.A, pair.B, pair));
        }
        foreach (var key in staleKeys) contactPairs.Remove(key);
        staleKeys.Clear();
    }

    /// <summary>
    /// Rewrites both sides' Collision objects in place from one engine contact. The same objects
    /// are reused from step to step, so a callback that wants the contacts later must copy them.
    /// </summary>
    private static void FillContacts(ref ContactData cd, ContactPair pair, bool aIsBody1)
    {
        ref var b1 = ref cd.Body1.Data;
        ref var b2 = ref cd.Body2.Data;
        var forBody1 = aIsBody1 ? pair.ForA : pair.ForB;
        var forBody2 = aIsBody1 ? pair.ForB : pair.ForA;
        // Each Collision holds the opposite collider, so body 1's own collider is read from body
        // 2's side.
        var c1 = forBody2.Collider!;
        var c2 = forBody1.Collider!;
        forBody1.contacts.Clear();
        forBody2.contacts.Clear();
        // Velocities from before the step: after it the solver has already stopped the impact.
        var v1 = c1.attached?.preStepVelocity ?? System.Numerics.Vector3.Zero;
        var v2 = c2.attached?.preStepVelocity ?? System.Numerics.Vector3.Zero;
        // Other side minus own side. If body 1 fell at (0, -5, 0) onto a static collider, which
        // counts as zero, it receives (0, 5, 0) and the static side (0, -5, 0).
        forBody1.RelativeVelocity = v2 - v1;
        forBody2.RelativeVelocity = v1 - v2;
        for (var k = 0; k < 4; k++)
        {
            if ((cd.UsageMask & (1u << k)) == 0) continue;
            ref var c = ref ContactAt(ref cd, k);
            System.Numerics.Vector3 p1 = b1.Position + c.RelativePosition1;
            System.Numerics.Vector3 p2 = b2.Position + c.RelativePosition2;
            System.Numerics.Vector3 n = c.Normal;
            // Negative when the shapes overlap. With body 1 on top, n = (0, -1, 0), p1 at y =
            // -0.02 and p2 at y = 0, the dot product is 0.02, so separation is -0.02 and the
            // shared point lies at y = -0.01.
            var separation = -System.Numerics.Vector3.Dot(p1 - p2, n);
            var point = (p1 + p2) * 0.5f;
            // The normal points from body 1 to body 2; each side gets it pointing at itself.
            forBody1.contacts.Add(new ContactPoint(point, -n, c1, c2, separation));
            forBody2.contacts.Add(new ContactPoint(point, n, c2, c1, separation));
        }
    }

    /// <summary>
    /// Returns a reference into cd, so the contact isn't copied; k runs from 0 to 3.
    /// </summary>
    private static ref ContactData.Contact ContactAt(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>Ends every pair of a collider leaving the world; the other side hears the exit at the next dispatch.</summary>
    public void DropPairs(Collider c)
    {
        foreach (var (key, pair) in triggerPairs)
        {
            // Pairs are removed below as well as queued, so a second call for the same collider
            // adds no further exits, and a renewed touch starts with an enter.
            if (!ReferenceEquals(pair.A, c) && !ReferenceEquals(pair.B, c)) continue;
            staleKeys.Add(key);
            events.Add(new PendingEvent(EventKind.TriggerExit, pair.A, pair.B, null));
        }
        foreach (var key in staleKeys) triggerPairs.Remove(key);
        staleKeys.Clear();
        foreach (var (key, pair) in contactPairs)
        {
            if (!ReferenceEquals(pair.A, c) && !ReferenceEquals(pair.B, c)) continue;
            staleKeys.Add(key);
            pair.ForA.contacts.Clear();
            pair.ForB.contacts.Clear();
            events.Add(new PendingEvent(EventKind.CollisionExit, pair.A, pair.B, pair));
        }
        foreach (var key in staleKeys) contactPairs.Remove(key);
        staleKeys.Clear();
    }

    /// <summary>
    /// Sends queued events in order, each to A's side first and then B's. The queue is emptied only
    /// after the loop, as entries added meanwhile must still be reached.
    /// </summary>
    public void Dispatch()
    {
        // Callbacks may destroy objects, which queues more exits: those run in this pass too.
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerStay:
                case EventKind.TriggerExit:
                    SendTrigger(e.A, e.Kind, e.B);
                    SendTrigger(e.B, e.Kind, e.A);
                    break;
                default:
                    SendCollision(e.A, e.Kind, e.Pair!.ForA);
                    SendCollision(e.B, e.Kind, e.Pair!.ForB);
                    // Both sides have been served, so nothing queued needs the pair any longer.
                    // Enter and stay events leave it in use.
                    if (e.Kind == EventKind.CollisionExit) pairPool.Push(e.Pair);
                    break;
            }
        }
        events.Clear();
    }

    private static void SendTrigger(Collider self, EventKind kind, Collider other) => Send(self, kind, other, null);

    private static void SendCollision(Collider self, EventKind kind, Collision info) => Send(self, kind, null, info);

    /// <summary>Calls the callback on the collider's object and, when the collider sits on a child, on its body's object.</summary>
    private static void Send(Collider self, EventKind kind, Collider? other, Collision? info)
    {
        // An earlier callback in this pass may have destroyed the collider.
        if (!self.IsAlive) return;
        var so = self.SceneObject;
        SendTo(so, kind, other, info);
        var rb = self.attached;
        // Skipped when body and collider share an object, which would otherwise hear the event
        // twice.
        if (rb is not null && rb.IsAlive && !ReferenceEquals(rb.SceneObject, so)) SendTo(rb.SceneObject, kind, other, info);
    }

    private static void SendTo(SceneObject so, EventKind kind, Collider? other, Collision? info)
    {
        var comps = so.components;
        // Count and IsLive are read again on each turn because a callback may change the component
        // list or switch the object off; once it isn't live, its remaining components hear
        // nothing.
        for (var i = 0; i < comps.Count && so.IsLive; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsAlive || !b.created) continue;
            // A callback that throws is logged against its own component, and the other components
            // and queued events still get their turn.
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: b.OnTriggerEnter(other!); break;
                    case EventKind.TriggerStay: b.OnTriggerStay(other!); break;
                    case EventKind.TriggerExit: b.OnTriggerExit(other!); break;
                    case EventKind.CollisionEnter: b.OnCollisionEnter(info!); break;
                    case EventKind.CollisionStay: b.OnCollisionStay(info!); break;
                    default: b.OnCollisionExit(info!); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, b);
            }
        }
    }
}
