/*
 * Drives the main menu without a window: each test builds its own MenuFixture, presses buttons
 * through its Press or calls the menu and mode scripts directly, then checks what came of it. The
 * evidence is the active panel, the stored keys, the ordered list of ad requests and the static
 * fields of MainMenuScript and ModeSelectionCode. Several effects are applied by a running frame
 * rather than by the press, so those tests step the host before they look. A test that compares
 * the whole ad list clears it first, because opening the menu already asks for ads.
 */
using Flipside.Game;

namespace Flipside.Tests.Menus;

public class MainMenuTests
{
    [Fact]
    public void AFirstLaunchShowsHomeWithSoundAndMusicOnAndNoCash_AndAsksForTheSplashAdOnce()
    {
        using var f = new MenuFixture();
        f.host.Step(10);
        Assert.Equal(MainMenuScript.HomePanel, f.ActivePanel());
        Assert.True(f.menu.sounds[0]!.gameObject.activeSelf);
        Assert.False(f.menu.sounds[1]!.gameObject.activeSelf);
        Assert.True(f.menu.musicbtns[0]!.gameObject.activeSelf);
        Assert.Equal("0", f.menu.scoreshowMM!.text);
        Assert.Equal(1, f.Key(PrefKeys.splash));
        // The count is exact: a second request for the splash ad within this visit would fail
        // here, while the banner below only has to be present.
        Assert.Equal(1, f.ads.Count(a => a == nameof(MenuAds.ShowSplashInterstitialAd)));
        Assert.Contains(nameof(MenuAds.ShowBannerAd), f.ads);

        // a later visit in the same launch: the banner only
        f.ads.Clear();
        // Loading the scene again on the same host keeps the launch going, and the list was just
        // cleared, so it holds this second visit's requests alone.
        f.host.LoadSceneNow("MainMenu");
        f.host.Step(10);
        Assert.DoesNotContain(nameof(MenuAds.ShowSplashInterstitialAd), f.ads);
        Assert.Contains(nameof(MenuAds.ShowBannerAd), f.ads);
    }

    /// <summary>
    /// The casts at the end pass raw numbers, which C# accepts whether or not the enum names them,
    /// so the dispatcher has to let them fall through without an exception.
    /// </summary>
    [Theory]
    // button, panel shown afterwards (−1: unchanged from home), key written, its value
    [InlineData(forBtns.PLAY, 13, null, 0)]
    [InlineData(forBtns.QUIT, 4, null, 0)]
    [InlineData(forBtns.NO, 0, null, 0)]
    [InlineData(forBtns.LEVELSBACK, 1, null, 0)]
    [InlineData(forBtns.SOUNDON, -1, PrefKeys.SOUND, 1)]
    [InlineData(forBtns.SOUNDOFF, -1, PrefKeys.SOUND, 2)]
    [InlineData(forBtns.NONE, -1, null, 0)]
    [InlineData(forBtns.SHAREUS, -1, null, 0)]
    [InlineData(forBtns.LIKEUS, -1, null, 0)]
    [InlineData(forBtns.NIGHTMODE, -1, null, 0)]
    [InlineData(forBtns.DAYMODE, -1, null, 0)]
    [InlineData(forBtns.SELECTPANELBACK, -1, null, 0)]
    [InlineData((forBtns)(-1), -1, null, 0)]
    [InlineData((forBtns)23, -1, null, 0)]
    [InlineData((forBtns)999, -1, null, 0)]
    public void TheDispatcherOpensItsPanelOrWritesItsKey_AndIgnoresEverythingElse(forBtns button, int panel, string? key, int value)
    {
        using var f = new MenuFixture();
        f.Press(button);
        f.host.Step(1);
        // The fixture starts on home, so −1 is checked as home: SOUNDON expects the home panel
        // still up and SOUND at 1.
        Assert.Equal(panel == -1 ? MainMenuScript.HomePanel : panel, f.ActivePanel());
        if (key != null) Assert.Equal(value, f.Key(key));
        else
        {
            // Rows without a key check that the sound choice and the cash still read 0, as they do
            // in a fresh store.
            Assert.Equal(0, f.Key(PrefKeys.SOUND));
            Assert.Equal(0, f.Key(PrefKeys.TOTALSCORE));
        }
    }

