/*
 * Builds the editor's whole object tree from code and wires it to one EditorScreen, which holds
 * the behaviour. Build makes the camera and canvas, adds the EditorScreen, then creates the view's
 * layers and calls Toolbar, Palette and PiecePanel, each of which stores the widgets it makes in
 * that component's fields and hands its methods to the buttons as callbacks. Nothing here edits a
 * course: a click goes straight to EditorScreen, which reads the course from EditorSession.
 * EditorScreen uses most of these fields without a null check, so a widget dropped here must be
 * dropped there too.
 */
using static Flipside.Content.Menus.MenuStyle;

namespace Flipside.Content.Editor;

/// <summary>
/// The "Editor" scene: the course editor. A side view of the course along its riding line in
/// the middle, the kit's palette on the left, the selected piece's parameters on the right,
/// the tools along the top and every key in the help strip at the bottom.
/// </summary>
public static class EditorScene
{
    public const string SceneName = "Editor";

    /// <summary>While the editor is open its own keys take the keyboard (the menu keys stand aside).</summary>
    public static bool OwnsKeys => Host.HasCurrent && SceneManager.GetActiveScene().name == SceneName;

    /// <summary>
    /// Sizes are in canvas units on a layout 1280 wide, so the side view gets 1280 - 200 - 280 =
    /// 800 across. EditorScreen.ViewSize works out the same width for as long as the view has no
    /// size of its own.
    /// </summary>
    public const float PaletteWidth = 200, PanelWidth = 280, ToolbarHeight = 64, HelpHeight = 70, StatusHeight = 30;

    /// <summary>Every tool's keys, shown at the bottom of the editor.</summary>
    public static readonly string[] Help =
    [
        "MOUSE: click a piece to select it, drag it along the course to move it, drag the sky to pan, wheel to zoom, a palette button adds",
        "LEFT/RIGHT select   SHIFT+LEFT/RIGHT move   UP/DOWN parameter   MINUS/EQUAL change (SHIFT fine)   PGUP/PGDN palette   ENTER/N add   DEL delete",
        "CTRL+D copy   CTRL+Z undo   CTRL+Y redo   G snap   A/D pan   W/S zoom   F fit   Q/E world   T ride   SHIFT+T from here   P prove   CTRL+S save   ESC back",
    ];

    /// <summary>
    /// The EditorScreen is added before any widget, because the button callbacks capture it. Its
    /// fields must be filled by the time its Start runs, which looks inside the world and snap
    /// buttons and the proof panel.
    /// </summary>
    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = BackdropSolid;

        var canvasGo = Widgets.Canvas("EditorCanvas");
        var screen = Widgets.Screen(canvasGo, "Screen");
        var ui = screen.AddComponent<EditorScreen>();
        ui.canvas = canvasGo.GetComponent<Canvas>();

