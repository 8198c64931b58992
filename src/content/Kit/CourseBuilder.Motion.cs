namespace Flipside.Content;

/// <summary>The moving pieces: loops, turning wheel bridges, roller doors and fan pits.</summary>
public sealed partial class CourseBuilder
{
    // ---------------- loop ----------------

    /// <summary>Loop segments are this many degrees of arc: short enough that the wheels roll the seams.</summary>
    const float LoopStep = 7.5f;
    /// <summary>The climb (entry only) runs from the bottom to here, the way down (exit only) from here back to the bottom.</summary>
    const float ClimbEnd = 345f, DescentStart = 195f;
    /// <summary>How far a switched-off quarter of the loop is put aside, out of the riding plane.</summary>
    public const float LoopParked = 40f;
    const float LoopThickness = 0.5f;

    public void Loop(float radius)
    {
        var start = cursor;
        float length = radius * 2f + 4f;
        Flat(length);
        if (dry) return;
        var centre = new Vector3(start.X + radius + 1.5f, start.Y + radius, 0);
        var go = Child(Name("Loop"), root, centre);
        LoopLook(go.transform, radius);

        // Always solid: from just below the far side, over the top, to just below the near side.
        var track = Child("Track", go.transform, Vector3.Zero);
        LoopSolids(track.transform, radius, ClimbEnd, DescentStart + 360f);

        // The switch: the rider reaching the top turns the climb off and the way down on.
        var sw = Child("LoopSwitch", go.transform, Vector3.Zero);
        sw.tag = "active";
        sw.layer = LayerMask.IgnoreRaycast;
        var top = sw.AddComponent<BoxCollider>();
        top.isTrigger = true;
        top.center = new Vector3(0, radius * 0.65f, 0);
        top.size = new Vector3(radius * 2f + 1f, radius * 0.7f, 2.4f);
        var climb = Child("Climb", sw.transform, Vector3.Zero);
        LoopSolids(climb.transform, radius, 270f, ClimbEnd);
        var descent = Child("Descent", sw.transform, new Vector3(0, 0, LoopParked));
        LoopSolids(descent.transform, radius, DescentStart, 270f);
        var animator = sw.AddComponent<Animator>();
        animator.runtimeAnimatorController = MotionAnimations.Loop;
        var gate = sw.AddComponent<LoopGate>();
        gate.animator = animator;
        // the bike's body is clear of the climb once it is this far past the bottom
        gate.fromX = -radius - 1.5f;
        gate.toX = radius + 2f;
    }

    static Vector3 OnCircle(float radius, float degrees) =>
        new(radius * GameMath.Cos(degrees * Mathf.Deg2Rad), radius * GameMath.Sin(degrees * Mathf.Deg2Rad), 0);

    /// <summary>Collider-only slabs whose inner faces run round the circle from one angle to another, counterclockwise.</summary>
    void LoopSolids(Transform parent, float radius, float from, float to)
    {
        int n = Math.Max(1, (int)MathF.Round((to - from) / LoopStep));
        float step = (to - from) / n;
        for (int i = 0; i < n; i++)
        {
            var (centre, size, angle) = LoopSlab(radius, from + i * step, from + (i + 1) * step, RampDepth);
            var s = Child($"Solid{i}", parent, centre);
            s.transform.localRotation = Quaternions.Euler(0, 0, angle);
            s.tag = "Ground";
            var box = s.AddComponent<BoxCollider>();
            box.size = size;
            box.sharedMaterial = groundSurface;
        }
    }

    /// <summary>A slab under the chord from one angle to the next (outside the circle), a little longer so the seams overlap.</summary>
    static (Vector3 centre, Vector3 size, float angle) LoopSlab(float radius, float a, float b, float depth)
    {
        var p = OnCircle(radius, a);
        var q = OnCircle(radius, b);
        var d = q - p;
        float angle = GameMath.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
        // the outward normal is to the right of the counterclockwise direction
        var outward = Vector3.Normalize(new Vector3(d.Y, -d.X, 0));
        var centre = (p + q) * 0.5f + outward * (LoopThickness * 0.5f);
        return (centre, new Vector3(d.Length() + 0.05f, LoopThickness, depth), angle);
    }

