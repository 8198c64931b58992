namespace Flipside.Game;

/// <summary>The boot screen: the logo, the launch's "splash" flag reset, and the menu 2.7 s later.</summary>
public class loading_splash : Behaviour
{
    public const float MenuDelay = 2.7f;
    public const float PlayDelay = 0.7f;

    public GameObject? playbtn;
    public GameObject? racinglogo;

    protected override void Start()
    {
        Invoke(nameof(load_next), MenuDelay);
        if (racinglogo.IsAlive()) racinglogo.SetActive(true);
        if (playbtn.IsAlive()) playbtn.SetActive(false);
        PrefStore.SetInt(PrefKeys.splash, 0);
    }

    /// <summary>Straight into a level; the pending menu load is dropped so the two loads cannot race.</summary>
    public void playgame()
    {
        CancelInvoke(nameof(load_next));
        Invoke(nameof(load_demo), PlayDelay);
        if (playbtn.IsAlive()) playbtn.SetActive(false);
        if (racinglogo.IsAlive()) racinglogo.SetActive(true);
    }

    public void load_next() => SceneManager.LoadScene("MainMenu");

    public void load_demo() => SceneManager.LoadScene("GamePlay");
}

