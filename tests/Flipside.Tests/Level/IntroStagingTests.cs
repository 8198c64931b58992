using Flipside.Content;
using Flipside.Game;

namespace Flipside.Tests.Level;

/// <summary>
/// The intros' stage in every environment: dressed as the world it stands in, and nothing on it
/// passing through anything over the intro's whole timetable (the spinning tyres, the burst
/// drums' staves, the camera and every prop against each other, the course, the land and the
/// backdrop).
/// </summary>
public class IntroStagingTests
{
    /// <summary>One level of every row that places an environment.</summary>
    public static TheoryData<string> Rows() => new()
    {
        "classic:1:6", "classic:2:2", "classic:3:2", "classic:4:2", "classic:5:2", "classic:6:2",
        "new:1:2", "new:2:2", "new:3:2", "new:4:2",
    };

    static float EndOf(int k) => k switch { 1 => 11f, 2 => 12f, 3 => 14f, 4 => 14f, _ => 6.4f };

    [Theory]
    [MemberData(nameof(Rows))]
    public void EveryIntroIsDressedAsItsWorldAndNothingOnItPassesThroughAnything(string id)
    {
        var found = new List<string>();
        for (int k = 1; k <= 5; k++)
        {
            using var f = new LevelFixture(id, start: false);
            BeforeGM.forcedIntro = k;
            f.host.Step();
            var b = BeforeGM.instance!;
            Assert.Equal(k, b.introPlaying);
            var (mode, row, _) = LevelRows.Current();
            var look = IntroDressing.For(mode, row);
            Assert.Equal($"Environment {look.environment}", b.gameplayenvobjshide2!.name);
            Assert.Equal(EnvironmentSlot.Names[EnvironmentSlot.Of(mode, row)], look.environment);

            var props = b.DrumDummy[0].transform.parent!;
            var stage = props.parent!;
            var world = new List<Solid>();
            int roots = -1;
            // past the hand-over: the staves of intro 1's drum are gone 2.7 s after it bursts
            int frames = (int)((EndOf(k) + 1f) * 60f);
            for (int frame = 1; frame <= frames; frame++)
            {
                f.host.Step();
                if (frame % 3 != 0) continue;
                int now = SceneManager.GetActiveScene().rootCount;
                if (now != roots || frame % 60 == 0)
                {
                    roots = now;
                    world = WorldNear(props);
                }
                var onStage = StageSolids(props, stage);
                foreach (var hit in Overlaps(onStage, world))
                    if (found.Count < 12) found.Add($"{look.environment} intro {k} at {frame / 60f:0.00} s: {hit}");
            }
        }
        Assert.True(found.Count == 0, "passes through:\n" + string.Join("\n", found));
    }

    [Fact]
    public void EveryEnvironmentHasADressingOfItsOwn()
    {
        Assert.Equal(EnvironmentSlot.Count, IntroDressing.Slots.Length);
        for (int i = 0; i < EnvironmentSlot.Count; i++) Assert.Equal(EnvironmentSlot.Names[i], IntroDressing.Slots[i].environment);
        // no two worlds stage the container alike, and the cold ones carry snow
        Assert.Equal(EnvironmentSlot.Count, IntroDressing.Slots.Select(d => d.shed).Distinct().Count());
        Assert.True(IntroDressing.Slots[EnvironmentSlot.Iceland].snow && IntroDressing.Slots[EnvironmentSlot.Snow].snow);
        Assert.False(IntroDressing.Slots[EnvironmentSlot.Seaview].snow);
        // a row that places nothing keeps the yard
        Assert.Equal("Industrial", IntroDressing.For(1, 5).environment);
    }

