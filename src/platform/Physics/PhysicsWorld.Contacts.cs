using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Flipside.Platform;

/// <summary>An unordered pair of colliders.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public readonly Collider a, b;

    public ColliderPair(Collider x, Collider y)
    {
        if (x.id <= y.id) { a = x; b = y; }
        else { a = y; b = x; }
    }

    public bool Has(Collider c) => a == c || b == c;
    public bool Equals(ColliderPair other) => a == other.a && b == other.b;
    public override bool Equals(object? obj) => obj is ColliderPair p && Equals(p);
    public override int GetHashCode() => unchecked(a.id * 486187739 + b.id);
}

internal enum ContactKind { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter }

internal struct ContactEvent
{
    public ContactKind kind;
    public Collider self, other;
    public Collision? forSelf, forOther;
}

/// <summary>
/// Contacts. Trigger overlaps are noted by the narrow-phase filter during the step and
/// compared with the last step's: new ones enter, kept ones stay (every step), missing ones
/// exit. Solid contacts follow Jitter2's contact pairs: the first pair between two colliders
/// is a collision enter. A collider that is disabled, deactivated or destroyed ends its
/// trigger contacts with an exit at the next delivery. Calls go to every behaviour (enabled
/// or not) on each collider's object and, when that differs, on its body's object.
/// </summary>
internal sealed partial class PhysicsWorld
{
    readonly HashSet<ColliderPair> touching = new();
    readonly HashSet<ColliderPair> activeTriggers = new();
    readonly List<ColliderPair> exitScratch = new();
    /// <summary>Live contact pairs per collider pair; a pair at zero is kept for a short grace.</summary>
    readonly Dictionary<ColliderPair, (int count, int endedAt)> solidPairs = new();
    readonly List<ColliderPair> expiredScratch = new();
    int endedPairs;
    int stepIndex;

    /// <summary>
    /// Steps a collider pair may be apart and still count as the same contact: a wheel going
    /// from one triangle of a mesh to the next, or hopping over a seam, is not a new collision.
    /// </summary>
    const int ContactGraceSteps = 5;
    readonly List<(ColliderPair pair, Vector3 relA, ulong k1, ulong k2)> begun = new();
    readonly List<ContactEvent> pendingEvents = new();
    readonly List<ContactEvent> queuedEvents = new();
    readonly List<ContactEvent> dispatching = new();

    void HookContacts(JRigidBody jb)
    {
        // Every body of ours is hooked, so each pair is handled once: by its first body.
        jb.BeginCollide += arb => { if (arb.Body1 == jb) OnBeginCollide(arb); };
        jb.EndCollide += arb => { if (arb.Body1 == jb) OnEndCollide(arb); };
    }

    void OnBeginCollide(Arbiter arb)
    {
        ref var data = ref arb.Handle.Data;
        ulong k1 = data.Key.Key1, k2 = data.Key.Key2;
        if (!shapeOwners.TryGetValue(k1, out var a) || !shapeOwners.TryGetValue(k2, out var b)) return;
        if (a.isTrigger || b.isTrigger) return;
        // Two surfaces grip at the average of their frictions (a compound body's parts keep their
        // own). Bounce is settled when the contact is made, before this call: the larger of the two.
        data.Friction = 0.5f * (a.Friction + b.Friction);
        var pair = new ColliderPair(a, b);
        if (solidPairs.TryGetValue(pair, out var entry))
        {
            if (entry.count == 0) endedPairs--;
            solidPairs[pair] = (entry.count + 1, 0);
            return; // still touching, or back within the grace
        }
        solidPairs[pair] = (1, 0);
        // Velocity of pair.a relative to pair.b as the contact begins.
        var rel = VelocityOf(pair.a) - VelocityOf(pair.b);
        begun.Add((pair, rel, k1, k2));
    }

    void OnEndCollide(Arbiter arb)
    {
        ref var data = ref arb.Handle.Data;
        if (!shapeOwners.TryGetValue(data.Key.Key1, out var a) || !shapeOwners.TryGetValue(data.Key.Key2, out var b)) return;
        ForgetSolid(a, b);
    }

