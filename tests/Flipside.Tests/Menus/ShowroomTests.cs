/*
 * Plays the menu's bike showroom headless: browsing, buying, selecting, the camera's glide and the
 * ability sliders. Tests open the showroom through InShowroom with chosen cash and owned bikes,
 * press buttons through the fixture, then read stored keys, panels and MainMenuScript's static
 * counters. A press changes the browsed index and the stored keys at once, while the select and
 * buy buttons follow on a later frame, so where a test steps the host is part of what it checks.
 * Bike indexes count from 0 but the unlock keys from 1, so index 1 goes with UNLOCKCAR2.
 */
using Flipside.Desktop.Windowing;
using Flipside.Game;

namespace Flipside.Tests.Menus;

public class ShowroomTests
{
    static MenuFixture InShowroom(int cash, params string[] owned)
    {
        var f = new MenuFixture(s =>
        {
            s.Set(PrefKeys.TOTALSCORE, cash);
            // 2 marks a bike as owned; it is the same value a purchase stores.
            foreach (var k in owned) s.Set(k, 2);
        });
        f.modes.industrialmodelevelsfunction(1);
        f.host.Step(1);
        return f;
    }

    /// <summary>
    /// Presses the arrows until the browsed index is the wanted one, then steps a frame so the
    /// buttons match that bike. The index stops at 0 and 13, so a target outside that range would
    /// loop for ever.
    /// </summary>
    static void Browse(MenuFixture f, int to)
    {
        while (MainMenuScript.counterCars < to) f.Press(forBtns.NEXTBTNSELECT);
        while (MainMenuScript.counterCars > to) f.Press(forBtns.PREVBTNSELECT);
        f.host.Step(1);
    }