    [Fact]
    public void QuitAsksForItsAdsAndYesQuits()
    {
        using var f = new MenuFixture();
        f.ads.Clear();
        f.Press(forBtns.QUIT);
        // Compares the whole list, so the order counts too: the rectangle first, then the video.
        Assert.Equal(new[] { nameof(MenuAds.ShowRectBannerAd), nameof(MenuAds.ShowVideoThanInterstitialAd) }, f.ads);
        f.Press(forBtns.YES);
        // Quitting is only noted as a request on the host's display, so the test process runs on
        // and can read it.
        Assert.True(PresentationWorld.Of(f.host).display.quitRequested);
    }

    [Fact]
    public void TheRewardButtonsMarkWhatAVideoPays_AndNothingIsPaidWithoutAVideo()
    {
        using var f = new MenuFixture();
        f.Press(forBtns.VIDEOBUTTON);
        Assert.True(f.menu.watchVideoPanel!.activeSelf);
        f.Press(forBtns.REWARDVIDEOBUTTON);
        Assert.True(MainMenuScript.forcash);
        Assert.False(MainMenuScript.formodeunlock);
        f.menu.unlock_chellenge_video();
        // The two flags say what the next video pays for and exclude each other: each request
        // raises its own and lowers the other's.
        Assert.True(MainMenuScript.formodeunlock);
        Assert.False(MainMenuScript.forcash);
        Assert.Equal(2, f.ads.Count(a => a == nameof(MenuAds.ShowRewardedVideoCascade)));
        // Half a second of frames at 60 a second gives a wrongly granted reward time to land
        // before cash and mode2 are read.
        f.host.Step(30);
        Assert.Equal(0, f.Key(PrefKeys.TOTALSCORE));
        Assert.Equal(0, f.Key(PrefKeys.mode2));
        f.menu.replaceText();
        Assert.Equal(MainMenuScript.WatchVideoMessage, f.menu.watchVideoReplaceText!.text);
    }

    [Fact]
    public void SoundOffDisablesTheClickSource_OnlyWhileHomeIsShown_AndOddValuesLeaveItAlone()
    {
        using var f = new MenuFixture();
        f.Press(forBtns.PLAY);
        // 1 is the muted value, although the button that writes it is called SOUNDON; MUSIC works
        // the same way, with 1 disabling its source further down.
        f.Set(PrefKeys.SOUND, 1);
        f.host.Step(2);
        Assert.True(f.ClickSource.enabled);   // not applied away from home

        f.modes.allbtnsClick("backmodebtnclick");
        f.host.Step(1);
        Assert.False(f.ClickSource.enabled);
        Assert.False(f.menu.sounds[0]!.gameObject.activeSelf);
        Assert.True(f.menu.sounds[1]!.gameObject.activeSelf);
        f.Press(forBtns.PLAY);
        Assert.False(f.ClickSource.isPlaying); // the click is silent

        f.modes.allbtnsClick("backmodebtnclick");
        // 7 is neither of the two values the buttons write, so the source keeps the state the
        // earlier 1 gave it; falling back to sound on would show here.
        f.Set(PrefKeys.SOUND, 7);
        f.host.Step(1);
        Assert.False(f.ClickSource.enabled);  // unchanged
        f.Set(PrefKeys.MUSIC, 1);
        f.host.Step(1);
        Assert.False(f.menu.musicmm!.GetComponent<AudioSource>()!.enabled);
        Assert.True(f.menu.musicbtns[1]!.gameObject.activeSelf);
    }

