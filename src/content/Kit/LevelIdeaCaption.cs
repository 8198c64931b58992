namespace Flipside.Content;

/// <summary>
/// The coming level's name and idea on a loading panel, read from its level file's header when
/// the panel shows: the selected level from the menu, the next or the same one from a level
/// (nothing on the way home, or for a level without a header).
/// </summary>
public sealed class LevelIdeaCaption : Behaviour
{
    public Text? title;
    public Text? idea;

    bool pending;

    // the next button shows the panel before it moves the selection on: read it a frame later
    protected override void OnEnable()
    {
        pending = true;
        if (title != null) title.text = "";
        if (idea != null) idea.text = "";
    }

    protected override void Update()
    {
        if (!pending) return;
        pending = false;
        var (heading, line) = SceneManager.GetActiveScene().name == "GamePlay" && GameManager.loadingHome ? ("", "") : Coming();
        if (title != null) title.text = heading;
        if (idea != null) idea.text = line;
    }

    /// <summary>The selected level's heading ("INDUSTRIAL 7: ROLLER ROW") and idea.</summary>
    public static (string heading, string idea) Coming()
    {
        if (PlayerLevelPlay.name is { } mine)
        {
            var text = PlayerLevels.Load(mine);
            return ($"MY LEVEL: {Excerpt.Of(PlayerLevelPlay.title, 40)}".ToUpperInvariant(), text == null ? "" : Excerpt.Of(LevelFile.Header(text, "idea"), 120));
        }
        var (mode, row, level) = LevelRows.Current();
        var set = LevelLibrary.Find(mode, row);
        if (set == null || !set.HasLevel(level)) return ("", "");
        LevelFile file;
        try { file = LevelLibrary.Read(set, level); }
        catch (LevelFormatException) { return ("", ""); }
        string heading = $"{set.title} {level}".ToUpperInvariant();
        if (file.title.Length > 0) heading += ": " + file.title.ToUpperInvariant();
        return (heading, file.idea);
    }
}
