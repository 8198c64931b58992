namespace Flipside.Game;

/// <summary>
/// The playable bike: a body, two forks and two wheels, with a ragdoll rider held on at the
/// hands, feet and hips. Each frame it reads the keys, leans the rider, runs the engine
/// sound and exhaust, counts flips and carries out a crash; each physics step it finds the
/// ground and turns the input flags into torques. The bike pitches about world z in the
/// x–y plane; the body angle is the body's z Euler angle in [0, 360).
/// </summary>
public class Motorcycle_Controller : Behaviour
{
    // ---- configuration (set by the bike template) ----
    public Transform? spriteBikef;
    public bool forMobile;
    public bool is2D;
    public Rigidbody body = null!;
    public Rigidbody frontFork = null!;
    public Rigidbody rearFork = null!;
    public Rigidbody frontWheel = null!;
    public Rigidbody rearWheel = null!;
    public float speed = 88f;
    public float groundedWeightFactor = 20f;
    public float inAirRotationSpeed = 150f;
    public float wheelieStrength = 15f;
    public HingeJoint? leftHand;
    public HingeJoint? rightHand;
    public HingeJoint? leftFoot;
    public HingeJoint? rightFoot;
    public ConfigurableJoint hips = null!;
    public Vector3 leanBackwardTargetPosition;
    public Vector3 leanForwardTargetPosition;
    public Vector3 leanNormalTargetPosition;
    public float leanSpeed = 2f;
    public ParticleSystem? exhaust;
    public bool isAccelerometer = true;
    public float boost = 1f;

    // ---- run-time state ----
    public float bodyXposition;
    public RaycastHit hit;
    public bool onGround;
    public bool inAir;
    public bool _is_front_wheel_on_ground;
    public bool _is_rear_wheel_on_ground;
    public float wheeeleeee;
    public AudioSource? audioSource;
    public float pitch;
    public bool flip;

    // ---- class-wide input and state flags ----
    public static Motorcycle_Controller? instance;
    public static bool accelerate;
    public static bool brake;
    public static bool left;
    public static bool right;
    public static bool leftORright;
    public static bool isControllable = true;
    public static bool crash;
    public static bool crashed;
    public static int score;

    public const float JumpForce = 8500f;
    public const float GroundRayLength = 0.4f;
    public const float FrontWheelRayLength = 1.5f;
    public const float RearWheelRayLength = 0.5f;
    public const float RearDriveTorque = 1200f;
    public const int BackFlipScore = 100;
    public const int FrontFlipScore = 150;

    /// <summary>The rays start inside the bike's own wheels: they look past the bike and its rider.</summary>
    int groundMask;

    protected override void Start()
    {
        accelerate = brake = left = right = leftORright = false;
        crash = crashed = false;
        isControllable = true;
        instance = this;

        var cam = Camera.main;
        var follow = cam != null ? cam.GetComponent<SmoothFollow>() : null;
        if (follow != null) follow.target = body.transform;

        var bodyCollider = body.GetComponent<Collider>();
        var frontCollider = frontWheel.GetComponent<Collider>();
        var rearCollider = rearWheel.GetComponent<Collider>();
        if (bodyCollider != null)
        {
            if (frontCollider != null) Physics.IgnoreCollision(frontCollider, bodyCollider);
            if (rearCollider != null) Physics.IgnoreCollision(rearCollider, bodyCollider);
        }

        int motorcycle = LayerMask.NameToLayer(BikeLayers.Motorcycle);
        int ragdoll = LayerMask.NameToLayer(BikeLayers.Ragdoll);
        Physics.IgnoreLayerCollision(motorcycle, ragdoll, true);
        Physics.IgnoreLayerCollision(motorcycle, motorcycle, true);
        groundMask = LayerMask.DefaultRaycastLayers & ~(1 << motorcycle) & ~(1 << ragdoll);

        audioSource = body.GetComponent<AudioSource>();
        rearWheel.maxAngularVelocity = speed;
        frontWheel.maxAngularVelocity = speed;
        NormalEverything();
    }

    // =====================================================================================
    // Per frame
    // =====================================================================================