    [Fact]
    public void MusicSwitchTakesItsTwoWords_AndNothingElse()
    {
        using var f = new MenuFixture();
        f.menu.musiconoff("MUSICON");
        Assert.Equal(1, f.Key(PrefKeys.MUSIC));
        f.menu.musiconoff("MUSICOFF");
        Assert.Equal(2, f.Key(PrefKeys.MUSIC));
        // The words are matched by exact case. MUSICOFF left a 2, so accepting the lower-case word
        // would turn it into 1 and fail the last check.
        f.menu.musiconoff("musicon");
        f.menu.musiconoff("");
        Assert.Equal(2, f.Key(PrefKeys.MUSIC));
    }

    [Fact]
    public void BackClosesTheFirstThingThatApplies()
    {
        using var f = new MenuFixture();
        f.menu.openPanel(2);
        f.Press(forBtns.BACKBUTTON);
        Assert.Equal(0, f.ActivePanel());
        f.menu.openPanel(5);
        f.Press(forBtns.BACKBUTTON);
        Assert.Equal(0, f.ActivePanel());

        f.ads.Clear();
        f.menu.settingsFunction();
        Assert.True(f.menu.settingsPanel!.activeSelf);
        // Settings is an overlay and not an entry of the panel table, so the active panel is still
        // home while it is open.
        Assert.Equal(0, f.ActivePanel());     // the panel underneath stays
        // settings asks for the rectangle and an interstitial; Back from it takes the rectangle down
        Assert.Equal([nameof(MenuAds.ShowRectBannerAd), nameof(MenuAds.ShowInterstitialAd2)], f.ads);
        f.ads.Clear();
        f.Press(forBtns.BACKBUTTON);
        Assert.False(f.menu.settingsPanel.activeSelf);
        Assert.Equal([nameof(MenuAds.HideRectBannerAd)], f.ads);

        // nothing special open: only the click
        f.Press(forBtns.BACKBUTTON);
        Assert.Equal(0, f.ActivePanel());
        Assert.True(f.ClickSource.isPlaying);
    }

    [Fact]
    public void BackFromTheShowroomReturnsToTheLevelPanelItCameFrom_ClearingOnlyThatFlag()
    {
        using var f = new MenuFixture();
        f.modes.allbtnsClick("citymodebtnclick");
        // Raises a second flag by hand, so that Back has to choose: city wins, panel 8 opens, and
        // the park flag must survive.
        ModeSelectionCode.parklevelsbool = true;
        f.modes.citymodelevelsfunction(7);
        Assert.Equal(MainMenuScript.ShowroomPanel, f.ActivePanel());
        Assert.Equal(7, ModeSelectionCode.citylevelsnum);

        // the watch-video overlay goes first
        f.Press(forBtns.VIDEOBUTTON);
        f.Press(forBtns.BACKBUTTON);
        Assert.False(f.menu.watchVideoPanel!.activeSelf);
        Assert.Equal(MainMenuScript.ShowroomPanel, f.ActivePanel());

        // Kept before leaving, because the next showroom visit puts a new object in envInstantObj.
        var backdrop = f.menu.envInstantObj!;
        f.Press(forBtns.BACKBUTTON);
        Assert.Equal(8, f.ActivePanel());
        Assert.False(ModeSelectionCode.citylevelsbool);
        Assert.True(ModeSelectionCode.parklevelsbool);
        Assert.False(backdrop.activeSelf);
        Assert.False(MainMenuObjectActivation.instance!.allmainmenuobjects[0].activeSelf);

        // a second visit spawns a second backdrop; the first stays inactive
        f.modes.citymodelevelsfunction(2);
        Assert.NotSame(backdrop, f.menu.envInstantObj);
        // Back deactivates the backdrop without destroying it, so each visit leaves one more
        // inactive object in the scene until it is unloaded.
        Assert.True(backdrop.IsAlive());
        Assert.False(backdrop.activeSelf);
    }