    [Fact]
    public void TheOverlapTestTellsTouchingFromPassingThrough()
    {
        static Solid Box(Vector3 at, Vector3 size, Quaternion r) => new(MeshKind.Box, null, at, r, size, "box", 0, false);
        var a = Box(Vector3.Zero, Vector3.One, Quaternion.Identity);
        Assert.True(Solid.Overlap(a, Box(new Vector3(0.9f, 0, 0), Vector3.One, Quaternion.Identity), 0.01f));
        // face to face, and a hair apart
        Assert.False(Solid.Overlap(a, Box(new Vector3(1f, 0, 0), Vector3.One, Quaternion.Identity), 0.01f));
        Assert.False(Solid.Overlap(a, Box(new Vector3(1.01f, 0.3f, 0.2f), Vector3.One, Quaternion.Identity), 0.01f));
        // a box turned 45° whose corner reaches in past the face, and one whose corner stops short
        var turned = GameMath.AxisAngle(Vector3.UnitZ, MathF.PI / 4);
        Assert.True(Solid.Overlap(a, Box(new Vector3(1.15f, 0, 0), Vector3.One, turned), 0.01f));
        Assert.False(Solid.Overlap(a, Box(new Vector3(1.25f, 0, 0), Vector3.One, turned), 0.01f));
        // a spinning tyre beside a post: the cylinder is round, not its box
        var tyre = new Solid(MeshKind.Cylinder, null, Vector3.Zero, GameMath.AxisAngle(Vector3.UnitX, MathF.PI / 2), new Vector3(0.74f, 0.3f, 0.74f), "tyre", 0, false);
        Assert.False(Solid.Overlap(tyre, Box(new Vector3(0.33f, 0.33f, 0), new Vector3(0.1f), Quaternion.Identity), 0.01f));
        Assert.True(Solid.Overlap(tyre, Box(new Vector3(0.3f, 0.2f, 0), new Vector3(0.1f), Quaternion.Identity), 0.01f));
        // a thin door through a ball
        var ball = new Solid(MeshKind.Sphere, null, Vector3.Zero, Quaternion.Identity, new Vector3(1f), "ball", 0, false);
        Assert.True(Solid.Overlap(ball, Box(new Vector3(0.2f, 0, 0), new Vector3(0.06f, 2f, 2f), Quaternion.Identity), 0.01f));
        Assert.False(Solid.Overlap(ball, Box(new Vector3(0.55f, 0, 0), new Vector3(0.06f, 2f, 2f), Quaternion.Identity), 0.01f));
        // a gable roof (custom mesh): the space over its slope is free, under it is not
        var roof = new Solid(MeshKind.Custom, IntroDressing.GableMesh, Vector3.Zero, Quaternion.Identity, Vector3.One, "roof", 0, false);
        Assert.False(Solid.Overlap(roof, Box(new Vector3(0, 0.4f, 0.4f), new Vector3(0.1f), Quaternion.Identity), 0.01f));
        Assert.True(Solid.Overlap(roof, Box(new Vector3(0, -0.3f, 0.3f), new Vector3(0.1f), Quaternion.Identity), 0.01f));
    }

    // ---- what is on the stage, and what is around it ------------------------------------

    /// <summary>The stage's pieces, grouped by the thing they make (a drum, the rack, one tyre, one stave, the container …), and the rolling intro camera.</summary>
    static List<Solid> StageSolids(Transform props, Transform stage)
    {
        var list = new List<Solid>();
        int group = 0;
        for (int i = 0; i < props.childCount; i++) Collect(props.GetChild(i), ++group, list, ref group);
        foreach (var cam in stage.gameObject.GetComponentsInChildren<Camera>())
            if (cam.isActiveAndEnabled)
                // the near plane: anything closer than it is cut open on screen
                list.Add(new Solid(MeshKind.Box, null, cam.transform.position, Quaternion.Identity, new Vector3(cam.nearClipPlane * 2f), "intro camera", ++group, false));
        return list;
    }

    static void Collect(Transform t, int group, List<Solid> into, ref int next)
    {
        if (!t.gameObject.activeInHierarchy) return;
        // a tyre turns and a stave falls on its own: each is a thing apart from its rack or drum
        bool stave = t.parent?.gameObject.GetComponent<destruction>() is { } d && d.Chunks.Contains(t.gameObject);
        if (stave || t.gameObject.GetComponent<Rotationobj>() != null) group = ++next;
        var r = t.gameObject.GetComponent<MeshRenderer>();
        if (r != null && r.isVisible) into.Add(Solid.Of(r, group));
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), group, into, ref next);
    }

    /// <summary>Everything drawn near the pad that is not the stage: the course, the land, the backdrop, the bike.</summary>
    static List<Solid> WorldNear(Transform props)
    {
        var list = new List<Solid>();
        var lo = new Vector3(-22f, -6f, -22f) + props.position;
        var hi = new Vector3(10f, 14f, 8f) + props.position;
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects())
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
            {
                if (!r.isVisible || r.transform.IsChildOf(props)) continue;
                r.GetWorldBounds(out var c, out var radius);
                var nearest = Vector3.Clamp(c, lo, hi);
                if ((nearest - c).LengthSquared() <= radius * radius) list.Add(Solid.Of(r, 0));
            }
        return list;
    }

    static IEnumerable<string> Overlaps(List<Solid> stage, List<Solid> world)
    {
        for (int i = 0; i < stage.Count; i++)
        {
            var a = stage[i];
            for (int j = i + 1; j < stage.Count; j++)
                if (stage[j].group != a.group && Solid.Overlap(a, stage[j], Tolerance(a, stage[j]))) yield return $"{a.name} and {stage[j].name}";
            foreach (var w in world)
                if (Solid.Overlap(a, w, Tolerance(a, w))) yield return $"{a.name} and {w.name}";
        }
    }

    /// <summary>Two solid bodies rest on each other as the physics lets them (a stave on the ground); anything else may only touch.</summary>
    static float Tolerance(in Solid a, in Solid b) => a.collides && b.collides ? 0.03f : 0.01f;
}

