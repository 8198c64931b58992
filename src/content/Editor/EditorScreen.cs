/*
 * Runs the course editor frame by frame over the widgets that EditorScene.Build stored in its
 * fields. Update takes keys and pointer first, lays the course out again if its version moved,
 * runs the rules once edits have paused, then refreshes panels, proof, status and view, each step
 * using what the one before it left. Course, selection, zoom and last proof live in the static
 * EditorSession, so they outlast the scene, while the sketch, the problems and the "shown" values
 * are rebuilt here. Edits go through EditorCourse, and setting a "shown" value to an impossible
 * one is how a method asks for a redraw.
 */
using System.Globalization;

namespace Flipside.Content.Editor;

/// <summary>
/// The editor's behaviour: reads the pointer and the keys, edits the course through
/// <see cref="EditorCourse"/>, lays it out again when it changed, and draws the side view.
/// A frame that changes nothing only moves the view: it allocates nothing.
/// </summary>
public sealed class EditorScreen : Behaviour
{
    /// <summary>
    /// The sizes of two pools that EditorScene creates: ApplyView stops handing out labels at 64,
    /// and ShowPiece fills at most 6 parameter rows.
    /// </summary>
    public const int LabelCount = 64, MaxParams = 6;
    /// <summary>Seconds after the last change before the rules run again.</summary>
    public const float CheckDelay = 0.25f;

    public sealed record ParamRow(GameObject row, Image mark, Text name, Text value, Slider slider);

    public Canvas? canvas;
    public ShapeBatch? sky;
    public const int SkyBands = 24;
    /// <summary>
    /// The null! fields here and below are filled by EditorScene.Build and used without checks,
    /// whereas those declared with a question mark are tested before use.
    /// </summary>
    public ShapeBatch ground = null!, overlay = null!;
    public RectTransform view = null!;
    public Text[] labels = [];
    public Text meaningText = null!;
    public Text title = null!, status = null!, pieceTitle = null!, pieceText = null!, proofText = null!;
    public Button worldButton = null!, undoButton = null!, redoButton = null!, snapButton = null!, proveButton = null!, proofCancel = null!;
    public Button[] paletteButtons = [];
    public Image? paletteChosen;
    public ParamRow[] paramRows = [];
    public GameObject proofPanel = null!;
    public Image proofBar = null!;

    /// <summary>
    /// The course as last laid out. spans[i] belongs to Parts[i], but between an edit and the next
    /// Relayout the two lists can differ in length, which is why so many methods test an index
    /// against both.
    /// </summary>
    readonly CourseSketch sketch = new();
    List<CourseProblem> problems = new();
    /// <summary>
    /// The indices of pieces that break a rule, rebuilt by RunChecks so that the overlay and the
    /// labels can ask for a piece without searching the problems.
    /// </summary>
    readonly HashSet<int> broken = new();
    /// <summary>
    /// What the panels show at the moment. A selection of -1 means no piece, so -2 matches no
    /// selection and forces ShowPiece to run; laidVersion starts at -1 to force a first layout.
    /// </summary>
    int laidVersion = -1, shownSelection = -2, shownParam = -1, shownPalette = -1, shownProblems = -1;
    /// <summary>
    /// The unscaled time at which the rules are due to run; a negative value means that no check is
    /// waiting.
    /// </summary>
    float checkAt = -1f;
    string notice = "";
    float noticeUntil;
    /// <summary>
    /// Not null exactly while a proof is under way. This class owns it and must dispose it, since
    /// that removes the scratch folder.
    /// </summary>
    EditorProof? proving;
    Text? worldLabel, snapLabel;
    RectTransform? proofRect;

    // the pointer
    int pressPart = -1;
    /// <summary>
    /// What the held button is doing. dragging and sliderGesture also record that BeginGesture was
    /// called, so that the release calls EndGesture once and a plain click does not.
    /// </summary>
    bool panning, dragging, sliderGesture;
    Vector2 pressAt, lastPointer;
    /// <summary>
    /// How far the pointer was from the marker's own position when it was pressed, in course units.
    /// </summary>
    float grabOffset;
    bool syncingSliders, fitPending;

    /// <summary>
    /// Made on first use and kept in the session, so that the same course is there again after a
    /// test ride has replaced the scene.
    /// </summary>
    static EditorCourse Course => EditorSession.course ??= EditorCourse.New();

    protected override void Start()
    {
        worldLabel = worldButton.GetComponentInChildren<Text>();
        snapLabel = snapButton.GetComponentInChildren<Text>();
        proofRect = proofPanel.GetComponent<RectTransform>();
        // back from a test ride: the menu's selection as it was
        if (EditorSession.selectionBefore is { } s)
        {
            PrefStore.SetInt(PrefKeys.Mode, s.mode);
            ModeSelectionCode.modevalue = s.classic;
            ModeSelectionCode.new_mode_value = s.newMode;
            BeforeGM.forcedIntro = s.intro;
            EditorSession.selectionBefore = null;
        }
        TrialRide.Clear();
        // Marks a check as due. The layout that follows, below or in the first Update, moves it to
        // CheckDelay seconds later.
        checkAt = 0f;
        var course = Course;
        if (EditorSession.selected < 0 && course.Parts.Count > 0) EditorSession.selected = 0;
        // Fits the view for an untouched, unsaved course alone. When the player comes back to a
        // course in progress, the session's zoom and centre stay as they were left.
        if (course.version == 0 && !course.CanUndo && EditorSession.savedText.Length == 0)
        {
            Relayout(course);
            fitPending = true;
        }
    }

    protected override void OnDestroy()
    {
        // Leaving the scene during a proof must end its child processes and delete their folders;
        // Dispose does both.
        proving?.Dispose();
        proving = null;
    }

    /// <summary>
    /// The order matters: input may change the course, the layout must follow before the checks and
    /// panels read the sketch, and ApplyView comes last so that the frame is drawn with this
    /// frame's pan and zoom.
    /// </summary>
    protected override void Update()
    {
        var course = Course;
        Keys(course);
        Pointer(course);
        if (course.version != laidVersion) Relayout(course);
        if (checkAt >= 0f && Time.unscaledTime >= checkAt) RunChecks(course);
        // Comparing the problem count alone would miss one rule replaced by another, so RunChecks
        // sets shownProblems to -1 and gets the panel redrawn whatever the count is.
        if (EditorSession.selected != shownSelection || EditorSession.param != shownParam || shownProblems != problems.Count) ShowPiece(course);
        if (EditorSession.palette != shownPalette) ShowPalette();
        PollProof();
        ShowStatus();
        // the view's size is known after the first layout
        if (fitPending && view.worldRect.width > 0) { fitPending = false; Fit(); }
        ApplyView(course);
    }

