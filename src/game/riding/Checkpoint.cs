namespace Flipside.Game;

/// <summary>
/// A checkpoint's trigger volume. Reaching it makes it the respawn point: its lamp lights, its
/// sound plays, the checkpoint text shows briefly and the flip score is recorded. A revive
/// puts a fresh bike here with that score.
/// </summary>
public class Checkpoint : Behaviour
{
    public GameObject? lightObject;
    /// <summary>One bike template per showroom bike, in showroom order.</summary>
    public Template[] motorcyclePrefab = Array.Empty<Template>();
    public string tagToCheck = "Player";
    public AudioSource? audioSource;

    public static Checkpoint? instance;
    /// <summary>The checkpoint reached last; lapses with its level.</summary>
    public static Transform? lastPoint;
    public static Template? moto;
    public static int scoreAtLastPoint;

    public const float TextTime = 1.5f;

    protected override void Start()
    {
        instance = this;
        audioSource = GetComponent<AudioSource>();
        int bike = MainMenuScript.carSelected;
        if (bike >= 0 && bike < motorcyclePrefab.Length) moto = motorcyclePrefab[bike];
        else if (motorcyclePrefab.Length > 0) moto = motorcyclePrefab[0];
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (lastPoint.IsAlive() && lastPoint == transform) return;
        if (!other.gameObject.CompareTag(tagToCheck)) return;
        lastPoint = transform;
        if (lightObject.IsAlive()) lightObject.SetActive(true);
        SoundSwitch.Play(audioSource);
        scoreAtLastPoint = Motorcycle_Controller.score;
        var gm = GameManager.instance;
        if (gm.IsAlive() && gm.checkPointsaveTxt.IsAlive())
        {
            gm.checkPointsaveTxt.gameObject.SetActive(true);
            Invoke(nameof(ShowTextDialogue), TextTime);
        }
    }

    /// <summary>Hides the checkpoint text again (despite its name).</summary>
    public void ShowTextDialogue()
    {
        var gm = GameManager.instance;
        if (gm.IsAlive() && gm.checkPointsaveTxt.IsAlive()) gm.checkPointsaveTxt.gameObject.SetActive(false);
    }

    /// <summary>
    /// Respawn: a fresh bike at the last checkpoint, upright, with the score it had there.
    /// False (and nothing made) when no checkpoint is there to respawn at.
    /// </summary>
    public static bool Reset()
    {
        if (!lastPoint.IsAlive() || moto == null)
        {
            Debug.LogError("revive: no checkpoint reached");
            return false;
        }
        EngineObject.Instantiate(moto, lastPoint.position, Quaternion.Identity);
        Motorcycle_Controller.score = scoreAtLastPoint;
        return true;
    }

    public static void ResetStatics()
    {
        instance = null;
        lastPoint = null;
        moto = null;
        scoreAtLastPoint = 0;
    }
}
