namespace Flipside.Content;

/// <summary>
/// The fourteen bike templates. Every bike has the same make-up: a body (tag "PlayerBody",
/// engine sound, exhaust), two forks sprung to it, two wheels hinged to the forks (tag
/// "wheels"), the rear fork's collider tagged "Player" for checkpoints, and the ragdoll rider.
/// The template's origin is on the ground midway between the wheels; the bike faces +x.
/// </summary>
public static class BikeBuilder
{
    // Geometry shared by all bikes (metres, in the bike's frame).
    public const float HalfWheelbase = 0.68f;
    public static readonly Vector3 BodyCentre = new(0f, 0.72f, 0f);
    /// <summary>
    /// The frame's colliders: a block at the steering head and one under the seat. With the
    /// body's fixed mass of 2 their spread sets the body's pitch inertia, and so how much of a
    /// lean torque turns the whole bike before the frame's spin is cleared each frame.
    /// </summary>
    public static readonly (Vector3 centre, Vector3 size)[] BodyColliders =
    {
        (new Vector3(-0.45f, 0.05f, 0), new Vector3(0.4f, 0.35f, 0.3f)),
        (new Vector3(0.45f, 0.05f, 0), new Vector3(0.4f, 0.35f, 0.3f)),
    };

    /// <summary>
    /// The forks and rear wheel carry the weight that keeps the jump under the course's 1.6 m
    /// walls (its force is fixed, so its height follows the bike's mass). The weight sits low
    /// and at the back, where it adds least to the pitch inertia that flips and wheelies fight.
    /// </summary>
    public const float FrontForkMass = 1.5f, RearForkMass = 4.5f, RearWheelMass = 4f;
    /// <summary>A heavier front end keeps a wheelie from running away: let go of the lean by 45° and the nose comes back down.</summary>
    public const float FrontWheelMass = 4f;
    /// <summary>Soft enough that a landing visibly sinks the forks (12 cm and more off the kicker), damped so they do not pump.</summary>
    public const float SuspensionSpring = 5000f, SuspensionDamper = 250f;
    public const float ForkAngularSpring = 30000f, ForkAngularDamper = 600f;
    /// <summary>The engine's usual cap: the body turns at most this fast in any one step.</summary>
    public const float BodyMaxAngularVelocity = 7f;
    /// <summary>The wheels' rolling resistance: low, so a bike let go at speed coasts on (40 m and more from 13 m/s).</summary>
    public const float FrontWheelAngularDrag = 0.6f, RearWheelAngularDrag = 0.4f;
    /// <summary>The rear tyre only brakes (the drive is the front wheel's): one grip for all bikes, so the locked wheel bites.</summary>
    public const float RearTyreGrip = 1.5f;

    static readonly Color ForkChrome = Color.Hex("#b8b8c0");
    static readonly PhysicMaterial frameSurface = new("frame", 0.4f, 0.05f);

    /// <summary>Set by the desktop's touch mode: the on-screen riding buttons drive instead of the keyboard.</summary>
    public static bool TouchMode;

    static Template[]? templates;

    /// <summary>The showroom's bikes, index 0 to 13.</summary>
    public static Template[] Templates => templates ??= BikeCatalog.All.Select(s => new Template($"Bike{s.index}", () => Build(s))).ToArray();

