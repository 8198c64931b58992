using Flipside.Game;

namespace Flipside.Tests.Menus;

/// <summary>The loading counter: its pace on each loading panel and the scene it loads at 100 %.</summary>
public sealed class SplashCounterTests
{
    static (HeadlessHost host, Splash counter) CounterIn(string scene)
    {
        GameStatics.ResetAll();
        Splash counter = null!;
        var host = TestHost.Create();
        foreach (var name in (string[])["Splash", "MainMenu", "GamePlay"])
            host.RegisterScene(name, () =>
            {
                if (name != scene) return;
                var go = new GameObject("Loading");
                counter = go.AddComponent<Splash>();
                go.SetActive(false);
            });
        host.LoadSceneNow(scene);
        return (host, counter);
    }

    [Theory]
    // the menu's panel counts a hundred in 3 s, the level's twice as fast
    [InlineData("MainMenu", Splash.MenuPeriod, 0.03f)]
    [InlineData("Splash", Splash.MenuPeriod, 0.03f)]
    [InlineData("GamePlay", Splash.LevelPeriod, 0.015f)]
    public void TheCounterCountsAtItsPanelsPace(string scene, float period, float expected)
    {
        Assert.Equal(expected, period);
        var (host, counter) = CounterIn(scene);
        using var _ = host;
        GameManager.loadingHome = true;
        counter.gameObject.SetActive(true);
        host.Advance(0.75f);
        Assert.InRange(counter.num, (int)(0.75f / expected) - 1, (int)(0.75f / expected));
    }

    [Theory]
    [InlineData("Splash", false, false, false, "MainMenu")]
    [InlineData("MainMenu", false, false, false, "GamePlay")]
    // in a level: home over next over replay
    [InlineData("GamePlay", true, true, true, "MainMenu")]
    [InlineData("GamePlay", false, true, true, "GamePlay")]
    [InlineData("GamePlay", true, false, true, "MainMenu")]
    [InlineData("GamePlay", false, false, true, "GamePlay")]
    public void At100TheCounterLoadsTheNextScene(string scene, bool home, bool next, bool replay, string loaded)
    {
        var (host, counter) = CounterIn(scene);
        using var _ = host;
        (GameManager.loadingHome, GameManager.loadingnext, GameManager.loadingReplay) = (home, next, replay);
        counter.gameObject.SetActive(true);
        host.Advance(3.2f);
        Assert.Equal(loaded, SceneManager.GetActiveScene().name);
        // the flag that chose is spent, the others are left for the next load
        if (scene == "GamePlay")
            Assert.Equal((false, next && home, replay && (home || next)), (GameManager.loadingHome, GameManager.loadingnext, GameManager.loadingReplay));
        GameStatics.ResetAll();
    }
}