    void LoopLook(Transform loop, float radius)
    {
        int n = (int)(360f / LoopStep);
        for (int i = 0; i < n; i++)
        {
            float a = 270f + i * LoopStep;
            var (centre, size, angle) = LoopSlab(radius, a, a + LoopStep, RampDepth);
            var rot = Quaternions.Euler(0, 0, angle);
            Kit.Shape($"Band{i}", loop, Mesh.Box, centre, size, i % 2 == 0 ? palette.ramp : Shade(palette.ramp, 0.9f), rot);
            // rails along both edges, and a back ring that carries the band
            var (rc, rs, _) = LoopSlab(radius - 0.12f, a, a + LoopStep, 0.14f);
            rs.Y = 0.24f;
            Kit.Shape($"RailNear{i}", loop, Mesh.Box, rc + new Vector3(0, 0, -RampDepth * 0.5f + 0.07f), rs, palette.accent, rot);
            Kit.Shape($"RailFar{i}", loop, Mesh.Box, rc + new Vector3(0, 0, RampDepth * 0.5f - 0.07f), rs, palette.accent, rot);
            var (bc, bs, _) = LoopSlab(radius + 0.75f, a, a + LoopStep, 0.5f);
            bs.Y = 0.35f;
            Kit.Shape($"Truss{i}", loop, Mesh.Box, bc + new Vector3(0, 0, RampDepth * 0.5f + 0.1f), bs, palette.metal, rot);
            if (i % 4 == 0)
            {
                var inner = OnCircle(radius + LoopThickness, a + LoopStep * 0.5f);
                var outer = OnCircle(radius + 0.95f, a + LoopStep * 0.5f);
                Kit.Shape($"Strut{i}", loop, Mesh.Box, (inner + outer) * 0.5f + new Vector3(0, 0, RampDepth * 0.5f + 0.1f),
                    new Vector3(0.16f, (outer - inner).Length(), 0.3f), palette.metal, Quaternions.Euler(0, 0, a + LoopStep * 0.5f - 90f));
            }
        }
        // two legs from the ground to the sides of the ring, behind the track
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (radius + 0.85f);
            Kit.Shape(side < 0 ? "LegNear" : "LegFar", loop, Mesh.Box, new Vector3(x, -radius * 0.5f, RampDepth * 0.5f + 0.3f),
                new Vector3(0.45f, radius, 0.45f), palette.metal);
            Kit.Shape(side < 0 ? "FootNear" : "FootFar", loop, Mesh.Box, new Vector3(x, -radius + 0.1f, RampDepth * 0.5f + 0.3f),
                new Vector3(1.2f, 0.2f, 1.2f), Shade(palette.metal, 0.7f));
        }
        // a lamp at the top, so the loop reads from afar
        var lamp = Kit.Shape("TopLamp", loop, Mesh.Sphere, new Vector3(0, radius + 1.05f, RampDepth * 0.5f + 0.1f), new Vector3(0.4f), palette.accent);
        lamp.GetComponent<MeshRenderer>()!.sharedMaterial = Kit.Glow(palette.accent);
    }

    // ---------------- wheel bridge ----------------

    public const float WheelTurnSeconds = 0.8f, WheelReturnSeconds = 1.2f;

    public void WheelPlatform(float gap, float lead)
    {
        var start = cursor;
        Flat(lead);
        Gap(gap);
        Flat(6f);
        if (dry) return;
        float y = start.Y;
        var hubAt = new Vector3(start.X + lead + gap * 0.5f, y - 0.3f, 0);
        var go = Child(Name("WheelPlatform"), root, hubAt);

        // The turn trigger carries the animator and its own box (switched off once used), as the rider's contacts expect.
        var turn = Child("WheelTurn", go.transform, Vector3.Zero);
        turn.tag = "WheelTurnEff";
        turn.layer = LayerMask.IgnoreRaycast;
        var box = turn.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(start.X + 0.5f - hubAt.X, 2.3f, 0);
        box.size = new Vector3(1f, 3.6f, 3f);
        var animator = turn.AddComponent<Animator>();
        animator.runtimeAnimatorController = MotionAnimations.WheelPlatform;

        var hub = Child(MotionAnimations.WheelHub, turn.transform, Vector3.Zero);
        hub.transform.localRotation = Quaternions.Euler(0, 0, 90f);
        var deck = Kit.Shape("Deck", hub.transform, Mesh.Box, Vector3.Zero, new Vector3(gap - 0.1f, 0.6f, RampDepth), palette.ramp);
        deck.tag = "Ground";
        deck.AddComponent<BoxCollider>().sharedMaterial = groundSurface;
        // chevrons at the deck's ends, drawn just proud of its top
        for (int i = 0; i < 2; i++)
        {
            float x = (i == 0 ? -1 : 1) * (gap * 0.5f - 0.45f);
            Kit.Shape($"Stripe{i}", hub.transform, Mesh.Box, new Vector3(x, 0.302f, 0), new Vector3(0.35f, 0.01f, RampDepth - 0.2f), palette.accent);
        }
        WheelLook(hub.transform, gap * 0.5f + 0.4f);

        // the stand holds the axle from the pit's floor, behind the track
        float floor = -PitDepth + 0.3f;
        foreach (float side in new[] { -1f, 1f })
        {
            var a = new Vector2(side * 1.6f, floor);
            var b = Vector2.Zero;
            var mid = (a + b) * 0.5f;
            Kit.Shape(side < 0 ? "StandNear" : "StandFar", go.transform, Mesh.Box, new Vector3(mid, RampDepth * 0.5f + 1.1f),
                new Vector3(0.3f, (b - a).Length(), 0.3f), palette.metal, Quaternions.Euler(0, 0, GameMath.Atan2(b.Y - a.Y, b.X - a.X) * Mathf.Rad2Deg - 90f));
        }
        Kit.Shape("Axle", go.transform, Mesh.Cylinder, new Vector3(0, 0, RampDepth * 0.5f + 0.6f), new Vector3(0.5f, 1.3f, 0.5f), Shade(palette.metal, 0.7f),
            GameMath.AxisAngle(Vector3.UnitX, MathF.PI / 2));

        var back = Child("WheelReverse", go.transform, new Vector3(gap * 0.5f + 3f, 0.3f, 0));
        back.tag = "WheelReverseEff";
        back.layer = LayerMask.IgnoreRaycast;
        var backBox = back.AddComponent<BoxCollider>();
        backBox.isTrigger = true;
        backBox.center = new Vector3(0, 2.3f, 0);
        backBox.size = new Vector3(1f, 3.6f, 3f);
    }

    /// <summary>The wheel that carries the deck: a rim, spokes and a hub, behind the track; it turns with the deck.</summary>
    void WheelLook(Transform hub, float radius)
    {
        float z = RampDepth * 0.5f + 0.2f;
        const int n = 24;
        for (int i = 0; i < n; i++)
        {
            float a = i * 360f / n;
            var p = OnCircle(radius, a);
            var q = OnCircle(radius, a + 360f / n);
            Kit.Shape($"Rim{i}", hub, Mesh.Box, (p + q) * 0.5f + new Vector3(0, 0, z), new Vector3((q - p).Length() + 0.05f, 0.35f, 0.3f),
                i % 2 == 0 ? palette.metal : palette.accent, Quaternions.Euler(0, 0, a + 180f / n + 90f));
        }
        for (int i = 0; i < 4; i++)
            Kit.Shape($"Spoke{i}", hub, Mesh.Box, new Vector3(0, 0, z), new Vector3(radius * 2f, 0.18f, 0.2f), palette.metal, Quaternions.Euler(0, 0, 45f * i));
        Kit.Shape("HubCap", hub, Mesh.Cylinder, new Vector3(0, 0, z - 0.2f), new Vector3(0.9f, 0.3f, 0.9f), palette.accent,
            GameMath.AxisAngle(Vector3.UnitX, MathF.PI / 2));
    }

    // ---------------- roller door ----------------

    public const float DoorHeight = 3.4f, DoorOpenSeconds = 0.6f;
    public const float DoorLeafDepth = RampDepth + 0.2f;

    public void Door(float lead)
    {
        var start = cursor;
        Flat(lead + 4f);
        if (dry) return;
        var go = Child(Name("Door"), root, new Vector3(start.X + lead, start.Y, 0));
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = MotionAnimations.Door;
        // switched on by the rider's "door" trigger
        animator.enabled = false;

        var trigger = Child("DoorTrigger", go.transform, new Vector3(-lead + 0.5f, 0, 0));
        trigger.tag = "door";
        trigger.layer = LayerMask.IgnoreRaycast;
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, 2f, 0);
        box.size = new Vector3(1f, 4f, 3f);

        var leaf = Kit.Shape(MotionAnimations.DoorLeaf, go.transform, Mesh.Box, new Vector3(0, DoorHeight * 0.5f, 0), new Vector3(0.3f, DoorHeight, DoorLeafDepth), palette.metal);
        leaf.tag = "Ground";
        leaf.AddComponent<BoxCollider>().sharedMaterial = groundSurface;
        // slats and a warning band, children of the leaf so they roll up with it
        for (int i = 0; i < 7; i++)
            Kit.Shape($"Slat{i}", leaf.transform, Mesh.Box, new Vector3(-0.52f, -0.5f + (i + 0.5f) / 7f, 0), new Vector3(0.1f, 0.03f, 0.98f), Shade(palette.metal, 0.72f));
        Kit.Shape("Band", leaf.transform, Mesh.Box, new Vector3(-0.53f, -0.44f, 0), new Vector3(0.1f, 0.07f, 0.98f), palette.accent);

        foreach (float side in new[] { -1f, 1f })
            Kit.Shape(side < 0 ? "PostNear" : "PostFar", go.transform, Mesh.Box, new Vector3(0, (DoorHeight + 0.7f) * 0.5f, side * (RampDepth * 0.5f + 0.3f)),
                new Vector3(0.5f, DoorHeight + 0.7f, 0.35f), palette.accent);
        Kit.Shape("Drum", go.transform, Mesh.Cylinder, new Vector3(0, DoorHeight + 0.35f, 0), new Vector3(0.7f, RampDepth + 0.9f, 0.7f), Shade(palette.metal, 0.8f),
            GameMath.AxisAngle(Vector3.UnitX, MathF.PI / 2));
        var red = Kit.Shape(MotionAnimations.DoorLampShut, go.transform, Mesh.Sphere, new Vector3(-0.3f, DoorHeight + 0.85f, -0.8f), new Vector3(0.3f), LampRed);
        red.GetComponent<MeshRenderer>()!.sharedMaterial = Kit.Glow(LampRed);
        var green = Kit.Shape(MotionAnimations.DoorLampOpen, go.transform, Mesh.Sphere, new Vector3(-0.3f, DoorHeight + 0.85f, 0.8f), Vector3.Zero, LampGreen);
        green.GetComponent<MeshRenderer>()!.sharedMaterial = Kit.Glow(LampGreen);
    }

    static readonly Color LampRed = Color.Hex("#ff3a2a"), LampGreen = Color.Hex("#46ff7a");

    // ---------------- fan pit ----------------

    /// <summary>How far under the track the fans hang.</summary>
    const float FanDepth = 1.8f;

    public void Fan(float length, float lip, float height)
    {
        var start = cursor;
        const float lipLength = 3f;
        const int lipSegments = 6;
        var lipEnd = CurveEnd(start, 0f, lip, lipLength, lipSegments);
        Kicker(lipLength, lip, 0f, length, 12f);
        if (dry) return;
        float floor = start.Y - PitDepth;
        var go = Child(Name("FanPit"), root, new Vector3(lipEnd.X, floor, 0));

        var air = Child("Updraft", go.transform, Vector3.Zero);
        air.tag = "fan";
        air.layer = LayerMask.IgnoreRaycast;
        var box = air.AddComponent<BoxCollider>();
        box.isTrigger = true;
        float top = start.Y + height - floor;
        box.center = new Vector3(length * 0.5f, top * 0.5f, 0);
        box.size = new Vector3(length, top, 3f);

        // the fans hang in the pit on cross beams, high enough to be seen from the track
        float fanY = PitDepth - FanDepth;
        // A rider who drops into the pit meets the blades: the body's trigger crashes on this
        // untagged volume, so a bike that lands in the pit on its wheels is not left stuck there.
        var blades = Child("BladeZone", go.transform, Vector3.Zero);
        blades.layer = LayerMask.IgnoreRaycast;
        var bladeBox = blades.AddComponent<BoxCollider>();
        bladeBox.isTrigger = true;
        bladeBox.center = new Vector3(length * 0.5f, (fanY + 0.7f) * 0.5f, 0);
        bladeBox.size = new Vector3(length, fanY + 0.7f, 3f);
        int fans = Math.Max(1, (int)MathF.Round(length / 4.5f));
        float spacing = length / fans;
        float r = MathF.Min(spacing * 0.5f - 0.25f, 1.7f);
        for (int i = 0; i < fans; i++)
        {
            float x = spacing * (i + 0.5f);
            Kit.Shape($"Beam{i}", go.transform, Mesh.Box, new Vector3(x, fanY - 0.2f, 0), new Vector3(0.35f, 0.3f, TrackDepth), palette.metal);
            FanUnit(go.transform, $"Fan{i}", new Vector3(x, fanY - 0.05f, 0), r);
        }
        Kit.Shape("Frame", go.transform, Mesh.Box, new Vector3(length * 0.5f, fanY - 0.2f, -TrackDepth * 0.5f + 0.15f), new Vector3(length, 0.3f, 0.3f), palette.accent);
        Kit.Shape("FrameFar", go.transform, Mesh.Box, new Vector3(length * 0.5f, fanY - 0.2f, TrackDepth * 0.5f - 0.15f), new Vector3(length, 0.3f, 0.3f), palette.accent);

        // the air, rising from the fans through the whole updraft
        var stream = Child("Air", go.transform, new Vector3(length * 0.5f, fanY + 0.4f, 0));
        stream.transform.localRotation = GameMath.AxisAngle(Vector3.UnitX, -MathF.PI / 2);
        ParticlePresets.FanStream(length).AddTo(stream);
    }

    void FanUnit(Transform parent, string name, Vector3 at, float radius)
    {
        var unit = Child(name, parent, at);
        Kit.Shape("Housing", unit.transform, Mesh.Cylinder, new Vector3(0, 0.25f, 0), new Vector3(radius * 2f + 0.3f, 0.5f, radius * 2f + 0.3f), Shade(palette.metal, 0.55f));
        Kit.Shape("Well", unit.transform, Mesh.Cylinder, new Vector3(0, 0.27f, 0), new Vector3(radius * 2f, 0.52f, radius * 2f), Color.Hex("#1c1d20"));
        // a rim round the well and two grille bars over it: the blades show between them
        const int rim = 16;
        for (int i = 0; i < rim; i++)
        {
            float a = i * 360f / rim;
            var p = Quaternions.Euler(0, a, 0);
            Kit.Shape($"Rim{i}", unit.transform, Mesh.Box, Vector3.Transform(new Vector3(radius + 0.05f, 0.6f, 0), p),
                new Vector3(0.16f, 0.12f, 2f * MathF.PI * (radius + 0.05f) / rim + 0.04f), palette.accent, p);
        }
        for (int i = 0; i < 2; i++)
            Kit.Shape($"Grille{i}", unit.transform, Mesh.Box, new Vector3(0, 0.68f, 0), new Vector3(radius * 2f, 0.05f, 0.08f), Shade(palette.metal, 0.8f),
                Quaternions.Euler(0, 45f + 90f * i, 0));
        var blades = Child("Blades", unit.transform, new Vector3(0, 0.6f, 0));
        blades.AddComponent<Flipside.Game.FanRotation>();
        for (int i = 0; i < 4; i++)
        {
            var arm = Child($"Arm{i}", blades.transform, Vector3.Zero);
            arm.transform.localRotation = Quaternions.Euler(0, 90f * i, 0);
            Kit.Shape("Blade", arm.transform, Mesh.Box, new Vector3(radius * 0.5f, 0, 0), new Vector3(radius * 0.85f, 0.04f, 0.5f), Color.Hex("#e4e8ec"),
                Quaternions.Euler(25f, 0, 0));
        }
        Kit.Shape("Spinner", blades.transform, Mesh.Sphere, Vector3.Zero, new Vector3(0.35f, 0.25f, 0.35f), palette.accent);
    }

    /// <summary>Where <see cref="Curve"/> with these arguments ends, without building it.</summary>
    static Vector2 CurveEnd(Vector2 start, float fromDegrees, float toDegrees, float length, int segments)
    {
        float step = length / segments;
        var p = start;
        for (int i = 0; i < segments; i++)
        {
            float a = fromDegrees + (toDegrees - fromDegrees) * (i + 0.5f) / segments;
            p += new Vector2(GameMath.Cos(a * Mathf.Deg2Rad), GameMath.Sin(a * Mathf.Deg2Rad)) * step;
        }
        return p;
    }

    // ---------------- helpers ----------------

    static GameObject Child(string name, Transform parent, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go;
    }

    static Color Shade(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);
}
