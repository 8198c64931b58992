namespace Flipside.Content;

/// <summary>
/// The ragdoll rider: torso, head, two-piece arms and legs, each its own body, hinged to each
/// other about z. It sits on the bike held by hinges at the hands and feet and by a spring at
/// the hips whose target is the rider's lean. All parts sit on the "Ragdoll" layer.
/// </summary>
public static class RiderBuilder
{
    public sealed class Rider
    {
        public Rigidbody torso = null!, head = null!;
        public HingeJoint leftHand = null!, rightHand = null!, leftFoot = null!, rightFoot = null!;
        public ConfigurableJoint hips = null!;
        public BodyTrigger bodyTrigger = null!;
        public readonly List<Rigidbody> parts = new();
    }

    // Pose in the bike's frame (metres; x forward, y up from the ground under the bike).
    public static readonly Vector2 Hip = new(-0.22f, 0.98f);
    public static readonly Vector2 Shoulder = new(-0.04f, 1.46f);
    public static readonly Vector2 Neck = new(-0.01f, 1.54f);
    public static readonly Vector2 HeadCentre = new(0.02f, 1.68f);
    public static readonly Vector2 Grip = new(0.46f, 1.17f);
    public static readonly Vector2 Elbow = new(0.19f, 1.24f);
    public static readonly Vector2 Peg = new(-0.10f, 0.46f);
    public static readonly Vector2 Knee = new(0.17f, 0.78f);

    const float SideZ = 0.17f;

    // Masses (kg) in a human's proportions, scaled to a 15 kg rider: light enough for the
    // ground lean to lift the front, heavy enough to pull the bike about when it falls off.
    public const float MassScale = 0.6f;
    public const float TorsoMass = 8f, HeadMass = 3f, UpperArmMass = 1.2f, ForearmMass = 1f, ThighMass = 3f, ShinMass = 2f;
    /// <summary>Damps the spin a flip leaves once the lean is let go; also keeps the loose ragdoll from whirling.</summary>
    public const float LimbAngularDrag = 2f;
    /// <summary>No air drag on the limbs: the bike's own drag and rolling resistance set how far it coasts.</summary>
    public const float LimbDrag = 0f;
    public const float HipSpring = 8000f, HipDamper = 150f, HipAngularSpring = 600f, HipAngularDamper = 30f;

    static readonly PhysicMaterial skin = new("rider", 0.5f, 0.05f);

