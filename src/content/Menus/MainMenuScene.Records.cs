/*
 * Builds the records panel and keeps it filled. RecordsBoardPanel makes the tabs, rows and page
 * buttons once and stores them in the fields of a RecordsBoard. From then on a change of world or
 * page goes through Show, which limits both numbers, colours the tabs and then calls Fill, Pager
 * and Summary. LevelOn alone decides which level a row stands for, and Fill's caller and Watch
 * both use it, so the play button matches the level printed beside it.
 */
using System.Globalization;
using Flipside.Game;
using static Flipside.Content.Menus.MenuStyle;

namespace Flipside.Content.Menus;

/// <summary>The records panel: every level's best time, medal and targets, a world at a time.</summary>
public static partial class MainMenuScene
{
    /// <summary>The records panel's place in the panel table, after the menu's own panels.</summary>
    public const int RecordsPanel = MainMenuScript.PanelCount;

    /// <summary>Level rows on one page: two columns of <see cref="RecordsBoard.RowsPerColumn"/>.</summary>
    public const int RecordsPerPage = RecordsBoard.RowsPerColumn * 2;

    /// <summary>
    /// Two columns of 600 leave a gap of 24 in the board, so the second one starts at 1224 − 600 =
    /// 624.
    /// </summary>
    const float BoardWidth = 1224, ColumnWidth = 600, RowHeight = 28;

    // where a row's cells sit, from the column's left edge
    const float NumberX = 36, MedalX = 86, BestX = 168, GoldX = 290, SilverX = 380, BronzeX = 470, WatchX = 566;

    static GameObject RecordsBoardPanel(Context c)
    {
        var menu = c.menu;
        var panel = Panel(c.canvas, "Records", Backdrop);
        var content = Sliding(panel, SlideType.FromBottom);
        Title(content, "RECORDS");
        Back(panel, () => { menu.click(); menu.openPanel(MainMenuScript.HomePanel); });
        var board = Ui.Node(content, "Board", Centre, new Vector2(0, -34), new Vector2(BoardWidth, 560));
        var records = panel.AddComponent<RecordsBoard>();
        records.menu = menu;

        // one tab per world that has levels: the six classic ones, then the four challenge sets
        var worlds = new List<(int mode, int row, string name, Color colour)>();
        // Mode 0 is the classic worlds and mode 1 the challenge sets. Rows count from 1, while the
        // arrays they are named from count from 0.
        for (int i = 0; i < Environments.Length; i++) worlds.Add((0, i + 1, Environments[i].name, Environments[i].colour));
        for (int i = 0; i < LevelRows.NewModeRowsWithLevels; i++) worlds.Add((1, i + 1, NewModes[i].name, NewModes[i].colour));
        records.worlds = worlds.ToArray();
        records.tabs = new Image[worlds.Count];
        records.tabLabels = new Text[worlds.Count];
        const float tabWidth = 116, tabGap = 6;
        for (int i = 0; i < worlds.Count; i++)
        {
            // A copy for the click handler. The loop variable is shared by all the handlers, so by
            // the time of a press it would equal the world count, and Show would limit that to the
            // last world for every tab.
            int w = i;
            // Centres the tabs on the board. With ten worlds the first is at −4.5 · 122 = −549 and
            // its edge at −607, just inside the board's half width of 612; an eleventh would stick
            // out.
            float x = (i - (worlds.Count - 1) * 0.5f) * (tabWidth + tabGap);
            var tab = Button(board, $"Tab{i}", Top, new Vector2(x, -23), new Vector2(tabWidth, 46), "", Dim, () => { menu.click(); records.Show(w, 0); });
            // The button's own text is empty and this label replaces it, so that Show can recolour
            // the name along with the tab.
            var label = Ui.Label(tab.gameObject, "Label", Centre, Vector2.Zero, new Vector2(tabWidth - 12, 34), worlds[i].name, 17, colour: Muted);
            records.tabs[i] = tab.GetComponent<Image>()!;
            records.tabLabels[i] = label;
        }

        // column heads, then the rows of both columns
        records.rows = new RecordsBoard.Row[RecordsPerPage];
        for (int col = 0; col < 2; col++)
        {
            var column = Ui.Node(board, $"Column{col}", TopLeft, new Vector2(col * (BoardWidth - ColumnWidth), -62), new Vector2(ColumnWidth, 26 + RowHeight * RecordsBoard.RowsPerColumn), TopLeft);
            void Head(string name, float x, string text, Color colour) =>
                Caption(column, name, TopLeft, new Vector2(x, -13), new Vector2(100, 26), text, 16, colour).rectTransform.pivot = Centre;
            Head("HeadLevel", NumberX, "LEVEL", Muted);
            Head("HeadBest", BestX, "BEST", Muted);
            Head("HeadGold", GoldX, "GOLD", RaceTimes.MedalColour(LevelTimes.Gold));
            Head("HeadSilver", SilverX, "SILVER", RaceTimes.MedalColour(LevelTimes.Silver));
            Head("HeadBronze", BronzeX, "BRONZE", RaceTimes.MedalColour(LevelTimes.Bronze));
            Head("HeadWatch", WatchX, "REPLAY", Muted);
            for (int r = 0; r < RecordsBoard.RowsPerColumn; r++)
            {
                // Rows are numbered down the left column first, so the right column starts at 15.
                // LevelOn takes the index apart in the same way, and the two must agree.
                int index = col * RecordsBoard.RowsPerColumn + r;
                records.rows[index] = RecordRow(column, index, -30 - r * RowHeight, r % 2 == 0, () => records.Watch(index));
            }
        }

        records.summary = Caption(board, "Summary", BottomLeft, new Vector2(8, 18), new Vector2(820, 36), "", 22, Muted, TextAnchor.MiddleLeft);
        records.summary.rectTransform.pivot = new Vector2(0, 0.5f);
        var pager = Ui.Node(board, "Pages", BottomRight, new Vector2(0, 0), new Vector2(330, 36), BottomRight);
        records.pager = pager;
        // Two buttons of 30 levels each reach 60 levels. A longer world needs more buttons here,
        // as Pager only fills the ones that exist.
        records.pages = new Image[2];
        records.pageLabels = new Text[2];
        for (int p = 0; p < 2; p++)
        {
            int page = p;
            // Page 1 ends at the right edge and page 0 ends 164 further left; at 156 wide that
            // leaves 8 between them. The world is read when the button is pressed, so it is the
            // one on show then.
            var b = Button(pager, $"Page{p}", BottomRight, new Vector2(-(1 - p) * 164, 0), new Vector2(156, 36), "", Dim, () => { menu.click(); records.Show(records.world, page); });
            records.pages[p] = b.GetComponent<Image>()!;
            records.pageLabels[p] = Ui.Label(b.gameObject, "Label", Centre, Vector2.Zero, new Vector2(140, 30), "", 18, colour: Muted);
        }
        return panel;
    }

