using Flipside.Content.Audio;

namespace Flipside.Content;

/// <summary>
/// The course objects that act on the rider: containers and houses ridden through (their
/// shell turns see-through while the rider is inside), machines that start as the rider
/// arrives ("animgo"), breakable crates (`destruction`) and bombs (`BombBlast`). Trigger
/// volumes sit on the "Ignore Raycast" layer, out of the way of the wheels' ground rays.
/// </summary>
public static class Hazards
{
    public const int IgnoreRaycastLayer = LayerMask.IgnoreRaycast;
    /// <summary>A broken crate's boards: they fly and land on the course but pass through the bike and the rider.</summary>
    public const int DebrisLayer = 10;
    public const string Debris = "Debris";
    public const float CrateSize = 0.9f;
    public const float BombRadius = 0.35f;
    /// <summary>Half the depth of a shell the track runs through: wider than the track, so the bike's plane is well inside.</summary>
    public const float ShellHalfDepth = 1.85f;
    public const float WallThickness = 0.12f;

    static readonly Color Steel = Color.Hex("#3a3e44"), SteelLight = Color.Hex("#9aa2aa");
    static readonly Color Wood = Color.Hex("#b07a3e"), WoodDark = Color.Hex("#7a5028"), WoodLight = Color.Hex("#d2a066");
    static readonly Color BombBody = Color.Hex("#23262b"), BombBand = Color.Hex("#e8c020"), Halo = Color.Hex("#ff3a2a");
    static readonly Color Hazard = Color.Hex("#f0c020"), HazardDark = Color.Hex("#202020");
    static readonly Color Glass = Color.Hex("#bfe2ff");

    /// <summary>Container colours, picked by a piece's <c>tint</c>.</summary>
    public static readonly Color[] ContainerColors =
    {
        Color.Hex("#c0392b"), Color.Hex("#2e6fb0"), Color.Hex("#2f8a4a"), Color.Hex("#e07b22"), Color.Hex("#d8b020"), Color.Hex("#7a8a96"),
    };

    /// <summary>House wall colours, picked by a piece's <c>tint</c>.</summary>
    public static readonly Color[] HouseColors =
    {
        Color.Hex("#e8d8b8"), Color.Hex("#c8704a"), Color.Hex("#a8c0c8"), Color.Hex("#e0c070"), Color.Hex("#f0ece4"), Color.Hex("#9a8a78"),
    };
    static readonly Color[] RoofColors = { Color.Hex("#8a3a2a"), Color.Hex("#4a4a52"), Color.Hex("#5a3a28"), Color.Hex("#3a5a6a") };

    /// <summary>A house's roof: tiles of its own, with a touch of the level set's accent.</summary>
    public static Color RoofFor(int tint, KitPalette palette) => Mix(RoofColors[tint % RoofColors.Length], palette.accent, 0.15f);

    static readonly PhysicMaterial steelSurface = new("steel", 0.6f, 0f);
    static readonly PhysicMaterial crateSurface = new("crate", 0.6f, 0f);

    static Material? containerGlass, houseGlass;
    /// <summary>What a container's shell turns into while the rider is inside: tinted glass.</summary>
    public static Material ContainerGlass => containerGlass ??= new Material(Glass.WithAlpha(0.28f), "container see-through");
    /// <summary>What a house's walls turn into while the rider is inside.</summary>
    public static Material HouseGlass => houseGlass ??= new Material(Color.Hex("#fff4e0").WithAlpha(0.3f), "house see-through");

    // ---------------- containers and houses ----------------

