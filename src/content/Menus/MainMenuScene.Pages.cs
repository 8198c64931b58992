using Flipside.Game;
using static Flipside.Content.Menus.MenuStyle;

namespace Flipside.Content.Menus;

/// <summary>The game's own pages: where a link without a real address goes (rating, privacy, the maker's games).</summary>
public static partial class MainMenuScene
{
    /// <summary>An overlay over the panel that opened it; Back (or Escape) closes it, or goes back to the page it came from.</summary>
    static GameObject PagePanel(Context c)
    {
        var panel = Panel(c.canvas, "Page", BackdropSolid);
        var content = Sliding(panel, SlideType.FromBottom);
        var title = Title(content, "");
        var card = Card(content, "Card", Centre, new Vector2(0, -50), new Vector2(1040, 460));
        var text = Caption(card.gameObject, "Text", Top, new Vector2(0, -40), new Vector2(980, 200), "", 26, Color.white);
        text.rectTransform.pivot = new Vector2(0.5f, 1);

        // the maker's games: the cross-promotion banners (each passes its key) and the further game
        var grid = Ui.Node(card.gameObject, "Games", Bottom, new Vector2(0, 30), new Vector2(1000, 250), new Vector2(0.5f, 0));
        var games = new List<(string id, Action open)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, id) in Links.CrossPromotion)
            if (seen.Add(id)) games.Add((id, () => c.modes.gamelinksbanners(key)));
        games.Add((Links.FpsGame, c.modes.fps_game));
        for (int i = 0; i < games.Count; i++)
        {
            var (id, open) = games[i];
            var pos = new Vector2(-375 + (i % 4) * 250, 185 - (i / 4) * 125);
            var tile = Button(grid, "Game " + id, BottomLeft, pos + new Vector2(500, 0), new Vector2(230, 105), "", Color.Bytes(40, 56, 90), () =>
            {
                c.menu.click();
                open();
            }, null, Centre);
            var look = Links.Find(id)!;
            Ui.Label(tile.gameObject, "Name", Centre, new Vector2(0, 14), new Vector2(210, 40), look.title, 26).raycastTarget = false;
            Caption(tile.gameObject, "Sub", Centre, new Vector2(0, -24), new Vector2(210, 30), "NOT OUT YET", 18, Gold);
        }

        var pages = panel.AddComponent<InGamePages>();
        pages.title = title;
        pages.text = text;
        pages.games = grid;
        pages.panel = panel;
        pages.click = c.menu.click;
        Back(panel, pages.Back);
        panel.SetActive(false);
        Application.pageOpener = pages.Open;
        return panel;
    }
}

/// <summary>
/// Shows the game's own page for a link without a web address (<c>page:ID</c>): its title, its
/// text and, on the maker's page, the games' banners. Back goes to the page before it, then away.
/// </summary>
public sealed class InGamePages : Behaviour
{
    public Text? title, text;
    public GameObject? games;
    public GameObject? panel;
    public Action click = () => { };
    readonly List<string> history = new();

    public string? shown => history.Count > 0 ? history[^1] : null;

    /// <summary>Opens a page by id; false for one the table does not know (the link is then ignored).</summary>
    public bool Open(string id)
    {
        if (Links.Find(id) == null || !panel.IsAlive()) return false;
        if (shown != id) history.Add(id);
        Show(id);
        panel!.SetActive(true);
        return true;
    }

    public void Back()
    {
        click();
        if (history.Count > 0) history.RemoveAt(history.Count - 1);
        if (shown is { } previous) Show(previous);
        else if (panel.IsAlive()) panel!.SetActive(false);
    }

    void Show(string id)
    {
        var link = Links.Find(id)!;
        if (title != null) title.text = link.title;
        if (text != null)
            text.text = id == Links.Privacy ? Links.PrivacyText(Host.Current.Store.FilePath is { } f ? Path.GetDirectoryName(f) : null) : link.text;
        bool grid = id == Links.MoreGames;
        if (games != null) games.SetActive(grid);
        // the text takes the card, or its top above the games' banners
        if (text != null) text.rectTransform.sizeDelta = new Vector2(text.rectTransform.sizeDelta.X, grid ? 110 : 380);
    }

    protected override void OnDisable() => history.Clear();

    protected override void OnDestroy()
    {
        // the opener outlives the scene: a later scene without pages opens none
        if (Application.pageOpener == Open) Application.pageOpener = null;
    }
}