    /// <summary>
    /// Makes one empty row and returns the parts that Fill writes to. The watch action is fixed for
    /// the row's index and not for a level, as the level changes with world and page.
    /// </summary>
    static RecordsBoard.Row RecordRow(GameObject column, int index, float y, bool striped, Action watch)
    {
        var bg = Ui.Image(column, $"Row{index}", TopLeft, new Vector2(0, y), new Vector2(ColumnWidth, RowHeight - 2),
            striped ? Color.Bytes(255, 255, 255, 14) : Color.Bytes(0, 0, 0, 0), TopLeft);
        bg.shape = ImageShape.RoundedRectangle;
        bg.cornerRadius = 8;
        bg.raycastTarget = false;
        var row = bg.gameObject;
        // The centre pivot makes each x the middle of its cell, the same as in the column heads,
        // so texts of different length stay under their heading.
        Text Cell(string name, float x, float width, Color colour) =>
            Ui.Label(row, name, new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(width, RowHeight - 4), "", 20, colour: colour, pivot: Centre);
        var number = Cell("Level", NumberX, 60, Color.white);
        var rim = Ui.Image(row, "MedalRim", new Vector2(0, 0.5f), new Vector2(MedalX, 0), new Vector2(22), Widgets.Ink, Centre);
        rim.shape = ImageShape.Circle;
        rim.raycastTarget = false;
        // The medal is a child of its rim, and Fill hides the rim through the medal's parent, so
        // the two always go together.
        var medal = Ui.Image(rim.gameObject, "Medal", Centre, Vector2.Zero, new Vector2(16), Widgets.Gold);
        medal.shape = ImageShape.Circle;
        medal.raycastTarget = false;
        var best = Cell("Best", BestX, 110, Color.white);
        // Stored from bronze up to gold although they are laid out the other way round on screen,
        // because Fill finds a cell by its medal's value less one.
        var targets = new[] { Cell("Bronze", BronzeX, 86, Muted), Cell("Silver", SilverX, 86, Muted), Cell("Gold", GoldX, 86, Muted) };
        var play = Widgets.Round(row, "Watch", new Vector2(0, 0.5f), new Vector2(WatchX, 0), 24, ImageShape.Play, Widgets.Blue, pivot: Centre);
        play.highlightedColor = new Color(1.25f, 1.25f, 1.25f);
        play.pressedColor = new Color(0.7f, 0.7f, 0.7f);
        play.onClick.AddListener(watch);
        return new RecordsBoard.Row(row, number, medal, best, targets, play.gameObject);
    }
}