    /// <summary>Builds bike <paramref name="model"/> (lifecycle waits until the template is placed).</summary>
    public static GameObject Build(BikeModel model)
    {
        BikeLayers.Define();
        int layer = LayerMask.NameToLayer(BikeLayers.Motorcycle);
        var planar = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        float r = model.wheelRadius;

        var root = new GameObject($"Bike{model.index} {model.name}");

        // ---- body ----
        var bodyGo = Parts.Child("Body", root.transform, BodyCentre, layer: layer);
        bodyGo.tag = "PlayerBody";
        for (int i = 0; i < BodyColliders.Length; i++)
        {
            // Each block on its own child: an object carries one collider of a kind.
            var part = i == 0 ? bodyGo : Parts.Child($"Frame{i}", bodyGo.transform, Vector3.Zero, layer: layer);
            var frame = part.AddComponent<BoxCollider>();
            frame.center = BodyColliders[i].centre;
            frame.size = BodyColliders[i].size;
            frame.sharedMaterial = frameSurface;
        }
        var body = Parts.Body(bodyGo, 2f, 1f, 2f, planar);
        body.maxAngularVelocity = BodyMaxAngularVelocity;
        // The body's first children, in this order: the second frame block (above), the view the
        // new-mode finish camera glides to, the tail lamp, and (fourth) the exhaust, which the
        // level's finish switches off with the stopped bike.
        var finishView = Parts.Child("FinishCamMode2", bodyGo.transform, new Vector3(3.5f, 1.6f, -8.5f), layer: layer);
        finishView.transform.localRotation = Quaternions.Euler(6f, -22f, 0f);
        Parts.Shape("TailLamp", bodyGo.transform, Mesh.Box, new Vector3(-0.66f, 0.22f, 0), new Vector3(0.05f, 0.07f, 0.14f), Color.Hex("#d01818"));
        var engine = bodyGo.AddComponent<AudioSource>();
        engine.clip = Flipside.Content.Audio.GameSounds.engineLoop;
        engine.loop = true;
        engine.playOnAwake = true;
        engine.volume = 1f;   // the clip carries the mix level
        var exhaustGo = Parts.Child("Exhaust", bodyGo.transform, new Vector3(-0.62f, -0.12f, -0.14f), layer: layer);
        exhaustGo.transform.localRotation = Quaternions.Euler(0, -90, 0);
        var exhaust = ParticlePresets.Exhaust.AddTo(exhaustGo);
        // the same engine pulling, crossfaded in by the throttle; the voice sets what is heard of both
        // (after the exhaust: the exhaust stays the body's fourth child)
        var pullingGo = Parts.Child("EngineOnLoad", bodyGo.transform, Vector3.Zero, layer: layer);
        var pulling = pullingGo.AddComponent<AudioSource>();
        pulling.clip = Flipside.Content.Audio.GameSounds.engineLoad;
        pulling.loop = true;
        pulling.playOnAwake = true;
        pulling.volume = 0f;
        var voice = bodyGo.AddComponent<EngineVoice>();
        voice.offLoad = engine;
        voice.onLoad = pulling;
        voice.wheelRadius = model.wheelRadius;
        FrameLook.Build(model, bodyGo.transform);

        // ---- forks and wheels ----
        var rearFork = Fork("RearFork", root.transform, body, new Vector3(-HalfWheelbase + 0.22f, r + 0.1f, 0), new Vector3(-HalfWheelbase, r, 0), model, layer, planar);
        rearFork.gameObject.tag = "Player";
        var frontFork = Fork("FrontFork", root.transform, body, new Vector3(HalfWheelbase - 0.06f, r + 0.3f, 0), new Vector3(HalfWheelbase, r, 0), model, layer, planar);
        var rearWheel = Wheel("RearWheel", root.transform, rearFork, new Vector3(-HalfWheelbase, r, 0), model, layer, planar);
        var frontWheel = Wheel("FrontWheel", root.transform, frontFork, new Vector3(HalfWheelbase, r, 0), model, layer, planar);

        // ---- rider ----
        var rider = RiderBuilder.Build(root.transform, body, model.suit, Color.Hex("#e0b48c"), model.trim);
        rider.bodyTrigger.cameraLerpFinishPosMode2 = finishView;

        var c = root.AddComponent<Motorcycle_Controller>();
        voice.controller = c;
        c.forMobile = TouchMode;
        // A crashed bike stays in the riding plane: the follow camera keeps its side view
        // instead of swinging round after a body that has fallen on its side.
        c.is2D = true;
        c.body = body;
        c.frontFork = frontFork;
        c.rearFork = rearFork;
        c.frontWheel = frontWheel;
        c.rearWheel = rearWheel;
        c.speed = model.speed;
        c.boost = model.boost;
        c.groundedWeightFactor = model.groundedWeightFactor;
        c.inAirRotationSpeed = model.inAirRotationSpeed;
        c.wheelieStrength = model.wheelieStrength;
        c.leanSpeed = model.leanSpeed;
        c.leftHand = rider.leftHand;
        c.rightHand = rider.rightHand;
        c.leftFoot = rider.leftFoot;
        c.rightFoot = rider.rightFoot;
        c.hips = rider.hips;
        c.leanBackwardTargetPosition = new Vector3(-0.2f, -0.05f, 0);
        c.leanForwardTargetPosition = new Vector3(0.18f, 0.02f, 0);
        c.leanNormalTargetPosition = Vector3.Zero;
        c.exhaust = exhaust;
        // The keyboard leans the rider; there is no tilt on the desktop.
        // Off until the start hook reads the player's control setting.
        c.isAccelerometer = false;
        root.AddComponent<ControlSchemeHook>().bike = c;
        root.AddComponent<ParkingHold>().bike = c;
        return root;
    }

