/*
 * Drives the real editor scene in a headless host with simulated keys and pointer, then checks the
 * course, the texts on screen and the files saved. The fixture resets the static state, opens a
 * course, loads the scene and steps it until it is up; tests then act through its input helpers.
 * Input takes effect only as frames are stepped, so each action is followed by some. The session
 * and the trial ride are static, which lets them outlast the switch to the game scene and back,
 * and is why they are cleared on both sides of a test.
 */
using Flipside.Content;
using Flipside.Content.Editor;
using Flipside.Game;

namespace Flipside.Tests.Editor;

/// <summary>The real "Editor" scene in a headless host with a data folder of its own, driven by keys and the pointer.</summary>
internal sealed class EditorFixture : IDisposable
{
    public readonly HeadlessHost host;
    /// <summary>
    /// A fresh GUID keeps one fixture's saved levels and settings away from another's.
    /// </summary>
    public readonly string folder = Path.Combine(Path.GetTempPath(), $"flipside-editor-test-{Guid.NewGuid():N}");

    /// <summary>Whether the data folder outlives the fixture (a second process reads it).</summary>
    public bool keepFolder;

    public EditorFixture(string? courseText = null)
    {
        // Statics left by an earlier test would leak into this one, so they are cleared before
        // anything is opened.
        GameStatics.ResetAll();
        EditorSession.Reset();
        TrialRide.Clear();
        PlayerLevels.Close();
        Directory.CreateDirectory(folder);
        // The course has to be in the session before the scene loads below. Without a text the
        // editor starts on its own new course.
        if (courseText != null) EditorSession.Open(courseText, "");
        var prefs = new PrefFile(folder);
        // Marks the tutorial as done, since its hints wait for keys and would hold up a test ride.
        prefs.Set(PrefKeys.demoHogaya, 1);
        host = new HeadlessHost(prefs) { RethrowScriptExceptions = true };
        ContentRegistry.RegisterAll(host);
        host.LoadSceneNow(EditorScene.SceneName);
        host.Step(3);
    }

    /// <summary>
    /// Looked up on each access, because a test ride unloads the editor scene and a kept reference
    /// would go stale.
    /// </summary>
    public EditorScreen screen => EngineObject.FindObjectOfType<EditorScreen>()!;
    public EditorCourse course => EditorSession.course!;
    public string scene => SceneManager.GetActiveScene().name;

    /// <summary>Holds the keys for 6 frames (a tenth of a second), then lets go.</summary>
    public void Press(params KeyCode[] keys)
    {
        // All keys go down before the first step, so a chord such as Ctrl+Z is seen as one.
        foreach (var k in keys) host.Input.SetKey(k, true);
        host.Step(6);
        foreach (var k in keys) host.Input.SetKey(k, false);
        // Frames with the keys up let a second press of the same key count as a new one.
        host.Step(2);
    }

    /// <summary>Clicks a point of the 1280×720 canvas (y up).</summary>
    public void Click(Vector2 canvas)
    {
        // The pointer arrives a frame before the button goes down, so the press starts at the
        // target and not on the way there.
        host.Input.mousePosition = canvas;
        host.Step();
        host.Input.SetMouseButton(true);
        host.Step(3);
        host.Input.SetMouseButton(false);
        host.Step(2);
    }

    /// <summary>
    /// The object must exist under this name. The result is in canvas units and can go straight to
    /// Click.
    /// </summary>
    public Vector2 CentreOf(string name) => GameObject.Find(name)!.GetComponent<RectTransform>()!.worldRect.center;

