namespace Flipside.Content.Editor;

/// <summary>
/// What the editor keeps while the game runs: the course and its history, the selection, the
/// view and the last proof. A test ride leaves the editor scene and comes back to all of it.
/// </summary>
public static class EditorSession
{
    public static EditorCourse? course;
    public static int selected = -1;
    public static int param;
    public static int palette;
    /// <summary>The view's centre (metres along and up the course) and its zoom (canvas units a metre).</summary>
    public static Vector2 centre = new(20, 2);
    public static float zoom = 14f;
    public static bool snap = true;
    /// <summary>The player-level name the course was saved under ("" until saved).</summary>
    public static string savedAs = "";
    /// <summary>The text last saved, to tell unsaved changes.</summary>
    public static string savedText = "";
    public static EditorProof.Outcome? proof;
    /// <summary>The menu's selection before a test ride, put back after it.</summary>
    internal static (int mode, int classic, int newMode, int level, int intro)? selectionBefore;

    public const float MinZoom = 1.5f, MaxZoom = 80f;

    /// <summary>A fresh editor: a new course in the first world.</summary>
    public static void Reset()
    {
        course = null;
        selected = -1;
        param = 0;
        palette = 0;
        centre = new Vector2(20, 2);
        zoom = 14f;
        snap = true;
        savedAs = "";
        savedText = "";
        proof = null;
        TrialRide.pathCount = 0;
    }

    /// <summary>Opens a course text (a saved player level) in the editor.</summary>
    public static void Open(string text, string name)
    {
        Reset();
        course = EditorCourse.FromText(text);
        savedAs = name;
        savedText = course.ToText();
    }
}