    void ForgetSolid(Collider a, Collider b)
    {
        var pair = new ColliderPair(a, b);
        if (!solidPairs.TryGetValue(pair, out var entry) || entry.count == 0) return;
        if (entry.count == 1) endedPairs++;
        solidPairs[pair] = (entry.count - 1, stepIndex);
    }

    /// <summary>Forgets pairs that stayed apart longer than the grace.</summary>
    void ExpireSolidPairs()
    {
        stepIndex++;
        if (endedPairs == 0) return;
        expiredScratch.Clear();
        foreach (var (pair, entry) in solidPairs)
            if (entry.count == 0 && stepIndex - entry.endedAt > ContactGraceSteps) expiredScratch.Add(pair);
        foreach (var p in expiredScratch) solidPairs.Remove(p);
        endedPairs -= expiredScratch.Count;
        expiredScratch.Clear();
    }

    static Vector3 VelocityOf(Collider c) =>
        c.owner?.body is { } jb ? PhysicsConvert.N(jb.Velocity) : Vector3.Zero;

    /// <summary>A collider leaves the world: its trigger contacts exit, its solid ones are forgotten.</summary>
    void EndContacts(Collider c)
    {
        exitScratch.Clear();
        foreach (var p in activeTriggers)
            if (p.Has(c)) exitScratch.Add(p);
        foreach (var p in exitScratch)
        {
            activeTriggers.Remove(p);
            queuedEvents.Add(new ContactEvent { kind = ContactKind.TriggerExit, self = p.a, other = p.b });
        }
        exitScratch.Clear();
        if (solidPairs.Count > 0)
        {
            foreach (var (p, entry) in solidPairs)
                if (p.Has(c)) exitScratch.Add(p);
            foreach (var p in exitScratch)
            {
                if (solidPairs[p].count == 0) endedPairs--;
                solidPairs.Remove(p);
            }
            exitScratch.Clear();
        }
    }

    void DropTriggersWhere(Func<PhysicsWorld, Collider, Collider, bool> forbidden)
    {
        exitScratch.Clear();
        foreach (var p in activeTriggers)
            if (forbidden(this, p.a, p.b)) exitScratch.Add(p);
        foreach (var p in exitScratch)
        {
            activeTriggers.Remove(p);
            queuedEvents.Add(new ContactEvent { kind = ContactKind.TriggerExit, self = p.a, other = p.b });
        }
        exitScratch.Clear();
    }

    void CollectTriggerEvents()
    {
        ExpireSolidPairs();
        foreach (var p in touching)
        {
            if (!p.a.isLive || !p.b.isLive) continue;
            var kind = activeTriggers.Add(p) ? ContactKind.TriggerEnter : ContactKind.TriggerStay;
            pendingEvents.Add(new ContactEvent { kind = kind, self = p.a, other = p.b });
        }
        exitScratch.Clear();
        foreach (var p in activeTriggers)
            if (!touching.Contains(p)) exitScratch.Add(p);
        foreach (var p in exitScratch)
        {
            activeTriggers.Remove(p);
            pendingEvents.Add(new ContactEvent { kind = ContactKind.TriggerExit, self = p.a, other = p.b });
        }
        exitScratch.Clear();

        foreach (var (pair, rel, k1, k2) in begun)
        {
            if (!pair.a.isLive || !pair.b.isLive) continue;
            // A wheel meets every course piece it rolls onto: details only for someone who listens.
            if (!HearsCollisions(pair.a) && !HearsCollisions(pair.b)) continue;
            var forA = new Collision { collider = pair.b, relativeVelocity = rel };
            var forB = new Collision { collider = pair.a, relativeVelocity = -rel };
            FillContacts(forA, forB, pair, k1, k2);
            pendingEvents.Add(new ContactEvent { kind = ContactKind.CollisionEnter, self = pair.a, other = pair.b, forSelf = forA, forOther = forB });
        }
        begun.Clear();
    }

