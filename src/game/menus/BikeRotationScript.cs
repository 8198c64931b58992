/*
 * Update turns the keys and the automatic turn into velocityX, and LateUpdate adds the drag to
 * both velocities, applies them to the stored angles and places the object around the target. The
 * angles and velocities persist between frames, so a turn goes on after its input ends, until the
 * easing at the end of LateUpdate wears it down. Without a live target nothing is moved or eased.
 */
namespace Flipside.Game;

/// <summary>
/// Keeps its object at a distance from a target, looking at it, and turns the view with a
/// drag of the mouse or a finger; the turn eases out after the drag. "r" toggles an automatic
/// turn, Left Shift held turns fast. The tilt stays within its limits.
/// </summary>
public class BikeRotationScript : Behaviour
{
    public Transform? target;
    public bool autoRotateOn;
    public bool autoRotateReverse;
    public float autoRotateSpeed = 1f;
    public float originalAutoRotateSpeed;
    public float autoRotateSpeedFast = 5f;
    public float autoRotateValue = 1f;
    public float distance = 1.5f;
    public float xSpeed = 1f;
    public float ySpeed = 1f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float distanceMin = 1f;
    public float distanceMax = 3f;
    public float smoothTime = 2f;
    public float autoTimer = 5f;
    public float rotationYAxis;
    public float rotationXAxis;
    public float velocityX;
    public float velocityY;
    public bool faster;
    /// <summary>
    /// Remembers the R choice while Shift forces the turn on, so that releasing Shift can restore
    /// it.
    /// </summary>
    public bool rkeyActive;
    /// <summary>The fixed-tilt variant: looks straight down the target's axis and rolls instead of turning.</summary>
    public bool isLevelSelection;

    protected override void Start()
    {
        rkeyActive = autoRotateOn;
        autoRotateValue = 1f;
        var e = transform.eulerAngles;
        rotationYAxis = e.Y;
        rotationXAxis = e.X;
        originalAutoRotateSpeed = autoRotateSpeed;
        var body = GetComponent<Rigidbody>();
        // Or-ing adds the rotation freeze to whatever constraints the body already has, so physics
        // cannot turn it against this script.
        if (body != null) body.constraints |= RigidbodyConstraints.FreezeRotation;
    }

    protected override void Update()
    {
        // Easing balances this push at about autoRotateSpeed / smoothTime: with the defaults, 1 /
        // 2 = 0.5 degrees a frame.
        if (autoRotateOn) velocityX += autoRotateSpeed * autoRotateValue * Time.deltaTime;
        if (Input.GetKeyUp(KeyCode.R))
        {
            autoRotateOn = !autoRotateOn;
            rkeyActive = autoRotateOn;
        }
        if (Input.GetKeyDown(KeyCode.LeftShift) && !faster)
        {
            faster = true;
            autoRotateOn = true;
            autoRotateSpeed = autoRotateSpeedFast;
        }
        if (Input.GetKeyUp(KeyCode.LeftShift) && faster)
        {
            faster = false;
            autoRotateSpeed = originalAutoRotateSpeed;
            if (!rkeyActive) autoRotateOn = false;
        }
        autoRotateValue = autoRotateReverse ? -1f : 1f;
    }

    protected override void LateUpdate()
    {
        if (!target.IsAlive()) return;
        float dx, dy;
        if (Input.touchCount > 0)
        {
            var d = Input.GetTouch(0).deltaPosition;
            dx = -0.25f * d.X;
            dy = -0.25f * d.Y;
        }
        else
        {
            dx = -Input.GetAxis("Mouse X");
            dy = -Input.GetAxis("Mouse Y");
        }
        if (Input.GetMouseButton(0))
        {
            velocityX += dx * xSpeed * 0.05f;
            velocityY += dy * ySpeed * 0.02f;
        }
        rotationYAxis += velocityX;
        rotationXAxis -= velocityY;
        rotationXAxis = ClampAngle(rotationXAxis, yMinLimit, yMaxLimit);

        float psi = rotationYAxis + target.eulerAngles.Y;
        var rotation = isLevelSelection ? Quaternions.Euler(-94f, -90f, psi) : Quaternions.Euler(rotationXAxis, psi, 0f);
        // Backing off along the view's own forward axis keeps the target centred at any angle.
        var position = Vector3.Transform(new Vector3(0, 0, -distance), rotation) + target.position;
        transform.rotation = rotation;
        transform.position = position;

        // The clamp stops a long frame from reversing the turn: 0.6 s times 2 would give 1.2 and
        // overshoot zero, while 0.02 s gives 0.04 and keeps 96% of the velocity.
        float k = Mathf.Clamp01(Time.deltaTime * smoothTime);
        velocityX = Mathf.LerpUnclamped(velocityX, 0f, k);
        velocityY = Mathf.LerpUnclamped(velocityY, 0f, k);
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        // One full turn at most is taken off before clamping: 370 becomes 10, which lies within
        // -20 to 80.
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Mathf.Clamp(angle, min, max);
    }
}