    protected override void Update()
    {
        float dt = Time.deltaTime;
        bodyXposition = body.transform.position.X;

        if (spriteBikef != null && spriteBikef.gameObject.IsAlive())
        {
            if (PrefStore.GetInt(PrefKeys.Mode) == 0)
            {
                var p = spriteBikef.position;
                spriteBikef.position = new Vector3(bodyXposition, p.Y, p.Z);
            }
            else spriteBikef.gameObject.SetActive(false);
        }

        if (GameManager.jumpBikef)
        {
            if (onGround) body.AddForce(new Vector3(0, JumpForce, 0), ForceMode.Force);
            GameManager.jumpBikef = false;
        }

        // Frames while time stands still (a pause, a hint) leave the flags as the last riding
        // frame set them, so the first step after the pause rides on exactly as it would have.
        if (!forMobile && dt > 0f)
        {
            // In a level the keys ride only while the play panel is up: not during an intro,
            // the countdown or under a panel. A key held before then counts once it appears.
            bool keys = GameManager.KeysSteer;
            left = keys && (Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.A));
            right = keys && (Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.D));
            accelerate = keys && (Input.GetKey(KeyCode.UpArrow) || Input.GetKey(KeyCode.W));
            brake = keys && (Input.GetKey(KeyCode.DownArrow) || Input.GetKey(KeyCode.S));
        }

        if (isControllable)
        {
            hips.targetPosition = LeanTarget(hips.targetPosition, dt, Input.acceleration.X);
            if (accelerate)
            {
                if (exhaust != null && !exhaust.isPlaying) exhaust.Play();
                pitch = EnginePitch(rearWheel.angularVelocity.LengthSquared(), speed, dt);
            }
            else
            {
                pitch = Mathf.Clamp(pitch - 2f * dt, 0.5f, 1.8f);
                exhaust?.Stop();
            }
        }

        CountFlips(body.transform.eulerAngles.Z);

        if (crash && !crashed) CarryOutCrash();

        pitch = Mathf.Clamp(pitch - 2f * dt, 0.5f, 1.8f);
        if (audioSource.IsAlive() && SoundSwitch.Apply(audioSource, play: false)) audioSource.pitch = pitch;

        if (GameManager.reviveBoolCheck) Revive();
    }

    /// <summary>The player took the second chance: a fresh bike at the last checkpoint replaces this one.</summary>
    void Revive()
    {
        accelerate = brake = left = right = leftORright = false;
        Time.timeScale = 1f;
        // without a checkpoint to respawn at, the crashed bike stays rather than leave none
        if (Checkpoint.Reset()) Destroy(gameObject);
        var gm = GameManager.instance;
        if (gm.IsAlive() && gm.allPanels.Length > GameManager.PlayPanel) gm.hideAllPanels(gm.allPanels[GameManager.PlayPanel]);
        GameManager.reviveBoolCheck = false;
    }

    /// <summary>Rotation never carries over between frames: the physics step's torques act within one frame.</summary>
    protected override void LateUpdate() => body.angularVelocity = Vector3.Zero;

    /// <summary>Moves the hips' target one frame toward the lean the inputs ask for.</summary>
    public Vector3 LeanTarget(Vector3 current, float dt, float tiltX)
    {
        if (left)
            current = Mathf.Lerp(current, leanBackwardTargetPosition, accelerate ? leanSpeed * dt * 3f : leanSpeed * dt);
        if (right)
            current = Mathf.Lerp(current, leanForwardTargetPosition, accelerate ? leanSpeed * dt * 1.5f : dt * 1.5f);
        if (!left && !right)
        {
            if (isAccelerometer)
            {
                var target = tiltX > 0.25f ? leanForwardTargetPosition
                    : tiltX < -0.25f ? leanBackwardTargetPosition
                    : leanNormalTargetPosition;
                current = Mathf.Lerp(current, target, MathF.Abs(tiltX));
            }
            else current = Mathf.Lerp(current, leanNormalTargetPosition, leanSpeed * dt * 2f);
        }
        return current;
    }

    /// <summary>Engine pitch under throttle: rises with the rear wheel's spin, kept in [0.5, 1.8].</summary>
    public static float EnginePitch(float rearSpinSquared, float speed, float dt) =>
        Mathf.Clamp(1f + rearSpinSquared / speed * 2f * dt, 0.5f, 1.8f);

    /// <summary>
    /// A flip is armed once the body passes upside down (210–220°); coming round past 320° is
    /// a back flip, coming back below 30° a front flip.
    /// </summary>
    public void CountFlips(float angle)
    {
        if (angle > 210f && angle < 220f) flip = true;
        if (angle > 320f && flip)
        {
            GameManager.back_flips++;
            flip = false;
            if (!crash) Announce(GameManager.instance?.backflipobj);
            score += BackFlipScore;
            FlipSound();
        }
        if (angle < 30f && flip)
        {
            GameManager.front_flips++;
            flip = false;
            if (!crash) Announce(GameManager.instance?.frontflipobj);
            score += FrontFlipScore;
            FlipSound();
        }
    }

    static void Announce(GameObject? holder)
    {
        if (holder.IsAlive() && holder.transform.childCount > 0) holder.transform.GetChild(0).gameObject.SetActive(true);
    }

    static void FlipSound() => SoundSwitch.Play(GameManager.instance.IsAlive() ? GameManager.instance!.backflipfrontflipsound : null);

    /// <summary>The rider lets go and tumbles as a loose ragdoll; runs once per bike.</summary>
    void CarryOutCrash()
    {
        Destroy(leftHand);
        Destroy(rightHand);
        Destroy(leftFoot);
        Destroy(rightFoot);
        Destroy(hips);
        Physics.IgnoreLayerCollision(LayerMask.NameToLayer(BikeLayers.Motorcycle), LayerMask.NameToLayer(BikeLayers.Ragdoll), false);
        if (!is2D)
        {
            body.constraints = RigidbodyConstraints.None;
            frontFork.constraints = RigidbodyConstraints.None;
            frontWheel.constraints = RigidbodyConstraints.None;
            rearFork.constraints = RigidbodyConstraints.None;
            rearWheel.constraints = RigidbodyConstraints.None;
        }
        isControllable = false;
        crashed = true;
        GameManager.failBool = true;
    }

    // =====================================================================================
    // Physics step
    // =====================================================================================

    protected override void FixedUpdate()
    {
        if (crashed) return;
        float fdt = Time.fixedDeltaTime;
        float angle = body.transform.eulerAngles.Z;
        var down = -body.transform.up;

        if (Physics.Raycast(rearWheel.position, down, out hit, GroundRayLength, groundMask))
        {
            onGround = hit.collider.CompareTag("Ground");
            inAir = false;
        }
        else
        {
            onGround = false;
            inAir = true;
        }
        check_front_wheel_hit();
        check_rear_wheel_hit();

        if (!(_is_front_wheel_on_ground && _is_rear_wheel_on_ground) && !left && !right)
        {
            if (inAir)
            {
                if (angle >= 0f && angle <= 30f) BodyTorque(-groundedWeightFactor * wheelieStrength * 5f * fdt);
                else if (angle >= 300f && angle <= 360f) BodyTorque(groundedWeightFactor * 5f * fdt);
            }
            else
            {
                // Only reachable with signed angles; the engine reports [0, 360).
                if (!_is_rear_wheel_on_ground && angle >= -95f && angle < 0f) BodyTorque(groundedWeightFactor * 10f * fdt);
                if (!_is_front_wheel_on_ground) AntiWheelie(angle, fdt);
            }
        }

        if (!isControllable) return;

        if (accelerate)
        {
            frontWheel.constraints &= ~RigidbodyConstraints.FreezeRotationZ;
            rearWheel.constraints &= ~RigidbodyConstraints.FreezeRotationZ;
            rearWheel.AddTorque(new Vector3(0, 0, -RearDriveTorque * fdt), ForceMode.Force);
            frontWheel.AddTorque(new Vector3(0, 0, -speed * boost * fdt), ForceMode.Impulse);
        }

        if (brake) rearWheel.constraints |= RigidbodyConstraints.FreezeRotationZ;
        else rearWheel.constraints &= ~RigidbodyConstraints.FreezeRotationZ;

        if (left)
        {
            if (inAir) BodyTorque(inAirRotationSpeed * 50f * fdt);
            else
            {
                rearWheel.AddTorque(new Vector3(0, 0, 6f * fdt), ForceMode.Impulse);
                BodyTorque(groundedWeightFactor * wheelieStrength * 50f * fdt);
            }
        }
        else if (right)
        {
            if (inAir) BodyTorque(-inAirRotationSpeed * 50f * fdt);
            else
            {
                frontWheel.AddTorque(new Vector3(0, 0, 6f * fdt), ForceMode.Impulse);
                BodyTorque(-groundedWeightFactor * wheelieStrength * 50f * fdt);
            }
        }
        else if (isAccelerometer)
        {
            float a = Input.acceleration.X;
            if (inAir)
            {
                // Torques wait for the step, so the tilt still turns the bike within this step.
                BodyTorque(-a * inAirRotationSpeed * 50f * fdt * 2f);
                body.angularVelocity = Vector3.Zero;
            }
            else
            {
                if (a < 0f) frontWheel.AddTorque(new Vector3(0, 0, a * 20f * fdt), ForceMode.Impulse);
                BodyTorque(-a * groundedWeightFactor * wheelieStrength * 50f * fdt * 2f);
            }
        }
    }

    public void check_front_wheel_hit() =>
        _is_front_wheel_on_ground = Physics.Raycast(frontWheel.position, -body.transform.up, out hit, FrontWheelRayLength, groundMask);

    public void check_rear_wheel_hit() =>
        _is_rear_wheel_on_ground = Physics.Raycast(rearWheel.position, -body.transform.up, out hit, RearWheelRayLength, groundMask);

    void BodyTorque(float z) => body.AddTorque(new Vector3(0, 0, z), ForceMode.Force);

    /// <summary>Near the ground with the front wheel up: a nose-down push that follows the body angle's band.</summary>
    void AntiWheelie(float angle, float fdt)
    {
        if (!AntiWheelieBand(angle, out float target, out float factor, out float multiplier))
        {
            wheeeleeee = Mathf.Lerp(wheeeleeee, 0f, fdt);
            return;
        }
        wheeeleeee = Mathf.Lerp(wheeeleeee, target, factor * fdt);
        BodyTorque(-groundedWeightFactor * wheeeleeee * (accelerate ? multiplier : 1f) * fdt);
    }

    /// <summary>
    /// The anti-wheelie band of a body angle: the strength it drifts to, the drift rate (per
    /// second) and the multiplier under throttle. False above 117° and below 0°.
    /// </summary>
    public static bool AntiWheelieBand(float angle, out float target, out float factor, out float multiplier)
    {
        (target, factor, multiplier) = angle switch
        {
            > 117f or < 0f => (0f, 0f, 0f),
            <= 15f => (80f, 2f, 1.1f),
            < 30f => (80f, 3f, 1.2f),
            < 55f => (10f, 4f, 1.35f),
            < 85f => (90f, 5.1f, 1.5f),
            _ => (100f, 4.9f, 2.0f),
        };
        return factor > 0f;
    }

    // =====================================================================================
    // Body presets and scene hooks
    // =====================================================================================

    public void NormalEverything()
    {
        body.mass = 2f;
        body.drag = 1f;
        body.angularDrag = 2f;
        body.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
    }

    public void MoveeeBikeeeOnBlock()
    {
        body.mass = 2f;
        body.drag = 1f;
        body.angularDrag = 2.5f;
    }

    public void StopBikeeeOnBlock()
    {
        body.mass = 10f;
        body.drag = 5f;
        body.angularDrag = 5f;
    }

    public void StopInChinesesHurdles()
    {
        body.mass = 2f;
        body.drag = 1f;
        body.angularDrag = 2f;
        body.constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
    }

    public void OnFailAndCompleteHideExaust()
    {
        if (exhaust == null) return;
        exhaust.Stop();
        exhaust.gameObject.SetActive(false);
    }

    public void currentControl() => isAccelerometer = PrefStore.GetInt(PrefKeys.control) != 0;

    /// <summary>Program-start values of the class-wide flags.</summary>
    public static void ResetStatics()
    {
        instance = null;
        accelerate = brake = left = right = leftORright = false;
        isControllable = true;
        crash = crashed = false;
        score = 0;
    }
}

/// <summary>The physics layers of the bike and its rider.</summary>
public static class BikeLayers
{
    public const string Motorcycle = "Motorcycle";
    public const string Ragdoll = "Ragdoll";
    public const int MotorcycleLayer = 8;
    public const int RagdollLayer = 9;

    /// <summary>Names the two layers; harmless to call again.</summary>
    public static void Define()
    {
        LayerMask.Define(MotorcycleLayer, Motorcycle);
        LayerMask.Define(RagdollLayer, Ragdoll);
    }
}
