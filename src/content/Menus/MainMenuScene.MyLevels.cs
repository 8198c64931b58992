using System.Globalization;
using Flipside.Game;
using static Flipside.Content.Menus.MenuStyle;

namespace Flipside.Content.Menus;

/// <summary>MY LEVELS: the player's own levels, each with its world, proof, medal and best time; play one, or edit it.</summary>
public static partial class MainMenuScene
{
    /// <summary>The MY LEVELS panel's place in the panel table, after the records panel.</summary>
    public const int MyLevelsPanel = MainMenuScript.PanelCount + 1;

    /// <summary>The scene the editor is; NEW and EDIT show only where it is registered.</summary>
    public const string EditorScene = "Editor";

    const float MineWidth = 1160, MineRowHeight = 60;
    // where a row's cells sit, from the board's left edge
    const float MineNameX = 16, MineWorldX = 360, MineProofX = 500, MineMedalX = 800, MineBestX = 826, MinePlayX = 1000, MineEditX = 1100;

    static GameObject MyLevelsBoardPanel(Context c)
    {
        var menu = c.menu;
        var panel = Panel(c.canvas, "MyLevels", Backdrop);
        var content = Sliding(panel, SlideType.FromBottom);
        Title(content, "MY LEVELS");
        Back(panel, () => { menu.click(); menu.openPanel(13); });
        var board = Ui.Node(content, "Board", Centre, new Vector2(0, -30), new Vector2(MineWidth, 470));
        var mine = panel.AddComponent<MyLevelsBoard>();
        mine.menu = menu;
        bool editor = Host.HasCurrent && Host.Current.HasScene(EditorScene);

        void Head(string name, float x, float width, string text, TextAnchor align = TextAnchor.MiddleLeft) =>
            Caption(board, name, TopLeft, new Vector2(x, -14), new Vector2(width, 26), text, 16, Muted, align).rectTransform.pivot = new Vector2(0, 0.5f);
        Head("HeadName", MineNameX, 300, "LEVEL");
        Head("HeadWorld", MineWorldX, 130, "WORLD");
        Head("HeadProof", MineProofX, 280, "PROOF");
        Head("HeadBest", MineBestX, 120, "BEST");

        mine.rows = new MyLevelsBoard.Row[MyLevelsBoard.RowsPerPage];
        for (int i = 0; i < mine.rows.Length; i++)
        {
            int index = i;
            mine.rows[i] = MineRow(board, i, -32 - i * MineRowHeight, editor, () => mine.Play(index), () => mine.Edit(index));
        }
        mine.empty = Caption(board, "Empty", Centre, new Vector2(0, 10), new Vector2(1000, 120),
            editor ? "No levels of your own yet.\nNEW builds one; a .level file dropped on the window is imported."
                   : "No levels of your own yet.\nA .level file dropped on the window is imported.", 28, Color.white);

        // along the bottom, clear of the corners the rectangle banner may take
        var bar = Ui.Node(board, "Bar", Bottom, new Vector2(0, 0), new Vector2(760, 56), Bottom);
        mine.previous = Button(bar, "Previous", BottomLeft, new Vector2(0, 0), new Vector2(150, 52), "PREVIOUS", Dim, () => { menu.click(); mine.Turn(-1); }, null, BottomLeft).gameObject;
        mine.next = Button(bar, "Next", BottomRight, new Vector2(0, 0), new Vector2(150, 52), "NEXT", Dim, () => { menu.click(); mine.Turn(1); }, null, BottomRight).gameObject;
        if (editor)
            Button(bar, "New", Bottom, new Vector2(0, 0), new Vector2(300, 56), "NEW LEVEL", Go, () => mine.Edit(-1), UIShortcutRole.Main, Bottom);
        mine.page = Caption(bar, "Page", Bottom, new Vector2(0, editor ? 60 : 14), new Vector2(300, 26), "", 18, Muted);
        mine.hint = Caption(content, "Hint", Bottom, new Vector2(0, 22), new Vector2(1000, 30),
            "Share a level by its .level file; one dropped on the window joins your levels.", 20, Muted);
        return panel;
    }