/// <summary>
/// Fills the records panel for the world and page shown: each level's best time and medal from
/// the records, its three targets (a beaten one in its medal's colour) and a watch button where
/// a best run is kept. Built once; the rows are filled again on every change, never per frame.
/// </summary>
public sealed class RecordsBoard : Behaviour
{
    public const int RowsPerColumn = 15;
    const string NoTime = "-";

    public sealed record Row(GameObject root, Text number, Image medal, Text best, Text[] targets, GameObject watch);

    public MainMenuScript? menu;
    /// <summary>
    /// A world's place in this array is also its tab's place in tabs and tabLabels, so the three
    /// have to be filled in the same order.
    /// </summary>
    public (int mode, int row, string name, Color colour)[] worlds = Array.Empty<(int, int, string, Color)>();
    public Image[] tabs = Array.Empty<Image>();
    public Text[] tabLabels = Array.Empty<Text>();
    public Row[] rows = Array.Empty<Row>();
    public Text? summary;
    public GameObject? pager;
    public Image[] pages = Array.Empty<Image>();
    public Text[] pageLabels = Array.Empty<Text>();

    /// <summary>The world (tab) and page shown; kept while the menu lives, so the panel reopens where it was.</summary>
    public int world { get; private set; }
    /// <summary>
    /// Counts from 0, like world. Both are set only in Show, which keeps them in range.
    /// </summary>
    public int page { get; private set; }

    /// <summary>
    /// Taken from the rows that were built, so it is 0 until the builder has filled them in;
    /// PageCount checks for that before it divides.
    /// </summary>
    int PerPage => rows.Length;

    public int LevelCount(int w) =>
        w < 0 || w >= worlds.Length ? 0 : worlds[w].mode == 0 ? LevelChains.ClassicLevels : LevelChains.NewModeLevels;

    /// <summary>
    /// Rounds up, so a part-filled page counts: 50 levels at 30 a page give (50 + 29) / 30 = 2, and
    /// 30 levels give 59 / 30 = 1.
    /// </summary>
    public int PageCount(int w) => PerPage == 0 ? 0 : (LevelCount(w) + PerPage - 1) / PerPage;

    /// <summary>
    /// The level on row <paramref name="index"/> of the page shown (the left column's rows first),
    /// or 0 for an empty row; a short last page splits evenly between the columns.
    /// </summary>
    public int LevelOn(int index)
    {
        if (index < 0 || index >= PerPage) return 0;
        int first = page * PerPage;
        int onPage = Math.Clamp(LevelCount(world) - first, 0, PerPage);
        // The left column takes the odd level. On page 1 of a world with 50 levels, first is 30,
        // onPage 20 and left 10: index 0 is level 31, index 15 is 30 + 10 + 0 + 1 = 41, and index
        // 10 is empty.
        int left = (onPage + 1) / 2;
        int column = index / RowsPerColumn, row = index % RowsPerColumn;
        int inColumn = column == 0 ? left : onPage - left;
        return row < inColumn ? first + column * left + row + 1 : 0;
    }

    /// <summary>
    /// Fills the rows again each time the panel opens, so times set since the last visit appear, on
    /// the same world and page.
    /// </summary>
    protected override void OnEnable() => Show(world, page);

    protected override void Update()
    {
        // Left and Right go through the worlds; the wheel, Up and Down turn a long world's pages
        int worldStep = (Input.GetKeyDown(KeyCode.RightArrow) ? 1 : 0) - (Input.GetKeyDown(KeyCode.LeftArrow) ? 1 : 0);
        // Adding the length first keeps the remainder from going negative: from world 0 of ten,
        // Left gives (0 − 1 + 10) % 10 = 9. The page goes back to 0, and any page key pressed in
        // the same frame is skipped.
        if (worldStep != 0 && worlds.Length > 0)
        {
            Show((world + worldStep + worlds.Length) % worlds.Length, 0);
            return;
        }
        float wheel = Input.mouseScrollDelta.Y;
        int pageStep = (wheel < 0 || Input.GetKeyDown(KeyCode.DownArrow) ? 1 : 0) - (wheel > 0 || Input.GetKeyDown(KeyCode.UpArrow) ? 1 : 0);
        if (pageStep == 0 || PageCount(world) < 2) return;
        // Pages stop at both ends where worlds wrap round. At an end the page does not change, so
        // the rows are not filled again for nothing.
        int to = Math.Clamp(page + pageStep, 0, PageCount(world) - 1);
        if (to != page) Show(world, to);
    }