    // ---------------- keys ----------------

    void Keys(EditorCourse course)
    {
        bool ctrl = Input.GetKey(KeyCode.LeftControl), shift = Input.GetKey(KeyCode.LeftShift);
        float dt = Time.unscaledDeltaTime;
        // The first press during a proof stops the proof, and a second one leaves. The return
        // keeps other keys from acting in a frame that may already have asked for another scene.
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            if (proving != null) CancelProof();
            else Leave();
            return;
        }
        // Ctrl chords end here. Without the return, Ctrl+D would also pan the view and Ctrl+S
        // would also zoom out, since the plain keys below share those letters.
        if (ctrl)
        {
            if (Input.GetKeyDown(KeyCode.Z)) { if (shift) Redo(); else Undo(); }
            if (Input.GetKeyDown(KeyCode.Y)) Redo();
            if (Input.GetKeyDown(KeyCode.D)) Duplicate();
            if (Input.GetKeyDown(KeyCode.S)) Save();
            return;
        }
        int n = course.Parts.Count;
        if (Input.GetKeyDown(KeyCode.LeftArrow))
        {
            if (shift) MoveSelected(-1);
            else Select(Math.Max(0, EditorSession.selected - 1), true);
        }
        if (Input.GetKeyDown(KeyCode.RightArrow))
        {
            if (shift) MoveSelected(1);
            else Select(Math.Min(n - 1, EditorSession.selected + 1), true);
        }
        int count = SelectedPart(course)?.piece.parameters.Length ?? 0;
        // Adding count before the remainder keeps the result from going negative: with three
        // parameters, going up from 0 gives (0 + 3 - 1) % 3 = 2, the last one.
        if (Input.GetKeyDown(KeyCode.UpArrow) && count > 0) EditorSession.param = (EditorSession.param + count - 1) % count;
        if (Input.GetKeyDown(KeyCode.DownArrow) && count > 0) EditorSession.param = (EditorSession.param + 1) % count;
        if (Input.GetKeyDown(KeyCode.Minus)) Nudge(course, -1, shift);
        if (Input.GetKeyDown(KeyCode.Equals)) Nudge(course, 1, shift);
        int kinds = EditorKit.Pieces.Length;
        if (Input.GetKeyDown(KeyCode.PageUp)) EditorSession.palette = (EditorSession.palette + kinds - 1) % kinds;
        if (Input.GetKeyDown(KeyCode.PageDown)) EditorSession.palette = (EditorSession.palette + 1) % kinds;
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.N)) Add(EditorSession.palette);
        if (Input.GetKeyDown(KeyCode.Delete) || Input.GetKeyDown(KeyCode.Backspace)) Delete();
        if (Input.GetKeyDown(KeyCode.G)) ToggleSnap();
        if (Input.GetKeyDown(KeyCode.Q)) StepWorld(-1);
        if (Input.GetKeyDown(KeyCode.E)) StepWorld(1);
        if (Input.GetKeyDown(KeyCode.T)) TestRide(shift);
        if (Input.GetKeyDown(KeyCode.P)) { if (proving != null) CancelProof(); else Prove(); }
        if (Input.GetKeyDown(KeyCode.F)) Fit();
        // Puts the course's start at the view's left edge. Half the view is divided by the zoom to
        // turn canvas units into course units: 800 wide at zoom 20 sets the centre 20 past the
        // start. End mirrors this.
        if (Input.GetKeyDown(KeyCode.Home)) EditorSession.centre.X = sketch.start + ViewSize().X * 0.5f / EditorSession.zoom;
        if (Input.GetKeyDown(KeyCode.End)) EditorSession.centre.X = sketch.end - ViewSize().X * 0.5f / EditorSession.zoom;
        // Dividing by the zoom makes the picture slide 600 canvas units a second however far it is
        // zoomed.
        float pan = 600f * dt / EditorSession.zoom;
        if (Input.GetKey(KeyCode.A)) EditorSession.centre.X -= pan;
        if (Input.GetKey(KeyCode.D)) EditorSession.centre.X += pan;
        // The exponent grows with the frame's time, so the speed does not depend on the frame
        // rate: the zoom doubles in two thirds of a second. Zooming about the centre leaves the
        // centre in place.
        if (Input.GetKey(KeyCode.W)) Zoom(MathF.Pow(2f, dt * 1.5f), EditorSession.centre);
        if (Input.GetKey(KeyCode.S)) Zoom(MathF.Pow(0.5f, dt * 1.5f), EditorSession.centre);
    }

    /// <summary>
    /// Changes the chosen parameter by one step. With snap on, the result is also rounded to a
    /// multiple of that step: 2.3 with a step of 0.5 goes up to 2.8 and then lands on 3, while with
    /// snap off it stays 2.8.
    /// </summary>
    void Nudge(EditorCourse course, int sign, bool fine)
    {
        var part = SelectedPart(course);
        if (part == null || EditorSession.param >= part.values.Length) return;
        var entry = part.piece.parameters[EditorSession.param];
        float step = fine ? entry.fine : entry.snap;
        float v = part.values[EditorSession.param] + sign * step;
        if (EditorSession.snap) v = MathF.Round(v / step) * step;
        course.Set(EditorSession.selected, EditorSession.param, v);
    }

    // ---------------- the pointer ----------------

    Vector2 PointerCanvas()
    {
        var m = Input.mousePosition;
        // The mouse comes in screen pixels; dividing by the canvas scale gives the units that the
        // widgets' rectangles are in.
        float s = canvas != null ? canvas.scaleFactor : 1f;
        return new Vector2(m.X, m.Y) / s;
    }

    /// <summary>
    /// What was pressed decides the whole gesture: a piece is selected and may be dragged, empty
    /// view is panned, and a press outside the view can only turn into a slider gesture. The choice
    /// holds until the button is released, even if the pointer leaves the view.
    /// </summary>
    void Pointer(EditorCourse course)
    {
        var p = PointerCanvas();
        var r = view.worldRect;
        // The proof's card lies over the view, so a press on its CANCEL button must not also pick
        // the piece behind it.
        bool inView = r.Contains(p) && !(proofPanel.activeSelf && proofRect != null && proofRect.worldRect.Contains(p));
        var world = ground.FromCanvas(p);
        var wheel = Input.mouseScrollDelta.Y;
        // Each notch of the wheel zooms by 15 percent about the point under the pointer, which
        // stays put on the screen.
        if (inView && wheel != 0) Zoom(MathF.Pow(1.15f, wheel), world);
        if (Input.GetMouseButtonDown(0) && inView)
        {
            pressAt = lastPointer = p;
            dragging = false;
            pressPart = Pick(course, world);
            panning = pressPart < 0;
            if (pressPart >= 0)
            {
                Select(pressPart, false);
                var part = course.Parts[pressPart];
                // A marker's first parameter is treated as its distance from the span's start. For
                // a span at 40 and a value of 5, a press at 45.8 stores 0.8, and DragTo takes that
                // off again so that the marker does not jump to the pointer.
                grabOffset = EditorKit.SitsOnCourse(part.piece) ? world.X - (sketch.spans[pressPart].from.X + part.values[0]) : 0f;
            }
        }
        if (Input.GetMouseButton(0))
        {
            if (panning)
            {
                // The centre moves against the pointer, so the course seems to be held by it.
                EditorSession.centre -= (p - lastPointer) / EditorSession.zoom;
            }
            else if (pressPart >= 0)
            {
                // A pointer that has moved 6 canvas units or less still counts as a click, so
                // selecting a piece with an unsteady hand does not shift it.
                if (!dragging && Vector2.Distance(p, pressAt) > 6f)
                {
                    dragging = true;
                    course.BeginGesture();
                }
                if (dragging) DragTo(course, world);
            }
            else if (!sliderGesture && SliderHeld())
            {
                sliderGesture = true;
                course.BeginGesture();
            }
        }
        else
        {
            // EndGesture must be called while the flags still tell whether a gesture was begun, so
            // they are cleared after it.
            if (dragging || sliderGesture) course.EndGesture();
            dragging = panning = sliderGesture = false;
            pressPart = -1;
        }
        lastPointer = p;
    }

    bool SliderHeld()
    {
        foreach (var row in paramRows)
            if (row.slider.isPressed) return true;
        return false;
    }

    /// <summary>The piece under a point of the course: a marker near it first, else the ground piece there.</summary>
    int Pick(EditorCourse course, Vector2 world)
    {
        var parts = course.Parts;
        // The reach has a part that is constant on the screen and one that is constant on the
        // course, so markers can still be hit when zoomed far out: at zoom 20 it is 12 / 20 + 0.6
        // = 1.2.
        float reach = 12f / EditorSession.zoom + 0.6f;
        // Goes from the last piece to the first, so where two markers overlap, the later one is
        // picked.
        for (int i = parts.Count - 1; i >= 0 && i < sketch.spans.Count; i--)
        {
            var part = parts[i];
            if (!EditorKit.SitsOnCourse(part.piece)) continue;
            float x = sketch.spans[i].from.X + part.values[0];
            float y = sketch.spans[i].from.Y;
            if (MathF.Abs(world.X - x) <= reach + Extent(part) && world.Y >= y - 1f && world.Y <= y + 8f) return i;
        }
        return sketch.PartAt(world.X, course);
    }

    /// <summary>How far a marker's row reaches past its first item.</summary>
    static float Extent(EditorCourse.Part part) => part.piece.name switch
    {
        "coins" => (part["count"] - 1) * part["spacing"],
        "crates" or "bomb" => (part["count"] - 1) * part["spacing"],
        _ => 0f,
    };

    void DragTo(EditorCourse course, Vector2 world)
    {
        int i = EditorSession.selected;
        // Keys ran earlier in this frame and may have removed pieces, while the sketch is still
        // the old one, so both lists are tested.
        if (i < 0 || i >= course.Parts.Count || i >= sketch.spans.Count) return;
        var part = course.Parts[i];
        if (EditorKit.SitsOnCourse(part.piece))
        {
            // a marker slides along the course from where its line's cursor is
            var entry = part.piece.parameters[0];
            float dx = world.X - grabOffset - sketch.spans[i].from.X;
            // Rounds the distance from the span's start, not the position on the course, so a
            // marker's snapped places move along with the ground before it.
            if (EditorSession.snap) dx = MathF.Round(dx / entry.snap) * entry.snap;
            course.Set(i, 0, dx);
            return;
        }
        // a piece of ground changes places with its neighbour once the pointer is where it would start
        var span = sketch.spans[i];
        if (i + 1 < course.Parts.Count && world.X >= span.from.X + Length(i + 1)) Select(course.Move(i, i + 1), false);
        else if (i > 0 && world.X < span.to.X - Length(i - 1)) Select(course.Move(i, i - 1), false);
    }

    /// <summary>
    /// The ground a piece covers along the course, or 0 for one that has not been laid out yet.
    /// </summary>
    float Length(int part) => part < sketch.spans.Count ? sketch.spans[part].to.X - sketch.spans[part].from.X : 0f;

    /// <summary>
    /// Keeps the point "about" where it is on the screen by scaling its distance to the centre with
    /// the inverse of the zoom. Going from 10 to 20 about x 30 with the centre at 50 gives k = 0.5
    /// and a new centre of 40; the point is 200 units left of the centre both times. k uses the
    /// clamped zoom, so at a limit nothing moves.
    /// </summary>
    void Zoom(float factor, Vector2 about)
    {
        float z = Math.Clamp(EditorSession.zoom * factor, EditorSession.MinZoom, EditorSession.MaxZoom);
        float k = EditorSession.zoom / z;
        EditorSession.centre = about + (EditorSession.centre - about) * k;
        EditorSession.zoom = z;
    }

    /// <summary>
    /// The view's size in canvas units. Before the first layout it has no width, and 800 by 400
    /// stands in, so that the sums made from it do not start from zero.
    /// </summary>
    Vector2 ViewSize()
    {
        var r = view.worldRect;
        return r.width > 0 ? new Vector2(r.width, r.height) : new Vector2(1280 - EditorScene.PaletteWidth - EditorScene.PanelWidth, 400);
    }

    /// <summary>The whole course in view.</summary>
    public void Fit()
    {
        var size = ViewSize();
        // Adds 10 to the length as a margin and keeps a least width and height, so that a short or
        // flat course is not blown up and nothing is divided by zero. A course 150 long and 12
        // high in a view of 800 by 400 gets min(800 / 160, 400 / 12) = 5, before the limits.
        float w = MathF.Max(20f, sketch.end - sketch.start + 10f), h = MathF.Max(10f, sketch.high - sketch.low);
        EditorSession.zoom = Math.Clamp(MathF.Min(size.X / w, size.Y / h), EditorSession.MinZoom, EditorSession.MaxZoom);
        EditorSession.centre = new Vector2((sketch.start + sketch.end) * 0.5f, (sketch.low + sketch.high) * 0.5f);
    }

    // ---------------- edits ----------------

    static EditorCourse.Part? SelectedPart(EditorCourse c) =>
        EditorSession.selected >= 0 && EditorSession.selected < c.Parts.Count ? c.Parts[EditorSession.selected] : null;

    void Select(int part, bool bringIntoView)
    {
        var course = Course;
        // Brings the index into the list, or to -1 when the course is empty. Callers lean on this
        // and pass indices that may be just outside it.
        EditorSession.selected = course.Parts.Count == 0 ? -1 : Math.Clamp(part, 0, course.Parts.Count - 1);
        if (bringIntoView && EditorSession.selected >= 0 && EditorSession.selected < sketch.spans.Count)
        {
            var s = sketch.spans[EditorSession.selected];
            float half = ViewSize().X * 0.5f / EditorSession.zoom;
            // Scrolls if the piece sticks out of the middle 80 percent of the view: with the
            // centre at 50 and half a width of 20, that is from 34 to 66. The spans are those of
            // the last layout, so a piece just added at the end may have none yet.
            if (s.from.X < EditorSession.centre.X - half * 0.8f || s.to.X > EditorSession.centre.X + half * 0.8f)
                EditorSession.centre.X = (s.from.X + s.to.X) * 0.5f;
        }
    }

    /// <summary>Adds the palette's piece after the selected one (at the end's finish when none is).</summary>
    public void Add(int kind)
    {
        var course = Course;
        EditorSession.palette = kind;
        var piece = EditorKit.Pieces[kind];
        // With no selection, the place is just before the last piece, or 0 in an empty course.
        int at = EditorSession.selected >= 0 ? EditorSession.selected + 1 : Math.Max(0, course.Parts.Count - 1);
        // nothing goes after the finish: a new piece lands before it
        int finish = LastFinish(course);
        // With the finish at 6 and selected, the place would be 7, so a coin row goes in at 6 and
        // pushes the finish to 7. A piece of the finish kind itself may go after it.
        if (finish >= 0 && at > finish && piece.kind != "finish") at = finish;
        Select(course.Insert(at, piece), true);
        // The new piece may have fewer parameters than the one selected before, so the choice goes
        // back to the first.
        EditorSession.param = 0;
    }

    /// <summary>
    /// Searches by kind, which covers both "finish" and "endpoint"; -1 when the course has neither.
    /// </summary>
    static int LastFinish(EditorCourse c)
    {
        for (int i = c.Parts.Count - 1; i >= 0; i--)
            if (c.Parts[i].piece.kind == "finish") return i;
        return -1;
    }

    public void Delete()
    {
        var course = Course;
        if (EditorSession.selected < 0) return;
        course.Remove(EditorSession.selected);
        // The next piece moves into the removed one's index and becomes the selection. After
        // deleting the last piece, the new last one is selected, and an emptied course gives -1.
        Select(Math.Min(EditorSession.selected, course.Parts.Count - 1), false);
    }

    public void Duplicate()
    {
        if (EditorSession.selected < 0) return;
        Select(Course.Duplicate(EditorSession.selected), true);
    }

    public void MoveSelected(int by)
    {
        if (EditorSession.selected < 0) return;
        // At either end the target is one place outside the list. It is passed to Move as it is,
        // and Select brings the index that Move returns into range.
        Select(Course.Move(EditorSession.selected, EditorSession.selected + by), true);
    }

    public void Undo()
    {
        // Undo can bring pieces back or take them away, so the old selection is put through Select
        // again to be clamped.
        if (Course.Undo()) Select(EditorSession.selected, false);
    }

    public void Redo()
    {
        if (Course.Redo()) Select(EditorSession.selected, false);
    }

    public void ToggleSnap() => EditorSession.snap = !EditorSession.snap;

    public void StepWorld(int by)
    {
        var course = Course;
        int n = LevelLibrary.Sets.Length;
        // Wraps around in both directions: with n worlds, stepping back from 0 gives n - 1.
        course.SetWorld((course.world + by + n) % n);
    }

    public void SliderMoved(int param, float value)
    {
        // ShowPiece is writing the sliders itself. Passing those values on would turn a mere
        // selection into an edit.
        if (syncingSliders) return;
        var course = Course;
        var part = SelectedPart(course);
        if (part == null || param >= part.values.Length) return;
        var entry = part.piece.parameters[param];
        if (EditorSession.snap) value = MathF.Round(value / entry.snap) * entry.snap;
        EditorSession.param = param;
        // The slider may now stand between two steps while the course holds the rounded value. If
        // the course's version moved, the next Relayout has ShowPiece put the slider back on the
        // stored one.
        course.Set(EditorSession.selected, param, value);
    }

    public void Leave()
    {
        // Ends the child processes at once; the scratch folder goes when the proof is disposed.
        proving?.Cancel();
        SceneManager.LoadScene(Menus.MainMenuScene.SceneName);
    }

    void Notice(string text)
    {
        notice = text;
        noticeUntil = Time.unscaledTime + 4f;
    }

    // ---------------- layout and checks ----------------

    void Relayout(EditorCourse course)
    {
        laidVersion = course.version;
        // Refills the sketch that everything below draws from, along with the list of refused
        // pieces that RunChecks adds to the problems.
        sketch.Lay(course);
        EditorSession.selected = Math.Min(EditorSession.selected, course.Parts.Count - 1);
        shownSelection = -2;
        // a changed course is no longer the one proven
        if (EditorSession.proof != null && course.ToText() != EditorSession.savedText) EditorSession.proof = null;
        // Each new change pushes the check further back, so during a drag the rules wait until the
        // course has been left alone for CheckDelay seconds.
        checkAt = Time.unscaledTime + CheckDelay;
        var pal = course.World.palette;
        var look = LookOf(course.World);
        if (sky != null)
        {
            // in units of the view's height: y 0 at the bottom, 1 at the top
            sky.Clear();
            // Each band is coloured by the height of its middle. It is 1.02 / 24 high where the
            // bands lie 1 / 24 apart, so neighbours overlap slightly and no seam shows.
            for (int i = 0; i < SkyBands; i++)
            {
                float t = (i + 0.5f) / SkyBands;
                sky.Box(new Vector2(5f, t), new Vector2(10f, 1.02f / SkyBands), 0, Color.Lerp(look.skyHorizon, look.skyTop, t));
            }
        }
        ground.Clear();
        // the land the course stands in, under the ground's foot, out to both sides
        ground.Box(new Vector2((sketch.start + sketch.end) * 0.5f, CourseBuilder.BaseY - 100f), new Vector2(sketch.end - sketch.start + 4000f, 200f), 0, look.land * new Color(0.45f, 0.45f, 0.45f));
        // open air over each pit, down through the land to its floor
        foreach (var p in sketch.pits)
        {
            // The opening is drawn over the land box, so it has to come after it. It starts a hair
            // above the land's top to cover that edge, and a pit whose floor is not below the land
            // is skipped.
            float top = CourseBuilder.BaseY + 0.01f, floor = p.centre.Y + p.size.Y * 0.5f;
            if (floor < top) ground.Box(new Vector2(p.centre.X, (top + floor) * 0.5f), new Vector2(p.size.X - 0.2f, top - floor), 0, look.skyHorizon * new Color(0.8f, 0.8f, 0.8f));
        }
        // Shapes added later cover earlier ones: the laid ground goes over land and pits, and the
        // pieces' own shapes go over the ground.
        foreach (var b in sketch.boxes) ground.Box(b.centre, b.size, b.degrees, b.color);
        var parts = course.Parts;
        for (int i = 0; i < parts.Count && i < sketch.spans.Count; i++) DrawPiece(parts[i], sketch.spans[i], pal);
    }

    /// <summary>The environment's look (sky and land) for a set.</summary>
    static Scenery.Look LookOf(LevelSet set)
    {
        // The looks are named with a capital letter, so the world's word gets one before the
        // search. A world without a look of its own takes the first one.
        var word = LevelLibrary.WorldOf(set);
        var name = char.ToUpperInvariant(word[0]) + word[1..];
        int i = Array.FindIndex(Scenery.Looks, l => l.name == name);
        return Scenery.Looks[i >= 0 ? i : 0];
    }

    static readonly Color CoinGold = Color.Hex("#ffc62a"), Glass = Color.Bytes(160, 200, 230, 70), Steel = Color.Bytes(150, 156, 166), Bomb = Color.Bytes(60, 20, 20);

    /// <summary>The parts the kit adds over its ground: coins, posts, shells, machines, as plain shapes.</summary>
    void DrawPiece(EditorCourse.Part part, CourseSketch.Span s, KitPalette pal)
    {
        // Everything is placed from the span's start. A piece with no case below is shown by the
        // sketch's boxes alone.
        var a = s.from;
        switch (part.piece.name)
        {
            case "coins":
                // Item k stands at dx + k * spacing: with dx 2 and spacing 1.5, the third coin is
                // at 5. Extent uses the same spacing for the reach of the row.
                for (int k = 0; k < (int)part["count"]; k++)
                    ground.Disc(a + new Vector2(part["dx"] + k * part["spacing"], part["height"]), 0.4f, CoinGold);
                break;
            case "checkpoint":
            {
                float x = a.X + part["dx"];
                ground.Box(new Vector2(x, a.Y + 1.6f), new Vector2(0.16f, 3.2f), 0, Color.Bytes(232, 232, 238));
                ground.Box(new Vector2(x, a.Y + 3.25f), new Vector2(0.6f, 0.2f), 0, pal.accent);
                ground.Disc(new Vector2(x, a.Y + 3.55f), 0.25f, Color.Bytes(70, 255, 122));
                break;
            }
            case "finish" or "endpoint":
                ground.Box(new Vector2(a.X, a.Y + 2.4f), new Vector2(0.3f, 4.8f), 0, pal.accent);
                ground.Box(new Vector2(a.X, a.Y + 4.6f), new Vector2(1.2f, 0.8f), 0, part.piece.name == "finish" ? Color.white : CoinGold);
                break;
            case "loop":
            {
                float r = part["radius"];
                // The centre is one radius above the ground, so the ring's lowest point touches
                // the course, 1.5 past the span's start plus the radius.
                ground.Ring(new Vector2(a.X + r + 1.5f, a.Y + r), r, 4f, pal.ramp);
                break;
            }
            case "wheel":
            {
                float lead = part["lead"], gap = part["gap"];
                // The wheel fills its gap exactly: with lead 4 and gap 6, the centre is 7 along
                // and the radius is 3.
                ground.Ring(new Vector2(a.X + lead + gap * 0.5f, a.Y - 0.3f), gap * 0.5f, 3f, Steel);
                ground.Box(new Vector2(a.X + lead + gap * 0.5f, a.Y + gap * 0.25f), new Vector2(0.3f, gap * 0.5f), 0, pal.ramp);
                break;
            }
            case "door":
                ground.Box(new Vector2(a.X + part["lead"], a.Y + 2f), new Vector2(0.3f, 4f), 0, Steel);
                break;
            case "fan":
            {
                float x0 = a.X + 3f, len = part["length"], h = part["height"];
                ground.Box(new Vector2(x0 + len * 0.5f, a.Y + h * 0.5f), new Vector2(len, h), 0, Color.Bytes(120, 200, 255, 40));
                // Three fans at the quarters of the airstream: for a length of 12 they stand 3, 6
                // and 9 past its start.
                for (int k = 0; k < 3; k++) ground.Ring(new Vector2(x0 + len * (k + 1) / 4f, a.Y - 3f), 0.9f, 2f, Steel);
                break;
            }
            case "container" or "house":
            {
                float len = part["length"], h = part["height"] + 0.4f;
                // The tint is an index into the colour table of its own kind, so its allowed range
                // must match that table's length.
                var tint = part.piece.name == "container" ? Hazards.ContainerColors[(int)part["tint"]] : Hazards.HouseColors[(int)part["tint"]];
                ground.Box(new Vector2(a.X + len * 0.5f, a.Y + h * 0.5f), new Vector2(len, h), 0, tint.WithAlpha(0.45f));
                ground.Box(new Vector2(a.X + len * 0.5f, a.Y + h - 0.2f), new Vector2(len, 0.4f), 0, tint);
                break;
            }
            case "press":
            {
                // The head is 1.2 high and centred 0.6 above the clearance, so its underside is
                // exactly the clearance above the ground. The two posts stand 1.4 to either side.
                float x = a.X + CourseBuilder.PressRunIn + 1f, c = part["clearance"];
                ground.Box(new Vector2(x, a.Y + c + 0.6f), new Vector2(2f, 1.2f), 0, Steel);
                ground.Box(new Vector2(x - 1.4f, a.Y + (c + 2f) * 0.5f), new Vector2(0.3f, c + 2f), 0, Steel);
                ground.Box(new Vector2(x + 1.4f, a.Y + (c + 2f) * 0.5f), new Vector2(0.3f, c + 2f), 0, Steel);
                break;
            }
            case "drawbridge":
            {
                // The bridge is drawn raised, upright at the far end of its span and as tall as
                // the span is long.
                float x = a.X + part["lead"] + part["span"];
                ground.Box(new Vector2(x + 0.2f, a.Y + part["span"] * 0.5f), new Vector2(0.4f, part["span"]), 0, pal.ramp);
                break;
            }
            case "crates":
            {
                float size = part["size"];
                for (int k = 0; k < (int)part["count"]; k++)
                    ground.Box(new Vector2(a.X + part["dx"] + k * part["spacing"], a.Y + size * 0.5f), new Vector2(size, size), 0, Color.Bytes(176, 128, 70));
                break;
            }
            case "bomb":
                for (int k = 0; k < (int)part["count"]; k++)
                    ground.Disc(new Vector2(a.X + part["dx"] + k * part["spacing"], a.Y + 0.35f), 0.35f, Bomb);
                break;
        }
    }

    void RunChecks(EditorCourse course)
    {
        // Cleared first, so the check counts as done until the next layout asks for another.
        checkAt = -1f;
        problems = EditorChecks.Run(course);
        // The pieces the sketch refused are reported as broken rules too, so the sketch must be
        // laid out from the current course before this runs.
        foreach (var (part, rule) in sketch.refused) problems.Add(new CourseProblem(part, rule));
        broken.Clear();
        // A problem with a negative part concerns the course as a whole and marks no piece.
        foreach (var p in problems) if (p.part >= 0) broken.Add(p.part);
        shownProblems = -1;
    }

    /// <summary>The rules the course breaks now (run at once if a check is due).</summary>
    public IReadOnlyList<CourseProblem> Problems
    {
        get
        {
            // Update waits for a pause in the edits, but a caller such as Prove needs the answer
            // for the course as it is now. The layout has to come first because RunChecks reads
            // the sketch.
            if (checkAt >= 0f || laidVersion != Course.version)
            {
                if (laidVersion != Course.version) Relayout(Course);
                RunChecks(Course);
            }
            return problems;
        }
    }

    // ---------------- panels ----------------

    void ShowPiece(EditorCourse course)
    {
        shownSelection = EditorSession.selected;
        shownParam = EditorSession.param;
        shownProblems = problems.Count;
        var part = SelectedPart(course);
        // From here until the flag is cleared, changes to the sliders are the panel's own and
        // SliderMoved ignores them.
        syncingSliders = true;
        pieceTitle.text = part?.piece.name.ToUpperInvariant() ?? "NO PIECE";
        pieceText.text = Wrap(part?.piece.description ?? "click a piece, or add one from the palette", 34);
        for (int i = 0; i < paramRows.Length; i++)
        {
            var row = paramRows[i];
            // Rows past the piece's last parameter are hidden, and with no piece selected all of
            // them are.
            bool on = part != null && i < part.values.Length;
            row.row.SetActive(on);
            if (!on) continue;
            var entry = part!.piece.parameters[i];
            row.name.text = entry.name;
            row.value.text = EditorCourse.Format(part.values[i]);
            row.slider.wholeNumbers = entry.integer;
            row.slider.minValue = entry.min;
            row.slider.maxValue = entry.max;
            row.slider.value = part.values[i];
            row.mark.gameObject.SetActive(i == EditorSession.param);
        }
        syncingSliders = false;
        meaningText.text = part != null && EditorSession.param < part.values.Length
            ? Wrap($"{part.piece.parameters[EditorSession.param].name}: {part.piece.parameters[EditorSession.param].meaning}", 36) : "";
        string rule = "";
        // The first problem found for the selected piece takes the place of the parameter's
        // meaning, in red.
        foreach (var p in problems)
            if (p.part == EditorSession.selected && p.part >= 0) { rule = p.rule; break; }
        if (rule.Length > 0)
        {
            meaningText.text = Wrap(rule, 36);
            meaningText.color = Color.Bytes(255, 110, 96);
        }
        else meaningText.color = Color.white;
        undoButton.interactable = course.CanUndo;
        redoButton.interactable = course.CanRedo;
        title.text = course.name + (EditorSession.savedAs.Length > 0 ? $"  (user:{EditorSession.savedAs})" : "");
        if (worldLabel != null) worldLabel.text = course.World.title.ToUpperInvariant();
        // The overlay shows the selection and the broken pieces, so it is rebuilt together with
        // the panel and then just moved by ApplyView.
        BuildOverlay(course);
    }

    /// <summary>Breaks a text into lines of about <paramref name="width"/> characters at spaces (the panel's texts do not wrap by themselves).</summary>
    public static string Wrap(string text, int width)
    {
        if (text.Length <= width) return text;
        var s = new System.Text.StringBuilder(text.Length + 4);
        int lineStart = 0;
        foreach (var word in text.Split(' '))
        {
            // Counts the line so far, a space and the next word. At width 10, "move the marker"
            // breaks after "move the", since 8 + 1 + 6 = 15 is too long. A word longer than the
            // width is not split and gets a line to itself.
            if (s.Length > lineStart && s.Length - lineStart + 1 + word.Length > width)
            {
                s.Append('\n');
                lineStart = s.Length;
            }
            else if (s.Length > lineStart) s.Append(' ');
            s.Append(word);
        }
        return s.ToString();
    }

    void ShowPalette()
    {
        // False the first time after the scene opens, so that showing the remembered choice does
        // not raise a notice.
        bool changed = shownPalette >= 0;
        shownPalette = EditorSession.palette;
        if (paletteChosen != null && EditorSession.palette < paletteButtons.Length)
            paletteChosen.rectTransform.anchoredPosition = paletteButtons[EditorSession.palette].rectTransform.anchoredPosition - new Vector2(3, -3);
        if (changed && EditorSession.palette < paletteButtons.Length) Notice($"palette: {EditorKit.Pieces[EditorSession.palette].name}; ENTER adds it after the selected piece");
    }

    /// <summary>What sits over the course: the selection, the broken pieces, the last ride's way, the proof's result.</summary>
    void BuildOverlay(EditorCourse course)
    {
        overlay.Clear();
        for (int i = 0; i < sketch.spans.Count; i++)
        {
            // A piece that is neither selected nor broken gets no frame.
            if (i != EditorSession.selected && !broken.Contains(i)) continue;
            var s = sketch.spans[i];
            var part = course.Parts[i];
            float x0 = s.from.X, x1 = s.to.X;
            // A marker's span has no width of its own, so the frame goes round its items with 0.8
            // to spare at each end. With the cursor at 40, an offset of 5 and five coins 2 apart,
            // it runs from 44.2 to 53.8.
            if (EditorKit.SitsOnCourse(part.piece)) { x0 = s.from.X + part.values[0] - 0.8f; x1 = x0 + 1.6f + Extent(part); }
            float y0 = MathF.Min(s.from.Y, s.to.Y) - 0.5f, y1 = MathF.Max(s.from.Y, s.to.Y) + 6f;
            // Red wins over yellow, so a selected piece that breaks a rule still shows as broken.
            var c = broken.Contains(i) ? Color.Bytes(232, 70, 58) : Color.Bytes(255, 204, 48);
            overlay.Box(new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f), new Vector2(MathF.Max(0.5f, x1 - x0), y1 - y0), 0, c.WithAlpha(0.12f));
            overlay.Line(new Vector2(x0, y0), new Vector2(x0, y1), 2f, c);
            overlay.Line(new Vector2(x1, y0), new Vector2(x1, y1), 2f, c);
            overlay.Line(new Vector2(x0, y1), new Vector2(x1, y1), 2f, c);
        }
        var path = TrialRide.path;
        // Each line joins a point to the one before it, so a path of one point or none draws
        // nothing.
        for (int i = 1; i < TrialRide.pathCount; i++)
            overlay.Line(path[i - 1], path[i], 3f, Color.Bytes(80, 220, 255, 220));
        // Rings the spot on the course that each lost ride reached, a little above the ground
        // there.
        if (EditorSession.proof is { } proof)
            foreach (var r in proof.rides)
                if (r.result != "win") overlay.Ring(new Vector2(r.reach, sketch.HeightAt(r.reach) + 1f), 0.8f, 3f, Color.Bytes(232, 70, 58));
    }

    (bool notice, bool proving, int problems, EditorProof.Outcome? proof, int version, bool snap) shownStatus;

    void ShowStatus()
    {
        var key = (Time.unscaledTime < noticeUntil, proving != null, problems.Count, EditorSession.proof, laidVersion, EditorSession.snap);
        // Tuples compare by value, so in a quiet frame no text is built. The test for an empty
        // text is there for the first frame, when the key may happen to equal the field's default.
        if (key == shownStatus && status.text.Length > 0) return;
        shownStatus = key;
        string text;
        // The order is the priority: a recent notice hides the running proof, that hides the first
        // broken rule, and the proof's result shows only when no rule is broken.
        if (Time.unscaledTime < noticeUntil) text = notice;
        else if (proving != null) text = "proving: the rider tries the course over ten seeds";
        else if (problems.Count > 0) text = ProblemLine(problems[0]);
        else if (EditorSession.proof is { } p) text = (p.proven ? "PROVEN: " : "NOT PROVEN: ") + p.Summary();
        else text = "the course keeps every rule: T rides it, P proves it";
        status.text = text;
        status.color = problems.Count > 0 && Time.unscaledTime >= noticeUntil ? Color.Bytes(255, 120, 100) : Color.white;
        if (snapLabel != null) snapLabel.text = EditorSession.snap ? "SNAP ON" : "SNAP OFF";
    }

    string ProblemLine(CourseProblem p)
    {
        var course = Course;
        // A problem of the whole course, or of a piece that has been removed since the check, is
        // given without a line.
        string where = p.part >= 0 && p.part < course.Parts.Count ? $"line {EditorCourse.LineOf(p.part)} ({course.Parts[p.part].piece.name}): " : "";
        return where + p.rule;
    }

    /// <summary>Pans and zooms the drawn course and puts each visible piece's label over it.</summary>
    void ApplyView(EditorCourse course)
    {
        var size = ViewSize();
        float z = EditorSession.zoom;
        // The course point at the view's bottom left corner: with the centre at x 50, a width of
        // 800 and zoom 20, it is 50 - 20 = 30. Ground, overlay and labels all have to use the same
        // one to stay aligned.
        var origin = EditorSession.centre - size * 0.5f / z;
        ground.origin = overlay.origin = origin;
        ground.scale = overlay.scale = z;
        // The sky's shapes run from 0 to 1 in height, so the view's height as the scale makes them
        // fill it at any zoom.
        if (sky != null) sky.scale = MathF.Max(1f, size.Y);
        int used = 0;
        float left = origin.X, right = origin.X + size.X / z;
        var parts = course.Parts;
        // two rows of labels; a label that would overlap the last one in both is left out (the selected piece's never)
        float row0 = float.MinValue, row1 = float.MinValue;
        for (int i = 0; i < parts.Count && i < sketch.spans.Count && used < labels.Length; i++)
        {
            var s = sketch.spans[i];
            var part = parts[i];
            float x = EditorKit.SitsOnCourse(part.piece) ? s.from.X + part.values[0] : (s.from.X + s.to.X) * 0.5f;
            if (x < left || x > right) continue;
            // Half the label's width is estimated at 4.5 a letter plus 6, without measuring the
            // text: "coins" gives 28.5.
            float cx = (x - origin.X) * z, half = part.piece.name.Length * 4.5f + 6f;
            int row;
            if (cx - half >= row0) { row = 0; row0 = cx + half; }
            else if (cx - half >= row1) { row = 1; row1 = cx + half; }
            else if (i == EditorSession.selected) { row = 0; row0 = cx + half; }
            else continue;
            // The upper row is 18 canvas units higher at any zoom, hence the division. Markers get
            // their labels higher than ground pieces do.
            float y = MathF.Max(s.from.Y, s.to.Y) + (EditorKit.SitsOnCourse(part.piece) ? 4.2f : 2.2f) + row * 18f / z;
            var t = labels[used++];
            t.text = part.piece.name;
            t.color = broken.Contains(i) ? Color.Bytes(255, 110, 96) : i == EditorSession.selected ? Color.Bytes(255, 204, 48) : Color.white;
            t.rectTransform.anchoredPosition = (new Vector2(x, y) - origin) * z;
        }
        // unused labels stay live with no text: switching objects on and off costs more than drawing nothing
        for (int i = used; i < labels.Length; i++) labels[i].text = "";
    }

    // ---------------- riding, saving, proving ----------------

    /// <summary>Rides the course in the level scene, from its start or from the selected piece; Esc comes back.</summary>
    public void TestRide(bool fromSelected)
    {
        var course = Course;
        LevelFile file;
        // The course goes through the same text form it is saved in. Parsing comes before any
        // shared state is touched, so a refused course leaves the editor as it was.
        try { file = LevelFile.Parse(course.ToText(), course.name); }
        catch (LevelFormatException e)
        {
            Notice($"can't ride it yet: {e.rule}");
            return;
        }
        var start = fromSelected && EditorSession.selected >= 0 && EditorSession.selected < sketch.spans.Count ? sketch.spans[EditorSession.selected].from : Vector2.Zero;
        var world = course.World;
        // The lines below overwrite the menu's choices, so they are put aside first; Start
        // restores them when the editor opens again.
        EditorSession.selectionBefore = (PrefStore.GetInt(PrefKeys.Mode), ModeSelectionCode.modevalue, ModeSelectionCode.new_mode_value, 0, BeforeGM.forcedIntro);
        // An unsaved course goes under its cleaned name, or "course" when Clean returns null.
        TrialRide.Set(EditorSession.savedAs.Length > 0 ? EditorSession.savedAs : PlayerLevels.Clean(course.name) ?? "course", file, world, start);
        // a practice run: nothing it does is kept
        ReplayRecorder.SetKind(Host.Current, ReplayRecorder.RunKind.Practice);
        PrefStore.SetInt(PrefKeys.demoHogaya, 1);
        PrefStore.SetInt(PrefKeys.Mode, world.mode);
        if (world.mode == 0) ModeSelectionCode.modevalue = world.row;
        else ModeSelectionCode.new_mode_value = world.row;
        BeforeGM.forcedIntro = BeforeGM.NoIntro;
        SceneManager.LoadScene(GamePlayScene.SceneName);
    }

    /// <summary>The data folder of the running game (beside its saved progress), or null.</summary>
    static string? DataFolder => Host.HasCurrent && Host.Current.Store.FilePath is { } f ? Path.GetDirectoryName(f) : null;

    /// <summary>The player's levels folder, opened on the running game's data folder when nothing has opened it yet.</summary>
    static bool LevelsOpen()
    {
        // False means that the game has no data folder, and Save then gives up with a notice.
        if (PlayerLevels.Folder != null) return true;
        if (DataFolder is not { } data) return false;
        PlayerLevels.Open(data);
        return true;
    }

    /// <summary>The first "Course N" that names no level yet.</summary>
    static string FreeName()
    {
        // Counts up until a name is free: with "Course 1" and "Course 2" taken, it returns "Course
        // 3".
        for (int n = 1; ; n++)
            if (!PlayerLevels.Exists(PlayerLevels.Clean($"Course {n}")!)) return $"Course {n}";
    }

    /// <summary>Saves the course among the player's levels (a course that breaks a rule is kept as a draft).</summary>
    public void Save()
    {
        var course = Course;
        if (!LevelsOpen())
        {
            Notice("this session has no data folder: nothing can be saved");
            return;
        }
        // The file name is settled by the first save, and later ones write to the same name. The
        // default title is swapped for a free one, so that two untitled courses do not share a
        // file.
        if (EditorSession.savedAs.Length == 0)
        {
            if (course.name == "My Course") course.Rename(FreeName());
            EditorSession.savedAs = PlayerLevels.Clean(course.name) ?? "course";
        }
        var text = course.ToText();
        var saved = PlayerLevels.Save(EditorSession.savedAs, text, draft: true);
        if (!saved.saved)
        {
            Notice(saved.notice);
            return;
        }
        // The proof belongs to the text last saved, so the comparison must come before savedText
        // is overwritten.
        if (text != EditorSession.savedText) EditorSession.proof = null;
        EditorSession.savedText = text;
        Notice(saved.draft ? $"saved as a draft, user:{EditorSession.savedAs} (it breaks a rule, so it can't be played or shared yet)" : $"saved as user:{EditorSession.savedAs}");
        // Has ShowPiece run again, which puts the saved name in the title.
        shownSelection = -2;
    }

    /// <summary>Saves, then proves the course by the rider over its ten seeds in child processes.</summary>
    public void Prove()
    {
        if (proving != null) return;
        // Reading the property runs a check that is still waiting, so an edit made just before the
        // press counts.
        if (Problems.Count > 0)
        {
            Notice($"can't prove it: {ProblemLine(problems[0])}");
            return;
        }
        if (EditorProof.Command == null)
        {
            Notice("this build can't start the proof rider");
            return;
        }
        Save();
        // Save reports failure by a notice only. Equal texts show that the file holds the course
        // as it stands, which matters because the proof reads the file.
        if (PlayerLevels.Folder == null || EditorSession.savedText != Course.ToText()) return;
        // The constructor copies the course into a folder for each seed; the first ride starts
        // with the first Poll.
        proving = new EditorProof(PlayerLevels.LevelPath(EditorSession.savedAs));
        proofPanel.SetActive(true);
        proofText.text = "PROVING 0 / 10";
        proofBar.fillAmount = 0;
    }

    public void CancelProof()
    {
        if (proving == null) return;
        // Stops the rides before their folders are deleted by Dispose.
        proving.Cancel();
        proving.Dispose();
        proving = null;
        proofPanel.SetActive(false);
        Notice("proof cancelled");
    }

    /// <summary>Whether a proof is running.</summary>
    public bool Proving => proving != null;

    int shownFinished = -1;

    void PollProof()
    {
        if (proving == null) return;
        // Poll also does the work: it collects finished rides and starts waiting ones, so without
        // a call in each frame the proof would stand still.
        bool more = proving.Poll();
        if (proving.finished != shownFinished)
        {
            shownFinished = proving.finished;
            proofText.text = $"PROVING {proving.finished} / {proving.total}";
            proofBar.fillAmount = proving.finished / (float)proving.total;
        }
        if (more) return;
        // Must come before Dispose, because Result reads the best ride from the scratch folder
        // that Dispose deletes.
        var outcome = proving.Result();
        proving.Dispose();
        proving = null;
        proofPanel.SetActive(false);
        if (outcome == null) return;
        EditorSession.proof = outcome;
        // SaveProof returns null when the proof was stored and otherwise the reason. Even then the
        // outcome stays in the session for the overlay and the status line.
        if (PlayerLevels.SaveProof(EditorSession.savedAs, outcome.ToProof(), outcome.bestRide) is { } why) Notice($"proof not kept: {why}");
        else Notice((outcome.proven ? "PROVEN: " : "NOT PROVEN: ") + outcome.Summary());
        // Rebuilds the overlay, so that the rings for the lost rides appear.
        shownSelection = -2;
    }
}