    static MyLevelsBoard.Row MineRow(GameObject board, int index, float y, bool editor, Action play, Action edit)
    {
        var bg = Ui.Image(board, $"Row{index}", TopLeft, new Vector2(0, y), new Vector2(MineWidth, MineRowHeight - 4),
            index % 2 == 0 ? Color.Bytes(255, 255, 255, 14) : Color.Bytes(0, 0, 0, 0), TopLeft);
        bg.shape = ImageShape.RoundedRectangle;
        bg.cornerRadius = 10;
        bg.raycastTarget = false;
        var row = bg.gameObject;
        Text Cell(string name, float x, float width, float size, Color colour)
        {
            var t = Ui.Label(row, name, new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(width, MineRowHeight - 8), "", size, TextAnchor.MiddleLeft, colour, new Vector2(0, 0.5f));
            t.raycastTarget = false;
            return t;
        }
        var name = Cell("Name", MineNameX, 330, 24, Color.white);
        var world = Cell("World", MineWorldX, 130, 20, Muted);
        var proof = Cell("Proof", MineProofX, 290, 18, Muted);
        var rim = Ui.Image(row, "MedalRim", new Vector2(0, 0.5f), new Vector2(MineMedalX, 0), new Vector2(22), Widgets.Ink, Centre);
        rim.shape = ImageShape.Circle;
        rim.raycastTarget = false;
        var medal = Ui.Image(rim.gameObject, "Medal", Centre, Vector2.Zero, new Vector2(16), Widgets.Gold);
        medal.shape = ImageShape.Circle;
        medal.raycastTarget = false;
        var best = Cell("Best", MineBestX, 140, 22, Color.white);
        var playButton = Button(row, "Play", new Vector2(0, 0.5f), new Vector2(MinePlayX, 0), new Vector2(90, 44), "PLAY", Go, play, null, Centre);
        GameObject? editButton = editor ? Button(row, "Edit", new Vector2(0, 0.5f), new Vector2(MineEditX, 0), new Vector2(90, 44), "EDIT", Calm, edit, null, Centre).gameObject : null;
        return new MyLevelsBoard.Row(row, name, world, proof, medal, best, playButton.gameObject, editButton);
    }
}

/// <summary>
/// Fills MY LEVELS from the data folder's levels as the panel opens (files put there by hand
/// are imported then, and what could not be is told): a page of rows, each a level's title,
/// world, proof ("won 7 of 10", "not proven", or a draft's broken rule), medal and best time.
/// A draft has no PLAY. NEW and EDIT open the editor (<see cref="Editor.EditorSession"/>) on a
/// new level or on that one.
/// </summary>
public sealed class MyLevelsBoard : Behaviour
{
    public const int RowsPerPage = 6;
    const string NoTime = "-";

    public sealed record Row(GameObject root, Text name, Text world, Text proof, Image medal, Text best, GameObject play, GameObject? edit);

    public MainMenuScript? menu;
    public Row[] rows = Array.Empty<Row>();
    public Text? empty, page, hint;
    public GameObject? previous, next;

    /// <summary>The levels listed when the panel last opened.</summary>
    public IReadOnlyList<PlayerLevelInfo> levels { get; private set; } = Array.Empty<PlayerLevelInfo>();
    public int pageShown { get; private set; }

    public int PageCount => Math.Max(1, (levels.Count + RowsPerPage - 1) / RowsPerPage);

    bool changed;

    protected override void OnEnable()
    {
        PlayerLevels.Changed += OnChanged;
        Refresh();
    }

    protected override void OnDisable() => PlayerLevels.Changed -= OnChanged;

    // a file dropped while the panel is open: listed again on the next frame, not inside the import
    void OnChanged() => changed = true;

    /// <summary>Lists the folder again (a drop while the panel is open calls this too).</summary>
    public void Refresh()
    {
        var notices = new List<string>();
        levels = PlayerLevels.List(notices);
        changed = false;
        foreach (var n in notices) if (Host.HasCurrent) Host.Current.Notices.Post(n);
        Show(pageShown);
    }

