namespace Flipside.Game;

/// <summary>The store's prices and the ability sliders' targets, by showroom index.</summary>
public static class ShowroomCatalog
{
    /// <summary>Price of each bike as shown and as charged; bike 0 is free (null).</summary>
    public static readonly string?[] PriceText =
    {
        null, "5000", "10000", "15000", "25000", "35000", "50000", "60000",
        "75000", "85000", "95000", "100000", "125000", "150000",
    };

    /// <summary>Targets of the four ability sliders for each bike.</summary>
    public static readonly int[][] SliderTargets =
    {
        new[] { 40, 50, 30, 35 }, new[] { 45, 55, 35, 40 }, new[] { 50, 60, 40, 45 }, new[] { 55, 65, 45, 50 },
        new[] { 60, 70, 50, 55 }, new[] { 65, 75, 55, 60 }, new[] { 70, 80, 60, 65 }, new[] { 75, 75, 65, 60 },
        new[] { 80, 70, 65, 65 }, new[] { 80, 75, 70, 70 }, new[] { 85, 80, 75, 75 }, new[] { 85, 80, 80, 75 },
        new[] { 90, 85, 80, 80 }, new[] { 90, 90, 90, 85 },
    };

    public const int LastBike = PrefKeys.BikeCount - 1;

    public static int Price(int index) =>
        index >= 1 && index <= LastBike ? int.Parse(PriceText[index]!, System.Globalization.CultureInfo.InvariantCulture) : 0;
}

/// <summary>The showroom and store: browse, buy, select, the backdrop, the camera glide and the ability sliders.</summary>
public partial class MainMenuScript
{
    public GameObject[] allbikeMM = Array.Empty<GameObject>();
    public Transform[] posCars = Array.Empty<Transform>();
    public Camera? selectionCam;
    public string[] carsName = Array.Empty<string>();
    public Text? carsNamesShow;
    public Text? priceshow;
    public Text? scoreshow;
    public Button? buyButton;
    public Button? selectButton;
    public Image? priceImage;
    public Image? lockimage;
    /// <summary>[0] previous bike, [1] next bike.</summary>
    public Button?[] leftRight = new Button?[2];
    public Slider?[] forCarsAblility = new Slider?[4];
    public GameObject? notEnoughCashPanel;
    public Template[] allEnvsLive = Array.Empty<Template>();
    public Transform? cityPosEnv;
    public Transform? seaJunglePosEnv;
    public Transform? restPosEnv;
    public GameObject? envInstantObj;

    readonly CachedNumber showroomCash = new();
    int shownName = -1;
    int shownPrice = -1;
    int[] prices = Array.Empty<int>();

    void CacheShowroom()
    {
        prices = new int[PrefKeys.BikeCount];
        for (int i = 0; i < prices.Length; i++) prices[i] = ShowroomCatalog.Price(i);
        shownName = shownPrice = -1;
    }

    // ---- store buttons ----

    public void hideStoreBtns()
    {
        SetWidget(buyButton, false);
        SetWidget(priceImage, false);
        SetWidget(lockimage, false);
        SetWidget(selectButton, true);
    }

    public void showStoreBtns()
    {
        SetWidget(buyButton, true);
        SetWidget(priceImage, true);
        SetWidget(lockimage, true);
        SetWidget(selectButton, false);
    }

    static void SetWidget(Component? c, bool shown)
    {
        if (c.IsAlive()) SetShown(c.gameObject, shown);
    }

    // ---- browse, buy, select ----

    /// <summary>One bike on; the index stays within the fourteen bikes even when a press beats the refresh that dims the button.</summary>
    void browse(int step)
    {
        click();
        int from = counterCars;
        counterCars = Mathf.Clamp(counterCars + step, 0, ShowroomCatalog.LastBike);
        if (counterCars != from)
        {
            SetModel(from, false);
            SetModel(counterCars, true);
        }
        var other = step > 0 ? leftRight[0] : leftRight[1];
        if (other.IsAlive()) other.interactable = true;
        lerpCamPos = true;
    }

    /// <summary>The showroom on one bike (an ad's button that shows it): browsed to, on its stand.</summary>
    public void showBike(int index)
    {
        index = Mathf.Clamp(index, 0, ShowroomCatalog.LastBike);
        if (index != counterCars)
        {
            SetModel(counterCars, false);
            counterCars = index;
            SetModel(index, true);
        }
        lerpCamPos = true;
        enterShowroom();
    }

    void SetModel(int index, bool shown)
    {
        if (index >= 0 && index < allbikeMM.Length && allbikeMM[index].IsAlive()) allbikeMM[index].SetActive(shown);
    }

