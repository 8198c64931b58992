/*
 * Opens the menu's link buttons and checks that each leads to a page inside the game. Menu starts
 * the main menu with keys attached and ads unfilled, and Pages finds the page component in the
 * active scene. The tests click a button, then compare the page shown with the link's id and, for
 * the maker's page, with the log of opened addresses.
 */
using Flipside.Content;
using Flipside.Content.Menus;
using Flipside.Desktop.Windowing;
using Flipside.Game;

namespace Flipside.Tests.Menus;

/// <summary>The game's own pages: every outbound link with no real address opens one, never a dead web address.</summary>
public class PagesTests
{
    static HeadlessHost Menu()
    {
        GameStatics.ResetAll();
        var host = new HeadlessHost(new PrefFile()) { RethrowScriptExceptions = true };
        ContentRegistry.RegisterAll(host);
        AdLayer.Of(host).noFill = true;
        MenuKeys.Attach(host);
        host.LoadSceneNow(MainMenuScene.SceneName);
        host.Step(30);
        return host;
    }

    /// <summary>
    /// Looked up afresh on each use, inactive objects included, because a closed page is inactive
    /// and its state is still checked.
    /// </summary>
    static InGamePages Pages => LevelFixtureFind<InGamePages>();

    static T LevelFixtureFind<T>() where T : Component =>
        SceneManager.GetActiveScene().GetRootGameObjects().SelectMany(r => r.GetComponentsInChildren<T>(includeInactive: true)).First();

    [Fact]
    public void No_link_in_the_table_leads_to_an_address_that_cannot_resolve()
    {
        // A link passes with no address at all, or with a valid web address outside .example, a
        // domain ending reserved so that it never leads to a real site.
        foreach (var l in Links.All)
            Assert.True(l.address == null || (Application.IsWebLink(l.address, out var uri) && !uri.Host.EndsWith(".example", StringComparison.Ordinal)), l.id);
        Assert.All(Links.CrossPromotion, p => Assert.NotNull(Links.Find(p.id)));
        Assert.DoesNotContain("http", MainMenuScene.ShareBody, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("RateUs", Links.Rate)]
    [InlineData("Privacy", Links.Privacy)]
    [InlineData("MoreGames", Links.MoreGames)]
    public void The_home_panels_link_buttons_open_their_page_and_Back_closes_it(string button, string page)
    {
        using var host = Menu();
        Clicker.Click(host, button);
        Assert.Equal(page, Pages.shown);
        Assert.True(Pages.gameObject.activeInHierarchy);
        // The list of games belongs to the maker's page alone, so it must stay hidden on the other
        // two.
        Assert.Equal(page == Links.MoreGames, Pages.games!.activeInHierarchy);
        if (page == Links.Privacy)
            Assert.Contains("prefs.json", Pages.text!.text, StringComparison.Ordinal);
        host.Input.SetKey(KeyCode.Escape, true);          // Escape presses the page's Back
        host.Step(10);
        host.Input.SetKey(KeyCode.Escape, false);
        host.Step(2);
        Assert.False(Pages.gameObject.activeInHierarchy);
        Assert.True(MainMenuScript.instance!.allPanels[MainMenuScript.HomePanel].activeSelf);
    }

    [Fact]
    public void The_makers_page_shows_the_banners_each_passing_its_key_and_the_further_game()
    {
        using var host = Menu();
        Clicker.Click(host, "MoreGames");
        // Taken after the first click, so the last check sees only what later clicks add. It
        // expects exactly two entries, which also shows that Back logs nothing.
        int before = Application.openedUrls.Count;
        Clicker.Click(host, "Game city-racer");
        Assert.Equal("page:city-racer", Application.openedUrls[^1]);
        Assert.Equal("city-racer", Pages.shown);
        Assert.False(Pages.games!.activeInHierarchy);
        // Back from a game's page goes up one page and does not close them, so the second game can
        // be clicked straight away.
        Clicker.Click(host, "Back");                     // back to the maker's page
        Assert.Equal(Links.MoreGames, Pages.shown);
        Clicker.Click(host, "Game " + Links.FpsGame);
        Assert.Equal(Links.FpsGame, Pages.shown);
        Assert.Equal(new[] { "page:city-racer", "page:" + Links.FpsGame }, Application.openedUrls.Skip(before));
    }
}