    protected override void Update()
    {
        if (changed) Refresh();
        // the wheel turns the pages; the arrows move the focus along the rows
        float wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0 && PageCount > 1) Turn(wheel < 0 ? 1 : -1);
    }

    public void Turn(int step) => Show(Math.Clamp(pageShown + step, 0, PageCount - 1));

    public void Show(int p)
    {
        pageShown = Math.Clamp(p, 0, PageCount - 1);
        for (int i = 0; i < rows.Length; i++)
        {
            int k = pageShown * RowsPerPage + i;
            Fill(rows[i], k < levels.Count ? levels[k] : null);
        }
        if (empty != null) empty.gameObject.SetActive(levels.Count == 0);
        bool pages = PageCount > 1;
        if (previous != null) previous.SetActive(pages && pageShown > 0);
        if (next != null) next.SetActive(pages && pageShown < PageCount - 1);
        if (page != null) page.text = pages ? $"PAGE {pageShown + 1} OF {PageCount}" : "";
    }

    static void Fill(Row r, PlayerLevelInfo? level)
    {
        r.root.SetActive(level != null);
        if (level == null) return;
        r.name.text = Shown(level.title, 22).ToUpperInvariant();
        r.world.text = level.world.ToUpperInvariant();
        var record = RaceRecords.Get(level.id);
        if (level.draft)
        {
            r.proof.text = "DRAFT: " + Shown(level.problems[0].ToString(), 30);
            r.proof.color = MenuStyle.Accent;
        }
        else
        {
            r.proof.text = level.proof is { } p ? p.Summary : "not proven";
            r.proof.color = level.proven ? MenuStyle.Go : MenuStyle.Muted;
        }
        int medal = record?.medal ?? LevelTimes.None;
        r.medal.transform.parent!.gameObject.SetActive(medal > LevelTimes.None);
        if (medal > LevelTimes.None) r.medal.color = RaceTimes.MedalColour(medal);
        r.best.text = record is { } rec ? $"{LevelTimes.Seconds(rec.best)} s" : NoTime;
        r.best.color = record != null ? Color.white : MenuStyle.Muted;
        // a draft breaks a rule: it is edited, not played
        r.play.SetActive(!level.draft);
    }

    /// <summary>A player's text as the menu's font draws it: printable ASCII (others a "?"), cut at a word with "..." past <paramref name="max"/>.</summary>
    public static string Shown(string text, int max)
    {
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, max + 3));
        foreach (var c in text)
        {
            if (sb.Length >= max) break;
            sb.Append(c is >= ' ' and < (char)0x7F ? c : '?');
        }
        if (text.Length <= max) return sb.ToString();
        var cut = sb.ToString();
        int space = cut.LastIndexOf(' ');
        return (space > max / 2 ? cut[..space] : cut).TrimEnd() + "...";
    }

    PlayerLevelInfo? On(int index)
    {
        int k = pageShown * RowsPerPage + index;
        return index >= 0 && index < RowsPerPage && k < levels.Count ? levels[k] : null;
    }

    /// <summary>Plays the level on that row as the level buttons play theirs: through the loading panel.</summary>
    public void Play(int index)
    {
        if (On(index) is not { draft: false } level || menu == null) return;
        menu.click();
        if (PlayerLevels.SelectForPlay(level.name) is { } why)
        {
            if (Host.HasCurrent) Host.Current.Notices.Post(why);
            Refresh();
            return;
        }
        menu.openPanel(MainMenuScript.LoadingPanel);
    }

    /// <summary>Opens the editor on the level on that row (-1: a new level).</summary>
    public void Edit(int index)
    {
        if (!Host.HasCurrent || !Host.Current.HasScene(MainMenuScene.EditorScene)) return;
        if (index < 0) Editor.EditorSession.Reset();
        else
        {
            if (On(index) is not { } level) return;
            if (PlayerLevels.Load(level.name) is not { } text)
            {
                Host.Current.Notices.Post($"{level.name} couldn't be read, so it can't be edited.");
                Refresh();
                return;
            }
            Editor.EditorSession.Open(text, level.name);
        }
        menu?.click();
        SceneManager.LoadScene(MainMenuScene.EditorScene);
    }
}
