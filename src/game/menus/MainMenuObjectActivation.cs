namespace Flipside.Game;

/// <summary>Switches the showroom's objects (the stand, its lights) on and off.</summary>
public class MainMenuObjectActivation : Behaviour
{
    public static MainMenuObjectActivation? instance;

    public GameObject[] allmainmenuobjects = Array.Empty<GameObject>();

    protected override void Awake() => instance = this;

    /// <summary>The showroom objects on, and of the bike models only the browsed one.</summary>
    public void showstoreobjects()
    {
        foreach (var go in allmainmenuobjects)
            if (go.IsAlive()) go.SetActive(true);
        var menu = MainMenuScript.instance;
        if (menu == null) return;
        var bikes = menu.allbikeMM;
        for (int i = 0; i < bikes.Length; i++)
            if (bikes[i].IsAlive()) bikes[i].SetActive(false);
        int k = MainMenuScript.counterCars;
        if (k >= 0 && k < bikes.Length && bikes[k].IsAlive()) bikes[k].SetActive(true);
    }

    /// <summary>The showroom objects off; the bike models are left as they are.</summary>
    public void hidestoreobjects()
    {
        foreach (var go in allmainmenuobjects)
            if (go.IsAlive()) go.SetActive(false);
    }

    public static void ResetStatics() => instance = null;
}