    /// <summary>
    /// A shipping container over the track from <paramref name="at"/> (its floor, the entry end)
    /// for a length: a corrugated shell open at both ends, tagged "containers", whose trigger
    /// fills the inside; the roof is solid ground, so a jump inside hits it.
    /// </summary>
    public static GameObject Container(Transform parent, string name, Vector3 at, float length, float height, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;

        var shell = new GameObject("Shell") { tag = "containers", layer = IgnoreRaycastLayer };
        shell.transform.SetParent(go.transform, false);
        float d = ShellHalfDepth, w = WallThickness, top = height + w;
        shell.AddComponent<MeshRenderer>().mesh = Boxes("container shell",
            (new Vector3(length * 0.5f, height + w * 0.5f, 0), new Vector3(length, w, d * 2 + w * 2)),
            (new Vector3(length * 0.5f, top * 0.5f, -d - w * 0.5f), new Vector3(length, top, w)),
            (new Vector3(length * 0.5f, top * 0.5f, d + w * 0.5f), new Vector3(length, top, w)));
        shell.GetComponent<MeshRenderer>()!.sharedMaterial = Corrugated(color);
        Inside(shell, length, height);

        // The frame at each end stays solid-looking; corner posts stand outside the bike's plane.
        var frame = Parts.Paint(Mix(color, Color.black, 0.35f));
        foreach (float x in new[] { 0.08f, length - 0.08f })
        {
            Props.Box(go.transform, "Post", new Vector3(x, top * 0.5f, -d - w), new Vector3(0.16f, top, 0.16f), frame.color);
            Props.Box(go.transform, "Post", new Vector3(x, top * 0.5f, d + w), new Vector3(0.16f, top, 0.16f), frame.color);
            Props.Box(go.transform, "Header", new Vector3(x, top - 0.08f, 0), new Vector3(0.16f, 0.16f, d * 2 + w * 2), frame.color);
        }
        // the far door swung open back against the side; the near one would stand in the camera's way
        var door = Props.Box(go.transform, "Door", new Vector3(length - d * 0.5f, top * 0.5f, d + w + 0.06f), new Vector3(d, top - 0.1f, 0.06f), Mix(color, Color.black, 0.15f));
        door.GetComponent<MeshRenderer>()!.sharedMaterial = Corrugated(Mix(color, Color.black, 0.15f));
        for (int i = 0; i < 2; i++)
            Props.Box(go.transform, "Bar", new Vector3(length - d * (0.3f + 0.4f * i), top * 0.5f, d + w + 0.1f), new Vector3(0.05f, top - 0.3f, 0.04f), frame.color);
        Roof(go.transform, length, height, top);
        return go;
    }

    /// <summary>
    /// A house the track runs through: walls tagged "houses" with a doorway at each end, a
    /// pitched roof over them and windows at the back; the ceiling and the lintels are solid.
    /// </summary>
    public static GameObject House(Transform parent, string name, Vector3 at, float length, float height, Color wall, Color roof)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        float d = ShellHalfDepth, w = WallThickness * 2f, top = height + 0.5f;

        var walls = new GameObject("Walls") { tag = "houses", layer = IgnoreRaycastLayer };
        walls.transform.SetParent(go.transform, false);
        var lintel = top - height;
        walls.AddComponent<MeshRenderer>().mesh = Boxes("house walls",
            (new Vector3(length * 0.5f, top * 0.5f, -d - w * 0.5f), new Vector3(length, top, w)),
            (new Vector3(length * 0.5f, top * 0.5f, d + w * 0.5f), new Vector3(length, top, w)),
            // the end walls above and beside the doorways
            (new Vector3(w * 0.5f, height + lintel * 0.5f, 0), new Vector3(w, lintel, d * 2)),
            (new Vector3(length - w * 0.5f, height + lintel * 0.5f, 0), new Vector3(w, lintel, d * 2)));
        walls.GetComponent<MeshRenderer>()!.sharedMaterial = Plaster(wall);
        Inside(walls, length, height);
        foreach (float x in new[] { w * 0.5f, length - w * 0.5f })
            Solid(go.transform, "Lintel", new Vector3(x, height + lintel * 0.5f, 0), new Vector3(w, lintel, d * 2));
        Solid(go.transform, "Ceiling", new Vector3(length * 0.5f, height + 0.1f, 0), new Vector3(length, 0.2f, d * 2));

