namespace Flipside.Content.Editor;

/// <summary>
/// A course from the editor ridden in the "GamePlay" scene as a player's level
/// (<see cref="PlayerLevelPlay"/>): the bike starts where the player asked, Esc comes back to
/// the editor, and the bike's way is kept to be drawn over the course. A test ride is a
/// practice run (the store's scratch): it pays nothing, keeps no replay, record or progress.
/// </summary>
public static class TrialRide
{
    public static LevelFile? level { get; private set; }
    public static LevelSet? set { get; private set; }
    /// <summary>Where the bike starts, in level space.</summary>
    public static Vector2 start { get; private set; }
    /// <summary>True while a test ride from the editor is on (Esc goes back).</summary>
    public static bool fromEditor { get; private set; }

    /// <summary>The bike's way on the last ride, a point every few frames.</summary>
    public static readonly Vector2[] path = new Vector2[6000];
    public static int pathCount;

    /// <summary>Plays <paramref name="file"/> in the next "GamePlay" load as the player's level <paramref name="name"/>, in <paramref name="world"/>.</summary>
    public static void Set(string name, LevelFile file, LevelSet world, Vector2 startAt)
    {
        level = file;
        set = world;
        start = startAt;
        fromEditor = true;
        pathCount = 0;
        string title = file.title.Length > 0 ? file.title : name;
        var template = new Template($"course {name}", () => CourseBuilder.BuildLevel(file, world.palette, $"Course {title}"));
        PlayerLevelPlay.Select(name, title, template, file.isNewMode ? CourseBuilder.Measure(file) ?? Vector3.Zero : Vector3.Zero);
    }

    public static void Clear()
    {
        level = null;
        set = null;
        start = Vector2.Zero;
        fromEditor = false;
        PlayerLevelPlay.Clear();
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
