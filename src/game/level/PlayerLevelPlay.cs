namespace Flipside.Game;

/// <summary>
/// A level of the player's own (made in the editor or imported) that is being played. It plays
/// under its world's "Mode" and row (that environment and anchor, a classic finish or a new-mode
/// endpoint) with level number 0, so a win pays its cash and stars but moves no progress key and
/// logs no result event; no intro or tutorial plays, and next goes home. Its records, replays
/// and ghost are kept under <see cref="levelId"/> ("user:NAME").
/// </summary>
public static class PlayerLevelPlay
{
    public const string IdPrefix = "user:";

    /// <summary>The level's name (its file's), or null when a shipped level is selected.</summary>
    public static string? name { get; private set; }
    /// <summary>What the level panels call it.</summary>
    public static string title { get; private set; } = "";
    /// <summary>The course, built from the level's file.</summary>
    public static Template? level { get; private set; }
    /// <summary>New mode: where the set's finish stands, from the level's origin.</summary>
    public static Vector3 endpoint { get; private set; }

    public static bool active => name != null;
    public static string? levelId => name == null ? null : IdPrefix + name;

    /// <summary>Selects the level; the caller sets "Mode" and the row as for the world's levels.</summary>
    public static void Select(string name, string title, Template level, Vector3 endpoint)
    {
        PlayerLevelPlay.name = name;
        PlayerLevelPlay.title = title;
        PlayerLevelPlay.level = level;
        PlayerLevelPlay.endpoint = endpoint;
    }

    /// <summary>Back to the shipped levels (the menu clears it as it opens).</summary>
    public static void Clear()
    {
        name = null;
        title = "";
        level = null;
        endpoint = Vector3.Zero;
    }

    public static void ResetStatics() => Clear();
}
