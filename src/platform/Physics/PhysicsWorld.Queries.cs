/*
 * Answers ray casts and sphere overlaps against Jitter2's dynamic tree and finds trigger overlaps
 * between kinematic and static bodies. A ray goes through the tree with RayPre as filter, which
 * turns away unwanted colliders and sends mesh triangles to RayTriangle; Raycast then takes the
 * nearer of the tree's hit and the best triangle. Both sphere queries share Overlap, which leaves
 * its finds in overlapResults for the caller to copy and clear. The mask, ray state and lists are
 * fields reused by each query, so one query must finish before another starts.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Flipside.Platform;

/// <summary>Rays and overlap spheres.</summary>
internal sealed partial class PhysicsWorld
{
    int queryMask;
    /// <summary>
    /// Number of the current overlap query. A collider carrying the same number in queryStamp is
    /// already in the results, so nothing has to be reset between queries.
    /// </summary>
    int stamp;
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    readonly List<IDynamicTreeProxy> candidates = new();
    readonly List<Collider> overlapResults = new();

    /// <summary>
    /// The layer becomes one bit of the mask: layer 3 is tested as 1 &lt;&lt; 3 = 8, so a mask of 8
    /// admits only that layer.
    /// </summary>
    bool Queryable(Collider? c) =>
        c != null && c.isLive && (queryMask & (1 << (c.gameObject.layer & 31))) != 0 && (queriesHitTriggers || !c.isTrigger);

    // The ray of the query in progress, and the nearest mesh triangle it crossed.
    JVector rayOrigin, rayDirection;
    /// <summary>
    /// Both are distances along the unit-length ray; triangleLambda starts at float.MaxValue and
    /// shrinks with each nearer triangle.
    /// </summary>
    float rayMax, triangleLambda;
    JVector triangleNormal;
    MeshTriangle? triangleHit;

    bool RayPre(IDynamicTreeProxy proxy)
    {
        var owner = OwnerOf(proxy);
        if (!Queryable(owner)) return false;
        if (proxy is not MeshTriangle triangle) return true;
        // Jitter2's own triangle test lets a ray through an edge shared by two triangles slip
        // between them; on a grid-built course that is every ray along a grid line.
        RayTriangle(triangle);
        // False keeps the triangle from Jitter2's own test; its crossing, if any, is already
        // recorded in the triangle fields.
        return false;
    }

    /// <summary>Möller–Trumbore, edges included, either face; keeps the nearest crossing.</summary>
    void RayTriangle(MeshTriangle triangle)
    {
        triangle.GetWorldVertices(out var a, out var b, out var c);
        var e1 = b - a;
        var e2 = c - a;
        var p = JVector.Cross(rayDirection, e2);
        float det = JVector.Dot(e1, p);
        // Near zero, the ray runs parallel to the triangle's plane or the triangle has no area,
        // and the division below would blow up.
        if (MathF.Abs(det) < 1e-12f) return;
        float inv = 1f / det;
        var s = rayOrigin - a;
        float u = JVector.Dot(s, p) * inv;
        // Slack on the barycentric coordinates: u = -0.000005 still counts as inside, so rounding
        // can't make both neighbours of a shared edge reject the ray.
        const float Edge = 1e-5f;
        if (u < -Edge || u > 1 + Edge) return;
        var q = JVector.Cross(s, e1);
        float v = JVector.Dot(rayDirection, q) * inv;
        if (v < -Edge || u + v > 1 + Edge) return;
        float t = JVector.Dot(e2, q) * inv;
        // Crossings behind or at the origin, at or past the maximum, or no nearer than the best so
        // far are dropped; of two equal ones the first stays.
        if (t <= 0 || t >= rayMax || t >= triangleLambda) return;
        var n = JVector.Normalize(JVector.Cross(e1, e2));
        // Turns the normal against the ray, whichever way the triangle is wound: a ray going down
        // onto a floor gets a normal pointing up.
        if (JVector.Dot(n, rayDirection) > 0) n = -n;
        triangleLambda = t;
        triangleNormal = n;
        triangleHit = triangle;
    }

    // A ray that starts inside a shape reports it at distance 0: skip it and look further.
    static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0;

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        // The negated comparison also refuses a NaN maxDistance, which a plain <= 0 test would let
        // through.
        if (len < 1e-12f || !PhysicsConvert.IsFinite(origin) || !(maxDistance > 0) || !float.IsFinite(len)) return false;
        EnsureClean();
        // With a unit direction, lambda is a distance in world units: from height 5 along (0, -2,
        // 0), a floor at 0 is hit at lambda 5, not 2.5.
        var dir = direction / len;
        queryMask = layerMask;
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        rayOrigin = PhysicsConvert.J(origin);
        rayDirection = PhysicsConvert.J(dir);
        rayMax = max;
        // Must be reset before the tree is walked, because RayPre writes these fields during the
        // call; a leftover triangle would show up as a hit of this ray.
        triangleLambda = float.MaxValue;
        triangleHit = null;
        bool any = world.DynamicTree.RayCast(rayOrigin, rayDirection, max, rayPre, rayPost,
            out var proxy, out var normal, out float lambda);
        // The tree never reports mesh triangles, as RayPre refused them, so the two nearest hits
        // are compared here; on a tie the tree's stands.
        if (triangleHit != null && (!any || triangleLambda < lambda))
        {
            proxy = triangleHit;
            normal = triangleNormal;
            lambda = triangleLambda;
            any = true;
        }
        triangleHit = null;
        if (!any) return false;
        var c = proxy != null ? OwnerOf(proxy) : null;
        if (c == null) return false;
        hit = new RaycastHit
        {
            collider = c,
            point = origin + dir * lambda,
            normal = PhysicsConvert.N(normal),
            distance = lambda,
        };
        return true;
    }

    /// <summary>Colliders touching a sphere, each once; into <paramref name="results"/> when given.</summary>
    internal Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask)
    {
        int n = Overlap(centre, radius, layerMask);
        var arr = new Collider[n];
        overlapResults.CopyTo(0, arr, 0, n);
        overlapResults.Clear();
        return arr;
    }

    internal int OverlapSphere(Vector3 centre, float radius, int layerMask, Collider[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        // With 5 colliders found and room for 3, the first 3 are copied and 3 is returned; slots
        // beyond the returned count keep their old contents.
        int n = Math.Min(Overlap(centre, radius, layerMask), results.Length);
        overlapResults.CopyTo(0, results, 0, n);
        overlapResults.Clear();
        return n;
    }

    int Overlap(Vector3 centre, float radius, int layerMask)
    {
        overlapResults.Clear();
        if (!(radius > 0) || !PhysicsConvert.IsFinite(centre)) return 0;
        EnsureClean();
        queryMask = layerMask;
        stamp++;
        var c = PhysicsConvert.J(centre);
        // The box only gathers candidates; a shape near its corner can lie outside the sphere,
        // which the narrow-phase test below settles.
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape shape) continue;
            var owner = OwnerOf(shape);
            if (owner == null || owner.queryStamp == stamp || !Queryable(owner)) continue;
            var jb = shape.RigidBody;
            if (jb == null) continue;
            var ori = jb.Orientation;
            var pos = jb.Position;
            if (!NarrowPhase.Overlap(sphere, shape, identity, ori, c, pos)) continue;
            // Stamped only after a real overlap, so when one shape of a compound collider misses,
            // its other shapes are still tested.
            owner.queryStamp = stamp;
            overlapResults.Add(owner);
        }
        candidates.Clear();
        return overlapResults.Count;
    }

    /// <summary>
    /// Jitter2 never tests a kinematic body against a static one: find the trigger overlaps
    /// between them here, after the step, so a kinematic body still enters and leaves triggers.
    /// </summary>
    void KinematicTriggerOverlaps()
    {
        // Adds to the touching set, so it has to run before CollectTriggerEvents compares that set
        // with the active triggers.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.isKinematic || rb.body == null) continue;
            var jb = rb.body;
            foreach (var c in rb.colliders)
            {
                foreach (var shape in c.shapes)
                {
                    candidates.Clear();
                    var box = shape.WorldBoundingBox;
                    world.DynamicTree.Query(candidates, box);
                    foreach (var proxy in candidates)
                    {
                        if (proxy is not RigidBodyShape other || other.RigidBody is not { } ob || ob.MotionType != Jitter2.Dynamics.MotionType.Static) continue;
                        var oc = OwnerOf(other);
                        // At least one side must be a trigger; solid pairs are left out, since
                        // touching feeds only trigger events.
                        if (oc == null || (!c.isTrigger && !oc.isTrigger) || !MayCollide(c, oc)) continue;
                        if (NarrowPhase.Overlap(shape, other, jb.Orientation, ob.Orientation, jb.Position, ob.Position))
                            touching.Add(new ColliderPair(c, oc));
                    }
                }
            }
        }
        // Drops the references to the last shapes found; the list is shared with Overlap.
        candidates.Clear();
    }

    /// <summary>The object whose collider a ray from the screen meets first: taps and clicks on the scene.</summary>
    internal static GameObject? PickObject(Ray ray) =>
        Host.HasCurrent && Host.Current.Physics.Raycast(ray.origin, ray.direction, float.PositiveInfinity, LayerMask.DefaultRaycastLayers, out var hit)
            ? hit.collider.gameObject
            : null;
}