    /// <summary>Whether a behaviour on the collider's object or its body's object takes OnCollisionEnter.</summary>
    static bool HearsCollisions(Collider c)
    {
        if (Hears(c.gameObject)) return true;
        var bodyObject = c.owner?.gameObject;
        return bodyObject != null && bodyObject != c.gameObject && Hears(bodyObject);

        static bool Hears(GameObject go)
        {
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b && b.hooks.collisionEnter) return true;
            return false;
        }
    }

    void FillContacts(Collision forA, Collision forB, ColliderPair pair, ulong k1, ulong k2)
    {
        if (!world.GetArbiter(k1, k2, out var arb)) return;
        ref var data = ref arb.Handle.Data;
        // Key1's shape is on body 1; a contact pushes body 2 along its normal.
        bool aIsFirst = shapeOwners.TryGetValue(k1, out var first) && first == pair.a;
        var b1 = PhysicsConvert.N(arb.Body1.Position);
        int count = 0;
        for (int i = 0; i < 4; i++) if ((data.UsageMask & (1u << i)) != 0) count++;
        if (count == 0) return;
        var la = new ContactPoint[count];
        var lb = new ContactPoint[count];
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0) continue;
            ref var c = ref ContactAt(ref data, i);
            var point = b1 + PhysicsConvert.N(c.RelativePosition1);
            var normal1 = PhysicsConvert.N(c.Normal);
            var towardA = aIsFirst ? -normal1 : normal1;
            la[n] = new ContactPoint { point = point, normal = towardA, thisCollider = pair.a, otherCollider = pair.b };
            lb[n] = new ContactPoint { point = point, normal = -towardA, thisCollider = pair.b, otherCollider = pair.a };
            n++;
        }
        forA.contactList = la;
        forB.contactList = lb;
    }

    static ref ContactData.Contact ContactAt(ref ContactData d, int i)
    {
        switch (i)
        {
            case 0: return ref d.Contact0;
            case 1: return ref d.Contact1;
            case 2: return ref d.Contact2;
            default: return ref d.Contact3;
        }
    }

    /// <summary>Calls the behaviours for the exits of disabled colliders, then this step's contacts.</summary>
    internal void DeliverContacts()
    {
        if (queuedEvents.Count == 0 && pendingEvents.Count == 0) return;
        dispatching.Clear();
        dispatching.AddRange(queuedEvents);
        dispatching.AddRange(pendingEvents);
        queuedEvents.Clear();
        pendingEvents.Clear();
        for (int i = 0; i < dispatching.Count; i++)
        {
            var e = dispatching[i];
            if (e.kind != ContactKind.TriggerExit && (!e.self.isLive || !e.other.isLive)) continue;
            Send(e.kind, e.self, e.other, e.forSelf);
            Send(e.kind, e.other, e.self, e.forOther);
        }
        dispatching.Clear();
    }

    void Send(ContactKind kind, Collider self, Collider other, Collision? collision)
    {
        if (!self.IsAlive()) return;
        var go = self.gameObject;
        SendTo(go, kind, other, collision);
        var bodyObject = self.owner?.gameObject;
        if (bodyObject != null && bodyObject != go) SendTo(bodyObject, kind, other, collision);
    }

    void SendTo(GameObject go, ContactKind kind, Collider other, Collision? collision)
    {
        if (!go.IsAlive() || !go.activeInHierarchy) return;
        var comps = go.components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed || !b.awoken) continue;
            try
            {
                switch (kind)
                {
                    case ContactKind.TriggerEnter: b.OnTriggerEnter(other); break;
                    case ContactKind.TriggerStay: b.OnTriggerStay(other); break;
                    case ContactKind.TriggerExit: b.OnTriggerExit(other); break;
                    default: b.OnCollisionEnter(collision!); break;
                }
            }
            catch (Exception ex) when (host.Report(b, kind.ToString(), ex)) { }
        }
    }
}