    static Rigidbody Fork(string name, Transform parent, Rigidbody body, Vector3 top, Vector3 axle, BikeModel model, int layer, RigidbodyConstraints planar)
    {
        var go = Parts.Child(name, parent, (top + axle) * 0.5f, layer: layer);
        var box = go.AddComponent<BoxCollider>();
        var d = top - axle;
        box.size = new Vector3(MathF.Abs(d.X) + 0.08f, MathF.Abs(d.Y) + 0.08f, 0.2f);
        box.sharedMaterial = frameSurface;
        var rb = Parts.Body(go, name == "RearFork" ? RearForkMass : FrontForkMass, 0f, 0.05f, planar);
        var local = new Vector2(axle.X - go.transform.localPosition.X, axle.Y - go.transform.localPosition.Y);
        var localTop = new Vector2(top.X - go.transform.localPosition.X, top.Y - go.transform.localPosition.Y);
        Parts.Bar("Tube", go.transform, local, localTop, 0.06f, 0.05f, 0.09f, ForkChrome);
        Parts.Bar("Tube2", go.transform, local, localTop, 0.06f, 0.05f, -0.09f, ForkChrome);

        // Suspension: a stiff-turning spring that lets the fork ride up and down under the body.
        var j = go.AddComponent<ConfigurableJoint>();
        j.connectedBody = body;
        j.anchor = new Vector3(localTop, 0);
        j.positionSpring = SuspensionSpring;
        j.positionDamper = SuspensionDamper;
        j.angularSpring = ForkAngularSpring;
        j.angularDamper = ForkAngularDamper;
        return rb;
    }

    static Rigidbody Wheel(string name, Transform parent, Rigidbody fork, Vector3 axle, BikeModel model, int layer, RigidbodyConstraints planar)
    {
        var go = Parts.Child(name, parent, axle, layer: layer);
        go.tag = "wheels";
        var cyl = go.AddComponent<CylinderCollider>();
        cyl.direction = 2;
        cyl.radius = model.wheelRadius;
        cyl.height = 0.14f;
        cyl.sharedMaterial = new PhysicMaterial("tyre", name == "RearWheel" ? RearTyreGrip : model.tyreGrip, 0.05f);
        bool front = name == "FrontWheel";
        var rb = Parts.Body(go, front ? FrontWheelMass : RearWheelMass, 0f, front ? FrontWheelAngularDrag : RearWheelAngularDrag, planar);
        float r = model.wheelRadius;
        Parts.Disc("Tyre", go.transform, Vector3.Zero, r, 0.14f, Color.Hex("#1c1c1c"));
        Parts.Disc("Rim", go.transform, Vector3.Zero, r * 0.72f, 0.15f, model.trim);
        Parts.Disc("Hub", go.transform, Vector3.Zero, r * 0.22f, 0.17f, Color.Hex("#9a9a9a"));
        // Spokes show the wheel turning.
        Parts.Shape("Spoke", go.transform, Mesh.Box, Vector3.Zero, new Vector3(r * 1.4f, 0.04f, 0.16f), Color.Hex("#d0d0d0"));
        Parts.Shape("Spoke2", go.transform, Mesh.Box, Vector3.Zero, new Vector3(0.04f, r * 1.4f, 0.16f), Color.Hex("#d0d0d0"));

        var j = go.AddComponent<HingeJoint>();
        j.connectedBody = fork;
        j.anchor = Vector3.Zero;
        j.axis = Vector3.UnitZ;
        return rb;
    }
}
