/*
 * Decides which collider pairs may touch and enforces that at two points inside the world's step.
 * The broad phase asks MayCollide, which checks layer masks, ignored pairs and jointed bodies; the
 * narrow phase then turns trigger contacts into entries in touching, which Step clears before
 * stepping the world. Changing a rule edits the shared masks or pair set first, then sweeps
 * existing contacts and triggers against it. Pair rules rest on ids that stay with a collider
 * across disable and enable.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Flipside.Platform;

/// <summary>Which colliders may touch: layer rules, ignored pairs, jointed bodies; and the filters that apply them.</summary>
internal sealed partial class PhysicsWorld
{
    static Collider? OwnerOf(IDynamicTreeProxy p) => (p as IColliderShape)?.owner;

    static Collider? OwnerOf(RigidBodyShape s) => (s as IColliderShape)?.owner;

    /// <summary>
    /// The smaller id goes in the upper 32 bits, so argument order does not matter: (7, 3) and (3,
    /// 7) both give 3 · 2^32 + 7 = 12884901895.
    /// </summary>
    internal static long PairId(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Whether two colliders may touch at all: layers, ignored pairs, jointed bodies.</summary>
    internal bool MayCollide(Collider a, Collider b)
    {
        if (a == b) return false;
        // One lookup is enough because IgnoreLayers writes both rows; the & 31 keeps any layer
        // value inside the 32-entry table.
        if ((layerIgnore[a.gameObject.layer & 31] & (1 << (b.gameObject.layer & 31))) != 0) return false;
        if (ignoredPairs.Count > 0 && ignoredPairs.Contains(PairId(a.id, b.id))) return false;
        // Keyed by body ids, not collider ids, so one joint covers all colliders of both bodies.
        // Static colliders have no owner and skip this test.
        if (jointPairs.Count > 0 && a.owner != null && b.owner != null
            && jointPairs.ContainsKey(PairId(a.owner.id, b.owner.id))) return false;
        return true;
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = OwnerOf(proxyA);
        var b = OwnerOf(proxyB);
        // A proxy without a collider behind it has no rules to check, so it passes.
        if (a == null || b == null) return true;
        return MayCollide(a, b);
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        var a = OwnerOf(shapeA);
        var b = OwnerOf(shapeB);
        if (a != null && b != null && (a.isTrigger || b.isTrigger))
        {
            // Triggers push nothing: note the overlap and drop the contact.
            if (penetration >= 0) touching.Add(new ColliderPair(a, b));
            return false;
        }
        // Solid contacts go on to the filter the world had before this class replaced it; with
        // none, the contact is kept.
        return edgeFilter?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }

    // ---------------- rules ----------------

    internal void IgnoreLayers(int layerA, int layerB, bool ignore)
    {
        // The cast turns −1 into 4294967295, so one comparison rejects negatives as well as values
        // above 31.
        if ((uint)layerA > 31 || (uint)layerB > 31)
        {
            // Usually a layer name that was never defined (NameToLayer gave −1).
            Debug.LogError($"IgnoreLayerCollision: layers {layerA} and {layerB} must both be 0–31; nothing changed");
            return;
        }
        if (ignore)
        {
            // Ignoring layers 3 and 8 sets bit 8 in row 3 and bit 3 in row 8. Both must be written
            // before the sweeps, whose MayCollide calls read them.
            layerIgnore[layerA] |= 1 << layerB;
            layerIgnore[layerB] |= 1 << layerA;
            RemoveArbitersWhere(static (w, a, b) => !w.MayCollide(a, b));
            DropTriggersWhere(static (w, a, b) => !w.MayCollide(a, b));
        }
        else
        {
            layerIgnore[layerA] &= ~(1 << layerB);
            layerIgnore[layerB] &= ~(1 << layerA);
        }
    }

    internal bool LayersIgnored(int layerA, int layerB) =>
        (uint)layerA <= 31 && (uint)layerB <= 31 && (layerIgnore[layerA] & (1 << layerB)) != 0;

    internal void IgnorePair(Collider a, Collider b, bool ignore)
    {
        if (a.id == 0 || b.id == 0)
        {
            // Not registered yet (inactive): give it an id so the rule waits for it.
            if (a.id == 0) a.id = ++nextId;
            if (b.id == 0) b.id = ++nextId;
        }
        long k = PairId(a.id, b.id);
        if (ignore)
        {
            // Add returns false for a pair already ignored, so repeating the call skips both
            // sweeps.
            if (!ignoredPairs.Add(k)) return;
            RemoveArbitersWhere((w, x, y) => PairId(x.id, y.id) == k);
            DropTriggersWhere((w, x, y) => PairId(x.id, y.id) == k);
        }
        else ignoredPairs.Remove(k);
    }

    internal bool PairIgnored(Collider a, Collider b) => a.id != 0 && b.id != 0 && ignoredPairs.Contains(PairId(a.id, b.id));

    void RemoveArbiters(Rigidbody a, Rigidbody b) =>
        RemoveArbitersWhere((w, x, y) => (x.owner == a && y.owner == b) || (x.owner == b && y.owner == a));

    readonly List<Arbiter> arbiterScratch = new();

    /// <summary>Drops live contacts that a new rule forbids (a rule alone keeps a contact that already exists).</summary>
    void RemoveArbitersWhere(Func<PhysicsWorld, Collider, Collider, bool> forbidden)
    {
        // Matches are gathered first and removed afterwards, so Contacts is not changed while
        // being enumerated. A contact between two listed bodies can turn up under each, hence the
        // Contains check.
        arbiterScratch.Clear();
        foreach (var rb in bodies)
        {
            if (rb.body == null) continue;
            foreach (var arb in rb.body.Contacts)
            {
                ref var data = ref arb.Handle.Data;
                if (!shapeOwners.TryGetValue(data.Key.Key1, out var a) || !shapeOwners.TryGetValue(data.Key.Key2, out var b)) continue;
                if (forbidden(this, a, b) && !arbiterScratch.Contains(arb)) arbiterScratch.Add(arb);
            }
        }
        foreach (var arb in arbiterScratch)
        {
            // The shape keys are read, and the pair forgotten, before Remove gives up the
            // arbiter's data.
            ref var data = ref arb.Handle.Data;
            if (shapeOwners.TryGetValue(data.Key.Key1, out var a) && shapeOwners.TryGetValue(data.Key.Key2, out var b))
                ForgetSolid(a, b);
            world.Remove(arb);
        }
        arbiterScratch.Clear();
    }
}
