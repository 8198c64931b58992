using System.Globalization;

namespace Flipside.Game;

/// <summary>
/// The loading counter on a loading panel: counts 1 % to 100 % on the engine timer, then
/// loads the next scene, chosen by the scene it runs in and, in "GamePlay", by the level
/// controller's loading flags (home over next over replay).
/// </summary>
public class Splash : Behaviour
{
    public Text? number;
    public int num;
    public GameObject? loading;
    /// <summary>A bar that fills with the count (optional).</summary>
    public Image? bar;

    public const float MenuPeriod = 0.03f;
    public const float LevelPeriod = 0.015f;

    protected override void OnEnable()
    {
        float period = SceneManager.GetActiveScene().name switch
        {
            "MainMenu" or "Splash" => MenuPeriod,
            "GamePlay" => LevelPeriod,
            _ => 0f,
        };
        if (period > 0) InvokeRepeating(nameof(loadingnum), period, period);
    }

    protected override void Start() => Time.timeScale = 1f;

    public void loadingnum()
    {
        num++;
        if (num > 100)
        {
            CancelInvoke(nameof(loadingnum));
            loadscene();
            return;
        }
        if (number != null) number.text = num.ToString(CultureInfo.InvariantCulture) + "%";
        if (bar != null) bar.fillAmount = num / 100f;
    }

    void loadscene()
    {
        switch (SceneManager.GetActiveScene().name)
        {
            case "Splash":
                SceneManager.LoadScene("MainMenu");
                break;
            case "MainMenu":
                SceneManager.LoadScene("GamePlay");
                break;
            case "GamePlay":
                if (GameManager.loadingHome)
                {
                    GameManager.loadingHome = false;
                    SceneManager.LoadScene("MainMenu");
                }
                else if (GameManager.loadingnext)
                {
                    GameManager.loadingnext = false;
                    SceneManager.LoadScene("GamePlay");
                }
                else if (GameManager.loadingReplay)
                {
                    GameManager.loadingReplay = false;
                    SceneManager.LoadScene("GamePlay");
                }
                break;
        }
    }
}
