namespace Flipside.Game;

/// <summary>
/// Keeps this object at a fixed offset from a target (the main camera unless one is set),
/// copying the target's movement one to one, without damping or rotation.
/// </summary>
public class FollowTarget : Behaviour
{
    public Transform? target;
    public bool enable;
    public Vector3 playerOffset;

    protected override void Start()
    {
        if (target != null) enable = true;
        else
        {
            var cam = Camera.main;
            if (cam == null)
            {
                Debug.Log("FollowTarget needs a target to be assigned");
                enable = false;
                return;
            }
            target = cam.transform;
            if (!enable) return;
        }
        playerOffset = target.position - transform.position;
    }

    protected override void Update()
    {
        if (enable && target != null && target.gameObject.IsAlive()) transform.position = target.position - playerOffset;
    }
}