    public void Dispose()
    {
        host.Dispose();
        EditorSession.Reset();
        TrialRide.Clear();
        PlayerLevels.Close();
        GameStatics.ResetAll();
        // With keepFolder set, deleting the folder falls to the test.
        if (!keepFolder)
            try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

public class EditorSceneTests
{
    [Fact]
    public void The_keys_alone_add_a_piece_change_it_and_undo_and_redo_it()
    {
        using var f = new EditorFixture();
        var start = f.course.ToText();
        f.Press(KeyCode.PageDown);
        f.Press(KeyCode.PageDown);                   // the palette's third piece: the kicker
        f.Press(KeyCode.Return);                     // after the selected piece, the coins
        Assert.Equal("kicker", f.course.Parts[1].piece.name);
        // The inserted kicker is selected with its first value active, so one step down reaches
        // values[1].
        f.Press(KeyCode.DownArrow);                  // its angle
        f.Press(KeyCode.Equals);
        Assert.Equal(26f, f.course.Parts[1].values[1]);
        var edited = f.course.ToText();
        // Two steps to take back, the insert and the change of angle.
        f.Press(KeyCode.LeftControl, KeyCode.Z);
        f.Press(KeyCode.LeftControl, KeyCode.Z);
        Assert.Equal(start, f.course.ToText());
        f.Press(KeyCode.LeftControl, KeyCode.Y);
        f.Press(KeyCode.LeftControl, KeyCode.Y);
        Assert.Equal(edited, f.course.ToText());
        f.Press(KeyCode.LeftShift, KeyCode.LeftArrow);   // the kicker goes first
        Assert.Equal("kicker", f.course.Parts[0].piece.name);
        f.Press(KeyCode.Delete);
        Assert.Equal(["coins", "flat", "finish"], f.course.Parts.Select(p => p.piece.name));
    }

    [Fact]
    public void The_mouse_alone_adds_from_the_palette_selects_on_the_course_and_drags_a_marker_along_it()
    {
        using var f = new EditorFixture();
        f.Click(f.CentreOf("Add coins"));
        Assert.Equal("coins", f.course.Parts[1].piece.name);
        // The batch that draws the ground also maps metres on the course to canvas points, so
        // clicks stay right whatever the view's scale.
        var ground = GameObject.Find("Ground")!.GetComponent<ShapeBatch>()!;
        // click the flat past the first coins: it is selected
        f.Click(ground.ToCanvas(new Vector2(36f, 0.5f)));
        Assert.Equal(2, EditorSession.selected);
        // drag the coins 6 m on: one undo step puts them back
        var before = f.course.ToText();
        var from = ground.ToCanvas(new Vector2(0f, 1.3f));
        f.host.Input.mousePosition = from;
        f.host.Step();
        f.host.Input.SetMouseButton(true);
        f.host.Step();
        // Ten moves of 0.6 m each, a frame apart, make a drag the editor can follow rather than
        // one jump.
        for (int i = 1; i <= 10; i++)
        {
            f.host.Input.mousePosition = Vector2.Lerp(from, ground.ToCanvas(new Vector2(6f, 1.3f)), i / 10f);
            f.host.Step();
        }
        f.host.Input.SetMouseButton(false);
        f.host.Step(2);
        Assert.Equal(1, EditorSession.selected);
        Assert.Equal(6f, f.course.Parts[1].values[0], 1);
        f.Click(f.CentreOf("Undo"));
        Assert.Equal(before, f.course.ToText());
    }

    [Fact]
    public void A_course_breaking_a_rule_marks_its_piece_saves_as_a_draft_and_is_not_ridden_or_proven()
    {
        using var f = new EditorFixture("# name: Bad Table\n# world: industrial\nflat length=20\nbomb dx=3 table=1\nfinish\n");
        // Gives the editor time to check the course and show what it found.
        f.host.Step(30);
        var problem = Assert.Single(f.screen.Problems);
        Assert.Equal(1, problem.part);
        EditorSession.selected = 1;
        f.host.Step(2);
        Assert.Contains("kicker with a table", GameObject.Find("Meaning")!.GetComponent<Text>()!.text.Replace("\n", " "));
        Assert.Contains("line 5 (bomb)", GameObject.Find("Status")!.GetComponent<Text>()!.text);
        f.Press(KeyCode.LeftControl, KeyCode.S);
        // The file name comes from the course name, in lower case with a hyphen for the space.
        var saved = Path.Combine(f.folder, "levels", "bad-table.level");
        Assert.Equal(f.course.ToText(), File.ReadAllText(saved));
        Assert.Contains("draft", GameObject.Find("Status")!.GetComponent<Text>()!.text);
        // Neither key may have an effect while a problem stands: the scene stays the editor and no
        // proof file appears.
        f.Press(KeyCode.T);
        f.Press(KeyCode.P);
        f.host.Step(10);
        Assert.Equal(EditorScene.SceneName, f.scene);
        Assert.False(f.screen.Proving);
        Assert.False(File.Exists(Path.ChangeExtension(saved, ".proof")));
    }

    [Fact]
    public void A_test_ride_plays_the_course_from_the_selected_piece_and_esc_comes_back_where_it_was_with_the_ride_drawn()
    {
        using var f = new EditorFixture("# name: Ride Me\n# world: park\nflat length=25\nramp length=8 angle=8\nflat length=30\nfinish\n");
        // Piece 2 is the second flat. It begins after 25 m of flat and 8 m of ramp, near 33 m,
        // which is why the bike must start beyond 30.
        EditorSession.selected = 2;
        var text = f.course.ToText();
        int cash = f.host.Store.Get(PrefKeys.TOTALSCORE);
        f.Press(KeyCode.LeftShift, KeyCode.T);
        f.host.Step(5);
        Assert.Equal(GamePlayScene.SceneName, f.scene);
        // The bike is only ready some frames after the scene opens, so the test waits for it, up
        // to a limit.
        Assert.True(f.host.RunUntil(() => GameManager.instance.IsAlive(), 5f));
        var level = BeforeGM.instance!.gameplaylevelobjshide3!;
        Assert.StartsWith("Course", level.name);
        // the bike starts at the top of the ramp, not at the course's start
        Assert.True(Motorcycle_Controller.instance!.body.transform.position.X > 30f);
        f.host.Input.SetKey(KeyCode.UpArrow, true);
        Assert.True(f.host.RunUntil(() => GameManager.instance!.resultShown == "win", 30f), "the test ride is not won");
        f.host.Input.SetKey(KeyCode.UpArrow, false);
        f.Press(KeyCode.Escape);
        f.host.Step(3);
        Assert.Equal(EditorScene.SceneName, f.scene);
        Assert.Equal(text, f.course.ToText());
        Assert.Equal(2, EditorSession.selected);
        Assert.True(TrialRide.pathCount > 10);
        // The ridden path is drawn as lines on the overlay, and one past 30 m shows it belongs to
        // this ride.
        Assert.Contains(GameObject.Find("Overlay")!.GetComponent<ShapeBatch>()!.Items.ToArray(), s => s.kind == ShapeKind.Line && s.a.X > 30f);
        // a practice: the win paid nothing and opened nothing
        Assert.Equal(cash, f.host.Store.Get(PrefKeys.TOTALSCORE));
        Assert.Equal(0, f.host.Store.Get(PrefKeys.UNLOCKLEVELSM5PARK));
    }
}