/// <summary>A drawn piece as a convex solid in the world (box, cylinder, ellipsoid or a custom mesh's hull), for overlap tests.</summary>
internal readonly record struct Solid(MeshKind kind, Mesh? mesh, Vector3 centre, Quaternion rotation, Vector3 scale, string name, int group, bool collides)
{
    public static Solid Of(MeshRenderer r, int group)
    {
        var t = r.transform;
        var go = r.gameObject;
        bool collides = Solidly(go) || (t.parent != null && Solidly(t.parent.gameObject));
        return new Solid(r.mesh.kind, r.mesh.kind == MeshKind.Custom ? r.mesh : null, t.position, t.rotation, t.lossyScale, Path(t), group, collides);
    }

    static bool Solidly(GameObject go) => go.GetComponent<Collider>() is { isTrigger: false, isActiveAndEnabled: true };

    static string Path(Transform t) => t.parent == null ? t.name : $"{t.parent.name}/{t.name}";

    float Radius
    {
        get
        {
            var s = Vector3.Abs(scale);
            if (mesh == null) return (s * 0.5f).Length() * (kind == MeshKind.Capsule ? 2f : 1f);
            return (mesh.boundsExtents * s).Length() + (mesh.boundsCenter * s).Length();
        }
    }

    /// <summary>The farthest point of the solid, shrunk by <paramref name="shrink"/> on every side, along a world direction.</summary>
    Vector3 Support(Vector3 d, float shrink)
    {
        var l = Vector3.Transform(d, Quaternion.Inverse(rotation));
        var h = Vector3.Max(Vector3.Abs(scale) * 0.5f - new Vector3(shrink), new Vector3(1e-4f));
        Vector3 p;
        switch (kind)
        {
            case MeshKind.Custom:
            {
                var s = Vector3.Abs(scale);
                var e = mesh!.boundsExtents * s;
                var k = Vector3.Max(e - new Vector3(shrink), new Vector3(1e-4f)) / Vector3.Max(e, new Vector3(1e-4f));
                var c = mesh.boundsCenter;
                p = Vector3.Zero;
                float best = float.NegativeInfinity;
                foreach (var v in mesh.vertices)
                {
                    var w = (c + (v - c) * k) * scale;
                    float dot = Vector3.Dot(w, l);
                    if (dot > best) { best = dot; p = w; }
                }
                break;
            }
            case MeshKind.Sphere:
            {
                var hl = h * l;
                float n = hl.Length();
                p = n > 1e-9f ? h * hl / n : Vector3.Zero;
                break;
            }
            case MeshKind.Cylinder:
            {
                float rx = h.X * l.X, rz = h.Z * l.Z;
                float n = MathF.Sqrt(rx * rx + rz * rz);
                p = new Vector3(n > 1e-9f ? h.X * rx / n : 0, MathF.Sign(l.Y) * h.Y, n > 1e-9f ? h.Z * rz / n : 0);
                break;
            }
            default:
                // boxes, and the other primitives by their box
                if (kind == MeshKind.Capsule) h.Y = MathF.Max(Vector3.Abs(scale).Y - shrink, 1e-4f);
                p = new Vector3(MathF.Sign(l.X) * h.X, MathF.Sign(l.Y) * h.Y, MathF.Sign(l.Z) * h.Z);
                break;
        }
        return centre + Vector3.Transform(p, rotation);
    }

    /// <summary>
    /// Whether the two solids, each shrunk by <paramref name="tolerance"/>, still overlap: a
    /// passing through deeper than the tolerance, not a touch (GJK on the two supports).
    /// </summary>
    public static bool Overlap(in Solid a, in Solid b, float tolerance)
    {
        float reach = a.Radius + b.Radius;
        if ((a.centre - b.centre).LengthSquared() > reach * reach) return false;
        Span<Vector3> s = stackalloc Vector3[4];
        var d = b.centre - a.centre;
        if (d.LengthSquared() < 1e-12f) d = Vector3.UnitX;
        s[0] = a.Support(d, tolerance) - b.Support(-d, tolerance);
        int n = 1;
        d = -s[0];
        for (int it = 0; it < 64; it++)
        {
            if (d.LengthSquared() < 1e-14f) return true;
            var p = a.Support(d, tolerance) - b.Support(-d, tolerance);
            if (Vector3.Dot(p, d) <= 0) return false;
            s[n++] = p;
            if (Enclose(s, ref n, ref d)) return true;
        }
        return true;
    }

    /// <summary>One step of the simplex (the newest point last): true once it holds the origin, else the next search direction.</summary>
    static bool Enclose(Span<Vector3> s, ref int n, ref Vector3 d)
    {
        if (n == 2) return Line(s, ref n, ref d);
        if (n == 3) return Triangle(s, ref n, ref d);
        var a = s[3]; var b = s[2]; var c = s[1]; var dd = s[0];
        var ao = -a;
        var ab = b - a; var ac = c - a; var ad = dd - a;
        var abc = Vector3.Cross(ab, ac); if (Vector3.Dot(abc, ad) > 0) abc = -abc;
        var acd = Vector3.Cross(ac, ad); if (Vector3.Dot(acd, ab) > 0) acd = -acd;
        var adb = Vector3.Cross(ad, ab); if (Vector3.Dot(adb, ac) > 0) adb = -adb;
        if (Vector3.Dot(abc, ao) > 0) { s[0] = c; s[1] = b; s[2] = a; n = 3; return Triangle(s, ref n, ref d); }
        if (Vector3.Dot(acd, ao) > 0) { s[0] = dd; s[1] = c; s[2] = a; n = 3; return Triangle(s, ref n, ref d); }
        if (Vector3.Dot(adb, ao) > 0) { s[0] = b; s[1] = dd; s[2] = a; n = 3; return Triangle(s, ref n, ref d); }
        return true;
    }

    static bool Line(Span<Vector3> s, ref int n, ref Vector3 d)
    {
        var a = s[1]; var b = s[0];
        var ab = b - a; var ao = -a;
        if (Vector3.Dot(ab, ao) > 0)
        {
            d = Vector3.Cross(Vector3.Cross(ab, ao), ab);
            // the origin on the segment
            return d.LengthSquared() < 1e-14f;
        }
        s[0] = a; n = 1; d = ao;
        return false;
    }

    static bool Triangle(Span<Vector3> s, ref int n, ref Vector3 d)
    {
        var a = s[2]; var b = s[1]; var c = s[0];
        var ao = -a;
        var ab = b - a; var ac = c - a;
        var abc = Vector3.Cross(ab, ac);
        if (Vector3.Dot(Vector3.Cross(abc, ac), ao) > 0)
        {
            if (Vector3.Dot(ac, ao) > 0)
            {
                s[0] = c; s[1] = a; n = 2;
                d = Vector3.Cross(Vector3.Cross(ac, ao), ac);
                return d.LengthSquared() < 1e-14f;
            }
            return Edge(s, a, b, ab, ao, ref n, ref d);
        }
        if (Vector3.Dot(Vector3.Cross(ab, abc), ao) > 0) return Edge(s, a, b, ab, ao, ref n, ref d);
        float side = Vector3.Dot(abc, ao);
        if (MathF.Abs(side) < 1e-12f) return true;
        if (side > 0) d = abc;
        else
        {
            s[0] = b; s[1] = c;
            d = -abc;
        }
        return false;
    }

    static bool Edge(Span<Vector3> s, Vector3 a, Vector3 b, Vector3 ab, Vector3 ao, ref int n, ref Vector3 d)
    {
        if (Vector3.Dot(ab, ao) > 0)
        {
            s[0] = b; s[1] = a; n = 2;
            d = Vector3.Cross(Vector3.Cross(ab, ao), ab);
            return d.LengthSquared() < 1e-14f;
        }
        s[0] = a; n = 1; d = ao;
        return false;
    }
}