    public void Show(int w, int p)
    {
        // The component can be enabled before it has been given its worlds; there is nothing to
        // show yet, and the lines below would index an empty array.
        if (worlds.Length == 0) return;
        world = Math.Clamp(w, 0, worlds.Length - 1);
        // Done after the world is set, since the page count depends on it. The inner Max keeps the
        // upper limit at 0 for a world without pages; Clamp throws when its upper limit is below
        // its lower one.
        page = Math.Clamp(p, 0, Math.Max(0, PageCount(world) - 1));
        for (int i = 0; i < tabs.Length; i++)
        {
            bool on = i == world;
            tabs[i].color = on ? worlds[i].colour : MenuStyle.Dim;
            tabLabels[i].color = on ? Color.white : MenuStyle.Muted;
        }
        var (mode, row, _, _) = worlds[world];
        for (int i = 0; i < rows.Length; i++) Fill(rows[i], mode, row, LevelOn(i));
        Pager();
        Summary(mode, row);
    }

    static void Fill(Row r, int mode, int row, int level)
    {
        r.root.SetActive(level > 0);
        // An empty row keeps its old texts, which do no harm while its root is hidden.
        if (level == 0) return;
        var id = Replay.LevelId(mode, row, level);
        var record = RaceRecords.Get(id);
        int medal = record?.medal ?? LevelTimes.None;
        r.number.text = level.ToString(CultureInfo.InvariantCulture);
        r.medal.transform.parent!.gameObject.SetActive(medal > LevelTimes.None);
        if (medal > LevelTimes.None) r.medal.color = RaceTimes.MedalColour(medal);
        r.best.text = record is { } rec ? LevelTimes.Seconds(rec.best) : NoTime;
        r.best.color = record != null ? Color.white : MenuStyle.Muted;
        // Relies on the medal values running 1, 2, 3 from bronze to gold. A better medal counts as
        // beating the lower targets, so a silver run colours bronze and silver and leaves gold
        // muted. A level without a target shows the dash.
        for (int m = LevelTimes.Bronze; m <= LevelTimes.Gold; m++)
        {
            var cell = r.targets[m - 1];
            cell.text = LevelTimes.Target(id, m) is double t ? t.ToString("0.0", CultureInfo.InvariantCulture) : NoTime;
            cell.color = medal >= m ? RaceTimes.MedalColour(m) : MenuStyle.Muted;
        }
        r.watch.SetActive(ReplayWatch.HasBest(id));
    }

    void Pager()
    {
        int count = PageCount(world);
        if (pager != null) pager.SetActive(count > 1);
        for (int p = 0; p < pages.Length; p++)
        {
            bool exists = p < count;
            pages[p].gameObject.SetActive(exists);
            if (!exists) continue;
            // For page 1 of 50 levels this gives 31 and min(50, 60) = 50, so the button reads
            // "LEVELS 31-50".
            int first = p * PerPage + 1, last = Math.Min(LevelCount(world), (p + 1) * PerPage);
            pageLabels[p].text = $"LEVELS {first}-{last}";
            pages[p].color = p == page ? worlds[world].colour : MenuStyle.Dim;
            pageLabels[p].color = p == page ? Color.white : MenuStyle.Muted;
        }
    }

    void Summary(int mode, int row)
    {
        if (summary == null) return;
        int count = LevelCount(world), finished = 0;
        // One slot for each medal value up to gold. Runs that earned no medal are counted in a
        // slot of their own, which the text leaves out, so the three medal counts can add up to
        // less than the finished count.
        Span<int> medals = stackalloc int[LevelTimes.Gold + 1];
        for (int level = 1; level <= count; level++)
            if (RaceRecords.Get(Replay.LevelId(mode, row, level)) is { } r)
            {
                finished++;
                medals[r.medal]++;
            }
        // Covers the whole world and not just the page on show, so turning a page leaves the text
        // the same.
        summary.text = finished == 0
            ? "No times here yet: win a level to set its best time."
            : $"{finished} of {count} finished     {medals[LevelTimes.Gold]} gold   {medals[LevelTimes.Silver]} silver   {medals[LevelTimes.Bronze]} bronze";
    }

    /// <summary>Watches the best run of the level on that row.</summary>
    public void Watch(int index)
    {
        // Worked out at the moment of the press, so a row's button follows the world and page on
        // show; an empty row gives 0 and nothing happens.
        int level = LevelOn(index);
        if (level == 0) return;
        var (mode, row, _, _) = worlds[world];
        LevelMedals.Watch(mode, row, level);
    }
}
