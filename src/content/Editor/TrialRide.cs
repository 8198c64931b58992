namespace Flipside.Content.Editor;

/// <summary>
/// A course from the editor ridden in the "GamePlay" scene: the level scene builds this
/// course in place of the set's level, the bike starts where the player asked, Esc comes
/// back to the editor, and the bike's way is kept to be drawn over the course. A test ride
/// is a practice run (the store's scratch): it pays nothing, keeps no replay, record or progress.
/// </summary>
public static class TrialRide
{
    /// <summary>The shipped level whose place the course takes: past the tutorial's first level, in the course's own world.</summary>
    public const int Slot = 2;

    public static LevelFile? level { get; private set; }
    public static LevelSet? set { get; private set; }
    /// <summary>Where the bike starts, in level space.</summary>
    public static Vector2 start { get; private set; }
    /// <summary>True while a test ride from the editor is on (Esc goes back).</summary>
    public static bool fromEditor { get; private set; }

    /// <summary>The bike's way on the last ride, a point every few frames.</summary>
    public static readonly Vector2[] path = new Vector2[6000];
    public static int pathCount;

    /// <summary>Plays <paramref name="file"/> in the next "GamePlay" load, in <paramref name="world"/>.</summary>
    public static void Set(LevelFile file, LevelSet world, Vector2 startAt, bool editor)
    {
        level = file;
        set = world;
        start = startAt;
        fromEditor = editor;
        pathCount = 0;
    }

    public static void Clear()
    {
        level = null;
        set = null;
        start = Vector2.Zero;
        fromEditor = false;
    }

    /// <summary>The course's template when the scene asks for this set's slot.</summary>
    public static Template? TemplateFor(int mode, int row, int slot)
    {
        if (level is not { } l || set is not { } s || s.mode != mode || s.row != row || slot != Slot) return null;
        return new Template($"{s.id} course", () => CourseBuilder.BuildLevel(l, s.palette, $"Course {l.title}"));
    }

    /// <summary>Back to the editor from a test ride: the practice's scratch is dropped.</summary>
    public static void ReturnToEditor()
    {
        ReplayRecorder.SetKind(Host.Current, ReplayRecorder.RunKind.Normal);
        fromEditor = false;
        SceneManager.LoadScene(EditorScene.SceneName);
    }
}

/// <summary>Keeps the bike's way during a test ride (a point every 4 frames, from each start).</summary>
public sealed class TrialPath : Behaviour
{
    int frames;
    int run = -1;

    protected override void Update()
    {
        var gm = GameManager.instance;
        var bike = Motorcycle_Controller.instance;
        if (!gm.IsAlive() || !bike.IsAlive() || bike!.body == null) return;
        if (gm!.run != run)
        {
            run = gm.run;
            TrialRide.pathCount = 0;
        }
        if (++frames % 4 != 0 || TrialRide.pathCount >= TrialRide.path.Length) return;
        var p = bike.body.transform.position;
        TrialRide.path[TrialRide.pathCount++] = new Vector2(p.X, p.Y);
    }
}