    public static Rider Build(Transform parent, Rigidbody bikeBody, Color suit, Color skinTone, Color helmet)
    {
        int layer = LayerMask.NameToLayer(BikeLayers.Ragdoll);
        var root = Parts.Child("Rider", parent, Vector3.Zero, layer: layer);
        var r = new Rider();

        // Torso from hip to shoulder, a little forward of upright.
        var torsoGo = Limb(r, "Torso", root.transform, Hip, Shoulder, 0f, 0.15f, TorsoMass, suit, layer, out float torsoLen);
        r.torso = torsoGo.GetComponent<Rigidbody>()!;
        // The body's trigger volume: course objects announce themselves to the rider through it.
        var trigger = Parts.Child("BodyTrigger", torsoGo.transform, Vector3.Zero, layer: layer);
        var tc = trigger.AddComponent<BoxCollider>();
        tc.isTrigger = true;
        // Thinner than the shoulders: the arms and legs at the sides never reach into it.
        // It reaches up over the head, so landing on the helmet crashes too.
        tc.center = new Vector3(0, 0.15f, 0);
        tc.size = new Vector3(0.4f, torsoLen + 0.5f, 0.2f);
        r.bodyTrigger = trigger.AddComponent<BodyTrigger>();
        r.bodyTrigger.bonesCrackSound = Flipside.Content.Audio.GameSounds.bonesCrack;
        r.bodyTrigger.hitSound = Flipside.Content.Audio.GameSounds.hit;
        r.bodyTrigger.oohCrowdSound = Flipside.Content.Audio.GameSounds.oohCrowd;
        // the sound of a course machine the rider sets going
        var machine = trigger.AddComponent<AudioSource>();
        machine.clip = Flipside.Content.Audio.GameSounds.machine;
        machine.playOnAwake = false;
        r.bodyTrigger.DTSound = machine;
        Parts.Shape("Chest", torsoGo.transform, Mesh.Box, new Vector3(0.02f, 0.08f, 0), new Vector3(0.3f, torsoLen * 0.7f, 0.34f), suit);

        var headGo = Parts.Child("Head", root.transform, new Vector3(HeadCentre, 0), layer: layer);
        var hs = headGo.AddComponent<SphereCollider>();
        hs.radius = 0.13f;
        hs.sharedMaterial = skin;
        r.head = Parts.Body(headGo, HeadMass * MassScale, drag: LimbDrag, angularDrag: LimbAngularDrag);
        r.parts.Add(r.head);
        Parts.Shape("Helmet", headGo.transform, Mesh.Sphere, Vector3.Zero, new Vector3(0.28f), helmet);
        Parts.Shape("Visor", headGo.transform, Mesh.Box, new Vector3(0.1f, 0.01f, 0), new Vector3(0.1f, 0.08f, 0.2f), Color.Hex("#1a1a1a"));
        Hinge(headGo, r.torso, Neck, -35, 35);

        foreach (var (side, z) in new[] { ("L", SideZ), ("R", -SideZ) })
        {
            var upper = Limb(r, "UpperArm" + side, root.transform, Shoulder, Elbow, z, 0.055f, UpperArmMass, suit, layer, out _);
            Hinge(upper, r.torso, Shoulder, -90, 90);
            var fore = Limb(r, "Forearm" + side, root.transform, Elbow, Grip, z, 0.05f, ForearmMass, skinTone, layer, out _);
            Hinge(fore, upper.GetComponent<Rigidbody>()!, Elbow, -70, 70);
            var hand = Hinge(fore, bikeBody, Grip, 0, 0, limited: false);
            var thigh = Limb(r, "Thigh" + side, root.transform, Hip, Knee, z, 0.075f, ThighMass, suit, layer, out _);
            Hinge(thigh, r.torso, Hip, -70, 70);
            var shin = Limb(r, "Shin" + side, root.transform, Knee, Peg, z, 0.06f, ShinMass, suit, layer, out _);
            Hinge(shin, thigh.GetComponent<Rigidbody>()!, Knee, -70, 70);
            var foot = Hinge(shin, bikeBody, Peg, 0, 0, limited: false);
            Parts.Shape("Boot", shin.transform, Mesh.Box, new Vector3(0.05f, -0.2f, 0), new Vector3(0.2f, 0.09f, 0.1f), Color.Hex("#222222"));
            if (side == "L") { r.leftHand = hand; r.leftFoot = foot; }
            else { r.rightHand = hand; r.rightFoot = foot; }
        }

        // The hips: a spring from the seat whose target moves to lean the rider back or forward.
        var hips = torsoGo.AddComponent<ConfigurableJoint>();
        hips.connectedBody = bikeBody;
        hips.anchor = torsoGo.transform.InverseTransformPoint(WorldOf(parent, Hip, 0));
        hips.positionSpring = HipSpring;
        hips.positionDamper = HipDamper;
        hips.angularSpring = HipAngularSpring;
        hips.angularDamper = HipAngularDamper;
        r.hips = hips;
        return r;
    }

    static Vector3 WorldOf(Transform parent, Vector2 p, float z) => parent.TransformPoint(new Vector3(p, z));

    /// <summary>A capsule body from a to b: its object sits midway with local +y along the limb.</summary>
    static GameObject Limb(Rider r, string name, Transform parent, Vector2 a, Vector2 b, float z, float radius, float mass,
        Color color, int layer, out float length)
    {
        length = Vector2.Distance(a, b);
        var go = Parts.Child(name, parent, new Vector3((a + b) * 0.5f, z), Parts.SegmentAngle(a, b), layer);
        var c = go.AddComponent<CapsuleCollider>();
        c.direction = 1;
        c.radius = radius;
        c.height = length + radius;
        c.sharedMaterial = skin;
        var rb = Parts.Body(go, mass * MassScale, drag: LimbDrag, angularDrag: LimbAngularDrag);
        r.parts.Add(rb);
        Parts.Shape("Skin", go.transform, Mesh.Capsule, Vector3.Zero, new Vector3(radius * 2, (length + radius) * 0.5f, radius * 2), color);
        return go;
    }

    /// <summary>A hinge about z at a point of the bike's frame, from this limb to another body.</summary>
    static HingeJoint Hinge(GameObject limb, Rigidbody other, Vector2 at, float min, float max, bool limited = true)
    {
        var j = limb.AddComponent<HingeJoint>();
        j.connectedBody = other;
        var root = limb.transform.parent!;
        var world = root.TransformPoint(new Vector3(at, limb.transform.localPosition.Z));
        j.anchor = limb.transform.InverseTransformPoint(world);
        j.axis = limb.transform.InverseTransformDirection(Vector3.UnitZ);
        if (limited)
        {
            j.useLimits = true;
            j.limits = new JointLimits(min, max);
        }
        return j;
    }
}