    [Fact]
    public void TheShowroomCameraGlidesTowardsTheBrowsedBikesMarkEachFrame()
    {
        using var f = InShowroom(0);
        f.Press(forBtns.NEXTBTNSELECT);
        var cam = f.menu.selectionCam!.transform;
        var mark = f.menu.posCars[1];
        float before = Vector3.Distance(cam.position, mark.position);
        var from = cam.rotation;
        // Also guards the ratio below, which means nothing if the camera has no way to go.
        Assert.True(before > 0.5f, "the camera starts at the browsed bike's mark");
        f.host.Step(1);
        // each frame closes 8 × the frame time of the way (and the turn 10 ×)
        Assert.Equal(1f - 8f / 60f, Vector3.Distance(cam.position, mark.position) / before, 3);
        var turned = Quaternion.Normalize(Quaternion.Lerp(from, mark.rotation, 10f / 60f));
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(cam.rotation, turned)) > 0.99999f, $"{cam.rotation} against {turned}");
    }

    /// <summary>
    /// The price of bike 1 is 5000: exact cash buys and leaves 0, one short buys nothing, and a
    /// negative balance stays as it was.
    /// </summary>
    [Theory]
    [InlineData(5000, true, 0)]
    [InlineData(4999, false, 4999)]
    [InlineData(-20, false, -20)]
    public void BuyingNeedsTheWholePrice(int cash, bool buys, int left)
    {
        using var f = InShowroom(cash);
        Browse(f, 1);
        Assert.True(f.menu.buyButton!.gameObject.activeSelf);
        f.Press(forBtns.BUYBUTTON);
        Assert.Equal(buys ? 2 : 0, f.Key(PrefKeys.UNLOCKCAR2));
        Assert.Equal(left, f.Key(PrefKeys.TOTALSCORE));
        Assert.Equal(!buys, f.menu.notEnoughCashPanel!.activeSelf);
        f.host.Step(1);
        // an owned bike offers select instead of buy from the next frame
        Assert.Equal(buys, f.menu.selectButton!.gameObject.activeSelf);
        Assert.Equal(!buys, f.menu.buyButton.gameObject.activeSelf);
        // By just over three seconds the notice has closed by itself; after a purchase it was
        // never open.
        f.host.Advance(3.05f);
        Assert.False(f.menu.notEnoughCashPanel.activeSelf);
    }

    /// <summary>
    /// No frame passes between the presses. The 20000 left after the first would still cover
    /// another 10000, so a second charge would show as 10000.
    /// </summary>
    [Fact]
    public void TwoBuyPressesBeforeTheRefreshChargeOnce()
    {
        using var f = InShowroom(30000);
        Browse(f, 2);
        f.Press(forBtns.BUYBUTTON);
        f.Press(forBtns.BUYBUTTON);
        Assert.Equal(20000, f.Key(PrefKeys.TOTALSCORE));
        Assert.Equal(2, f.Key(PrefKeys.UNLOCKCAR3));
    }

    /// <summary>
    /// Cash is plentiful here, so the panel appears because of the bike and not the balance.
    /// </summary>
    [Fact]
    public void BuyAtTheFreeBikeShowsTheNotEnoughCashPanelAndChangesNothing()
    {
        using var f = InShowroom(100000);
        f.Press(forBtns.BUYBUTTON);
        Assert.True(f.menu.notEnoughCashPanel!.activeSelf);
        Assert.Equal(100000, f.Key(PrefKeys.TOTALSCORE));
    }

    /// <summary>
    /// Twenty presses are seven more than the last index needs, and with no frame between them the
    /// limit has to hold in the press itself.
    /// </summary>
    [Fact]
    public void BrowsingStaysWithinTheFourteenBikes_AndDimsTheArrowAtEachEnd()
    {
        using var f = InShowroom(0);
        Assert.False(f.menu.leftRight[0]!.interactable);
        Assert.True(f.menu.selectButton!.gameObject.activeSelf);
        f.Press(forBtns.PREVBTNSELECT);
        Assert.Equal(0, MainMenuScript.counterCars);
        for (int i = 0; i < 20; i++) f.Press(forBtns.NEXTBTNSELECT);   // faster than the refresh
        Assert.Equal(13, MainMenuScript.counterCars);
        f.host.Step(1);
        Assert.False(f.menu.leftRight[1]!.interactable);
        Assert.True(f.menu.leftRight[0]!.interactable);
        Assert.Equal("150000", f.menu.priceshow!.text);
        Assert.Equal("ROOKIE", f.menu.carsName[0]);
        Assert.Equal(f.menu.carsName[13], f.menu.carsNamesShow!.text);
        var shown = f.menu.allbikeMM.Select(b => b.activeSelf).ToArray();
        Assert.Equal(1, shown.Count(x => x));
        Assert.True(shown[13]);
    }

    [Fact]
    public void ALockedBikeCannotBeSelected()
    {
        using var f = InShowroom(0);
        Browse(f, 4);
        f.Press(forBtns.CARSELECT);
        Assert.Equal(0, MainMenuScript.carSelected);
        Assert.Equal(MainMenuScript.ShowroomPanel, f.ActivePanel());
    }

    [Fact]
    public void SelectingAnOwnedBikeStoresItAndOpensTheLoadingPanel()
    {
        using var f = InShowroom(0, PrefKeys.UNLOCKCAR6);
        Browse(f, 5);
        // Drops the calls made on the way here, so the exact, ordered comparison below sees only
        // those of the select press.
        f.ads.Clear();
        f.Press(forBtns.CARSELECT);
        Assert.Equal(5, MainMenuScript.carSelected);
        Assert.Equal(MainMenuScript.LoadingPanel, f.ActivePanel());
        Assert.False(MainMenuObjectActivation.instance!.allmainmenuobjects[0].activeSelf);
        Assert.Equal(new[] { nameof(MenuAds.ShowRectBannerAd), nameof(MenuAds.ShowInterstitialAd2) }, f.ads);
    }

    [Fact]
    public void TheAbilitySlidersStepFiveEveryThirdFrameTowardsTheBrowsedBike()
    {
        using var f = InShowroom(0);
        var s = f.menu.forCarsAblility;
        Assert.Equal(new float[] { 40, 50, 30, 35 }, s.Select(x => x!.value));
        Browse(f, 6);
        // Each slider is 30 short of its target: six steps of 5, one every third frame, take about
        // 18 frames, so 60 is ample.
        f.host.Step(60);
        Assert.Equal(new float[] { 70, 80, 60, 65 }, s.Select(x => x!.value));

        // bike 7's pull (75) is below bike 6's (80): it falls in steps of 5
        f.Press(forBtns.NEXTBTNSELECT);
        var seen = new List<float>();
        for (int i = 0; i < 9; i++)
        {
            f.host.Step(1);
            // Keeps only changes of value. The list can start with 80 only if the first frame
            // after the press does not step yet, and an overshoot would add a third entry.
            if (seen.Count == 0 || seen[^1] != s[1]!.value) seen.Add(s[1]!.value);
        }
        Assert.Equal(new float[] { 80, 75 }, seen);
        Assert.Equal(75, s[0]!.value);
    }

    [Fact]
    public void TheCameraGlidesToTheBrowsedBikesMarkOnceBrowsingHasBegun()
    {
        using var f = InShowroom(0);
        var cam = f.menu.selectionCam!.transform;
        var startLocal = cam.localPosition;
        f.host.Step(30);
        Assert.Equal(startLocal, cam.localPosition);   // untouched before the first browse
        f.Press(forBtns.NEXTBTNSELECT);
        // At 8/60 of the way each frame, 120 frames leave about 0.867^120 of the distance, far
        // below the 0.01 allowed.
        f.host.Step(120);
        Assert.True(Vector3.Distance(cam.position, f.menu.posCars[1].position) < 0.01f);
    }

    /// <summary>
    /// Ties the displayed sliders to the riding values, so a change to either table needs the other
    /// changed too. A first slider of 70, for example, demands a speed of 88 + 30 × 0.4 = 100.
    /// </summary>
    [Fact]
    public void TheShowroomCatalogueAgreesWithTheBikesTuning()
    {
        for (int i = 0; i < Flipside.Content.BikeCatalog.Count; i++)
        {
            var t = ShowroomCatalog.SliderTargets[i];
            var expected = Flipside.Content.BikeCatalog.All[i];
            Assert.Equal(88f + (t[0] - 40) * 0.4f, expected.speed, 3);
            Assert.Equal(0.95f + (t[1] - 50) * Flipside.Content.BikeCatalog.GripPerPoint, expected.tyreGrip, 4);
        }
        Assert.Equal(150000, ShowroomCatalog.Price(13));
        Assert.Equal(0, ShowroomCatalog.Price(0));
    }

    /// <summary>
    /// Clicking the button opens a confirmation, unlike the direct BUYBUTTON press of the other
    /// tests, which buys at once.
    /// </summary>
    [Fact]
    public void TheBuyButtonAsksFirstWhenTheCashCoversItAndEnterMeansCancel()
    {
        using var f = InShowroom(6000);
        MenuKeys.Attach(f.host);
        Browse(f, 1);
        var confirm = LevelFixtureFind();
        Clicker.Click(f.host, "Buy");
        Assert.True(confirm.activeSelf);
        Assert.Equal(6000, f.Key(PrefKeys.TOTALSCORE));
        f.host.Input.SetKey(KeyCode.Return, true);        // the Enter that pressed BUY, pressed again
        f.host.Step(10);
        f.host.Input.SetKey(KeyCode.Return, false);
        f.host.Step(2);
        Assert.False(confirm.activeSelf);
        Assert.Equal((6000, 0), (f.Key(PrefKeys.TOTALSCORE), f.Key(PrefKeys.UNLOCKCAR2)));
        Clicker.Click(f.host, "Buy");
        Clicker.Click(f.host, "ConfirmBuy");
        Assert.Equal((1000, 2), (f.Key(PrefKeys.TOTALSCORE), f.Key(PrefKeys.UNLOCKCAR2)));
        Browse(f, 2);                                      // 10,000: the cash does not cover it
        Clicker.Click(f.host, "Buy");
        Assert.False(confirm.activeSelf);
        Assert.True(f.menu.notEnoughCashPanel!.activeSelf);
    }

    /// <summary>
    /// Searches inactive objects too, because the confirmation is hidden until asked for. It looks
    /// in the active scene, so the fixture must exist first, and First throws if there is none.
    /// </summary>
    static GameObject LevelFixtureFind() =>
        SceneManager.GetActiveScene().GetRootGameObjects().SelectMany(r => r.GetComponentsInChildren<Flipside.Content.Menus.BuyConfirm>(includeInactive: true)).First().gameObject;
}