    /// <summary>
    /// Buys the browsed bike when the cash covers its price: ownership is written before the
    /// cash. A bike already owned is never charged again (two presses before the refresh).
    /// </summary>
    void buyBike()
    {
        click();
        int k = counterCars;
        if (k >= 1 && k <= ShowroomCatalog.LastBike)
        {
            if (PrefKeys.IsBikeOwned(k)) return;
            int price = prices.Length > k ? prices[k] : ShowroomCatalog.Price(k);
            if (PrefStore.GetInt(PrefKeys.TOTALSCORE) >= price)
            {
                PrefStore.SetInt(PrefKeys.BikeKey(k)!, PrefKeys.BikeOwned);
                PrefStore.SetInt(PrefKeys.TOTALSCORE, PrefStore.GetInt(PrefKeys.TOTALSCORE) - price);
                return;
            }
        }
        if (notEnoughCashPanel.IsAlive()) notEnoughCashPanel.SetActive(true);
        CancelInvoke(nameof(hideCashNotEnoughPanel));
        Invoke(nameof(hideCashNotEnoughPanel), 3f);
    }

    public void hideCashNotEnoughPanel()
    {
        if (notEnoughCashPanel.IsAlive()) notEnoughCashPanel.SetActive(false);
    }

    /// <summary>Takes the browsed bike to the loading panel; a locked bike cannot be taken.</summary>
    void selectBike()
    {
        click();
        if (!PrefKeys.IsBikeOwned(counterCars)) return;
        MenuAds.ShowRectBannerAd();
        MenuAds.ShowInterstitialAd2();
        MainMenuObjectActivation.instance?.hidestoreobjects();
        carSelected = counterCars;
        openPanel(LoadingPanel);
    }

    // ---- backdrop ----

    /// <summary>A fresh backdrop for this visit, one of five, at its anchor.</summary>
    public void instantiateEnvironmentMainMenu()
    {
        if (allEnvsLive.Length == 0) return;
        int r = GameRandom.Range(0, 5);
        var anchor = r switch { 0 => cityPosEnv, 1 or 4 => seaJunglePosEnv, _ => restPosEnv };
        if (r >= allEnvsLive.Length || allEnvsLive[r] == null) return;
        var pos = anchor.IsAlive() ? anchor.position : Vector3.Zero;
        var rot = anchor.IsAlive() ? anchor.rotation : Quaternion.Identity;
        envInstantObj = EngineObject.Instantiate(allEnvsLive[r], pos, rot);
    }

    // ---- per frame ----

    void refreshShowroom()
    {
        int k = counterCars;
        showroomCash.Show(scoreshow, PrefStore.GetInt(PrefKeys.TOTALSCORE));
        if (carsNamesShow.IsAlive() && k != shownName && k >= 0 && k < carsName.Length)
        {
            carsNamesShow.text = carsName[k];
            shownName = k;
        }
        if (k == 0 && leftRight[0].IsAlive()) leftRight[0]!.interactable = false;
        if (k == ShowroomCatalog.LastBike && leftRight[1].IsAlive()) leftRight[1]!.interactable = false;
        if (k >= 1 && k <= ShowroomCatalog.LastBike && priceshow.IsAlive() && shownPrice != k)
        {
            priceshow.text = ShowroomCatalog.PriceText[k]!;
            shownPrice = k;
        }
        // A locked bike shows price, padlock and buy; an owned one only select. Decided once,
        // so the buttons are not switched off and on again every frame.
        bool owned = k == 0 || (k >= 1 && k <= ShowroomCatalog.LastBike && PrefKeys.IsBikeOwned(k));
        if (owned) hideStoreBtns();
        else showStoreBtns();
    }

    /// <summary>The showroom camera eases towards the browsed bike's mark once browsing has begun.</summary>
    void glideCamera()
    {
        int k = counterCars;
        if (!lerpCamPos || k < 0 || k >= posCars.Length || !selectionCam.IsAlive() || !posCars[k].IsAlive()) return;
        var cam = selectionCam.transform;
        var mark = posCars[k];
        float dt = Time.deltaTime;
        cam.position = Vector3.Lerp(cam.position, mark.position, Mathf.Clamp01(dt * 8f));
        cam.rotation = Quaternion.Normalize(Quaternion.Lerp(cam.rotation, mark.rotation, Mathf.Clamp01(dt * 10f)));
    }

    /// <summary>Each ability slider steps 5 towards the browsed bike's value (every third frame).</summary>
    public void changevalues()
    {
        int k = counterCars;
        if (k < 0 || k > ShowroomCatalog.LastBike) return;
        var targets = ShowroomCatalog.SliderTargets[k];
        for (int i = 0; i < 4 && i < forCarsAblility.Length; i++)
        {
            var s = forCarsAblility[i];
            if (!s.IsAlive()) continue;
            float v = s.value, t = targets[i];
            if (v < t) s.value = v + 5;
            else if (v > t) s.value = v - 5;
        }
    }
}
