namespace Flipside.Game;

/// <summary>
/// The win panel's star effects: one to three, each with its sound, switched on one after
/// another. Classic levels earn them by coins, new-mode levels by lives left. Its object
/// becomes active only as the win panel opens, so its start comes after the result.
/// </summary>
public class starFxController0 : Behaviour
{
    public static starFxController0? myStarFxController;

    /// <summary>Star effects 1..3.</summary>
    public GameObject[] starFX = Array.Empty<GameObject>();
    /// <summary>The sound object of each star effect.</summary>
    public GameObject[] Music = Array.Empty<GameObject>();

    protected override void Awake() => myStarFxController = this;

    protected override void Start()
    {
        bool newMode = PrefStore.GetInt(PrefKeys.Mode) == 1;
        Debug.Log(newMode ? "2nd mode" : "1st mode");
        foreach (var (name, at) in Timetable(newMode ? GameManager.total_lives : GameManager.totalCoinsCount))
            Invoke(name, at);
    }

    /// <summary>When each star shows for a count of coins or lives: nothing outside 1..3.</summary>
    public static (string name, float at)[] Timetable(int count) => count switch
    {
        1 => new[] { (nameof(Stars1Show), 0.5f) },
        2 => new[] { (nameof(Stars1Show), 0.5f), (nameof(Stars2Show), 1.2f) },
        3 => new[] { (nameof(Stars1Show), 1.0f), (nameof(Stars2Show), 1.7f), (nameof(Stars3Show), 2.2f) },
        _ => Array.Empty<(string, float)>(),
    };

    public void Stars1Show() => Show(0);
    public void Stars2Show() => Show(1);
    public void Stars3Show() => Show(2);

    /// <summary>Star effect i and its sound; the sound follows the sound switch like every other.</summary>
    void Show(int i)
    {
        if (i < starFX.Length && starFX[i].IsAlive()) starFX[i].SetActive(true);
        if (i >= Music.Length || !Music[i].IsAlive()) return;
        Music[i].SetActive(true);
        SoundSwitch.Play(Music[i]);
    }

    public static void ResetStatics() => myStarFxController = null;
}