        // a gable roof: two slabs meeting over the middle of the track
        float eaves = 0.4f, rise = 1.3f, half = d + w + eaves;
        float slab = MathF.Sqrt(half * half + rise * rise), tilt = GameMath.Atan2(rise, half) * Mathf.Rad2Deg;
        foreach (float side in new[] { -1f, 1f })
        {
            Props.Box(go.transform, "Roof", new Vector3(length * 0.5f, top + rise * 0.5f, side * half * 0.5f),
                new Vector3(length + 0.8f, 0.16f, slab), roof, Quaternions.Euler(side * tilt, 0, 0));
        }
        Props.Box(go.transform, "Ridge", new Vector3(length * 0.5f, top + rise, 0), new Vector3(length + 0.9f, 0.18f, 0.3f), Mix(roof, Color.black, 0.3f));
        // windows on the far wall and a chimney: a lived-in house, seen through the front wall
        var frame = Mix(wall, Color.black, 0.45f);
        for (float x = 1.6f; x < length - 1.2f; x += 2.6f)
        {
            Props.Box(go.transform, "WindowFrame", new Vector3(x, height * 0.55f, d - 0.01f), new Vector3(1.2f, 1.2f, 0.04f), frame);
            var pane = Props.Box(go.transform, "Window", new Vector3(x, height * 0.55f, d - 0.04f), new Vector3(1f, 1f, 0.04f), Color.Hex("#ffe9a8"));
            pane.GetComponent<MeshRenderer>()!.sharedMaterial = Kit.Glow(Color.Hex("#ffe39a"));
        }
        Props.Box(go.transform, "Chimney", new Vector3(length * 0.75f, top + rise * 0.9f, d * 0.45f), new Vector3(0.6f, 1.6f, 0.6f), Mix(wall, Color.Hex("#8a3a2a"), 0.6f));
        // a step of kerb at each doorway, flush with the track, to mark it
        foreach (float x in new[] { 0f, length })
            Props.Box(go.transform, "Kerb", new Vector3(x, 0.01f, 0), new Vector3(0.5f, 0.02f, d * 2), frame);
        return go;
    }

    /// <summary>The trigger that fills a shell's inside, from the floor to under its roof, and the approach to it.</summary>
    static void Inside(GameObject shell, float length, float height)
    {
        var box = shell.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // it reaches out before the entrance: the riding camera looks back at the bike from
        // ahead, so the near wall would hide the bike for its last metre or so before it is in
        box.center = new Vector3((length - SeeThroughLead) * 0.5f, (height + 0.3f) * 0.5f, 0);
        box.size = new Vector3(length + SeeThroughLead, height - 0.3f, ShellHalfDepth * 2 - 0.4f);
    }

    /// <summary>How far before a shell's entrance it turns see-through.</summary>
    public const float SeeThroughLead = 2.5f;

    /// <summary>A container's roof: solid, and ridden on if the rider gets up there.</summary>
    static void Roof(Transform parent, float length, float height, float top)
    {
        var roof = new GameObject("Roof") { tag = "Ground" };
        roof.transform.SetParent(parent, false);
        roof.transform.localPosition = new Vector3(length * 0.5f, height + WallThickness * 0.5f, 0);
        var c = roof.AddComponent<BoxCollider>();
        c.size = new Vector3(length, top - height, ShellHalfDepth * 2);
        c.sharedMaterial = steelSurface;
    }

    static void Solid(Transform parent, string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name) { tag = "Ground" };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = centre;
        go.AddComponent<BoxCollider>().size = size;
    }

    static readonly Dictionary<Color, Material> corrugated = new(), plaster = new();

    static Material Corrugated(Color c)
    {
        lock (corrugated)
        {
            if (corrugated.TryGetValue(c, out var m)) return m;
            // ridges every 0.3 m (uv are metres), lit and shaded bands
            var tex = Texture2D.FromFunction(32, 4, (u, _) =>
            {
                float s = 0.78f + 0.22f * GameMath.Cos(u * MathF.Tau);
                return Mix(c, Color.black, 1f - s);
            }, "corrugation");
            return corrugated[c] = new Material(Color.white, $"container {c}") { mainTexture = tex, mainTextureScale = new Vector2(1f / 0.3f, 1f) };
        }
    }

    static Material Plaster(Color c)
    {
        lock (plaster)
        {
            if (plaster.TryGetValue(c, out var m)) return m;
            // v runs 5 m up the wall: a stone plinth to 0.6 m under a dark course, plaster above
            var stone = Mix(c, Color.Hex("#6a5a4a"), 0.55f);
            var tex = Texture2D.FromFunction(16, 128, (u, v) =>
            {
                float y = v * 5f;
                if (y < 0.6f) return stone;
                if (y < 0.68f) return Mix(c, Color.black, 0.35f);
                return Mix(c, Color.black, 0.04f * (y - 0.68f));
            }, "house wall");
            return plaster[c] = new Material(Color.white, $"house {c}") { mainTexture = tex, mainTextureScale = new Vector2(0.5f, 0.2f) };
        }
    }

    static Color Mix(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a);

    /// <summary>One mesh of boxes (centre, size), each face with its own normals and uv in metres.</summary>
    internal static Mesh Boxes(string name, params (Vector3 centre, Vector3 size)[] boxes)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        foreach (var (c, s) in boxes)
        {
            var h = s * 0.5f;
            for (int axis = 0; axis < 3; axis++)
                for (int sign = -1; sign <= 1; sign += 2)
                {
                    var normal = Vector3.Zero;
                    normal = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), _ => new Vector3(0, 0, sign) };
                    // two axes across the face, ordered so the corners wind counter-clockwise seen from outside
                    var a = axis == 0 ? Vector3.UnitZ : Vector3.UnitX;
                    var b = axis == 1 ? Vector3.UnitZ : Vector3.UnitY;
                    if (Vector3.Dot(Vector3.Cross(a, b), normal) < 0) (a, b) = (b, a);
                    var centre = c + normal * Vector3.Dot(h, Abs(normal));
                    var ea = a * Vector3.Dot(h, a);
                    var eb = b * Vector3.Dot(h, b);
                    int first = v.Count;
                    foreach (var (du, dv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
                    {
                        var p = centre + ea * du + eb * dv;
                        v.Add(p);
                        n.Add(normal);
                        // the long way along the track is u wherever it can be
                        uv.Add(axis == 0 ? new Vector2(p.Z, p.Y) : axis == 1 ? new Vector2(p.X, p.Z) : new Vector2(p.X, p.Y));
                    }
                    t.AddRange(new[] { first, first + 1, first + 2, first, first + 2, first + 3 });
                }
        }
        var m = new Mesh(name) { vertices = v.ToArray() };
        m.normals = n.ToArray();
        m.uv = uv.ToArray();
        m.triangles = t.ToArray();
        return m;
    }

    static Vector3 Abs(Vector3 a) => new(MathF.Abs(a.X), MathF.Abs(a.Y), MathF.Abs(a.Z));

    // ---------------- machines that start as the rider arrives ----------------

    /// <summary>Seconds from the trigger until a press's head is down, and how long it stays there.</summary>
    public const float PressWait = 0.5f, PressFall = 0.22f, PressHold = 0.9f, PressRise = 1.2f;
    public const float PressHeadLength = 2f;

    /// <summary>
    /// A press over the track at <paramref name="at"/> (the head's entry edge, on the floor):
    /// a gantry with a steel head that slams down onto the track half a second after the
    /// rider's body reaches it, then rises again. The trigger is the press's footprint.
    /// </summary>
    public static GameObject Press(Transform parent, string name, Vector3 at, float clearance)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        float cx = PressHeadLength * 0.5f, beam = clearance + 1.6f, d = ShellHalfDepth;

        Trigger(go.transform, new Vector3(cx - 0.5f, 1.5f, 0), new Vector3(PressHeadLength + 1f, 3f, 3f));

        // slim columns: the near one stands between the camera and the rider
        foreach (float z in new[] { -d, d })
        {
            Props.Box(go.transform, "Column", new Vector3(cx, beam * 0.5f, z), new Vector3(0.32f, beam, 0.32f), Hazard).GetComponent<MeshRenderer>()!.castShadows = true;
            Props.Box(go.transform, "Foot", new Vector3(cx, 0.06f, z), new Vector3(0.8f, 0.12f, 0.3f), Steel);
        }
        Props.Box(go.transform, "Beam", new Vector3(cx, beam + 0.35f, 0), new Vector3(0.9f, 0.7f, d * 2 + 0.5f), Hazard).GetComponent<MeshRenderer>()!.castShadows = true;
        Props.Box(go.transform, "Cylinder", new Vector3(cx, beam - 0.5f, 0), new Vector3(0.7f, 1f, 0.7f), Steel);

        // The ram: a kinematic body the animation moves, so it shoves what it comes down on.
        var ram = new GameObject("Ram") { tag = "Ground" };
        ram.transform.SetParent(go.transform, false);
        float up = clearance + 0.45f, down = 0.45f;
        ram.transform.localPosition = new Vector3(cx, up, 0);
        var body = ram.AddComponent<Rigidbody>();
        body.isKinematic = true;
        ram.AddComponent<BoxCollider>().size = new Vector3(PressHeadLength, 0.9f, 2.6f);
        Props.Box(ram.transform, "Head", Vector3.Zero, new Vector3(PressHeadLength, 0.9f, 2.6f), SteelLight).GetComponent<MeshRenderer>()!.castShadows = true;
        var stripes = Props.Box(ram.transform, "Stripes", new Vector3(0, 0, -1.31f), new Vector3(PressHeadLength, 0.5f, 0.02f), Hazard);
        stripes.GetComponent<MeshRenderer>()!.sharedMaterial = HazardStripes;
        Props.Box(ram.transform, "Rod", new Vector3(0, 0.45f + (clearance + 0.6f) * 0.5f, 0), new Vector3(0.3f, clearance + 0.6f, 0.3f), Steel);
        var lamp = Props.Ball(go.transform, "Lamp", new Vector3(cx, beam + 0.85f, -d - 0.1f), new Vector3(0.3f), Halo);
        lamp.GetComponent<MeshRenderer>()!.sharedMaterial = Kit.Glow(Halo);

        float t0 = PressWait, t1 = t0 + PressFall, t2 = t1 + PressHold, t3 = t2 + PressRise;
        var clip = new AnimationClip("press slam").Add(new AnimationCurve("", AnimatedProperty.LocalPosition, false,
            new AnimationKey(0, new Vector3(cx, up, 0)), new AnimationKey(t0, new Vector3(cx, up, 0)),
            new AnimationKey(t1, new Vector3(cx, down, 0)), new AnimationKey(t2, new Vector3(cx, down, 0)),
            new AnimationKey(t3, new Vector3(cx, up, 0))));
        var a = ram.AddComponent<Animation>();
        a.clip = clip;
        a.playAutomatically = false;
        // the lamp blinks while the press works
        var blink = new AnimationClip("press lamp");
        blink.Scale("", new AnimationKey(0, new Vector3(0.3f)), new AnimationKey(0.25f, new Vector3(0.45f)), new AnimationKey(0.5f, new Vector3(0.3f)),
            new AnimationKey(t3 - 0.3f, new Vector3(0.45f)), new AnimationKey(t3, new Vector3(0.3f)));
        var la = lamp.AddComponent<Animation>();
        la.clip = blink;
        la.playAutomatically = false;
        return go;
    }

    /// <summary>Seconds a drawbridge takes to come down once the rider's body reaches its trigger.</summary>
    public const float BridgeLowering = 0.9f;

    /// <summary>
    /// A drawbridge over a gap from <paramref name="at"/> (the near bank's edge): its deck
    /// stands up on the far bank and swings down to span the gap as the rider comes, from a
    /// trigger <paramref name="lead"/> metres before the gap.
    /// </summary>
    public static GameObject Drawbridge(Transform parent, string name, Vector3 at, float span, float lead, KitPalette palette)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        Trigger(go.transform, new Vector3(-lead, 1.5f, 0), new Vector3(1f, 3f, 3f));

        // hinged at the far bank; the deck reaches back over the gap when down (z rotation 0)
        var hinge = new GameObject("Hinge");
        hinge.transform.SetParent(go.transform, false);
        hinge.transform.localPosition = new Vector3(span, 0, 0);
        hinge.transform.localRotation = Quaternions.Euler(0, 0, -80f);
        // kinematic: as it comes down it shoves what is in its way rather than jumping onto it
        var body = hinge.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var deck = new GameObject("Deck") { tag = "Ground" };
        deck.transform.SetParent(hinge.transform, false);
        // it reaches a little onto the near bank, so its end never shows over the gap
        float len = span + 0.3f;
        deck.transform.localPosition = new Vector3(-len * 0.5f, -0.15f, 0);
        var c = deck.AddComponent<BoxCollider>();
        c.size = new Vector3(len, 0.3f, CourseBuilder.RampDepth);
        c.sharedMaterial = steelSurface;
        Props.Box(deck.transform, "Planks", Vector3.Zero, new Vector3(len, 0.3f, CourseBuilder.RampDepth), palette.ramp).GetComponent<MeshRenderer>()!.castShadows = true;
        for (float x = -len * 0.5f + 0.4f; x < len * 0.5f; x += 0.8f)
            Props.Box(deck.transform, "Batten", new Vector3(x, 0.16f, 0), new Vector3(0.12f, 0.04f, CourseBuilder.RampDepth), WoodDark);
        foreach (float z in new[] { -1f, 1f })
            Props.Box(deck.transform, "Rail", new Vector3(0, 0.05f, z * (CourseBuilder.RampDepth * 0.5f + 0.05f)), new Vector3(len, 0.4f, 0.1f), palette.metal);

        // towers and chains on the far bank
        foreach (float z in new[] { -1f, 1f })
        {
            Props.Box(go.transform, "Tower", new Vector3(span + 0.6f, 2.2f, z * 2.1f), new Vector3(0.7f, 4.4f, 0.7f), palette.metal).GetComponent<MeshRenderer>()!.castShadows = true;
            Props.Pyramid(go.transform, "TowerCap", new Vector3(span + 0.6f, 4.75f, z * 2.1f), new Vector3(0.9f, 0.7f, 0.9f), palette.accent);
        }
        var clip = new AnimationClip("bridge lowers").Turn("Hinge",
            new AnimationKey(0, new Vector3(0, 0, -80f)), new AnimationKey(BridgeLowering, new Vector3(0, 0, 0)));
        var a = go.AddComponent<Animation>();
        a.clip = clip;
        a.playAutomatically = false;
        return go;
    }

    /// <summary>The trigger the rider's body enters to start its machine: a child tagged "animgo".</summary>
    static void Trigger(Transform parent, Vector3 centre, Vector3 size)
    {
        var go = new GameObject("Trigger") { tag = "animgo", layer = IgnoreRaycastLayer };
        go.transform.SetParent(parent, false);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = centre;
        box.size = size;
    }

    static Material? hazardStripes;
    static Material HazardStripes => hazardStripes ??= new Material(Color.white, "hazard stripes")
    {
        mainTexture = Textures.Stripes(Hazard, HazardDark),
        mainTextureScale = new Vector2(3f, 1f),
    };

    // ---------------- crates and bombs ----------------

    /// <summary>
    /// A wooden crate standing at <paramref name="at"/> (tag "BreakableObjects"): a wheel that
    /// hits it shatters it into four prepared boards and a puff of dust; the bike rides on.
    /// </summary>
    public static GameObject Crate(Transform parent, string name, Vector3 at, float size, bool tap, float timer)
    {
        LayerMask.Define(DebrisLayer, Debris);
        Physics.IgnoreLayerCollision(DebrisLayer, BikeLayers.MotorcycleLayer);
        Physics.IgnoreLayerCollision(DebrisLayer, BikeLayers.RagdollLayer);
        var go = new GameObject(name) { tag = "BreakableObjects" };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at + new Vector3(0, size * 0.5f, 0);
        go.transform.localScale = new Vector3(size);
        go.AddComponent<BoxCollider>().sharedMaterial = crateSurface;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Box;
        r.sharedMaterial = Parts.Paint(Wood);
        // light, so a wheel bursts it rather than stopping against it
        var body = go.AddComponent<Rigidbody>();
        body.mass = 0.8f;
        body.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;

        // the frame and cross braces shown while it is whole (unit box space)
        var braces = Props.Node(go.transform, "Braces", Vector3.Zero);
        foreach (float z in new[] { -0.51f, 0.51f })
        {
            Props.Box(braces.transform, "BraceA", new Vector3(0, 0, z), new Vector3(1.25f, 0.12f, 0.02f), WoodDark, Quaternions.Euler(0, 0, 45));
            Props.Box(braces.transform, "BraceB", new Vector3(0, 0, z), new Vector3(1.25f, 0.12f, 0.02f), WoodDark, Quaternions.Euler(0, 0, -45));
            foreach (float y in new[] { -0.45f, 0.45f })
                Props.Box(braces.transform, "Rail", new Vector3(0, y, z), new Vector3(1.02f, 0.1f, 0.02f), WoodLight);
        }

        var chunks = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            var c = new GameObject($"Piece{i}") { tag = "BreakableObjects", layer = DebrisLayer };
            c.transform.SetParent(go.transform, false);
            float sx = i % 2 == 0 ? -0.25f : 0.25f, sy = i < 2 ? -0.25f : 0.25f;
            c.transform.localPosition = new Vector3(sx, sy, 0);
            // each board flies off along its own forward axis: ahead, up and off the track
            c.transform.localRotation = Quaternions.Euler(-25f - i * 12f, sx > 0 ? 70f : 30f, 0);
            c.transform.localScale = new Vector3(0.48f);
            c.AddComponent<BoxCollider>();
            var board = c.AddComponent<MeshRenderer>();
            board.mesh = Mesh.Box;
            board.sharedMaterial = Parts.Paint(i % 2 == 0 ? Wood : WoodLight);
            c.AddComponent<Rigidbody>().mass = 0.4f;
            c.SetActive(false);
            chunks[i] = c;
        }
        var fx = Props.Node(go.transform, "Dust", Vector3.Zero);
        ParticlePresets.Blast(new Color(0.78f, 0.66f, 0.48f, 0.85f), 26, 3f, life: 1.1f, additive: false).AddTo(fx);
        fx.SetActive(false);

        var d = go.AddComponent<destruction>();
        d.Chunks = chunks;
        d.HidingObjs = new[] { braces };
        d.FX = fx;
        d.ExplosionForce = 90f;
        d.ChunksRotation = 3f;
        d.BreakByClick = tap;
        d.AutoDestroy = timer > 0;
        d.AutoDestTime = timer;
        d.time = 4f;
        var crack = go.AddComponent<AudioSource>();
        crack.clip = GameSounds.shatter;
        crack.playOnAwake = false;
        return go;
    }

    /// <summary>How hard a blast throws each body in reach (a force for one physics step).</summary>
    public const float BombPower = 1100f;
    public const float BombReach = 5f;

    /// <summary>A bomb standing at <paramref name="at"/>: a wheel that enters its volume sets it off.</summary>
    public static GameObject Bomb(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name) { layer = IgnoreRaycastLayer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at + new Vector3(0, BombRadius, 0);
        var volume = go.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.radius = BombRadius + 0.05f;
        Props.Ball(go.transform, "Shell", Vector3.Zero, new Vector3(BombRadius * 2f), BombBody).GetComponent<MeshRenderer>()!.castShadows = true;
        Props.Cyl(go.transform, "Band", Vector3.Zero, new Vector3(BombRadius * 2.04f, 0.14f, BombRadius * 2.04f), BombBand);
        Props.Cyl(go.transform, "Cap", new Vector3(0, BombRadius * 0.95f, 0), new Vector3(0.2f, 0.14f, 0.2f), Steel);
        Props.Cyl(go.transform, "Fuse", new Vector3(0.05f, BombRadius * 1.15f, 0), new Vector3(0.04f, 0.22f, 0.04f), Color.Hex("#c8b080"), Quaternions.Euler(0, 0, -20));
        var halo = Props.Ball(go.transform, "Halo", new Vector3(0.09f, BombRadius * 1.3f, 0), new Vector3(0.16f), Halo);
        halo.GetComponent<MeshRenderer>()!.sharedMaterial = Kit.Glow(Halo);
        var glow = Props.Node(halo.transform, "Glow", Vector3.Zero);
        var light = glow.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = Halo;
        light.range = 3f;
        light.intensity = 1.4f;
        var sparks = Props.Node(halo.transform, "Sparks", Vector3.Zero);
        ParticlePresets.FuseSparks.AddTo(sparks);

        var blast = Props.Node(go.transform, "Blast", Vector3.Zero);
        ParticlePresets.BombBlast.AddTo(blast);
        var flash = Props.Node(blast.transform, "Flash", Vector3.Zero);
        var fl = flash.AddComponent<Light>();
        fl.type = LightType.Point;
        fl.color = Color.Hex("#ffb040");
        fl.range = 12f;
        fl.intensity = 3f;
        blast.SetActive(false);

        var b = go.AddComponent<BombBlast>();
        b.blastEffect = blast;
        b.blastCopy = Smoke;
        b.haloObj = halo;
        b.radius = BombReach;
        b.power = BombPower;
        return go;
    }

    static Template? smoke;
    /// <summary>The smoke a blast leaves where it went off; it clears itself away.</summary>
    public static Template Smoke => smoke ??= new Template("BlastSmoke", () =>
    {
        var go = new GameObject("BlastSmoke");
        ParticlePresets.Blast(Color.Hex("#4a4a4a").WithAlpha(0.8f), 36, 2.5f, life: 2.4f, additive: false).AddTo(go);
        go.AddComponent<ClearAway>().after = 3f;
        return go;
    });

    /// <summary>Removes its object after a while: effects that are left behind.</summary>
    sealed class ClearAway : Behaviour
    {
        public float after;
        protected override void Start() => Destroy(gameObject, after);
    }
}