    [Theory]
    [InlineData(true)]   // a day level's showroom
    [InlineData(false)]  // LEVELSBACK
    public void BackFromAShowroomEnteredWithoutALevelOpensHome(bool dayLevel)
    {
        using var f = new MenuFixture();
        // Neither way in passes through a mode's level function, so Back has no level panel to
        // return to and ends at home.
        if (dayLevel) f.menu.forDayLevels(4);
        else f.Press(forBtns.LEVELSBACK);
        Assert.Equal(MainMenuScript.ShowroomPanel, f.ActivePanel());
        Assert.Equal(dayLevel ? 4 : 0, MainMenuScript.levelSelected);
        f.Press(forBtns.BACKBUTTON);
        Assert.Equal(MainMenuScript.HomePanel, f.ActivePanel());
    }

    [Fact]
    public void AMenuVisitStartsFromBikeZeroAndHome_ButTheCameraGlideStaysOn()
    {
        // The stored unlock lets the bike at index 2 be chosen: two NEXT presses take the counter
        // from 0 to 2, and CARSELECT then goes on to the loading panel.
        using var f = new MenuFixture(s => s.Set(PrefKeys.UNLOCKCAR3, 2));
        f.modes.industrialmodelevelsfunction(1);
        f.Press(forBtns.NEXTBTNSELECT);
        f.Press(forBtns.NEXTBTNSELECT);
        f.Press(forBtns.CARSELECT);
        Assert.Equal(2, MainMenuScript.carSelected);
        Assert.Equal(MainMenuScript.LoadingPanel, f.ActivePanel());

        f.host.LoadSceneNow("MainMenu");
        f.host.Step(1);
        // Static fields outlive a scene load, so these zeros show that the menu resets them itself
        // as it starts; lerpCamPos is the one it leaves alone.
        Assert.Equal(0, MainMenuScript.counterCars);
        Assert.Equal(0, MainMenuScript.carSelected);
        Assert.Equal(0, ModeSelectionCode.industriallevelsnum);
        Assert.True(MainMenuScript.lerpCamPos);
        Assert.Equal(MainMenuScript.HomePanel, f.ActivePanel());
    }

    [Fact]
    public void LinksOpenOnlyWebAddressesOrTheGamesOwnPages()
    {
        using var f = new MenuFixture();
        using var log = new LogCapture();
        // The list of opened addresses is static and may hold entries from other tests, so only
        // those added after this point are examined.
        int before = Application.openedUrls.Count;
        f.Press(forBtns.RATEUS);
        f.Press(forBtns.MOREBUTTON);
        f.Press(forBtns.PRIVACYBUTTON);
        f.modes.fps_game();
        f.modes.gamelinksbanners("offroad");
        f.modes.gamelinksbanners("no such game");
        f.menu.alllinksclick("file:///etc/passwd");
        f.menu.alllinksclick("javascript:alert(1)");
        f.menu.alllinksclick("page:no-such-page");
        var opened = Application.openedUrls.Skip(before).ToArray();
        // Nine calls give six openings: the three addresses handed to alllinksclick are refused,
        // so even the unknown game name opens something. The last of them has an accepted prefix
        // and is still refused, since the page must exist.
        Assert.Equal(6, opened.Length);
        Assert.All(opened, u => Assert.True(u.StartsWith("https://", StringComparison.Ordinal) || u.StartsWith("page:", StringComparison.Ordinal), u));
        Assert.True(log.Has(LogLevel.Warning, "file:///etc/passwd"));
        Assert.True(log.Has(LogLevel.Warning, "no-such-page"));
    }

    [Fact]
    public void ShareCopiesTheSubjectAndBodyAndSaysSo()
    {
        using var f = new MenuFixture();
        var share = f.menu.allPanels[0].GetComponentInChildren<ShareAppLink>()!;
        share.subject = "S";
        share.body = "B";
        share.shareText();
        // Subject and body are joined by one blank line.
        Assert.Equal("S\n\nB", Clipboard.lastText);
        Assert.True(share.notice!.gameObject.activeInHierarchy);
        Assert.Equal(ShareAppLink.CopiedMessage, share.notice.text);
        // Goes a tenth of a second past the notice's time, so the check does not sit on the very
        // frame it disappears.
        f.host.Advance(ShareAppLink.NoticeSeconds + 0.1f);
        Assert.False(share.notice.gameObject.activeInHierarchy);
    }
}