        // the side view: between the palette and the panel, under the toolbar, over the status and help
        var view = Ui.Node(screen, "View", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // The margins keep the view clear of its neighbours: 200 for the palette, 70 + 30 = 100
        // for help and status, 280 for the piece panel, and the ad band plus 64 above.
        view.GetComponent<RectTransform>()!.Stretch(PaletteWidth, HelpHeight + StatusHeight, PanelWidth, Widgets.AdBand + ToolbarHeight);
        var backing = view.AddComponent<Image>();
        backing.color = Color.Bytes(34, 44, 66);
        // The view's picking does not rest on raycasts: EditorScreen.Pointer compares the mouse
        // with the view's rectangle itself.
        backing.raycastTarget = false;
        // the world's sky in bands from its top colour down to its horizon
        var sky = Ui.Node(view, "Sky", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        sky.GetComponent<RectTransform>()!.Stretch();
        // The sky is a batch of its own because it is scaled by the view's height, while ground
        // and overlay share the course's origin and zoom. Panning the course therefore leaves the
        // sky where it is.
        ui.sky = sky.AddComponent<ShapeBatch>();
        ui.sky.raycastTarget = false;
        var ground = Ui.Node(view, "Ground", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        ground.GetComponent<RectTransform>()!.Stretch();
        ui.ground = ground.AddComponent<ShapeBatch>();
        var over = Ui.Node(view, "Overlay", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        over.GetComponent<RectTransform>()!.Stretch();
        ui.overlay = over.AddComponent<ShapeBatch>();
        ui.view = view.GetComponent<RectTransform>()!;
        var labels = Ui.Node(view, "Labels", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        labels.GetComponent<RectTransform>()!.Stretch();
        // A fixed pool of labels, made once. ApplyView hands them out afresh each frame to the
        // pieces in sight, so a label belongs to no particular piece.
        ui.labels = new Text[EditorScreen.LabelCount];
        for (int i = 0; i < ui.labels.Length; i++)
        {
            // Anchored at the view's bottom left corner, so that ApplyView can place a label at
            // (point - origin) * zoom with no further offset. The pivot at the bottom centre makes
            // the text stand on that point.
            var t = Ui.Label(labels, $"Label{i}", Vector2.Zero, Vector2.Zero, new Vector2(120, 22), "", 15, TextAnchor.MiddleCenter, Color.white, new Vector2(0.5f, 0f));
            t.bestFit = false;
            ui.labels[i] = t;
        }

        Toolbar(screen, ui);
        Palette(screen, ui);
        PiecePanel(screen, ui);

        var status = Ui.Label(screen, "Status", BottomLeft, new Vector2(PaletteWidth + 8, HelpHeight), new Vector2(1280 - PaletteWidth - PanelWidth - 16, StatusHeight),
            "", 17, TextAnchor.MiddleLeft, Color.white, BottomLeft);
        status.bestFit = true;
        ui.status = status;
        var help = Ui.Image(screen, "HelpStrip", Vector2.Zero, Vector2.Zero, Vector2.Zero, Color.Bytes(8, 12, 22, 235));
        // The anchors run from the left edge to the right one, so the width of 0 in sizeDelta
        // means the full width of the screen, and the height is HelpHeight alone.
        help.rectTransform.anchorMin = Vector2.Zero;
        help.rectTransform.anchorMax = new Vector2(1, 0);
        help.rectTransform.pivot = Vector2.Zero;
        help.rectTransform.sizeDelta = new Vector2(0, HelpHeight);
        help.raycastTarget = false;
        for (int i = 0; i < Help.Length; i++)
        {
            // Lines are 20 high and 21 apart: their tops lie 4, 25 and 46 below the strip's top,
            // so the third ends at 66 of the 70 units. A fourth line needs a taller HelpHeight.
            var line = Ui.Label(help.gameObject, $"Help{i}", new Vector2(0.5f, 1f), new Vector2(0, -4 - i * 21), new Vector2(1260, 20), Help[i], 14, TextAnchor.MiddleCenter, Muted, new Vector2(0.5f, 1f));
            line.bestFit = true;
        }

        // the proof's bar, over the view while it runs
        var proof = Ui.Node(screen, "Proof", Top, new Vector2((PaletteWidth - PanelWidth) * 0.5f, -Widgets.AdBand - ToolbarHeight - 12), new Vector2(560, 70), new Vector2(0.5f, 1f));
        var back = proof.AddComponent<Image>();
        back.shape = ImageShape.RoundedRectangle;
        back.cornerRadius = 14;
        back.color = CardColour;
        ui.proofText = Caption(proof, "ProofText", new Vector2(0.5f, 1f), new Vector2(-60, -6), new Vector2(420, 28), "", 18, Color.white);
        ui.proofBar = ProgressBar(proof, new Vector2(0.5f, 0f), new Vector2(-60, 18), new Vector2(420, 12));
        ui.proofCancel = Button(proof, "Cancel", new Vector2(1f, 0.5f), new Vector2(-64, 0), new Vector2(110, 44), "CANCEL", Danger, () => ui.CancelProof());
        ui.proofPanel = proof;
        // Hidden until EditorScreen.Prove shows it; CancelProof and the end of PollProof hide it
        // again. While it is active, Pointer ignores presses and the wheel over it.
        proof.SetActive(false);
    }

    /// <summary>
    /// Lays the tools out from left to right. World, undo, redo, snap and prove buttons are kept in
    /// fields so that the screen can reach them later; the other buttons need their callback alone.
    /// </summary>
    static void Toolbar(GameObject screen, EditorScreen ui)
    {
        Back(screen, ui.Leave);
        float y = -Widgets.AdBand - ToolbarHeight * 0.5f;
        ui.title = Ui.Label(screen, "Title", TopLeft, new Vector2(100, y), new Vector2(250, 40), "", 22, TextAnchor.MiddleLeft, Color.white, new Vector2(0, 0.5f));
        var bar = Ui.Node(screen, "Tools", TopRight, new Vector2(-14, y), new Vector2(900, 48), new Vector2(1, 0.5f));
        float x = 0;
        // Places a button at the running x and moves x on by its width and a gap of 6, so the
        // order of the calls is the order on the bar. The first, 36 wide, is centred at 18; the
        // next starts at 42 and, being 150 wide, is centred at 117.
        Button Tool(string name, string label, float width, Color colour, Action onClick)
        {
            var b = Button(bar, name, new Vector2(0, 0.5f), new Vector2(x + width * 0.5f, 0), new Vector2(width, 44), label, colour, onClick, pivot: Centre);
            x += width + 6;
            return b;
        }
        Tool("WorldBack", "<", 36, Calm, () => ui.StepWorld(-1));
        // The label is a placeholder: ShowPiece replaces it with the title of the course's world.
        // A click steps forward, like the ">" button beside it.
        ui.worldButton = Tool("World", "WORLD", 150, Calm, () => ui.StepWorld(1));
        Tool("WorldOn", ">", 36, Calm, () => ui.StepWorld(1));
        x += 8;
        ui.undoButton = Tool("Undo", "UNDO", 76, Dim, ui.Undo);
        ui.redoButton = Tool("Redo", "REDO", 76, Dim, ui.Redo);
        ui.snapButton = Tool("Snap", "SNAP ON", 92, Dim, ui.ToggleSnap);
        x += 8;
        Tool("Ride", "TEST RIDE", 112, Go, () => ui.TestRide(false));
        Tool("RideHere", "FROM HERE", 112, Go, () => ui.TestRide(true));
        ui.proveButton = Tool("Prove", "PROVE", 82, Accent, ui.Prove);
        Tool("Save", "SAVE", 72, Calm, ui.Save);
    }

    static void Palette(GameObject screen, EditorScreen ui)
    {
        var panel = Ui.Image(screen, "Palette", TopLeft, new Vector2(0, -Widgets.AdBand - ToolbarHeight), new Vector2(PaletteWidth, 0), Color.Bytes(16, 22, 36, 240), TopLeft);
        panel.rectTransform.anchorMin = new Vector2(0, 0);
        panel.rectTransform.anchorMax = new Vector2(0, 1);
        // With the vertical anchors stretched, sizeDelta's height is added to the parent's, so
        // this negative number cuts off the ad band, the toolbar and the help strip.
        panel.rectTransform.sizeDelta = new Vector2(PaletteWidth, -(Widgets.AdBand + ToolbarHeight + HelpHeight));
        panel.rectTransform.anchoredPosition = new Vector2(0, -(Widgets.AdBand + ToolbarHeight));
        Caption(panel.gameObject, "Heading", Top, new Vector2(0, -16), new Vector2(190, 24), "ADD A PIECE", 16, Muted);
        var pieces = EditorKit.Pieces;
        // The marker is 96 by 40 and the buttons are 90 by 34, so it shows as a rim of 3 on each
        // side. It is created before the buttons, and ShowPalette moves it to the chosen one.
        var chosen = Ui.Image(panel.gameObject, "Chosen", TopLeft, Vector2.Zero, new Vector2(96, 40), Accent, TopLeft);
        chosen.shape = ImageShape.RoundedRectangle;
        chosen.cornerRadius = 12;
        chosen.raycastTarget = false;
        ui.paletteChosen = chosen;
        ui.paletteButtons = new Button[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            // The lambda below needs a copy of its own. A for loop has one variable for all its
            // turns, so capturing i would make each button add index pieces.Length, past the end
            // of the array.
            int k = i;
            var p = pieces[i];
            // Two columns, filled row by row; the row comes from integer division. Piece 5 gets
            // column 1 and row 2, which puts it at x 8 + 96 = 104 and y -40 - 80 = -120.
            float col = i % 2, row = i / 2;
            var colour = p.kind switch { "ground" => Color.Bytes(70, 96, 60), "marker" => Color.Bytes(120, 96, 30), "finish" => Color.Bytes(60, 80, 140), "moving" => Color.Bytes(60, 110, 130), _ => Color.Bytes(130, 60, 56) };
            // A button's index equals its piece's index in EditorKit.Pieces. Add, ShowPalette and
            // the page keys rely on that match.
            ui.paletteButtons[i] = Button(panel.gameObject, $"Add {p.name}", TopLeft, new Vector2(8 + col * 96, -40 - row * 40), new Vector2(90, 34), p.name.ToUpperInvariant(), colour, () => ui.Add(k));
        }
    }

    static void PiecePanel(GameObject screen, EditorScreen ui)
    {
        var panel = Ui.Image(screen, "Piece", TopRight, Vector2.Zero, new Vector2(PanelWidth, 0), Color.Bytes(16, 22, 36, 240), TopRight);
        panel.rectTransform.anchorMin = new Vector2(1, 0);
        panel.rectTransform.anchorMax = new Vector2(1, 1);
        panel.rectTransform.sizeDelta = new Vector2(PanelWidth, -(Widgets.AdBand + ToolbarHeight + HelpHeight));
        panel.rectTransform.anchoredPosition = new Vector2(0, -(Widgets.AdBand + ToolbarHeight));
        var go = panel.gameObject;
        ui.pieceTitle = Ui.Label(go, "PieceTitle", Top, new Vector2(0, -22), new Vector2(PanelWidth - 20, 30), "", 22, TextAnchor.MiddleCenter, Accent);
        ui.pieceText = Caption(go, "PieceText", Top, new Vector2(0, -44), new Vector2(PanelWidth - 16, 52), "", 13, Muted);
        ui.pieceText.bestFit = false;
        // The rows are made once for the largest count and reused for whichever piece is selected;
        // ShowPiece hides those the piece has no parameter for. The sixth row starts at -104 - 5 *
        // 46 = -334, which leaves room above the meaning text at -384.
        ui.paramRows = new EditorScreen.ParamRow[EditorScreen.MaxParams];
        for (int i = 0; i < ui.paramRows.Length; i++)
        {
            int k = i;
            var row = Ui.Node(go, $"Param{i}", Top, new Vector2(0, -104 - i * 46), new Vector2(PanelWidth - 20, 44));
            var mark = Ui.Image(row, "Mark", Centre, Vector2.Zero, new Vector2(PanelWidth - 12, 46), Accent.WithAlpha(0.18f));
            mark.shape = ImageShape.RoundedRectangle;
            mark.cornerRadius = 8;
            mark.raycastTarget = false;
            var name = Ui.Label(row, "Name", TopLeft, new Vector2(4, 0), new Vector2(170, 22), "", 15, TextAnchor.MiddleLeft, Color.white, TopLeft);
            var value = Ui.Label(row, "Value", TopRight, new Vector2(-4, 0), new Vector2(90, 22), "", 15, TextAnchor.MiddleRight, Gold, TopRight);
            // The range 0 to 1 is a placeholder; ShowPiece sets the parameter's real range each
            // time it fills the row.
            var slider = Ui.Slider(row, "Slider", Bottom, new Vector2(0, 4), new Vector2(PanelWidth - 36, 20), 0, 1, 0, Bottom);
            // ShowPiece also writes to the slider, and SliderMoved drops what arrives during that
            // time by its syncingSliders flag.
            slider.onValueChanged.AddListener(v => ui.SliderMoved(k, v));
            ui.paramRows[i] = new EditorScreen.ParamRow(row, mark, name, value, slider);
        }
        // the chosen parameter's meaning, or the rule the piece breaks
        ui.meaningText = Caption(go, "Meaning", Top, new Vector2(0, -384), new Vector2(PanelWidth - 20, 44), "", 14, Color.white);
        ui.meaningText.bestFit = false;
        const float y = -450;
        Button(go, "MoveBack", Top, new Vector2(-104, y), new Vector2(56, 40), "<", Calm, () => ui.MoveSelected(-1));
        Button(go, "MoveOn", Top, new Vector2(-44, y), new Vector2(56, 40), ">", Calm, () => ui.MoveSelected(1));
        Button(go, "Duplicate", Top, new Vector2(26, y), new Vector2(76, 40), "COPY", Calm, ui.Duplicate);
        Button(go, "Delete", Top, new Vector2(100, y), new Vector2(64, 40), "DEL", Danger, ui.Delete);
    }
}
