namespace Flipside.Game;

/// <summary>
/// A bomb on a trigger volume: a wheel entering it throws every body in reach, shows the blast
/// and crashes the rider a tenth of a second later; the bomb re-arms itself after 4 s.
/// A spent bomb ignores contacts until then, so two wheels entering in one step explode it once.
/// </summary>
public class BombBlast : Behaviour
{
    public GameObject? blastEffect;
    /// <summary>The copy of the blast left at the bomb (the scene object itself is only activated).</summary>
    public Template? blastCopy;
    public GameObject? haloObj;
    public float radius = 5f;
    public float power = 10f;

    public const float CrashDelay = 0.1f;
    public const float RearmDelay = 4f;
    public const float UpwardsModifier = 5f;
    /// <summary>Levels whose wheel platform a blast turns back (the same reversal a "WheelReverseEff" trigger makes).</summary>
    static readonly int[] WheelLevels = { 6, 16, 25 };

    bool spent;
    Collider? own;
    readonly Collider[] reach = new Collider[64];

    protected override void Awake() => own = GetComponent<Collider>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (spent || !other.CompareTag("wheels")) return;
        var centre = transform.position;

        int n = Physics.OverlapSphereNonAlloc(centre, radius, reach);
        for (int i = 0; i < n; i++)
        {
            // Once per collider whose own object carries the body; pieces of a compound are skipped.
            var body = reach[i].attachedRigidbody;
            if (body != null && body.gameObject == reach[i].gameObject)
                body.AddExplosionForce(power, centre, radius, UpwardsModifier, ForceMode.Force);
            reach[i] = null!;
        }

        // A crashed bike only gets blown about; the bomb stays armed.
        if (Motorcycle_Controller.crash) return;

        if (Array.IndexOf(WheelLevels, MainMenuScript.levelSelected) >= 0) ReverseWheel();

        if (blastEffect.IsAlive()) blastEffect.SetActive(true);
        if (blastCopy != null) Instantiate(blastCopy, centre, Quaternion.Identity);
        if (haloObj.IsAlive()) haloObj.SetActive(false);
        Invoke(nameof(crashTrueFun), CrashDelay);
        spent = true;
        if (own != null) own.enabled = false;
        PlaySound();
        Invoke(nameof(reactivateBomb), RearmDelay);
    }

    /// <summary>The level's wheel platform turns the other way; a level without one just has no wheel to turn.</summary>
    static void ReverseWheel()
    {
        var wheel = GameObject.FindWithTag("WheelTurnEff");
        if (wheel == null) return;
        var animator = wheel.GetComponent<Animator>();
        if (animator == null || animator.GetInteger("animanticlock") != 1) return;
        animator.SetInteger("animanticlock", 2);
        var box = wheel.GetComponent<BoxCollider>();
        if (box != null) box.enabled = true;
    }

    /// <summary>The blast follows the sound switch like every other sound.</summary>
    static void PlaySound() => SoundSwitch.Play(GameManager.instance.IsAlive() ? GameManager.instance!.bombExplosionSound : null);

    public void crashTrueFun() => Motorcycle_Controller.crash = true;

    public void reactivateBomb()
    {
        if (haloObj.IsAlive()) haloObj.SetActive(true);
        spent = false;
        if (enabled && own != null) own.enabled = true;
    }
}
